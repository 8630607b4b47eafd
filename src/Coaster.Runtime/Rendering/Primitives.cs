/*
 * Generates the vertices and triangles of basic shapes, swept profiles and merged meshes. Each
 * shape method fills a MeshBuilder of its own and ends with Build, so calls share no state. Box,
 * Plane, Cylinder and Extrude go through the private quad and triangle helpers, which add fresh
 * vertices for each face, while Sphere and Capsule lay out rows of vertices and index between
 * them, so neighbouring triangles share corners. Merge works on finished meshes and writes the
 * arrays itself, so it has to keep index offsets and winding right without the builder. Counts
 * that are too small are raised to a minimum in the shapes, but Extrude throws.
 */
using System.Numerics;

namespace Coaster.Runtime.Rendering;

/// <summary>
/// Ready-made meshes, built with <see cref="MeshBuilder"/>. Every triangle is wound so that the cross product of its first
/// two edges points out of the surface (clockwise seen from outside in the game's left-handed space).
/// </summary>
public static class Primitives
{
    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Because u is perpendicular to n, u × v comes out as n again, so the corner order
            // below winds outward on all six faces. For n = +X, u is +Y and v is +Z, and Y × Z
            // gives +X.
            var v = Vector3.Cross(n, u);
            // The per-component product keeps just the half extent along each axis. A size of (2,
            // 4, 6) gives c = (1, 0, 0), du = (0, 2, 0) and dv = (0, 0, 3) on the +X face.
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            FaceQuad(b, c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, new Vector2(0, 0), new Vector2(1, 1));
        }
        return b.Build(name, color);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, Color? color = null, string name = "Plane")
    {
        var b = new MeshBuilder();
        // Zero or negative subdivisions count as one, which also keeps the divisions by n valid.
        // The result has n × n quads.
        var n = Math.Max(1, subdivisions);
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                // A cell's far edge uses the same expression as the next cell's near edge, so the
                // two match exactly and leave no crack. With width 10 and n = 4, cell i = 1 spans
                // -2.5 to 0.
                float x0 = -width / 2 + width * i / n, x1 = -width / 2 + width * (i + 1) / n;
                float z0 = -depth / 2 + depth * j / n, z1 = -depth / 2 + depth * (j + 1) / n;
                FaceQuad(b, new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), Vector3.UnitY,
                    new Vector2((float)i / n, (float)j / n), new Vector2((float)(i + 1) / n, (float)(j + 1) / n));
            }
        return b.Build(name, color);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12, Color? color = null, string name = "Sphere")
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // Both loops run one past the count. The extra column repeats the angle of column 0 with U
        // = 1 instead of 0, so the texture doesn't run backwards across the seam; the defaults
        // give 13 rows of 25 vertices.
        for (var r = 0; r <= rings; r++)
        {
            // Phi runs from 0 at the top pole to π at the bottom one, so row 0 and the last row
            // each collapse to a point, stored once per column with its own U.
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // Vertex a lies in row r and c straight below it in the next row. With 24 segments
                // a row holds 25, so r = 1, s = 2 gives a = 27 and c = 52.
                int a = r * row + s, c = a + row;
                // At a pole two corners of one triangle coincide, so the top row drops the first
                // triangle and the bottom row the second. That leaves segments × (2 × rings - 2)
                // triangles, 528 for the defaults.
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build(name, color);
    }

    /// <summary>A cylinder along Y, centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        var hy = height / 2f;
        for (var s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments;
            var n0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var n1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            // Radial normals on the corners make neighbouring side quads shade as one curve,
            // though they share no vertices.
            SmoothQuad(b, n0 * radius - new Vector3(0, hy, 0), n1 * radius - new Vector3(0, hy, 0), n1 * radius + new Vector3(0, hy, 0), n0 * radius + new Vector3(0, hy, 0),
                n0, n1, n1, n0, (float)s / segments, (float)(s + 1) / segments);
            // Each segment adds one wedge to both caps. The rim points come in the same order for
            // both, so only the normal passed in tells the upward face from the downward one. Caps
            // have their own vertices, which keeps the rim a hard edge.
            FaceTri(b, new Vector3(0, hy, 0), n0 * radius + new Vector3(0, hy, 0), n1 * radius + new Vector3(0, hy, 0), Vector3.UnitY);
            FaceTri(b, new Vector3(0, -hy, 0), n0 * radius - new Vector3(0, hy, 0), n1 * radius - new Vector3(0, hy, 0), -Vector3.UnitY);
        }
        return b.Build(name, color);
    }

    /// <summary>A capsule along Y, centred on the origin; <paramref name="height"/> includes both hemispheres.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 6, Color? color = null, string name = "Capsule")
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height below
        // twice the radius gives 0, and the shape becomes a sphere taller than the height asked
        // for.
        var half = MathF.Max(0f, height / 2f - radius);
        var rings = capRings * 2 + 1; // top cap rows, a straight middle band, bottom cap rows
        var row = segments + 1;
        for (var r = 0; r <= rings; r++)
        {
            float phi;
            float offset;
            // The equator is emitted twice, as row capRings at +half and row capRings + 1 at
            // -half, and the band between them is the straight wall. With capRings = 6, rows 0 to
            // 6 cover 0 to 90 degrees and rows 7 to 13 cover 90 to 180.
            if (r <= capRings) { phi = MathF.PI / 2 * r / capRings; offset = half; }
            else { phi = MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings; offset = -half; }
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // As in Sphere, the triangles that would collapse at the two poles are left out.
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build(name, color);
    }

    /// <summary>
    /// Sweeps a closed 2-D profile (x along a frame's right, y along its up) along a list of frames, as
    /// rails and tubes are made. Each profile edge becomes a flat strip; <paramref name="closedLoop"/>
    /// joins the last frame to the first, otherwise both ends are capped.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, IReadOnlyList<PathFrame> frames, bool closedLoop, Color? color = null, string name = "Extrusion")
    {
        if (profile.Count < 3) throw new ArgumentException("A profile needs at least three points.", nameof(profile));
        if (frames.Count < 2) throw new ArgumentException("An extrusion needs at least two frames.", nameof(frames));
        var b = new MeshBuilder();
        // Outward side of each edge depends on the profile's winding.
        var area = 0f;
        for (var i = 0; i < profile.Count; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % profile.Count];
            // Shoelace sum, twice the signed area: positive when the profile runs
            // counter-clockwise with x to the right and y up.
            area += p.X * q.Y - q.X * p.Y;
        }
        var outwardSign = area >= 0 ? 1f : -1f;
        var lengths = new float[frames.Count + 1];
        // Running distance along the path, used as the V coordinate, so V is in length units and
        // not 0 to 1. The extra last entry includes the step from the last frame back to the
        // first, which the closing strip of a loop reads.
        for (var i = 1; i <= frames.Count; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(frames[i - 1].Position, frames[i % frames.Count].Position);

        // A loop gets its closing strip through the modulo below, so the first frame need not be
        // repeated at the end of the list.
        var segs = closedLoop ? frames.Count : frames.Count - 1;
        for (var e = 0; e < profile.Count; e++)
        {
            var p0 = profile[e];
            var p1 = profile[(e + 1) % profile.Count];
            var d = p1 - p0;
            // Turning the edge to (d.Y, -d.X) points out of a counter-clockwise profile, and the
            // sign corrects a clockwise one. A bottom edge (1, 0) gives (0, -1). Consecutive
            // profile points must differ, because a zero-length edge has no direction to
            // normalize.
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X)) * outwardSign;
            for (var f = 0; f < segs; f++)
            {
                var fa = frames[f];
                var fb = frames[(f + 1) % frames.Count];
                var a0 = At(fa, p0);
                var a1 = At(fa, p1);
                var b0 = At(fb, p0);
                var b1 = At(fb, p1);
                var na = Vector3.Normalize(fa.Right * n2.X + fa.Up * n2.Y);
                var nb = Vector3.Normalize(fb.Right * n2.X + fb.Up * n2.Y);
                // One normal per frame serves both ends of the profile edge, so shading is flat
                // across the strip but blends along the path.
                SmoothQuad(b, a0, a1, b1, b0, na, na, nb, nb, lengths[f], lengths[f + 1]);
            }
        }
        if (!closedLoop)
        {
            // The start cap faces against the direction of travel and the end cap along it. This
            // counts on Right × Up pointing the way the frames advance, as +X × +Y gives +Z.
            Cap(b, profile, frames[0], -Forward(frames[0]));
            Cap(b, profile, frames[^1], Forward(frames[^1]));
        }
        return b.Build(name, color);

        static Vector3 At(PathFrame f, Vector2 p) => f.Position + f.Right * p.X + f.Up * p.Y;
        static Vector3 Forward(PathFrame f) => Vector3.Normalize(Vector3.Cross(f.Right, f.Up));

        static void Cap(MeshBuilder b, IReadOnlyList<Vector2> profile, PathFrame f, Vector3 n)
        {
            // The cap is a fan around the average of the profile points. It covers the outline
            // properly when every edge can be seen from that point, as in any convex profile.
            var c = Vector2.Zero;
            foreach (var p in profile) c += p;
            c /= profile.Count;
            for (var i = 0; i < profile.Count; i++)
                FaceTri(b, At(f, c), At(f, profile[i]), At(f, profile[(i + 1) % profile.Count]), n);
        }
    }

    /// <summary>One mesh from several, each placed by a transform (row-vector, as System.Numerics composes).</summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var (mesh, m) in parts)
        {
            // A mirroring transform reverses the winding, so the last two indices of each triangle
            // are swapped below to keep it facing outward: with scale (-1, 1, 1), triangle 0, 1, 2
            // becomes 0, 2, 1.
            var flip = m.GetDeterminant() < 0;
            // Taken before this part's vertices are added, so its indices can be shifted past the
            // earlier ones. After a first part of 24 vertices, index 0 of the second becomes 24.
            var baseIndex = verts.Count;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], m));
                var n = Vector3.TransformNormal(mesh.Normals[i], m);
                // Scaling changes a normal's length, so it is normalized again; a zero normal is
                // kept, since normalizing it would give NaN.
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : n);
                uvs.Add(mesh.Uvs[i]);
                // A part without colours is filled with white, so the colour array stays parallel
                // to the vertices.
                colors.Add(mesh.Colors?[i] ?? Color.White);
            }
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                indices.Add(baseIndex + mesh.Indices[i]);
                indices.Add(baseIndex + mesh.Indices[flip ? i + 2 : i + 1]);
                indices.Add(baseIndex + mesh.Indices[flip ? i + 1 : i + 2]);
            }
        }
        return new Mesh(name, verts.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());
    }

    // Faces with the texture laid across them; triangles turn to face along their vertices' normals.
    private static void FaceTri(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 n)
    {
        // The first corner takes the middle of the texture's U and V; for caps, that is the centre
        // of the fan.
        var ia = b.Vertex(a, n, new Vector2(0.5f, 0.5f));
        var ib = b.Vertex(c1, n, new Vector2(0, 0));
        var ic = b.Vertex(c2, n, new Vector2(1, 0));
        b.Triangle(ia, ib, ic);
    }

    /// <summary>
    /// Corners go around the edge in order a, c1, c2, d, and the quad is split along a–c2. uv0
    /// belongs to a and uv1 to the opposite corner c2; the other two mix their components.
    /// </summary>
    private static void FaceQuad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 n, Vector2 uv0, Vector2 uv1)
    {
        var ia = b.Vertex(a, n, uv0);
        var ib = b.Vertex(c1, n, new Vector2(uv1.X, uv0.Y));
        var ic = b.Vertex(c2, n, uv1);
        var id = b.Vertex(d, n, new Vector2(uv0.X, uv1.Y));
        b.Triangle(ia, ib, ic);
        b.Triangle(ia, ic, id);
    }

    /// <summary>
    /// Like FaceQuad but with a normal per corner. U goes from 0 at a and d to 1 at c1 and c2, and
    /// V from v0 on the a–c1 side to v1 on the other.
    /// </summary>
    private static void SmoothQuad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, float v0, float v1)
    {
        var ia = b.Vertex(a, na, new Vector2(0, v0));
        var ib = b.Vertex(c1, nb, new Vector2(1, v0));
        var ic = b.Vertex(c2, nc, new Vector2(1, v1));
        var id = b.Vertex(d, nd, new Vector2(0, v1));
        b.Triangle(ia, ib, ic);
        b.Triangle(ia, ic, id);
    }
}
