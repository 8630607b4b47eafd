using System.Numerics;
using Coaster.Game.Session;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>Marks an object of a classic page that a tap acts on; a pop-up's objects sit on a higher layer.</summary>
public sealed class ClassicTappable : Component
{
    public int Layer;

    /// <summary>Kept in reach of the keyboard while off the screen sideways (the level grid scrolls to it).</summary>
    public bool Scrolls;
}

/// <summary>
/// Keyboard and gamepad use of the classic pages: arrows move the focus to the nearest tappable object in
/// that direction, Tab to the next in reading order, Enter taps the focused one, Escape is the shown page's
/// back control. Only objects a pointer could tap now take the focus (on the screen, collider on, and on
/// the top layer when a pop-up is open). A frame around the focused object shows it once a key was used.
/// </summary>
public sealed class ClassicFocus : Behaviour
{
    public Camera? Cam;
    public GameObject? Ring;

    /// <summary>Each page's root with the name its back control carries; the first is the main page.</summary>
    public List<(GameObject Page, string Back)> Pages = new();

    /// <summary>A pop-up that covers the pages while it is up, with its back name.</summary>
    public List<(Func<bool> IsOpen, string Back)> Popups = new();

    private readonly List<(GameObject Go, Vector2 At)> _candidates = new();

    public GameObject? Focused { get; private set; }

    protected override void Update()
    {
        var input = World.Input;
        var dir = input.GetFocusDown(MenuActions.FocusUp) ? new Vector2(0, 1)
            : input.GetFocusDown(MenuActions.FocusDown) ? new Vector2(0, -1)
            : input.GetFocusDown(MenuActions.FocusLeft) ? new Vector2(-1, 0)
            : input.GetFocusDown(MenuActions.FocusRight) ? new Vector2(1, 0)
            : Vector2.Zero;
        var tab = input.GetFocusDown(MenuActions.FocusNext);
        var enter = input.GetFocusDown(MenuActions.Confirm);
        if (input.GetActionDown(ControlActions.Back)) Back();
        else if (dir != Vector2.Zero || tab || enter)
        {
            Collect();
            if (Focused != null && !_candidates.Exists(c => c.Go == Focused)) Focused = null;
            if (enter && Focused != null) Menupage.obj?.Press(Focused.Name);
            else Move(dir, tab);
        }
        else if (Focused != null && !Usable(Focused)) Focused = null;
        PlaceRing();
    }

    /// <summary>The back control of whatever is on top: an open pop-up, else the shown page.</summary>
    public void Back()
    {
        foreach (var (isOpen, back) in Popups)
            if (isOpen()) { Menupage.obj?.Press(back); return; }
        GameObject? shown = null;
        string? name = null;
        foreach (var (page, back) in Pages)
            if (MathF.Abs(page.Transform.Position.Y) < 0.01f && page.ActiveInHierarchy) { shown = page; name = back; }
        if (Pages.Count > 0 && shown == Pages[0].Page) Menupage.obj?.Leave();
        else if (name != null) Menupage.obj?.Press(name);
        else Menupage.obj?.Leave();
        Focused = null;
    }

    private bool Usable(GameObject go) => go.ActiveInHierarchy && go.GetComponent<Collider>() is { IsLive: true } && OnScreen(go, out _, out _);

    private bool OnScreen(GameObject go, out Vector2 at, out bool scrolls)
    {
        at = default;
        scrolls = go.GetComponent<ClassicTappable>()?.Scrolls ?? false;
        if (Cam == null) return false;
        var p = Cam.WorldToScreenPoint(go.Transform.Position);
        at = new Vector2(p.X, p.Y);
        var size = World.Input.ScreenSize;
        var inY = p.Y >= 0 && p.Y <= size.Y;
        return inY && (scrolls || (p.X >= 0 && p.X <= size.X));
    }

    public void Collect()
    {
        _candidates.Clear();
        var top = int.MinValue;
        var found = new List<(GameObject Go, Vector2 At, int Layer)>();
        foreach (var t in World.FindObjectsOfType<ClassicTappable>())
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<Collider>() is not { IsLive: true }) continue;
            if (!OnScreen(go, out var at, out _)) continue;
            found.Add((go, at, t.Layer));
            top = Math.Max(top, t.Layer);
        }
        foreach (var f in found) if (f.Layer == top) _candidates.Add((f.Go, f.At));
        // Reading order: rows from the top, then left to right.
        _candidates.Sort((a, b) => MathF.Abs(a.At.Y - b.At.Y) > 20f ? b.At.Y.CompareTo(a.At.Y) : a.At.X.CompareTo(b.At.X));
    }

    /// <summary>The objects the keyboard can reach now, in reading order.</summary>
    public IReadOnlyList<GameObject> Reachable()
    {
        Collect();
        return _candidates.Select(c => c.Go).ToList();
    }

    public void Move(Vector2 dir, bool next)
    {
        if (_candidates.Count == 0) return;
        var index = Focused == null ? -1 : _candidates.FindIndex(c => c.Go == Focused);
        if (index < 0) Focused = _candidates[0].Go;
        else if (next || dir == Vector2.Zero) Focused = _candidates[(index + 1) % _candidates.Count].Go;
        else
        {
            var from = _candidates[index].At;
            GameObject? best = null;
            var bestScore = float.MaxValue;
            foreach (var (go, at) in _candidates)
            {
                if (go == Focused) continue;
                var d = at - from;
                var along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
                var score = along + 2f * across;
                if (score < bestScore) { bestScore = score; best = go; }
            }
            if (best != null) Focused = best;
        }
        if (Focused?.GetComponent<ClassicTappable>() is { Scrolls: true } && Levelselectionpage.Obj is { } page && Cam != null)
            page.Reveal(Focused, Cam.OrthographicSize * Cam.Aspect);
    }

    private void PlaceRing()
    {
        if (Ring == null) return;
        if (Focused == null || !Focused.ActiveInHierarchy)
        {
            Ring.SetActive(false);
            return;
        }
        Ring.SetActive(true);
        var size = Focused.GetComponent<BoxCollider>()?.Size ?? Vector3.One;
        var scale = Focused.Transform.LossyScale;
        Ring.Transform.Position = Focused.Transform.Position + new Vector3(0, 0, -0.3f);
        var w = size.X * scale.X + 0.24f;
        var h = size.Y * scale.Y + 0.24f;
        const float bar = 0.09f;
        var bars = Ring.Transform.Children;
        if (bars.Count < 4) return;
        (bars[0].LocalPosition, bars[0].LocalScale) = (new Vector3(0, h / 2, 0), new Vector3(w + bar, bar, bar));
        (bars[1].LocalPosition, bars[1].LocalScale) = (new Vector3(0, -h / 2, 0), new Vector3(w + bar, bar, bar));
        (bars[2].LocalPosition, bars[2].LocalScale) = (new Vector3(-w / 2, 0, 0), new Vector3(bar, h + bar, bar));
        (bars[3].LocalPosition, bars[3].LocalScale) = (new Vector3(w / 2, 0, 0), new Vector3(bar, h + bar, bar));
    }
}
