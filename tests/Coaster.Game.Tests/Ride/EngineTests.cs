/*
 * Checks the train's whole life: how it collects its cars, wheels, links and seats, the opening
 * hold, driving and braking, crashes, and snapshot and restore. RideFixture builds the cars in
 * their containers and advances the world; most driving tests step once, call Release to skip the
 * opening hold, then set the lever. Snapshots and their count live in static fields of Engine, so
 * these tests share the GameStatics collection with the others that touch such state. Many
 * assertions follow a call directly, while others need a step first for the physics or a
 * destruction to show.
 */
using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Ride;

[Collection("GameStatics")]
public sealed class EngineTests
{
    private readonly RideFixture _f = new();

    /// <summary>
    /// The driven count is the smaller of cars and trailers, and the rest are switched off: 4 cars
    /// with 2 trailers drive 2 and switch off 2.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, 0)]
    [InlineData(6, 5, 5, 1)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(4, 2, 2, 2)]
    public void Nooftrailers_is_clamped_and_extra_cars_are_switched_off(int cars, int trailers, int driven, int switchedOff)
    {
        var train = _f.BuildTrain(cars, e => e.Nooftrailers = trailers);

        Assert.Equal(driven, train.Nooftrailers);
        Assert.Equal(cars, train.Myrigidbody.Count);
        Assert.Equal(switchedOff, _f.Containers.Count(c => !c.ActiveSelf));
        // The cars kept are the leading ones; those switched off are at the tail, yet still
        // counted in Myrigidbody.
        for (var i = 0; i < cars; i++) Assert.Equal(i < driven, _f.Containers[i].ActiveSelf);
        Assert.Same(train, Engine.Obj);
    }

    [Fact]
    public void Bodies_are_sorted_into_bases_and_wheels_by_name()
    {
        var train = _f.BuildTrain(1, e =>
        {
            // The three extra names probe the sorting: Sphere9 counts only as a wheel, Body as
            // both base and wheel, and Joint9 lands in none of the lists.
            foreach (var name in new[] { "Sphere9", "Body", "Joint9" })
            {
                var rb = new GameObject(_f.World, name, _f.Root.Transform).AddComponent<Rigidbody>();
                rb.UseGravity = false;
            }
        });

        // Sorting by a fixed rank makes the comparison independent of the order in which the
        // bodies were found.
        Assert.Equal(["Base1", "Wheelup1", "Wheeldown1", "Body"], train.AllBases.Select(b => b.GameObject.Name).OrderBy(Order));
        Assert.Equal(["Wheelup1", "Wheeldown1", "Sphere9", "Body"], train.Allwheels.Select(b => b.GameObject.Name).OrderBy(Order));
        Assert.Equal(["Joint1"], train.Alljoints.Select(b => b.GameObject.Name));
        static int Order(string n) => n switch { "Base1" => 0, "Wheelup1" => 1, "Wheeldown1" => 2, "Sphere9" => 3, _ => 4 };
    }

    [Fact]
    public void Seats_are_numbered_across_cars_and_links_move_under_their_car()
    {
        var train = _f.BuildTrain(2);

        Assert.Equal(["Position1", "Position2", "Position3", "Position4"], train.Allpos.Select(p => p.Name));
        // Two seats per car use numbers 1 to 4, and Pointcount is left at the next free number, 5.
        Assert.Equal(5, train.Pointcount);
        Assert.Same(_f.Cars[1].Transform, train.Alljoints[1].Transform.Parent);
    }

    [Fact]
    public void Train_is_held_for_seven_seconds_then_released()
    {
        // Lever forward from the start: nothing but the opening hold keeps the train.
        _f.SetLever(1f);
        var train = _f.BuildTrain(2);
        _f.Steps(1);
        Assert.All(train.AllBases, b => Assert.True(b.IsKinematic));
        Assert.NotNull(train.Crashedpos);

        // 6.9 s falls just short of the seven, and the further 0.2 s carries the time past it.
        _f.Run(6.9f);
        Assert.True(_f.Body(0).IsKinematic);
        _f.Run(0.2f);
        Assert.All(train.AllBases, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void With_the_lever_back_the_opening_hold_still_lasts_seven_seconds()
    {
        var train = _f.BuildTrain(1);
        _f.Run(6.9f);
        // The stall rule must stay unarmed during the hold even though the lever is back; it sets
        // Isbrake only after the release.
        Assert.False(train.Isbrake);
        Assert.True(_f.Body(0).IsKinematic);
        _f.Run(0.2f);
        Assert.False(_f.Body(0).IsKinematic);
        // After the hold the stall rule arms as usual.
        _f.Steps(2);
        Assert.True(train.Isbrake);
    }

    [Theory]
    [InlineData(19.5f)]
    [InlineData(20f)]
    [InlineData(25f)]
    public void Speed_cap_gives_no_push_and_climbing_drag(float v)
    {
        var train = _f.BuildTrain(1);
        _f.Steps(1);
        _f.Release();
        _f.SetLever(1f);
        var car = _f.Body(0);
        // A starting drag of 0.5 separates the two outcomes. Below the cap drag is replaced by
        // speed / 300, so 19.5 gives 0.065; at or above it drag grows by 1 in the step, giving 1.5
        // for both 20 and 25.
        car.Drag = 0.5f;
        car.Velocity = new Vector3(0, 0, v);

        _f.Steps(1);

        if (v < train.Maxspeed)
        {
            Assert.Equal(v / 300f, car.Drag, 4);
            Assert.True(train.Applyspeed > 0f);
        }
        else
        {
            Assert.Equal(1.5f, car.Drag, 4);
            Assert.Equal(0f, train.Applyspeed);
        }
        // Enginespeed still equals the speed set before the step, so it does not show what that
        // step's push or drag did.
        Assert.Equal(v, train.Enginespeed, 3);
    }

    [Fact]
    public void Forward_lever_accelerates_every_driven_car_along_its_axis()
    {
        var train = _f.BuildTrain(3, e => e.Nooftrailers = 2);
        _f.Steps(1);
        _f.Release();
        _f.SetLever(1f);

        _f.Run(3f);

        Assert.True(_f.Body(0).Velocity.Z > 0.01f);
        Assert.True(_f.Body(1).Velocity.Z > 0.01f);
        // The cars face along Z, so a push along their own axis leaves X at zero.
        Assert.Equal(0f, _f.Body(0).Velocity.X, 4);
        Assert.False(_f.Containers[2].ActiveSelf);
        // Eased toward Speed * lever / 10 = 5.
        Assert.InRange(train.Applyspeed, 0.01f, 5f);
    }

    [Fact]
    public void A_car_switched_off_by_Nooftrailers_stays_out_of_the_world_after_a_snapshot_and_a_restore()
    {
        var train = _f.BuildTrain(3, e => e.Nooftrailers = 2);
        _f.Steps(1);
        _f.Release();
        _f.SetLever(1f);
        _f.Run(1f);

        train.Checksavepoint();
        var third = train.Myrigidbody[2];
        Assert.False(third.GameObject.ActiveInHierarchy);
        // A snapshot detaches the riding cars from their containers. This car is inactive only
        // through its container, so detaching it too would bring it back into the world.
        Assert.Same(_f.Containers[2].Transform, third.Transform.Parent);
        _f.Run(1f);
        train.Resetsavepointplayer(true);
        _f.Steps(2);
        Assert.False(third.GameObject.ActiveInHierarchy);
        Assert.Same(_f.Containers[2].Transform, third.Transform.Parent);
        // The riding cars were placed back where the snapshot saw them.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(train.Myrigidbody[i].GameObject.ActiveInHierarchy);
            // The restore still holds the cars after two steps, so they must match the saved
            // positions closely.
            Assert.True(Vector3.Distance(Engine.Savepointpos![i], train.Myrigidbody[i].Position) < 0.01f);
        }
        // The search without an argument skips inactive objects, so finding the third body here
        // would mean it had come back to life.
        Assert.DoesNotContain(_f.World.FindObjectsOfType<Rigidbody>(), b => b == third);
    }

    [Fact]
    public void Brake_release_is_scheduled_once_per_braking()
    {
        // The lever starts forward so that no braking begins, and no release is scheduled, before
        // the count is taken.
        _f.SetLever(1f);
        var train = _f.BuildTrain(1);
        _f.Steps(1);
        _f.Release();
        _f.SetLever(0f);
        var sequences = _f.World.Sequences;
        Assert.Equal(0, sequences.RunningCount);

        _f.Steps(1);
        Assert.True(train.Isbrake);
        Assert.Equal(1, sequences.RunningCount);
        _f.Steps(3);
        Assert.Equal(1, sequences.RunningCount);

        // A brake trigger holds the train; the pending release lets it go 0.15 s after the braking began.
        train.Resetcart(true);
        _f.Run(0.15f);
        Assert.Equal(0, sequences.RunningCount);
        Assert.False(_f.Body(0).IsKinematic);
        // Isbrake has not been cleared, so the finished release must not be scheduled again while
        // the lever stays back.
        _f.Steps(10);
        Assert.Equal(0, sequences.RunningCount);

        // Pushing the lever forward ends the braking, which lets the next pull back schedule a new
        // release.
        _f.SetLever(1f);
        _f.Steps(1);
        Assert.False(train.Isbrake);
        _f.SetLever(0f);
        _f.Steps(1);
        Assert.Equal(1, sequences.RunningCount);
    }

    [Fact]
    public void No_push_while_the_clock_is_slowed()
    {
        var train = _f.BuildTrain(1);
        _f.Steps(1);
        _f.Release();
        _f.SetLever(1f);
        // Any push would show up as Applyspeed above zero; at quarter speed the full lever must
        // give none, not a quarter of it.
        _f.World.Clock.TimeScale = 0.25f;

        _f.Run(1f);

        Assert.Equal(0f, train.Applyspeed);
        Assert.Equal(0f, _f.Body(0).Velocity.Length(), 4);
    }

    /// <summary>
    /// In LevelSelection the crash itself still happens, but the retry button and continue page
    /// stay hidden, the lever set stays shown and the camera keeps view 2.
    /// </summary>
    [Theory]
    [InlineData("Theme1", true)]
    [InlineData("LevelSelection", false)]
    public void Crash_offers_a_continue_except_in_the_showcase(string scene, bool offered)
    {
        _f.World.Scenes.Register(scene, _ => { });
        _f.World.Scenes.LoadScene(scene);
        var cam = _f.AddCamera(view: 2);
        var ui = _f.AddController();
        var train = _f.BuildTrain(2);
        _f.Steps(1);
        // Set beforehand so that the crash can be seen to clear it.
        Camfollow_Iscamlong(true);

        train.Damagecart(false, 5);

        Assert.True(train.Iscrashed);
        Assert.True(train.Isstop);
        Assert.False(Cameras.Camfollow.Iscamlong);
        Assert.Equal(offered, ui.Retrybtn!.ActiveSelf);
        Assert.Equal(offered, ui.Continuepage!.ActiveSelf);
        Assert.Equal(!offered, ui.Verticalset!.ActiveSelf);
        Assert.Equal(offered ? 5 : 2, cam.Camview);
        Assert.True(_f.World.Physics.GetIgnoreLayerCollision(8, 14));
        // AllBases also contains wheels, which this crash destroys, so bodies already gone are
        // left out.
        Assert.All(train.AllBases.Where(b => !b.IsDestroyed), b => Assert.False(b.IsKinematic));
        Assert.All(train.Myrigidbody, c => Assert.Equal(0f, c.Drag));

        _f.Steps(1);
        // Wheels and links are gone; the cars fall free.
        Assert.All(train.Allwheels, w => Assert.True(w.IsDestroyed));
        Assert.All(train.Alljoints, j => Assert.True(j.IsDestroyed));
    }

    private static void Camfollow_Iscamlong(bool value) => Cameras.Camfollow.Iscamlong = value;

    [Fact]
    public void A_second_crash_does_nothing()
    {
        var cam = _f.AddCamera();
        var train = _f.BuildTrain(1);
        _f.Steps(1);
        train.Damagecart(false, 5);
        cam.Camview = 9;

        train.Damagecart(false, 3);
        train.DamagebyAI();

        Assert.Equal(6, cam.Camview); // the rival's call still turns the camera
        Assert.True(train.Iscrashed);
    }

    [Fact]
    public void Blast_throws_every_car_up_and_away()
    {
        var train = _f.BuildTrain(2);
        _f.Steps(1);
        train.Damagecart(true, 5);
        _f.Steps(3);

        Assert.All(train.Myrigidbody, c => Assert.True(c.Velocity.Y > 0f));
        // Unlike a plain crash, which destroys all the wheels, a blast leaves at least some of
        // them.
        Assert.Contains(train.Allwheels, w => !w.IsDestroyed);
    }

    [Fact]
    public void Leaving_the_rails_drops_only_down_wheels_and_links()
    {
        var train = _f.BuildTrain(2);
        _f.Steps(1);

        train.Disablealldownwheels();
        _f.Steps(1);

        // Comparing the name test with IsDestroyed checks both directions at once: each down wheel
        // is gone and each other wheel survives.
        Assert.All(train.Allwheels, w => Assert.Equal(w.GameObject.Name.Contains("down", StringComparison.Ordinal), w.IsDestroyed));
        Assert.All(train.Alljoints, j => Assert.True(j.IsDestroyed));
    }

    /// <summary>
    /// The limit is exclusive: exactly 35 records Tempspeed but takes no snapshot.
    /// </summary>
    [Theory]
    [InlineData(35f, false)]
    [InlineData(35.5f, true)]
    public void Speed_snapshot_only_above_35(float v, bool taken)
    {
        var train = _f.BuildTrain(2);
        _f.Steps(1);
        _f.Release();
        _f.Body(0).Velocity = new Vector3(0, 0, v);

        train.Setsavepointvalues();

        Assert.Equal(v, train.Tempspeed, 3);
        Assert.Equal(taken, Engine.Savepointpos != null);
        // The count rises by one for each car saved, so two cars give 2.
        Assert.Equal(taken ? 2 : 0, Engine.count);
    }

    [Fact]
    public void Snapshot_takes_car_poses_wheels_and_camera_and_detaches_cars()
    {
        var cam = _f.AddCamera();
        cam.Transform.Position = new Vector3(1, 2, 3);
        var train = _f.BuildTrain(2);
        _f.Steps(1);
        // A non-zero value is planted so that the snapshot can be seen to reset it.
        UIcontrol_Savepointpos(new Vector3(4, 4, 4));

        train.Checksavepoint();

        Assert.Equal(2, Engine.count);
        Assert.Same(Engine.Savepointposnew, Engine.Savepointpos);
        // The lead car stands at the origin, and the second one 6 units behind it.
        Assert.Equal(new Vector3(0, 0, -6), Engine.Savepointpos![1]);
        Assert.Equal(train.Allwheels.Count, Engine.Wheelpos!.Count);
        Assert.Equal(new Vector3(1, 2, 3), Engine.Campos);
        Assert.Null(_f.Cars[0].Transform.Parent);
        Assert.Equal(Vector3.Zero, Session.UIcontrol.Savepointpos);

        // A later snapshot overwrites the same lists in place.
        var lists = Engine.Savepointpos;
        // The lists are reused, but count is not reset between snapshots, so two more cars bring
        // it from 2 to 4.
        train.Checksavepoint();
        Assert.Same(lists, Engine.Savepointpos);
        Assert.Equal(4, Engine.count);
    }

    private static void UIcontrol_Savepointpos(Vector3 v) => Session.UIcontrol.Savepointpos = v;

    [Fact]
    public void Restore_freezes_at_the_snapshot_until_Resetnow_and_rolls_only_once_Isstop_clears()
    {
        _f.AddCamera();
        var train = _f.BuildTrain(2);
        _f.Steps(1);
        _f.Release();
        train.Checksavepoint();
        var lead = _f.Body(0);
        _f.SetLever(1f);
        _f.Run(2f);
        Assert.True(lead.Position.Z > 0.01f);

        // The cars return to the snapshot at once, then stay frozen for about a second: still
        // kinematic after 0.9 s, free after 1.1 s.
        train.Resetaftercontinue();
        Assert.Equal(Vector3.Zero, _f.Cars[0].Transform.Position);
        Assert.True(train.Isstop);
        _f.Run(0.9f);
        Assert.True(lead.IsKinematic);
        Assert.Equal(0f, lead.Position.Z, 4);

        _f.Run(0.2f);
        Assert.False(lead.IsKinematic);
        Assert.True(train.Isstop);
        // The lever is still fully forward, so only Isstop keeps the freed train from rolling.
        _f.Run(1f);
        Assert.Equal(0f, lead.Velocity.Length(), 4);

        train.Isstop = false;
        _f.Run(1f);
        Assert.True(lead.Velocity.Z > 0.01f);
    }

    [Fact]
    public void Restore_without_a_snapshot_only_freezes_and_release_clears_the_crash()
    {
        var train = _f.BuildTrain(1);
        _f.Steps(1);
        _f.Release();
        // With no snapshot to return to, the cars must stay where they are; no step runs after the
        // blast, so the position read here remains comparable.
        var before = _f.Cars[0].Transform.Position;
        train.Damagecart(true, 5);

        train.Resetsavepointplayer(true);
        Assert.Equal(before, _f.Cars[0].Transform.Position);
        Assert.True(_f.Body(0).IsKinematic);
        Assert.True(train.Iscrashed);

        // Planted so that the release, the call with false, can be seen to clear the count along
        // with the crash and stop flags.
        Engine.count = 3;
        train.Resetsavepointplayer(false);
        Assert.False(train.Iscrashed);
        Assert.False(train.Isstop);
        Assert.Equal(0, Engine.count);
    }

    [Theory]
    [InlineData(Directiontype.Left, true, false)]
    [InlineData(Directiontype.Right, false, true)]
    public void Switch_is_thrown_only_the_way_it_points(Directiontype way, bool byLeft, bool byRight)
    {
        var train = _f.BuildTrain(1);
        var (sw, change) = Switch(way);
        _f.Steps(1);
        train.Triggerobj = sw;

        train.Turnleft();
        Assert.Equal(byLeft, change.Tracktobechanged!.ActiveSelf);
        Assert.Equal(byLeft ? null : sw, train.Triggerobj);

        // A successful throw clears Triggerobj, so the switch is handed back before the other
        // direction is tried.
        train.Triggerobj = sw;
        train.Turnright();
        // A throw is not undone by the opposite call, so in the Left row the track is still on
        // from Turnleft.
        Assert.Equal(byLeft || byRight, change.Tracktobechanged!.ActiveSelf);
        Assert.Equal(byRight ? null : sw, train.Triggerobj);
    }

    /// <summary>
    /// The result is not yet assigned to a train; callers set Triggerobj themselves, after a step
    /// has run with the switch in place.
    /// </summary>
    internal (GameObject, Changetrack) Switch(Directiontype way)
    {
        var sw = new GameObject(_f.World, "Switch") { Tag = "Changetrack" };
        var change = sw.AddComponent<Changetrack>();
        change.Getdirection = way;
        change.Tracktobechanged = new GameObject(_f.World, "NewTrack");
        change.Tracktobedisappear = new GameObject(_f.World, "OldTrack");
        return (sw, change);
    }

    [Fact]
    public void Stopped_train_brakes_toward_drag_10_and_stops_the_lead_car_once()
    {
        var train = _f.BuildTrain(2);
        _f.Steps(1);
        _f.Release();
        _f.Body(0).Velocity = new Vector3(0, 0, 5);
        _f.Body(1).Velocity = new Vector3(0, 0, 5);
        train.Isstop = true;

        _f.Steps(1);

        Assert.True(train.Isslowdown);
        // One step takes the lead car from 5 to rest, while the second keeps more than 4 of its 5
        // and is only slowed by drag that has begun to build.
        Assert.Equal(0f, _f.Body(0).Velocity.Length(), 4);
        Assert.True(_f.Body(1).Velocity.Z > 4f);
        Assert.True(_f.Body(1).Drag > 0f);
    }
}
