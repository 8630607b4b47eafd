/*
 * Asserts over the results of one headless level sweep, which xunit builds once as a class fixture
 * and hands to each test instance. The theories take their world and level numbers from static
 * lists on LevelSweep, then look up the finished verdict with Of or the finished ride in
 * TrainRides, so the tests themselves drive nothing. A failing assertion usually prints the
 * verdict's row or errors. The closing fact prints the whole table and checks that the sweep
 * itself ran without problems.
 */
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Content.Levels;

/// <summary>Every level of both worlds, driven headless by the scripted drivers of the level check.</summary>
public sealed class LevelSweepTests(LevelSweep sweep, ITestOutputHelper output) : IClassFixture<LevelSweep>
{
    /// <summary>
    /// Must be static and read only static data: xunit asks for the cases without an instance of
    /// this class, so the injected sweep is not available here.
    /// </summary>
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, n) in LevelSweep.Slots()) data.Add(w, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_check_passes(int world, int number)
    {
        var v = sweep.Of(world, number);
        Assert.True(v.Passed, string.Join("; ", v.Errors));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_careful_driver_completes_the_level_within_its_time_limit_with_slack(int world, int number)
    {
        var v = sweep.Of(world, number);
        Assert.False(v.CarefulCrashed, v.Row);
        Assert.True(v.CarefulCompleted, $"{v.CarefulRides} of {v.Rides} rides");
        // Completion alone is not enough; the ride count must match the level's exactly, so a
        // level of two rides fails on one or three.
        Assert.Equal(v.Rides, v.CarefulRides);
        // A careful human drives slower than the autopilot: the later the level, the less slack is left.
        Assert.InRange(v.CarefulSeconds, 1f, v.Limit * LevelCheck.MaxCarefulShare(world, number));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_full_lever_leaves_the_rails_at_the_designed_danger(int world, int number)
    {
        var v = sweep.Of(world, number);
        Assert.True(v.FullLeverCrashes, v.Row);
        // Both bounds are strict: leaving the rails at distance zero or at the full length does
        // not count as a danger on the line.
        Assert.True(v.FullLeftAt is > 0f && v.FullLeftAt < v.Length, v.Row);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Lever_0_stalls_the_train_on_the_levels_longest_climb(int world, int number)
    {
        var v = sweep.Of(world, number);
        // A level without a climb has nothing to stall on and passes here without a check.
        if (!v.HasClimb) return;
        Assert.True(v.TimidStalls, v.Row);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_switch_left_alone_leads_off_the_route_into_its_gap(int world, int number)
    {
        var v = sweep.Of(world, number);
        // Assert.All accepts an empty list, so a level without switches passes.
        Assert.All(v.Switches, s => Assert.True(s.LeadsIntoGap, $"{s.Name}: {v.Row}"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Difficulty_rises_through_the_world_and_hell_is_tighter_than_heaven(int world)
    {
        // Four marks give three neighbouring comparisons: 7 against 1, 14 against 7, 21 against
        // 14. Levels between the marks may be easier or harder without failing this test.
        int[] marks = [1, 7, 14, 21];
        var rows = marks.Select(n => sweep.Of(world, n)).ToList();
        foreach (var r in rows)
            output.WriteLine($"{r.World}-{r.Number} {r.Name}: careful {r.CarefulSeconds:0} s of {r.Limit:0}, tightest {r.TightestKind} {r.TightestLimit:0.0}");
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].CarefulSeconds > rows[i - 1].CarefulSeconds, $"careful time of {rows[i].Number} is not above {rows[i - 1].Number}'s");
            Assert.True(rows[i].TightestLimit < rows[i - 1].TightestLimit, $"tightest limit of {rows[i].Number} is not below {rows[i - 1].Number}'s");
        }
        // The comparison between worlds needs both, so it runs in the second case alone.
        if (world == 2)
            foreach (var n in marks)
                Assert.True(sweep.Of(2, n).TightestLimit < sweep.Of(1, n).TightestLimit, $"Hell {n} is not tighter than Heaven {n}");
    }

    public static TheoryData<int, int, int> TrainSamples()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, n) in LevelSweep.TrainSamples)
            foreach (var t in LevelSweep.SampledTrains()) data.Add(w, n, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(TrainSamples))]
    public void Longer_and_faster_trains_still_finish_with_the_careful_driver(int world, int number, int train)
    {
        var ride = sweep.TrainRides[(world, number, train)];
        // The problem is asserted first so that a ride that failed to run reports its cause, not a
        // missing completion.
        Assert.Null(ride.Problem);
        Assert.False(ride.Crashed);
        Assert.True(ride.Completed, $"{ride.Rides} rides");
        // One fixed share serves all sampled levels: a limit of 400 s allows at most 300 s.
        Assert.InRange(ride.Seconds, 1f, ride.Limit * 0.75f);
    }

    [Fact]
    public void The_sweep_covers_every_level_and_reports_its_wall_time()
    {
        output.WriteLine(LevelCheckTable.Header);
        // A slot without a verdict is skipped, not looked up by index, so the table still prints
        // before the assertions below report what is missing.
        foreach (var (w, n) in LevelSweep.Slots())
            if (sweep.Verdicts.TryGetValue((w, n), out var v)) output.WriteLine(v.Row);
        output.WriteLine($"{sweep.Verdicts.Count} levels checked in {sweep.Seconds:0} s");
        Assert.Empty(sweep.Problems);
        Assert.Equal(2 * LevelCatalog.LevelsPerWorld, sweep.Verdicts.Count);
    }
}
