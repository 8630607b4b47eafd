using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Ui;

/// <summary>
/// The root of a screen's UI. Layout is done in canvas units laid out for <see cref="ReferenceResolution"/>;
/// the canvas scales with the screen, matching width and height by <see cref="MatchWidthOrHeight"/>
/// (0 width, 1 height, between: a logarithmic blend), so anchored elements adapt to other aspect ratios.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// When set, the whole reference area always fits on the screen (the canvas only grows past it, along the
    /// screen's longer side), so nothing laid out for the reference resolution overlaps or leaves the screen.
    /// </summary>
    public bool Expand { get; set; }
    public int SortOrder { get; set; }

    /// <summary>Every text of the canvas drawn this much larger (texts that fit their box shrink back to fit).</summary>
    public float TextScale { get; set; } = 1f;
    public bool Enabled { get; set; } = true;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = World.Input.ScreenSize;
            if (screen.X <= 0 || screen.Y <= 0) return 1f;
            if (Expand) return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
            var lw = MathF.Log2(screen.X / ReferenceResolution.X);
            var lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas size in canvas units for the current screen.</summary>
    public Vector2 Size => World.Input.ScreenSize / ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
