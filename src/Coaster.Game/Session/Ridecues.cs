using Coaster.Game.Localisation;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>What the speed warning on the HUD says.</summary>
public enum Speedcue { None, Toofast, Tooslow, Brake, Pushup }

/// <summary>
/// The driving cues of the level HUD, read off the rail ahead of the train: the speed, a warning while the
/// train is going faster than a curve or crest ahead holds it (or too slowly for a climb it will not make),
/// and which way to throw the next switch. They show only while the driving controls do.
/// </summary>
public sealed class Ridecues : Behaviour
{
    public const string SpeedUnitKey = "CueSpeedUnit";
    public const string ToofastKey = "CueTooFast";
    public const string TooslowKey = "CueTooSlow";
    public const string SwitchleftKey = "CueSwitchLeft";
    public const string SwitchrightKey = "CueSwitchRight";
    public const string BrakeKey = "CueBrake";
    public const string PushupKey = "CuePushUp";

    /// <summary>Seconds ahead, at the current speed, that a curve or crest the train would leave is warned of.</summary>
    public float Warnahead = 4f;

    /// <summary>Seconds ahead, at the current speed, that a switch still to be thrown is shown.</summary>
    public float Switchahead = 7f;

    /// <summary>Shortest stretch looked at, so a slow train still sees what is just ahead.</summary>
    public float Minahead = 25f;

    /// <summary>A speed warning lets go once this many times the speed now would still be safe at its point.</summary>
    public float Releasemargin = 1.2f;

    /// <summary>Seconds left, after the train is through a timed hazard, that a warning for a point beyond it may wait for.</summary>
    public float Afterhazard = 1.5f;

    /// <summary>Seconds ahead, at the speed now, within which a danger point is always warned of.</summary>
    public float Lastwarning = 3f;

    /// <summary>Drag of the lead car above which a train with the lever let go counts as braking hard.</summary>
    public float Brakingdrag = 0.3f;

    /// <summary>Seconds a speed warning stays up after its point was last found on the rail ahead.</summary>
    public float Unseenhold = 1f;

    /// <summary>
    /// A "push up" order ends once the train is going at least <see cref="Climbgoing"/> m/s and its own push would
    /// bring it to the top of the climb at <see cref="Climbspare"/> m/s or more.
    /// </summary>
    public float Climbgoing = 2f;
    public float Climbspare = 3f;

    public GameObject? Cueset;
    public UiText? Speedvalue;
    public UiText? Speedunit;
    public GameObject? Fastwarning;
    public GameObject? Slowwarning;
    public GameObject? Brakewarning;
    public GameObject? Pushwarning;
    public GameObject? Switchleft;
    public GameObject? Switchright;

    /// <summary>The warning on screen now and, for a speed warning, how far ahead the rail would throw the train off.</summary>
    public Speedcue Shown { get; private set; }
    public float Dangerahead { get; private set; } = float.PositiveInfinity;
    public Directiontype? Switchshown { get; private set; }

    /// <summary>How many danger points a speed warning has been raised for (each is warned of once, on until it is past).</summary>
    public int Dangerpoints { get; private set; }

    // The danger point a warning stands for: it stays up until the train is past it or safely under its limit,
    // so a point found on some frames and missed on others does not make the banner flicker.
    private System.Numerics.Vector3? _latched;
    private float _latchedLimit;
    private float _latchedHeight;
    private double _latchedSeen;
    private System.Numerics.Vector3? _released;
    private float _releasedSpeed;
    private double _releasedWhen;
    private Speedcue _latchedCue;

    // The top of the climb a "push up" order stands for: the order holds until the train is over it or carried
    // there by its own momentum with room to spare, whatever the lever does meanwhile, so a player who answers
    // it is not told the opposite a moment later, and one rolling back is told to keep the lever up.
    private System.Numerics.Vector3? _climbTop;
    private System.Numerics.Vector3? _climbDone;
    private bool _stalled;
    private bool _standing;
    private double _slowHeldUntil;
    private readonly List<AheadPoint> _ahead = new();
    private List<Changetrack> _switches = new();
    private Rivalcue? _rival;
    private Hazardcue? _hazard;
    private int _language = -1;

    protected override void Start()
    {
        _switches = World.FindObjectsOfType<Changetrack>(true);
        _rival = World.FindObjectOfType<Rivalcue>(true);
        _hazard = World.FindObjectOfType<Hazardcue>(true);
        ApplyTexts();
    }

    protected override void Update()
    {
        if (_language != Language) ApplyTexts();
        var ui = UIcontrol.Obj;
        var train = Engine.Obj;
        var driving = ui is { IsDestroyed: false, Verticalset.ActiveInHierarchy: true } && train is { IsDestroyed: false, Iscrashed: false };
        Cueset?.SetActive(driving);
        if (!driving)
        {
            Show(Speedcue.None, null);
            return;
        }
        var speed = MathF.Abs(train!.Enginespeed);
        if (Speedvalue != null) Speedvalue.Text = NumberText.Of((int)MathF.Round(speed * 3.6f));
        Evaluate(train, speed, out var cue, out var way);
        Show(cue, way);
    }

    // After every other update of the frame, so a lesson that came up this frame already hides the cues.
    protected override void LateUpdate()
    {
        if (Cueset is { ActiveSelf: true } && UIcontrol.Obj is { IsDestroyed: false } ui && Lessonshowing(ui)) Cueset.SetActive(false);
    }

    /// <summary>
    /// A lesson on screen outranks every cue: the cues wait until it is answered, so two prompts never stand
    /// on each other.
    /// </summary>
    internal static bool Lessonshowing(UIcontrol ui)
    {
        if (ui.ObstacleHelp is { ActiveInHierarchy: true }) return true;
        foreach (var help in ui.HelpObj)
            if (help is { ActiveInHierarchy: true }) return true;
        return Helplevel.Obj is { IsDestroyed: false } lesson &&
               (lesson.Accelobj is { ActiveInHierarchy: true } || lesson.Deaccelobj is { ActiveInHierarchy: true } || lesson.Turnobj is { ActiveInHierarchy: true });
    }

    /// <summary>Reads the rail ahead of the train's lead car and decides the cues.</summary>
    internal void Evaluate(Engine train, float speed, out Speedcue cue, out Directiontype? way)
    {
        cue = Speedcue.None;
        way = null;
        Dangerahead = float.PositiveInfinity;
        var rails = train.GetComponent<RailTrain>();
        if (rails is not { IsOnRails: true } || train.Isstop || rails.LeadPiece is not { } piece)
        {
            _latched = null;
            _climbTop = null;
            return;
        }
        var lead = rails.CarBody(0);
        var s = piece.Project(lead.Transform.Position, out _);
        var gravity = World.Physics.Gravity;
        var g = gravity.Length();
        var horizon = MathF.Max(Minahead, speed * MathF.Max(Warnahead, Switchahead));
        TrackAhead.Scan(World.Physics.Rails, piece, s, horizon, 1f, gravity, rails.GripOf(0), _ahead);
        if (_ahead.Count == 0) return;

        var here = _ahead[0].Height;
        var fastHorizon = MathF.Max(Minahead, speed * Warnahead);
        var climbHorizon = MathF.Max(Minahead * 2f, speed * (Warnahead + 1f));
        var push = train.Speed * (Controlsdrag.Dragvalue / 10f);
        // What the lever adds now, less the running drag: a train picking up speed is warned of where it will be too fast.
        var net = Controlsdrag.Dragvalue > 0f ? MathF.Max(0f, train.Applyspeed - speed * speed / 300f) : 0f;
        Dangerahead = TrackAhead.FirstDanger(_ahead, speed, train.Maxspeed, g, fastHorizon, net);
        var now = World.Clock.Time;
        // Easing the lever takes away its push and no more: where gravity alone still carries the train over
        // the limit, only the brake will do.
        var eased = float.IsPositiveInfinity(Dangerahead) ? float.PositiveInfinity : TrackAhead.FirstDanger(_ahead, speed, train.Maxspeed, g, fastHorizon);
        // A point too fast only for the push, beyond a climb: letting the lever go brakes hard (the drag builds
        // within a second and the push takes many seconds to come back), so a train answering the warning loses
        // about half its speed and stalls on the climb, rolls back, is told to push, and meets the same warning
        // again. The warning waits until even half the speed takes the train over the top, or until the point
        // is so near that it must be given anyway.
        if (_latched == null && !float.IsPositiveInfinity(Dangerahead) && float.IsPositiveInfinity(eased) &&
            Dangerahead > speed * Lastwarning && Rise(Dangerahead) > speed * speed / (8f * g) + 0.5f)
            Dangerahead = float.PositiveInfinity;
        // A point past a hazard the hazard cue is timing the train through: braking now would put the train
        // under the hazard at another time than the one it was told, so the warning waits until the tail is
        // through it, while that still leaves time to brake.
        if (_latched == null && !float.IsPositiveInfinity(Dangerahead) && _hazard is { IsDestroyed: false, Shown: not Hazardorder.None } hazard &&
            speed > 1f && Dangerahead > hazard.Hazardahead && Dangerahead / speed > hazard.Window.Out + Afterhazard)
            Dangerahead = float.PositiveInfinity;
        // A point whose warning was answered is not warned of again while the train only gets slower towards it.
        if (_released is { } gone && !float.IsPositiveInfinity(Dangerahead))
        {
            if (now - _releasedWhen < 6.0 && speed <= _releasedSpeed + 0.3f && System.Numerics.Vector3.DistanceSquared(gone, Pointat(Dangerahead).Position) < 400f)
                Dangerahead = float.PositiveInfinity;
            else _released = null;
        }
        if (!float.IsPositiveInfinity(Dangerahead))
        {
            var found = Speedcue.Toofast;
            if (!float.IsPositiveInfinity(eased) && eased <= Dangerahead + 2f) found = Speedcue.Brake;
            var point = Pointat(Dangerahead);
            var at = point.Position;
            if (_latched is not { } held || System.Numerics.Vector3.DistanceSquared(held, at) > 36f)
            {
                if (_latched == null) Dangerpoints++;
                _latched = at;
                _latchedLimit = point.SafeSpeed;
                _latchedHeight = point.Height;
            }
            _latchedSeen = now;
            // A brake order, once given for a point, is not softened to "ease off" on the way to it.
            _latchedCue = _latchedCue == Speedcue.Brake ? Speedcue.Brake : found;
        }
        else if (_latched is { } point)
        {
            // Held until the point is behind the train or the train is well under what it allows.
            var ahead = Scanat(point) is >= 0 and var k ? _ahead[k].Distance : -1f;
            // Judged at the point itself with the limit it was found with: a sharp point between two samples is
            // missed on some frames, and must not let the warning go on those.
            // A train being braked hard (the lever let go, its drag built up) keeps slowing for as long as the
            // player takes to see the warning go: it is let go as soon as the speed now is safe, not with room.
            var braking = Controlsdrag.Dragvalue <= 0f && lead.Drag > Brakingdrag;
            var factor = braking ? 1f : Releasemargin;
            var margin = TrackAhead.FirstDanger(_ahead, speed * factor, train.Maxspeed, g, fastHorizon, net);
            var underLimit = ahead >= 0f && TrackAhead.SpeedAt(speed * factor, here - _latchedHeight, train.Maxspeed, g, net, ahead) <= _latchedLimit;
            // A point the lead car has passed still throws the cars behind it: the warning waits for the whole train.
            var behind = ahead < 0f && System.Numerics.Vector3.Distance(lead.Transform.Position, point) > Trainlength(rails) + 6f;
            // Or not found at all for a while: a sharp point between two samples that the rail no longer shows.
            var unseen = now - _latchedSeen > Unseenhold;
            if (behind || ((underLimit || unseen) && float.IsPositiveInfinity(margin)))
            {
                (_released, _releasedSpeed, _releasedWhen) = (point, speed, now);
                _latched = null;
                _slowHeldUntil = now + 3.0;
            }
            else Dangerahead = MathF.Max(0f, ahead);
        }
        if (_latched != null) cue = _latchedCue;
        else _latchedCue = Speedcue.None;

        var peak = here;
        var steepest = 0f;
        var top = _ahead[0].Position;
        var topAt = 0f;
        foreach (var p in _ahead)
        {
            if (p.Distance > climbHorizon) break;
            if (p.Height <= peak) continue;
            peak = p.Height;
            top = p.Position;
            topAt = p.Distance;
            steepest = MathF.Max(steepest, p.Grade);
        }
        var rollingBack = speed < 0.6f || train.Direction.Z < -0.3f;
        var carried = speed * speed / (2f * g);
        if (_climbTop is { } climb)
        {
            // Still before the top (within a sample of it, or beyond the end of what is read ahead at this speed),
            // and how far it, or anything higher now in view, still rises.
            var before = Beyondscan(lead.Position, climb);
            var rise = peak - here;
            var to = before ? System.Numerics.Vector3.Distance(lead.Position, climb) : 0f;
            if (Scanat(climb, horizon: climbHorizon) is >= 0 and var k)
            {
                before = true;
                rise = MathF.Max(rise, _ahead[k].Height - here);
                to = _ahead[k].Distance;
            }
            // A climb that goes on past the top first seen: the order is for the new top.
            if (before && peak > climb.Y + 0.2f) (_climbTop, to) = (top, topAt);
            // Done once over the top, or once carried there, so the order ends before the crest, not on it.
            if (!before || (!rollingBack && Carriedover(train, speed, rise, to)))
            {
                _climbDone = _climbTop;
                _climbTop = null;
                // A train still standing keeps its order to push.
                _standing |= _stalled;
            }
        }
        if (_climbDone is { } done)
        {
            if (Scanat(done, horizon: climbHorizon) < 0 && !Beyondscan(lead.Position, done)) _climbDone = null;
        }
        // A climb the train's momentum will not carry it over and the lever does not push it up; not straight
        // after a speed warning has been answered, so the two never chase each other on one stretch.
        var tooshort = peak - here > carried + 0.3f;
        var weak = push < g * steepest + 0.15f;
        // A climb answered once is not asked of again on the way up, unless the train comes to a stop on it.
        if (_climbTop == null && cue == Speedcue.None && now >= _slowHeldUntil && tooshort &&
            ((weak && _climbDone == null && !Carriedover(train, speed, peak - here, topAt)) || rollingBack))
            _climbTop = top;
        // A train at a standstill or rolling back is told what gets it going, and to keep at it until it is
        // properly on its way again.
        if (_climbTop == null) _stalled = false;
        else if (rollingBack) _stalled = true;
        else if (speed > Climbgoing) _stalled = false;
        if (_climbTop != null && cue == Speedcue.None)
            cue = _stalled ? Speedcue.Pushup : Speedcue.Tooslow;
        else if (cue == Speedcue.None && ((rollingBack && Controlsdrag.Dragvalue < 0.5f) || (_standing && !(speed > Climbgoing))))
        {
            // Once told, a standing train keeps the order until it is on its way, wherever the lever is meanwhile.
            cue = Speedcue.Pushup;
            _standing = true;
        }
        if (cue != Speedcue.Pushup || lead.IsKinematic) _standing = false;
        // A train waiting for a rival at a crossing, or held where it stands (at the station, by a brake), is not
        // told to get going.
        if (cue is Speedcue.Tooslow or Speedcue.Pushup && (_rival is { IsDestroyed: false, Shown: true } || lead.IsKinematic)) cue = Speedcue.None;

        foreach (var change in _switches)
        {
            if (change.IsDestroyed || change.Tracktobechanged is not { } good || good.ActiveSelf) continue;
            var at = change.Transform.Position;
            var inside = train.Triggerobj == change.GameObject;
            if (inside || Scanat(at, 4f) >= 0)
            {
                way = change.Getdirection;
                break;
            }
        }
    }

    // Whether the train, on its way up, is brought over a rise of <paramref name="rise"/> metres <paramref name="to"/>
    // ahead with speed to spare by its momentum alone or by the push it has built, which stays for seconds after
    // the lever eases.
    private bool Carriedover(Engine train, float speed, float rise, float to)
    {
        var g = World.Physics.Gravity.Length();
        if (speed * speed / (2f * g) > rise + 1f) return true;
        var pushing = MathF.Max(0f, train.Applyspeed - speed * speed / 300f);
        return speed > Climbgoing && TrackAhead.SpeedAt(speed, -rise, train.Maxspeed, g, pushing, MathF.Max(to, rise)) > Climbspare;
    }

    // How far the rail rises above the lead car before <paramref name="distance"/> ahead.
    private float Rise(float distance)
    {
        var here = _ahead[0].Height;
        var top = here;
        foreach (var p in _ahead)
        {
            if (p.Distance > distance) break;
            top = MathF.Max(top, p.Height);
        }
        return top - here;
    }

    // The first point of the rail read ahead within `within` metres of a point, no farther along than `horizon`; -1 where none is.
    private int Scanat(System.Numerics.Vector3 point, float within = 2f, float horizon = float.PositiveInfinity)
    {
        for (var i = 0; i < _ahead.Count; i++)
        {
            if (_ahead[i].Distance > horizon) break;
            if (System.Numerics.Vector3.DistanceSquared(_ahead[i].Position, point) < within * within) return i;
        }
        return -1;
    }

    // Whether a point lies farther from the lead car than the rail read ahead reaches: not yet in view, so not passed.
    private bool Beyondscan(System.Numerics.Vector3 lead, System.Numerics.Vector3 point) =>
        _ahead.Count > 0 && System.Numerics.Vector3.Distance(lead, point) > _ahead[^1].Distance - 2f;

    // The scan point at a distance the danger search returned (the samples are a metre apart, from 0).
    private AheadPoint Pointat(float distance)
    {
        var i = Math.Clamp((int)MathF.Round(distance), 0, _ahead.Count - 1);
        return _ahead[i];
    }

    private static float Trainlength(RailTrain rails) =>
        System.Numerics.Vector3.Distance(rails.CarBody(0).Position, rails.CarBody(rails.CarCount - 1).Position);

    private void Show(Speedcue cue, Directiontype? way)
    {
        Shown = cue;
        Switchshown = way;
        Fastwarning?.SetActive(cue == Speedcue.Toofast);
        Slowwarning?.SetActive(cue == Speedcue.Tooslow);
        Brakewarning?.SetActive(cue == Speedcue.Brake);
        Pushwarning?.SetActive(cue == Speedcue.Pushup);
        Switchleft?.SetActive(way == Directiontype.Left);
        Switchright?.SetActive(way == Directiontype.Right);
    }

    private int Language => Languages.FromStored(World.Services.Storage.GetInt(StoredKeys.Langauge));

    private void ApplyTexts()
    {
        _language = Language;
        var table = TextTable.Shared(World.Services.Log);
        if (!table.HasSlot(ToofastKey)) return;
        if (Speedunit != null) Speedunit.Text = table.Get(_language, SpeedUnitKey);
        Set(Fastwarning, table.Get(_language, ToofastKey));
        Set(Slowwarning, table.Get(_language, TooslowKey));
        Set(Brakewarning, table.Get(_language, BrakeKey));
        Set(Pushwarning, table.Get(_language, PushupKey));
        Set(Switchleft, table.Get(_language, SwitchleftKey));
        Set(Switchright, table.Get(_language, SwitchrightKey));
    }

    private static void Set(GameObject? panel, string text)
    {
        if (panel?.Transform.Find("Text")?.GameObject.GetComponent<UiText>() is { } label) label.Text = text;
    }
}
