using System.Numerics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;

namespace Coaster.Runtime.Ui;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: integer parameters, triggers, named states
/// whose clips are tweens, and transitions between them. It takes its transitions once a frame, just
/// before the tweens move. A trigger lives for one such evaluation: if no transition takes it, it is
/// gone (so a stray "Close" cannot fire later on). Switching the object off resets the animator to its
/// default state and parameters when it comes back, unless <see cref="KeepStateOnDisable"/>; disabling
/// only the component pauses it where it is.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly List<Tween> _clipTweens = new();
    private AnimatorController? _controller;
    private bool _ignoreTimeScale;
    private float _speed = 1f;
    private bool _needsReset = true;
    private bool _paused;
    private float _transitionTime;
    private float _transitionElapsed;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _needsReset = true;
            if (IsActiveAndEnabled) ResetNow();
        }
    }

    /// <summary>Animates on real time, so pop-ups still open while the game clock is frozen.</summary>
    public bool IgnoreTimeScale
    {
        get => _ignoreTimeScale;
        set
        {
            _ignoreTimeScale = value;
            foreach (var t in _clipTweens) t.SetIgnoreTimeScale(value);
        }
    }

    /// <summary>Playback speed; 0 holds the animation where it is.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = Math.Max(0f, value);
            foreach (var t in _clipTweens) t.TimeScale = _speed;
        }
    }

    public bool KeepStateOnDisable { get; set; }

    public string? CurrentStateName { get; private set; }

    /// <summary>The state a running cross-fade comes from.</summary>
    public string? PreviousStateName { get; private set; }

    public bool IsInTransition => _transitionTime > 0f && _transitionElapsed < _transitionTime;

    /// <summary>0..1 through the running cross-fade (1 when none runs).</summary>
    public float TransitionProgress => IsInTransition ? _transitionElapsed / _transitionTime : 1f;

    /// <summary>Seconds (on the animator's clock) since the current state was entered.</summary>
    public float StateTime { get; private set; }

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;

    public bool HasState(string name) => _controller?.HasState(name) ?? false;

    // --- Parameters.

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) =>
        _ints.TryGetValue(name, out var v) ? v : _controller?.IntParameters.GetValueOrDefault(name) ?? 0;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // --- States.

    /// <summary>Enters a state at once. Ignored on an animator that is switched off, or for an unknown state.</summary>
    public void Play(string state) => CrossFade(state, 0f);

    /// <summary>Enters a state, blending from the current pose into its clip over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (!IsActiveAndEnabled || _controller == null || !_controller.HasState(state)) return;
        if (_needsReset) ResetNow();
        Enter(state, duration);
    }

    internal void Step(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (_controller == null) return;
        if (_needsReset) ResetNow();
        var dt = (_ignoreTimeScale ? unscaledDeltaTime : scaledDeltaTime) * _speed;
        StateTime += dt;
        if (IsInTransition) _transitionElapsed = MathF.Min(_transitionTime, _transitionElapsed + dt);

        var chosen = Choose();
        // Every trigger gets this one evaluation; those no transition took are dropped with it.
        _triggers.Clear();
        if (chosen != null) Enter(chosen.To, chosen.Duration);
    }

    private AnimatorTransition? Choose()
    {
        var transitions = _controller!.Transitions;
        // Transitions from any state are looked at first, then those leaving the current state, each in the order given.
        // Walked by index: this runs every frame, and a foreach over the read-only lists would box an enumerator each time.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var ti = 0; ti < transitions.Count; ti++)
            {
                var t = transitions[ti];
                if (pass == 0 ? t.From != null : t.From != CurrentStateName) continue;
                if (!t.CanTransitionToSelf && t.To == CurrentStateName) continue;
                if (t.Trigger != null && !_triggers.Contains(t.Trigger)) continue;
                if (t.AfterClip && StateTime < (_controller.ClipOf(CurrentStateName ?? "")?.Length ?? 0f)) continue;
                var ok = true;
                var conditions = t.Conditions;
                for (var ci = 0; ci < conditions.Count; ci++)
                    if (!conditions[ci].Holds(GetInteger(conditions[ci].Parameter))) { ok = false; break; }
                if (ok) return t;
            }
        }
        return null;
    }

    private void Enter(string state, float fade)
    {
        StopClip();
        PreviousStateName = CurrentStateName;
        CurrentStateName = state;
        StateTime = 0f;
        _transitionTime = Math.Max(0f, fade);
        _transitionElapsed = 0f;
        var clip = _controller!.ClipOf(state);
        if (clip != null) StartClip(clip, _transitionTime);
        StateEntered?.Invoke(state);
    }

    private void StartClip(AnimationClip clip, float fade)
    {
        var tweens = World.Tweens;
        foreach (var track in clip.Tracks)
        {
            var target = track.Path == null ? GameObject : Transform.Find(track.Path)?.GameObject;
            if (target == null || target.IsDestroyed) continue;
            Tween tween;
            switch (track.Property)
            {
                case ClipProperty.Scale:
                    tween = tweens.Scale(target, Xyz(track.To), track.Duration);
                    if (track.From is { } s) tween.SetFrom(Xyz(s));
                    break;
                case ClipProperty.LocalPosition:
                    tween = tweens.MoveLocal(target, Xyz(track.To), track.Duration);
                    if (track.From is { } p) tween.SetFrom(Xyz(p));
                    break;
                case ClipProperty.LocalRotation:
                    tween = tweens.RotateLocal(target, Xyz(track.To), track.Duration);
                    if (track.From is { } r) tween.SetFrom(Xyz(r));
                    break;
                case ClipProperty.Alpha:
                    tween = tweens.Fade(target, track.To.X, track.Duration).SetIncludeChildren(track.IncludeChildren);
                    if (track.From is { } a) tween.SetFrom(a.X);
                    break;
                case ClipProperty.Color:
                    tween = tweens.Color(target, new Color(track.To.X, track.To.Y, track.To.Z, track.To.W), track.Duration).SetIncludeChildren(track.IncludeChildren);
                    break;
                case ClipProperty.Active:
                {
                    var show = track.To.X > 0.5f;
                    tween = tweens.DelayedCall(track.Delay, () => target.SetActive(show), target);
                    break;
                }
                default:
                {
                    var action = track.Event;
                    tween = tweens.DelayedCall(track.Delay, () => action?.Invoke(this), GameObject);
                    break;
                }
            }
            if (track.Property is not (ClipProperty.Active or ClipProperty.Event))
            {
                tween.SetDelay(track.Delay).SetEase(track.Ease);
                if (track.Loop != LoopType.None) tween.SetLoop(track.Loop);
                // Tracks that set their own start value play as authored; the others ease in from the pose
                // they find over the fade (a track shorter than the fade is simply stretched to it).
                if (fade > 0f && track.From == null)
                {
                    if (track.Duration < fade) tween.SetTime(fade);
                    else tween.WithBlendIn(fade);
                }
            }
            tween.SetIgnoreTimeScale(_ignoreTimeScale);
            tween.TimeScale = _speed;
            if (_paused) tween.Pause();
            _clipTweens.Add(tween);
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private void StopClip()
    {
        foreach (var t in _clipTweens) t.Cancel();
        _clipTweens.Clear();
    }

    private void ResetNow()
    {
        _needsReset = false;
        _ints.Clear();
        _triggers.Clear();
        CurrentStateName = null;
        PreviousStateName = null;
        StopClip();
        var start = _controller?.DefaultState;
        if (start != null) Enter(start, 0f);
    }

    protected internal override void OnEnable()
    {
        World.Tweens.Register(this);
        if (_paused)
        {
            _paused = false;
            foreach (var t in _clipTweens) t.Resume();
        }
        if (_needsReset && _controller != null) ResetNow();
    }

    protected internal override void OnDisable()
    {
        World.Tweens.Unregister(this);
        if (GameObject.ActiveInHierarchy && !IsDestroyed)
        {
            // Only the component was switched off: hold the animation where it is.
            _paused = true;
            foreach (var t in _clipTweens) t.Pause();
            return;
        }
        if (KeepStateOnDisable)
        {
            _paused = true;
            foreach (var t in _clipTweens) t.Pause();
            return;
        }
        StopClip();
        _needsReset = true;
    }

    protected internal override void OnDestroy()
    {
        World.Tweens.Unregister(this);
        StopClip();
    }
}
