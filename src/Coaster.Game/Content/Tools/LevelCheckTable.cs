/*
 * Renders level check reports as fixed-width text and does no checking of its own. Format is the
 * way in for a whole printout: it writes the header, then a Row for each report, and adds the
 * Details lines under a level that failed or when details are asked for. Details is a lazy
 * iterator, so its lines are built only as Format walks them. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Coaster.Game.Content.Tools;

/// <summary>The level check's printout: one summary row a level, and each level's elements and switches under it.</summary>
public static class LevelCheckTable
{
    /// <summary>
    /// Every number goes through this culture, so decimals print with a point whatever the
    /// machine's locale.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// The titles follow the column order of Row's format string; adding or moving a column means
    /// editing both.
    /// </summary>
    public const string Header =
        "level  name                 length  close  low   careful/limit      tightest limit(/half)    full lever leaves        lever 0          switches            hazards (crash share at the careful speed)   no hazard cue      verdict";

    /// <summary>The fastest any train of the roster is pushed on the level (its top speed).</summary>
    public static float TopSpeedOfTrains() => Trains.TrainBuilder.Trains.Max(t => t.Maxspeed ?? DefaultTopSpeed);

    /// <summary>The train's top speed when its entry does not override it.</summary>
    public const float DefaultTopSpeed = 20f;

    public static string Row(LevelReport r)
    {
        var l = r.Level;
        // Only a completed ride shows its time against the limit: 45 s of 60 gives 75%. The floor
        // of 1 keeps a zero limit out of the division.
        var careful = r.Careful.Completed
            ? string.Format(C, "{0,5:0} s/{1:0} ({2,3:0}%)", r.Careful.Seconds, r.Careful.Limit, 100f * r.Careful.Seconds / MathF.Max(1f, r.Careful.Limit))
            : r.Careful.Crashed ? string.Format(C, "crash at {0:0}", r.Careful.LeftAt ?? 0) : "not finished";
        // The ratio is the limit over the half-lever speed: 12.0 against 15.0 prints "/15.0=0.80",
        // and below 1 means half lever exceeds the limit. A Half of 1 or less prints no ratio.
        var t = r.Tightest;
        var tightest = t == null ? "-" : string.Format(C, "{0} {1:0.0} {2}", t.Element.Kind, t.Element.DesignSpeed,
            t.Half > 1f ? string.Format(C, "/{0:0.0}={1:0.00}", t.Half, t.Element.DesignSpeed / t.Half) : "");
        var full = r.FullLeverCrashes ? string.Format(C, "at {0:0} ({1})", r.Full.LeftAt ?? 0, Where(r, r.Full.LeftAt)) : "gets round";
        var timid = r.Climb == null ? "no climb" : r.TimidStalls ? string.Format(C, "stalls at {0:0}", r.Timid!.Reach) : "does not stall";
        var switches = r.Switches.Count == 0 ? "-" : string.Join(" ", r.Switches.Select(s =>
            string.Format(C, "{0}:{1:0.0}s", s.LeadsIntoGap ? "gap" : "NO GAP", s.WarningSeconds)));
        // A NaN crash share stays visible as "NaN%" and is not turned into 0.
        var hazards = r.Hazards.Count == 0 ? "-" : string.Join(" ", r.Hazards.Select(h => string.Format(C, "{0}@{1:0}:{2:0}%", Short(h.Name), h.At, 100f * h.CrashShare)));
        var ignoring = r.IgnoringCue is not { } ig ? "-" : ig.Crashed ? string.Format(C, "crash at {0:0}", ig.LeftAt ?? 0) : "gets round";
        // The widths are minimums, so a longer cell pushes the rest of its row to the right.
        return string.Format(C, "{0}-{1,-3} {2,-20} {3,6:0} {4,6:0.00} {5,5:0.0}  {6,-18} {7,-23} {8,-24} {9,-16} {10,-19} {11,-44} {12,-18} {13}",
            l.World, l.Number, Trim(l.Name, 20), r.Length, r.ClosureError, r.LowestHeight, careful, tightest, full, timid, switches,
            hazards, ignoring, r.Passed ? "ok" : "FAIL");
    }

    /// <summary>Every element and switch, and what is wrong.</summary>
    public static IEnumerable<string> Details(LevelReport r)
    {
        // A limit equal to this speed prints "above", since only a strictly lower one counts as
        // "below".
        var top = TopSpeedOfTrains();
        foreach (var e in r.Elements)
            yield return string.Format(C, "    {0,-8} {1,5:0}-{2,-5:0} limit {3,5:0.0} (trains' top {4:0}: {5})  careful {6,5:0.0}  half {7,5:0.0}  full {8,5:0.0}",
                e.Element.Kind, e.Element.From, e.Element.To, e.Element.DesignSpeed, top, e.Element.DesignSpeed < top ? "below" : "above",
                e.Careful, e.Half, e.Full);
        foreach (var s in r.Switches)
            yield return string.Format(C, "    {0} at {1:0}: trigger {2:0} long, {3:0.0} s from its start to the switch at the careful speed; left alone: {4}",
                s.Name, s.At, s.TriggerLength, s.WarningSeconds, s.LeadsIntoGap ? string.Format(C, "off the spur's end at {0:0}", s.EndAt ?? 0) : "STAYS ON THE ROUTE");
        // The placeholders are out of numeric order: {11} and {12} sit mid-sentence and {8} comes
        // last, so keep argument positions when editing. The closing verdict is the whole careful
        // ride's, repeated for each hazard.
        foreach (var h in r.Hazards)
            yield return string.Format(C, "    {0,-22} at {1,5:0}: cycle {2:0.0} s, {3:0.0} m of rail in its reach, in the cars' way {4}; box to box with a car on the rails {11}, clear of it {12:0}% of the time; at {5:0} m/s {6:0}% of arrival times crash, {7:0}% pass (longest safe window {9:0.0} s); cue {10} before it; the careful driver {8}",
                h.Name, h.At, h.Cycle, h.Zone, h.Reaches ? "yes" : "NEVER", h.Speed, 100f * h.CrashShare, 100f * (1f - h.CrashShare), r.Careful.Completed && !r.Careful.Crashed ? "passes it" : "does not pass the level",
                h.Window, float.IsNaN(h.Lead) ? "never" : string.Format(C, "{0:0.0} s", h.Lead), Approach(h.Closest), 100f * h.Clearshare);
        foreach (var e in r.Errors) yield return "    ! " + e;
    }

    public static string Format(IEnumerable<LevelReport> reports, bool details)
    {
        var sb = new StringBuilder();
        sb.AppendLine(Header);
        foreach (var r in reports)
        {
            sb.AppendLine(Row(r));
            // A failed level explains itself even when details are off.
            if (details || !r.Passed)
                foreach (var line in Details(r)) sb.AppendLine(line);
        }
        return sb.ToString();
    }

    private static string Where(LevelReport r, float? s)
    {
        if (s is not { } at) return "?";
        // The spur is tested first because the arc length is measured on the main line and could
        // still match an element there.
        if (r.Full.OnSpur != null) return "spur";
        // The span is widened by 25 before and 10 after, so an element from 100 to 140 claims 75
        // up to but not including 150. Where widened spans overlap, the first in the list wins.
        var e = r.Elements.FirstOrDefault(x => at >= x.Element.From - 25f && at < x.Element.To + 10f);
        return e == null ? "straight" : e.Element.Kind;
    }

    /// <summary>A box-to-box closest approach as the check prints it.</summary>
    public static string Approach(float closest) =>
        float.IsPositiveInfinity(closest) ? "never over the rails" : closest < 0f ? string.Format(C, "overlaps {0:0.00} m", -closest) : string.Format(C, "NO OVERLAP, {0:0.00} m apart", closest);

    /// <summary>
    /// Keeping the last character helps tell numbered names apart: "Hammer12" becomes "Hamme2".
    /// </summary>
    private static string Short(string name) => name.Length <= 6 ? name : name[..5] + name[^1];

    private static string Trim(string s, int n) => s.Length <= n ? s : s[..n];
}
