using System.Globalization;
using System.Numerics;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;

namespace Coaster.Desktop.Input;

/// <summary>
/// Timed input for automated play, one event a line (blank lines and lines from '#' on are ignored):
/// <code>
/// TIME click TARGET                  press and release on TARGET
/// TIME tryclick NAME                 the same if a player could press NAME now, else nothing (random input)
/// TIME down TARGET                   press there
/// TIME move TARGET                   move the pointer there (dragging while pressed)
/// TIME up                            release where the pointer is
/// TIME drag TARGET TARGET [SECONDS]  press on the first, move to the second over SECONDS (default 0.5), release
/// TIME key KEY [down|up]             hold or let go of a key (without down/up: a short tap)
/// TIME screenshot FILE               save the window as a PNG
/// TIME layout FILE                   add to FILE a line for every UI element drawn now: the time, the element's
///                                    path of names and its box in window pixels from the bottom left (x y w h)
/// TIME await NAME [SECONDS]          wait until the element NAME is on screen (at most SECONDS, default 60);
///                                    the lines after it run that much later
/// TIME quit                          close the game
/// </code>
/// TIME is seconds since the first frame. TARGET is a UI element's name (its centre) or two numbers, window
/// pixels from the top left as in a screenshot. KEY is a key name of the game (Up, Down, Space, Escape, P...).
/// While a script runs it owns the pointer; the real mouse is ignored. A script can only do what a player
/// can: pressing a named element that is hidden, outside the window or covered by another element is a
/// script error (a <see cref="FormatException"/> naming the line), not a press; only tryclick passes over it.
/// </summary>
internal sealed class ScriptPlayer
{
    /// <summary>The latest time a script step may have, in seconds (a day).</summary>
    public const double MaxTime = 86_400;

    /// <summary>How far from the window's corner a scripted position may be, in pixels.</summary>
    public const float MaxPixel = 100_000;

    private enum Kind { Down, Move, Up, KeyDown, KeyUp, Screenshot, Quit, Await, Layout }

    private readonly record struct Target(string? Name, Vector2 Point);

    private sealed record Event(double Time, Kind Kind, Target A, Target B, float Fraction, Key Key, string Text, int Line, bool Optional = false);

    private readonly List<Event> _events;
    private int _next;

    /// <summary>How much later than written the lines run, after the awaits so far.</summary>
    private double _shift;
    private double? _awaitStart;
    private Vector2 _pressedAt;

    private ScriptPlayer(List<Event> events) => _events = events;

    public VirtualPointer Pointer { get; } = new();

    public bool Finished => _next >= _events.Count;

    public double EndTime => _events.Count == 0 ? 0 : _events[^1].Time + _shift;

    public static ScriptPlayer Parse(string text)
    {
        var events = new List<Event>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 0) continue;
            if (p.Length < 2 || !double.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
                throw new FormatException($"Script line {lineNo}: expected 'TIME COMMAND ...'");
            // A time that is not a finite number would sort before or after everything and hold every later event.
            if (!double.IsFinite(t) || t < 0 || t > MaxTime)
                throw new FormatException($"Script line {lineNo}: the time must be a number of seconds from 0 to {MaxTime}");
            var verb = p[1].ToLowerInvariant();
            var rest = p.AsSpan(2);
            switch (verb)
            {
                case "click" or "tryclick":
                {
                    var target = ParseTarget(rest, lineNo, out _);
                    var optional = verb == "tryclick";
                    if (optional && target.Name == null) throw new FormatException($"Script line {lineNo}: tryclick needs an element name");
                    events.Add(new Event(t, Kind.Down, target, default, 0, Key.None, "", lineNo, optional));
                    events.Add(new Event(t + 0.1, Kind.Up, target, default, 0, Key.None, "", lineNo, optional));
                    break;
                }
                case "down":
                    events.Add(new Event(t, Kind.Down, ParseTarget(rest, lineNo, out _), default, 0, Key.None, "", lineNo));
                    break;
                case "move":
                    events.Add(new Event(t, Kind.Move, ParseTarget(rest, lineNo, out _), default, 1, Key.None, "", lineNo));
                    break;
                case "up":
                    events.Add(new Event(t, Kind.Up, default, default, 0, Key.None, "", lineNo));
                    break;
                case "drag":
                {
                    var a = ParseTarget(rest, lineNo, out var used);
                    var b = ParseTarget(rest[used..], lineNo, out var used2);
                    var tail = rest[(used + used2)..];
                    var seconds = 0.5;
                    if (tail.Length > 0 && (!double.TryParse(tail[0], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
                        || !double.IsFinite(seconds) || seconds < 0 || seconds > MaxTime))
                        throw new FormatException($"Script line {lineNo}: drag time must be a number of seconds from 0 to {MaxTime}");
                    seconds = Math.Max(0.05, seconds);
                    events.Add(new Event(t, Kind.Down, a, default, 0, Key.None, "", lineNo));
                    const int steps = 10;
                    for (var i = 1; i <= steps; i++)
                        events.Add(new Event(t + seconds * i / steps, Kind.Move, a, b, i / (float)steps, Key.None, "", lineNo));
                    events.Add(new Event(t + seconds + 0.05, Kind.Up, default, default, 0, Key.None, "", lineNo));
                    break;
                }
                case "key":
                {
                    if (rest.Length < 1 || !Enum.TryParse<Key>(rest[0], true, out var key) || key == Key.None)
                        throw new FormatException($"Script line {lineNo}: unknown key '{(rest.Length > 0 ? rest[0] : "")}'");
                    var mode = rest.Length > 1 ? rest[1].ToLowerInvariant() : "tap";
                    if (mode is "down" or "tap") events.Add(new Event(t, Kind.KeyDown, default, default, 0, key, "", lineNo));
                    if (mode is "up") events.Add(new Event(t, Kind.KeyUp, default, default, 0, key, "", lineNo));
                    if (mode is "tap") events.Add(new Event(t + 0.1, Kind.KeyUp, default, default, 0, key, "", lineNo));
                    if (mode is not ("down" or "up" or "tap")) throw new FormatException($"Script line {lineNo}: key needs 'down' or 'up'");
                    break;
                }
                case "screenshot":
                    if (rest.Length < 1) throw new FormatException($"Script line {lineNo}: screenshot needs a file name");
                    events.Add(new Event(t, Kind.Screenshot, default, default, 0, Key.None, string.Join(' ', rest.ToArray()), lineNo));
                    break;
                case "layout":
                    if (rest.Length < 1) throw new FormatException($"Script line {lineNo}: layout needs a file name");
                    events.Add(new Event(t, Kind.Layout, default, default, 0, Key.None, string.Join(' ', rest.ToArray()), lineNo));
                    break;
                case "quit":
                    events.Add(new Event(t, Kind.Quit, default, default, 0, Key.None, "", lineNo));
                    break;
                case "await":
                {
                    if (rest.Length < 1) throw new FormatException($"Script line {lineNo}: await needs an element name");
                    var limit = 60.0;
                    if (rest.Length > 1 && (!double.TryParse(rest[1], NumberStyles.Float, CultureInfo.InvariantCulture, out limit) || limit <= 0))
                        throw new FormatException($"Script line {lineNo}: await time must be a positive number");
                    events.Add(new Event(t, Kind.Await, new Target(rest[0], default), default, (float)limit, Key.None, rest[0], lineNo));
                    break;
                }
                default:
                    throw new FormatException($"Script line {lineNo}: unknown command '{p[1]}'");
            }
        }
        // Stable: events at one time keep their written order.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToList();
        return new ScriptPlayer(ordered);
    }

    private static Target ParseTarget(ReadOnlySpan<string> parts, int line, out int used)
    {
        if (parts.Length >= 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > MaxPixel || Math.Abs(y) > MaxPixel)
                throw new FormatException($"Script line {line}: a position must be two numbers of pixels within ±{MaxPixel}");
            used = 2;
            return new Target(null, new Vector2(x, y));
        }
        if (parts.Length >= 1 && !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
        {
            used = 1;
            return new Target(parts[0], default);
        }
        throw new FormatException($"Script line {line}: expected an element name or X Y");
    }

    /// <summary>
    /// Applies the events due by <paramref name="time"/>. At most one press or release per frame, so the game
    /// sees each edge. Screenshots and quitting are handed back to the host.
    /// </summary>
    public void Advance(double time, World world, int screenHeight, Action<string> screenshot, Action quit, Action<string> log)
    {
        var buttonChanged = false;
        while (_next < _events.Count && _events[_next].Time + _shift <= time + 1e-9)
        {
            var e = _events[_next];
            if (e.Kind is Kind.Down or Kind.Up && buttonChanged) return;
            if (e.Kind == Kind.Await && world.Ui.ScreenCenterOf(e.Text) == null)
            {
                // Not there yet: everything after waits with it.
                _awaitStart ??= time;
                if (time - _awaitStart.Value > e.Fraction)
                    throw new FormatException($"Script line {e.Line}: '{e.Text}' did not show within {e.Fraction:0.#} s");
                _shift = time - e.Time;
                return;
            }
            _awaitStart = null;
            _next++;
            switch (e.Kind)
            {
                case Kind.Down:
                    if (Pressable(e, world, screenHeight) is { } d)
                    {
                        Pointer.Position = d;
                        Pointer.Down = true;
                        _pressedAt = d;
                        buttonChanged = true;
                    }
                    else _optionalSkipped = e.Optional;
                    break;
                case Kind.Move:
                {
                    var to = Resolve(e.B.Name != null || e.B.Point != default ? e.B : e.A, world, screenHeight, e.Line, press: false);
                    if (to is not { } target) break;
                    // A drag moves from where it pressed, even if the element under it has moved since.
                    if (e.B.Name != null || e.B.Point != default) Pointer.Position = Vector2.Lerp(_pressedAt, target, e.Fraction);
                    else Pointer.Position = target;
                    break;
                }
                case Kind.Up:
                    // The release of a passed-over tryclick lets go of nothing.
                    if (e.Optional && _optionalSkipped)
                    {
                        _optionalSkipped = false;
                        break;
                    }
                    Pointer.Down = false;
                    buttonChanged = true;
                    break;
                case Kind.KeyDown:
                    Pointer.Keys.Add(e.Key);
                    break;
                case Kind.KeyUp:
                    Pointer.Keys.Remove(e.Key);
                    break;
                case Kind.Screenshot:
                    screenshot(e.Text);
                    break;
                case Kind.Quit:
                    quit();
                    break;
                case Kind.Layout:
                    WriteLayout(e.Text, time, world);
                    break;
                case Kind.Await:
                    log("Script: " + e.Text + " is on screen");
                    break;
            }
        }
    }

    private bool _optionalSkipped;
    private readonly List<Coaster.Runtime.Ui.Graphic> _drawn = new();

    // Every element drawn now that a player could see (not see-through, not squeezed to nothing).
    private void WriteLayout(string file, double time, World world)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var canvas in world.Ui.ActiveCanvases())
        {
            world.Ui.DrawList(canvas, _drawn);
            foreach (var g in _drawn)
            {
                var r = g.Rect.DrawnRect;
                var a = canvas.CanvasToScreen(new Vector2(r.X, r.Y));
                var b = canvas.CanvasToScreen(new Vector2(r.X + r.Width, r.Y + r.Height));
                if (MathF.Abs(b.X - a.X) < 1f || MathF.Abs(b.Y - a.Y) < 1f || g.Color.A <= 0.05f) continue;
                var names = new List<string>();
                for (var t = g.Transform; t != null; t = t.Parent) names.Insert(0, t.GameObject.Name);
                sb.Append(CultureInfo.InvariantCulture, $"{time:0.000} {string.Join('/', names).Replace(' ', '_')} {MathF.Min(a.X, b.X):0.0} {MathF.Min(a.Y, b.Y):0.0} {MathF.Abs(b.X - a.X):0.0} {MathF.Abs(b.Y - a.Y):0.0}\n");
            }
        }
        File.AppendAllText(file, sb.ToString());
    }

    private static Vector2? Pressable(Event e, World world, int screenHeight)
    {
        if (!e.Optional) return Resolve(e.A, world, screenHeight, e.Line, press: true);
        try
        {
            return Resolve(e.A, world, screenHeight, e.Line, press: true);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static Vector2? Resolve(Target t, World world, int screenHeight, int line, bool press)
    {
        if (t.Name == null) return new Vector2(t.Point.X, screenHeight - t.Point.Y);
        var c = world.Ui.ScreenCenterOf(t.Name);
        if (c is not { } at)
            throw new FormatException($"Script line {line}: '{t.Name}' is not on screen (hidden or missing)");
        var width = world.Input.ScreenSize.X;
        if (at.X < 0 || at.Y < 0 || at.X >= width || at.Y >= screenHeight)
            throw new FormatException($"Script line {line}: '{t.Name}' is outside the window (its centre is at {at.X:0},{screenHeight - at.Y:0})");
        if (press && world.Find(t.Name) is { } named)
        {
            // What a finger there would press: the element itself, or the control it is part of.
            var own = (Behaviour?)named.GetComponentInParent<Coaster.Runtime.Ui.Button>() ?? named.GetComponentInParent<Coaster.Runtime.Ui.Bar>();
            var hit = world.Ui.HitTest(at);
            var under = world.Ui.HandlerAt(at);
            var reached = own != null ? under == own : hit != null && (hit.GameObject == named || hit.Transform.IsChildOf(named.Transform));
            if (!reached)
                throw new FormatException($"Script line {line}: '{t.Name}' is covered by '{hit?.Name ?? "nothing"}'");
        }
        return at;
    }
}
