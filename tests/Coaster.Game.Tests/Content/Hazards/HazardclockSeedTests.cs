using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Content.Hazards;

/// <summary>
/// A hazard's clock knows its schedule from the moment the level is laid out (so a train continuing from a
/// save point right before it can be told when to pass), and what it later watches agrees with that.
/// </summary>
[Collection("GameStatics")]
public sealed class HazardclockSeedTests(ITestOutputHelper output)
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in HazardTimingTests.Cases().Select(row => (string)row[0]).Distinct()) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_schedule_worked_out_at_the_start_is_the_one_watched_later(string kind)
    {
        var probe = new RideProbe(HazardTimingTests.Level(kind));
        probe.Pilot.Policy = _ => 0f;
        List<Hazardclock> Clocks() => probe.World.FindObjectsOfType<Hazardclock>(true).Where(c => c.GameObject.Name.StartsWith(kind, StringComparison.Ordinal)).ToList();
        // The first frame the level's hazards run in.
        var frames = 0;
        probe.RunUntil(_ => Clocks().Count > 0 && ++frames > 1, 30);
        var clocks = Clocks();
        Assert.NotEmpty(clocks);
        Assert.All(clocks, c => Assert.True(c.Known, $"{c.GameObject.Name} does not know its schedule at the start"));
        Assert.Contains(clocks, c => !float.IsInfinity(c.From));
        var start = probe.World.Clock.Time;
        // Foretold at the start: the first cycle from now, in slots of 0.05 s.
        var foretold = clocks.Select(c => Slots(c, start, c.Period)).ToList();
        var longest = clocks.Max(c => c.Period);
        probe.RunUntil(p => p.World.Clock.Time > start + 1.2 * longest, 60);
        for (var i = 0; i < clocks.Count; i++)
        {
            var c = clocks[i];
            // Watched: the same stretch, now behind the clock.
            var watched = Slots(c, start, c.Period);
            var differ = foretold[i].Zip(watched).Count(p => p.First != p.Second);
            output.WriteLine($"{c.GameObject.Name} foretold {new string(foretold[i])}");
            output.WriteLine($"{c.GameObject.Name} watched  {new string(watched)}");
            Assert.True(watched.Contains('X'), $"{c.GameObject.Name} was never seen in the cars' way");
            // An edge may land a frame or so late (the cyclers' timers fire on the frame after they are due); more is a schedule worked out wrong.
            Assert.True(differ <= 4, $"{c.GameObject.Name}: {differ} slots differ");
        }
    }

    private static char[] Slots(Hazardclock c, double from, float length) =>
        Enumerable.Range(0, (int)(length / 0.05f)).Select(k => c.Blockedbetween(from + k * 0.05 + 0.01, from + k * 0.05 + 0.04) ? 'X' : '.').ToArray();
}
