using Coaster.Game.Content.Data;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.Tests.Content;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Ride;

/// <summary>
/// Rivals in the real levels: where a rival's way crosses the track, a careful driver who does not wait is hit
/// at the crossing, and the same driver waiting while the HUD's rival warning shows goes over after it.
/// </summary>
[Collection("GameStatics")]
public sealed class RivalCrossingTests(ITestOutputHelper output)
{
    private static IEnumerable<(int World, int Number)> Rivalled() =>
        LevelCatalog.Available().Where(l => LevelCatalog.Load(l.World, l.Number) is { Rivals.Count: > 0 });

    public static TheoryData<int, int> LevelsWithRivals()
    {
        var data = new TheoryData<int, int>();
        foreach (var (world, number) in Rivalled()) data.Add(world, number);
        return data;
    }

    [Fact]
    public void Every_band_of_each_world_has_rivals_that_can_meet_the_train_in_two_levels()
    {
        var meeting = new List<(int World, int Number)>();
        foreach (var (world, number) in Rivalled())
        {
            var run = new LevelRun(world, number);
            run.Host.RunFrames(2);
            if (run.World.FindObjectOfType<Rivalcue>()!.Crossings.Count > 0) meeting.Add((world, number));
        }
        output.WriteLine(string.Join(", ", meeting.Select(l => $"{l.World}-{l.Number}")));
        // Hell plays seven levels ahead of Heaven: Hell 1-7 is Heaven 8-14's band, Hell 8 on the last one.
        (int World, int From, int To)[] bands = [(1, 8, 14), (1, 15, 21), (2, 1, 7), (2, 8, 21)];
        foreach (var (world, from, to) in bands)
            Assert.True(meeting.Count(l => l.World == world && l.Number >= from && l.Number <= to) >= 2, $"world {world} levels {from}-{to}");
        Assert.Contains(meeting, l => LevelCatalog.Load(l.World, l.Number)!.Rivals.Any(r => r.Kind == "AIengine"));
        Assert.Contains(meeting, l => LevelCatalog.Load(l.World, l.Number)!.Rivals.Any(r => r.Kind == "AIengine2"));
    }

    [Theory]
    [MemberData(nameof(LevelsWithRivals))]
    public void A_driver_who_does_not_wait_is_hit_at_the_crossing_and_one_who_waits_goes_over_after_the_rival(int world, int number)
    {
        var ignoring = Meet(world, number, heed: false);
        if (ignoring.Crossings == 0)
        {
            // A rival that runs beside the track and never across it.
            output.WriteLine($"{world}-{number}: no crossing");
            return;
        }
        var waiting = Meet(world, number, heed: true);
        output.WriteLine($"{world}-{number}: ignoring {ignoring}; waiting {waiting}");

        Assert.True(ignoring.Warned, "the warning never showed");
        Assert.True(ignoring.Crashed, "a driver who did not wait was not hit");
        Assert.Equal(Crashcause.Rival, ignoring.Cause);
        // A rival train's blow comes through its collision check (the blast and the camera on the hit); a mover's
        // roller is an obstacle the train runs into.
        if (LevelCatalog.Load(world, number)!.Rivals.All(r => r.Kind == "AIengine")) Assert.Equal(6, ignoring.Camview);

        Assert.True(waiting.Warned);
        Assert.False(waiting.Crashed, $"hit while waiting ({waiting.Cause})");
        Assert.True(waiting.Passed, "never went over the crossing");
        Assert.True(waiting.Stopped, "went over without waiting");
    }

    private sealed record Meeting(int Crossings, bool Warned, bool Stopped, bool Crashed, Crashcause Cause, bool Passed, double At, int Camview = 0);

    /// <summary>The careful driver up to 40 m past the first crossing it comes to, or its crash.</summary>
    private static Meeting Meet(int world, int number, bool heed)
    {
        var run = new LevelRun(world, number);
        var cue = run.World.FindObjectOfType<Rivalcue>()!;
        // Not waiting: the careful driver still times the hazards from their cue, but never looks at the rival warning.
        if (!heed) run.Pilot.Policy = p => p.Careful();
        run.Host.RunFrames(2);
        if (cue.Crossings.Count == 0) return new Meeting(0, false, false, false, Crashcause.None, false, 0);
        Rivalcue.Crossing? first = null;
        var warned = false;
        var stopped = false;
        var passed = false;
        run.Host.RunUntil(() =>
        {
            var train = Engine.Obj!;
            if (train.Iscrashed) return true;
            warned |= cue.Shown;
            stopped |= cue.Shown && run.Rails.IsOnRails && MathF.Abs(run.Rails.Speed) < 0.5f;
            first ??= cue.Crossings.FirstOrDefault(c => c.Ahead < 60f);
            // Past it: the crossing is no longer ahead of the lead car and the whole train is well over it.
            if (first != null && float.IsPositiveInfinity(first.Ahead) && run.Rails.IsOnRails &&
                System.Numerics.Vector3.Distance(run.Rails.CarBody(run.Rails.CarCount - 1).Transform.Position, first.Point) > 40f)
                passed = true;
            return passed || run.World.Clock.Time > run.Limit;
        }, 2_000_000);
        var engine = Engine.Obj!;
        return new Meeting(cue.Crossings.Count, warned, stopped, engine.Iscrashed, engine.Crashreason, passed, run.World.Clock.Time,
            Coaster.Game.Cameras.Camfollow.Obj?.Camview ?? 0);
    }
}
