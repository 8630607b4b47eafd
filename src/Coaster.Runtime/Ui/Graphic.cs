using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Ui;

/// <summary>Something drawn on a canvas: an image or a text. Hit tests see it when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Opacity, as fades set it.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    protected override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain colour, optionally only partly filled (bars, timers, wheels).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>For horizontal fills 0 = from the left, 1 = from the right; vertical 0 = bottom, 1 = top; radial 0 = from the top clockwise.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rounded corners in canvas units (drawn by the host; purely a look).</summary>
    public float CornerRadius { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text on a canvas. "\n" breaks lines; the host shapes it for the script it is written in.</summary>
public sealed class UiText : Graphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the text to fit its rectangle instead of overflowing.</summary>
    public bool BestFit { get; set; } = true;

    /// <summary>Outline colour drawn around the glyphs (transparent: none).</summary>
    public Color Outline { get; set; } = Color.Clear;

    public UiText() => RaycastTarget = false;
}
