/*
 * Checks how joints tie two bodies together and what happens when either side goes away. Pair
 * builds the usual scene: a kinematic body that stays put and a dynamic one that owns the joint.
 * The tests then run fixed steps and read positions or IsConnected. Changes such as destroying,
 * switching off or disabling are followed by at least one step before the result is read. A body
 * that has lost its joint is recognised by its fall.
 */
using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// The joint sits on B and points to A, so B is the owner and A the connected side. The anchor
    /// is an offset from B: (-2, 0, 0) with B at (2, 10, 0) gives (0, 10, 0), the centre of A. A is
    /// kinematic so that gravity moves B only.
    /// </summary>
    private static (World w, GameObject a, GameObject b) Pair<T>(Vector3 anchor) where T : Joint, new()
    {
        var w = Phys.NewWorld();
        var a = Phys.Box(w, "A", new Vector3(0, 10, 0), Vector3.One);
        var ra = Phys.Body(a, kinematic: true);
        var b = Phys.Box(w, "B", new Vector3(2, 10, 0), Vector3.One);
        Phys.Body(b);
        var j = b.AddComponent<T>();
        j.ConnectedBody = ra;
        j.Anchor = anchor;
        return (w, a, b);
    }

    [Fact]
    public void A_ball_joint_holds_a_body_hanging_from_another_at_the_anchor_distance()
    {
        var (w, _, b) = Pair<BallJoint>(new Vector3(-2, 0, 0));
        // 200 steps are 4 s. An unattached body would be some 78 m down by then, so the distance
        // check cannot pass by chance.
        Phys.Steps(w, 200);
        Assert.True(b.GetComponent<BallJoint>()!.IsConnected);
        // Swings under the anchor at (0, 10, 0), never falls away.
        Assert.Equal(2f, Vector3.Distance(b.Transform.Position, new Vector3(0, 10, 0)), 1);
    }

    [Fact]
    public void A_hinge_keeps_the_body_turning_about_its_axis_only()
    {
        var (w, _, b) = Pair<HingeJoint>(new Vector3(-2, 0, 0));
        // The axis is set before the first step. Turning about Z keeps the swing in the XY plane,
        // which is why Z must stay 0 below.
        b.GetComponent<HingeJoint>()!.Axis = Vector3.UnitZ;
        Phys.Steps(w, 100);
        Assert.Equal(0f, b.Transform.Position.Z, 2);
        Assert.Equal(2f, Vector3.Distance(b.Transform.Position, new Vector3(0, 10, 0)), 1);
    }

    [Fact]
    public void A_fixed_joint_keeps_the_relative_pose()
    {
        // This anchor falls at x = 1, halfway between the two bodies. Unlike the ball joint, B may
        // not swing down, so both X and Y must hold.
        var (w, _, b) = Pair<FixedJoint>(new Vector3(-1, 0, 0));
        Phys.Steps(w, 100);
        Assert.Equal(new Vector3(2, 10, 0).X, b.Transform.Position.X, 1);
        Assert.Equal(10f, b.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The two loss theories share this list: one takes the connected side and the joint itself,
    /// the other takes the owner.
    /// </summary>
    public enum Loss { DestroyOwner, DestroyConnected, SwitchOffOwner, SwitchOffConnected, DisableJoint }

    [Theory]
    [InlineData(Loss.DestroyConnected)]
    [InlineData(Loss.SwitchOffConnected)]
    [InlineData(Loss.DisableJoint)]
    public void Losing_either_side_removes_the_joint_and_the_body_falls(Loss loss)
    {
        var (w, a, b) = Pair<BallJoint>(new Vector3(-2, 0, 0));
        var joint = b.GetComponent<BallJoint>()!;
        Phys.Steps(w, 10);
        Assert.True(joint.IsConnected);
        switch (loss)
        {
            case Loss.DestroyConnected: a.Destroy(); break;
            case Loss.SwitchOffConnected: a.SetActive(false); break;
            case Loss.DisableJoint: joint.Enabled = false; break;
        }
        // 2 s of free fall is about 19.6 m, enough to carry B from a height of 10 to well below
        // zero.
        Phys.Steps(w, 100);
        Assert.False(joint.IsConnected);
        Assert.True(b.Transform.Position.Y < 0f);
    }

    [Theory]
    [InlineData(Loss.DestroyOwner)]
    [InlineData(Loss.SwitchOffOwner)]
    public void Losing_the_jointed_object_frees_the_other_body(Loss loss)
    {
        var w = Phys.NewWorld();
        var car = Phys.Box(w, "Car", new Vector3(0, 10, 0), Vector3.One);
        var carBody = Phys.Body(car);
        var link = Phys.Box(w, "Joint1", new Vector3(1.5f, 10, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The roles are reversed from Pair: the joint's owner is the kinematic one and the
        // connected car is dynamic, so losing the owner must let the car fall.
        Phys.Body(link, kinematic: true);
        var j = link.AddComponent<FixedJoint>();
        j.ConnectedBody = carBody;
        Phys.Steps(w, 20);
        // Without the joint the car would have dropped about 0.8 m in these 20 steps.
        Assert.Equal(10f, car.Transform.Position.Y, 1);
        if (loss == Loss.DestroyOwner) link.Destroy(); else link.SetActive(false);
        Phys.Steps(w, 100);
        Assert.True(car.Transform.Position.Y < 0f);
    }

    [Fact]
    public void A_joint_switched_off_and_on_again_holds_again_but_one_whose_partner_was_destroyed_does_not()
    {
        var (w, a, b) = Pair<BallJoint>(new Vector3(-2, 0, 0));
        var joint = b.GetComponent<BallJoint>()!;
        Phys.Steps(w, 5);
        b.SetActive(false);
        Phys.Steps(w, 1);
        Assert.False(joint.IsConnected);
        b.SetActive(true);
        Phys.Steps(w, 1);
        Assert.True(joint.IsConnected);

        a.Destroy();
        Phys.Steps(w, 1);
        // B is toggled as before, but ConnectedBody's object is now destroyed, so coming back on
        // must not reconnect.
        b.SetActive(false);
        b.SetActive(true);
        Phys.Steps(w, 1);
        Assert.False(joint.IsConnected);
    }

    [Fact]
    public void Jointed_bodies_do_not_collide_with_each_other()
    {
        var w = Phys.NewWorld();
        var a = Phys.Box(w, "A", new Vector3(0, 10, 0), Vector3.One);
        var ra = Phys.Body(a, kinematic: true);
        // The unit boxes are centred 0.5 apart and so overlap by half from the start; without the
        // joint's exemption a hit would be logged.
        var b = Phys.Box(w, "B", new Vector3(0.5f, 10, 0), Vector3.One);
        Phys.Body(b);
        b.AddComponent<BallJoint>().ConnectedBody = ra;
        var log = b.AddComponent<NoticeLog>();
        Phys.Steps(w, 50);
        Assert.Empty(log.Lines);
    }
}
