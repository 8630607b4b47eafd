/*
 * Checks generated meshes for outward winding, normals, bounds and triangle counts. Two theories
 * take shape names from Closed and have Make build the mesh, while the facts call Primitives
 * directly. Extrusions follow the path from Circle, so their expected numbers come from its radius
 * and frame count.
 */
using System.Numerics;
using Coaster.Runtime.Rendering;

namespace Coaster.Runtime.Tests.Rendering;

public sealed class PrimitivesTests
{
    public static TheoryData<string> Closed => new() { "Box", "Sphere", "Cylinder", "Capsule", "Tube" };

    /// <summary>
    /// A name not listed builds the tube, whose path is left open, so its end caps must seal it for
    /// the volume check to hold.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "Box" => Primitives.Box(new Vector3(2, 1, 3)),
        "Sphere" => Primitives.Sphere(1.5f, 12, 8),
        "Cylinder" => Primitives.Cylinder(0.5f, 2f, 10),
        "Capsule" => Primitives.Capsule(0.5f, 3f, 10, 4),
        _ => Primitives.Extrude(Square(0.2f), Circle(5f, 32), closedLoop: false),
    };

    private static Vector2[] Square(float h) => [new(-h, -h), new(h, -h), new(h, h), new(-h, h)];

    /// <summary>
    /// Steps round from angle 0 without repeating the first point, so a closed extrusion must join
    /// the last frame to the first itself. The cross product makes the right axis radial: at angle
    /// 0, fwd is (0, 0, 1) and UnitY × fwd is (1, 0, 0), straight out from the centre.
    /// </summary>
    private static List<PathFrame> Circle(float r, int n)
    {
        var frames = new List<PathFrame>();
        for (var i = 0; i < n; i++)
        {
            var a = 2 * MathF.PI * i / n;
            var p = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            var fwd = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            frames.Add(new PathFrame(p, Vector3.Cross(Vector3.UnitY, fwd), Vector3.UnitY));
        }
        return frames;
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Triangles_face_out_along_their_normals(string kind)
    {
        var m = Make(kind);
        Assert.True(m.TriangleCount > 0);
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Slivers have no usable face direction. The cross product's length is twice the area,
            // so this skips triangles below about 5e-6 square units.
            if (face.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0, $"{kind}: triangle {t / 3} winds inward");
        }
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_shapes_enclose_a_positive_volume(string kind)
    {
        // Divergence theorem: outward winding gives a positive signed volume.
        var m = Make(kind);
        // Sums the signed tetrahedra between the origin and each triangle, a · (b × c) / 6. On a
        // sealed surface the parts outside cancel, so the origin may lie anywhere.
        var volume = 0f;
        for (var t = 0; t < m.Indices.Length; t += 3)
            volume += Vector3.Dot(m.Vertices[m.Indices[t]], Vector3.Cross(m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]])) / 6f;
        Assert.True(volume > 0, $"{kind}: volume {volume}");
    }

    [Fact]
    public void Box_has_its_size_and_unit_normals()
    {
        var m = Primitives.Box(new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(-1, -2, -3), m.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 3), m.Bounds.Max);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(12, m.TriangleCount);
    }

    [Fact]
    public void Plane_faces_up()
    {
        var m = Primitives.Plane(10, 4, 3);
        Assert.Equal(18, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(-5, 0, -2), m.Bounds.Min);
    }

    [Fact]
    public void A_closed_extrusion_has_no_caps_and_follows_the_frames()
    {
        var frames = Circle(5f, 16);
        var open = Primitives.Extrude(Square(0.1f), frames, closedLoop: false);
        var loop = Primitives.Extrude(Square(0.1f), frames, closedLoop: true);
        // Four profile edges × 16 segments × 2 triangles is 128. The open form loses a segment
        // (120) but gains two caps of four triangles, which is also 128, so comparing the two
        // totals with each other would prove nothing.
        Assert.Equal(4 * 16 * 2, loop.TriangleCount);
        Assert.Equal(4 * 15 * 2 + 2 * 4, open.TriangleCount);
        // The right axis is radial, so corners 0.1 either side of radius 5 sit at 4.9 and 5.1,
        // with 0.05 to spare.
        Assert.All(loop.Vertices, v => Assert.InRange(new Vector2(v.X, v.Z).Length(), 4.85f, 5.15f));
    }

    [Fact]
    public void Extrusion_is_the_same_whichever_way_the_profile_winds()
    {
        var frames = Circle(3f, 8);
        Vector2[] ccw = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var cw = ccw.Reverse().ToArray();
        foreach (var m in new[] { Primitives.Extrude(ccw, frames, true), Primitives.Extrude(cw, frames, true) })
            foreach (var (v, n) in m.Vertices.Zip(m.Normals))
            {
                // Normals point away from the tube's centre line.
                var centre = Vector3.Normalize(new Vector3(v.X, 0, v.Z)) * 3f;
                Assert.True(Vector3.Dot(n, v - centre) > 0);
            }
    }

    [Fact]
    public void Merge_places_parts_and_keeps_winding_under_a_mirror()
    {
        var box = Primitives.Box(Vector3.One, Color.Red);
        // The matrices apply left to right: mirror, then move. A negative scale on one axis turns
        // triangles inside out, so Merge must reverse that part's index order or the loop below
        // fails.
        var merged = Primitives.Merge("Two", [(box, Matrix4x4.CreateTranslation(5, 0, 0)), (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0))]);
        Assert.Equal(24, merged.TriangleCount);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(Color.Red, merged.Colors![0]);
        for (var t = 0; t < merged.Indices.Length; t += 3)
        {
            var a = merged.Vertices[merged.Indices[t]];
            var face = Vector3.Cross(merged.Vertices[merged.Indices[t + 1]] - a, merged.Vertices[merged.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(face, merged.Normals[merged.Indices[t]]) > 0);
        }
    }

    [Fact]
    public void Extrusion_needs_a_real_profile_and_path()
    {
        // Two points enclose no area, and a single frame leaves no segment to sweep along.
        Assert.Throws<ArgumentException>(() => Primitives.Extrude([Vector2.Zero, Vector2.One], Circle(1, 4), true));
        Assert.Throws<ArgumentException>(() => Primitives.Extrude(Square(1), Circle(1, 4).Take(1).ToList(), false));
    }
}
