/*
 * Runs the in-level camera inside a LevelFixture world and checks its opening flight, its chase
 * views, its long view and its path smoothing. Each test builds a level, moves it on with Frame,
 * RunFrames or RunTo, and then reads the camera through the static Camfollow.Obj, which is fetched
 * only after the level has run. Camfollow, Engine and UIcontrol keep static state, so the
 * constructor resets it before each test, and the shared collection keeps these tests from running
 * in parallel with others that use it.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.Tests.LevelSession;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.RideCamera;

[Collection("GameStatics")]
public sealed class CamfollowTests
{
    public CamfollowTests() => LevelFixture.ResetStatics();

    private static readonly Vector3[] Waypoints = [new(0, 20, -40), new(30, 25, 0), new(0, 15, 40), new(-10, 8, 10)];

    /// <summary>
    /// Children are added to Path1 in Waypoints order, which is the order the flight visits them.
    /// Passing false for path leaves Path1 out, for tests that only look at the chase.
    /// </summary>
    private static LevelFixture Level(bool path = true, Vector3? trainAt = null) => new(build: w =>
    {
        w.Instantiate(LevelFixture.TrainPrefab, trainAt ?? new Vector3(0, 2, 0), Quaternion.Identity);
        var cam = new GameObject(w, "Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<Camfollow>();
        if (!path) return;
        var holder = new GameObject(w, "Path1");
        foreach (var p in Waypoints) new GameObject(w, "Point", holder.Transform).Transform.Position = p;
    });

    [Fact]
    public void Point_on_circle_uses_the_lead_cars_height()
    {
        var level = Level(trainAt: new Vector3(0, 7, 0));
        level.Host.Frame();
        var cam = Camfollow.Obj!;
        var p = cam.PointOnCircle(10f, 90f, new Vector3(2, 100, 3), 1f);
        Assert.Equal(2f, p.X, 4);
        // The height comes from the train at 7, not from the centre's 100: 7 + 7.071 + 1 = 15.071.
        // Only X and Z use the centre, and 90 degrees points along +Z, giving 3 + 10 = 13.
        Assert.Equal(7f + 10f * 0.70710677f + 1f, p.Y, 3);
        Assert.Equal(13f, p.Z, 4);
        var q = cam.PointOnCircle(15f, 180f, Vector3.Zero, 0f);
        Assert.Equal(-15f, q.X, 3);
        Assert.Equal(0f, q.Z, 3);
    }

    [Fact]
    public void A_fresh_level_opens_with_the_flight_along_Path1_then_chases()
    {
        var level = Level();
        level.Host.Frame();
        var cam = Camfollow.Obj!;
        Assert.Equal(0, cam.Camview);
        Assert.Equal(-90f, cam.Camvalue);
        Assert.Equal(500f, cam.GetComponent<Camera>()!.FarClip);
        level.Host.Frame();
        Assert.True(Vector3.Distance(Waypoints[0], cam.Transform.Position) < 1f);
        level.RunTo(3);
        Assert.Equal(0, cam.Camview);
        // This is about 5.997 s, just before the flight ends, so the camera should be close to the
        // last waypoint. By 6.2 s it has handed over to view 1.
        level.RunTo(6 + 1 / 60.0 - 0.02);
        Assert.True(Vector3.Distance(Waypoints[^1], cam.Transform.Position) < 1.5f);
        level.RunTo(6.2);
        Assert.Equal(1, cam.Camview);
    }

    [Fact]
    public void The_opening_flight_looks_toward_the_train()
    {
        var level = Level();
        level.RunTo(4);
        var cam = Camfollow.Obj!.Transform;
        var toTrain = Vector3.Normalize(Camfollow.Obj.Mainenine!.Position - cam.Position);
        // A dot product above 0.8 between unit vectors means the train lies within about 37
        // degrees of the view direction.
        Assert.True(Vector3.Dot(cam.Forward, toTrain) > 0.8f);
    }

    [Fact]
    public void A_resumed_level_skips_the_flight()
    {
        var level = new LevelFixture(build: w =>
        {
            // Set before the camera exists, so it is in place when the camera starts. It makes the
            // level open in view 1 even though Path1 is present.
            UIcontrol.Savepointpos = new Vector3(5, 0, 5);
            w.Instantiate(LevelFixture.TrainPrefab, new Vector3(0, 2, 0), Quaternion.Identity);
            new GameObject(w, "Main Camera").AddComponent<Camfollow>();
            var holder = new GameObject(w, "Path1");
            foreach (var p in Waypoints) new GameObject(w, "Point", holder.Transform).Transform.Position = p;
        });
        level.Host.Frame();
        Assert.Equal(1, Camfollow.Obj!.Camview);
        level.Host.Frame();
        // A fresh level is within 1 unit of the first waypoint at this same frame, so a gap above
        // 5 shows that the flight never began.
        Assert.True(Vector3.Distance(Waypoints[0], Camfollow.Obj.Transform.Position) > 5f);
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, 5f)]
    public void A_nearly_stopped_train_is_still_followed(int view, float rate)
    {
        var level = Level(path: false);
        level.RunTo(6.5);
        var cam = Camfollow.Obj!;
        HoldNearlyStill();
        cam.Camview = view;
        var before = cam.Transform.Position;
        level.Host.RunFrames(3);
        Assert.Equal(rate, cam.Speed);
        Assert.NotEqual(before, cam.Transform.Position);
    }

    [Fact]
    public void The_camera_button_changes_the_view_but_a_long_view_stays_until_it_clears()
    {
        var level = Level(path: false);
        level.RunTo(6.5);
        var cam = Camfollow.Obj!;
        HoldNearlyStill();
        Camfollow.Iscamlong = true;
        cam.Longcamview = 2;
        level.Host.RunFrames(5);
        // The button does move Camview from 1 to 2, but while Iscamlong is set the long view still
        // decides the motion. The new view's rate of 1.5 appears only once the flag clears.
        level.Ui.CameraChange();
        Assert.Equal(2, cam.Camview);
        var circling = cam.Longcamvalue;
        level.Host.RunFrames(30);
        // Still circling at the long view's rate, not following the side anchor.
        Assert.True(cam.Longcamvalue > circling);
        Assert.Equal(5f, cam.Speed);
        Camfollow.Iscamlong = false;
        level.Host.RunFrames(2);
        Assert.Equal(1.5f, cam.Speed);
    }

    [Fact]
    public void At_the_station_hold_the_camera_stays_where_it_was_put()
    {
        var level = Level(path: false);
        level.RunTo(6.5);
        var cam = Camfollow.Obj!;
        cam.Camview = 60;
        cam.Transform.Position = new Vector3(9, 9, 9);
        var rotation = cam.Transform.Rotation;
        level.Host.RunFrames(30);
        Assert.Equal(new Vector3(9, 9, 9), cam.Transform.Position);
        Assert.Equal(rotation, cam.Transform.Rotation);
    }

    // The driving model stops updating the speed once the train counts as crashed.
    private static void HoldNearlyStill()
    {
        Engine.Obj!.Iscrashed = true;
        Engine.Obj.Enginespeed = 0.5f;
    }

    [Fact]
    public void Smoothing_passes_through_every_waypoint()
    {
        var smooth = Camfollow.Smooth(Waypoints, 8);
        // Four waypoints give three segments of 8 steps plus the end point, 25 points in all.
        // Waypoint i therefore sits at index i * 8 and must match exactly, without a tolerance.
        Assert.Equal((Waypoints.Length - 1) * 8 + 1, smooth.Count);
        for (var i = 0; i < Waypoints.Length; i++)
            Assert.Equal(Waypoints[i], smooth[i * 8]);
    }
}
