using System.Numerics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Screen;

/// <summary>Which part of an object's pose a correction changes.</summary>
public enum TransformProperty { POSITION = 0, ROTATION = 1, SCALE = 2 }

/// <summary>Which components of that part are corrected.</summary>
public enum Direction { X = 0, Y = 1, Z = 2, XY = 3, YZ = 4, XZ = 5, XYZ = 6 }

/// <summary>One object the screen adaptation corrects, with its weight.</summary>
public sealed class ObjectCustom
{
    public GameObject? MainObject;
    public TransformProperty transformPropery;
    public Direction direction;
    public float Multiply;

    // The authored value, so that a later screen shape corrects from it rather than from an earlier correction.
    internal Vector3? Authored;
}

/// <summary>
/// Screen-shape correction for pages laid out at one design resolution and drawn by an orthographic
/// camera: <see cref="Multiplier"/> is the current aspect over the design one, and every listed object
/// has its position, rotation or scale corrected by it. A window resized to another shape recomputes
/// from the authored values.
/// </summary>
public sealed class UIResolutionSet : Behaviour
{
    /// <summary>Current aspect over design aspect. 1 until a correction has run, so design positions stay where they are.</summary>
    public static float Multiplier = 1f;

    public static bool isDefaultResolution;

    public Camera? UICamera;
    public Vector2 DefaultRes = new(1280, 720);
    public List<ObjectCustom> UIObjects = new();

    public float defaultAspectRatio;
    public float currentAspectRatio;
    public float screenHeight;
    public float screenWidth;

    /// <summary>Raised after each recomputation, so pages can move what they placed from the factor.</summary>
    public event Action? Changed;

    public static float newPosX(float x) => Multiplier * x;

    public static float newScaleValue(float s) => Multiplier * s;

    public static Vector3 checkScale(Vector3 scale) => new(scale.X * Multiplier, scale.Y * Multiplier, scale.Z);

    public static Vector3 checkPosition(Vector3 position) => position;

    /// <summary>One component corrected with weight <paramref name="m"/> under factor <paramref name="factor"/>.</summary>
    public static float Correct(float c, float m, float factor)
    {
        var v = c * factor;
        return v + (-1f / factor) * (m * v);
    }

    public static float Round3(float value) => (float)Math.Round(value, 3, MidpointRounding.ToEven);

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (UICamera == null || !UICamera.Orthographic) return;
        if (Round3(UICamera.Aspect) != currentAspectRatio) Apply();
    }

    /// <summary>Computes the factor from the camera and corrects every listed object.</summary>
    public void Apply()
    {
        // A design resolution without height has no aspect; keep the factor rather than divide by zero.
        if (DefaultRes.X <= 0f || DefaultRes.Y <= 0f)
        {
            World.Services.Log.Info("Screen adaptation: the design resolution " + DefaultRes + " has no aspect");
            return;
        }
        defaultAspectRatio = Round3(DefaultRes.X / DefaultRes.Y);
        if (UICamera == null)
        {
            World.Services.Log.Info("No Camera found with the tag MainCamera");
            return;
        }
        if (!UICamera.Orthographic)
        {
            World.Services.Log.Info("It works for only OrthoGraphic Cameras");
            return;
        }
        currentAspectRatio = Round3(UICamera.Aspect);
        screenHeight = 2f * UICamera.OrthographicSize;
        screenWidth = screenHeight * currentAspectRatio;
        isDefaultResolution = MathF.Abs(currentAspectRatio - defaultAspectRatio) < 1e-6f;
        Multiplier = currentAspectRatio / defaultAspectRatio;
        foreach (var entry in UIObjects)
        {
            Restore(entry);
            if (!isDefaultResolution) checkResolution(entry);
        }
        Changed?.Invoke();
    }

    private static Vector3 Read(ObjectCustom e, Transform t) => e.transformPropery switch
    {
        TransformProperty.POSITION => t.Position,
        TransformProperty.ROTATION => t.LocalEulerAngles,
        _ => t.LocalScale,
    };

    private static void Write(ObjectCustom e, Transform t, Vector3 value)
    {
        switch (e.transformPropery)
        {
            case TransformProperty.POSITION: t.Position = value; break;
            case TransformProperty.ROTATION: t.LocalEulerAngles = value; break;
            default: t.LocalScale = value; break;
        }
    }

    private static void Restore(ObjectCustom e)
    {
        if (e.MainObject is not { IsDestroyed: false } go) return;
        var now = Read(e, go.Transform);
        if (e.Authored is not { } authored)
        {
            e.Authored = now;
            return;
        }
        // Only the corrected components go back: the others (a page's height, say) move on their own.
        var (x, y, z) = e.direction switch
        {
            Direction.X => (true, false, false),
            Direction.Y => (false, true, false),
            Direction.Z => (false, false, true),
            Direction.XY => (true, true, false),
            Direction.YZ => (false, true, true),
            Direction.XZ => (true, false, true),
            _ => (true, true, true),
        };
        Write(e, go.Transform, new Vector3(x ? authored.X : now.X, y ? authored.Y : now.Y, z ? authored.Z : now.Z));
    }

    public void checkResolution(ObjectCustom entry)
    {
        switch (entry.direction)
        {
            case Direction.X: case Direction.Y: case Direction.Z: Axis(entry, entry.direction); break;
            case Direction.XY: Axis(entry, Direction.X); Axis(entry, Direction.Y); break;
            case Direction.XZ: Axis(entry, Direction.X); Axis(entry, Direction.Z); break;
            case Direction.YZ: Axis(entry, Direction.Y); Axis(entry, Direction.Z); break;
            default: Axis(entry, Direction.X); Axis(entry, Direction.Y); Axis(entry, Direction.Z); break;
        }
    }

    public void checkPosition(ObjectCustom entry, Direction axis) => Axis(entry, axis);

    private static void Axis(ObjectCustom entry, Direction axis)
    {
        if (entry.MainObject is not { IsDestroyed: false } go) return;
        var v = Read(entry, go.Transform);
        switch (axis)
        {
            case Direction.X: v.X = Correct(v.X, entry.Multiply, Multiplier); break;
            case Direction.Y: v.Y = Correct(v.Y, entry.Multiply, Multiplier); break;
            default: v.Z = Correct(v.Z, entry.Multiply, Multiplier); break;
        }
        Write(entry, go.Transform, v);
    }
}

/// <summary>Corrects its own object once, on its first frame: x position and, if asked, the scale.</summary>
public sealed class adjustToScreen : Behaviour
{
    public bool ShouldScale;
    public bool scalexy;

    protected override void Start()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(UIResolutionSet.newPosX(p.X), p.Y, p.Z);
        var s = Transform.LocalScale;
        if (ShouldScale) Transform.LocalScale = new Vector3(UIResolutionSet.newScaleValue(s.X), s.Y, s.Z);
        else if (scalexy) Transform.LocalScale = new Vector3(UIResolutionSet.newScaleValue(s.X), UIResolutionSet.newScaleValue(s.Y), s.Z);
    }
}

/// <summary>A pop-up that grows in from nothing each time it is shown.</summary>
public sealed class ScaleEffectHandler : Behaviour
{
    public float scaleTime = 0.25f;
    public float scaleDelay;

    protected override void OnEnable()
    {
        World.Tweens.CancelFor(GameObject);
        Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(GameObject, Vector3.One, scaleTime).SetDelay(scaleDelay).SetIgnoreTimeScale();
    }
}
