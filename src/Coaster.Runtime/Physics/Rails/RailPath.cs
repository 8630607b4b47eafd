using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Physics.Rails;

/// <summary>
/// Where the rail is at one distance along it: position, tangent T (direction of travel), up U and
/// right R (R = U x T in the game's left-handed axes), and the curvature vector dT/ds (its length is 1/radius).
/// </summary>
public readonly record struct RailFrame(Vector3 Position, Vector3 Tangent, Vector3 Up, Vector3 Right, Vector3 CurvatureVector)
{
    public float Curvature => CurvatureVector.Length();

    /// <summary>The rotation whose forward is T and whose up is U.</summary>
    public Quaternion Rotation => MathUtil.LookRotation(Tangent, Up);

    public RailFrame Transformed(in Matrix4x4 m, Quaternion rotation) => new(
        Vector3.Transform(Position, m),
        Vector3.Transform(Tangent, rotation),
        Vector3.Transform(Up, rotation),
        Vector3.Transform(Right, rotation),
        Vector3.Transform(CurvatureVector, rotation));
}

/// <summary>
/// A rail as a smooth curve parameterised by arc length. Built from control points (a centripetal
/// Catmull-Rom spline through them, so it passes every point without overshoot) and a bank angle per
/// point; sampled at a fixed spacing with a rotation-minimising frame, so the up vector never flips on
/// straights or steep slopes. A positive bank tilts up toward the right (into a right-hand turn).
/// Beyond its ends the rail continues straight along the end tangents.
/// </summary>
public sealed class RailPath
{
    /// <summary>Arc length between stored samples.</summary>
    public const float SampleSpacing = 0.25f;

    private readonly Vector3[] _p;
    private readonly Vector3[] _t;
    private readonly Vector3[] _u;
    private readonly Vector3[] _k;

    private RailPath(Vector3[] p, Vector3[] t, Vector3[] u, Vector3[] k, float length)
    {
        _p = p;
        _t = t;
        _u = u;
        _k = k;
        Length = length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var q in p)
        {
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public float Length { get; }
    public Vector3 Start => _p[0];
    public Vector3 End => _p[^1];
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    internal int SampleCount => _p.Length;
    internal Vector3 SamplePosition(int i) => _p[i];

    /// <summary>A straight rail from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static RailPath Line(Vector3 from, Vector3 to) => FromPoints([from, to]);

    /// <summary>
    /// A rail through <paramref name="points"/> (at least two, distinct neighbours). <paramref name="bankDegrees"/>
    /// gives a bank per point (linear between them); <paramref name="startUp"/> the up direction at the start
    /// (default: world up, made square to the start tangent).
    /// </summary>
    public static RailPath FromPoints(IReadOnlyList<Vector3> points, IReadOnlyList<float>? bankDegrees = null, Vector3? startUp = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException("A rail needs at least two points.", nameof(points));
        if (bankDegrees != null && bankDegrees.Count != points.Count)
            throw new ArgumentException("One bank angle per point.", nameof(bankDegrees));
        var pts = new List<Vector3> { points[0] };
        var banks = new List<float> { bankDegrees?[0] ?? 0f };
        for (var i = 1; i < points.Count; i++)
        {
            if (Vector3.DistanceSquared(points[i], pts[^1]) < 1e-8f) continue;
            pts.Add(points[i]);
            banks.Add(bankDegrees?[i] ?? 0f);
        }
        if (pts.Count < 2) throw new ArgumentException("A rail needs two distinct points.", nameof(points));

        // Dense polyline along the spline, with the bank carried along.
        const int sub = 12;
        var dense = new List<Vector3>(pts.Count * sub);
        var denseBank = new List<float>(pts.Count * sub);
        for (var i = 0; i < pts.Count - 1; i++)
        {
            var p0 = i > 0 ? pts[i - 1] : 2f * pts[0] - pts[1];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = i + 2 < pts.Count ? pts[i + 2] : 2f * pts[^1] - pts[^2];
            for (var k = 0; k < sub; k++)
            {
                var f = k / (float)sub;
                dense.Add(CentripetalCatmullRom(p0, p1, p2, p3, f));
                denseBank.Add(banks[i] + (banks[i + 1] - banks[i]) * f);
            }
        }
        dense.Add(pts[^1]);
        denseBank.Add(banks[^1]);

        var cum = new double[dense.Count];
        for (var i = 1; i < dense.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(dense[i - 1], dense[i]);
        var length = (float)cum[^1];
        var n = Math.Max(2, (int)MathF.Ceiling(length / SampleSpacing) + 1);
        var ds = length / (n - 1);

        var p = new Vector3[n];
        var bank = new float[n];
        var j = 0;
        for (var i = 0; i < n; i++)
        {
            var s = i == n - 1 ? cum[^1] : i * (double)ds;
            while (j < dense.Count - 2 && cum[j + 1] < s) j++;
            var seg = cum[j + 1] - cum[j];
            var f = seg > 1e-12 ? (float)((s - cum[j]) / seg) : 0f;
            f = Math.Clamp(f, 0f, 1f);
            p[i] = Vector3.Lerp(dense[j], dense[j + 1], f);
            bank[i] = denseBank[j] + (denseBank[j + 1] - denseBank[j]) * f;
        }

        var t = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var a = p[Math.Max(0, i - 1)];
            var b = p[Math.Min(n - 1, i + 1)];
            t[i] = Vector3.Normalize(b - a);
        }

        // Rotation-minimising frame by double reflection.
        var up0 = startUp ?? Vector3.UnitY;
        var r = up0 - Vector3.Dot(up0, t[0]) * t[0];
        if (r.LengthSquared() < 1e-8f)
        {
            var alt = MathF.Abs(t[0].Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            r = alt - Vector3.Dot(alt, t[0]) * t[0];
        }
        var u = new Vector3[n];
        u[0] = Vector3.Normalize(r);
        for (var i = 0; i < n - 1; i++)
        {
            var v1 = p[i + 1] - p[i];
            var c1 = Vector3.Dot(v1, v1);
            var rl = u[i] - 2f / c1 * Vector3.Dot(v1, u[i]) * v1;
            var tl = t[i] - 2f / c1 * Vector3.Dot(v1, t[i]) * v1;
            var v2 = t[i + 1] - tl;
            var c2 = Vector3.Dot(v2, v2);
            var next = c2 < 1e-12f ? rl : rl - 2f / c2 * Vector3.Dot(v2, rl) * v2;
            next -= Vector3.Dot(next, t[i + 1]) * t[i + 1];
            u[i + 1] = Vector3.Normalize(next);
        }

        var k2 = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var a = Math.Max(0, i - 1);
            var b = Math.Min(n - 1, i + 1);
            var span = (b - a) * ds;
            k2[i] = span > 0f ? (t[b] - t[a]) / span : Vector3.Zero;
        }

        for (var i = 0; i < n; i++)
        {
            if (bank[i] == 0f) continue;
            var rad = bank[i] * MathUtil.Deg2Rad;
            var right = Vector3.Cross(u[i], t[i]);
            u[i] = Vector3.Normalize(MathF.Cos(rad) * u[i] + MathF.Sin(rad) * right);
        }
        return new RailPath(p, t, u, k2, length);
    }

    /// <summary>The frame at distance <paramref name="s"/> from the start (extended straight beyond the ends).</summary>
    public RailFrame FrameAt(float s)
    {
        if (s <= 0f)
        {
            var t0 = _t[0];
            return Make(_p[0] + t0 * s, t0, _u[0], s < 0f ? Vector3.Zero : _k[0]);
        }
        if (s >= Length)
        {
            var t1 = _t[^1];
            return Make(_p[^1] + t1 * (s - Length), t1, _u[^1], s > Length ? Vector3.Zero : _k[^1]);
        }
        var ds = Length / (_p.Length - 1);
        var x = s / ds;
        var i = Math.Min((int)x, _p.Length - 2);
        var f = x - i;
        var tan = Vector3.Normalize(Vector3.Lerp(_t[i], _t[i + 1], f));
        return Make(Vector3.Lerp(_p[i], _p[i + 1], f), tan, Vector3.Lerp(_u[i], _u[i + 1], f), Vector3.Lerp(_k[i], _k[i + 1], f));
    }

    private static RailFrame Make(Vector3 p, Vector3 t, Vector3 u, Vector3 k)
    {
        u -= Vector3.Dot(u, t) * t;
        u = Vector3.Normalize(u);
        return new RailFrame(p, t, u, Vector3.Cross(u, t), k);
    }

    /// <summary>Distance along the rail of the point nearest <paramref name="point"/> (within the rail's ends).</summary>
    public float Project(Vector3 point, out float distance)
    {
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < _p.Length; i++)
        {
            var d = Vector3.DistanceSquared(point, _p[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        var ds = Length / (_p.Length - 1);
        var s = best * ds;
        // Refine on the neighbouring segments.
        var bestS = s;
        bestD = float.MaxValue;
        for (var i = Math.Max(0, best - 1); i <= Math.Min(_p.Length - 2, best); i++)
        {
            var a = _p[i];
            var seg = _p[i + 1] - a;
            var len2 = seg.LengthSquared();
            var f = len2 > 0f ? Math.Clamp(Vector3.Dot(point - a, seg) / len2, 0f, 1f) : 0f;
            var d = Vector3.DistanceSquared(point, a + seg * f);
            if (d < bestD) { bestD = d; bestS = (i + f) * ds; }
        }
        distance = MathF.Sqrt(bestD);
        return bestS;
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
        var t0 = 0f;
        var t1 = Knot(t0, p0, p1);
        var t2 = Knot(t1, p1, p2);
        var t3 = Knot(t2, p2, p3);
        var t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }
}
