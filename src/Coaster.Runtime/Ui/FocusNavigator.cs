using System.Numerics;
using Coaster.Runtime.Input;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Ui;

/// <summary>
/// Keyboard (and gamepad) use of a screen's buttons: the arrows move the focus to the nearest button in
/// that direction, Tab to the next one in reading order, Enter presses the focused one. Only buttons a
/// pointer could press right now take the focus (live, interactable, not covered by a pop-up), so the
/// focus stays inside whatever is open on top: a pop-up that opens over the focused button takes the
/// focus to its own main button. The focus is on the screen's main button (the one nearest the middle)
/// from the moment the screen shows, and a ring drawn over everything shows it, so the first key already
/// moves or presses. Screens whose arrows do something else (a ride) switch it off while they need them.
/// </summary>
public sealed class FocusNavigator : Behaviour
{
    public static readonly Color RingColour = Color.FromHex("#FFD23F");
    public const float RingWidth = 5f;

    /// <summary>A dark edge around the ring keeps it visible over bright frames (a yellow selection marker) as well as dark ones.</summary>
    public static readonly Color EdgeColour = Color.FromHex("#14142B");
    public const float EdgeWidth = 3f;

    private readonly List<(Button Button, Vector2 Centre)> _candidates = new();
    private GameObject? _ring;
    private readonly RectTransform?[] _bars = new RectTransform?[8];
    private readonly List<Button> _buttons = new();
    private Canvas? _ringCanvas;
    private Button? _logged;

    /// <summary>
    /// Keys the screen keeps for itself while no button has the focus (a showroom's arrows roll its row,
    /// Enter plays): they move or press nothing until Tab or another key has given a button the focus.
    /// </summary>
    public Key[] ScreenKeys = [];

    /// <summary>The button that Enter presses, or null before any key moved the focus.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Seconds between looks for a button to focus while none can have it (nothing pressable on screen).</summary>
    public const float LookAgain = 0.2f;

    private double _nextLook;
    private bool _keyed;

    protected internal override void Update()
    {
        var input = World.Input;
        var dir = input.GetKeyDown(Key.Up) ? new Vector2(0, 1)
            : input.GetKeyDown(Key.Down) ? new Vector2(0, -1)
            : input.GetKeyDown(Key.Left) ? new Vector2(-1, 0)
            : input.GetKeyDown(Key.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        var tab = input.GetKeyDown(Key.Tab);
        var enter = input.GetKeyDown(Key.Enter);
        // A screen that keeps keys of its own has no focus until a key asks for one.
        if (ScreenKeys.Length > 0 && !_keyed) Focused = null;
        if (Focused == null && ScreenKeys.Length > 0)
        {
            if (dir != Vector2.Zero && ScreenTakesArrow(input)) dir = Vector2.Zero;
            if (enter && Array.IndexOf(ScreenKeys, Key.Enter) >= 0) enter = false;
        }
        if (dir == Vector2.Zero && !tab && !enter)
        {
            // A focus that went away or was covered by a pop-up moves to what is on top now.
            if (Focused != null && !Reachable(Focused)) { Focused = null; _keyed = false; }
            // Until a key moved it, the focus follows the screen's main button as the screen builds up
            // (a menu's play button that slides in late). A screen that keeps keys of its own gets no
            // focus until a key asks for one.
            if (ScreenKeys.Length == 0 && (Focused == null || !_keyed) && World.Clock.UnscaledTime >= _nextLook)
            {
                _nextLook = World.Clock.UnscaledTime + LookAgain;
                var kept = Focused;
                Collect();
                Focused = null;
                Move(Vector2.Zero, false);
                if (Focused == null) Focused = kept;
            }
            UpdateRing();
            return;
        }

        Collect();
        if (Focused != null && !_candidates.Exists(c => c.Button == Focused)) Focused = null;
        var first = Focused == null;
        if (first) Move(Vector2.Zero, false);
        _keyed = Focused != null;
        // On a screen with keys of its own the first key only brings the focus (and its ring) up.
        var acts = !first || ScreenKeys.Length == 0;
        if (acts && enter) Focused?.Click();
        else if (acts) Move(dir, tab);
        // One line per move, so a keyboard run can be followed in the log.
        if (Focused != null && Focused != _logged) World.Services.Log.Info("Focus on " + Focused.GameObject.Name);
        _logged = Focused;
        UpdateRing();
    }

    /// <summary>
    /// Whether an arrow pressed now is one of the screen's own keys. A loop, not a lambda over the input: a lambda
    /// capturing a local of <see cref="Update"/> would allocate its closure every frame.
    /// </summary>
    private bool ScreenTakesArrow(InputState input)
    {
        foreach (var k in ScreenKeys)
            if (input.GetKeyDown(k) && k is Key.Up or Key.Down or Key.Left or Key.Right) return true;
        return false;
    }

    protected internal override void OnDisable()
    {
        Focused = null;
        _keyed = false;
        _ring?.SetActive(false);
    }

    /// <summary>A press at the button's centre would reach it now.</summary>
    private bool Reachable(Button b)
    {
        if (!Usable(b)) return false;
        var rect = b.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return false;
        var r = rect.DrawnRect;
        return r.Width > 1f && r.Height > 1f && World.Ui.HandlerAt(canvas.CanvasToScreen(r.Center)) == b;
    }

    /// <summary>Moves the focus as an arrow (<paramref name="dir"/>) or Tab would; focuses the first button when none has it.</summary>
    public void Move(Vector2 dir, bool next)
    {
        if (_candidates.Count == 0) return;
        if (Focused == null)
        {
            // The focus starts on the button nearest the middle of the screen: the main action of a
            // pop-up or menu, rather than a close button in a corner.
            // A button marked as the main action comes first.
            var middle = World.Input.ScreenSize / 2f;
            var main = _candidates.Exists(c => c.Button.MainAction);
            (Button Button, Vector2 Centre)? nearest = null;
            foreach (var c in _candidates)
                if ((!main || c.Button.MainAction) &&
                    (nearest == null || Vector2.DistanceSquared(c.Centre, middle) < Vector2.DistanceSquared(nearest.Value.Centre, middle))) nearest = c;
            Focused = nearest!.Value.Button;
            return;
        }
        var from = _candidates.Find(c => c.Button == Focused).Centre;
        if (next)
        {
            var order = ReadingOrder();
            var i = order.FindIndex(c => c.Button == Focused);
            Focused = order[(i + 1) % order.Count].Button;
            return;
        }
        // The next row (or column) that way comes first: of the buttons within a cone of the direction,
        // those nearest along it, and of them the one most in line. A nearer-in-line button further on must
        // not jump a row (a settings row with its arrows off to the sides).
        var nearestAlong = float.MaxValue;
        foreach (var (button, centre) in _candidates)
        {
            if (button == Focused) continue;
            var (along, across) = Split(centre - from, dir);
            if (along > 1f && across <= 2f * along) nearestAlong = MathF.Min(nearestAlong, along);
        }
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var (button, centre) in _candidates)
        {
            if (button == Focused) continue;
            var (along, across) = Split(centre - from, dir);
            if (along <= 1f) continue;
            float score;
            if (nearestAlong < float.MaxValue)
            {
                if (across > 2f * along || along > nearestAlong + RowDepth) continue;
                score = across + along * 0.01f;
            }
            else score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        if (best != null) Focused = best;
    }

    /// <summary>Screen pixels within which buttons count as one row (or column) for the arrows.</summary>
    public const float RowDepth = 40f;

    private static (float Along, float Across) Split(Vector2 d, Vector2 dir) =>
        (Vector2.Dot(d, dir), MathF.Abs(d.X * dir.Y - d.Y * dir.X));

    private List<(Button Button, Vector2 Centre)> ReadingOrder()
    {
        var list = new List<(Button Button, Vector2 Centre)>(_candidates);
        // Rows from the top, 40 screen pixels deep, then left to right.
        list.Sort((a, b) =>
        {
            var ra = MathF.Round(-a.Centre.Y / 40f);
            var rb = MathF.Round(-b.Centre.Y / 40f);
            return ra != rb ? ra.CompareTo(rb) : a.Centre.X.CompareTo(b.Centre.X);
        });
        return list;
    }

    private void Collect()
    {
        _candidates.Clear();
        World.FindObjectsOfType(_buttons);
        foreach (var button in _buttons)
        {
            if (!Usable(button)) continue;
            var rect = button.GetComponent<RectTransform>();
            var canvas = rect?.Canvas;
            if (rect == null || canvas == null) continue;
            var r = rect.DrawnRect;
            if (r.Width <= 1f || r.Height <= 1f) continue;
            var centre = canvas.CanvasToScreen(r.Center);
            // Covered buttons (under a pop-up's backdrop) are not where the focus can go.
            if (World.Ui.HandlerAt(centre) != button) continue;
            _candidates.Add((button, centre));
        }
    }

    private static bool Usable(Button b) => !b.IsDestroyed && b.Interactable && b.IsActiveAndEnabled;

    private void UpdateRing()
    {
        if (Focused == null)
        {
            _ring?.SetActive(false);
            return;
        }
        EnsureRing();
        var rect = Focused.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null || _ringCanvas == null)
        {
            _ring!.SetActive(false);
            return;
        }
        _ring!.SetActive(true);
        var r = rect.DrawnRect;
        var scale = canvas.ScaleFactor / _ringCanvas.ScaleFactor;
        var min = r.Min * scale - new Vector2(RingWidth);
        var max = r.Max * scale + new Vector2(RingWidth);
        Frame(0, min, max, RingWidth);
        Frame(4, min - new Vector2(EdgeWidth), max + new Vector2(EdgeWidth), EdgeWidth);
    }

    private void Frame(int first, Vector2 min, Vector2 max, float w)
    {
        Bar(first, min, new Vector2(max.X, min.Y + w));
        Bar(first + 1, new Vector2(min.X, max.Y - w), max);
        Bar(first + 2, min, new Vector2(min.X + w, max.Y));
        Bar(first + 3, new Vector2(max.X - w, min.Y), max);
    }

    private void Bar(int i, Vector2 min, Vector2 max)
    {
        var bar = _bars[i]!;
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = Vector2.Zero;
        bar.Pivot = Vector2.Zero;
        bar.AnchoredPosition = min;
        bar.SizeDelta = max - min;
    }

    private void EnsureRing()
    {
        if (_ring != null && !_ring.IsDestroyed) return;
        _ring = new GameObject(World, "FocusRing");
        _ringCanvas = _ring.AddComponent<Canvas>();
        _ringCanvas.SortOrder = 10_000;
        for (var i = 0; i < _bars.Length; i++)
        {
            var go = new GameObject(World, "Edge" + i, _ring.Transform);
            var image = go.AddComponent<Image>();
            image.Color = i < 4 ? RingColour : EdgeColour;
            image.RaycastTarget = false;
            _bars[i] = image.Rect;
        }
    }
}
