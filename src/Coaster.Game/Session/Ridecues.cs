using System.Globalization;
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
    private Speedcue _latchedCue;
    private double _slowHeldUntil;
    private readonly List<AheadPoint> _ahead = new();
    private List<Changetrack> _switches = new();
    private int _language = -1;

    protected override void Start()
    {
        _switches = World.FindObjectsOfType<Changetrack>(true);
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
        if (Speedvalue != null) Speedvalue.Text = ((int)MathF.Round(speed * 3.6f)).ToString(CultureInfo.InvariantCulture);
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
        if (!float.IsPositiveInfinity(Dangerahead))
        {
            // Easing the lever takes away its push and no more: where gravity alone still carries the train over
            // the limit, only the brake will do.
            var eased = TrackAhead.FirstDanger(_ahead, speed, train.Maxspeed, g, fastHorizon);
            var found = Speedcue.Toofast;
            if (!float.IsPositiveInfinity(eased) && eased <= Dangerahead + 2f) found = Speedcue.Brake;
            var at = _ahead[Math.Min(_ahead.Count - 1, (int)Dangerahead)].Position;
            if (_latched is not { } held || System.Numerics.Vector3.DistanceSquared(held, at) > 36f)
            {
                if (_latched == null) Dangerpoints++;
                _latched = at;
            }
            // A brake order, once given for a point, is not softened to "ease off" on the way to it.
            _latchedCue = _latchedCue == Speedcue.Brake ? Speedcue.Brake : found;
        }
        else if (_latched is { } point)
        {
            // Held until the point is behind the train or the train is well under what it allows.
            var ahead = -1f;
            foreach (var p in _ahead)
                if (System.Numerics.Vector3.DistanceSquared(p.Position, point) < 4f) { ahead = p.Distance; break; }
            var margin = TrackAhead.FirstDanger(_ahead, speed * 1.2f, train.Maxspeed, g, fastHorizon, net);
            // A point the lead car has passed still throws the cars behind it: the warning waits for the whole train.
            var behind = ahead < 0f && System.Numerics.Vector3.Distance(lead.Transform.Position, point) > Trainlength(rails) + 6f;
            if (behind || (ahead >= 0f && float.IsPositiveInfinity(margin)))
            {
                _latched = null;
                _slowHeldUntil = now + 3.0;
            }
            else Dangerahead = MathF.Max(0f, ahead);
        }
        if (_latched != null) cue = _latchedCue;
        else _latchedCue = Speedcue.None;

        var peak = here;
        var steepest = 0f;
        foreach (var p in _ahead)
        {
            if (p.Distance > climbHorizon) break;
            if (p.Height <= peak) continue;
            peak = p.Height;
            steepest = MathF.Max(steepest, p.Grade);
        }
        // A climb the train's momentum will not carry it over and the lever does not push it up; not straight
        // after a speed warning has been answered, so the two never chase each other on one stretch.
        if (cue == Speedcue.None && now >= _slowHeldUntil && peak - here > speed * speed / (2f * g) + 0.3f && push < g * steepest + 0.15f)
            cue = Speedcue.Tooslow;
        // A train at a standstill or rolling back is told what gets it going.
        if (cue is Speedcue.None or Speedcue.Tooslow && (speed < 0.6f || train.Direction.Z < -0.3f) && Controlsdrag.Dragvalue < 0.5f)
            cue = Speedcue.Pushup;

        foreach (var change in _switches)
        {
            if (change.IsDestroyed || change.Tracktobechanged is not { } good || good.ActiveSelf) continue;
            var at = change.Transform.Position;
            var inside = train.Triggerobj == change.GameObject;
            var near = false;
            foreach (var p in _ahead)
                if (System.Numerics.Vector3.DistanceSquared(p.Position, at) < 16f) { near = true; break; }
            if (inside || near)
            {
                way = change.Getdirection;
                break;
            }
        }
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
