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

    internal sealed record Seen(double At, int Speed, bool Fast, bool Slow, bool Left, bool Right, Hazardorder Hazard, int HazardSpeed, bool Rival = false);

    /// <summary>One change of what the HUD told the player, with where the train was and what it did.</summary>
    public sealed record Cue(double At, float Distance, float Speed, float Lever, Speedcue Order, Hazardorder Hazard, bool Rival)
    {
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0,6:0.0} s  d {1,5:0}  v {2,5:0.0} m/s  lever {3:0.00}  {4}{5}{6}",
            At, Distance, Speed, Lever, Order, Hazard == Hazardorder.None ? "" : " hazard " + Hazard, Rival ? " rival" : "");
    }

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
        var (end, run, trace) = Ride(theme, level, hazardCue: true);
        output.WriteLine($"{theme}-{level}: {end} at {run.World.Clock.Time:0} s of {run.Limit}, reached {run.FarthestDistance:0}");
        foreach (var cue in trace) output.WriteLine(cue.ToString());
        Assert.Equal(RunEnd.Completed, end);
        Assert.True(run.World.Clock.Time < run.Limit, $"{run.World.Clock.Time:0} s of {run.Limit}");
        Assert.Empty(Cuetrace.Loops(trace));
    }

    /// <summary>The same player with the hazard cue hidden from them: timed hazards catch them in most levels that have any.</summary>
    [Fact]
    public void Without_the_hazard_cue_the_same_player_crashes_in_most_levels_with_hazards()
    {
        var levels = LevelFiles.Where(l => l.Hazards.Any(h => h.IsObstacle && h.Offset is [0, _, _]));
        var crashed = new List<string>();
        var total = 0;
        foreach (var row in levels)
        {
            var (theme, level) = ((int)row[0], (int)row[1]);
            total++;
            var (end, run, _) = Ride(theme, level, hazardCue: false);
            if (end == RunEnd.Crashed) crashed.Add($"{theme}-{level} at {run.FarthestDistance:0}");
        }
        output.WriteLine($"crashed in {crashed.Count} of {total}: {string.Join(", ", crashed)}");
        Assert.True(crashed.Count * 2 >= total, $"crashed in {crashed.Count} of {total}");
    }

    private (RunEnd End, LevelRun Run, List<Cue> Trace) Ride(int theme, int level, bool hazardCue)
    {
        var trace = new List<Cue>();
        var run = new LevelRun(theme, level);
        var cues = run.World.FindObjectOfType<Ridecues>()!;
        Assert.NotNull(cues);
        var rival = run.World.FindObjectOfType<Rivalcue>()!;
        Assert.NotNull(rival);
        var seen = new Queue<Seen>();
        Seen? acting = null;
        var warnings = 0;
        run.Pilot.TakeSwitches = false;
        run.Pilot.Policy = _ =>
        {
            // A rival warning comes first: wait. Then a hazard order: the speed the cue names, lever right back
            // above it, all the way up below it, then held there; right back to wait until the banner says go.
            var hazard = hazardCue ? acting?.Hazard ?? Hazardorder.None : Hazardorder.None;
            if (acting is { Rival: true }) return 0f;
            if (acting is { Fast: true }) return 0f;
            // The lever the order asks for, toward the speed the banner names, as read off the HUD.
            if (hazard != Hazardorder.None) return Hazardcue.Lever(hazard, acting!.Speed / 3.6f, acting.HazardSpeed / 3.6f);
            return acting is { Slow: true } ? 1f : Cruise;
        };
        var hazards = run.World.FindObjectOfType<Hazardcue>();
        run.Host.BeforeFrame = (host, _) =>
        {
            var now = run.World.Clock.Time;
            var order = hazards is { Banner: { } banner } && Showing(banner) ? hazards.Shown : Hazardorder.None;
            var named = order == Hazardorder.None ? 0 : ReadNumber(hazards!.Banner!);
            seen.Enqueue(new Seen(now, ReadSpeed(cues), Showing(cues.Fastwarning) || Showing(cues.Brakewarning), Showing(cues.Slowwarning) || Showing(cues.Pushwarning),
                Showing(cues.Switchleft), Showing(cues.Switchright), order, named, Showing(rival.Rivalwarning)));
            while (seen.Count > 0 && seen.Peek().At <= now - Reaction) acting = seen.Dequeue();
            if (acting is { Fast: true } && !(seen.LastOrDefault()?.Fast ?? false)) warnings++;
            if (Environment.GetEnvironmentVariable("CUETRACE") == "1" && run.Rails.IsOnRails && host.World.Clock.FrameCount % 10 == 0)
                output.WriteLine($"{theme}-{level} t={now:0.0} d={run.Rails.Distance:0} v={run.Rails.Speed:0.0} hz={hazards?.Shown}/{hazards?.Passspeed:0.0}/{hazards?.Hazardahead:0} fast={Showing(cues.Fastwarning)} slow={Showing(cues.Slowwarning)} danger={cues.Dangerahead:0} lever={run.Pilot.Lever:0.00} apply={Coaster.Game.Ride.Engine.Obj!.Applyspeed:0.00} drag={run.Rails.CarBody(0).Drag:0.00}");
            var said = Showing(cues.Brakewarning) ? Speedcue.Brake : Showing(cues.Fastwarning) ? Speedcue.Toofast
                : Showing(cues.Pushwarning) ? Speedcue.Pushup : Showing(cues.Slowwarning) ? Speedcue.Tooslow : Speedcue.None;
            var rivalShown = Showing(rival.Rivalwarning);
            if (trace.Count == 0 ? said != Speedcue.None || order != Hazardorder.None || rivalShown
                : trace[^1].Order != said || trace[^1].Hazard != order || trace[^1].Rival != rivalShown)
                trace.Add(new Cue(now, run.Rails.Distance, run.Rails.Speed, run.Pilot.Lever, said, order, rivalShown));
            host.Key(Key.Left, acting?.Left ?? false);
            host.Key(Key.Right, acting?.Right ?? false);
        };

        return (run.Run(), run, trace);
    }

    private static bool Showing(GameObject? cue) => cue is { ActiveInHierarchy: true };

    /// <summary>The speed a banner names: the number in its text.</summary>
    private static int ReadNumber(GameObject banner)
    {
        var text = banner.GetComponentInChildren<Coaster.Runtime.Ui.UiText>(true)?.Text ?? "";
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private static int ReadSpeed(Ridecues cues) =>
        cues.Speedvalue is { GameObject.ActiveInHierarchy: true } text && int.TryParse(text.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
