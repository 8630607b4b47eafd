/*
 * Drives trains along rails and compares their motion with simple mechanics: drag, climbing,
 * descending and energy. A test lays a track, places a train by the distance of its lead car, and
 * runs one step so that the train seats before its state is read or a speed is given. Speed comes
 * from a Pusher, from gravity, or from the velocity set on the lead car. Other tests move cars by
 * hand and check whether the train stays seated, keeps its speed or starts again from rest.
 */
using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.TestSupport;

namespace Coaster.Runtime.Tests.Physics;

public class RailDrivingTests
{
    [Fact]
    public void A_train_seats_on_the_rail_and_its_cars_ride_kinematic_at_their_spacing()
    {
        var w = Phys.NewWorld();
        var piece = Rails.Straight(w, "Track", Vector3.Zero, 100f);
        var train = TestScene.Train(w, piece, 30f);
        Phys.Steps(w, 1);
        Assert.True(train.IsOnRails);
        Assert.Equal(5, train.CarCount);
        Assert.Equal(30f, train.Distance, 3);
        for (var i = 0; i < 5; i++)
        {
            Assert.True(train.CarBody(i).IsOnRails);
            Assert.Equal(RailGrip.Clamped, train.GripOf(i));
            Assert.Equal(1f, train.VerticalLoad(i), 3);
            // Cars trail the lead at 3 m: with the lead at 30, car 4 stands at 30 - 12 = 18. The
            // 0.5 is the ride height above the rail.
            Assert.Equal(new Vector3(0, 0.5f, 30f - 3f * i), train.CarBody(i).Transform.Position);
        }
    }

    [Fact]
    public void A_train_built_away_from_any_rail_and_then_set_down_on_one_rides_at_its_ride_height()
    {
        var w = Phys.NewWorld();
        var piece = Rails.Straight(w, "Track", Vector3.Zero, 100f);
        // Built where a rail was, which is switched off before the train first looks: it starts free, far off.
        var away = Rails.Straight(w, "Away", new Vector3(0, 0, 5000f), 100f);
        var train = TestScene.Train(w, away, 30f);
        away.GameObject.SetActive(false);
        Phys.Steps(w, 1);
        Assert.False(train.IsOnRails);

        // The game puts every body where it stood on the rail (a restore): the same pose, 4970 back.
        var shift = new Vector3(0, 0, -4970f);
        var bodies = train.GetComponentsInChildren<Rigidbody>();
        // The targets are fixed before any body moves, and the height check at the end uses the
        // same numbers. The lead goes from about z = 5030 to 60, well inside the 100 m track.
        var targets = bodies.Select(b => b.Transform.Position + shift).ToList();
        for (var i = 0; i < bodies.Count; i++)
        {
            // Bodies are held kinematic while they are placed and for one step after, so gravity
            // cannot disturb the pose before the release below.
            bodies[i].IsKinematic = true;
            bodies[i].Transform.Position = targets[i];
        }
        Phys.Steps(w, 1);
        foreach (var b in bodies) b.IsKinematic = false;
        Phys.Steps(w, 50);

        Assert.True(train.IsOnRails);
        // Seated where it was put, not dropped onto the rail: its height above the rail is kept.
        for (var i = 0; i < train.CarCount; i++)
            Assert.Equal(targets[bodies.IndexOf(train.CarBody(i))].Y, train.CarBody(i).Transform.Position.Y, 3);
    }

    [Fact]
    public void A_push_on_a_flat_rail_follows_the_drag_rule_and_settles_at_push_over_drag()
    {
        var w = Phys.NewWorld();
        // The track must outlast the run: at up to 8 m/s for about 30 s the train covers less than
        // 250 m.
        var piece = Rails.Straight(w, "Track", Vector3.Zero, 2000f);
        var train = TestScene.Train(w, piece, 20f);
        var pusher = w.Build(() => new Coaster.Runtime.Scenes.GameObject(w, "Lever").AddComponent<Pusher>());
        pusher.Train = train;
        pusher.Acceleration = 4f;
        for (var i = 0; i < train.CarCount; i++) train.CarBody(i).Drag = 0.5f;
        Phys.Steps(w, 1);

        var v = train.Speed;
        for (var n = 0; n < 20; n++)
        {
            Phys.Steps(w, 1);
            // The push is added first and drag then divides the sum. From rest that gives 0.08 /
            // 1.01 = 0.0792 after one step. The old speed is read back from the train each time,
            // so rounding errors do not add up in the expectation.
            var expected = (v + 4f * Phys.Dt) / (1f + 0.5f * Phys.Dt);
            Assert.Equal(expected, train.Speed, 4);
            v = train.Speed;
        }
        Phys.Steps(w, 1500);
        // The rule stands still where v x 1.01 = v + 0.08, so v = 8. The gap to 8 shrinks by a
        // factor of 1.01 per step, which leaves next to nothing after 1500.
        Assert.Equal(4f / 0.5f, train.Speed, 2);
        Assert.Equal(8f, train.CarBody(2).Velocity.Z, 2);
        // Together with the Z check this shows that no part of the velocity points sideways or up.
        Assert.Equal(8f, train.CarBody(2).Velocity.Length(), 2);
    }

    [Fact]
    public void Cars_taken_out_of_their_containers_in_place_keep_the_train_at_speed_but_a_real_move_reseats_it_at_rest()
    {
        var w = Phys.NewWorld();
        var piece = Rails.Straight(w, "Track", Vector3.Zero, 2000f);
        var train = TestScene.Train(w, piece, 20f);
        var pusher = w.Build(() => new Coaster.Runtime.Scenes.GameObject(w, "Lever").AddComponent<Pusher>());
        pusher.Train = train;
        pusher.Acceleration = 4f;
        Phys.Steps(w, 150);
        // The push stops before the speed is noted, so the comparison after the next step sees
        // only the effect of the reparenting.
        pusher.Acceleration = 0f;
        var v = train.Speed;
        Assert.True(v > 5f);

        // What a save-point snapshot does: every car leaves its container, keeping its place in the world.
        for (var i = 0; i < train.CarCount; i++) train.CarBody(i).Transform.SetParent(null, true);
        Phys.Steps(w, 1);
        Assert.True(train.IsOnRails);
        Assert.Equal(v, train.Speed, 1);

        var lead = train.CarBody(0).Transform;
        // Only the lead moves, which opens its gap to the second car from 3 m to 8 m. The train
        // must seat again, and with speed zero.
        lead.Position += lead.Forward * 5f;
        Phys.Steps(w, 1);
        Assert.True(train.IsOnRails);
        Assert.Equal(0f, train.Speed, 2);
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    public void A_train_climbing_a_hill_stalls_and_rolls_back_when_too_slow(float speedFactor, bool passes)
    {
        var w = Phys.NewWorld();
        const float h = 8f;
        // Flat, up at 20 degrees to a plateau h higher.
        var b = new TestTrackBuilder(Vector3.Zero).Straight(60f).Vertical(15f, 20f);
        // The two bends together lift the track by 2 x 15 x (1 - cos 20) = 1.81, so the slope
        // supplies the other 6.19, which takes about 18.1 m of rail at 20 degrees.
        var rise = h - 2f * 15f * (1f - MathF.Cos(20f * MathF.PI / 180f));
        b.Straight(rise / MathF.Sin(20f * MathF.PI / 180f)).Vertical(15f, -20f).Straight(80f);
        var piece = TestScene.Piece(w, "Hill", b.Build());
        Assert.Equal(h, piece.EndPosition.Y, 2);
        var train = TestScene.Train(w, piece, 50f);
        Phys.Steps(w, 1);
        // From v^2 = 2 g h, about 12.5 m/s is just enough. At 0.9 of that the energy reaches only
        // 0.81 x 8 = 6.5 m, at 1.1 it reaches 9.7 m.
        var needed = MathF.Sqrt(2f * 9.81f * h);
        train.CarBody(0).Velocity = new Vector3(0, 0, needed * speedFactor);
        Phys.Steps(w, 1);
        var maxDistance = 0f;
        // The loop stops 20 m short of the end so that a passing train does not run off the track,
        // and gives up after 20 s.
        for (var i = 0; i < 1000 && train.Distance < piece.Length - 20f; i++)
        {
            Phys.Steps(w, 1);
            maxDistance = MathF.Max(maxDistance, train.Distance);
            Assert.True(train.IsOnRails);
            // A negative speed alone could be the first instant of the reversal; 10 m lost from
            // the furthest point shows a real roll back.
            if (train.Speed < 0f && train.Distance < maxDistance - 10f) break;
        }
        var plateau = piece.Length - 80f;
        if (passes)
        {
            Assert.True(train.Speed > 0f);
            // The lead is now at least 60 m onto the plateau and the last car 12 m behind it, so
            // even car 4 stands on the flat at ride height.
            Assert.Equal(h + 0.5f, train.CarBody(4).Transform.Position.Y, 2);
        }
        else
        {
            // The last car trails by 4 x 3 = 12 m, so it reaches the plateau only when the lead is
            // 12 m past its start.
            Assert.True(maxDistance < plateau + 12f, "the last car never reached the plateau");
            Assert.True(train.Speed < 0f && train.Distance < maxDistance - 10f, "rolled back");
        }
    }

    [Fact]
    public void Without_a_push_a_train_speeds_up_downhill()
    {
        var w = Phys.NewWorld();
        var b = new TestTrackBuilder(new Vector3(0, 40, 0)).Straight(10f).Vertical(20f, -30f).Straight(40f).Vertical(20f, 30f).Straight(300f);
        var piece = TestScene.Piece(w, "Drop", b.Build());
        // The lead at 20 and the cars behind at 17 and 14 are already past the 10 m flat and on
        // the bend, so gravity starts them without a push.
        var train = TestScene.Train(w, piece, 20f, cars: 3);
        Phys.Steps(w, 1);
        // About 25.4 m: 40 x sin 30 = 20 from the slope and 2 x 20 x (1 - cos 30) = 5.4 from the
        // bends. That makes the expected speed about 22.3 m/s.
        var drop = 40f - piece.EndPosition.Y;
        var speeds = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            Phys.Steps(w, 1);
            speeds.Add(train.Speed);
        }
        // Only the first 3 s are compared, since the speed stops rising once the train is on the
        // level run-out.
        for (var i = 1; i < 150; i++) Assert.True(speeds[i] > speeds[i - 1]);
        // Down at the bottom every car has dropped the full height: 1/2 v^2 = g h.
        Assert.True(train.CarBody(2).Transform.Position.Y < piece.EndPosition.Y + 1f);
        Assert.Equal(MathF.Sqrt(2f * 9.81f * drop), train.Speed, 0);
    }

    [Fact]
    public void Energy_is_kept_within_one_percent_over_thirty_seconds_on_a_frictionless_valley()
    {
        var w = Phys.NewWorld();
        // The track enters at -30 degrees and turns by 60 to leave at +30, so both sides are
        // equally steep and the train can swing between them.
        var b = new TestTrackBuilder(new Vector3(0, 40, 0), 0f, -30f).Straight(60f).Vertical(40f, 60f).Straight(60f);
        var piece = TestScene.Piece(w, "Valley", b.Build());
        var train = TestScene.Train(w, piece, 20f, cars: 5);
        for (var i = 0; i < train.CarCount; i++) train.CarBody(i).AngularDrag = 0f;
        Phys.Steps(w, 1);
        // The reference is taken after the seating step, so placing the train on the rail does not
        // count as drift.
        var e0 = Rails.Energy(w, train);
        var maxDev = 0f;
        var direction = 0;
        var turns = 0;
        for (var i = 0; i < 1500; i++)
        {
            Phys.Steps(w, 1);
            Assert.True(train.IsOnRails);
            maxDev = MathF.Max(maxDev, MathF.Abs(Rails.Energy(w, train) - e0));
            var d = MathF.Sign(train.Speed);
            // Direction starts at 0, so the first movement counts as one turn and two turns mean
            // one real reversal. A speed of exactly zero is passed over, so a pause at the top is
            // not counted twice.
            if (d != 0 && d != direction) { turns++; direction = (int)d; }
        }
        Assert.True(turns >= 2, "the train swings back and forth");
        Assert.True(maxDev < 0.01f * MathF.Abs(e0), $"energy drift {maxDev} of {e0}");
    }
}
