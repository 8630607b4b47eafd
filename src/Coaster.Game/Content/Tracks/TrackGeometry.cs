using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Tracks;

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

    /// <summary>The track's up axis at a sample: world up square to the tangent, rolled by the bank.</summary>
    public static Vector3 UpOf(TrackSample sample)
    {
        var t = sample.Tangent;
        var up = Vector3.UnitY - t * t.Y;
        up = up.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(up);
        var right = Vector3.Normalize(Vector3.Cross(up, t));
        var b = sample.BankDegrees * MathUtil.Deg2Rad;
        return Vector3.Normalize(up * MathF.Cos(b) + right * MathF.Sin(b));
    }

    /// <summary>The track's right axis at a sample.</summary>
    public static Vector3 RightOf(TrackSample sample) => Vector3.Normalize(Vector3.Cross(UpOf(sample), sample.Tangent));

    /// <summary>Rotation whose forward runs along the track and whose up is the track's up.</summary>
    public static Quaternion RotationOf(TrackSample sample) => MathUtil.LookRotation(sample.Tangent, UpOf(sample));

    /// <summary>Heading of a direction in degrees about Y (0 = +Z, 90 = +X).</summary>
    public static float HeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;

    /// <summary>A point given in a sample's frame (right, up, forward).</summary>
    public static Vector3 PointIn(TrackSample sample, Vector3 local) =>
        sample.Position + RightOf(sample) * local.X + UpOf(sample) * local.Y + sample.Tangent * local.Z;

    /// <summary>The samples from <paramref name="from"/> to <paramref name="to"/>, with exact end samples so that
    /// neighbouring slices share their end points.</summary>
    public static List<TrackSample> Slice(IReadOnlyList<TrackSample> samples, float from, float to)
    {
        var list = new List<TrackSample> { Interpolate(samples, from) };
        foreach (var s in samples)
            if (s.S > from + 0.05f && s.S < to - 0.05f) list.Add(s);
        list.Add(Interpolate(samples, to));
        return list;
    }

    /// <summary>The centre line at an arc length, blended between the two samples around it.</summary>
    public static TrackSample Interpolate(IReadOnlyList<TrackSample> samples, float s)
    {
        if (samples.Count == 0) throw new ArgumentException("No samples.", nameof(samples));
        if (s <= samples[0].S) return samples[0] with { S = s };
        if (s >= samples[^1].S) return samples[^1] with { S = s };
        var lo = 0;
        var hi = samples.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (samples[mid].S <= s) lo = mid;
            else hi = mid;
        }
        var a = samples[lo];
        var b = samples[hi];
        var f = (s - a.S) / MathF.Max(1e-6f, b.S - a.S);
        var t = Vector3.Lerp(a.Tangent, b.Tangent, f);
        return new TrackSample(s, Vector3.Lerp(a.Position, b.Position, f),
            t.LengthSquared() < 1e-10f ? a.Tangent : Vector3.Normalize(t), a.BankDegrees + (b.BankDegrees - a.BankDegrees) * f);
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
