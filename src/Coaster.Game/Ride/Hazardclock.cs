using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// The schedule of one "Obstacle" volume of a timed hazard: when it stands in the space a car takes over the
/// rails. It watches the volume every frame (whether it is switched on and whether it reaches into the cars'
/// cross-section) and, since every hazard repeats on its own cycle, tells for any stretch of time ahead
/// whether the way will be blocked by reading the same stretch one or two cycles back. The hazards run their
/// rhythm from the moment they are laid out, so the clock starts from a cycle worked out from the kind's own
/// timetable (<see cref="Timetable"/>): the schedule is known at once, after a continue too. From then on
/// what it watches replaces what it worked out, which keeps the answer right when a cycler slips a frame.
/// </summary>
public sealed class Hazardclock : Behaviour
{
    /// <summary>Half the width of a car, and a little room either side, across the rails.</summary>
    public const float Carhalfwidth = 0.75f + 0.15f;

    /// <summary>The volume watched.</summary>
    public GameObject? Obstacle;

    /// <summary>Seconds of the hazard's cycle.</summary>
    public float Period = 5f;

    /// <summary>
    /// The kind's own rhythm: for a time since the hazard was laid out, whether the volume is switched on, and
    /// its pose then (null: the pose it was built in, and then every "on" moment counts as in the way).
    /// </summary>
    public Func<float, (bool On, System.Numerics.Matrix4x4? Pose)>? Timetable;

    /// <summary>The rail piece the volume stands over, and where along it the volume's reach begins and ends.</summary>
    public RailPiece? Piece { get; private set; }
    public float From { get; private set; } = float.PositiveInfinity;
    public float To { get; private set; } = float.NegativeInfinity;

    /// <summary>Whether the volume stands in the cars' way now.</summary>
    public bool Blocking { get; private set; }

    /// <summary>Whether a whole cycle has been watched, so the schedule ahead is known.</summary>
    public bool Known => _count > 1 && _times[Last] - _watchedFrom >= Period + 0.05;

    /// <summary>Whether the volume ever reached into the cars' way while watched.</summary>
    public bool Everblocked { get; private set; }

    private double[] _times = [];
    private bool[] _blocked = [];
    private int _head;
    private int _count;
    private double _watchedFrom = double.NaN;
    private float _carLow = -0.1f;
    private float _carHigh = 1.3f;

    /// <summary>The band over the rail, bottom and top, that a car fills (with a little room).</summary>
    public (float Low, float High) Carband => (_carLow, _carHigh);
    private bool _bandMeasured;

    private int Last => (_head - 1 + _times.Length) % _times.Length;

    protected override void Start()
    {
        // Two cycles of history at the finest frame rate a player has, and the worked-out one before them.
        var size = (int)MathF.Ceiling(3.2f * Period * 120f) + 8;
        _times = new double[size];
        _blocked = new bool[size];
        if (Timetable != null) _seedAt = World.Clock.Time;
    }

    private double _seedAt = double.NaN;

    /// <summary>
    /// Writes the cycle before the hazard was laid out into the history from the timetable, as though it had
    /// been watched: the same phases come round again from the start.
    /// </summary>
    private void Seed()
    {
        var origin = _seedAt;
        _seedAt = double.NaN;
        if (Timetable == null || Obstacle?.GetComponent<BoxCollider>() is not { } box) return;
        // Where along the rail the volume reaches, from the pose it was built in (a moving one is read along its way below).
        ReachesAt(Obstacle.Transform.LocalToWorld, box);
        const float step = 1f / 120f;
        var n = (int)MathF.Ceiling(Period / step);
        for (var k = 0; k < n; k++)
        {
            var tau = k * step;
            var (on, pose) = Timetable(tau);
            var blocked = on && (pose is not { } m || ReachesAt(m, box));
            _times[_head] = origin - Period + tau;
            _blocked[_head] = blocked;
            _head = (_head + 1) % _times.Length;
            if (_count < _times.Length) _count++;
        }
        _watchedFrom = origin - Period - 0.06;
    }

    protected override void Update()
    {
        if (_times.Length == 0 || Obstacle == null || Obstacle.IsDestroyed) return;
        MeasureBand();
        if (!double.IsNaN(_seedAt)) Seed();
        var now = World.Clock.Time;
        if (_count > 0 && now <= _times[Last]) return;
        Blocking = Reaches();
        Everblocked |= Blocking;
        if (double.IsNaN(_watchedFrom)) _watchedFrom = now;
        _times[_head] = now;
        _blocked[_head] = Blocking;
        _head = (_head + 1) % _times.Length;
        if (_count < _times.Length) _count++;
    }

    /// <summary>
    /// Whether the volume will stand in the way at any moment between <paramref name="from"/> and
    /// <paramref name="to"/> (game clock). Unknown stretches count as blocked.
    /// </summary>
    public bool Blockedbetween(double from, double to)
    {
        if (!Known) return true;
        var now = _times[Last];
        if (to - from >= Period) return AnyBlocked(now - Period, now);
        if (to <= now) return AnyBlocked(from, to);
        // Fold the stretch back by whole cycles until it starts in what was watched.
        var k = Math.Max(0, (int)Math.Ceiling((from - now) / Period));
        var a = from - k * Period;
        var b = to - k * Period;
        if (b <= now) return AnyBlocked(a, b);
        return AnyBlocked(a, now) || AnyBlocked(now - Period, b - Period);
    }

    private bool AnyBlocked(double a, double b)
    {
        // A sample stands for the frame that follows it: take the one at or before a, too.
        var hit = false;
        var before = false;
        for (int n = 0, i = Last; n < _count; n++, i = (i - 1 + _times.Length) % _times.Length)
        {
            var t = _times[i];
            if (t > b) continue;
            if (t < a)
            {
                if (!before) { before = true; hit |= _blocked[i]; }
                break;
            }
            if (_blocked[i]) { hit = true; break; }
        }
        return hit;
    }

    /// <summary>The cross-section of a car over the rails, measured once from the train as it stands at the station.</summary>
    private void MeasureBand()
    {
        if (_bandMeasured || Engine.Obj is not { IsDestroyed: false } train || train.GetComponent<RailTrain>() is not { IsOnRails: true } rails) return;
        var body = rails.CarBody(0);
        if (!World.Physics.Rails.TryProject(body.Position, 4f, out var piece, out var s, out _)) return;
        var f = piece.FrameAt(s);
        var box = body.GetComponent<BoxCollider>();
        var centre = Vector3.Dot(body.Position - f.Position, f.Up) + (box?.Center.Y ?? 0.2f);
        var half = (box?.Size.Y ?? 1f) / 2f;
        _carLow = centre - half - 0.1f;
        _carHigh = centre + half + 0.1f;
        _bandMeasured = true;
    }

    /// <summary>Whether the switched-on volume reaches into a car's cross-section over the rail beneath it.</summary>
    private bool Reaches()
    {
        var go = Obstacle!;
        if (!go.ActiveInHierarchy || go.GetComponent<BoxCollider>() is not { Enabled: true } box) return false;
        return ReachesAt(go.Transform.LocalToWorld, box);
    }

    /// <summary>Whether the volume, standing at <paramref name="m"/>, reaches into a car's cross-section over the rail.</summary>
    private bool ReachesAt(System.Numerics.Matrix4x4 m, BoxCollider box)
    {
        var centre = Vector3.Transform(box.Center, m);
        if (Piece == null)
        {
            if (!World.Physics.Rails.TryProject(centre, 12f, out var piece, out _, out _)) return false;
            Piece = piece;
        }
        var s = Piece.Project(centre, out _);
        var f = Piece.FrameAt(s);
        var half = box.Size / 2f;
        var ax = Vector3.TransformNormal(Vector3.UnitX, m) * half.X;
        var ay = Vector3.TransformNormal(Vector3.UnitY, m) * half.Y;
        var az = Vector3.TransformNormal(Vector3.UnitZ, m) * half.Z;
        float Reach(Vector3 dir) => MathF.Abs(Vector3.Dot(ax, dir)) + MathF.Abs(Vector3.Dot(ay, dir)) + MathF.Abs(Vector3.Dot(az, dir));
        var rel = centre - f.Position;
        var across = MathF.Abs(Vector3.Dot(rel, f.Right));
        var up = Vector3.Dot(rel, f.Up);
        var hu = Reach(f.Up);
        var on = across < Reach(f.Right) + Carhalfwidth && up + hu > _carLow && up - hu < _carHigh;
        if (on)
        {
            var along = Reach(f.Tangent);
            From = MathF.Min(From, s - along);
            To = MathF.Max(To, s + along);
        }
        return on;
    }
}
