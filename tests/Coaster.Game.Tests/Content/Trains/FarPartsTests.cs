using System.Numerics;
using Coaster.Game.Content.Figures;
using Coaster.Game.Content.Shapes;
using Coaster.Game.Content.Trains;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Content.Trains;

/// <summary>The riders' and cars' coarse versions: small enough for the window's batch, cheaper, and no change to see.</summary>
[Collection("GameStatics")]
public sealed class FarPartsTests
{
    // The window batches meshes of up to this many triangles kept in one chunk; a far version must go the same way.
    private const int BatchTriangles = 512;

    public FarPartsTests() => ClassWideFields.ResetAll();

    public static TheoryData<int> TrainIndices() => new(Enumerable.Range(0, TrainBuilder.Trains.Count));

    // Skin (4), trousers (2) and build (3) repeat every twelve variants.
    public static TheoryData<int> FigureVariants() => new(Enumerable.Range(0, 12));

    [Theory]
    [MemberData(nameof(TrainIndices))]
    public void Every_part_of_every_train_has_a_cheaper_far_version_that_looks_the_same_from_there(int index)
    {
        var world = new World();
        var root = world.Instantiate(TrainBuilder.Prefab(TrainBuilder.Trains[index], index), null);
        AssertFarParts(root, expected: TrainBuilder.Trains[index].Cars * (3 + 8));
    }

    [Theory]
    [MemberData(nameof(FigureVariants))]
    public void Every_part_of_every_figure_has_a_cheaper_far_version_that_looks_the_same_from_there(int variant)
    {
        var world = new World();
        var root = world.Instantiate(FigureBuilder.Template(FigureBuilder.ShirtTextures(), variant), null);
        AssertFarParts(root, expected: 6);
    }

    private static void AssertFarParts(GameObject root, int expected)
    {
        var parts = root.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(expected, parts.Count);
        foreach (var r in parts)
        {
            var near = r.Mesh!;
            var far = near.Far;
            Assert.True(far != null, $"{r.GameObject.Name} has no far version");
            Assert.Single(far.Chunks);
            Assert.InRange(far.TriangleCount, 1, Math.Min(BatchTriangles, near.TriangleCount - 1));
            // From where it comes in, the far version's outline is within about a pixel of the near one's.
            var pixels = OutlineShift(near, far) / (near.FarFrom * ChunkSizes.PixelAtOneMetre);
            Assert.True(pixels <= 1f, $"{r.GameObject.Name}: the outline moves {pixels:0.00} px at {near.FarFrom} m");
        }
    }

    /// <summary>
    /// How far (metres) the outline of one mesh lies from the other's, seen from any side: the largest difference of
    /// how far each reaches along a spread of directions.
    /// </summary>
    private static float OutlineShift(Mesh a, Mesh b)
    {
        var worst = 0f;
        const int directions = 400;
        for (var k = 0; k < directions; k++)
        {
            // Spread evenly over the sphere (a golden-angle spiral).
            var y = 1f - 2f * (k + 0.5f) / directions;
            var ring = MathF.Sqrt(1f - y * y);
            var turn = k * 2.3999632f;
            var d = new Vector3(ring * MathF.Cos(turn), y, ring * MathF.Sin(turn));
            worst = MathF.Max(worst, MathF.Abs(Reach(a, d) - Reach(b, d)));
        }
        return worst;
    }

    private static float Reach(Mesh mesh, Vector3 direction)
    {
        var most = float.MinValue;
        foreach (var v in mesh.Vertices) most = MathF.Max(most, Vector3.Dot(v, direction));
        return most;
    }
}
