using System.Numerics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Tweens;

namespace Coaster.Runtime.Ui;

public enum IntComparison { Equals, NotEqual, Greater, Less }

/// <summary>An integer parameter test of a transition, such as "Animcount" equals 5.</summary>
public readonly record struct IntCondition(string Parameter, IntComparison Comparison, int Value)
{
    public bool Holds(int value) => Comparison switch
    {
        IntComparison.Equals => value == Value,
        IntComparison.NotEqual => value != Value,
        IntComparison.Greater => value > Value,
        _ => value < Value,
    };
}

/// <summary>
/// A move between states: from one state (or any, when <see cref="From"/> is null) to <see cref="To"/>,
/// when its trigger is set (if it has one) and all its integer conditions hold (and, with
/// <see cref="AfterClip"/>, once the current state's clip has played through).
/// </summary>
public sealed record AnimatorTransition(string? From, string To)
{
    public string? Trigger { get; init; }
    public IReadOnlyList<IntCondition> Conditions { get; init; } = [];

    /// <summary>Cross-fade time in seconds (0 switches at once).</summary>
    public float Duration { get; init; }

    public bool AfterClip { get; init; }

    /// <summary>Whether it may re-enter the state it starts from; off, so a standing condition does not restart a state every frame.</summary>
    public bool CanTransitionToSelf { get; init; }
}

public enum ClipProperty { Scale, LocalPosition, LocalRotation, Alpha, Color, Active, Event }

/// <summary>One animated property of a clip: a tween made when the state is entered.</summary>
public sealed record ClipTrack(ClipProperty Property, Vector4 To)
{
    public Vector4? From { get; init; }
    public float Duration { get; init; }
    public float Delay { get; init; }
    public Ease Ease { get; init; } = Ease.Linear;
    public LoopType Loop { get; init; }

    /// <summary>Child path ('/'-separated) from the animator's object; null: the object itself.</summary>
    public string? Path { get; init; }

    /// <summary>Fades and tints reach children too when set.</summary>
    public bool IncludeChildren { get; init; }

    public Action<Animator>? Event { get; init; }

    public float End => Delay + Duration;
}

/// <summary>
/// What a state plays: a set of tweens started together on the animator's object and its children,
/// with switches of objects and events at set times.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();

    public AnimationClip(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Seconds until every track that does not loop has finished.</summary>
    public float Length
    {
        get
        {
            var end = 0f;
            foreach (var t in _tracks)
                if (t.Loop == LoopType.None) end = MathF.Max(end, t.End);
            return end;
        }
    }

    public AnimationClip Add(ClipTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip Scale(Vector3 to, float duration, Ease ease = Ease.Linear, float delay = 0f, Vector3? from = null, string? path = null) =>
        Add(new ClipTrack(ClipProperty.Scale, new Vector4(to, 0)) { From = from is { } f ? new Vector4(f, 0) : null, Duration = duration, Ease = ease, Delay = delay, Path = path });

    /// <summary>Local position (the anchored position on UI elements).</summary>
    public AnimationClip Move(Vector3 to, float duration, Ease ease = Ease.Linear, float delay = 0f, Vector3? from = null, string? path = null, LoopType loop = LoopType.None) =>
        Add(new ClipTrack(ClipProperty.LocalPosition, new Vector4(to, 0)) { From = from is { } f ? new Vector4(f, 0) : null, Duration = duration, Ease = ease, Delay = delay, Path = path, Loop = loop });

    /// <summary>Local Euler angles in degrees.</summary>
    public AnimationClip Rotate(Vector3 euler, float duration, Ease ease = Ease.Linear, float delay = 0f, Vector3? from = null, string? path = null, LoopType loop = LoopType.None) =>
        Add(new ClipTrack(ClipProperty.LocalRotation, new Vector4(euler, 0)) { From = from is { } f ? new Vector4(f, 0) : null, Duration = duration, Ease = ease, Delay = delay, Path = path, Loop = loop });

    public AnimationClip Fade(float to, float duration, Ease ease = Ease.Linear, float delay = 0f, float? from = null, string? path = null, bool includeChildren = false) =>
        Add(new ClipTrack(ClipProperty.Alpha, new Vector4(to)) { From = from is { } f ? new Vector4(f) : null, Duration = duration, Ease = ease, Delay = delay, Path = path, IncludeChildren = includeChildren });

    public AnimationClip Tint(Color to, float duration, Ease ease = Ease.Linear, float delay = 0f, string? path = null, bool includeChildren = false) =>
        Add(new ClipTrack(ClipProperty.Color, to.ToVector4()) { Duration = duration, Ease = ease, Delay = delay, Path = path, IncludeChildren = includeChildren });

    /// <summary>Shows or hides an object at a time into the clip.</summary>
    public AnimationClip SetActive(bool active, float at = 0f, string? path = null) =>
        Add(new ClipTrack(ClipProperty.Active, new Vector4(active ? 1 : 0)) { Delay = at, Path = path });

    /// <summary>Calls back at a time into the clip (sounds played by animations, for instance).</summary>
    public AnimationClip Event(float at, Action<Animator> action) =>
        Add(new ClipTrack(ClipProperty.Event, Vector4.Zero) { Delay = at, Event = action });

    public override string ToString() => Name;
}

/// <summary>
/// The shared description of an animator: states with their clips, transitions, and the parameters
/// with their starting values. Many animators may use one controller.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip?> _states = new(StringComparer.Ordinal);
    private readonly List<string> _stateOrder = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    public string? DefaultState { get; set; }
    public IReadOnlyList<string> States => _stateOrder;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyDictionary<string, int> IntParameters => _ints;

    /// <summary>Adds a state; the first one added is the default unless set otherwise.</summary>
    public AnimatorController State(string name, AnimationClip? clip = null)
    {
        if (!_states.ContainsKey(name)) _stateOrder.Add(name);
        _states[name] = clip;
        DefaultState ??= name;
        return this;
    }

    public AnimatorController Int(string name, int initial = 0)
    {
        _ints[name] = initial;
        return this;
    }

    public AnimatorController Transition(AnimatorTransition transition)
    {
        if (!_states.ContainsKey(transition.To)) throw new ArgumentException($"No state '{transition.To}'.", nameof(transition));
        if (transition.From != null && !_states.ContainsKey(transition.From)) throw new ArgumentException($"No state '{transition.From}'.", nameof(transition));
        _transitions.Add(transition);
        return this;
    }

    /// <summary>From any state to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController OnTrigger(string trigger, string to, float duration = 0f) =>
        Transition(new AnimatorTransition(null, to) { Trigger = trigger, Duration = duration });

    /// <summary>From any state to <paramref name="to"/> while the integer parameter equals <paramref name="value"/>.</summary>
    public AnimatorController OnInt(string parameter, int value, string to, float duration = 0f) =>
        Transition(new AnimatorTransition(null, to) { Conditions = [new IntCondition(parameter, IntComparison.Equals, value)], Duration = duration });

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimationClip? ClipOf(string state) => _states.GetValueOrDefault(state);

    // --- Ready-made controllers.

    /// <summary>
    /// A pop-up: "Idle" (the default, drawn at scale 0 until opened), "Open" and "Close", entered by
    /// the triggers "Open" and "Close" from any state.
    /// </summary>
    public static AnimatorController Popup(float openTime = 0.3f, float closeTime = 0.25f) =>
        new AnimatorController()
            .State("Idle", new AnimationClip("Idle").Scale(Vector3.Zero, 0f))
            .State("Open", AnimationClips.PopupOpen(openTime))
            .State("Close", AnimationClips.PopupClose(closeTime))
            .OnTrigger("Open", "Open")
            .OnTrigger("Close", "Close");

    /// <summary>
    /// A two-picture badge: "Onn" shows the child at <paramref name="onPath"/> and hides the one at
    /// <paramref name="offPath"/>, "Offf" the other way round; entered by the triggers of those names.
    /// It starts in "Idle", which leaves both as they are.
    /// </summary>
    public static AnimatorController OnOff(string onPath, string offPath) =>
        new AnimatorController()
            .State("Idle")
            .State("Onn", AnimationClips.Switch("Onn", onPath, offPath))
            .State("Offf", AnimationClips.Switch("Offf", offPath, onPath))
            .OnTrigger("Onn", "Onn")
            .OnTrigger("Offf", "Offf");
}

/// <summary>Clips the screens share.</summary>
public static class AnimationClips
{
    /// <summary>Pop-up opening: its own picture fully opaque at once, then a scale from 0 to 1 with a slight overshoot.</summary>
    public static AnimationClip PopupOpen(float duration = 0.3f, Ease ease = Ease.EaseOutBack) =>
        new AnimationClip("Open")
            .Fade(1f, 0f)
            .Scale(Vector3.One, duration, ease, from: Vector3.Zero);

    /// <summary>Pop-up closing: a scale from 1 to 0, its own picture turned transparent at the end.</summary>
    public static AnimationClip PopupClose(float duration = 0.25f, Ease ease = Ease.EaseInBack) =>
        new AnimationClip("Close")
            .Scale(Vector3.Zero, duration, ease, from: Vector3.One)
            .Fade(0f, 0f, delay: duration);

    /// <summary>Shows one child and hides another; the shown one pops in from scale 0.</summary>
    public static AnimationClip Switch(string name, string showPath, string hidePath, float popTime = 0.25f) =>
        new AnimationClip(name)
            .SetActive(false, 0f, hidePath)
            .SetActive(true, 0f, showPath)
            .Scale(Vector3.One, popTime, Ease.EaseOutBack, from: Vector3.Zero, path: showPath);
}
