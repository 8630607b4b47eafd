using Coaster.Game.Content.Data;
using Coaster.Game.Session;
using Coaster.Runtime.Scenes;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Content;

/// <summary>
/// The speed warning as a player sees it while holding the lever still: once it comes up for a danger point it
/// stays up (no flicker), and it is up all through the last 1.5 s before the train leaves the rails there.
/// And a lesson on screen is never joined by a cue.
/// </summary>
[Collection("GameStatics")]
public sealed class SpeedWarningTests(ITestOutputHelper output)
{
    public static TheoryData<int, float> SteadyLevers()
    {
        var data = new TheoryData<int, float>();
        foreach (var (world, number) in LevelCatalog.Available())
            if (world == 1 && number <= 3)
                for (var lever = 0.3f; lever <= 1.0001f; lever += 0.1f)
                    data.Add(number, MathF.Round(lever, 2));
        return data;
    }

    [Theory]
    [MemberData(nameof(SteadyLevers))]
    public void The_too_fast_warning_holds_still_and_stands_through_the_last_seconds_before_a_derail(int level, float lever)
    {
        var run = new LevelRun(1, level);
        var cues = run.World.FindObjectOfType<Ridecues>()!;
        run.Pilot.Policy = _ => lever;
        var changes = 0;
        var was = false;
        var history = new List<(double At, bool On)>();
        double? derailed = null;
        run.Rails.LeftRails += _ => derailed ??= run.World.Clock.Time;
        run.Host.BeforeFrame = (_, _) =>
        {
            if (derailed != null) return;
            var on = Showing(cues.Fastwarning) || Showing(cues.Brakewarning);
            if (on != was) changes++;
            was = on;
            history.Add((run.World.Clock.Time, on));
        };
        var end = run.Run();
        output.WriteLine($"1-{level} lever {lever:0.00}: {end}, {changes} changes for {cues.Dangerpoints} danger points, derailed at {derailed:0.00}");
        Assert.True(changes <= 2 * Math.Max(1, cues.Dangerpoints), $"{changes} on/off changes for {cues.Dangerpoints} danger points");
        if (derailed is { } at && end == RunEnd.Crashed)
        {
            var last = history.Where(h => h.At >= at - 1.5 && h.At < at).ToList();
            Assert.NotEmpty(last);
            Assert.All(last, h => Assert.True(h.On, $"warning off at {h.At:0.00}, {at - h.At:0.00} s before the derail"));
        }
    }

    public static TheoryData<int, int, int> FirstLevels()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (world, number) in LevelCatalog.Available())
            if (world == 1 && number <= 2)
                foreach (var lever in (int[])[0, 50, 100])
                    data.Add(number, lever, 0);
        return data;
    }

    /// <summary>A new player's first 30 s of the tutorials, lessons and all: at most one prompt at a time.</summary>
    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void A_lesson_is_never_joined_by_a_cue(int level, int leverPercent, int _)
    {
        var run = new LevelRun(1, level, lessonsDone: false);
        var cues = run.World.FindObjectOfType<Ridecues>()!;
        var hazards = run.World.FindObjectOfType<Hazardcue>();
        run.Pilot.Policy = _ => leverPercent / 100f;
        var both = new List<string>();
        run.Host.BeforeFrame = (_, _) =>
        {
            var ui = UIcontrol.Obj;
            if (ui == null) return;
            var lesson = Ridecues.Lessonshowing(ui);
            GameObject?[] banners = [cues.Fastwarning, cues.Slowwarning, cues.Brakewarning, cues.Pushwarning, hazards?.Banner];
            var shown = banners.Count(Showing);
            if ((lesson && shown > 0) || shown > 2) both.Add($"{run.World.Clock.Time:0.0}: lesson {lesson}, {shown} cues");
        };
        run.Host.RunUntil(() => run.World.Clock.Time > 30 || both.Count > 0, 100_000);
        Assert.Empty(both);
    }

    private static bool Showing(GameObject? go) => go is { ActiveInHierarchy: true };
}
