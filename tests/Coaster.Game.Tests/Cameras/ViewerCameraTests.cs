/*
 * Feeds extreme and ordinary touch, wheel, key and tilt input to the viewer cameras and checks
 * that their poses stay finite, within limits and with unit rotations. The constructor builds one
 * world holding a target and a camera with CameraMove, and xUnit makes a new instance for each
 * case, so no case inherits another's pose. Orbit and tilt tests call Step directly with a fixed
 * 1/60 s, while the tap and showroom tests also advance the world through _host. Pinch adds a
 * PinchZoom that works on the same camera, with the orbit switched off first.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Input;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.ViewerCameras;

[Collection("GameStatics")]
public sealed class ViewerCameraTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly CameraMove _orbit;
    private readonly Camera _camera;

    public ViewerCameraTests()
    {
        // Static fields outlive a test instance, so they are cleared before any object is built.
        ClassWideFields.ResetAll();
        _host = new HeadlessHost(_world);
        var target = new GameObject(_world, "Target");
        target.Transform.Position = new Vector3(3, 1, 4);
        var cam = new GameObject(_world, "Main Camera") { Tag = "MainCamera" };
        _camera = cam.AddComponent<Camera>();
        _orbit = cam.AddComponent<CameraMove>();
        _orbit.target = target;
        _orbit.canDrag = true;
        _orbit.pinchSpeed = 5f;
        _orbit.minDistance = 4f;
        _orbit.maxDistance = 20f;
        // The radius starts strictly between its limits of 4 and 20, so a test can see it move
        // either way before clamping sets in.
        _orbit.distance = 10f;
        _host.RunFrames(2);
    }

    /// <summary>
    /// Position and delta are given separately and need not agree with the previous frame, which
    /// lets a case pair a still position with a moving delta.
    /// </summary>
    private static Touch T(int id, float x, float y, float dx, float dy, TouchPhase phase) => new(id, new Vector2(x, y), new Vector2(dx, dy), phase);

    /// <summary>
    /// Finite as a float, but its square overflows to infinity, so a length or a scaled sum
    /// computed from it can turn infinite or NaN unless it is bounded.
    /// </summary>
    private const float Huge = 1e30f;

    // Frames of touches, each a list of fingers.
    public static TheoryData<string, Touch[][]> HostileGestures() => new()
    {
        { "two fingers on one spot", [[T(0, 100, 100, 0, 0, TouchPhase.Began), T(1, 100, 100, 0, 0, TouchPhase.Began)], [T(0, 100, 100, 5, 0, TouchPhase.Moved), T(1, 100, 100, -5, 0, TouchPhase.Moved)]] },
        { "a pinch starting far apart", [[T(0, 0, 0, 0, 0, TouchPhase.Began), T(1, 5000, 0, 0, 0, TouchPhase.Began)], [T(0, 0, 0, 0, 0, TouchPhase.Moved), T(1, 5100, 0, 100, 0, TouchPhase.Moved)]] },
        { "huge pinch deltas", [[T(0, 10, 10, 0, 0, TouchPhase.Began), T(1, 20, 20, 0, 0, TouchPhase.Began)], [T(0, 10, 10, -Huge, 0, TouchPhase.Moved), T(1, Huge, 20, Huge, Huge, TouchPhase.Moved)]] },
        { "huge drag", [[T(0, 10, 10, 0, 0, TouchPhase.Began)], [T(0, 10, 10, Huge, -Huge, TouchPhase.Moved)], [T(0, 10, 10, -Huge, Huge, TouchPhase.Moved)]] },
        { "not a number", [[T(0, float.NaN, 10, float.NaN, float.NaN, TouchPhase.Moved)], [T(0, 1, 1, 0, 0, TouchPhase.Moved), T(1, float.NaN, float.PositiveInfinity, float.NaN, 1, TouchPhase.Moved)]] },
        { "one finger lifted mid pinch", [[T(0, 100, 100, 0, 0, TouchPhase.Began), T(1, 300, 100, 0, 0, TouchPhase.Began)], [T(0, 90, 100, -10, 0, TouchPhase.Moved), T(1, 330, 100, 30, 0, TouchPhase.Moved)], [T(0, 90, 100, 0, 0, TouchPhase.Stationary), T(1, 330, 100, 0, 0, TouchPhase.Ended)], [T(0, 400, 100, 310, 0, TouchPhase.Moved)], [T(0, 400, 100, 0, 0, TouchPhase.Moved), T(1, 2000, 100, 0, 0, TouchPhase.Began)], [T(0, 400, 100, 0, 0, TouchPhase.Moved), T(1, 2100, 100, 100, 0, TouchPhase.Moved)]] },
        { "three fingers", [[T(0, 1, 1, 0, 0, TouchPhase.Began), T(1, 2, 2, 0, 0, TouchPhase.Began), T(2, 3, 3, 0, 0, TouchPhase.Began)], [T(0, 1, 1, 1e6f, 0, TouchPhase.Moved), T(1, 2, 2, 0, 0, TouchPhase.Moved), T(2, 3, 3, 0, 0, TouchPhase.Moved)]] },
    };

    /// <summary>
    /// Checks the numeric state first and then the pose built from it. The quaternion length also
    /// catches NaN, which falls outside any range, and the distance to the target gets a margin of
    /// 0.001 for rounding.
    /// </summary>
    private void AssertInside()
    {
        Assert.True(float.IsFinite(_orbit.distance) && float.IsFinite(_orbit.x) && float.IsFinite(_orbit.y));
        Assert.InRange(_orbit.distance, _orbit.minDistance, _orbit.maxDistance);
        Assert.InRange(_orbit.x, _orbit.xLimMin, _orbit.xLimMax);
        Assert.InRange(_orbit.y, _orbit.yMinLimit, _orbit.yMaxLimit);
        var p = _orbit.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        var r = _orbit.Transform.Rotation;
        Assert.InRange(r.Length(), 0.999f, 1.001f);
        Assert.InRange(Vector3.Distance(p, _orbit.target!.Transform.Position), _orbit.minDistance - 1e-3f, _orbit.maxDistance + 1e-3f);
    }

    [Theory]
    [MemberData(nameof(HostileGestures))]
    public void The_orbit_camera_stays_finite_and_inside_its_limits(string gesture, Touch[][] frames)
    {
        // The name only labels the case in the test results.
        _ = gesture;
        var input = new InputState();
        foreach (var frame in frames)
        {
            input.SetTouches(frame);
            // The pointer follows the first finger, so each frame in the data needs at least one
            // touch.
            input.MovePointer(frame[0].Position);
            // Only the three-finger case has frames this long, so it also gets an enormous wheel
            // movement on top of its touches.
            input.ScrollDelta = frame.Length > 2 ? Huge : 0f;
            _orbit.Step(input, 1f / 60f);
            // Checked after each step rather than once at the end, so a bad value that a later
            // frame would clamp away still fails the test.
            AssertInside();
            input.EndFrame();
        }
    }

    [Theory]
    [InlineData(Huge)]
    [InlineData(-Huge)]
    [InlineData(float.NaN)]
    [InlineData(40f)]
    public void The_wheel_and_the_zoom_keys_keep_the_radius_inside_its_limits(float wheel)
    {
        var input = new InputState { ScrollDelta = wheel };
        _orbit.Step(input, 1f / 60f);
        AssertInside();
        input.EndFrame();
        input.SetKey(Key.Plus, true);
        // The key stays down for 600 steps, 10 s of input, which is enough to reach the limit from
        // any allowed radius. Plus shrinks the radius to 4, and Minus then has to cross the full
        // span to 20.
        for (var i = 0; i < 600; i++) _orbit.Step(input, 1f / 60f);
        Assert.Equal(_orbit.minDistance, _orbit.distance, 3);
        input.SetKey(Key.Plus, false);
        input.SetKey(Key.Minus, true);
        for (var i = 0; i < 600; i++) _orbit.Step(input, 1f / 60f);
        Assert.Equal(_orbit.maxDistance, _orbit.distance, 3);
        AssertInside();
    }

    [Fact]
    public void The_first_pinch_frame_only_learns_the_spacing()
    {
        var input = new InputState();
        _orbit.distance = 10f;
        // The second finger already reports a delta of 10, yet the radius must not change, because
        // there is no earlier spacing to compare with. The step only stores 400 - 100 = 300 in
        // lastDist.
        input.SetTouches([T(0, 100, 100, 0, 0, TouchPhase.Moved), T(1, 400, 100, 10, 0, TouchPhase.Moved)]);
        _orbit.Step(input, 1f / 60f);
        Assert.Equal(10f, _orbit.distance, 4);
        Assert.Equal(300f, _orbit.lastDist, 3);
        input.SetTouches([T(0, 100, 100, 0, 0, TouchPhase.Moved), T(1, 410, 100, 10, 0, TouchPhase.Moved)]);
        _orbit.Step(input, 1f / 60f);
        // The spacing grows from 300 to 310, so the radius becomes 10 + 10 * 5 / 10 = 15, which is
        // below the maximum of 20 and so not clamped.
        Assert.Equal(10f + 10f * _orbit.pinchSpeed / 10f, _orbit.distance, 3);
    }

    [Fact]
    public void With_the_default_blend_the_orbit_camera_reaches_its_place_in_one_frame()
    {
        var input = new InputState();
        _orbit.Step(input, 1f / 60f);
        // The camera sits straight behind the target: an offset of -distance along Z, turned by y
        // as the first Euler angle and x as the second.
        var expected = _orbit.target!.Transform.Position + Vector3.Transform(new Vector3(0, 0, -_orbit.distance), Runtime.Scenes.MathUtil.Euler(_orbit.y, _orbit.x, 0));
        Assert.True(Vector3.Distance(expected, _orbit.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Places the camera 30 up and 40 back, pitched 35 degrees down, so its central ray meets
    /// height zero near z = 2.8 and there is ground under the view to turn about. The orbit is
    /// disabled before the frame runs, which is also its state in the wide view.
    /// </summary>
    private PinchZoom Pinch()
    {
        var ground = new GameObject(_world, "Ground");
        var pinch = ground.AddComponent<PinchZoom>();
        pinch.Camera = _camera;
        pinch.Rotate = true;
        _camera.Transform.Position = new Vector3(0, 30, -40);
        _camera.Transform.Rotation = Runtime.Scenes.MathUtil.Euler(35f, 0f, 0f);
        _orbit.Enabled = false;
        _host.RunFrames(1);
        return pinch;
    }

    /// <summary>
    /// A finger's earlier position is its position minus its delta. In the second case both fingers
    /// are now at 640 but were at 690 and 590, and in the last the spacing goes from 639 to 641, 2
    /// apart, up to 20.
    /// </summary>
    public static TheoryData<string, Touch, Touch> HostileTwists() => new()
    {
        { "both spacings zero", T(0, 640, 360, 0, 0, TouchPhase.Moved), T(1, 640, 360, 0, 0, TouchPhase.Moved) },
        { "now zero, before apart", T(0, 640, 360, -50, 0, TouchPhase.Moved), T(1, 640, 360, 50, 0, TouchPhase.Moved) },
        { "still fingers", T(0, 500, 360, 0, 0, TouchPhase.Stationary), T(1, 700, 360, 0, 0, TouchPhase.Stationary) },
        { "huge delta", T(0, 500, 360, 0, 0, TouchPhase.Moved), T(1, 700, 360, Huge, -Huge, TouchPhase.Moved) },
        { "not a number", T(0, 500, 360, 0, 0, TouchPhase.Moved), T(1, float.NaN, 360, 1, 0, TouchPhase.Moved) },
        { "spread tenfold", T(0, 630, 360, -9, 0, TouchPhase.Moved), T(1, 650, 360, 9, 0, TouchPhase.Moved) },
    };

    [Theory]
    [MemberData(nameof(HostileTwists))]
    public void A_hostile_twist_leaves_the_camera_as_it_was(string gesture, Touch a, Touch b)
    {
        _ = gesture;
        var pinch = Pinch();
        var pose = (_camera.Transform.Position, _camera.Transform.Rotation);
        // A rejected twist returns exactly zero, and the pose must be equal bit for bit in value,
        // not merely close.
        Assert.Equal(0f, pinch.Twist(a, b));
        Assert.Equal(pose, (_camera.Transform.Position, _camera.Transform.Rotation));
    }

    [Fact]
    public void A_real_twist_turns_the_camera_about_the_ground_and_keeps_its_rotation_a_unit_one()
    {
        var pinch = Pinch();
        var height = _camera.Transform.Position.Y;
        // The second finger was at (740, 300), so the line between the fingers was level and 200
        // long. Rising by 30 tilts it about 8.5 degrees, well under the bound of 45. The unchanged
        // height shows the turn is about a vertical axis.
        var angle = pinch.Twist(T(0, 540, 300, 0, 0, TouchPhase.Moved), T(1, 740, 330, 0, 30, TouchPhase.Moved));
        Assert.NotEqual(0f, angle);
        Assert.True(MathF.Abs(angle) < 45f);
        Assert.Equal(height, _camera.Transform.Position.Y, 3);
        Assert.InRange(_camera.Transform.Rotation.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Two_quick_taps_zoom_in_two_slow_ones_do_not_and_tap_then_double_tap_zooms_out()
    {
        var pinch = Pinch();
        pinch.Tap();
        // A gap of 0.6 s is too long for a double tap, while the 0.2 s used below is short enough.
        _host.RunSeconds(0.6f);
        pinch.Tap();
        Assert.False(pinch.yes);
        _host.RunSeconds(0.6f);
        pinch.Tap();
        _host.RunSeconds(0.2f);
        pinch.Tap();
        Assert.True(pinch.yes);
        Assert.Equal(PinchZoom.ZoomedFieldOfView, _camera.FieldOfView);
        // The orbit is on only while zoomed in, and zooming out turns it off again.
        Assert.True(_orbit.Enabled);

        pinch.Tap();
        _host.RunSeconds(0.2f);
        pinch.Tap();
        _host.RunSeconds(0.2f);
        pinch.Tap();
        Assert.False(pinch.yes);
        Assert.Equal(PinchZoom.WideFieldOfView, _camera.FieldOfView);
        Assert.False(_orbit.Enabled);
        // No game time passes between these taps, so they all count as quick ones. The counter
        // must stay bounded however many arrive.
        for (var i = 0; i < 50; i++) pinch.Tap();
        Assert.InRange(pinch.count, -1, 3);
    }

    [Fact]
    public void The_showroom_slot_stays_inside_the_slots()
    {
        var go = new GameObject(_world, "ShowroomCam");
        var slots = go.AddComponent<upgradeCameraScript>();
        for (var i = 0; i < 5; i++) slots.camPos.Add(new GameObject(_world, "Slot" + i));
        // Stored before the first frame so the component finds it when it starts. With five slots,
        // 13 is brought down to the last index, 4.
        _world.Services.Storage.SetInt(StoredKeys.TruckID, 13);
        _host.RunFrames(1);
        Assert.Equal(4, slots.camIndex);
        // 4 - 100 = -96, which the setter raises to 0.
        slots.camIndex -= 100;
        Assert.Equal(0, slots.camIndex);
        slots.camPos.Clear();
        // With no slots there is no valid last index, so the result must be 0 and not -1.
        slots.camIndex = 3;
        Assert.Equal(0, slots.camIndex);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(1e30f, 1e30f)]
    [InlineData(float.NaN, 2f)]
    public void The_tilt_keeps_a_unit_rotation(float ax, float ay)
    {
        var go = new GameObject(_world, "Tilted");
        var tilt = go.AddComponent<TiltAround>();
        // The same input is repeated for 5 s so that rounding drift or a NaN kept from one step to
        // the next would show in the final rotation.
        for (var i = 0; i < 300; i++) tilt.Step(new Vector3(ax, ay, 0), 1f / 60f);
        var q = go.Transform.Rotation;
        Assert.InRange(q.Length(), 0.999f, 1.001f);
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W));
    }
}
