using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Ui;

/// <summary>
/// Draw order and pointer routing of every canvas. Canvases draw by sort order, elements in hierarchy
/// order (later siblings on top). The pointer goes to the topmost raycast target under it; a press
/// there is handled by the first button or bar on that object or above it. A full-screen panel
/// therefore blocks buttons beneath it, as players expect.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private Button? _pressedButton;
    private Bar? _draggedBar;
    private Button? _hovered;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _hitBuffer = new();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    internal UiSystem(World world) => _world = world;

    /// <summary>True when the pointer is over a UI raycast target this frame (3-D taps should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Live canvases by sort order; equal orders keep creation order. The list is reused: read it before the next call.</summary>
    public IReadOnlyList<Canvas> ActiveCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.Enabled && c.GameObject.ActiveInHierarchy) _sorted.Add(c);
        // Insertion sort: stable, and the list is tiny.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Canvas canvas) _canvases.Add(canvas);
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Canvas canvas) _canvases.Remove(canvas);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the canvas's active graphics in draw order, without allocating.</summary>
    public void DrawList(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        Collect(canvas.Transform, into);
    }

    private static void Collect(Transform t, List<Graphic> list)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        // Index loops: a foreach over the read-only views would box an enumerator per object every frame.
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed) list.Add(g);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], list);
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Graphic? hit = null;
        var canvases = ActiveCanvases();
        for (var k = 0; k < canvases.Count; k++)
        {
            var canvas = canvases[k];
            var p = canvas.ScreenToCanvas(screenPoint);
            DrawList(canvas, _hitBuffer);
            foreach (var g in _hitBuffer)
            {
                if (!g.RaycastTarget || g.Color.A <= 0.001f) continue;
                // Something scaled to nothing (a closed pop-up) is not there to be hit, even at its pivot.
                var r = g.Rect.DrawnRect;
                if (r.Width > 0f && r.Height > 0f && r.Contains(p)) hit = g;
            }
        }
        return hit;
    }

    /// <summary>The button or bar that takes a press at a screen point, if any.</summary>
    public Behaviour? HandlerAt(Vector2 screenPoint) => HandlerFor(HitTest(screenPoint));

    private static Behaviour? HandlerFor(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b;
            var bar = t.GameObject.GetComponent<Bar>();
            if (bar != null && bar.IsActiveAndEnabled) return bar;
        }
        return null;
    }

    /// <summary>Finds a live button by object name (scripted input clicks it by name).</summary>
    public Button? FindButton(string name) =>
        _world.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled);

    /// <summary>Screen centre of a live element by name, for scripted pointer input.</summary>
    public Vector2? ScreenCenterOf(string name)
    {
        foreach (var canvas in ActiveCanvases())
        {
            DrawList(canvas, _hitBuffer);
            foreach (var g in _hitBuffer)
                if (g.Name == name) return canvas.CanvasToScreen(g.Rect.DrawnRect.Center);
        }
        return null;
    }

    internal void ProcessPointer()
    {
        if (_canvases.Count == 0 && _pressedButton == null && _draggedBar == null)
        {
            PointerOverUi = false;
            return;
        }
        var input = _world.Input;
        var pos = input.PointerPosition;
        // A resting pointer with nothing pressed changes nothing worth a hit test (hover waits for a move).
        var idle = pos == _lastPointer && _pressedButton == null && _draggedBar == null &&
                   !input.GetMouseButtonDown(0) && !input.GetMouseButtonUp(0) && !input.GetMouseButton(0);
        if (idle) return;
        _lastPointer = pos;
        var hit = HitTest(pos);
        PointerOverUi = hit != null;
        var handler = HandlerFor(hit);

        if (_hovered != null && _hovered != handler && _hovered != _pressedButton) _hovered.Visual = ButtonVisual.Normal;
        _hovered = handler as Button;
        if (_hovered != null && _hovered != _pressedButton && _hovered.Interactable) _hovered.Visual = ButtonVisual.Hover;

        if (input.GetMouseButtonDown(0))
        {
            switch (handler)
            {
                case Button b when b.Interactable:
                    _pressedButton = b;
                    b.Visual = ButtonVisual.Pressed;
                    break;
                case Bar bar when bar.Interactable:
                    _draggedBar = bar;
                    bar.Dragging = true;
                    break;
            }
        }

        if (_draggedBar != null)
        {
            if (_draggedBar.IsDestroyed || !_draggedBar.IsActiveAndEnabled)
            {
                _draggedBar.Dragging = false;
                _draggedBar = null;
            }
            else if (input.GetMouseButton(0) || input.GetMouseButtonUp(0))
            {
                var canvas = _draggedBar.GameObject.GetComponentInParent<Canvas>();
                if (canvas != null && _draggedBar.Interactable) _draggedBar.Value = _draggedBar.ValueAt(canvas.ScreenToCanvas(pos));
            }
        }

        if (input.GetMouseButtonUp(0))
        {
            if (_pressedButton != null)
            {
                var b = _pressedButton;
                _pressedButton = null;
                b.Visual = ButtonVisual.Normal;
                if (handler == b) b.Click();
            }
            if (_draggedBar != null)
            {
                var bar = _draggedBar;
                _draggedBar = null;
                bar.Dragging = false;
                bar.RaiseReleased();
            }
        }
    }
}
