using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Ui;

/// <summary>An axis-aligned rectangle in canvas units (origin bottom left).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Layout of a UI element against its parent's rectangle: anchors (0..1 of the parent), a pivot, a
/// size added to the anchor span and a position of the pivot relative to the anchors. The object's
/// transform adds scale and a Z rotation about the pivot, which pop-up and wheel animations use.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches to fill the parent, with margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each), with a size and an offset.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>The rectangle this element is laid out in: the nearest UI ancestor (a plain grouping object between them adds nothing).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt != null) return rt;
            }
            return null;
        }
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle before this element's own scale and rotation, in canvas units.</summary>
    public Rect LayoutRect
    {
        get
        {
            var canvas = GameObject.GetComponent<Canvas>();
            if (canvas != null) return new Rect(0, 0, canvas.Size.X, canvas.Size.Y);
            var parent = ParentRect;
            var p = parent?.LayoutRect ?? new Rect(0, 0, 1280, 720);
            var aMin = p.Min + p.Size * AnchorMin;
            var aMax = p.Min + p.Size * AnchorMax;
            var size = aMax - aMin + SizeDelta;
            var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
            var min = pivotPoint - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>World pivot point in canvas units, after the scales of the ancestors.</summary>
    public Vector2 PivotPoint
    {
        get
        {
            var r = LayoutRect;
            return r.Min + r.Size * Pivot;
        }
    }

    /// <summary>Product of the transform scales of this element and its UI ancestors (X and Y).</summary>
    public Vector2 AccumulatedScale
    {
        get
        {
            var s = Vector2.One;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null) break;
                s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
            }
            return s;
        }
    }

    /// <summary>
    /// The rectangle as drawn: each ancestor's scale shrinks or grows the element about that ancestor's
    /// pivot (rotation is drawn but not applied here; hit tests use the unrotated rectangle).
    /// </summary>
    public Rect DrawnRect
    {
        get
        {
            var r = LayoutRect;
            var min = r.Min;
            var max = r.Max;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null) break;
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt == null) continue;
                var pivot = rt.PivotPoint;
                var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
                min = pivot + (min - pivot) * s;
                max = pivot + (max - pivot) * s;
            }
            var lo = Vector2.Min(min, max);
            var hi = Vector2.Max(min, max);
            return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }

    /// <summary>Z rotation in degrees accumulated up to the canvas.</summary>
    public float AccumulatedRotation
    {
        get
        {
            var z = 0f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null) break;
                z += t.LocalEulerAngles.Z;
            }
            return z;
        }
    }
}
