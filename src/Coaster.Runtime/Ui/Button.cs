using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Ui;

public enum ButtonVisual { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A clickable element. Its clicks carry the object's name, because many screens route every button
/// through one handler that acts on exact names.
/// </summary>
public sealed class Button : Behaviour
{
    public bool Interactable { get; set; } = true;
    public ButtonVisual Visual { get; internal set; } = ButtonVisual.Normal;

    /// <summary>The screen's main action (Next, Resume): the keyboard focus starts here while it can be pressed.</summary>
    public bool MainAction { get; set; }

    /// <summary>Tints multiplied into the target graphic by state.</summary>
    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public event Action<string>? Clicked;

    public Color CurrentTint => !Interactable ? DisabledTint : Visual switch
    {
        ButtonVisual.Hover => HoverTint,
        ButtonVisual.Pressed => PressedTint,
        _ => NormalTint,
    };

    /// <summary>Clicks as the player would: nothing happens unless it is live and interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        Clicked?.Invoke(Name);
        return true;
    }

    protected override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}

public enum BarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar control with a 0..1 value and a draggable handle (the speed lever, the switch bar).
/// Dragging anywhere on it sets the value from the pointer; <see cref="Released"/> fires when the drag ends.
/// </summary>
public sealed class Bar : Behaviour
{
    private float _value;

    public BarDirection Direction { get; set; } = BarDirection.BottomToTop;
    public bool Interactable { get; set; } = true;

    /// <summary>Fraction of the bar the handle covers (0..1).</summary>
    public float HandleSize { get; set; } = 0.2f;

    /// <summary>The handle's element, laid out by the bar along its length.</summary>
    public RectTransform? Handle { get; set; }

    public bool Dragging { get; internal set; }

    public event Action<float>? ValueChanged;
    public event Action? Released;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            PlaceHandle();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        PlaceHandle();
    }

    internal void RaiseReleased() => Released?.Invoke();

    /// <summary>The value a pointer at a canvas point would give.</summary>
    public float ValueAt(System.Numerics.Vector2 canvasPoint)
    {
        var r = GameObject.GetComponent<RectTransform>()!.DrawnRect;
        var travel = 1f - HandleSize;
        float t = Direction switch
        {
            BarDirection.LeftToRight => (canvasPoint.X - r.X) / r.Width,
            BarDirection.RightToLeft => 1f - (canvasPoint.X - r.X) / r.Width,
            BarDirection.BottomToTop => (canvasPoint.Y - r.Y) / r.Height,
            _ => 1f - (canvasPoint.Y - r.Y) / r.Height,
        };
        return travel <= 0f ? 0f : Math.Clamp((t - HandleSize / 2f) / travel, 0f, 1f);
    }

    private void PlaceHandle()
    {
        if (Handle == null) return;
        var lo = _value * (1f - HandleSize);
        var hi = lo + HandleSize;
        Handle.SizeDelta = System.Numerics.Vector2.Zero;
        Handle.AnchoredPosition = System.Numerics.Vector2.Zero;
        (Handle.AnchorMin, Handle.AnchorMax) = Direction switch
        {
            BarDirection.LeftToRight => (new System.Numerics.Vector2(lo, 0), new System.Numerics.Vector2(hi, 1)),
            BarDirection.RightToLeft => (new System.Numerics.Vector2(1 - hi, 0), new System.Numerics.Vector2(1 - lo, 1)),
            BarDirection.BottomToTop => (new System.Numerics.Vector2(0, lo), new System.Numerics.Vector2(1, hi)),
            _ => (new System.Numerics.Vector2(0, 1 - hi), new System.Numerics.Vector2(1, 1 - lo)),
        };
    }

    protected override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void Awake() => PlaceHandle();
}
