/*
 * Checks that cutting a mesh into cubic cells only reorders its triangles: they stay the same,
 * each chunk keeps to one cell, and its bounds hold its corners. Strewn builds the sample,
 * SplitIntoChunks cuts it, and the tests walk each chunk's run of the index list. The split shares
 * its vertex and colour arrays with the whole mesh. Code that moves vertices must call MarkChanged
 * before it reads chunk bounds again.
 */
using System.Numerics;
using Coaster.Runtime.Rendering;

namespace Coaster.Runtime.Tests.Rendering;

public sealed class MeshChunkTests
{
    /// <summary>Boxes strewn over a few hundred metres, some straddling cell edges, with colours to carry along.</summary>
    private static Mesh Strewn()
    {
        var mb = new MeshBuilder();
        for (var i = 0; i < 60; i++)
        {
            mb.Tint = new Color(i / 60f, 0.5f, 1f - i / 60f);
            // X runs from -200 to about 231 and Z from -100 to 98, so cells on both sides of zero
            // are filled.
            mb.Box(new Vector3(i * 7.3f - 200f, (i % 5) * 11f, (i * 37 % 23) * 9f - 100f), new Vector3(1f + i % 3, 2f, 4f));
        }
        return mb.Build("Strewn");
    }

    private static (Vector3, Vector3, Vector3) Triangle(Mesh m, int first) =>
        (m.Vertices[m.Indices[first]], m.Vertices[m.Indices[first + 1]], m.Vertices[m.Indices[first + 2]]);

    [Theory]
    [InlineData(16f)]
    [InlineData(32f)]
    [InlineData(90f)]
    public void Chunks_hold_every_triangle_once_each_in_one_cell_inside_its_bounds(float cell)
    {
        var whole = Strewn();
        var split = whole.SplitIntoChunks(cell);

        Assert.True(split.Chunks.Count > 1);
        Assert.Same(whole.Vertices, split.Vertices);
        Assert.Same(whole.Colors, split.Colors);
        // The runs tile the index list with no gap or overlap.
        var next = 0;
        foreach (var c in split.Chunks)
        {
            Assert.Equal(next, c.FirstIndex);
            Assert.True(c.IndexCount > 0 && c.IndexCount % 3 == 0);
            next += c.IndexCount;
        }
        Assert.Equal(split.Indices.Length, next);
        // The same triangles, wound the same way, only reordered.
        static string Key(int a, int b, int c) => a < b && a < c ? $"{a},{b},{c}" : b < c ? $"{b},{c},{a}" : $"{c},{a},{b}";
        // Key turns a triangle to start at its smallest index: (5,2,9) and (2,9,5) both give
        // 2,9,5, but the reversed (9,2,5) gives 2,5,9. Sorting the keys then ignores order yet
        // still catches a flipped winding.
        var before = Enumerable.Range(0, whole.TriangleCount).Select(t => Key(whole.Indices[t * 3], whole.Indices[t * 3 + 1], whole.Indices[t * 3 + 2])).Order();
        var after = Enumerable.Range(0, split.TriangleCount).Select(t => Key(split.Indices[t * 3], split.Indices[t * 3 + 1], split.Indices[t * 3 + 2])).Order();
        Assert.Equal(before, after);

        foreach (var c in split.Chunks)
        {
            var cells = new HashSet<(int, int, int)>();
            for (var i = c.FirstIndex; i < c.FirstIndex + c.IndexCount; i += 3)
            {
                var (a, b, d) = Triangle(split, i);
                // Dividing by three times the cell gives the triangle's centre in cell units.
                // Floor is needed below, as a plain cast would put -0.5 and 0.5 in the same cell.
                var centre = (a + b + d) / (3f * cell);
                cells.Add(((int)MathF.Floor(centre.X), (int)MathF.Floor(centre.Y), (int)MathF.Floor(centre.Z)));
                foreach (var p in (Vector3[])[a, b, d])
                {
                    // The test is exact, with no tolerance, because bounds must hold the corners
                    // and not just the centre that chose the cell.
                    Assert.True(Vector3.Min(p, c.Min) == c.Min && Vector3.Max(p, c.Max) == c.Max, $"{p} outside its chunk's bounds");
                }
            }
            Assert.Single(cells);
        }
    }

    [Fact]
    public void A_mesh_within_one_cell_is_kept_whole()
    {
        var box = Primitives.Box(new Vector3(3f, 3f, 3f));
        Assert.Same(box, box.SplitIntoChunks(4f));
        Assert.Single(box.Chunks);
        Assert.Equal(box.Indices.Length, box.Chunks[0].IndexCount);
    }

    [Fact]
    public void Moving_vertices_moves_the_chunk_bounds_with_them()
    {
        var split = Strewn().SplitIntoChunks(32f);
        // Read before the move, to give the old bounds to compare with.
        var first = split.Chunks[0];
        for (var i = 0; i < split.Vertices.Length; i++) split.Vertices[i] += new Vector3(0f, 500f, 0f);
        split.MarkChanged();
        Assert.Equal(first.Min.Y + 500f, split.Chunks[0].Min.Y, 3);
        Assert.Equal(first.Max.Y + 500f, split.Chunks[0].Max.Y, 3);
    }

    [Fact]
    public void A_chunk_size_must_be_positive()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Strewn().SplitIntoChunks(0f));
        // NaN compares false with everything, so a check for "zero or less" alone would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Strewn().SplitIntoChunks(float.NaN));
    }
}
