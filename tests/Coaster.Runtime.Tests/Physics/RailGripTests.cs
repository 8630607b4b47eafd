/*
 * Tests when a train keeps to the rails and when it leaves them: in curves, over crests, at a dead
 * end and after losing wheels. Launch builds a world with one track and one train and gives the
 * lead car its speed; the tests then step the physics and watch IsOnRails, GripOf and the
 * LeftRails and Rerailed events. Cars with under-rail wheels grip as Clamped, those without as
 * Supported, and a car with no wheels is Free.
 */
using System.Numerics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.TestSupport;

namespace Coaster.Runtime.Tests.Physics;

public class RailGripTests
{
    /// <summary>
    /// With hold set, the Pusher cancels gravity along the rail so the launch speed lasts over
    /// slopes; without it the train slows as it climbs.
    /// </summary>
    private static (World w, RailTrain train) Launch(RailPath path, float distance, float speed, bool downWheels, int cars = 3, bool hold = true)
    {
        var w = Phys.NewWorld();
        var piece = TestScene.Piece(w, "Track", path);
        var train = TestScene.Train(w, piece, distance, cars: cars, downWheels: downWheels);
        var pusher = w.Build(() => new GameObject(w, "Lever").AddComponent<Pusher>());
        pusher.Train = train;
        pusher.HoldSpeed = hold;
        Phys.Steps(w, 1);
        // Set after the first step, so the forward axis is read from the car as the simulation has
        // posed it. Only the lead car is given a speed here.
        train.CarBody(0).Velocity = train.CarBody(0).Transform.Forward * speed;
        return (w, train);
    }

    public static TheoryData<string, bool, float, float> DesignRows => new()
    {
        // kind, clamped (under-rail wheels), radius, bank or entry pitch in degrees
        { "curve", true, 20f, 0f },
        { "curve", true, 12f, 30f },
        { "curve", false, 25f, 0f },
        { "curve", false, 25f, 20f },
        { "crest", false, 20f, 30f },
        { "crest", false, 30f, 10f },
        { "crest", true, 15f, 20f },
    };

    /// <summary>The speeds level designers read from the limits, checked against the simulation within 5 %.</summary>
    [Theory]
    [MemberData(nameof(DesignRows))]
    public void Design_speeds_from_the_limits_match_the_simulation(string kind, bool clamped, float radius, float angle)
    {
        float design;
        // A factory rather than a path, because the loop below builds a new track and world for
        // each speed.
        Func<RailPath> track;
        if (kind == "curve")
        {
            design = RailLimits.CurveDesignSpeed(radius, angle, clamped ? RailLimits.ClampedLateralLimit : RailLimits.SupportedLateralLimit);
            track = () => new TestTrackBuilder(Vector3.Zero).Straight(40f).Turn(radius, 270f, angle).Straight(40f).Build();
        }
        else
        {
            design = RailLimits.CrestDesignSpeed(radius, angle, clamped ? RailLimits.ClampedLiftLimit : RailLimits.SupportedLiftLimit);
            // The straight already climbs at the angle at which the crest begins, so the train
            // meets no kink on entering it.
            track = () => new TestTrackBuilder(Vector3.Zero, 0f, angle).Straight(40f).Crest(radius, angle).Straight(40f).Build();
        }
        // Brackets the design speed: if it is 10 m/s, the train must hold at 9.5 and leave at
        // 10.5.
        foreach (var (factor, leaves) in new[] { (0.95f, false), (1.05f, true) })
        {
            var (w, train) = Launch(track(), 30f, design * factor, !clamped ? false : true);
            // Confirms that the wheels gave the grip whose limit was used for the design speed;
            // otherwise the row would test the wrong limit.
            Assert.Equal(clamped ? RailGrip.Clamped : RailGrip.Supported, train.GripOf(0));
            var left = false;
            train.LeftRails += _ => left = true;
            // Stops 30 m before the end of the track, since running off the end would also count
            // as leaving the rails. The check of left comes before the distance, so LeadPiece is
            // not read once the train is off.
            for (var i = 0; i < 600 && !left && train.Distance < train.LeadPiece!.Length - 30f; i++) Phys.Steps(w, 1);
            Assert.True(left == leaves, $"{kind} at {factor} x {design:F2}: left={left}");
        }
    }

    [Fact]
    public void A_clamped_train_takes_a_tight_curve_at_moderate_speed_and_is_thrown_off_above_its_grip_limit()
    {
        // On the 8 m curve the sideways acceleration is v²/r: 12.5 m/s² at 10 m/s, but 50 m/s² at
        // 20 m/s.
        foreach (var (speed, leaves) in new[] { (10f, false), (20f, true) })
        {
            var (w, train) = Launch(new TestTrackBuilder(Vector3.Zero).Straight(40f).Turn(8f, 180f).Straight(60f).Build(), 30f, speed, true, cars: 5);
            // At 0.02 s a step this is 6 s. The slow train gets from 30 m to about 90 m, past the
            // curve that ends near 65 m and short of the track's end near 125 m, so staying on is
            // down to the curve alone.
            for (var i = 0; i < 300; i++) Phys.Steps(w, 1);
            Assert.Equal(!leaves, train.IsOnRails);
            if (leaves) Assert.False(train.CarBody(0).IsOnRails);
        }
    }

    [Fact]
    public void A_supported_train_lifts_off_a_crest_at_speed_and_lands_back_beyond_it()
    {
        var path = new TestTrackBuilder(Vector3.Zero, 0f, 8f).Straight(30f).Crest(15f, 8f).Straight(120f).Build();
        var design = RailLimits.CrestDesignSpeed(15f, 8f, RailLimits.SupportedLiftLimit);
        // Starts 5 m before the crest, because without hold the climb takes speed away. A quarter
        // above the design speed leaves room for that loss and still lifts the train.
        var (w, train) = Launch(path, 25f, design * 1.25f, downWheels: false, hold: false);
        var left = 0;
        var back = 0;
        train.LeftRails += _ => left++;
        train.Rerailed += _ => back++;
        var liftedAt = 0f;
        for (var i = 0; i < 500 && back == 0; i++)
        {
            Phys.Steps(w, 1);
            // Keeps the position at the first step after lift-off. Zero can mean "not yet
            // recorded" because the crest lies some 30 m along Z.
            if (left == 1 && liftedAt == 0f) liftedAt = train.CarBody(0).Transform.Position.Z;
        }
        Assert.Equal(1, left);
        Assert.Equal(1, back);
        Assert.True(train.IsOnRails);
        // Twenty more steps show that the landing holds and the train does not bounce straight off
        // again.
        Phys.Steps(w, 20);
        Assert.True(train.IsOnRails);
        Assert.True(train.Speed > 5f);
        Assert.True(train.CarBody(0).Transform.Position.Z > liftedAt + 5f, "landed beyond the point it lifted off");
        Assert.Equal(RailGrip.Supported, train.GripOf(0));
    }

    [Fact]
    public void A_train_running_into_a_dead_end_leaves_the_rails_and_falls_onto_the_ground()
    {
        var w = Phys.NewWorld();
        TestScene.Ground(w);
        var piece = TestScene.Piece(w, "Track", new TestTrackBuilder(new Vector3(0, 6, 0)).Straight(40f).Build());
        var train = TestScene.Train(w, piece, 25f);
        var left = 0;
        train.LeftRails += _ => left++;
        Phys.Steps(w, 1);
        // The end is 15 m ahead, so at 8 m/s the train reaches it in about 2 s, which leaves most
        // of the 400 steps for the fall.
        train.CarBody(0).Velocity = new Vector3(0, 0, 8f);
        Phys.Steps(w, 400);
        // The event comes once for the train, not once for each car, although the loop below finds
        // every car off the rails.
        Assert.Equal(1, left);
        Assert.False(train.IsOnRails);
        for (var i = 0; i < train.CarCount; i++)
        {
            var p = train.CarBody(i).Transform.Position;
            // The rails are at 6 m, so the upper bound shows that the car fell, and the lower one
            // that the ground stopped it.
            Assert.InRange(p.Y, 0.3f, 2.5f);
            Assert.False(train.CarBody(i).IsOnRails);
        }
        Assert.True(train.CarBody(0).Transform.Position.Z > 40f);
    }

    [Fact]
    public void A_tumbling_free_train_never_falls_forever()
    {
        var w = Phys.NewWorld();
        // This test lays no ground, so FloorHeight is the only thing set here to stop the falling
        // cars.
        w.Physics.FloorHeight = -60f;
        var piece = TestScene.Piece(w, "Track", new TestTrackBuilder(Vector3.Zero).Straight(20f).Build());
        var train = TestScene.Train(w, piece, 15f);
        Phys.Steps(w, 1);
        train.CarBody(0).Velocity = new Vector3(0, 0, 12f);
        Phys.Steps(w, 1500);
        for (var i = 0; i < train.CarCount; i++)
        {
            var p = train.CarBody(i).Transform.Position;
            // Allows 1 m below the floor. A NaN height already fails the comparison, so only X and
            // Z need their own check for finite values.
            Assert.True(p.Y >= -61f && float.IsFinite(p.X) && float.IsFinite(p.Z));
        }
    }

    [Fact]
    public void Losing_the_wheels_changes_the_grip_and_no_wheels_at_all_frees_the_car()
    {
        var w = Phys.NewWorld();
        var piece = Rails.Straight(w, "Track", Vector3.Zero, 200f);
        var train = TestScene.Train(w, piece, 30f);
        Phys.Steps(w, 1);
        Assert.Equal(RailGrip.Clamped, train.GripOf(1));
        // Takes the under-rail wheels off the second car only. The grip is read after another
        // step, and losing them costs the clamp but keeps the train on the rails.
        train.CarBody(1).Transform.Find("Wheeldown")!.GameObject.Destroy();
        Phys.Steps(w, 1);
        Assert.Equal(RailGrip.Supported, train.GripOf(1));
        Assert.True(train.IsOnRails);
        train.CarBody(1).Transform.Find("Wheel")!.GameObject.Destroy();
        Phys.Steps(w, 2);
        Assert.Equal(RailGrip.Free, train.GripOf(1));
        // One car without wheels is enough for the whole train to count as off the rails.
        Assert.False(train.IsOnRails);
    }
}
