using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>
/// The rival warning of the level HUD: where a rival train's line or a mover's path crosses the player's track,
/// it tells the player to wait when the rival, already running, will be on the crossing while the train is.
/// Once given, the warning holds until the rival has cleared the crossing or the train is past it, so a train
/// that stops for it is told to go only when the way is clear. It shows only while the driving controls do.
/// </summary>
public sealed class Rivalcue : Behaviour
{
    public const string RivalKey = "CueRival";

    /// <summary>Seconds before the train would reach a crossing that a meeting there is warned of.</summary>
    public float Warnahead = 9f;

    /// <summary>Seconds kept clear between the rival and the train on either side of a meeting.</summary>
    public float Margin = 0.8f;

    /// <summary>Metres before the point where the train could no longer stop short that a wait is first asked for.</summary>
    public float Leadin = 15f;

    /// <summary>Half the length of track (and of a rival's path) that counts as the crossing.</summary>
    public float Zone = 2.5f;

    public GameObject? Rivalwarning;

    /// <summary>A warning is on screen now.</summary>
    public bool Shown { get; private set; }

    /// <summary>The crossings of the level, found on the first frame: where each rival's way meets the main line.</summary>
    public IReadOnlyList<Crossing> Crossings => _crossings;

    private readonly List<Crossing> _crossings = new();
    private readonly List<AheadPoint> _ahead = new();
    private int _language = -1;

    /// <summary>One place a rival's way meets the player's track, and what is known of the meeting now.</summary>
    public sealed class Crossing
    {
        public required Vector3 Point { get; init; }
        /// <summary>Distance of the crossing along the rival's way (its line, or its mover's path).</summary>
        public required float Along { get; init; }
        public AIengine? Train { get; init; }
        public List<RailPiece>? Line { get; init; }
        public bool Closed { get; init; }
        public AIengine2? Mover { get; init; }
        public Vector3 From { get; init; }
        public Vector3 To { get; init; }
        /// <summary>Seconds until the rival is on the crossing and until it has cleared it (negative: past).</summary>
        public float Enter { get; internal set; } = float.PositiveInfinity;
        public float Leave { get; internal set; } = float.NegativeInfinity;
        /// <summary>Distance of the crossing ahead of the train's lead car (infinite when not ahead).</summary>
        public float Ahead { get; internal set; } = float.PositiveInfinity;
        public bool Warned { get; internal set; }
    }

    protected override void Start()
    {
        FindCrossings();
        ApplyTexts();
    }

    protected override void Update()
    {
        if (_language != Language) ApplyTexts();
        var ui = UIcontrol.Obj;
        var train = Engine.Obj;
        var driving = ui is { IsDestroyed: false, Verticalset.ActiveInHierarchy: true } && train is { IsDestroyed: false, Iscrashed: false };
        var show = driving && Evaluate(train!);
        Shown = show;
        Rivalwarning?.SetActive(show);
    }

    /// <summary>Decides the warning from the train's and the rivals' states now.</summary>
    internal bool Evaluate(Engine train)
    {
        var rails = train.GetComponent<RailTrain>();
        if (_crossings.Count == 0 || rails is not { IsOnRails: true } || rails.LeadPiece is not { } piece) return false;
        var lead = rails.CarBody(0);
        var s = piece.Project(lead.Transform.Position, out _);
        var speed = MathF.Abs(rails.Speed);
        var length = 3f;
        if (rails.CarCount > 1) length += Vector3.Distance(lead.Transform.Position, rails.CarBody(rails.CarCount - 1).Transform.Position);
        TrackAhead.Scan(World.Physics.Rails, piece, s, MathF.Max(80f, speed * (Warnahead + 2f)), 1f, World.Physics.Gravity, rails.GripOf(0), _ahead);

        var any = false;
        foreach (var c in _crossings)
        {
            c.Ahead = AheadOf(c.Point);
            Time(c);
            var past = c.Leave < 0f || float.IsPositiveInfinity(c.Ahead);
            if (past)
            {
                c.Warned = false;
                continue;
            }
            // A new warning only while the train can still stop short of the crossing (closer, it is better gone),
            // and not long before it must brake, so that it waits near the crossing rather than far from it.
            var room = c.Ahead - Zone - Stopdistance(speed);
            if (!c.Warned && room > 0f && room < Leadin)
            {
                var reach = TimeTo(train, c.Ahead - Zone, speed);
                var clear = TimeTo(train, c.Ahead + Zone + length, speed);
                c.Warned = reach <= Warnahead && reach < c.Leave + Margin && c.Enter - Margin < clear;
            }
            any |= c.Warned;
        }
        return any;
    }

    /// <summary>
    /// Seconds the train takes to run <paramref name="distance"/> if it goes now: at its speed, or, slower than the
    /// cruise, picking up speed as the lever's push builds (the push eases toward the full lever's by a share
    /// per car each step, as the train's own driving model does).
    /// </summary>
    public static float TimeTo(Engine train, float distance, float speed)
    {
        if (distance <= 0f) return 0f;
        if (speed >= 10f) return distance / speed;
        const float step = 0.05f;
        var full = train.Speed / 10f;
        var rate = 1f - MathF.Exp(-0.025f * MathF.Max(1, train.Nooftrailers) * step);
        var push = train.Applyspeed;
        var v = speed;
        var d = 0f;
        for (var t = 0f; t < 40f; t += step)
        {
            if (v < 10f)
            {
                push += (full - push) * rate;
                v = MathF.Min(10f, v + (push - v * v / 300f) * step);
            }
            d += v * step;
            if (d >= distance) return t + step;
        }
        return float.PositiveInfinity;
    }

    /// <summary>About how far the lever pulled right down takes to stop the train (the drag builds up within a second or two).</summary>
    public static float Stopdistance(float speed) => 1.2f * speed + 3f;

    private float AheadOf(Vector3 point)
    {
        foreach (var p in _ahead)
            if (Vector3.DistanceSquared(p.Position, point) < Zone * Zone) return p.Distance;
        return float.PositiveInfinity;
    }

    /// <summary>When the rival will be on the crossing; never, for one not running.</summary>
    private void Time(Crossing c)
    {
        c.Enter = float.PositiveInfinity;
        c.Leave = float.NegativeInfinity;
        if (c.Train is { IsDestroyed: false } rival && c.Line != null)
        {
            if (!rival.Isstart || rival.Myrigidbody.Count == 0 || rival.Myrigidbody[0].IsDestroyed) return;
            var at = AlongLine(c.Line, rival.Myrigidbody[0].Transform.Position, out var total);
            var dir = rival.Speedmultiplier >= 0 ? 1f : -1f;
            var gap = (c.Along - at) * dir;
            if (c.Closed && total > 0f) gap = ((gap % total) + total) % total;
            var cars = Math.Min(rival.Nooftrailers, rival.Myrigidbody.Count);
            var span = MathF.Max(0, cars - 1) * Coaster.Game.Content.Props.RivalBuilder.CarSpacing + 3.2f;
            // Pushed hard up to its cap: it runs at its cap within a fraction of a second.
            var v = MathF.Max(rival.Enginespeed, 0.9f * rival.Maxspeed);
            if (v < 0.1f) return;
            // In reverse the last car leads.
            var front = dir > 0 ? 1.6f : span - 1.6f;
            c.Enter = (gap - front - Zone) / v;
            c.Leave = (gap - front + span + Zone) / v;
            return;
        }
        if (c.Mover is { IsDestroyed: false } mover)
        {
            if (!mover.Isstart || mover.Speed <= 0f) return;
            var way = c.To - c.From;
            var len = way.Length();
            if (len < 1e-3f) return;
            var u = Vector3.Dot(mover.Transform.Position - c.From, way / len);
            if (u >= len - 1e-3f) return;
            var gap = c.Along - u;
            // The mover's body is 2.4 wide and a car 1.6: they touch within 2 of the crossing's centre.
            c.Enter = (gap - 2f) / mover.Speed;
            c.Leave = (gap + 2f) / mover.Speed;
        }
    }

    private static float AlongLine(List<RailPiece> line, Vector3 point, out float total)
    {
        var best = float.MaxValue;
        var along = 0f;
        var offset = 0f;
        foreach (var p in line)
        {
            var s = p.Project(point, out var d);
            if (d < best)
            {
                best = d;
                along = offset + s;
            }
            offset += p.Length;
        }
        total = offset;
        return along;
    }

    private void FindCrossings()
    {
        _crossings.Clear();
        var network = World.Physics.Rails;
        foreach (var rival in World.FindObjectsOfType<AIengine>(true))
        {
            var rails = rival.GetComponent<RailTrain>();
            if (rails == null) continue;
            var line = network.Pieces.Where(p => p.Line == rails.Line && p.Line != 0 && p.Path != null).ToList();
            if (line.Count == 0) continue;
            var total = line.Sum(p => p.Length);
            var closed = Vector3.Distance(line[^1].EndPosition, line[0].StartPosition) < 1f;
            var offset = 0f;
            var found = new List<(float Along, Vector3 Point, float Away)>();
            foreach (var p in line)
            {
                for (var s = 0f; s <= p.Length; s += 0.5f)
                {
                    var at = p.FrameAt(s).Position;
                    if (network.TryProject(at, Zone, out _, out _, out var away)) Keep(found, offset + s, at, away);
                }
                offset += p.Length;
            }
            foreach (var (along, point, _) in found)
                _crossings.Add(new Crossing { Point = point, Along = along, Train = rival, Line = line, Closed = closed && total > 0f });
        }
        foreach (var mover in World.FindObjectsOfType<AIengine2>(true))
        {
            var from = mover.Transform.Position;
            var to = mover.Endpoint?.Transform.Position ?? mover.Endpos;
            var len = Vector3.Distance(from, to);
            if (len < 1e-3f) continue;
            var found = new List<(float Along, Vector3 Point, float Away)>();
            // The mover's body rides 1.4 over its path, as high as a car over its rail.
            for (var u = 0f; u <= len; u += 0.25f)
            {
                var at = Vector3.Lerp(from, to, u / len);
                if (network.TryProject(at, Zone + 1.5f, out _, out _, out var away)) Keep(found, u, at, away);
            }
            foreach (var (along, point, _) in found)
                _crossings.Add(new Crossing { Point = point, Along = along, Mover = mover, From = from, To = to });
        }
    }

    /// <summary>Keeps the nearest sample of each stretch where a rival's way runs within the zone of the main line.</summary>
    private static void Keep(List<(float Along, Vector3 Point, float Away)> found, float along, Vector3 point, float away)
    {
        if (found.Count > 0 && along - found[^1].Along < 10f)
        {
            if (away < found[^1].Away) found[^1] = (along, point, away);
            return;
        }
        found.Add((along, point, away));
    }

    private int Language => SelectionTexts.Language(World);

    private void ApplyTexts()
    {
        _language = Language;
        var table = TextTable.Shared(World.Services.Log);
        if (!table.HasSlot(RivalKey)) return;
        if (Rivalwarning?.Transform.Find("Text")?.GameObject.GetComponent<UiText>() is { } label) label.Text = table.Get(_language, RivalKey);
    }
}
