using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;
using Coaster.Runtime.Physics.Rails;

namespace Coaster.Game.Content.Tools;

/// <summary>
/// A stretch of main line with a speed limit: a curve or helix (the rails hold it sideways up to
/// <see cref="DesignSpeed"/>) or the top of a crest or slope (the rails hold the lift up to it).
/// </summary>
public sealed record TrackElement(string Kind, int Segment, float From, float To, float DesignSpeed)
{
    public bool Contains(float s) => s >= From && s < To;
}

/// <summary>The speed-limited elements of a level's main line, read from its segments with the rail limits.</summary>
public static class TrackElements
{
    /// <summary>Every curve, helix, crest and slope top of the main line, in track order.</summary>
    public static List<TrackElement> Of(LevelData level)
    {
        var list = new List<TrackElement>();
        var s = 0f;
        for (var i = 0; i < level.Segments.Count; i++)
        {
            var seg = level.Segments[i];
            var length = TrackGeometry.SegmentLength(seg);
            switch (seg.Type)
            {
                case "curve" or "helix":
                    // A bank toward the inside of the turn helps; one against it takes from the rails' grip.
                    var bank = seg.Bank * MathF.Sign(seg.Angle);
                    list.Add(new TrackElement(seg.Type, i, s, s + length, RailLimits.CurveDesignSpeed(seg.Radius, bank, RailLimits.ClampedLateralLimit)));
                    break;
                case "crest" when seg.Rise > 0:
                    // A cosine hump of length L and height h bends over its top with radius L^2 / (2 pi^2 h).
                    var crest = seg.Length * seg.Length / (2f * MathF.PI * MathF.PI * seg.Rise);
                    list.Add(new TrackElement("crest", i, s, s + length, RailLimits.CrestDesignSpeed(crest, 0f, RailLimits.ClampedLiftLimit)));
                    break;
                case "slope" when seg.Rise != 0:
                    // An eased slope bends over at its high end with radius L^2 / (6 |h|): the top of a lift or the lip of a drop.
                    var lip = seg.Length * seg.Length / (6f * MathF.Abs(seg.Rise));
                    var (from, to) = seg.Rise > 0 ? (s + length * 0.7f, s + length) : (s, s + length * 0.3f);
                    list.Add(new TrackElement(seg.Rise > 0 ? "lift top" : "drop lip", i, from, to, RailLimits.CrestDesignSpeed(lip, 0f, RailLimits.ClampedLiftLimit)));
                    break;
            }
            s += length;
        }
        return list;
    }

    /// <summary>The climb a timid driver stalls on: the slope, crest or helix that gains the most height (at least 6), or null.</summary>
    public static (float From, float To, float Rise)? LongestClimb(LevelData level)
    {
        (float, float, float)? best = null;
        var s = 0f;
        foreach (var seg in level.Segments)
        {
            var length = TrackGeometry.SegmentLength(seg);
            var rise = seg.Type == "helix" ? seg.Pitch * MathF.Abs(seg.Angle) / 360f : seg.Type is "slope" or "crest" ? seg.Rise : 0f;
            if (rise >= 6f && (best == null || rise > best.Value.Item3))
                best = (s, seg.Type == "crest" ? s + length / 2 : s + length, rise);
            s += length;
        }
        return best;
    }
}
