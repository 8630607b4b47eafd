/*
 * Runs the Engine's driving rules against a RailTrain and checks that what one is told shows in
 * the other's speed, grip and position. The constructor builds the scene afresh for each test,
 * since xUnit makes a new instance per test, and leaves the lever at 1 with two 0.02 s frames run.
 * Tests that are not about the opening hold end it with StopAllCoroutines and then
 * Resetcart(false); from there they act on the Engine, advance time with Run and read the
 * RailTrain.
 */
using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.TestSupport;

namespace Coaster.Game.Tests.Ride;

/// <summary>The train's driving model on the physics layer's rails: a level straight, a three-car train with wheels and links.</summary>
[Collection("GameStatics")]
public sealed class RailRideTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly RailTrain _rails;
    private readonly Engine _train;

    public RailRideTests()
    {
        // Class-wide fields such as Engine.Savepointpos outlive a test, so they are cleared before
        // the new world exists.
        RideFixture.ResetStatics();
        _host = new HeadlessHost(_world, 0.02f);
        _world.Physics.IgnoreLayerCollision(8, 8);
        _world.Physics.IgnoreLayerCollision(8, 11);
        _world.Physics.IgnoreLayerCollision(11, 11);
        _world.Physics.IgnoreLayerCollision(8, 9);
        _world.Physics.IgnoreLayerCollision(11, 9);
        TestScene.Ground(_world, y: -20f);
        var piece = TestScene.Piece(_world, "Straight", new TestTrackBuilder(Vector3.Zero).Straight(600f).Build());
        _rails = TestScene.Train(_world, piece, distance: 20f, cars: 3, mass: 200f);
        var root = _rails.GameObject;
        // Each car has its Engineref before the Engine joins the root. Only Base1 is marked as the
        // engine car.
        _train = _world.Build(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                var car = root.Transform.FindDeep("Base" + (i + 1))!.GameObject;
                var er = car.AddComponent<Engineref>();
                er.Isengine = i == 0;
                er.Jointobject = car.Transform.Find("Joint" + (i + 1))?.GameObject;
            }
            return root.AddComponent<Engine>();
        });
        // Lever forward from the first step, so only the opening hold keeps the train.
        RideFixture.SetLever(_world, 1f);
        Run(0.04f);
    }

    /// <summary>
    /// The target stops a hair short of the whole step, so rounding in the clock cannot cost an
    /// extra frame: 0.04 s is two frames, not three.
    /// </summary>
    private void Run(float seconds) => _host.RunUntilGameTime(_world.Clock.Time + seconds - 1e-6);

    [Fact]
    public void Lever_forward_drives_the_whole_train_along_the_rail_once_the_opening_hold_ends()
    {
        Assert.True(_rails.IsOnRails);
        Assert.Equal(3, _train.Myrigidbody.Count);
        Assert.Equal(2, _train.Alljoints.Count);

        // The clock reaches about 6.54 s here, still inside the 7 s hold, so speed must be zero
        // although the lever is forward.
        Run(6.5f);
        Assert.Equal(0f, _rails.Speed, 4);

        Run(6f);
        Assert.True(_rails.IsOnRails);
        Assert.True(_rails.Speed > 0.05f, $"speed {_rails.Speed}");
        // Read before the last step moved the train on.
        Assert.InRange(_train.Enginespeed, _rails.Speed - 0.2f, _rails.Speed);
        Assert.Equal(_rails.Speed / 300f, _train.Myrigidbody[0].Drag, 2);
    }

    [Fact]
    public void Braking_stops_the_train_and_a_brake_trigger_hold_keeps_it()
    {
        _train.StopAllCoroutines();
        _train.Resetcart(false);
        RideFixture.SetLever(_world, 1f);
        foreach (var car in _train.Myrigidbody) car.Velocity = car.Transform.Forward * 15f;
        Run(0.1f);
        Assert.True(_rails.Speed > 14f);

        RideFixture.SetLever(_world, 0f);
        Run(8f);
        Assert.InRange(_rails.Speed, 0f, 1f);

        _train.Resetcart(true);
        Run(0.5f);
        Assert.Equal(0f, _rails.Speed);
    }

    [Fact]
    public void A_crash_takes_the_wheels_and_links_and_the_cars_fall_free()
    {
        _train.StopAllCoroutines();
        _train.Resetcart(false);
        var y0 = _train.Myrigidbody[0].Position.Y;

        _train.Damagecart(false, 5);
        Run(1f);

        Assert.False(_rails.IsOnRails);
        // One second of free fall is about 4.9 m, well past the 1 m asked for and well above the
        // ground at -20. The lead car's height serves for all three because the straight is level.
        Assert.All(_train.Myrigidbody, c => Assert.True(c.Position.Y < y0 - 1f));
    }

    [Fact]
    public void Losing_the_down_wheels_keeps_the_train_on_the_rails_on_a_level_straight()
    {
        _train.StopAllCoroutines();
        _train.Resetcart(false);
        _train.Disablealldownwheels();
        Run(1f);

        Assert.True(_rails.IsOnRails);
        Assert.Equal(RailGrip.Supported, _rails.GripOf(0));
    }

    [Fact]
    public void Restore_puts_the_train_back_on_the_rail_at_the_snapshot_and_it_drives_on_once_released()
    {
        _train.StopAllCoroutines();
        _train.Resetcart(false);
        _train.Checksavepoint();
        var saved = Engine.Savepointpos![0];
        Run(5f);
        // Shows the train really left the snapshot; otherwise the position check after the restore
        // would prove nothing.
        Assert.True(_train.Myrigidbody[0].Position.Z > saved.Z + 1f);

        _train.Resetaftercontinue();
        Run(1.1f);
        Assert.True(_rails.IsOnRails);
        Assert.Equal(saved.Z, _train.Myrigidbody[0].Position.Z, 2);
        Assert.Equal(0f, _rails.Speed, 3);

        // The restore leaves the train held. The lever is still at 1 from the constructor, so
        // clearing Isstop is enough to set it moving.
        _train.Isstop = false;
        Run(3f);
        Assert.True(_rails.Speed > 0.05f);
    }
}
