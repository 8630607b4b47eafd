using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Tools;

/// <summary>How one scripted ride of a level went.</summary>
public sealed record RideOutcome
{
    public bool Completed { get; init; }
    public bool Crashed { get; init; }
    public int Rides { get; init; }

    /// <summary>Game seconds the level timer ran (limit minus time left).</summary>
    public float Seconds { get; init; }
    public float Limit { get; init; }

    /// <summary>Main-line arc length where the train first left the rails or crashed, if it did.</summary>
    public float? LeftAt { get; init; }

    /// <summary>The dead-end spur the lead car was on when the ride ended, if any.</summary>
    public string? OnSpur { get; init; }

    /// <summary>Fastest speed seen in each element of <see cref="TrackElements.Of"/> (0 where the train never came).</summary>
    public float[] TopSpeed { get; init; } = [];

    /// <summary>Seconds the lead car took from entering each switch's trigger to the switch point (0 where it never got there).</summary>
    public float[] SwitchSeconds { get; init; } = [];

    /// <summary>Farthest main-line arc length reached after the lever was let go (stall runs).</summary>
    public float Reach { get; init; }

    /// <summary>Speed at the end of the run.</summary>
    public float EndSpeed { get; init; }

    /// <summary>The timed hazards over the rails as the ride learned them.</summary>
    public List<HazardResult> Hazards { get; init; } = new();
}

/// <summary>
/// One obstacle volume of a timed hazard: where it stands, whether its volume ever reached into the cars' way
/// (the physics' own pose of it, watched every frame), and the share of arrival times over one of its cycles at
/// <see cref="Speed"/> that would meet it in the way, counting the whole train. <see cref="Closest"/> is the
/// physics' box-to-box measure of how near the volume came to a car's box on the rails while switched on
/// (negative: an overlap that deep); <see cref="Clearshare"/> the share of the ride's frames it touched no car box there.
/// </summary>
public sealed record HazardResult(string Name, float At, float Cycle, bool Reaches, float CrashShare, float Speed, float Zone, float Closest = float.PositiveInfinity, float Clearshare = float.NaN)
{
    /// <summary>The longest run of arrival times in a cycle that pass, at the careful speed (seconds).</summary>
    public float Window { get; init; } = float.NaN;

    /// <summary>The shortest time from the hazard cue's first word of it to the train reaching it, over the ride (seconds).</summary>
    public float Lead { get; init; } = float.NaN;
}

/// <summary>
/// Plays a level headless with the scripted driver and watches where the lead car is on the main line:
/// the level scene is built from the level data as a player would get it, one fixed step per 0.02 s.
/// Uses the game's class-wide fields, so one probe runs at a time in a process.
/// </summary>
public sealed class RideProbe
{
    public const float Step = 0.02f;

    private readonly List<TrackSample> _main;
    private readonly List<TrackElement> _elements;
    private readonly List<SwitchData> _switches;
    private readonly World _world;
    private readonly HeadlessHost _host;
    private float _s;
    private bool _placed;
    private RailTrain? _rails;
    private float? _leftAt;
    private string? _spur;
    private float _reach;
    private readonly float[] _top;
    private readonly double[] _switchEntered;
    private readonly float[] _switchSeconds;
    private readonly HazardReach _boxes = new();
    private List<Hazardclock> _clocks = new();

    public Autopilot Pilot { get; }

    public RideProbe(LevelData level, int train = 0)
    {
        _main = TrackBuilder.MainLine(level).Samples;
        _elements = TrackElements.Of(level);
        _switches = level.Switches.OrderBy(s => s.At).ToList();
        _top = new float[_elements.Count];
        _switchEntered = new double[_switches.Count];
        _switchSeconds = new float[_switches.Count];

        ClassWideFields.ResetAll();
        Menupage.Engineselected = train;
        LevelCatalog.Use(level);
        _world = new World();
        GameScenes.RegisterAll(_world);
        // A returning player: the in-game lessons and the obstacle lesson are done, tickets to spare.
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.ObstacleTrigger, 1);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        _world.Scenes.LoadScene(LevelStart.Select(level.World, level.Number));
        Pilot = new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        _host = new HeadlessHost(_world, Step);
    }

    public World World => _world;

    /// <summary>Main-line arc length of the lead car.</summary>
    public float S => _s;

    public double Time => _world.Clock.Time;

    public float Speed => _rails is { IsOnRails: true } r ? MathF.Abs(r.Speed) : Engine.Obj is { Myrigidbody.Count: > 0 } e ? e.Myrigidbody[0].Velocity.Length() : 0f;

    public bool Crashed => Engine.Obj is { Iscrashed: true };

    public int Rides => UIcontrol.Obj?.Checkleveltarget ?? 0;

    public bool Complete => UIcontrol.Obj is { Islevelcomplete: true };

    public bool OnRails => _rails is { IsOnRails: true };

    /// <summary>Runs until <paramref name="done"/> holds, the train crashes or the game clock reaches <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<RideProbe, bool> done, double seconds) =>
        _host.RunUntil(() =>
        {
            Watch();
            return Crashed || Complete || done(this) || _world.Clock.Time >= seconds;
        }, (int)(seconds / Step) + 10);

    /// <summary>Marks the start of a stall watch: from now on the farthest point reached is kept.</summary>
    public void ResetReach() => _reach = _s;

    public RideOutcome Outcome()
    {
        var ui = UIcontrol.Obj;
        var limit = ui != null && ui.Totaltimervalues.Count >= Menupage.Levelselected ? ui.Totaltimervalues[Menupage.Levelselected - 1] : 0f;
        return new RideOutcome
        {
            Completed = Complete,
            Crashed = Crashed,
            Rides = Rides,
            Seconds = ui == null ? 0f : limit - ui.Timervalue,
            Limit = limit,
            LeftAt = _leftAt ?? (Crashed ? _s : null),
            OnSpur = _spur,
            TopSpeed = (float[])_top.Clone(),
            SwitchSeconds = (float[])_switchSeconds.Clone(),
            Reach = _reach,
            EndSpeed = Speed,
            Hazards = MeasureHazards(),
        };
    }

    /// <summary>The share of arrival times over each hazard's last watched cycle that meet its volume in the way, at the careful speed.</summary>
    private List<HazardResult> MeasureHazards()
    {
        var results = new List<HazardResult>();
        var speed = Pilot.TargetSpeed;
        var length = _rails is { CarCount: > 0 } r ? System.Numerics.Vector3.Distance(r.CarBody(0).Position, r.CarBody(r.CarCount - 1).Position) + 2.6f : 9f;
        foreach (var clock in _world.FindObjectsOfType<Hazardclock>(true))
        {
            var at = clock.Piece is { } piece && float.IsFinite(clock.From) ? Nearest(piece.FrameAt((clock.From + clock.To) / 2f).Position, 0f, _main[^1].S).S : float.NaN;
            var zone = float.IsFinite(clock.From) ? clock.To - clock.From : 0f;
            var share = float.NaN;
            var window = 0f;
            if (clock.Known && clock.Everblocked)
            {
                var exposure = (zone + length) / speed;
                var now = _world.Clock.Time;
                var hits = 0;
                const int samples = 200;
                var blocked = new bool[samples];
                for (var k = 0; k < samples; k++)
                {
                    var t0 = now - clock.Period + k * clock.Period / samples;
                    blocked[k] = clock.Blockedbetween(t0 - clock.Period, t0 - clock.Period + exposure);
                    if (blocked[k]) hits++;
                }
                share = hits / (float)samples;
                // The longest run of passing arrivals, round the cycle's end.
                var run = 0;
                for (var k = 0; k < 2 * samples && hits < samples; k++)
                {
                    run = blocked[k % samples] ? 0 : run + 1;
                    window = MathF.Max(window, MathF.Min(run, samples) * clock.Period / samples);
                }
            }
            results.Add(new HazardResult(clock.GameObject.Name, at, clock.Period, clock.Everblocked, share, speed, zone, _boxes.Closest(clock), _boxes.Clearshare(clock))
            {
                Window = window,
                Lead = _leads.TryGetValue(clock, out var lead) ? lead : float.NaN,
            });
        }
        return results;
    }

    private readonly Dictionary<Hazardclock, float> _leads = new();
    private Hazardclock? _cued;
    private double _cuedAt;

    /// <summary>Keeps, for each hazard, the shortest time from the cue's first word of it to the train reaching it.</summary>
    private void WatchCue()
    {
        var cue = Hazardcue.Obj;
        var nearest = cue is { IsDestroyed: false } ? cue.Nearest : null;
        if (nearest != _cued)
        {
            _cued = nearest;
            _cuedAt = _world.Clock.Time;
        }
        if (nearest == null || cue!.Hazardahead > 0.5f || _leads.ContainsKey(nearest) && _arrived == nearest) return;
        var lead = (float)(_world.Clock.Time - _cuedAt);
        _leads[nearest] = _leads.TryGetValue(nearest, out var was) ? MathF.Min(was, lead) : lead;
        _arrived = nearest;
    }

    private Hazardclock? _arrived;

    private void Watch()
    {
        WatchCue();
        // The hazards are laid out after the HUD: look until they are there.
        if (_clocks.Count == 0 && _world.Clock.FrameCount % 25 == 0) _clocks = _world.FindObjectsOfType<Hazardclock>(true);
        _boxes.Watch(_world, _clocks);
        var train = Engine.Obj;
        if (train == null || train.Myrigidbody.Count == 0) return;
        if (_rails == null && train.GetComponent<RailTrain>() is { } rails)
        {
            _rails = rails;
            rails.LeftRails += _ => _leftAt ??= _s;
        }
        var lead = train.Myrigidbody[0];
        if (lead.IsDestroyed) return;
        Track(lead.Position);
        if (_leftAt != null || Crashed) return;
        if (_rails?.LeadPiece is { } piece)
            _spur = piece.GameObject.Name.StartsWith("Trackwrong", StringComparison.Ordinal) ? piece.GameObject.Name : null;
        var v = Speed;
        for (var i = 0; i < _elements.Count; i++)
            if (_elements[i].Contains(_s)) _top[i] = MathF.Max(_top[i], v);
        for (var i = 0; i < _switches.Count; i++)
        {
            var sw = _switches[i];
            if (_switchEntered[i] == 0 && _s >= sw.At - sw.TriggerLength && _s < sw.At) _switchEntered[i] = Time;
            if (_switchEntered[i] > 0 && _switchSeconds[i] == 0f && _s >= sw.At && _s < sw.At + 10f) _switchSeconds[i] = (float)(Time - _switchEntered[i]);
        }
        if (_s > _reach) _reach = _s;
    }

    /// <summary>Follows the lead car along the main line: the nearest sample a little behind or ahead of the last one.</summary>
    private void Track(Vector3 position)
    {
        var length = _main[^1].S;
        if (!_placed)
        {
            _s = Nearest(position, 0f, length).S;
            _placed = true;
            return;
        }
        var (s, d) = Nearest(position, _s - 8f, _s + 30f);
        // Lost (the train was moved, or it left the line): look along the whole circuit.
        _s = d > 16f ? Nearest(position, 0f, length).S : s;
    }

    private (float S, float DistanceSquared) Nearest(Vector3 position, float from, float to)
    {
        var length = _main[^1].S;
        var bestS = _s;
        var best = float.MaxValue;
        for (var s = from; s <= to; s += TrackGeometry.SampleSpacing)
        {
            var wrapped = ((s % length) + length) % length;
            var sample = TrackGeometry.At(_main, wrapped);
            var d = Vector3.DistanceSquared(sample.Position, position);
            if (d < best) { best = d; bestS = sample.S; }
        }
        return (bestS, best);
    }
}
