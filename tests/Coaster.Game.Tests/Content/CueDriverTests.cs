using System.Globalization;
using Coaster.Game.Content.Data;
using Coaster.Game.Session;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Content;

/// <summary>
/// A player who knows nothing of the track and reads only the HUD: the speed, the speed warnings, the rival
/// warning and the switch arrow, seen 0.4 s late. They ride with the lever well forward, let it go at a "too
/// fast" warning and while a rival is to be waited for, push it all the way at a "too slow" one, and hold the
/// switch key the arrow shows.
/// </summary>
[Collection("GameStatics")]
public sealed class CueDriverTests(ITestOutputHelper output)
{
    private const double Reaction = 0.4;
    private const float Cruise = 0.6f;

    private sealed record Seen(double At, int Speed, bool Fast, bool Slow, bool Left, bool Right, bool Rival = false);

    public static TheoryData<int, int> AuthoredLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var (world, number) in LevelCatalog.Available()) data.Add(world, number);
        return data;
    }

    [Theory]
    [MemberData(nameof(AuthoredLevels))]
    public void A_player_following_the_cues_finishes_the_level_in_time(int theme, int level)
    {
        var run = new LevelRun(theme, level);
        var cues = run.World.FindObjectOfType<Ridecues>()!;
        Assert.NotNull(cues);
        var rival = run.World.FindObjectOfType<Rivalcue>()!;
        Assert.NotNull(rival);
        var seen = new Queue<Seen>();
        Seen? acting = null;
        var warnings = 0;
        run.Pilot.TakeSwitches = false;
        run.Pilot.Policy = _ => acting switch
        {
            { Rival: true } => 0f,
            { Fast: true } => 0f,
            { Slow: true } => 1f,
            _ => Cruise,
        };
        run.Host.BeforeFrame = (host, _) =>
        {
            var now = run.World.Clock.Time;
            seen.Enqueue(new Seen(now, ReadSpeed(cues), Showing(cues.Fastwarning), Showing(cues.Slowwarning), Showing(cues.Switchleft), Showing(cues.Switchright), Showing(rival.Rivalwarning)));
            while (seen.Count > 0 && seen.Peek().At <= now - Reaction) acting = seen.Dequeue();
            if (acting is { Fast: true } && !(seen.LastOrDefault()?.Fast ?? false)) warnings++;
            if (Environment.GetEnvironmentVariable("CUETRACE") == "1" && run.Rails.IsOnRails && host.World.Clock.FrameCount % 10 == 0)
                output.WriteLine($"t={now:0.0} d={run.Rails.Distance:0} v={run.Rails.Speed:0.0} fast={Showing(cues.Fastwarning)} slow={Showing(cues.Slowwarning)} danger={cues.Dangerahead:0} lever={run.Pilot.Lever:0.00} apply={Coaster.Game.Ride.Engine.Obj!.Applyspeed:0.00} drag={run.Rails.CarBody(0).Drag:0.00}");
            host.Key(Key.Left, acting?.Left ?? false);
            host.Key(Key.Right, acting?.Right ?? false);
        };

        var end = run.Run();
        output.WriteLine($"{theme}-{level}: {end} at {run.World.Clock.Time:0} s of {run.Limit}, reached {run.FarthestDistance:0}");
        Assert.Equal(RunEnd.Completed, end);
        Assert.True(run.World.Clock.Time < run.Limit, $"{run.World.Clock.Time:0} s of {run.Limit}");
    }

    private static bool Showing(GameObject? cue) => cue is { ActiveInHierarchy: true };

    private static int ReadSpeed(Ridecues cues) =>
        cues.Speedvalue is { GameObject.ActiveInHierarchy: true } text && int.TryParse(text.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
