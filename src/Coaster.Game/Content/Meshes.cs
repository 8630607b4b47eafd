using System.Numerics;
using Coaster.Runtime.Rendering;

namespace Coaster.Game.Content;

/// <summary>A point on a path with its sideways and upward axes; rails are swept along lists of these.</summary>
public readonly record struct Frame(Vector3 Position, Vector3 Right, Vector3 Up)
{
    public Vector3 Forward => Vector3.Normalize(Vector3.Cross(Right, Up));
    public Vector3 At(float right, float up) => Position + Right * right + Up * up;
}

/// <summary>
/// Collects triangles for one generated mesh. Each triangle is wound so that the cross product of its
/// first two edges points out of the surface (clockwise seen from outside, the left-handed convention).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    /// <summary>A flat quad a-b-c-d, turned so that it faces <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, d) = (d, b);
        var n = Vector3.Normalize(outward);
        var k = _v.Count;
        _v.AddRange([a, b, c, d]);
        _n.AddRange([n, n, n, n]);
        _uv.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        _i.AddRange([k, k + 1, k + 2, k, k + 2, k + 3]);
    }

    /// <summary>A box given by its centre and three half-axes (need not be axis-aligned).</summary>
    public void Box(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Vector3 halfForward)
    {
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (halfRight, halfUp, halfForward), (-halfRight, halfUp, halfForward),
            (halfUp, halfRight, halfForward), (-halfUp, halfRight, halfForward),
            (halfForward, halfRight, halfUp), (-halfForward, halfRight, halfUp),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = centre + n;
            Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
        }
    }

    public void Box(Vector3 centre, Vector3 size) =>
        Box(centre, new Vector3(size.X / 2, 0, 0), new Vector3(0, size.Y / 2, 0), new Vector3(0, 0, size.Z / 2));

    /// <summary>An upright cylinder (a many-sided prism) from <paramref name="bottom"/> up by <paramref name="height"/>.</summary>
    public void Cylinder(Vector3 bottom, float radius, float height, int sides = 8)
    {
        var top = bottom + new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = 2 * MathF.PI * i / sides;
            var a1 = 2 * MathF.PI * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            Quad(bottom + d0, bottom + d1, top + d1, top + d0, (d0 + d1) * 0.5f);
            Tri(top, top + d0, top + d1, Vector3.UnitY);
            Tri(bottom, bottom + d1, bottom + d0, -Vector3.UnitY);
        }
    }

    /// <summary>A disc-like cylinder lying along <paramref name="axis"/> (coins, wheels).</summary>
    public void Disc(Vector3 centre, Vector3 axis, float radius, float thickness, int sides = 12)
    {
        axis = Vector3.Normalize(axis);
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        var h = axis * (thickness / 2);
        for (var i = 0; i < sides; i++)
        {
            var a0 = 2 * MathF.PI * i / sides;
            var a1 = 2 * MathF.PI * (i + 1) / sides;
            var d0 = (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius;
            var d1 = (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius;
            Quad(centre - h + d0, centre - h + d1, centre + h + d1, centre + h + d0, d0 + d1);
            Tri(centre + h, centre + h + d0, centre + h + d1, axis);
            Tri(centre - h, centre - h + d1, centre - h + d0, -axis);
        }
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        var n = Vector3.Normalize(outward);
        var k = _v.Count;
        _v.AddRange([a, b, c]);
        _n.AddRange([n, n, n]);
        _uv.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)]);
        _i.AddRange([k, k + 1, k + 2]);
    }

    /// <summary>Sweeps a rectangle (centred at right/up offsets, of the given width and height) along frames.</summary>
    public void Sweep(IReadOnlyList<Frame> frames, float right, float up, float width, float height)
    {
        var hw = width / 2;
        var hh = height / 2;
        Span<(float R, float U)> corners = [(-hw, -hh), (hw, -hh), (hw, hh), (-hw, hh)];
        for (var f = 0; f + 1 < frames.Count; f++)
        {
            var fa = frames[f];
            var fb = frames[f + 1];
            for (var e = 0; e < 4; e++)
            {
                var p = corners[e];
                var q = corners[(e + 1) % 4];
                var outward = fa.Right * (p.R + q.R) + fa.Up * (p.U + q.U);
                Quad(fa.At(right + p.R, up + p.U), fa.At(right + q.R, up + q.U), fb.At(right + q.R, up + q.U), fb.At(right + p.R, up + p.U), outward);
            }
        }
    }

    public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
}
