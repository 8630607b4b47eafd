/*
 * Checks how SmallMeshBatch picks between a mesh and its far version: Choose weighs the distance
 * from camera to centre against the one given to WithFar, and keeps the mesh itself when Takes
 * refuses the far one.
 */
using System.Numerics;
using Coaster.Desktop.Rendering;
using Coaster.Runtime.Rendering;

namespace Coaster.Desktop.Tests;

public sealed class SmallMeshBatchTests
{
    private static Mesh Ball(int segments, bool coarse = false)
    {
        var mb = new MeshBuilder { Coarse = coarse };
        mb.Blob(Vector3.Zero, new Vector3(0.2f), segments, segments / 2);
        return mb.Build(coarse ? "BallFar" : "Ball");
    }

    [Theory]
    [InlineData(false, 20f, 5f, false)] // no far version: always the mesh itself
    [InlineData(false, 20f, 500f, false)]
    [InlineData(true, 20f, 5f, false)] // near
    [InlineData(true, 20f, 19.9f, false)]
    [InlineData(true, 20f, 20.1f, true)] // just past it
    [InlineData(true, 20f, 300f, true)]
    [InlineData(true, 0f, 0.5f, true)] // far from everywhere
    public void The_far_version_is_drawn_past_its_distance(bool hasFar, float farFrom, float distance, bool expectFar)
    {
        var near = Ball(10);
        var far = Ball(10, coarse: true);
        if (hasFar) near.WithFar(far, farFrom);
        var camera = new Vector3(3f, 4f, -7f);
        // The distance runs along a slant, so all three axes count.
        var centre = camera + Vector3.Normalize(new Vector3(1f, -2f, 2f)) * distance;
        // Both balls have the same shape, so only the reference tells them apart. The cases at
        // 19.9 and 20.1 hold the switch close to 20.
        Assert.Same(expectFar ? far : near, SmallMeshBatch.Choose(near, centre, camera));
    }

    [Fact]
    public void A_far_version_too_big_for_the_batch_is_not_taken()
    {
        var near = Ball(20);
        var far = Ball(60);
        Assert.True(SmallMeshBatch.Takes(near));
        Assert.False(SmallMeshBatch.Takes(far));
        near.WithFar(far, 10f);
        // The centre is 100 away and the far version starts at 10, so distance alone would pick
        // it; its size rules it out.
        Assert.Same(near, SmallMeshBatch.Choose(near, new Vector3(0f, 0f, 100f), Vector3.Zero));
    }
}
