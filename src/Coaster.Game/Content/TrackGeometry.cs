using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content;

/// <summary>One sample of a track's centre line: where it is, which way it runs and how it is banked.</summary>
public readonly record struct TrackSample(float S, Vector3 Position, Vector3 Tangent, float BankDegrees);

/// <summary>
/// Turns segments into a densely sampled centre line. Headings turn in the horizontal plane, heights follow
/// smooth profiles (slopes ease in and out, crests and dips are cosine humps), so a rail spline through
/// the samples has continuous slope. A closed circuit that misses its start by a little is bent shut
/// by spreading the error along the loop.
/// </summary>
public static class TrackGeometry
{
    public const float SampleSpacing = 1f;

    public static List<TrackSample> Sample(IEnumerable<SegmentData> segments, Vector3 start, float headingDegrees, float startBank = 0f, float startS = 0f)
    {
        var samples = new List<TrackSample>();
        var pos = start;
        var heading = headingDegrees * MathUtil.Deg2Rad;
        var bank = startBank;
        var s = startS;
        samples.Add(new TrackSample(s, pos, Dir(heading, 0), bank));
        foreach (var seg in segments)
        {
            var length = SegmentLength(seg);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing));
            var ds = length / steps;
            var turn = seg.Type is "curve" or "helix" ? seg.Angle * MathUtil.Deg2Rad : 0f;
            var bank0 = bank;
            // Every segment rolls to its own bank (0 unless it says otherwise) within its first third.
            var bank1 = seg.Bank;
            var y0 = pos.Y;
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                var tMid = (i - 0.5f) / steps;
                var h = heading + turn * tMid;
                var y = y0 + Height(seg, t);
                var flat = Dir(h, 0) * ds;
                var newPos = new Vector3(pos.X + flat.X, y, pos.Z + flat.Z);
                var tangent = Vector3.Normalize(newPos - pos);
                pos = newPos;
                s += ds;
                var b = bank0 + (bank1 - bank0) * Smooth(MathF.Min(1f, t * 3f));
                samples.Add(new TrackSample(s, pos, tangent, b));
            }
            heading += turn;
            bank = bank1;
        }
        return samples;
    }

    /// <summary>Arc length of a segment along its horizontal run (heights add little on gentle profiles).</summary>
    public static float SegmentLength(SegmentData seg) => seg.Type switch
    {
        "curve" or "helix" => MathF.Abs(seg.Angle) * MathUtil.Deg2Rad * seg.Radius,
        _ => seg.Length,
    };

    private static float Height(SegmentData seg, float t) => seg.Type switch
    {
        "slope" => seg.Rise * Smooth(t),
        "crest" => seg.Rise * (1f - MathF.Cos(2f * MathF.PI * t)) * 0.5f,
        "dip" => -seg.Rise * (1f - MathF.Cos(2f * MathF.PI * t)) * 0.5f,
        "helix" => seg.Pitch * (MathF.Abs(seg.Angle) / 360f) * t,
        _ => 0f,
    };

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static Vector3 Dir(float heading, float pitch) =>
        new(MathF.Sin(heading) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(heading) * MathF.Cos(pitch));

    /// <summary>
    /// Closes a circuit: the position error at the end is spread linearly along the loop so the last sample
    /// meets the first. Returns the error that was spread (designers should keep it small).
    /// </summary>
    public static float Close(List<TrackSample> loop)
    {
        if (loop.Count < 3) return 0f;
        var error = loop[0].Position - loop[^1].Position;
        var total = loop[^1].S - loop[0].S;
        for (var i = 0; i < loop.Count; i++)
        {
            var f = total <= 0 ? 0 : (loop[i].S - loop[0].S) / total;
            loop[i] = loop[i] with { Position = loop[i].Position + error * f };
        }
        for (var i = 1; i < loop.Count; i++)
        {
            var d = loop[i].Position - loop[i - 1].Position;
            if (d.LengthSquared() > 1e-10f) loop[i] = loop[i] with { Tangent = Vector3.Normalize(d) };
        }
        return error.Length();
    }

    /// <summary>The sample nearest to an arc length (samples are about a unit apart).</summary>
    public static TrackSample At(IReadOnlyList<TrackSample> samples, float s)
    {
        if (samples.Count == 0) throw new ArgumentException("No samples.", nameof(samples));
        var lo = 0;
        var hi = samples.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (samples[mid].S < s) lo = mid + 1;
            else hi = mid;
        }
        if (lo > 0 && MathF.Abs(samples[lo - 1].S - s) < MathF.Abs(samples[lo].S - s)) lo--;
        return samples[lo];
    }
}
