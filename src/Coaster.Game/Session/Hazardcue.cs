using Coaster.Game.Localisation;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>What the hazard cue on the HUD tells the player to do.</summary>
public enum Hazardorder { None, Hold, Slowdown, Speedup }

/// <summary>
/// The hazard cue of the level HUD. Ahead of a timed hazard it works out, from the hazard's own schedule and
/// the time the whole train will take from its nose reaching the hazard to its tail leaving it (read off
/// the rail ahead as the speed cues are), whether the train passes in a safe window at its speed now; if not,
/// the nearest speed that does, and it says to hold the speed, slow down or speed up. The speed it would pass
/// at is kept in <see cref="Passspeed"/>.
/// </summary>
public sealed class Hazardcue : Behaviour
{
    public const string HoldKey = "CueHazardHold";
    public const string SlowKey = "CueHazardSlow";
    public const string FastKey = "CueHazardFast";

    /// <summary>Seconds ahead, at the current speed, that a hazard is looked at.</summary>
    public float Lookahead = 6f;

    /// <summary>Shortest stretch looked at, so a slow train still sees the hazard before it.</summary>
    public float Minahead = 40f;

    /// <summary>Seconds of room kept between the train and the hazard's dangerous moments.</summary>
    public float Room = 0.2f;

    /// <summary>Slowest speed offered: slower, a long train stays under a hazard too long.</summary>
    public float Slowest = 4f;

    /// <summary>Most the cue asks a train to gain: the lever picks up speed slowly.</summary>
    public float Mostgain = 2.5f;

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
        var (front, tail) = Reach(rails);
        var horizon = MathF.Max(Minahead, speed * Lookahead);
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
            if (!(_group[i].In > nearest + 25f)) _group[keepTo++] = _group[i];
        _group.RemoveRange(keepTo, _group.Count - keepTo);
        Hazardahead = MathF.Max(0f, nearest);

        var gravity = World.Physics.Gravity;
        // The rail is read on past the hazard, so a faster pass is never offered into a curve that will not hold it.
        var furthest = _group[0].Out;
        for (var i = 1; i < _group.Count; i++) furthest = MathF.Max(furthest, _group[i].Out);
        var reach = furthest + 40f;
        TrackAhead.Scan(network, piece, s, reach, 1f, gravity, rails.GripOf(0), _ahead);
        if (_ahead.Count < 2) return Hazardorder.None;
        var now = World.Clock.Time;
        var cap = train.Maxspeed;

        // Once inside, there is no choosing: hold on.
        if (nearest <= 0f) { Passspeed = speed; return Hazardorder.Hold; }
        // Staying with what is on screen needs less room than changing to it, so the cue does not flicker at an edge.
        // Holding, the speed first asked for stays the one to keep while it still passes.
        if (Shown == Hazardorder.Hold && Passes(Passspeed, now, Room * 0.5f) && MathF.Abs(speed - Passspeed) < 1.5f)
        {
            Note(Passspeed);
            return Hazardorder.Hold;
        }
        var keep = Shown == Hazardorder.Hold ? Room * 0.5f : Room;
        if (Passes(speed, now, keep)) { Passspeed = speed; Note(speed); return Hazardorder.Hold; }

        var fastest = MathF.Min(cap, MathF.Min(speed + Mostgain, Limit(_ahead, reach) * 0.85f));
        // The speeds that pass come in bands; aim for the middle of the nearest band, so a driver a little off
        // the speed asked for still passes.
        float? best = null;
        var bestGap = float.PositiveInfinity;
        float? bandFrom = null;
        for (var u = Slowest; u <= fastest + 0.001f; u += 0.25f)
        {
            var ok = Passes(u, now, Room);
            var last = u + 0.25f > fastest + 0.001f;
            if (ok) bandFrom ??= u;
            if (bandFrom is { } from && (!ok || last))
            {
                var to = ok ? u : u - 0.25f;
                var middle = (from + to) / 2f;
                var gap = speed < from ? from - speed : speed > to ? speed - to : 0f;
                if (gap < bestGap) { bestGap = gap; best = middle; }
                bandFrom = null;
            }
        }
        if (best is { } b)
        {
            Passspeed = b;
            Note(b);
            if (MathF.Abs(b - speed) < 0.5f) return Hazardorder.Hold;
            return b < speed ? Hazardorder.Slowdown : Hazardorder.Speedup;
        }
        Lastsearch = $"none: v={speed:0.0} fastest={fastest:0.0} group={string.Join(",", _group.Select(x => $"{x.In:0.0}/{x.Out:0.0}"))}";
        // No steady speed passes from here: hold on rather than stall short of it or turn round to the opposite order.
        Passspeed = speed;
        return Hazardorder.Hold;
    }

    /// <summary>For tools and tests: the nearest hazard's window at a steady <paramref name="v"/>, and whether it is clear with <paramref name="room"/>.</summary>
    internal (float In, float Out, bool Clear)? Lookat(float v, float room)
    {
        if (_group.Count == 0 || _ahead.Count < 2) return null;
        var first = Nearest();
        return (Seconds(v, first.In), Seconds(v, first.Out), Passes(v, World.Clock.Time, room));
    }

    /// <summary>The clocks of the hazard the cue speaks of now.</summary>
    internal IEnumerable<Hazardclock> Ahead => _group.Select(g => g.Clock);

    /// <summary>Whether a train going <paramref name="v"/> now (gravity doing the rest) passes every hazard of the group in the clear.</summary>
    private bool Passes(float v, double now, float room)
    {
        var here = _ahead[0].Height;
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
    private (Hazardclock Clock, float In, float Out) Nearest()
    {
        var first = _group[0];
        for (var i = 1; i < _group.Count; i++)
            if (_group[i].In < first.In) first = _group[i];
        return first;
    }

    private void Note(float v)
    {
        var first = Nearest();
        Window = (Seconds(v, first.In), Seconds(v, first.Out));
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
        var key = order switch { Hazardorder.Slowdown => SlowKey, Hazardorder.Speedup => FastKey, _ => HoldKey };
        var text = table.Get(_language, key) + " · " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + table.Get(_language, Ridecues.SpeedUnitKey);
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
