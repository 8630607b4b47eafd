using System.Numerics;
using System.Runtime.CompilerServices;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Tweens;

/// <summary>
/// The one tween engine of the world. Each frame, after the delayed calls, animators take their
/// transitions and then every tween advances in the order it was made, so a tween that starts when
/// an earlier one ends picks up that one's final value. Tweens keep running on hidden objects; they
/// end when they complete, are cancelled, or their object is destroyed (dropped without callbacks).
/// Making and cancelling tweens from inside callbacks is safe: new ones first move the next frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Animator?> _animators = new();
    private readonly ConditionalWeakTable<Material, object> _ownMaterials = new();
    private int _nextId = 1;
    private bool _animatorHoles;

    internal TweenEngine(World world) => _world = world;

    /// <summary>Tweens not yet finished (including those still waiting out a delay).</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (!t.IsDone) n++;
            return n;
        }
    }

    internal void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        StepAnimators(scaledDeltaTime, unscaledDeltaTime);

        // Tweens made by callbacks during this pass start moving next frame.
        var count = _tweens.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            if (!_tweens[i].Advance(scaledDeltaTime, unscaledDeltaTime)) anyDone = true;
        }
        if (anyDone || count != _tweens.Count) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsDone) continue;
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private Tween Add(TweenKind kind, GameObject? owner, Component? component, object? target, float time)
    {
        var t = new Tween(this, _nextId++, kind, owner, component, target, time);
        _tweens.Add(t);
        return t;
    }

    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 V(float x, float y, float z) => new(x, y, z, 0);

    // --- Moves.

    /// <summary>Moves to a world position.</summary>
    public Tween Move(GameObject go, Vector3 to, float time) =>
        Add(TweenKind.Move, go, null, go.Transform, time).WithTo(V(to));

    public Tween MoveX(GameObject go, float x, float time) => Add(TweenKind.Move, go, null, go.Transform, time).WithTo(V(x, 0, 0), 0b001);
    public Tween MoveY(GameObject go, float y, float time) => Add(TweenKind.Move, go, null, go.Transform, time).WithTo(V(0, y, 0), 0b010);
    public Tween MoveZ(GameObject go, float z, float time) => Add(TweenKind.Move, go, null, go.Transform, time).WithTo(V(0, 0, z), 0b100);

    /// <summary>
    /// Moves to a position local to the parent. On a UI element this drives its anchored position
    /// (x and y), because that is what UI layout reads.
    /// </summary>
    public Tween MoveLocal(GameObject go, Vector3 to, float time) => Local(go, V(to), 0b111, time);

    public Tween MoveLocalX(GameObject go, float x, float time) => Local(go, V(x, 0, 0), 0b001, time);
    public Tween MoveLocalY(GameObject go, float y, float time) => Local(go, V(0, y, 0), 0b010, time);
    public Tween MoveLocalZ(GameObject go, float z, float time) => Local(go, V(0, 0, z), 0b100, time);

    private Tween Local(GameObject go, Vector4 to, byte mask, float time)
    {
        var rect = go.GetComponent<RectTransform>();
        if (rect != null)
        {
            var m = (byte)(mask & 0b011);
            return Add(TweenKind.MoveAnchored, go, rect, rect, time).WithTo(to, m == 0 ? (byte)0b011 : m);
        }
        return Add(TweenKind.MoveLocal, go, null, go.Transform, time).WithTo(to, mask);
    }

    /// <summary>Moves a UI element's anchored position.</summary>
    public Tween MoveAnchored(RectTransform rect, Vector2 to, float time) =>
        Add(TweenKind.MoveAnchored, rect.GameObject, rect, rect, time).WithTo(new Vector4(to, 0, 0), 0b011);

    /// <summary>
    /// Moves along way-points (the object is placed on the first one), at an even speed along the
    /// polyline; <paramref name="local"/> reads them as positions local to the parent. A ping-pong
    /// leg is one run along the whole path.
    /// </summary>
    public Tween MovePath(GameObject go, IReadOnlyList<Vector3> path, float time, bool local = false) =>
        Add(TweenKind.MovePath, go, null, go.Transform, time).WithPath(path.ToArray(), local);

    // --- Rotations (Euler angles in degrees, turned the short way).

    public Tween Rotate(GameObject go, Vector3 euler, float time) =>
        Add(TweenKind.Rotate, go, null, go.Transform, time).WithTo(V(euler));

    public Tween RotateLocal(GameObject go, Vector3 euler, float time) =>
        Add(TweenKind.RotateLocal, go, null, go.Transform, time).WithTo(V(euler));

    public Tween RotateLocalX(GameObject go, float degrees, float time) => Add(TweenKind.RotateLocal, go, null, go.Transform, time).WithTo(V(degrees, 0, 0), 0b001);
    public Tween RotateLocalY(GameObject go, float degrees, float time) => Add(TweenKind.RotateLocal, go, null, go.Transform, time).WithTo(V(0, degrees, 0), 0b010);
    public Tween RotateLocalZ(GameObject go, float degrees, float time) => Add(TweenKind.RotateLocal, go, null, go.Transform, time).WithTo(V(0, 0, degrees), 0b100);

    /// <summary>Turns by <paramref name="degrees"/> about an axis of the object's own frame (more than a full turn is fine).</summary>
    public Tween RotateAround(GameObject go, Vector3 localAxis, float degrees, float time) =>
        Add(TweenKind.RotateAround, go, null, go.Transform, time).WithAxis(localAxis, degrees);

    // --- Scale and size.

    public Tween Scale(GameObject go, Vector3 to, float time) =>
        Add(TweenKind.Scale, go, null, go.Transform, time).WithTo(V(to));

    public Tween ScaleX(GameObject go, float x, float time) => Add(TweenKind.Scale, go, null, go.Transform, time).WithTo(V(x, 0, 0), 0b001);
    public Tween ScaleY(GameObject go, float y, float time) => Add(TweenKind.Scale, go, null, go.Transform, time).WithTo(V(0, y, 0), 0b010);
    public Tween ScaleZ(GameObject go, float z, float time) => Add(TweenKind.Scale, go, null, go.Transform, time).WithTo(V(0, 0, z), 0b100);

    /// <summary>Grows or shrinks a UI element's size (its size delta).</summary>
    public Tween Size(RectTransform rect, Vector2 to, float time) =>
        Add(TweenKind.Size, rect.GameObject, rect, rect, time).WithTo(new Vector4(to, 0, 0));

    // --- Opacity and colour.

    /// <summary>
    /// Fades the opacity of everything drawn by the object and (unless told otherwise) its children:
    /// UI graphics, 3-D texts and renderer materials. A renderer gets its own copy of a shared
    /// material first, so other objects using that material do not fade with it.
    /// </summary>
    public Tween Fade(GameObject go, float alpha, float time) =>
        Add(TweenKind.Alpha, go, null, go, time).WithTo(new Vector4(alpha));

    public Tween Fade(Graphic graphic, float alpha, float time) =>
        Add(TweenKind.Alpha, graphic.GameObject, graphic, graphic, time).WithTo(new Vector4(alpha));

    /// <summary>Fades a material itself (every renderer using it).</summary>
    public Tween Fade(Material material, float alpha, float time, GameObject? owner = null) =>
        Add(TweenKind.Alpha, owner, null, material, time).WithTo(new Vector4(alpha));

    /// <summary>Tints like <see cref="Fade(GameObject, float, float)"/>, all four channels.</summary>
    public Tween Color(GameObject go, Color to, float time) =>
        Add(TweenKind.Color, go, null, go, time).WithTo(to.ToVector4());

    public Tween Color(Graphic graphic, Color to, float time) =>
        Add(TweenKind.Color, graphic.GameObject, graphic, graphic, time).WithTo(to.ToVector4());

    public Tween Color(Material material, Color to, float time, GameObject? owner = null) =>
        Add(TweenKind.Color, owner, null, material, time).WithTo(to.ToVector4());

    public Tween Fill(Image image, float to, float time) =>
        Add(TweenKind.Fill, image.GameObject, image, image, time).WithTo(new Vector4(to));

    public Tween Volume(AudioSource source, float to, float time) =>
        Add(TweenKind.Volume, source.GameObject, source, source, time).WithTo(new Vector4(to));

    // --- Values. Without an owner, a callback that is a component's own method ties the tween to that
    // --- component, so it stops with it.

    public Tween Value(float from, float to, float time, Action<float> onUpdate) =>
        Value(OwnerOf(onUpdate), from, to, time, onUpdate);

    public Tween Value(GameObject? owner, float from, float to, float time, Action<float> onUpdate) =>
        Add(TweenKind.Value, owner, ComponentOf(onUpdate), null, time).WithFromTo(new Vector4(from), new Vector4(to)).WithValue(onUpdate);

    /// <summary>
    /// A counting tween of whole numbers: each update reports from + the whole part of the distance
    /// covered, so the end value comes only at the end. (Its own name, so that a float value tween
    /// written with whole-number literals is never taken for a count.)
    /// </summary>
    public Tween Count(int from, int to, float time, Action<int> onUpdate) =>
        Count(OwnerOf(onUpdate), from, to, time, onUpdate);

    public Tween Count(GameObject? owner, int from, int to, float time, Action<int> onUpdate) =>
        Add(TweenKind.ValueInt, owner, ComponentOf(onUpdate), null, time).WithInts(from, to, onUpdate);

    public Tween Value(Vector3 from, Vector3 to, float time, Action<Vector3> onUpdate) =>
        Value(OwnerOf(onUpdate), from, to, time, onUpdate);

    public Tween Value(GameObject? owner, Vector3 from, Vector3 to, float time, Action<Vector3> onUpdate) =>
        Add(TweenKind.ValueVector3, owner, ComponentOf(onUpdate), null, time).WithFromTo(V(from), V(to)).WithVector3(onUpdate);

    public Tween Value(Color from, Color to, float time, Action<Color> onUpdate) =>
        Value(OwnerOf(onUpdate), from, to, time, onUpdate);

    public Tween Value(GameObject? owner, Color from, Color to, float time, Action<Color> onUpdate) =>
        Add(TweenKind.ValueColor, owner, ComponentOf(onUpdate), null, time).WithFromTo(from.ToVector4(), to.ToVector4()).WithColor(onUpdate);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> (on the game clock unless told otherwise).</summary>
    public Tween DelayedCall(float delay, Action action, GameObject? owner = null) =>
        Add(TweenKind.Call, owner ?? OwnerOf(action), ComponentOf(action), null, 0f).SetDelay(delay).SetOnComplete(action);

    private static Component? ComponentOf(Delegate d) => d.Target as Component;
    private static GameObject? OwnerOf(Delegate d) => (d.Target as Component)?.GameObjectOrNull;

    // --- Cancelling and asking.

    /// <summary>Cancels one tween; no completion callback runs.</summary>
    public void Cancel(Tween? tween)
    {
        if (tween == null || tween.IsDone) return;
        tween.MarkCancelled();
    }

    public void Cancel(int id)
    {
        foreach (var t in _tweens)
            if (t.Id == id) Cancel(t);
    }

    /// <summary>Cancels every tween that moves this object or one of its components; no completion callbacks run.</summary>
    public void CancelFor(GameObject target)
    {
        foreach (var t in _tweens)
            if (!t.IsDone && t.Owner == target) t.MarkCancelled();
    }

    internal void CancelFor(Component target)
    {
        foreach (var t in _tweens)
            if (!t.IsDone && t.TargetComponent == target) t.MarkCancelled();
    }

    public void CancelAll()
    {
        foreach (var t in _tweens) t.MarkCancelled();
    }

    /// <summary>True while a tween of this object or one of its components is running or waiting out its delay.</summary>
    public bool IsTweening(GameObject target)
    {
        foreach (var t in _tweens)
            if (!t.IsDone && t.Owner == target && t.TargetAlive()) return true;
        return false;
    }

    public bool IsTweening(int id)
    {
        foreach (var t in _tweens)
            if (t.Id == id) return !t.IsDone && t.TargetAlive();
        return false;
    }

    // --- Support.

    internal Material OwnMaterial(MeshRenderer renderer)
    {
        var m = renderer.Material!;
        if (_ownMaterials.TryGetValue(m, out _)) return m;
        var copy = m.Clone();
        _ownMaterials.Add(copy, this);
        renderer.Material = copy;
        return copy;
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var i = _animators.IndexOf(animator);
        if (i < 0) return;
        _animators[i] = null;
        _animatorHoles = true;
    }

    private void StepAnimators(float scaledDeltaTime, float unscaledDeltaTime)
    {
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            a.Step(scaledDeltaTime, unscaledDeltaTime);
        }
        if (!_animatorHoles) return;
        _animators.RemoveAll(static a => a == null);
        _animatorHoles = false;
    }

    internal World World => _world;
}
