using System.Numerics;

namespace Coaster.Runtime.Rendering;

/// <summary>A point on a path with its sideways and upward axes; rails are swept and extruded along lists of these.</summary>
public readonly record struct PathFrame(Vector3 Position, Vector3 Right, Vector3 Up)
{
    public Vector3 Forward => Vector3.Normalize(Vector3.Cross(Right, Up));
    public Vector3 At(float right, float up) => Position + Right * right + Up * up;
}

/// <summary>
/// The one mesh builder: collects triangles for one generated mesh (the scenes' meshes and the
/// <see cref="Primitives"/>). Each triangle is wound so that the cross product of its
/// first two edges points out of the surface (clockwise seen from outside, the left-handed convention).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();
    private readonly List<Color> _c = new();
    private bool _coloured;
    private Color _tint = Color.White;

    public int VertexCount => _v.Count;

    /// <summary>
    /// Round shapes added from now on get about half their sides (at least three): the same mesh built for being
    /// seen from far away, where the full count is below a pixel.
    /// </summary>
    public bool Coarse { get; set; }

    private int Fewer(int n, int least = 3) => Coarse ? Math.Max(Math.Min(n, least), (n + 1) / 2) : n;

    /// <summary>Colour given to the vertices added from now on; it multiplies the material's colour.</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            if (value != Color.White) _coloured = true;
        }
    }

    private void Colours(int count)
    {
        for (var k = 0; k < count; k++) _c.Add(_tint);
    }

    /// <summary>A flat quad a-b-c-d, turned so that it faces <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, d) = (d, b);
        var n = Vector3.Normalize(outward);
        var k = _v.Count;
        _v.AddRange([a, b, c, d]);
        _n.AddRange([n, n, n, n]);
        _uv.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        Colours(4);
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
        sides = Fewer(sides);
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
        sides = Fewer(sides);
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
        Colours(3);
        _i.AddRange([k, k + 1, k + 2]);
    }

    /// <summary>Sweeps a rectangle (centred at right/up offsets, of the given width and height) along frames.</summary>
    public void Sweep(IReadOnlyList<PathFrame> frames, float right, float up, float width, float height)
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

    public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), _coloured ? _c.ToArray() : null);

    /// <summary>The mesh with every vertex in <paramref name="fill"/> when given, else with no vertex colours.</summary>
    public Mesh Build(string name, Color? fill)
    {
        Color[]? colors = null;
        if (fill is { } c)
        {
            colors = new Color[_v.Count];
            Array.Fill(colors, c);
        }
        return new Mesh(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), colors);
    }

    /// <summary>Adds a vertex in the current tint; returns its index.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv) => Vertex(p, n, uv, _tint);

    /// <summary>Adds a triangle of existing vertices, turned so that it faces along its vertices' normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _i.Add(a);
        _i.Add(b);
        _i.Add(c);
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(uv);
        _c.Add(c);
        if (c != Color.White) _coloured = true;
        return _v.Count - 1;
    }

    /// <summary>Shades the vertices added since <paramref name="from"/> from <paramref name="bottom"/> at y0 to the tint at y1 (world heights).</summary>
    public void Gradient(int from, float y0, float y1, Color bottom)
    {
        _coloured = true;
        for (var k = from; k < _v.Count; k++)
        {
            var t = Math.Clamp((_v[k].Y - y0) / MathF.Max(y1 - y0, 1e-4f), 0f, 1f);
            _c[k] = Color.Lerp(bottom, _c[k], t);
        }
    }

    /// <summary>
    /// A smooth closed surface: the same ring of <paramref name="sides"/> points swept through the sections,
    /// each a centre, two half-axes and the ring's shape (an exponent of 2 is an ellipse, larger is squarer).
    /// The two ends are closed with fans.
    /// </summary>
    public void Loft(IReadOnlyList<(Vector3 Centre, Vector3 HalfX, Vector3 HalfY)> sections, int sides, float squareness = 2f, bool capStart = true, bool capEnd = true)
    {
        sides = Fewer(sides, 4);
        var rings = sections.Count;
        var first = _v.Count;
        var ring = new Vector3[rings * sides];
        for (var r = 0; r < rings; r++)
        {
            var (c, hx, hy) = sections[r];
            for (var s = 0; s < sides; s++)
            {
                var a = 2 * MathF.PI * (s + 0.5f) / sides;
                var (x, y) = (MathF.Cos(a), MathF.Sin(a));
                var e = 2f / squareness;
                x = MathF.Sign(x) * MathF.Pow(MathF.Abs(x), e);
                y = MathF.Sign(y) * MathF.Pow(MathF.Abs(y), e);
                ring[r * sides + s] = c + hx * x + hy * y;
            }
        }
        // Normals from the neighbouring points round and along the surface.
        for (var r = 0; r < rings; r++)
        {
            var along = sections[Math.Min(r + 1, rings - 1)].Centre - sections[Math.Max(r - 1, 0)].Centre;
            for (var s = 0; s < sides; s++)
            {
                var p = ring[r * sides + s];
                var round = ring[r * sides + (s + 1) % sides] - ring[r * sides + (s + sides - 1) % sides];
                var ahead = ring[Math.Min(r + 1, rings - 1) * sides + s] - ring[Math.Max(r - 1, 0) * sides + s];
                if (ahead.LengthSquared() < 1e-8f) ahead = along;
                var n = Vector3.Cross(round, ahead);
                var outward = p - sections[r].Centre;
                if (Vector3.Dot(n, outward) < 0) n = -n;
                if (n.LengthSquared() < 1e-10f) n = outward;
                Vertex(p, Vector3.Normalize(n), new Vector2(s / (float)sides, r / (float)Math.Max(1, rings - 1)), _tint);
            }
        }
        for (var r = 0; r + 1 < rings; r++)
            for (var s = 0; s < sides; s++)
            {
                var a = first + r * sides + s;
                var b = first + r * sides + (s + 1) % sides;
                var c = a + sides;
                var d = b + sides;
                Tri(a, b, d);
                Tri(a, d, c);
            }
        if (capStart) Fan(0, -(sections[Math.Min(1, rings - 1)].Centre - sections[0].Centre));
        if (capEnd) Fan(rings - 1, sections[rings - 1].Centre - sections[Math.Max(0, rings - 2)].Centre);

        void Fan(int r, Vector3 outward)
        {
            if (outward.LengthSquared() < 1e-10f) return;
            var n = Vector3.Normalize(outward);
            var centre = Vertex(sections[r].Centre, n, new Vector2(0.5f, 0.5f), _tint);
            var k0 = _v.Count;
            for (var s = 0; s < sides; s++) Vertex(ring[r * sides + s], n, Vector2.Zero, _tint);
            for (var s = 0; s < sides; s++) Tri(centre, k0 + s, k0 + (s + 1) % sides);
        }
    }

    /// <summary>A round tube of the given radius swept along frames, offset by right/up; open ends.</summary>
    public void Tube(IReadOnlyList<PathFrame> frames, float right, float up, float radius, int sides = 6)
    {
        sides = Fewer(sides);
        if (frames.Count < 2) return;
        var first = _v.Count;
        var travelled = 0f;
        for (var f = 0; f < frames.Count; f++)
        {
            var fr = frames[f];
            if (f > 0) travelled += Vector3.Distance(fr.Position, frames[f - 1].Position);
            var c = fr.At(right, up);
            for (var s = 0; s < sides; s++)
            {
                var a = 2 * MathF.PI * s / sides;
                var n = fr.Right * MathF.Cos(a) + fr.Up * MathF.Sin(a);
                Vertex(c + n * radius, n, new Vector2(s / (float)sides, travelled), _tint);
            }
        }
        for (var f = 0; f + 1 < frames.Count; f++)
            for (var s = 0; s < sides; s++)
            {
                var a = first + f * sides + s;
                var b = first + f * sides + (s + 1) % sides;
                Tri(a, b, b + sides);
                Tri(a, b + sides, a + sides);
            }
    }

    /// <summary>A round solid between two points, its radius going from <paramref name="r0"/> to <paramref name="r1"/> (0 makes a cone).</summary>
    public void Frustum(Vector3 a, Vector3 b, float r0, float r1, int sides = 8)
    {
        sides = Fewer(sides);
        var axis = b - a;
        if (axis.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(axis);
        var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(dir, u);
        var slope = (r0 - r1) / axis.Length();
        for (var i = 0; i < sides; i++)
        {
            var a0 = 2 * MathF.PI * i / sides;
            var a1 = 2 * MathF.PI * (i + 1) / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var n0 = Vector3.Normalize(d0 + dir * slope);
            var n1 = Vector3.Normalize(d1 + dir * slope);
            var i0 = Vertex(a + d0 * r0, n0, new Vector2(0, 0), _tint);
            var i1 = Vertex(a + d1 * r0, n1, new Vector2(1, 0), _tint);
            var i2 = Vertex(b + d1 * r1, n1, new Vector2(1, 1), _tint);
            var i3 = Vertex(b + d0 * r1, n0, new Vector2(0, 1), _tint);
            Tri(i0, i1, i2);
            Tri(i0, i2, i3);
            if (r1 > 0) Tri(b, b + d0 * r1, b + d1 * r1, dir);
            if (r0 > 0) Tri(a, a + d1 * r0, a + d0 * r0, -dir);
        }
    }

    /// <summary>A low sphere (an ellipsoid when <paramref name="scale"/> is not uniform); a dome stops a little below its middle.</summary>
    public void Blob(Vector3 centre, Vector3 scale, int segments = 10, int rings = 6, bool dome = false)
    {
        segments = Fewer(segments, 6);
        rings = Fewer(rings, 3);
        var first = _v.Count;
        var span = dome ? MathF.PI * 0.6f : MathF.PI;
        for (var r = 0; r <= rings; r++)
        {
            var phi = span * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var normal = Vector3.Normalize(n / scale);
                Vertex(centre + n * scale, normal, new Vector2(s / (float)segments, r / (float)rings), _tint);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * row + s;
                var c = a + row;
                if (r > 0) Tri(a, a + 1, c);
                if (r < rings - 1 || dome) Tri(a + 1, c + 1, c);
            }
    }

    /// <summary>A triangle of existing vertices, turned to face along their normals.</summary>
    private void Tri(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _i.AddRange([a, b, c]);
    }
}
