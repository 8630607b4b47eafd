/*
 * Runs small hand-built rides through RideFixture and checks how the track probe and the smaller
 * ride parts react. ChecktrackTests builds a train with a checker, puts boxes under it or leaves
 * the space empty, then runs simulated time past a probe; ground has to be in place before the
 * probe that should see it. A first miss arms a re-check, which either crashes the train or lets
 * it go on. The other two classes cover the switch, its trigger, the point follower, the spinning
 * body and the lever model, mostly by setting a state, running a few steps and reading the result.
 */
using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Ride;

/// <summary>
/// xUnit never runs classes of one collection in parallel. The ride code keeps static state such as
/// Engine.Obj, which a ride in another class would otherwise overwrite in the middle of a test.
/// </summary>
[Collection("GameStatics")]
public sealed class ChecktrackTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no world, train or log line carries
    /// over.
    /// </summary>
    private readonly RideFixture _f = new();

    /// <summary>
    /// Adds the camera and controller before the train, then runs one step so the parts are started
    /// before a test changes them. The times passed to Run count from here.
    /// </summary>
    private Engine Train(int view = 2)
    {
        _f.AddCamera(view);
        _f.AddController();
        var train = _f.BuildTrain(2, withChecker: true);
        _f.Steps(1);
        return train;
    }

    /// <summary>Something under the lead car, within the probe's reach (the checker sits at y -0.5).</summary>
    private GameObject Ground(string name, int layer) =>
        Box(name, layer, new Vector3(0, -2.5f, 0));

    /// <summary>
    /// The box is 1 high and centred on the given point, so Ground at y -2.5 has its top at -2.0,
    /// 1.5 below the checker.
    /// </summary>
    private GameObject Box(string name, int layer, Vector3 at)
    {
        var go = new GameObject(_f.World, name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        return go;
    }

    /// <summary>
    /// Layer 9 counts as track by its layer, while "Base" counts by its name on layers 0 and 4
    /// alike. "Rock" on layer 0 has neither and is a miss, although the probe does hit it.
    /// </summary>
    [Theory]
    [InlineData("Rail", 9, true)]
    [InlineData("Base", 0, true)]
    [InlineData("Base", 4, true)]
    [InlineData("Rock", 0, false)]
    public void Probe_is_on_track_over_the_track_layer_or_a_body_named_Base(string name, int layer, bool onTrack)
    {
        var train = Train();
        Ground(name, layer);
        // Starting out stopped makes a hit visible: finding track has to clear Isstop, while a
        // miss leaves it set.
        train.Isstop = true;

        // Long enough for the first probe, which comes about 1 s in, but too short for the
        // re-check, so Checklevelfail is still pending after a miss.
        _f.Run(1.05f);

        Assert.NotNull(_f.Checker!.hit);
        Assert.Equal(!onTrack, train.Isstop);
        Assert.Equal(onTrack ? 2 : 5, _f.Cam!.Camview);
        Assert.Equal(!onTrack, _f.Checker.IsInvoking(nameof(Checktrack.Checklevelfail)));
        // The log entry joins the name and layer of the body hit straight onto "Off track"; with
        // nothing hit it is "Off track" alone.
        if (!onTrack) Assert.Contains("Off trackRock 0", _f.LogLines);
    }

    [Fact]
    public void Track_under_a_train_that_no_longer_rides_its_rails_derails_it_and_is_logged_as_off_the_rails()
    {
        // Layer 9 under the car would normally pass, so only the state of the rails can cause this
        // derail.
        var train = Train();
        // A rail-riding train with no rail near it: its cars are free bodies over the deck.
        var rails = train.GameObject.AddComponent<Coaster.Runtime.Physics.Rails.RailTrain>();
        Ground("Rail", 9);
        _f.Steps(1);
        // Secures the premise: if the train had found a rail, the derail below would prove
        // nothing.
        Assert.False(rails.IsOnRails);

        _f.Run(1.05f);

        Assert.True(train.Isstop);
        Assert.Contains("Off rails Rail 9", _f.LogLines);
        Assert.DoesNotContain(_f.LogLines, l => l.StartsWith("Off track", StringComparison.Ordinal));
        Assert.True(_f.Checker!.IsInvoking(nameof(Checktrack.Checklevelfail)));
    }

    /// <summary>
    /// The hit has to stay null, which differs from "Rock": these layers are passed over, not hit
    /// and then rejected.
    /// </summary>
    [Fact]
    public void The_train_own_layers_never_count_as_ground()
    {
        var train = Train();
        Ground("Rail", 8);
        // The top of this box is at -1.3, above the other's -2.0, so the probe has to pass through
        // both layers to end with no hit.
        Box("Rail", 11, new Vector3(0, -1.8f, 0));

        _f.Run(1.05f);

        Assert.Null(_f.Checker!.hit);
        Assert.True(train.Isstop);
        Assert.Contains("Off track", _f.LogLines);
    }

    [Fact]
    public void A_miss_while_driving_derails_and_a_second_miss_crashes()
    {
        var train = Train();
        // A pending call due at 10 s, far beyond this test. When IsInvoking() turns false after
        // 1.05 s, the derail must have cancelled it, as it cannot have run yet.
        train.Invoke(nameof(Engine.Setsavepointvalues), 10f);

        _f.Run(1.05f);
        Assert.True(train.Isstop);
        Assert.False(train.Iscrashed);
        Assert.False(train.IsInvoking());
        Assert.False(_f.Checker!.IsInvoking(nameof(Checktrack.Checktracknow)));
        // The equality checks both sides: wheels with "down" in their name are destroyed and the
        // others are kept.
        Assert.All(train.Allwheels, w => Assert.Equal(w.GameObject.Name.Contains("down", StringComparison.Ordinal), w.IsDestroyed));
        Assert.All(train.Alljoints, j => Assert.True(j.IsDestroyed));
        Assert.Equal(5, _f.Cam!.Camview);
        // Layers 8 and 14 still collide right after the derail and stop doing so about a second
        // later, hence the check on both sides of the second Run.
        Assert.False(_f.World.Physics.GetIgnoreLayerCollision(8, 14));
        _f.Run(1.05f);
        Assert.True(_f.World.Physics.GetIgnoreLayerCollision(8, 14));

        _f.Run(2f);
        Assert.Contains("Levelfail now", _f.LogLines);
        Assert.True(train.Iscrashed);
        Assert.True(_f.Ui!.Continuepage!.ActiveSelf);
        // The re-check was the last probe.
        Assert.False(_f.Checker.IsInvoking());
    }

    /// <summary>
    /// The ground is added only after the miss, so the re-check alone can clear Isstop. The camera
    /// keeps the 5 set by the derail and does not return to 2.
    /// </summary>
    [Fact]
    public void Re_check_that_finds_the_track_lets_the_ride_go_on_with_the_camera_at_5()
    {
        var train = Train(view: 2);
        _f.Run(1.05f);
        Assert.True(train.Isstop);
        Ground("Rail", 9);

        _f.Run(3f);

        Assert.False(train.Isstop);
        Assert.False(train.Iscrashed);
        Assert.Equal(5, _f.Cam!.Camview);
        Assert.False(_f.Checker!.IsInvoking(nameof(Checktrack.Checktracknow)));
    }

    [Fact]
    public void A_continued_train_whose_release_a_derail_cancelled_is_let_go_when_the_re_check_finds_the_track()
    {
        var train = Train();
        // Makes the cars kinematic and schedules Resetnow to free them.
        train.Resetaftercontinue();
        Assert.All(train.AllBases, b => Assert.True(b.IsKinematic));

        // The first probe misses: the derail cancels every call of the train, the 1 s release among them.
        _f.Run(1.05f);
        // With the scheduled release gone, the cars can only be freed by the re-check; otherwise
        // the last assertion could pass for the wrong reason.
        Assert.False(train.IsInvoking(nameof(Engine.Resetnow)));
        Ground("Rail", 9);
        _f.Run(3f);

        Assert.False(train.Iscrashed);
        Assert.False(train.Isstop);
        Assert.All(train.AllBases, b => Assert.False(b.IsKinematic));
    }

    /// <summary>
    /// The wheels stay whole because the train was already stopped, yet the miss still arms
    /// Checklevelfail, and with no track found that ends in a crash.
    /// </summary>
    [Fact]
    public void A_miss_while_stopped_arms_the_re_check_without_derailing_again()
    {
        var train = Train();
        train.Isstop = true;

        _f.Run(1.05f);
        Assert.All(train.Allwheels, w => Assert.False(w.IsDestroyed));
        Assert.True(_f.Checker!.IsInvoking(nameof(Checktrack.Checklevelfail)));
        _f.Run(1.05f);
        // A derail while driving would have switched off this layer pair by now, so false shows
        // that none took place.
        Assert.False(_f.World.Physics.GetIgnoreLayerCollision(8, 14));

        _f.Run(2f);
        Assert.True(train.Iscrashed);
    }

    [Fact]
    public void A_miss_while_stopped_does_not_crash_when_the_re_check_finds_the_track()
    {
        var train = Train();
        train.Isstop = true;
        _f.Run(1.05f);
        Ground("Rail", 9);

        _f.Run(3f);

        Assert.False(train.Iscrashed);
        // The re-check clears Isstop even though the test set it, not a derail.
        Assert.False(train.Isstop);
    }

    [Fact]
    public void Probing_in_the_showcase_leaves_the_camera_alone()
    {
        // Only the loaded scene sets this ride apart from an ordinary miss, which would move the
        // camera to 5.
        _f.World.Scenes.Register("LevelSelection", _ => { });
        _f.World.Scenes.LoadScene("LevelSelection");
        var train = Train(view: 3);

        _f.Run(1.05f);

        Assert.True(train.Isstop);
        Assert.Equal(3, _f.Cam!.Camview);
    }
}

[Collection("GameStatics")]
public sealed class SwitchAndSmallPartsTests
{
    private readonly RideFixture _f = new();

    [Fact]
    public void Switch_shows_its_first_route_and_swaps_once_thrown()
    {
        GameObject Piece(string name) => new(_f.World, name);
        // The pieces are assigned before the component is added, so they are there when its first
        // step hides the new route.
        var change = new Changetrack
        {
            Tracktobechanged = Piece("New"), Tracktobechangebase = Piece("NewBase"),
            Tracktobedisappear = Piece("Old"), Trackbasedisappear = Piece("OldBase"),
        };
        var sw = new GameObject(_f.World, "Switch");
        sw.AddComponent<Coaster.Runtime.Rendering.MeshRenderer>();
        sw.AddComponent(change);
        _f.Steps(1);

        Assert.False(sw.GetComponent<Coaster.Runtime.Rendering.MeshRenderer>()!.Enabled);
        Assert.False(change.Tracktobechanged.ActiveSelf);
        Assert.False(change.Tracktobechangebase.ActiveSelf);
        Assert.True(change.Tracktobedisappear.ActiveSelf);
        Assert.True(change.Trackbasedisappear.ActiveSelf);

        change.Changenow();

        Assert.True(change.Tracktobechanged.ActiveSelf);
        Assert.True(change.Tracktobechangebase.ActiveSelf);
        Assert.False(change.Tracktobedisappear.ActiveSelf);
        Assert.False(change.Trackbasedisappear.ActiveSelf);
    }

    [Fact]
    public void Checktrigger_records_the_switch_the_train_enters()
    {
        // Both triggers get the same second argument and lie half a unit apart, but only "Switch"
        // carries a Changetrack component, so the train must record that one.
        var train = _f.BuildTrain(1);
        _f.Cars[0].AddComponent<Checktrigger>();
        var sw = _f.Trigger("Switch", "Changetrack", Vector3.Zero);
        sw.AddComponent<Changetrack>();
        _f.Trigger("Other", "Changetrack", new Vector3(0, 0, 0.5f));

        _f.Steps(2);

        Assert.Same(sw, train.Triggerobj);
        Assert.Contains("Is triggered", _f.LogLines);
    }

    [Fact]
    public void Engine2_advances_through_the_track_points_and_stops_at_the_last()
    {
        // The points lie at x 0, 10 and 20. At 18 the player is 8 from point 1, so the index stays
        // at 1 although point 2 is only 2 away; at 10.5 it is 0.5 from point 1 and the index moves
        // to 2. It then stays there, as 2 is the last index.
        var track = new GameObject(_f.World, "Track");
        for (var i = 0; i < 3; i++)
            new GameObject(_f.World, "P" + i, track.Transform).Transform.Position = new Vector3(10 * i, 0, 0);
        var player = new GameObject(_f.World, "Player");
        var follower = new GameObject(_f.World, "Follower").AddComponent<Engine2>();
        follower.Track = track;
        follower.Player = player;
        _f.Steps(1);
        Assert.Equal(3, follower.Points.Count);

        player.Transform.Position = new Vector3(1.9f, 0, 0);
        _f.Steps(1);
        Assert.Equal(1, follower.Currentpoint);
        player.Transform.Position = new Vector3(18f, 0, 0);
        _f.Steps(1);
        Assert.Equal(1, follower.Currentpoint);
        player.Transform.Position = new Vector3(10.5f, 0, 0);
        _f.Steps(1);
        Assert.Equal(2, follower.Currentpoint);
        player.Transform.Position = new Vector3(20f, 0, 0);
        _f.Steps(3);
        Assert.Equal(2, follower.Currentpoint);
    }

    [Fact]
    public void Vehicle_spins_its_body_about_its_own_x_axis()
    {
        var go = new GameObject(_f.World, "Spinner");
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity or other bodies only Vehicle can turn this one. Drag starts at 3 so that
        // reading 0 later shows that Vehicle cleared it.
        rb.UseGravity = false;
        rb.Drag = 3f;
        go.AddComponent<BoxCollider>();
        go.AddComponent<Vehicle>().Power = 1f;

        _f.Steps(5);

        Assert.Equal(0f, rb.Drag);
        Assert.True(rb.AngularVelocity.X > 0f);
        Assert.Equal(0f, rb.AngularVelocity.Y, 4);
    }
}

[Collection("GameStatics")]
public sealed class NewcontrolsTests
{
    private readonly RideFixture _f = new();

    /// <summary>
    /// Each drag moves the pointer equally in x and y, so Count and the handle's name decide the
    /// axis. With Count 0, 9 is capped at 4 and "Vertical" is ignored; with Count 1, -1.5 passes
    /// and 0.5 is held at -1.
    /// </summary>
    [Theory]
    [InlineData(0, "Horizontal", 3.0f, 3.0f, 0f)]
    [InlineData(0, "Horizontal", 9.0f, 4.0f, 0f)]
    [InlineData(0, "Vertical", 3.0f, 0f, 0f)]
    [InlineData(1, "Vertical", -1.5f, 0f, -1.5f)]
    [InlineData(1, "Vertical", 0.5f, 0f, -1f)]
    public void Lever_model_follows_a_drag_that_began_on_its_handle(int count, string handle, float drag, float x, float y)
    {
        var cam = new GameObject(_f.World, "LeverCam").AddComponent<Coaster.Runtime.Rendering.Camera>();
        var target = new GameObject(_f.World, handle);
        target.Transform.Position = new Vector3(0, 0, 10);
        target.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var lever = new GameObject(_f.World, "Lever");
        var controls = new GameObject(_f.World, "Controls").AddComponent<Newcontrols>();
        controls.cam = cam;
        controls.Lever = lever;
        controls.Count = count;
        var centre = _f.World.Input.ScreenSize / 2f;

        // Press and move need a step each, so the drag is seen to begin on the handle at the
        // screen centre before it is measured.
        _f.Host.PointerDown(centre);
        _f.Steps(1);
        _f.Host.PointerMove(centre + new Vector2(drag, drag));
        _f.Steps(1);

        Assert.Equal(x != 0f || y != 0f, controls.Ishold);
        Assert.Equal(new Vector3(x, y, 0), lever.Transform.Position);

        _f.Host.PointerUp();
        _f.Steps(1);
        Assert.False(controls.Ishold);
    }
}
