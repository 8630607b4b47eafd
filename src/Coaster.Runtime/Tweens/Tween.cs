using System.Numerics;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Tweens;

/// <summary>How a tween continues after reaching its target.</summary>
public enum LoopType
{
    /// <summary>Plays once (or the given number of times with a count).</summary>
    None,

    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,

    /// <summary>Plays forward, then back to the start; a count counts round trips.</summary>
    PingPong,
}

internal enum TweenKind : byte
{
    Call,
    Value,
    ValueInt,
    ValueVector3,
    ValueColor,
    Move,
    MoveLocal,
    MoveAnchored,
    MovePath,
    Rotate,
    RotateLocal,
    RotateAround,
    Scale,
    Size,
    Alpha,
    Color,
    Fill,
    Volume,
}

/// <summary>
/// One running tween, and the fluent handle that configures it. Setters are meant for the moment the
/// tween is made; timing setters are ignored once it has started. A finished or cancelled tween stays
/// a harmless handle: every setter still works and nothing happens.
/// </summary>
public sealed class Tween
{
    internal const double Epsilon = 1e-6;

    private readonly TweenEngine _engine;
    internal readonly TweenKind Kind;
    internal readonly GameObject? Owner;
    internal readonly Component? TargetComponent;
    private readonly object? _target;

    internal Vector4 From;
    internal Vector4 To;
    private Vector4 _blendFrom;
    private bool _hasFrom;
    private byte _mask = 0b111;
    private int _fromInt;
    private int _toInt;

    private float _duration;
    private float _speed;
    private double _delayLeft;
    private float _loopDelay;
    private double _loopWait;
    private double _elapsed;
    private float _blendTime;
    private double _blendElapsed;
    private Ease _ease = Ease.Linear;
    private Func<float, float>? _curve;
    private LoopType _loopType;
    private int _legsLeft = 1;
    private bool _reversed;
    private bool _includeChildren = true;
    private bool _orientToPath;
    private bool _pathLocal;

    private Vector3 _axis;
    private Quaternion _baseRotation;
    private Vector3[]? _path;
    private float[]? _pathLengths;
    private object[]? _targets;

    private Action? _onStart;
    private Action? _onComplete;
    private Action<float>? _onUpdate;
    private Action<float>? _onValue;
    private Action<int>? _onInt;
    private Action<Vector3>? _onVector3;
    private Action<Color>? _onColor;

    internal Tween(TweenEngine engine, int id, TweenKind kind, GameObject? owner, Component? targetComponent, object? target, float duration)
    {
        _engine = engine;
        Id = id;
        Kind = kind;
        Owner = owner;
        TargetComponent = targetComponent;
        _target = target;
        _duration = Math.Max(0f, duration);
    }

    public int Id { get; }

    /// <summary>Started: its delay is over and its start values are taken.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Reached its end (completion callback called or about to be).</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>Cancelled, or dropped because its target was destroyed.</summary>
    public bool IsCancelled { get; private set; }

    public bool IsDone => IsCompleted || IsCancelled;
    public bool IsPaused { get; private set; }

    /// <summary>The length of one leg in seconds (known for speed-based tweens once started).</summary>
    public float Duration => _duration;

    public float Delay => (float)Math.Max(0, _delayLeft);
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>Multiplies the time this tween advances by (animators use it for their playback speed).</summary>
    internal float TimeScale { get; set; } = 1f;

    // --- Fluent configuration.

    public Tween SetDelay(float seconds)
    {
        if (!IsStarted) _delayLeft = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetTime(float seconds)
    {
        if (!IsStarted) _duration = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs at a speed instead of for a time: the duration becomes distance / speed, measured when it starts.</summary>
    public Tween SetSpeed(float unitsPerSecond)
    {
        if (!IsStarted) _speed = Math.Max(0f, unitsPerSecond);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>A custom curve from time fraction to eased fraction (its ends are the curve's own).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        _curve = curve;
        return this;
    }

    /// <summary>
    /// Loops: <see cref="LoopType.Restart"/> plays <paramref name="count"/> times in all,
    /// <see cref="LoopType.PingPong"/> makes <paramref name="count"/> round trips; -1 loops for ever.
    /// </summary>
    public Tween SetLoop(LoopType type, int count = -1)
    {
        if (IsStarted) return this;
        _loopType = type;
        if (type == LoopType.None || count == 0) _legsLeft = 1;
        else if (count < 0) _legsLeft = -1;
        else _legsLeft = type == LoopType.PingPong ? count * 2 : count;
        return this;
    }

    /// <summary>Waits this long before each further leg of a loop (the object holds the leg's start meanwhile).</summary>
    public Tween SetLoopDelay(float seconds)
    {
        _loopDelay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetRepeat(int times = -1) => SetLoop(LoopType.Restart, times);
    public Tween SetPingPong(int roundTrips = -1) => SetLoop(LoopType.PingPong, roundTrips);

    /// <summary>Runs on real time: the game clock's rate (frozen, slow motion) does not touch it.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoresTimeScale = ignore;
        return this;
    }

    public Tween SetOnStart(Action onStart)
    {
        _onStart += onStart;
        return this;
    }

    /// <summary>Called once, after the final value is applied; never for cancelled or dropped tweens, nor endless loops.</summary>
    public Tween SetOnComplete(Action onComplete)
    {
        _onComplete += onComplete;
        return this;
    }

    /// <summary>Called every frame the tween moves: with the value for a float value tween, else with the eased progress.</summary>
    public Tween SetOnUpdate(Action<float> onUpdate)
    {
        _onUpdate += onUpdate;
        return this;
    }

    /// <summary>Fades and colours reach the object's children too unless switched off.</summary>
    public Tween SetIncludeChildren(bool include)
    {
        if (_targets == null) _includeChildren = include;
        return this;
    }

    /// <summary>A path move turns the object to face along the path.</summary>
    public Tween SetOrientToPath(bool orient = true)
    {
        _orientToPath = orient;
        return this;
    }

    /// <summary>Starts from this value instead of the current one, and shows it at once (also during a delay).</summary>
    public Tween SetFrom(float value) => SetFromVector(new Vector4(value, value, value, value), (int)MathF.Round(value));

    public Tween SetFrom(Vector2 value) => SetFromVector(new Vector4(value, 0, 0), 0);
    public Tween SetFrom(Vector3 value) => SetFromVector(new Vector4(value, 0), 0);
    public Tween SetFrom(Color value) => SetFromVector(value.ToVector4(), 0);

    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;

    public void Cancel() => _engine.Cancel(this);

    // --- Set up by the engine.

    internal Tween WithTo(Vector4 to, byte mask = 0b111)
    {
        To = to;
        _mask = mask;
        return this;
    }

    internal Tween WithFromTo(Vector4 from, Vector4 to)
    {
        From = from;
        To = to;
        _hasFrom = true;
        return this;
    }

    internal Tween WithInts(int from, int to, Action<int> onUpdate)
    {
        _fromInt = from;
        _toInt = to;
        _onInt = onUpdate;
        From = new Vector4(from);
        To = new Vector4(to);
        _hasFrom = true;
        return this;
    }

    internal Tween WithValue(Action<float> onValue)
    {
        _onValue = onValue;
        return this;
    }

    internal Tween WithVector3(Action<Vector3> onValue)
    {
        _onVector3 = onValue;
        return this;
    }

    internal Tween WithColor(Action<Color> onValue)
    {
        _onColor = onValue;
        return this;
    }

    internal Tween WithAxis(Vector3 axis, float degrees)
    {
        _axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        From = Vector4.Zero;
        To = new Vector4(degrees, 0, 0, 0);
        _hasFrom = true;
        return this;
    }

    internal Tween WithPath(Vector3[] path, bool local)
    {
        _path = path;
        _pathLocal = local;
        return this;
    }

    /// <summary>Cross-fades: for this long after starting, the tween blends from the pose it found into its own values.</summary>
    internal Tween WithBlendIn(float seconds)
    {
        _blendTime = Math.Max(0f, seconds);
        return this;
    }

    internal void MarkCancelled() => IsCancelled = true;

    private Tween SetFromVector(Vector4 v, int asInt)
    {
        if (IsStarted || IsDone) return this;
        switch (Kind)
        {
            case TweenKind.Call or TweenKind.RotateAround or TweenKind.MovePath:
                return this;
            case TweenKind.ValueInt:
                _fromInt = asInt;
                break;
        }
        From = v;
        _hasFrom = true;
        if (!IsValueKind && TargetAlive())
        {
            EnsureTargets();
            Write(v);
        }
        return this;
    }

    private bool IsValueKind => Kind is TweenKind.Value or TweenKind.ValueInt or TweenKind.ValueVector3 or TweenKind.ValueColor or TweenKind.Call;

    private bool IsRotation => Kind is TweenKind.Rotate or TweenKind.RotateLocal;

    internal bool TargetAlive() =>
        (Owner == null || !Owner.IsDestroyed) && (TargetComponent == null || !TargetComponent.IsDestroyed);

    // --- Running.

    /// <summary>Advances by one frame. Returns false when the tween is done and can be removed.</summary>
    internal bool Advance(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (IsDone) return false;
        if (!TargetAlive())
        {
            IsCancelled = true;
            return false;
        }
        if (IsPaused) return true;

        double dt = (IgnoresTimeScale ? unscaledDeltaTime : scaledDeltaTime) * TimeScale;
        var justStarted = false;
        if (!IsStarted)
        {
            _delayLeft -= dt;
            if (_delayLeft > Epsilon) return true;
            dt = Math.Max(0, -_delayLeft);
            _delayLeft = 0;
            Begin();
            _onStart?.Invoke();
            if (IsDone) return false;
            justStarted = true;
        }
        // A stopped clock changes nothing; not writing keeps a frozen tween from fighting other writers.
        if (dt <= 0 && !justStarted && _duration > Epsilon) return true;
        if (_loopWait > 0)
        {
            _loopWait -= dt;
            if (_loopWait > Epsilon) return true;
            dt = Math.Max(0, -_loopWait);
            _loopWait = 0;
        }

        _elapsed += dt;
        _blendElapsed += dt;
        while (true)
        {
            if (_duration > Epsilon && _elapsed < _duration - Epsilon)
            {
                var e = Progress((float)(_elapsed / _duration));
                Apply(e);
                return !IsDone;
            }
            if (_legsLeft == 1)
            {
                Finish();
                return false;
            }
            // Next leg, carrying the time left over so loops keep their rhythm.
            if (_legsLeft > 0) _legsLeft--;
            if (_loopType == LoopType.PingPong) _reversed = !_reversed;
            _elapsed -= _duration;
            if (_loopDelay > 0f)
            {
                // Hold the new leg's start through the pause; what is left of this frame counts toward it.
                _loopWait = Math.Max(0, _loopDelay - Math.Max(0, _elapsed));
                _elapsed = 0;
                Apply(Progress(0f));
                return !IsDone;
            }
            if (_duration <= Epsilon)
            {
                // Zero-length legs advance one per frame, so an endless zero-length loop cannot hang the frame.
                _elapsed = 0;
                Apply(Progress(0f));
                return !IsDone;
            }
            if (_elapsed < 0) _elapsed = 0;
        }
    }

    private float Progress(float t)
    {
        if (_reversed) t = 1f - t;
        return _curve != null ? _curve(t) : Easing.Evaluate(_ease, t);
    }

    private void Finish()
    {
        var end = _reversed ? 0f : 1f;
        if (_curve != null) end = _curve(_reversed ? 0f : 1f);
        Apply(end, final: true);
        if (IsDone) return;
        IsCompleted = true;
        _onComplete?.Invoke();
    }

    private void Begin()
    {
        IsStarted = true;
        EnsureTargets();
        if (IsCancelled) return;
        var current = Read();
        if (!_hasFrom) From = current;
        if (IsRotation)
        {
            // Turn the short way round, as the target angles are meant.
            for (var i = 0; i < 3; i++)
            {
                if ((_mask & (1 << i)) == 0) continue;
                var f = Get(From, i);
                From = Set(From, i, f);
                To = Set(To, i, f + DeltaAngle(f, Get(To, i)));
            }
            _blendFrom = From;
            for (var i = 0; i < 3; i++)
            {
                var f = Get(From, i);
                _blendFrom = Set(_blendFrom, i, f + DeltaAngle(f, Get(current, i)));
            }
        }
        else
        {
            _blendFrom = current;
        }
        if (Kind == TweenKind.RotateAround) _baseRotation = ((Transform)_target!).LocalRotation;
        if (Kind == TweenKind.MovePath) PreparePath();
        if (_speed > 0f) _duration = Distance() / _speed;
    }

    private void EnsureTargets()
    {
        if (_targets != null || Kind is not (TweenKind.Alpha or TweenKind.Color)) return;
        var list = new List<object>();
        switch (_target)
        {
            case GameObject go:
                Collect(go, list, _includeChildren, _engine);
                break;
            case Graphic or Material or TextMesh:
                list.Add(_target);
                break;
        }
        _targets = list.ToArray();
        if (_targets.Length == 0) IsCancelled = true;
    }

    private static void Collect(GameObject go, List<object> list, bool children, TweenEngine engine)
    {
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Graphic g:
                    list.Add(g);
                    break;
                case TextMesh t:
                    list.Add(t);
                    break;
                case MeshRenderer { Material: not null } r:
                    list.Add(engine.OwnMaterial(r));
                    break;
            }
        }
        if (!children) return;
        foreach (var child in go.Transform.Children) Collect(child.GameObject, list, true, engine);
    }

    private void PreparePath()
    {
        var p = _path!;
        _pathLengths = new float[Math.Max(1, p.Length)];
        var total = 0f;
        for (var i = 1; i < p.Length; i++)
        {
            total += Vector3.Distance(p[i - 1], p[i]);
            _pathLengths[i] = total;
        }
        From = Vector4.Zero;
        To = new Vector4(total, 0, 0, 0);
    }

    private float Distance()
    {
        switch (Kind)
        {
            case TweenKind.Value or TweenKind.ValueInt or TweenKind.Alpha or TweenKind.Fill or TweenKind.Volume or TweenKind.RotateAround or TweenKind.MovePath:
                return MathF.Abs(To.X - From.X);
            case TweenKind.ValueColor or TweenKind.Color:
                return Vector4.Distance(From, To);
            default:
            {
                var sum = 0f;
                for (var i = 0; i < 3; i++)
                {
                    if ((_mask & (1 << i)) == 0) continue;
                    var d = Get(To, i) - Get(From, i);
                    sum += d * d;
                }
                return MathF.Sqrt(sum);
            }
        }
    }

    private void Apply(float e, bool final = false)
    {
        // Lerp written as a*(1-e) + b*e: exactly a at 0 and exactly b at 1.
        var v = From * (1f - e) + To * e;
        if (final && e == 1f) v = To;
        else if (final && e == 0f) v = From;

        switch (Kind)
        {
            case TweenKind.Call:
                break;
            case TweenKind.Value:
                _onValue?.Invoke(v.X);
                break;
            case TweenKind.ValueInt:
            {
                // Counts whole steps from the start; the end value is reached only at the end (unless overshooting).
                var n = final && e == 1f ? _toInt : _fromInt + (int)Math.Truncate((double)(_toInt - _fromInt) * e);
                _onInt?.Invoke(n);
                break;
            }
            case TweenKind.ValueVector3:
                _onVector3?.Invoke(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.ValueColor:
                _onColor?.Invoke(new Color(v.X, v.Y, v.Z, v.W));
                break;
            default:
                if (_blendTime > 0f && _blendElapsed < _blendTime && !final)
                    v = Vector4.Lerp(_blendFrom, v, (float)(_blendElapsed / _blendTime));
                Write(v);
                break;
        }
        if (IsDone || _onUpdate == null) return;
        _onUpdate(Kind == TweenKind.Value ? v.X : e);
    }

    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Move: return new Vector4(((Transform)_target!).Position, 0);
            case TweenKind.MoveLocal: return new Vector4(((Transform)_target!).LocalPosition, 0);
            case TweenKind.MoveAnchored: return new Vector4(((RectTransform)_target!).AnchoredPosition, 0, 0);
            case TweenKind.Rotate: return new Vector4(((Transform)_target!).EulerAngles, 0);
            case TweenKind.RotateLocal: return new Vector4(((Transform)_target!).LocalEulerAngles, 0);
            case TweenKind.Scale: return new Vector4(((Transform)_target!).LocalScale, 0);
            case TweenKind.Size: return new Vector4(((RectTransform)_target!).SizeDelta, 0, 0);
            case TweenKind.Fill: return new Vector4(((Image)_target!).FillAmount);
            case TweenKind.Volume: return new Vector4(((AudioSource)_target!).Volume);
            case TweenKind.Alpha: return new Vector4(ColorOf(_targets![0]).A);
            case TweenKind.Color: return ColorOf(_targets![0]).ToVector4();
            default: return From;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Move:
            {
                var t = (Transform)_target!;
                t.Position = Masked(t.Position, v);
                break;
            }
            case TweenKind.MoveLocal:
            {
                var t = (Transform)_target!;
                t.LocalPosition = Masked(t.LocalPosition, v);
                break;
            }
            case TweenKind.MoveAnchored:
            {
                var r = (RectTransform)_target!;
                var cur = r.AnchoredPosition;
                r.AnchoredPosition = new Vector2((_mask & 1) != 0 ? v.X : cur.X, (_mask & 2) != 0 ? v.Y : cur.Y);
                break;
            }
            case TweenKind.MovePath:
                WritePath(v.X);
                break;
            case TweenKind.Rotate:
                ((Transform)_target!).Rotation = MathUtil.Euler(MaskedEuler(v));
                break;
            case TweenKind.RotateLocal:
                ((Transform)_target!).LocalRotation = MathUtil.Euler(MaskedEuler(v));
                break;
            case TweenKind.RotateAround:
                ((Transform)_target!).LocalRotation = _baseRotation * Quaternion.CreateFromAxisAngle(_axis, v.X * MathUtil.Deg2Rad);
                break;
            case TweenKind.Scale:
            {
                var t = (Transform)_target!;
                t.LocalScale = Masked(t.LocalScale, v);
                break;
            }
            case TweenKind.Size:
                ((RectTransform)_target!).SizeDelta = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Fill:
                ((Image)_target!).FillAmount = v.X;
                break;
            case TweenKind.Volume:
                ((AudioSource)_target!).Volume = v.X;
                break;
            case TweenKind.Alpha:
                foreach (var target in _targets!) SetAlpha(target, v.X);
                break;
            case TweenKind.Color:
            {
                var c = new Color(v.X, v.Y, v.Z, v.W);
                foreach (var target in _targets!) SetColor(target, c);
                break;
            }
        }
    }

    private Vector3 Masked(Vector3 current, Vector4 v) =>
        _mask == 0b111
            ? new Vector3(v.X, v.Y, v.Z)
            : new Vector3((_mask & 1) != 0 ? v.X : current.X, (_mask & 2) != 0 ? v.Y : current.Y, (_mask & 4) != 0 ? v.Z : current.Z);

    // Angles the tween does not turn keep the values they had when it started.
    private Vector3 MaskedEuler(Vector4 v) =>
        new((_mask & 1) != 0 ? v.X : From.X, (_mask & 2) != 0 ? v.Y : From.Y, (_mask & 4) != 0 ? v.Z : From.Z);

    private void WritePath(float distance)
    {
        var p = _path!;
        var t = (Transform)_target!;
        if (p.Length == 0) return;
        Vector3 pos;
        Vector3 dir;
        if (p.Length == 1)
        {
            pos = p[0];
            dir = Vector3.Zero;
        }
        else
        {
            var lengths = _pathLengths!;
            var i = 1;
            while (i < p.Length - 1 && lengths[i] < distance) i++;
            var segment = lengths[i] - lengths[i - 1];
            var f = segment > 1e-9f ? Math.Clamp((distance - lengths[i - 1]) / segment, 0f, 1f) : 1f;
            pos = p[i - 1] * (1f - f) + p[i] * f;
            dir = p[i] - p[i - 1];
            if (_reversed) dir = -dir;
        }
        var local = _pathLocal;
        if (local) t.LocalPosition = pos;
        else t.Position = pos;
        if (!_orientToPath || dir.LengthSquared() < 1e-12f) return;
        if (local && t.Parent != null) dir = Vector3.TransformNormal(dir, t.Parent.LocalToWorld);
        t.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    private static Color ColorOf(object target) => target switch
    {
        Graphic g => g.Color,
        Material m => m.Color,
        TextMesh t => t.Color,
        _ => Color.White,
    };

    private static void SetAlpha(object target, float a)
    {
        switch (target)
        {
            case Graphic g:
                g.Alpha = Math.Clamp(a, 0f, 1f);
                break;
            case Material m:
                m.Opacity = a;
                break;
            case TextMesh t:
                t.Color = t.Color with { A = Math.Clamp(a, 0f, 1f) };
                break;
        }
    }

    private static void SetColor(object target, Color c)
    {
        // Overshooting eases must not push a colour outside what can be drawn.
        c = new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
        switch (target)
        {
            case Graphic g:
                g.Color = c;
                break;
            case Material m:
                m.Color = c;
                break;
            case TextMesh t:
                t.Color = c;
                break;
        }
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static float Get(Vector4 v, int i) => i switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    private static Vector4 Set(Vector4 v, int i, float value)
    {
        switch (i)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
        return v;
    }

    public override string ToString() => $"Tween {Id} {Kind} on {Owner?.Name ?? "-"}";
}
