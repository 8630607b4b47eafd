/*
 * Checks which notices colliders send and what ray casts see. Most tests place boxes so that they
 * overlap, touch or will meet, attach a NoticeLog, run fixed steps and compare the whole log, so a
 * missing, repeated or misordered notice fails. Bodies are moved by velocity and gravity, or by
 * Slider when they are kinematic. The ray tests ask the physics world directly and check how
 * masks, triggers and changes between steps affect the answer.
 */
using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Physics;

/// <summary>Moves its object along +X at a fixed speed each physics step (a kinematic carrier).</summary>
internal sealed class Slider : Behaviour
{
    public float Speed;
    /// <summary>
    /// The position is set directly, so the carrier passes through obstacles; at speed 5 it moves
    /// 0.1 m per step of 0.02 s.
    /// </summary>
    protected internal override void FixedUpdate() => Transform.Position += new Vector3(Speed * World.Clock.DeltaTime, 0, 0);
}

public class TriggerAndCollisionTests
{
    [Theory]
    [InlineData(5f, true)]
    [InlineData(40f, true)]
    [InlineData(5f, false)]
    [InlineData(40f, false)]
    public void A_body_passing_a_trigger_enters_and_leaves_exactly_once(float speed, bool kinematic)
    {
        var w = Phys.NewWorld();
        // At 40 m/s the car moves 0.8 m per step, further than this gate is thick.
        var trigger = Phys.Box(w, "Gate", new Vector3(10, 0, 0), new Vector3(0.5f, 4, 4), trigger: true, tag: "Savepoint");
        var triggerLog = trigger.AddComponent<NoticeLog>();
        var car = Phys.Box(w, "Car", Vector3.Zero, new Vector3(2, 1, 1));
        var rb = Phys.Body(car, gravity: false, kinematic: kinematic);
        // A kinematic body is moved by script and a dynamic one by its velocity; both kinds must
        // report alike.
        if (kinematic) car.AddComponent<Slider>().Speed = speed;
        else rb.Velocity = new Vector3(speed, 0, 0);
        var carLog = car.AddComponent<NoticeLog>();

        // Enough steps for about 25 m: 250 at 5 m/s, and 31.25 cut to 31 at 40 m/s, which still
        // gives 24.8 m and passes the check for 20.
        Phys.Steps(w, (int)(25f / speed / Phys.Dt));

        // Both sides are told, and each hears the name of the other.
        Assert.Equal(["enter:Gate", "exit:Gate"], carLog.Lines);
        Assert.Equal(["enter:Car", "exit:Car"], triggerLog.Lines);
        Assert.True(car.Transform.Position.X > 20f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_switched_off_reports_the_leave_and_stays_quiet(bool wholeObject)
    {
        var w = Phys.NewWorld();
        var trigger = Phys.Box(w, "Coin", Vector3.Zero, new Vector3(3, 3, 3), trigger: true, tag: "Coins");
        var car = Phys.Box(w, "Car", Vector3.Zero, Vector3.One);
        Phys.Body(car, gravity: false, kinematic: true);
        var log = car.AddComponent<NoticeLog>();
        Phys.Steps(w, 3);
        // Three steps of overlap give a single enter; staying inside does not repeat it.
        Assert.Equal(["enter:Coin"], log.Lines);

        if (wholeObject) trigger.SetActive(false);
        else trigger.GetComponent<BoxCollider>()!.Enabled = false;
        // The car has not moved, so the leave comes from the switching off alone. The extra steps
        // show that it is reported once.
        Phys.Steps(w, 5);
        Assert.Equal(["enter:Coin", "exit:Coin"], log.Lines);

        if (wholeObject) trigger.SetActive(true);
        else trigger.GetComponent<BoxCollider>()!.Enabled = true;
        Phys.Steps(w, 2);
        // Coming back on around the car counts as a new entry.
        Assert.Equal(["enter:Coin", "exit:Coin", "enter:Coin"], log.Lines);
    }

    [Fact]
    public void A_destroyed_trigger_reports_the_leave()
    {
        var w = Phys.NewWorld();
        var trigger = Phys.Box(w, "Coin", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var car = Phys.Box(w, "Car", Vector3.Zero, Vector3.One);
        Phys.Body(car, gravity: false, kinematic: true);
        var log = car.AddComponent<NoticeLog>();
        Phys.Steps(w, 2);
        trigger.Destroy();
        Phys.Steps(w, 2);
        // The log sits on the car because the trigger is gone; the notice must still carry its
        // name.
        Assert.Equal(["enter:Coin", "exit:Coin"], log.Lines);
    }

    [Fact]
    public void Static_colliders_never_notify_each_other()
    {
        var w = Phys.NewWorld();
        // Zone and wall overlap completely, but neither has a Rigidbody, and without one no notice
        // is sent.
        Phys.Box(w, "Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var wall = Phys.Box(w, "Wall", Vector3.Zero, Vector3.One);
        var log = wall.AddComponent<NoticeLog>();
        Phys.Steps(w, 5);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Colliders_on_layers_with_collisions_off_do_not_notify_or_collide()
    {
        var w = Phys.NewWorld();
        w.Physics.IgnoreLayerCollision(8, 14);
        // Asked with the layers swapped, to show that the setting holds for the pair in either
        // order.
        Assert.True(w.Physics.GetIgnoreLayerCollision(14, 8));
        // The zone surrounds the car from the start and the floor lies in its way down, so one run
        // covers both triggers and solid contacts.
        Phys.Box(w, "Zone", Vector3.Zero, new Vector3(3, 3, 3), layer: 14, trigger: true);
        Phys.Box(w, "Floor", new Vector3(0, -5, 0), new Vector3(10, 1, 10), layer: 14);
        var car = Phys.Box(w, "Car", Vector3.Zero, Vector3.One, layer: 8);
        Phys.Body(car);
        var log = car.AddComponent<NoticeLog>();
        Phys.Steps(w, 100);
        Assert.Empty(log.Lines);
        // The floor spans -5.5 to -4.5, so a centre below -6 puts the whole car beneath it.
        Assert.True(car.Transform.Position.Y < -6f, "fell through the floor of an ignored layer");
    }

    [Fact]
    public void Switching_layer_collisions_off_lets_a_resting_body_fall_through()
    {
        var w = Phys.NewWorld();
        Phys.Ground(w, layer: 14);
        var passenger = Phys.Box(w, "Passenger", new Vector3(0, 0.5f, 0), Vector3.One, layer: 8);
        Phys.Body(passenger);
        // The passenger first rests on the ground for a second. The setting must therefore also
        // end a contact that already exists, not just prevent new ones.
        Phys.Steps(w, 50);
        Assert.Equal(0.5f, passenger.Transform.Position.Y, 1);
        w.Physics.IgnoreLayerCollision(8, 14);
        Phys.Steps(w, 50);
        Assert.True(passenger.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Collision_enter_reports_the_other_collider_and_contact_points_to_collider_and_body_objects()
    {
        var w = Phys.NewWorld();
        var scenery = new GameObject(w, "Scenery");
        var ground = Phys.Ground(w, layer: 9);
        ground.Tag = "Track";
        ground.Transform.SetParent(scenery.Transform);
        var groundLog = ground.AddComponent<NoticeLog>();

        // The body sits on this object and its only collider on the child Shell, so the test can
        // tell notices to the body's object from notices to the collider's.
        var car = new GameObject(w, "Base1") { Layer = 8 };
        car.Transform.Position = new Vector3(0, 2, 0);
        var rb = Phys.Body(car);
        var shell = Phys.Box(w, "Shell", new Vector3(0, 2, 0), Vector3.One, layer: 8, parent: car.Transform);
        var bodyLog = car.AddComponent<NoticeLog>();
        var shellLog = shell.AddComponent<NoticeLog>();

        // The underside of the shell starts 1.5 m up, lands after about 0.55 s at roughly 5.4 m/s,
        // and has time left to settle without a second hit.
        Phys.Steps(w, 100);

        Assert.Equal(["hit:Ground"], bodyLog.Lines);
        Assert.Equal(["hit:Ground"], shellLog.Lines);
        // The ground is told of the collider that touched it, Shell, and not of the object that
        // carries the body.
        Assert.Equal(["hit:Shell"], groundLog.Lines);
        var c = bodyLog.Collisions[0];
        Assert.Equal("Track", c.GameObject.Tag);
        Assert.Equal(9, c.GameObject.Layer);
        Assert.Equal("Scenery", c.Transform.Parent!.Name);
        // The ground has no Rigidbody, so the car's notice has none to give; the ground's own
        // notice below does name the car's body.
        Assert.Null(c.Rigidbody);
        Assert.NotEmpty(c.Contacts);
        foreach (var cp in c.Contacts)
        {
            Assert.Equal(0f, cp.Point.Y, 1);
            // The normal points toward the object being notified: up for the car, and down in the
            // ground's copy of the same contact.
            Assert.True(cp.Normal.Y > 0.9f, "normal points from the ground toward the car");
        }
        // Negative Y means the car was moving down onto the ground at the moment of contact.
        Assert.True(c.RelativeVelocity.Y < -1f);
        var back = groundLog.Collisions[0];
        Assert.Same(rb, back.Rigidbody);
        Assert.True(back.Contacts[0].Normal.Y < -0.9f);
    }

    [Fact]
    public void A_kinematic_carrier_running_into_a_static_obstacle_reports_one_collision()
    {
        var w = Phys.NewWorld();
        var obstacle = Phys.Box(w, "Rock", new Vector3(5, 0, 0), Vector3.One, tag: "Obstacle");
        var car = Phys.Box(w, "Car", Vector3.Zero, Vector3.One);
        Phys.Body(car, kinematic: true);
        car.AddComponent<Slider>().Speed = 10f;
        var log = car.AddComponent<NoticeLog>();
        var rockLog = obstacle.AddComponent<NoticeLog>();
        // The faces meet after 4 m, or 20 steps at 0.2 m each. The car goes on through the rock
        // and out the far side, and the whole passage must give one hit.
        Phys.Steps(w, 100);
        Assert.Equal(["hit:Rock"], log.Lines);
        Assert.Equal(["hit:Car"], rockLog.Lines);
        var cp = log.Collisions[0].Contacts[0];
        Assert.InRange(cp.Point.X, 4f, 5f);
        Assert.True(cp.Normal.X < -0.5f, "normal points from the rock back to the car");
    }

    /// <summary>
    /// The rows come in near misses and near hits around 0.5. At (2.3, 0, 2.3) the long edge x + z
    /// = 4 is 0.6 / 1.414 = 0.42 away and touches; at (2.4, 0, 2.4) it is 0.57 and does not. The
    /// row with y = -0.45 shows that the triangle can also be hit from below.
    /// </summary>
    [Theory]
    // Over the face, then off each edge and corner of the triangle (0,0,0) (4,0,0) (0,0,4); radius 0.5.
    [InlineData(1f, 0.45f, 1f, true)]
    [InlineData(1f, 0.55f, 1f, false)]
    [InlineData(1f, -0.45f, 1f, true)]
    [InlineData(2f, 0f, -0.45f, true)]
    [InlineData(2f, 0f, -0.55f, false)]
    [InlineData(-0.45f, 0.1f, 2f, true)]
    [InlineData(-0.55f, 0f, 2f, false)]
    [InlineData(2.3f, 0f, 2.3f, true)]
    [InlineData(2.4f, 0f, 2.4f, false)]
    [InlineData(4.3f, 0.1f, -0.3f, true)]
    [InlineData(4.4f, 0f, -0.4f, false)]
    [InlineData(-0.3f, 0.1f, 4.3f, true)]
    [InlineData(-0.3f, 0.1f, -0.3f, true)]
    [InlineData(-0.4f, 0f, -0.4f, false)]
    public void A_kinematic_sphere_touches_a_mesh_triangle_exactly_when_it_reaches_it(float x, float y, float z, bool touches)
    {
        // Each point is tried with the sphere at its object's origin and with it shifted, and the
        // answer must be the same.
        foreach (var placed in new[] { false, true })
        {
            var w = Phys.NewWorld();
            var tri = new GameObject(w, "Tri");
            tri.AddComponent<MeshCollider>().SetMesh([new(0, 0, 0), new(4, 0, 0), new(0, 0, 4)], [0, 1, 2]);
            var ball = new GameObject(w, "Ball");
            // Placed: the sphere sits off its body's origin, as a wheel's collider on a car.
            var offset = placed ? new Vector3(0.7f, -0.2f, 0.3f) : Vector3.Zero;
            // Taking the offset off the object's position and adding it back as the sphere's
            // centre leaves the sphere itself at (x, y, z) in both cases.
            ball.Transform.Position = new Vector3(x, y, z) - offset;
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            sphere.Center = offset;
            Phys.Body(ball, kinematic: true);
            var log = ball.AddComponent<NoticeLog>();
            Phys.Steps(w, 2);
            Assert.Equal(touches ? ["hit:Tri"] : Array.Empty<string>(), log.Lines);
        }
    }

    [Fact]
    public void Ray_casts_respect_mask_length_and_triggers()
    {
        var w = Phys.NewWorld();
        // Three unit boxes are stacked below the origin with their tops at 0, -1 and -2, so the
        // distance of a hit tells which box stopped the ray.
        Phys.Box(w, "Own", new Vector3(0, -0.5f, 0), Vector3.One, layer: 8);
        Phys.Box(w, "Volume", new Vector3(0, -1.5f, 0), Vector3.One, trigger: true);
        var track = Phys.Box(w, "Track", new Vector3(0, -2.5f, 0), Vector3.One, layer: 9);
        var mask = LayerMask.AllExcept(8, 11, 13);
        var down = -Vector3.UnitY;

        // Own is skipped by the mask and Volume because triggers are ignored unless asked for, so
        // the ray reaches Track at 2.
        Assert.True(w.Physics.Raycast(Vector3.Zero, down, 3f, mask, out var hit));
        Assert.Same(track.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, -2, 0), hit.Point);
        Assert.Equal(1f, hit.Normal.Y, 3);

        // The top of Track is at distance 2, just out of reach of a ray of 1.9.
        Assert.False(w.Physics.Raycast(Vector3.Zero, down, 1.9f, mask, out _));
        Assert.True(w.Physics.Raycast(Vector3.Zero, down, 3f, LayerMask.Everything, out hit));
        Assert.Equal("Own", hit.GameObject.Name);
        // Asking for triggers brings Volume back as the nearest box that the mask allows.
        Assert.True(w.Physics.Raycast(Vector3.Zero, down, 3f, mask, hitTriggers: true, out hit));
        Assert.Equal("Volume", hit.GameObject.Name);

        track.SetActive(false);
        // No step has run since the switch, so casts must notice it at once.
        Assert.False(w.Physics.Raycast(Vector3.Zero, down, 3f, mask, out _));
        track.SetActive(true);
        track.Transform.Position = new Vector3(0, -1.2f, 0);
        // The move is followed by one step before the cast. The new centre at -1.2 puts the top at
        // -0.7, which is the distance expected.
        Phys.Steps(w, 1);
        Assert.True(w.Physics.Raycast(Vector3.Zero, down, 3f, mask, out hit));
        Assert.Equal(0.7f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_casts_see_moving_bodies_where_they_are_after_the_step()
    {
        var w = Phys.NewWorld();
        var car = Phys.Box(w, "Car", new Vector3(0, 0, 0), Vector3.One);
        Phys.Body(car, gravity: false).Velocity = new Vector3(10, 0, 0);
        // One second at 10 m/s takes the car to x = 10. The first ray must find it there, and the
        // second must find nothing at its starting place.
        Phys.Steps(w, 50);
        Assert.True(w.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f, LayerMask.Everything, out var hit));
        Assert.Equal("Car", hit.GameObject.Name);
        Assert.False(w.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, LayerMask.Everything, out _));
    }
}
