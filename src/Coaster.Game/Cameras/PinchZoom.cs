using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Input;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Cameras;

/// <summary>
/// The level-selection landscape's camera gestures: two quick taps zoom in (and switch the orbit camera
/// on), one tap then two quick taps zoom out again; two fingers twisting turn the view about the ground.
/// C does the zoom from the keyboard; Shift + drag is the window's twist.
/// </summary>
public sealed class PinchZoom : Behaviour
{
    public const float ZoomedFieldOfView = 20f;
    public const float WideFieldOfView = 48.8f;
    public const float TapWindow = 0.5f;

    public Camera? Camera;
    public bool Rotate;

    /// <summary>The ground plane through this object: normal and a point on it.</summary>
    public Vector3 PlaneNormal = Vector3.UnitY;
    public Vector3 PlanePoint;

    public int count;
    public bool yes;

    protected override void Start()
    {
        Camera ??= Camera.FindActive(World);
        SetPlane();
    }

    public void RunOnce() => count = 0;

    public void RunOnce1() => count = 2;

    private void SetPlane()
    {
        PlaneNormal = Transform.Up;
        PlanePoint = Transform.Position;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.TouchCount > 0) SetPlane();
        if (input.GetCameraActionDown(ControlActions.Camera))
        {
            if (yes) ZoomOut();
            else ZoomIn();
            return;
        }
        if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Began && !World.Ui.PointerOverUi) Tap();
        if (input.TouchCount >= 2) Twist(input.GetTouch(0), input.GetTouch(1));
    }

    /// <summary>One tap that began on the landscape.</summary>
    public void Tap()
    {
        if (!yes)
        {
            count++;
            if (count == 1) Invoke(nameof(RunOnce), TapWindow);
            if (count >= 2) ZoomIn();
        }
        else
        {
            count--;
            if (count == 1) Invoke(nameof(RunOnce1), TapWindow);
            if (count <= 0) ZoomOut();
        }
    }

    private CameraMove? Orbit => Camera?.GetComponent<CameraMove>();

    public void ZoomIn()
    {
        if (Camera != null) Camera.FieldOfView = ZoomedFieldOfView;
        if (Orbit is { } orbit) orbit.Enabled = true;
        yes = true;
        count = 3;
        CancelInvoke(nameof(RunOnce));
        var store = World.Services.Storage;
        if (!store.HasKey(StoredKeys.HelpOfLevelPage) && LevelSlectionZeltro.instance is { IsDestroyed: false } screen)
        {
            screen.DoubleClickObj?.SetActive(false);
            screen.Env1RightArrow?.SetActive(false);
            store.SetInt(StoredKeys.HelpOfLevelPage, 1);
            screen.HelpOfLevelObj?.SetActive(true);
            screen.Hand1?.SetActive(true);
        }
    }

    public void ZoomOut()
    {
        if (Camera != null)
        {
            Camera.FieldOfView = WideFieldOfView;
            Camera.Transform.Rotation = Coaster.Runtime.Scenes.MathUtil.Euler(33.4f, 0f, 0f);
        }
        if (Orbit is { } orbit) orbit.Enabled = false;
        CancelInvoke(nameof(RunOnce1));
        yes = false;
        count = 0;
    }

    /// <summary>
    /// Turns the camera about the plane normal by the angle the two fingers turned through since the
    /// last frame. Returns the angle applied in degrees (0 when the gesture is skipped).
    /// </summary>
    public float Twist(Touch a, Touch b)
    {
        if (!Rotate || Camera == null) return 0f;
        if (!Project(a.Position, out var a1) || !Project(b.Position, out var b1) ||
            !Project(a.Position - a.DeltaPosition, out var a0) || !Project(b.Position - b.DeltaPosition, out var b0))
            return 0f;
        var now = b1 - a1;
        var before = b0 - a0;
        var lenNow = now.Length();
        var lenBefore = before.Length();
        // Fingers on one spot give no direction to turn by (and 0/0 would turn the view by NaN).
        if (lenNow < 1e-4f || lenBefore < 1e-4f) return 0f;
        var ratio = lenNow / lenBefore;
        if (!float.IsFinite(ratio) || ratio <= 0f || ratio > 10f) return 0f;
        if (Vector3.DistanceSquared(b1, b0) < 1e-10f) return 0f;
        var angle = SignedAngle(before, now, PlaneNormal);
        if (!float.IsFinite(angle) || angle == 0f) return 0f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(PlaneNormal), angle * Coaster.Runtime.Scenes.MathUtil.Deg2Rad);
        var cam = Camera.Transform;
        cam.Position = a1 + Vector3.Transform(cam.Position - a1, turn);
        cam.Rotation = Quaternion.Normalize(turn * cam.Rotation);
        return angle;
    }

    private bool Project(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (Camera == null || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return false;
        var ray = Camera.ScreenPointToRay(screen);
        var denom = Vector3.Dot(PlaneNormal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Vector3.Dot(PlanePoint - ray.Origin, PlaneNormal) / denom;
        if (!float.IsFinite(t) || t < 0f) return false;
        point = ray.GetPoint(t);
        return float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z);
    }

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var cos = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        var angle = MathF.Acos(cos) * Coaster.Runtime.Scenes.MathUtil.Rad2Deg;
        return Vector3.Dot(axis, Vector3.Cross(f, t)) < 0f ? -angle : angle;
    }
}
