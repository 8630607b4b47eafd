/*
 * Checks that a camera's screen-to-ray and world-to-screen conversions undo each other, and that
 * the active camera is found by its tag. Both tests build a fresh world and pose the camera
 * through its Transform before asking for a ray.
 */
using System.Numerics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(640, 360)]
    [InlineData(100, 650)]
    [InlineData(1200, 40)]
    public void A_screen_point_ray_passes_through_the_world_point_seen_there(float x, float y)
    {
        var world = TestWorld.Create();
        var cam = new GameObject(world, "Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 5, -10);
        cam.Transform.EulerAngles = new Vector3(15, 20, 0);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var p = ray.GetPoint(25f);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // The perspective divide can give a point behind the camera the same X and Y, so the sign
        // of Z shows that the ray runs forwards.
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void The_centre_ray_runs_along_the_camera_forward_and_the_tagged_camera_is_active()
    {
        var world = TestWorld.Create();
        var other = new GameObject(world, "Other").AddComponent<Camera>();
        // The untagged camera is made first and given a depth of 5, yet the tagged one must still
        // win.
        other.Depth = 5;
        var main = new GameObject(world, "Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        main.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.Same(main, Camera.FindActive(world));
        var ray = main.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitX, ray.Direction) < 1e-4f);
    }
}
