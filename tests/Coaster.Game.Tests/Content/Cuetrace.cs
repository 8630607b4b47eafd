using System.Globalization;
using Coaster.Game.Session;

namespace Coaster.Game.Tests.Content;

/// <summary>
/// Reads a trace of what the HUD's speed cues said and finds where they trap a player who follows them: opposite
/// orders chasing each other on one stretch of track ("ease off", "push up", "ease off"), one order blinking
/// off and back on, or an order turned straight into its opposite.
/// </summary>
public static class Cuetrace
{
    /// <summary>
    /// An order given again within this time, this near where it was first given (the train rolled back to it,
    /// or never got past it), after the opposite order came between, is a loop. Orders given on from one feature to
    /// the next (ease for the curve, push for the hill after it, ease for the crest beyond) are not.
    /// </summary>
    public const double Stretchseconds = 30;
    public const float Stretchmetres = 25f;

    /// <summary>An order that comes back this soon after it went off, on the same spot, blinked (an order off for less than <see cref="Unseen"/> s was not seen to go).</summary>
    public const double Blinkseconds = 2;
    public const double Unseen = 0.1;

    /// <summary>The opposite order this soon after one went off leaves the player no time to have answered the first.</summary>
    public const double Flipseconds = 1;

    private enum Side { None, Slower, Faster }

    private static Side Of(Speedcue cue) => cue switch
    {
        Speedcue.Toofast or Speedcue.Brake => Side.Slower,
        Speedcue.Tooslow or Speedcue.Pushup => Side.Faster,
        _ => Side.None,
    };

    /// <summary>Every loop and blink in <paramref name="trace"/>, described; empty when the cues held still.</summary>
    public static List<string> Loops(IReadOnlyList<CueDriverTests.Cue> trace)
    {
        var found = new List<string>();
        // The speed orders alone, in the order they came up, one entry while they keep to one side.
        var orders = new List<CueDriverTests.Cue>();
        foreach (var cue in trace)
            if (Of(cue.Order) != Side.None && (orders.Count == 0 || Of(orders[^1].Order) != Of(cue.Order))) orders.Add(cue);
        for (var i = 0; i + 2 < orders.Count; i++)
        {
            var (a, b, c) = (orders[i], orders[i + 1], orders[i + 2]);
            if (Of(a.Order) == Of(b.Order) || Of(a.Order) != Of(c.Order)) continue;
            if (c.At - a.At < Stretchseconds && MathF.Abs(c.Distance - a.Distance) < Stretchmetres)
                found.Add(string.Format(CultureInfo.InvariantCulture, "{0} at {1:0.0} s (d {2:0}), {3} at {4:0.0} s (d {5:0}), {6} again at {7:0.0} s (d {8:0})",
                    a.Order, a.At, a.Distance, b.Order, b.At, b.Distance, c.Order, c.At, c.Distance));
        }
        for (var i = 1; i < trace.Count; i++)
        {
            var off = trace[i];
            var was = trace[i - 1].Order;
            if (was == Speedcue.None || off.Order == was) continue;
            for (var j = i; j < trace.Count && trace[j].At - off.At < Flipseconds; j++)
                if (Of(trace[j].Order) != Side.None && Of(trace[j].Order) != Of(was))
                {
                    found.Add(string.Format(CultureInfo.InvariantCulture, "{0} off at {1:0.0} s and {2} at {3:0.0} s", was, off.At, trace[j].Order, trace[j].At));
                    break;
                }
            // The same order back on soon after it went, near the same spot.
            if (Of(off.Order) == Of(was)) continue;
            for (var j = i + 1; j < trace.Count && trace[j].At - off.At < Blinkseconds; j++)
                if (Of(trace[j].Order) == Of(was) && trace[j].At - off.At >= Unseen && MathF.Abs(trace[j].Distance - off.Distance) < 50f)
                {
                    found.Add(string.Format(CultureInfo.InvariantCulture, "{0} off at {1:0.0} s and back on at {2:0.0} s", was, off.At, trace[j].At));
                    break;
                }
        }
        return found;
    }
}
