using System.Numerics;
using Coaster.Desktop.Rendering;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;
using Coaster.Runtime.Rendering;

namespace Coaster.Desktop.Tests;

public sealed class FrustumTests
{
    // A camera at the origin looking along +Z, 60 degrees, 16:9, 0.3 to 500 m.
    private static Frustum Ahead()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var f = new Frustum();
        f.Set(view * ViewMath.Perspective(60f, 16f / 9f, 0.3f, 500f));
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, 0f, true)] // straight ahead
    [InlineData(0f, 0f, -50f, 1f, 0f, false)] // behind
    [InlineData(0f, 0f, 600f, 1f, 0f, false)] // past the far plane
    [InlineData(200f, 0f, 50f, 1f, 0f, false)] // far off to the right
    [InlineData(0f, 0f, -1.5f, 1f, 0f, false)] // just behind: out without a margin...
    [InlineData(0f, 0f, -1.5f, 1f, 2f, true)] // ...in with one
    [InlineData(0f, 0f, -20f, 30f, 0f, true)] // big enough to reach round the camera
    public void A_box_is_kept_when_it_reaches_into_the_view(float x, float y, float z, float half, float margin, bool kept)
    {
        var c = new Vector3(x, y, z);
        Assert.Equal(kept, Ahead().Touches(c - new Vector3(half), c + new Vector3(half), Matrix4x4.Identity, margin, out _));
    }

    [Fact]
    public void A_model_matrix_carries_the_box_before_the_test()
    {
        var box = (Min: new Vector3(-1f), Max: new Vector3(1f));
        // Moved behind the camera, then turned half round about the origin: ahead again.
        var model = Matrix4x4.CreateTranslation(0f, 0f, -50f) * Matrix4x4.CreateRotationY(MathF.PI);
        Assert.False(Ahead().Touches(box.Min, box.Max, Matrix4x4.CreateTranslation(0f, 0f, -50f), 0f, out _));
        Assert.True(Ahead().Touches(box.Min, box.Max, model, 0f, out var centre));
        Assert.Equal(50f, centre.Z, 3);
    }
}

/// <summary>
/// Culling may only skip what is not seen: along real rides, every chunk holding a triangle in view is drawn,
/// and the culling still leaves most of the level undrawn.
/// </summary>
public sealed class LevelCullingTests
{
    public static TheoryData<int, int> Levels()
    {
        // The first and last level of each world, from the catalogue.
        var data = new TheoryData<int, int>();
        foreach (var world in (int[])[1, 2]) { data.Add(world, 1); data.Add(world, LevelCatalog.LevelsPerWorld); }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_chunk_with_a_triangle_in_view_is_drawn(int world, int level)
    {
        using var rig = LevelRig.Headless(world, level);
        var culledSome = false;
        for (var pose = 0; pose < 8; pose++)
        {
            rig.Host.RunSeconds(pose == 0 ? 9f : 3f);
            var camera = Camera.FindActive(rig.World)!;
            var viewProj = ViewMath.View(camera) * ViewMath.Projection(camera, 16f / 9f);
            var frustum = new Frustum();
            frustum.Set(viewProj);
            int total = 0, kept = 0;
            foreach (var r in rig.World.FindObjectsOfType<MeshRenderer>())
            {
                if (!r.Enabled || r.Mesh == null || !r.GameObject.ActiveInHierarchy) continue;
                var model = r.Transform.LocalToWorld;
                var mvp = model * viewProj;
                var whole = frustum.Touches(r.Mesh.Bounds.Min, r.Mesh.Bounds.Max, model, 0f, out _);
                foreach (var c in r.Mesh.Chunks)
                {
                    var drawn = whole && frustum.Touches(c.Min, c.Max, model, 0f, out _);
                    total += c.IndexCount / 3;
                    if (drawn) kept += c.IndexCount / 3;
                    if (drawn) continue;
                    for (var i = c.FirstIndex; i < c.FirstIndex + c.IndexCount; i += 3)
                    {
                        var code = ViewCount.Outcode(Vector4.Transform(new Vector4(r.Mesh.Vertices[r.Mesh.Indices[i]], 1f), mvp))
                            & ViewCount.Outcode(Vector4.Transform(new Vector4(r.Mesh.Vertices[r.Mesh.Indices[i + 1]], 1f), mvp))
                            & ViewCount.Outcode(Vector4.Transform(new Vector4(r.Mesh.Vertices[r.Mesh.Indices[i + 2]], 1f), mvp));
                        Assert.True(code != 0, $"{r.GameObject.Name}: a triangle in view was culled at pose {pose}");
                    }
                }
            }
            culledSome |= kept < total * 0.75;
        }
        Assert.True(culledSome, "culling kept three quarters of the level or more at every pose");
    }
}
