using System.Collections;
using System.Numerics;
using Coaster.Game.Session;
using Coaster.Runtime.Input;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Timing;

namespace Coaster.Game.Cameras;

/// <summary>
/// An orbit camera round a target for the selection screens: one finger (or a mouse drag) turns it, two
/// fingers pinch (Ctrl + wheel) to zoom, the wheel zooms too, and W/S, Plus/Minus do the same from the
/// keyboard. Whatever the fingers do, the radius, yaw and pitch stay finite and inside their limits.
/// </summary>
public sealed class CameraMove : Behaviour
{
    public GameObject? target;
    public bool canDrag;
    public float distance = 1.5f;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    public float x;
    public float y;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    public float lastDist;
    public float curDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public int xLimMin = -90;
    public int xLimMax = 140;
    public int cameraSpeed = 5;
    public float yOffset;
    public float newXValue = -15f;
    public bool isOnDownStrip;
    public bool TouchArea;

    /// <summary>Degrees per second the keys turn the view, and the share of the radius they zoom per second.</summary>
    public const float KeyTurnSpeed = 60f;
    public const float KeyZoomRate = 1f;

    // True while two fingers were down last frame, so the first frame of a pinch only takes its spacing.
    private bool _pinching;

    public void CheckForDrag(bool value) => isOnDownStrip = value;

    public void checkBowTouchArea(bool value)
    {
        TouchArea = value;
        World.Services.Log.Info("Touch Area : " + value);
    }

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        StartCoroutine(Settle());
    }

    private IEnumerator Settle()
    {
        yield return new WaitForSeconds(0.3f);
        distance = minDistance;
        x = newXValue;
    }

    protected override void LateUpdate()
    {
        if (!canDrag || target == null || GetComponent<Camera>() == null) return;
        Step(World.Input, World.Clock.UnscaledDeltaTime);
    }

    /// <summary>One frame of input; public so the gesture rules can be driven directly.</summary>
    public void Step(InputState input, float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var scroll = input.GetAxis("Mouse ScrollWheel");
        // Plus moves in, Minus out.
        if (input.GetCameraAction(ControlActions.ZoomIn)) scroll -= KeyZoomRate * dt;
        if (input.GetCameraAction(ControlActions.ZoomOut)) scroll += KeyZoomRate * dt;
        if (float.IsFinite(scroll)) distance += scroll * distance;
        distance = ClampDistance(distance);

        var touches = input.TouchCount;
        if (touches == 1)
        {
            var t = input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved && Finite(t.DeltaPosition))
            {
                x += dt * (t.DeltaPosition.X * xSpeed * 0.02f);
                y -= dt * (t.DeltaPosition.Y * ySpeed * 0.02f);
            }
        }

        if (touches >= 2)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            var moving = a.Phase == TouchPhase.Moved || b.Phase == TouchPhase.Moved;
            var lifting = a.Phase is TouchPhase.Ended or TouchPhase.Canceled || b.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (lifting || !Finite(a.Position) || !Finite(b.Position))
            {
                _pinching = false;
            }
            else
            {
                curDist = Vector2.Distance(a.Position, b.Position);
                // The first frame of a pinch only learns the spacing: comparing with a stale (or zero)
                // spacing would jump the zoom.
                if (_pinching && moving && Finite(a.DeltaPosition) && Finite(b.DeltaPosition))
                {
                    var d = Vector2.Distance(a.DeltaPosition, b.DeltaPosition) * pinchSpeed / 10f;
                    if (float.IsFinite(d)) distance += curDist > lastDist ? d : -d;
                }
                lastDist = curDist;
                _pinching = true;
            }
            // The clamp follows the pinch, so no frame ends outside the limits.
            distance = ClampDistance(distance);
        }
        else
        {
            _pinching = false;
            lastDist = 0f;
        }

        if (touches == 2)
        {
            var ax = input.GetAxis("Mouse X");
            var ay = input.GetAxis("Mouse Y");
            if (float.IsFinite(ax) && float.IsFinite(ay))
            {
                x += ax * xSpeed * 0.02f;
                y -= ay * ySpeed * 0.02f;
            }
        }

        if (input.GetCameraAction(ControlActions.TiltUp)) y += KeyTurnSpeed * dt;
        if (input.GetCameraAction(ControlActions.TiltDown)) y -= KeyTurnSpeed * dt;

        if (!float.IsFinite(x)) x = 0f;
        if (!float.IsFinite(y)) y = yMinLimit;
        x = Math.Clamp(WrapOnce(x), xLimMin, xLimMax);
        y = Math.Clamp(WrapOnce(y), yMinLimit, yMaxLimit);
        Place();
    }

    /// <summary>Puts the camera on its orbit at the current angles and radius.</summary>
    public void Place()
    {
        if (target == null) return;
        var rotation = Coaster.Runtime.Scenes.MathUtil.Euler(y, x, 0f);
        var desired = target.Transform.Position + new Vector3(0f, yOffset, 0f) + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        var blend = Math.Clamp(cameraSpeed, 0, 1);
        Transform.Position += (desired - Transform.Position) * blend;
        Transform.Rotation = rotation;
    }

    private float ClampDistance(float d)
    {
        var lo = Math.Min(minDistance, maxDistance);
        var hi = Math.Max(minDistance, maxDistance);
        return float.IsFinite(d) ? Math.Clamp(d, lo, hi) : hi;
    }

    private static float WrapOnce(float angle) => angle < -360f ? angle + 360f : angle > 360f ? angle - 360f : angle;

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
