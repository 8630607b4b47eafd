/*
 * Fixes the conventions of Transform and MathUtil: axis directions, Euler order, parenting and
 * world poses derived from ancestors. Positions are compared through Near, because rotation
 * arithmetic leaves small float errors. Expected vectors are worked out by hand from 90-degree
 * turns, so a changed sign or order shows up as a different axis.
 */
using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Axes_follow_the_left_handed_y_up_convention()
    {
        var world = TestWorld.Create();
        var t = new GameObject(world).Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);
        t.EulerAngles = new Vector3(0, 90, 0); // turning right: forward becomes +X
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(-90, 0, 0); // pitching up: forward becomes +Y
        Near(Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, -30, 200)]
    [InlineData(0, 0, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares rotations, not the angles themselves, since different triples can describe the
        // same rotation: a z of 200 may come back as -160.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // The order is visible here. With Y applied first, forward would turn to +X and the X turn
        // would leave it there, instead of ending at -Y.
        var q = MathUtil.Euler(90, 90, 0);
        // Z first (none), X: forward pitches down to -Y... then Y: which leaves -Y as is.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // Right (+X) is untouched by X, then Y turns it to -Z.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Parenting_with_and_without_keeping_the_world_pose()
    {
        var world = TestWorld.Create();
        var parent = new GameObject(world, "P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject(world, "K").Transform;
        kept.Position = new Vector3(1, 2, 3);
        // The parent is moved, turned and scaled by 2, so keeping the world pose means all three
        // must be undone in the local values.
        kept.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Position);

        var moved = new GameObject(world, "M").Transform;
        moved.LocalPosition = new Vector3(0, 0, 1);
        moved.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(12, 0, 0), moved.Position); // 1 forward, scaled 2, turned to +X

        // Detaching without the flag keeps the world pose as well, and takes K out of the parent's
        // children.
        kept.SetParent(null);
        Near(new Vector3(1, 2, 3), kept.Position);
        Assert.Equal(new[] { "M" }, parent.Children.Select(c => c.Name));
        // M is already a child of P, so this would make a cycle, and walking up the ancestors
        // would never end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(moved));
    }

    [Fact]
    public void World_pose_follows_a_moved_ancestor()
    {
        var world = TestWorld.Create();
        var a = new GameObject(world, "A").Transform;
        var b = new GameObject(world, "B", a).Transform;
        var c = new GameObject(world, "C", b).Transform;
        c.LocalPosition = new Vector3(0, 0, 5);
        // Reading the position first lets a cached world pose form. Moving the grandparent must
        // then invalidate it two levels down, or the next check would still see (0, 0, 5).
        _ = c.Position; // cache
        a.Position = new Vector3(0, 3, 0);
        Near(new Vector3(0, 3, 5), c.Position);
        Assert.Same(c, a.Find("B/C"));
        Assert.Same(c, a.FindDeep("C"));
    }
}
