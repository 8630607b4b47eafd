using System.Numerics;
using Coaster.Runtime.Rendering;

namespace Coaster.Runtime.Tests.Rendering;

public sealed class FarMeshTests
{
    /// <summary>Posts along a few hundred metres, round ones that a coarse builder makes with fewer sides.</summary>
    private static Mesh Posts(bool coarse)
    {
        var mb = new MeshBuilder { Coarse = coarse };
        for (var i = 0; i < 40; i++)
            mb.Frustum(new Vector3(i * 9.1f - 180f, 0f, (i % 7) * 13f), new Vector3(i * 9.1f - 180f, 6f + i % 4, (i % 7) * 13f), 0.8f, 0.5f, 8);
        return mb.Build(coarse ? "PostsFar" : "Posts");
    }

    private static Vector3 CentreOfTriangle(Mesh m, int first) =>
        (m.Vertices[m.Indices[first]] + m.Vertices[m.Indices[first + 1]] + m.Vertices[m.Indices[first + 2]]) / 3f;

    private static bool InCell(Vector3 p, Vector3 cellCentre, float cell) =>
        MathF.Abs(p.X - cellCentre.X) <= cell / 2f + 1e-3f && MathF.Abs(p.Y - cellCentre.Y) <= cell / 2f + 1e-3f && MathF.Abs(p.Z - cellCentre.Z) <= cell / 2f + 1e-3f;

    [Theory]
    [InlineData(16f)]
    [InlineData(32f)]
    public void Each_chunk_is_paired_with_the_far_chunk_of_the_same_cube(float cell)
    {
        var near = Posts(false).SplitIntoChunks(cell);
        var far = Posts(true).SplitIntoChunks(cell);
        Assert.True(far.TriangleCount < near.TriangleCount);

        Assert.Same(near, near.WithFar(far, 60f));
        Assert.Same(far, near.Far);
        Assert.Equal(60f, near.FarFrom);
        var paired = 0;
        for (var i = 0; i < near.Chunks.Count; i++)
        {
            var centre = near.CellCentreOf(i);
            // The cube's centre: every triangle of the chunk has its own centre within it.
            for (var t = near.Chunks[i].FirstIndex; t < near.Chunks[i].FirstIndex + near.Chunks[i].IndexCount; t += 3)
                Assert.True(InCell(CentreOfTriangle(near, t), centre, cell));
            var f = near.FarChunkOf(i);
            if (f < 0) continue;
            paired++;
            Assert.Equal(centre, far.CellCentreOf(f));
            for (var t = far.Chunks[f].FirstIndex; t < far.Chunks[f].FirstIndex + far.Chunks[f].IndexCount; t += 3)
                Assert.True(InCell(CentreOfTriangle(far, t), centre, cell));
        }
        // The posts stand in the same places, so most cubes have both; one where only a sliver of a post crosses
        // the cube's face may lack a far chunk, whose post is then drawn from the neighbouring cube.
        Assert.True(paired >= near.Chunks.Count * 3 / 4, $"{paired} of {near.Chunks.Count} paired");
    }

    [Fact]
    public void A_far_version_cut_otherwise_is_not_taken()
    {
        var near = Posts(false).SplitIntoChunks(32f);
        near.WithFar(Posts(true).SplitIntoChunks(16f), 60f);
        Assert.Null(near.Far);
        Assert.Equal(-1, near.FarChunkOf(0));

        var whole = Posts(false);
        whole.WithFar(Posts(true), 60f);
        Assert.NotNull(whole.Far);
        Assert.Equal(0, whole.FarChunkOf(0));

        Assert.Throws<ArgumentOutOfRangeException>(() => whole.WithFar(Posts(true), -1f));
    }

    [Theory]
    [InlineData(8, 4)]
    [InlineData(6, 3)]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    public void A_coarse_builder_halves_the_sides_of_round_shapes_but_keeps_three(int sides, int coarseSides)
    {
        static int Triangles(bool coarse, int sides)
        {
            var mb = new MeshBuilder { Coarse = coarse };
            mb.Cylinder(Vector3.Zero, 1f, 2f, sides);
            return mb.Build("c").TriangleCount;
        }
        // A cylinder has four triangles a side: two for the wall, one for each cap.
        Assert.Equal(sides * 4, Triangles(false, sides));
        Assert.Equal(coarseSides * 4, Triangles(true, sides));
    }
}
