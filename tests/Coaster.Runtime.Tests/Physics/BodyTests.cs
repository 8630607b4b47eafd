/*
 * Checks how a single Rigidbody moves under drag, gravity, forces, kinematic switching, explosions
 * and deactivation, mostly against values worked out by hand. The Phys helper builds the world,
 * boxes and bodies and advances the simulation by fixed steps of Phys.Dt, 0.02 s, so 50 steps make
 * one second. Velocities are set directly or through AddForce, and the tests then compare the
 * state after a known number of steps. Many bodies have gravity off so that only the effect under
 * test can move them.
 */
using System.Numerics;
using Coaster.Runtime.Physics;

namespace Coaster.Runtime.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Drag_slows_a_free_body_by_one_over_one_plus_drag_dt_each_step(float drag)
    {
        var w = Phys.NewWorld();
        var rb = Phys.Body(Phys.Box(w, "B", new Vector3(0, 10, 0), Vector3.One), gravity: false);
        rb.Drag = drag;
        rb.Velocity = new Vector3(10, 0, 0);
        // The expected speed is reduced alongside the body, step by step. With drag 2 the divisor
        // is 1 + 2 * 0.02 = 1.04, so 10 becomes about 9.615 after one step.
        var expected = 10f;
        for (var i = 0; i < 50; i++)
        {
            Phys.Steps(w, 1);
            expected /= 1f + drag * Phys.Dt;
            Assert.Equal(expected, rb.Velocity.X, 4);
        }
        Assert.Equal(0f, rb.Velocity.Y, 6);
    }

    [Fact]
    public void Without_drag_a_free_body_keeps_its_speed_so_jitter_damping_is_off()
    {
        var w = Phys.NewWorld();
        var rb = Phys.Body(Phys.Box(w, "B", new Vector3(0, 10, 0), Vector3.One), gravity: false);
        // Angular drag is set to zero explicitly, since the spin is expected to last unchanged
        // too.
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(3, 0, 0);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        Phys.Steps(w, 100);
        Assert.Equal(3f, rb.Velocity.X, 5);
        Assert.Equal(2f, rb.AngularVelocity.Y, 4);
        // 100 steps of 0.02 s at speed 3 cover 6 units.
        Assert.Equal(6f, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void Gravity_accelerates_a_falling_body_at_g()
    {
        var w = Phys.NewWorld();
        var rb = Phys.Body(Phys.Box(w, "B", new Vector3(0, 100, 0), Vector3.One));
        // One second of falling. The position sum gives a drop of about 5.003, not the exact
        // 4.905, because each step moves with the velocity it has just updated.
        Phys.Steps(w, 50);
        Assert.Equal(-9.81f, rb.Velocity.Y, 3);
        // Semi-implicit Euler: y = y0 - g dt^2 n(n+1)/2.
        Assert.Equal(100f - 9.81f * 0.02f * 0.02f * 50 * 51 / 2f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Impulse_changes_velocity_at_once_and_force_over_the_coming_step()
    {
        var w = Phys.NewWorld();
        var a = Phys.Body(Phys.Box(w, "A", new Vector3(0, 10, 0), Vector3.One), mass: 2f, gravity: false);
        var b = Phys.Body(Phys.Box(w, "B", new Vector3(5, 10, 0), Vector3.One), mass: 2f, gravity: false);
        Phys.Steps(w, 1);

        a.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // Impulse divides by mass and acts before any step: 4 / 2 = 2.
        Assert.Equal(2f, a.Velocity.X, 6);

        b.AddForce(new Vector3(4, 0, 0), ForceMode.Force);
        Assert.Equal(0f, b.Velocity.X, 6);
        Phys.Steps(w, 1);
        // The force waited for the step and then gave 4 / 2 * 0.02 = 0.04.
        Assert.Equal(4f / 2f * Phys.Dt, b.Velocity.X, 6);
        Phys.Steps(w, 1);
        Assert.Equal(4f / 2f * Phys.Dt, b.Velocity.X, 6); // a force lasts one step only

        b.AddForce(new Vector3(0, 0, 3), ForceMode.Acceleration);
        b.AddForce(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        // VelocityChange ignores the mass of 2 and acts at once, whereas the acceleration added
        // beside it waits for the step.
        Assert.Equal(1f, b.Velocity.Y, 6);
        Phys.Steps(w, 1);
        Assert.Equal(3f * Phys.Dt, b.Velocity.Z, 6);
    }

    [Fact]
    public void Kinematic_body_ignores_forces_and_gravity_and_follows_its_transform()
    {
        var w = Phys.NewWorld();
        var rb = Phys.Body(Phys.Box(w, "K", new Vector3(0, 5, 0), Vector3.One), kinematic: true);
        Phys.Steps(w, 1);
        rb.AddForce(new Vector3(100, 0, 0));
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, 50, 0), ForceMode.Impulse);
        Phys.Steps(w, 20);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // A kinematic body is moved by writing its transform, and the body's own position must
        // agree after a step.
        rb.Transform.Position = new Vector3(3, 5, 0);
        Phys.Steps(w, 1);
        Assert.Equal(new Vector3(3, 5, 0), rb.Position);

        rb.IsKinematic = false;
        Phys.Steps(w, 10);
        Assert.True(rb.Transform.Position.Y < 5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_resting_on_a_collider_is_held_by_it_from_the_first_step_it_turns_dynamic(bool staticGround)
    {
        var w = Phys.NewWorld();
        var ground = Phys.Box(w, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Covers both kinds of support: a bare collider, and a collider carried by a kinematic
        // body.
        if (!staticGround) Phys.Body(ground, kinematic: true);
        // Sunk a little into the ground, so the contact is there at once.
        var rb = Phys.Body(Phys.Box(w, "B", new Vector3(0, 0.49f, 0), Vector3.One), kinematic: true);
        // Lets the pair settle while neither can move, so the contact is already old when the body
        // turns dynamic.
        Phys.Steps(w, 30);

        rb.IsKinematic = false;
        Phys.Steps(w, 1);
        // Unheld, one step of gravity would leave it falling at g dt.
        Assert.True(rb.Velocity.Y > -0.5f * 9.81f * Phys.Dt, $"vy {rb.Velocity.Y}");
        // A further second shows that the box stays up, with its centre half its height above the
        // ground's top at 0.
        Phys.Steps(w, 50);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void Explosion_force_pushes_away_from_a_point_lowered_by_the_upwards_modifier_and_fades_with_distance()
    {
        var w = Phys.NewWorld();
        var near = Phys.Body(Phys.Box(w, "Near", new Vector3(0, 10, 0), Vector3.One), mass: 3f, gravity: false);
        var far = Phys.Body(Phys.Box(w, "Far", new Vector3(30, 10, 0), Vector3.One), gravity: false);
        Phys.Steps(w, 1);
        // Centred on the body itself: the push comes from below.
        near.AddExplosionForce(3f * 150f, new Vector3(0, 10, 0), 200f, 5f);
        // This body is 30 units from the centre and the radius is 20, so it must get no push at
        // all.
        far.AddExplosionForce(100f, new Vector3(0, 10, 0), 20f);
        Phys.Steps(w, 1);
        // The force 450 over mass 3 gives 150. The distance for the fading is taken from the given
        // centre, here 0, so nothing is lost, and one step yields 150 * 0.02 = 3 upwards. The
        // modifier only lowers the point that sets the direction.
        Assert.Equal(150f * (1f - 0f / 200f) * Phys.Dt, near.Velocity.Y, 4);
        Assert.Equal(0f, near.Velocity.X, 5);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void A_box_comes_to_rest_on_the_ground_and_sleeps()
    {
        var w = Phys.NewWorld();
        Phys.Ground(w);
        var rb = Phys.Body(Phys.Box(w, "B", new Vector3(0, 3, 0), Vector3.One));
        Phys.Steps(w, 300);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        // Being still is not enough: after six seconds the body must also have been put to sleep.
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_body_falling_forever_is_caught_by_the_floor()
    {
        var w = Phys.NewWorld();
        w.Physics.FloorHeight = -50f;
        var rb = Phys.Body(Phys.Box(w, "B", new Vector3(0, 0, 0), Vector3.One));
        rb.AngularVelocity = new Vector3(3, 1, 2);
        // 40 seconds of free fall would reach nearly 7850 units down, so the exact -50 can only
        // come from the floor.
        Phys.Steps(w, 2000);
        Assert.Equal(-50f, rb.Transform.Position.Y, 3);
        Assert.True(float.IsFinite(rb.Transform.Position.X));
    }

    [Fact]
    public void A_switched_off_body_stops_and_comes_back_with_its_velocity()
    {
        var w = Phys.NewWorld();
        var go = Phys.Box(w, "B", new Vector3(0, 10, 0), Vector3.One);
        var rb = Phys.Body(go, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        Phys.Steps(w, 10);
        var x = go.Transform.Position.X;
        go.SetActive(false);
        Phys.Steps(w, 10);
        // Compared without tolerance: an inactive body must not move at all.
        Assert.Equal(x, go.Transform.Position.X);
        go.SetActive(true);
        Phys.Steps(w, 10);
        // Ten steps at the kept speed of 1 add 0.2. The steps spent switched off add nothing.
        Assert.Equal(x + 0.2f, go.Transform.Position.X, 4);
    }
}
