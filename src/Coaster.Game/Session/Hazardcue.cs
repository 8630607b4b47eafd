using Coaster.Game.Localisation;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>What the hazard cue on the HUD tells the player to do.</summary>
public enum Hazardorder { None, Hold, Slowdown, Speedup, Wait, Go }

/// <summary>
/// The hazard cue of the level HUD. Ahead of a timed hazard it works out, from the hazard's own schedule and
/// the time the whole train will take from its nose reaching the hazard to its tail leaving it (read off
/// the rail ahead as the speed cues are), whether the train passes in a safe window at its speed now; if not,
/// the nearest speed that does, and it says to hold the speed, slow down or speed up. Where no speed the lever
/// can reach in time passes, it says to brake and wait short of the hazard, then to go. Every order is timed
/// as a player carrying it out would ride it: a moment to react, then the lever as <see cref="Lever"/> puts
/// it, with the push building as slowly as the engine builds it, the brake biting as hard as it bites and the
/// rail's climbs and drops doing the rest. The speed it would pass at is kept in <see cref="Passspeed"/>.
/// </summary>
public sealed class Hazardcue : Behaviour
{
    public const string HoldKey = "CueHazardHold";
    public const string SlowKey = "CueHazardSlow";
    public const string FastKey = "CueHazardFast";
    public const string WaitKey = "CueHazardWait";
    public const string GoKey = "CueHazardGo";

    /// <summary>Seconds a player takes to act on what the banner says.</summary>
    public const float Reaction = 0.4f;

    /// <summary>Seconds ahead, at the current speed, that a hazard is looked at.</summary>
    public float Lookahead = 7f;

    /// <summary>Shortest stretch looked at, so a slow train still sees the hazard before it.</summary>
    public float Minahead = 60f;

    /// <summary>Seconds of room kept between the train and the hazard's dangerous moments.</summary>
    public float Room = 0.4f;

    /// <summary>Slowest speed offered: slower, a long train stays under a hazard too long.</summary>
    public float Slowest = 4f;

    /// <summary>Most the cue asks a train to gain over the faster of its speed and a careful one.</summary>
    public float Mostgain = 4f;

    /// <summary>
    /// Metres past the nearest hazard within which the others are timed with it: the next comes too soon after
    /// it to change speed for, so one order must pass them all.
    /// </summary>
    public float Together = 45f;

    /// <summary>A careful speed to go on at after a wait.</summary>
    public float Gospeed = 10f;

    public GameObject? Banner;

    /// <summary>The cue of the level being played.</summary>
    public static Hazardcue? Obj;

    public Hazardorder Shown { get; private set; }
    public float Passspeed { get; private set; }

    /// <summary>Metres from the lead car to the hazard the cue speaks of (infinity with no cue).</summary>
    public float Hazardahead { get; private set; } = float.PositiveInfinity;

    /// <summary>Seconds from now, at the speed the cue asks for, until the train's nose meets the nearest hazard and its tail leaves it.</summary>
    public (float In, float Out) Window { get; private set; }

    internal string Lastsearch = "";

    private readonly List<AheadPoint> _ahead = new();
    private readonly List<(Hazardclock Clock, float In, float Out)> _group = new();
    private float _groupIn;
    private float _groupOut;
    private List<Hazardclock> _clocks = new();
    private int _language = -1;
    private Hazardorder _applied = (Hazardorder)(-1);

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
    }

    protected override void Start()
    {
        _clocks = World.FindObjectsOfType<Hazardclock>(true);
        ApplyTexts();
    }

    protected override void Update()
    {
        if (_language != Language) ApplyTexts();
        var ui = UIcontrol.Obj;
        var train = Engine.Obj;
        var driving = ui is { IsDestroyed: false, Verticalset.ActiveInHierarchy: true } && train is { IsDestroyed: false, Iscrashed: false };
        var order = driving ? Evaluate(train!) : Hazardorder.None;
        Show(order);
    }

    /// <summary>Decides the cue for the train now.</summary>
    internal Hazardorder Evaluate(Engine train)
    {
        Hazardahead = float.PositiveInfinity;
        // The level may be laid out after the HUD: look for the hazards again until there are some.
        // A continue lays the level out afresh under the same HUD: then the clocks held are gone, and found again.
        if ((_clocks.Count == 0 || _clocks.TrueForAll(c => c.IsDestroyed)) && World.Clock.FrameCount % 30 == 0)
            _clocks = World.FindObjectsOfType<Hazardclock>(true);
        var rails = train.GetComponent<RailTrain>();
        if (_clocks.Count == 0 || rails is not { IsOnRails: true } || rails.LeadPiece is not { } piece) return Hazardorder.None;
        var lead = rails.CarBody(0);
        var s = piece.Project(lead.Transform.Position, out _);
        var speed = MathF.Abs(train.Enginespeed);
        // A train standing (at the start, or set back at a save point) is let go first: the cue speaks once it rolls.
        if (speed < 0.5f && Shown == Hazardorder.None) return Hazardorder.None;
        var (front, tail) = Reach(rails);
        // A hazard already spoken of stays in view while the train slows for it.
        var horizon = MathF.Max(Minahead, speed * Lookahead) + (Shown == Hazardorder.None ? 0f : 40f);
        var network = World.Physics.Rails;

        // The nearest hazard whose reach the train's tail has not yet left, and any other within a few metres of it.
        _group.Clear();
        var nearest = float.PositiveInfinity;
        foreach (var clock in _clocks)
        {
            if (clock.IsDestroyed || clock.Piece is not { } at || float.IsInfinity(clock.From)) continue;
            var d = TrackAhead.Along(network, piece, s, at, clock.From, horizon + 10f);
            if (float.IsNaN(d)) continue;
            var length = clock.To - clock.From;
            if (d + length + tail < 0f || d - front > horizon) continue;
            _group.Add((clock, d - front, d + length + tail));
            nearest = MathF.Min(nearest, d - front);
        }
        if (_group.Count == 0) return Hazardorder.None;
        // Loops rather than a capturing predicate and LINQ: this runs every frame and must not allocate.
        var keepTo = 0;
        for (var i = 0; i < _group.Count; i++)
            if (!(_group[i].In > nearest + Together)) _group[keepTo++] = _group[i];
        _group.RemoveRange(keepTo, _group.Count - keepTo);
        Hazardahead = MathF.Max(0f, nearest);
        // Where the group begins and ends along the rail, for every order tried this frame.
        _groupIn = nearest;
        _groupOut = _group[0].Out;
        for (var i = 1; i < _group.Count; i++) _groupOut = MathF.Max(_groupOut, _group[i].Out);

        var gravity = World.Physics.Gravity;
        _g = gravity.Length();
        // The rail is read on past the hazard, so a faster pass is never offered into a curve that will not hold it.
        var reach = _groupOut + 40f;
        TrackAhead.Scan(network, piece, s, reach, 1f, gravity, rails.GripOf(0), _ahead);
        if (_ahead.Count < 2) return Hazardorder.None;
        var now = World.Clock.Time;
        var cap = train.Maxspeed;
        _start = new Drive(speed, train.Applyspeed, lead.Drag, Controlsdrag.Dragvalue, rails.CarCount, train.Speed / 10f);
        var first = Firstofgroup().Clock;
        if (first != _for) { _for = first; _went = false; }

        // Once inside, there is no choosing: hold on.
        if (nearest <= 0f) { Passspeed = speed; return Hazardorder.Hold; }
        var half = Room * 0.5f;
        // An order stands for a moment before another replaces it: a player needs time to carry it out.
        if (Shown == Hazardorder.Wait && Passes(Hazardorder.Go, _gotarget, 0f, now, Room)) { _went = true; Passspeed = _gotarget; return Hazardorder.Go; }
        if (Shown != Hazardorder.None && now - _since < Dwell && (Shown == Hazardorder.Wait ? Waitfor(now, half) != null : Passes(Shown, Passspeed, 0f, now, half)))
        {
            Note();
            return Shown;
        }
        // Staying with what is on screen needs less room than changing to it, so the cue does not flicker at an edge.
        switch (Shown)
        {
            case Hazardorder.Wait:
                if (Waitfor(now, half) != null) return Hazardorder.Wait;
                break;
            case Hazardorder.Go or Hazardorder.Slowdown or Hazardorder.Speedup or Hazardorder.Hold:
                if (Passes(Shown, Passspeed, 0f, now, half)) { Note(); return Shown; }
                break;
        }
        if (Passes(Hazardorder.Hold, speed, 0f, now, Room)) { Passspeed = speed; Note(); return Hazardorder.Hold; }

        var fastest = MathF.Min(cap, MathF.Min(MathF.Max(speed, Gospeed) + Mostgain, Limit(_ahead, reach) * 0.85f));
        // The speeds that pass come in bands; aim for the middle of the nearest band, so a driver a little off
        // the speed asked for still passes.
        float? best = null;
        var bestGap = float.PositiveInfinity;
        float? bandFrom = null;
        for (var u = Slowest; u <= fastest + 0.001f; u += 0.5f)
        {
            var order = u < speed ? Hazardorder.Slowdown : Hazardorder.Speedup;
            var ok = Passes(order, u, 0f, now, Room);
            var last = u + 0.5f > fastest + 0.001f;
            if (ok) bandFrom ??= u;
            if (bandFrom is { } from && (!ok || last))
            {
                var to = ok ? u : u - 0.5f;
                var middle = MathF.Round((from + to) / 2f * 2f) / 2f;
                // Slowing costs the player time a gain does not: a band below counts a little farther off.
                var gap = speed < from ? from - speed : speed > to ? (speed - to) * 1.5f : 0f;
                if (gap < bestGap) { bestGap = gap; best = middle; }
                bandFrom = null;
            }
        }
        if (best is { } b)
        {
            var order = MathF.Abs(b - speed) < 0.5f ? Hazardorder.Hold : b < speed ? Hazardorder.Slowdown : Hazardorder.Speedup;
            if (Passes(order, b, 0f, now, Room))
            {
                Passspeed = b;
                Note();
                return order;
            }
        }
        // No speed passes: brake short of the hazard and wait for its clear window, then go (once for each hazard,
        // so the cue never swings back and forth between waiting and going).
        if (!_went)
        {
            _gotarget = MathF.Min(Gospeed, fastest);
            if (Waitfor(now, Room) != null) { Passspeed = 0f; return Hazardorder.Wait; }
        }
        Lastsearch = $"none: v={speed:0.0} fastest={fastest:0.0}";
        // Nothing works from here: hold on rather than stall short of it or turn round to the opposite order.
        Passspeed = speed;
        return Hazardorder.Hold;
    }

    /// <summary>
    /// The lever a player carrying out <paramref name="order"/> puts at speed <paramref name="v"/>, toward the speed
    /// the cue names: right back to wait, or when well over the speed to slow to; full when well under the speed
    /// to gain; otherwise eased to hold it. Only waiting and slowing down pull it right back: the brake bites so
    /// hard that a moment of it costs several metres a second.
    /// </summary>
    public static float Lever(Hazardorder order, float v, float target) => order switch
    {
        Hazardorder.Wait => 0f,
        Hazardorder.Slowdown when v > target + 1f => 0f,
        Hazardorder.Speedup or Hazardorder.Go when v < target - 0.5f => 1f,
        _ => v > target ? 0.05f : v < target - 3f ? 1f : 0.25f + 0.75f * (target - v) / 3f,
    };

    /// <summary>The train as the cue found it: speed, the engine's push and drag, the lever, the cars and the push a full lever aims for.</summary>
    private readonly record struct Drive(float Speed, float Push, float Drag, float Lever, int Cars, float Full);

    private Drive _start;
    private float _g = 9.81f;
    private Hazardclock? _for;
    private bool _went;
    private float _gotarget;
    private double _since;

    /// <summary>Seconds an order stays on the banner before another may replace it, while it still works.</summary>
    public float Dwell = 1.2f;
    private readonly List<(float S, float T)> _path = new();

    // Steps of the ride worked out (at 30 a second) that the player's reading of the speed lags.
    private const int Late = 12;
    private readonly float[] _seen = new float[Late + 1];

    /// <summary>The shortest wait (seconds with the lever back) after which going on passes, if any does.</summary>
    private float? Waitfor(double now, float room)
    {
        for (var w = 0.5f; w <= 16f; w += 0.5f)
            if (Passes(Hazardorder.Go, _gotarget, w, now, room)) return w;
        return null;
    }

    /// <summary>Whether a player carrying out <paramref name="order"/> (after a wait of <paramref name="wait"/> s with the lever back) passes every hazard of the group in the clear.</summary>
    private bool Passes(Hazardorder order, float target, float wait, double now, float room)
    {
        // The order on the banner is being carried out already; a new one starts after the player's reaction.
        var react = order == Shown ? MathF.Max(0f, Reaction - (float)(now - _since)) : Reaction;
        if (!Ride(order, target, wait, MathF.Max(0f, _groupOut), _groupIn, react)) return false;
        foreach (var (clock, din, dout) in _group)
        {
            var tin = Timeat(din);
            var tout = Timeat(dout);
            if (clock.Blockedbetween(now + tin - room, now + tout + room)) return false;
        }
        return true;
    }

    /// <summary>
    /// Rides the order ahead in small steps, as the engine would, keeping the time each distance is reached;
    /// false when the train would stop for good before the end, or stop with its nose in a hazard's reach.
    /// </summary>
    private bool Ride(Hazardorder order, float target, float wait, float end, float start, float react)
    {
        _path.Clear();
        var d = _start;
        float v = d.Speed, push = d.Push, drag = d.Drag, s = 0f, t = 0f;
        const float dt = 1f / 30f;
        var easing = 1f - MathF.Exp(-0.025f * d.Cars * dt);
        var biting = MathF.Exp(-0.2f * dt);
        var j = 0;
        _path.Add((0f, 0f));
        while (t < 45f)
        {
            while (j + 1 < _ahead.Count && _ahead[j + 1].Distance <= s) j++;
            // The player reads the speed as late as the banner, so the lever answers the speed of a moment ago.
            var seen = _path.Count > Late ? _seen[(_path.Count - Late) % _seen.Length] : d.Speed;
            _seen[_path.Count % _seen.Length] = v;
            var lever = t < react ? d.Lever : t < react + wait ? 0f : Lever(order, seen, target);
            // Over the speed the rail just ahead holds, the speed cues have the player brake, whatever the order.
            if (t >= react && v > Safeahead(j, s) * 0.9f) lever = 0f;
            if (lever > 0f)
            {
                drag = v / 300f;
                push += (d.Full * lever - push) * easing;
            }
            else
            {
                push = 0f;
                drag = 10f - (10f - drag) * biting;
            }
            var slope = j + 1 < _ahead.Count ? (_ahead[j + 1].Height - _ahead[j].Height) / MathF.Max(0.01f, _ahead[j + 1].Distance - _ahead[j].Distance) : 0f;
            v = (v + (push - _g * slope) * dt) / (1f + drag * dt);
            if (v <= 0.02f)
            {
                v = 0f;
                // Stopped: waiting is fine short of the hazard; stopped in it, on a climb (the train rolls back
                // before the push can hold it) or held back, the order has failed.
                if (s >= start || slope > 0.005f) return false;
                if (t >= react + wait && (lever <= 0f || push <= _g * slope)) return false;
            }
            s += v * dt;
            t += dt;
            _path.Add((s, t));
            if (s >= end) return true;
        }
        return false;
    }

    /// <summary>The lowest speed the rail holds over the next stretch from point <paramref name="j"/> (<paramref name="s"/> metres ahead).</summary>
    private float Safeahead(int j, float s)
    {
        var safe = float.PositiveInfinity;
        for (var k = j; k < _ahead.Count && _ahead[k].Distance <= s + 20f; k++) safe = MathF.Min(safe, _ahead[k].SafeSpeed);
        return safe;
    }

    /// <summary>Seconds until the ride just worked out reaches <paramref name="distance"/>.</summary>
    private float Timeat(float distance)
    {
        if (distance <= 0f) return 0f;
        for (var i = 1; i < _path.Count; i++)
        {
            var (s1, t1) = _path[i];
            if (s1 < distance) continue;
            var (s0, t0) = _path[i - 1];
            return s1 - s0 < 1e-4f ? t1 : t0 + (t1 - t0) * (distance - s0) / (s1 - s0);
        }
        return float.PositiveInfinity;
    }

    /// <summary>For tools and tests: the nearest hazard's window at a steady <paramref name="v"/>, and whether it is clear with <paramref name="room"/>.</summary>
    internal (float In, float Out, bool Clear)? Lookat(float v, float room)
    {
        if (_group.Count == 0 || _ahead.Count < 2) return null;
        var first = Firstofgroup();
        return (Seconds(v, first.In), Seconds(v, first.Out), Steadypasses(v, World.Clock.Time, room));
    }

    /// <summary>The nearest hazard the cue speaks of now (null with no cue).</summary>
    internal Hazardclock? Nearest => Shown == Hazardorder.None ? null : _for;

    /// <summary>The clocks of the hazard the cue speaks of now.</summary>
    internal IEnumerable<Hazardclock> Ahead => _group.Select(g => g.Clock);

    /// <summary>For tools: whether a train holding <paramref name="v"/> from now passes every hazard of the group in the clear.</summary>
    private bool Steadypasses(float v, double now, float room)
    {
        foreach (var (clock, din, dout) in _group)
        {
            var tin = Seconds(v, din);
            var tout = Seconds(v, dout);
            if (float.IsInfinity(tout)) return false;
            if (clock.Blockedbetween(now + tin - room, now + tout + room)) return false;
        }
        return true;
    }

    /// <summary>The group's hazard the train reaches first (the first of equals).</summary>
    private (Hazardclock Clock, float In, float Out) Firstofgroup()
    {
        var first = _group[0];
        for (var i = 1; i < _group.Count; i++)
            if (_group[i].In < first.In) first = _group[i];
        return first;
    }

    /// <summary>Keeps the nearest hazard's window for the ride last worked out.</summary>
    private void Note()
    {
        var first = Firstofgroup();
        Window = (Timeat(first.In), Timeat(first.Out));
    }

    /// <summary>
    /// Seconds to cover <paramref name="distance"/> holding <paramref name="v"/>: what the cue asks for is a speed to
    /// keep, so that is what it times (a train that cannot keep it up a climb is caught by the speed cues).
    /// </summary>
    private static float Seconds(float v, float distance) => distance <= 0f ? 0f : distance / MathF.Max(0.5f, v);

    private static float Limit(List<AheadPoint> ahead, float reach)
    {
        var limit = float.PositiveInfinity;
        foreach (var p in ahead)
            if (p.Distance <= reach) limit = MathF.Min(limit, p.SafeSpeed);
        return limit;
    }

    /// <summary>How far the lead car's nose is ahead of its centre, and the train's tail behind it.</summary>
    private static (float Front, float Tail) Reach(RailTrain rails)
    {
        var lead = rails.CarBody(0);
        var half = (lead.GetComponent<BoxCollider>()?.Size.Z ?? 2.6f) / 2f;
        var last = rails.CarBody(rails.CarCount - 1);
        return (half, System.Numerics.Vector3.Distance(lead.Position, last.Position) + half);
    }

    private void Show(Hazardorder order)
    {
        if (order != Shown) _since = World.Clock.Time;
        Shown = order;
        if (order == Hazardorder.None) Hazardahead = float.PositiveInfinity;
        Banner?.SetActive(order != Hazardorder.None);
        if (order == Hazardorder.None) return;
        // The order and the speed to pass at, in the speedometer's own units.
        var shown = (int)MathF.Round(Passspeed * 3.6f);
        if (order == _applied && shown == _appliedSpeed) return;
        _applied = order;
        _appliedSpeed = shown;
        var table = TextTable.Shared(World.Services.Log);
        if (!table.HasSlot(HoldKey)) return;
        var key = order switch { Hazardorder.Slowdown => SlowKey, Hazardorder.Speedup => FastKey, Hazardorder.Wait => WaitKey, Hazardorder.Go => GoKey, _ => HoldKey };
        var text = table.Get(_language, key);
        // Waiting names no speed: the lever stays back until the cue says go.
        if (order != Hazardorder.Wait) text += " · " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + table.Get(_language, Ridecues.SpeedUnitKey);
        if (Banner?.Transform.Find("Text")?.GameObject.GetComponent<UiText>() is { } label) label.Text = text;
    }

    private int _appliedSpeed = -1;

    private int Language => Languages.FromStored(World.Services.Storage.GetInt(StoredKeys.Langauge));

    private void ApplyTexts()
    {
        _language = Language;
        _applied = (Hazardorder)(-1);
    }
}
