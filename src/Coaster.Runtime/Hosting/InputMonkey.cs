using System.Numerics;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Hosting;

public enum MonkeyActionKind { Tap, Drag, Key, Wait }

/// <summary>
/// One piece of random input: a tap or a drag from <see cref="From"/> to <see cref="To"/> (screen
/// points, origin bottom left) over <see cref="Frames"/> frames, a key held for that long, or a pause.
/// </summary>
public readonly record struct MonkeyAction(MonkeyActionKind Kind, Vector2 From, Vector2 To, int Frames, Key Key);

/// <summary>
/// Seeded random input for soak tests: taps and drags anywhere, taps on the buttons that are really
/// there (a random point rarely meets a small button), drags from the bars, key presses, short pauses.
/// With <see cref="Escaping"/> set it only looks for a way out: the back key and the visible buttons,
/// the least tried first. The same seed gives the same input for the same screens.
/// </summary>
public sealed class InputMonkey
{
    private readonly Key[] _keys;

    private readonly RandomSource _random;

    // How often each way out was tried in the current search, by button name ("" is the back key).
    private readonly Dictionary<string, int> _tried = new(StringComparer.Ordinal);
    private bool _escaping;

    /// <param name="keys">The keys it may hold: those the program reads (a key nothing reads only wastes the run).</param>
    public InputMonkey(int seed, IEnumerable<Key> keys)
    {
        _random = new RandomSource(seed);
        _keys = keys.Where(k => k != Key.None).ToArray();
    }

    /// <summary>When set, every action tries to leave the screen; each time it is set anew a fresh search starts.</summary>
    public bool Escaping
    {
        get => _escaping;
        set
        {
            if (value && !_escaping) _tried.Clear();
            _escaping = value;
        }
    }

    public MonkeyAction Next(World world)
    {
        var size = world.Input.ScreenSize;
        if (Escaping) return NextEscape(world);
        var roll = _random.Value;
        if (roll < 0.35f)
        {
            var buttons = Targets(world, bars: false);
            if (buttons.Count > 0)
            {
                var at = buttons[_random.Range(0, buttons.Count)].Point;
                return new MonkeyAction(MonkeyActionKind.Tap, at, at, _random.Range(1, 8), Key.None);
            }
        }
        if (roll < 0.5f)
        {
            var at = RandomPoint(size);
            return new MonkeyAction(MonkeyActionKind.Tap, at, at, _random.Range(1, 8), Key.None);
        }
        if (roll < 0.7f)
        {
            var bars = Targets(world, bars: true);
            var from = bars.Count > 0 && _random.Value < 0.6f ? bars[_random.Range(0, bars.Count)].Point : RandomPoint(size);
            return new MonkeyAction(MonkeyActionKind.Drag, from, RandomPoint(size), _random.Range(5, 90), Key.None);
        }
        if (roll < 0.9f && _keys.Length > 0)
            return new MonkeyAction(MonkeyActionKind.Key, default, default, _random.Range(1, 60), _keys[_random.Range(0, _keys.Length)]);
        return new MonkeyAction(MonkeyActionKind.Wait, default, default, _random.Range(1, 90), Key.None);
    }

    // The least tried of the buttons on screen and the back key, the buttons first on a tie. Counting by
    // name, not by turn, matters: a turn counter taken modulo the number of buttons can fall into step
    // with screens that open and close, and then presses the same button of a pop-up every time.
    private MonkeyAction NextEscape(World world)
    {
        var buttons = Targets(world, bars: false);
        var best = -1;
        var fewest = _tried.GetValueOrDefault("");
        for (var i = 0; i < buttons.Count; i++)
        {
            var n = _tried.GetValueOrDefault(buttons[i].Name);
            if (n > fewest || (n == fewest && best >= 0)) continue;
            (best, fewest) = (i, n);
        }
        if (best < 0)
        {
            _tried[""] = fewest + 1;
            return new MonkeyAction(MonkeyActionKind.Key, default, default, 20, Key.Escape);
        }
        var (name, at) = buttons[best];
        _tried[name] = fewest + 1;
        // Held a moment, so a pop-up's opening has time to settle before the next try.
        return new MonkeyAction(MonkeyActionKind.Tap, at, at, 20, Key.None);
    }

    private Vector2 RandomPoint(Vector2 size) => new(_random.Range(0f, size.X), _random.Range(0f, size.Y));

    /// <summary>Buttons (or bars) that would take a press at their centre now, in a stable order.</summary>
    public static List<(string Name, Vector2 Point)> Targets(World world, bool bars)
    {
        var found = new List<(string Name, Vector2 Point)>();
        // A copy: hit tests below sort the same shared list again.
        foreach (var canvas in world.Ui.ActiveCanvases().ToArray())
        {
            IEnumerable<Behaviour> handlers = bars
                ? canvas.GameObject.GetComponentsInChildren<Bar>()
                : canvas.GameObject.GetComponentsInChildren<Button>();
            foreach (var handler in handlers)
            {
                if (!handler.IsActiveAndEnabled || handler is Button { Interactable: false }) continue;
                var rect = handler.GameObject.GetComponent<RectTransform>();
                if (rect == null) continue;
                var drawn = rect.DrawnRect;
                if (drawn.Width <= 0f || drawn.Height <= 0f) continue;
                var point = canvas.CanvasToScreen(drawn.Center);
                if (world.Ui.HandlerAt(point) == handler) found.Add((handler.Name, point));
            }
        }
        return found;
    }
}

/// <summary>Plays monkey actions into a headless host, one frame at a time.</summary>
public sealed class MonkeyPlayer
{
    private MonkeyAction _action;
    private int _frame;
    private bool _busy;

    /// <summary>Actions started so far.</summary>
    public long Actions { get; private set; }

    /// <summary>Drives the input of the next frame, asking <paramref name="monkey"/> for a new action when the last one is done.</summary>
    public void Step(HeadlessHost host, InputMonkey monkey)
    {
        if (!_busy)
        {
            _action = monkey.Next(host.World);
            _frame = 0;
            _busy = true;
            Actions++;
        }
        var a = _action;
        var last = _frame >= a.Frames;
        switch (a.Kind)
        {
            case MonkeyActionKind.Tap:
                if (_frame == 0) host.PointerDown(a.From);
                else if (last) host.PointerUp();
                break;
            case MonkeyActionKind.Drag:
                if (_frame == 0) host.PointerDown(a.From);
                else if (last) host.PointerUp();
                else host.PointerMove(Vector2.Lerp(a.From, a.To, _frame / (float)a.Frames));
                break;
            case MonkeyActionKind.Key:
                if (_frame == 0) host.Key(a.Key, true);
                else if (last) host.Key(a.Key, false);
                break;
        }
        _frame++;
        if (last) _busy = false;
    }

    /// <summary>Lets go of whatever is held (before a scene is changed from outside).</summary>
    public void Release(HeadlessHost host)
    {
        if (_busy && _action.Kind is MonkeyActionKind.Tap or MonkeyActionKind.Drag) host.PointerUp();
        if (_busy && _action.Kind == MonkeyActionKind.Key) host.Key(_action.Key, false);
        _busy = false;
    }
}
