/*
 * Rides one level, chosen by environment variables, and writes the hazard cue's state beside that
 * of every hazard clock. The clocks are collected once before the ride, then a callback run during
 * it compares the cue's text with the last one and prints on a change. The ride's outcome and each
 * clock's final zone come last. It asserts nothing about the cue, so the output has to be read.
 */
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Content.Hazards;

/// <summary>Prints what the hazard cue said along a careful ride (COASTER_TRACE=w-n), for reading by hand.</summary>
[Collection("GameStatics")]
public sealed class HazardTraceTests(ITestOutputHelper output)
{
    [Fact]
    public void Trace()
    {
        var which = Environment.GetEnvironmentVariable("COASTER_TRACE");
        // Without COASTER_TRACE the test passes at once, so ordinary runs skip the ride.
        if (which == null) return;
        var parts = which.Split('-');
        var level = LevelCatalog.Load(int.Parse(parts[0]), int.Parse(parts[1]))!;
        var probe = new RideProbe(level, int.Parse(Environment.GetEnvironmentVariable("COASTER_TRAIN") ?? "0"));
        var clocks = probe.World.FindObjectsOfType<Hazardclock>(true);
        var last = "";
        probe.RunUntil(p =>
        {
            var cue = Hazardcue.Obj;
            var line = $"{cue?.Shown} pass={cue?.Passspeed:0.0} ahead={cue?.Hazardahead:0} w={cue?.Window} {cue?.Lastsearch}";
            // X marks a hazard blocking now, a dot a clear one, and ? a clock whose schedule is
            // not known.
            var blocks = string.Join(" ", clocks.Select(c => $"{c.GameObject.Name}:{(c.Blocking ? "X" : ".")}{(c.Known ? "" : "?")}[{c.From:0}-{c.To:0}]"));
            // Unchanged text is still printed every 25th frame, so speed and position can be
            // followed between changes.
            if (line != last || p.World.Clock.FrameCount % 25 == 0)
                output.WriteLine($"t={p.Time:0.00} s={p.S:0.0} v={p.Speed:0.0} {line} {blocks}");
            last = line;
            if (cue is { Shown: not Hazardorder.None } && Environment.GetEnvironmentVariable("COASTER_WINDOWS") == "1" && p.World.Clock.FrameCount % 50 == 0)
                foreach (var c in clocks.Where(c => c.Known))
                {
                    var now = p.World.Clock.Time;
                    // Sixty samples 0.1 s apart, each 0.02 s wide: the character at k = 15 covers
                    // 1.50 to 1.52 s from now.
                    var pattern = string.Concat(Enumerable.Range(0, 60).Select(k => c.Blockedbetween(now + k * 0.1, now + k * 0.1 + 0.02) ? 'X' : '.'));
                    output.WriteLine($"   {c.GameObject.Name} next 6 s: {pattern}");
                    var din = cue.Hazardahead;
                    // One character per steady speed, in steps of 0.5. With the hazard 40 ahead, k
                    // = 16 means speed 8 and asks about 4.7 s (40/8 - 0.3) to about 7.2 s (55/8 +
                    // 0.3).
                    var speeds = string.Concat(Enumerable.Range(8, 18).Select(k => c.Blockedbetween(now + din / (k / 2f) - 0.3, now + (din + 15) / (k / 2f) + 0.3) ? 'X' : '.'));
                    output.WriteLine($"   speeds 4..12.5 at {din:0}: {speeds}");
                }
            // The callback never asks to stop, so a crash or finish does not end the trace from
            // here.
            return false;
        }, double.Parse(Environment.GetEnvironmentVariable("COASTER_SECONDS") ?? "200", System.Globalization.CultureInfo.InvariantCulture));
        output.WriteLine(probe.Outcome().ToString());
        foreach (var c in clocks) output.WriteLine($"{c.GameObject.Name} band {c.Carband} zone {c.From:0.0}-{c.To:0.0} ever {c.Everblocked}");
    }
}
