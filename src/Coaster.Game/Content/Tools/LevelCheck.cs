using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;

namespace Coaster.Game.Content.Tools;

/// <summary>One element of a level with its limit and the speeds the scripted drivers reached there.</summary>
public sealed record ElementResult(TrackElement Element, float Careful, float Half, float Full);

/// <summary>One switch of a level: its reaction window at the careful speed and where leaving it alone leads.</summary>
public sealed record SwitchResult(string Name, float At, float TriggerLength, float WarningSeconds, bool LeadsIntoGap, float? EndAt);

/// <summary>What the level check found on one level.</summary>
public sealed record LevelReport
{
    public required LevelData Level { get; init; }
    public List<string> Errors { get; init; } = new();
    public float Length { get; init; }
    public float ClosureError { get; init; }
    public float LowestHeight { get; init; }
    public List<ElementResult> Elements { get; init; } = new();
    public List<SwitchResult> Switches { get; init; } = new();
    public required RideOutcome Careful { get; init; }
    public required RideOutcome Full { get; init; }
    public required RideOutcome Half { get; init; }

    /// <summary>The lever-0 ride from the foot of the longest climb, when the level has one.</summary>
    public RideOutcome? Timid { get; init; }
    public (float From, float To, float Rise)? Climb { get; init; }

    /// <summary>The full lever leaves the rails (or hits something) before the first ride is done.</summary>
    public bool FullLeverCrashes => Full.Crashed && Full.Rides == 0;

    /// <summary>Lever 0 on the climb stops the train there, on the rails.</summary>
    public bool TimidStalls => Timid is { Crashed: false } t && Climb is { } c && t.EndSpeed < 1.5f && t.Reach <= c.To + 5f;

    public bool Winnable => Careful.Completed && !Careful.Crashed && Careful.Seconds <= Careful.Limit;

    /// <summary>The careful run leaves a slower player the slack the level's place in the world asks for.</summary>
    public bool LeavesSlack => Careful.Seconds <= LevelCheck.MaxCarefulShare(Level.World, Level.Number) * Careful.Limit;

    public bool HasDanger => FullLeverCrashes || Switches.Any(s => s.LeadsIntoGap) || IgnoringCue is { Crashed: true };

    /// <summary>The careful driver with the hazard cue hidden from it, on levels with timed hazards.</summary>
    public RideOutcome? IgnoringCue { get; init; }

    /// <summary>The level's timed hazards as the careful ride learned them.</summary>
    public List<HazardResult> Hazards => Careful.Hazards;

    /// <summary>The tightest element: the one with the lowest limit.</summary>
    public ElementResult? Tightest => Elements.MinBy(e => e.Element.DesignSpeed);

    public bool Passed => Errors.Count == 0;
}

/// <summary>
/// The level check for authors: measures a level file from its geometry and from scripted rides of the built
/// level (a careful driver, a steady full and half lever, lever 0 on the longest climb, each switch left alone)
/// and says what makes it unfit: unwinnable, no danger, a switch that does not lead off the route, a track
/// that does not close or runs too near the ground.
/// </summary>
public static class LevelCheck
{
    public const float MaxClosureError = 0.5f;
    public const float MinHeight = 4f;

    /// <summary>How far the end of a switch's dead-end spur must lie from the main line.</summary>
    public const float MinSpurClearance = 4f;

    /// <summary>How far the circuit's last stretch may point away from its first, in degrees.</summary>
    public const float MaxJoinAngle = 5f;

    /// <summary>
    /// The most of its time limit a careful run may take on a level, so a slower player still finishes:
    /// 40 % on Heaven's levels 1-3, 50 % on 4-7, 60 % on 8-14 and 70 % on 15-21; Hell level n counts as
    /// Heaven level n + 7. Every check of a level's slack reads it from here.
    /// </summary>
    public static float MaxCarefulShare(int world, int number)
    {
        var like = world == 2 ? number + 7 : number;
        return like <= 3 ? 0.4f : like <= 7 ? 0.5f : like <= 14 ? 0.6f : 0.7f;
    }

    /// <summary>Checks one level with train <paramref name="train"/> (index into the roster).</summary>
    public static LevelReport Check(LevelData level, int train = 0)
    {
        var errors = level.Validate();
        var (main, closure) = TrackBuilder.MainLine(level);
        var length = main[^1].S;
        var lowest = main.Min(s => s.Position.Y);
        if (closure > MaxClosureError) errors.Add($"the circuit misses its start by {closure:0.00}");
        var joint = MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(main[0].Tangent, main[^1].Tangent), -1f, 1f)) * 180f / MathF.PI;
        if (joint > MaxJoinAngle) errors.Add($"the circuit comes back into its start {joint:0} degrees askew (its turns must add up to whole circles)");
        if (lowest < MinHeight) errors.Add($"the track comes down to {lowest:0.0} above the ground");
        if (errors.Count > 0 && level.Segments.Count == 0)
            return Empty(level, errors);

        foreach (var sw in level.Switches)
        {
            // A spur that runs along the good route hides no gap: the route must leave it at the switch.
            var from = TrackGeometry.Interpolate(main, sw.At);
            var spur = TrackGeometry.Sample(sw.Wrong, from.Position, TrackGeometry.HeadingOf(from.Tangent), from.BankDegrees, sw.At);
            var end = spur[^1].Position;
            var clearance = main.Min(m => System.Numerics.Vector3.Distance(m.Position, end));
            if (clearance < MinSpurClearance) errors.Add($"{sw.Name}'s spur ends {clearance:0.0} from the route: the route must turn away at the switch");
        }

        var careful = Careful(level, train);
        var full = Steady(level, train, 1f);
        var half = Steady(level, train, 0.5f);
        var climb = TrackElements.LongestClimb(level);
        var ignoring = careful.Hazards.Count > 0 ? IgnoreCue(level, train) : null;
        var timid = climb is { } c ? Timid(level, train, c.From) : null;

        var elements = TrackElements.Of(level)
            .Select((e, i) => new ElementResult(e, careful.TopSpeed[i], half.TopSpeed[i], full.TopSpeed[i])).ToList();
        var switches = new List<SwitchResult>();
        var ordered = level.Switches.OrderBy(s => s.At).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            var sw = ordered[i];
            var alone = LeaveAlone(level, train, sw.Name);
            var gap = alone.Crashed && alone.OnSpur == "Trackwrong" + (i + 1);
            switches.Add(new SwitchResult(sw.Name, sw.At, sw.TriggerLength, careful.SwitchSeconds[i], gap, alone.LeftAt));
            if (!gap) errors.Add($"leaving {sw.Name} alone does not lead into its gap");
        }

        var report = new LevelReport
        {
            Level = level, Errors = errors, Length = length, ClosureError = closure, LowestHeight = lowest,
            Elements = elements, Switches = switches, Careful = careful, Full = full, Half = half, Timid = timid, Climb = climb,
            IgnoringCue = ignoring,
        };
        foreach (var h in careful.Hazards.Where(h => !h.Reaches))
            errors.Add($"{h.Name} never reaches into the cars' way");
        // Measured by the boxes themselves, not by the band the hazard's clock watches: a car there is hit.
        foreach (var h in careful.Hazards.Where(h => h.Reaches && !(h.Closest < 0f)))
            errors.Add($"{h.Name}'s box never overlaps a car's box on the rails: {LevelCheckTable.Approach(h.Closest)}");
        if (!report.Winnable)
            errors.Add(careful.Crashed ? $"the careful driver crashes at {careful.LeftAt:0}" : $"the careful driver does not finish: {careful.Rides} of {level.Rides} rides in {careful.Limit:0} s");
        else if (!report.LeavesSlack)
            errors.Add($"the careful driver takes {careful.Seconds:0} s of {careful.Limit:0}, over the {100f * MaxCarefulShare(level.World, level.Number):0} % a level {level.World}-{level.Number} may take");
        if (!report.HasDanger) errors.Add("no danger: a full lever gets round and no switch leads into a gap");
        if (climb != null && !report.TimidStalls) errors.Add($"lever 0 does not stall on the climb at {climb.Value.From:0}");
        return report;
    }

    private static LevelReport Empty(LevelData level, List<string> errors)
    {
        var none = new RideOutcome();
        return new LevelReport { Level = level, Errors = errors, Careful = none, Full = none, Half = none };
    }

    /// <summary>The careful autopilot: holds its cruising speed, takes every switch, rides the whole level.</summary>
    public static RideOutcome Careful(LevelData level, int train = 0)
    {
        var probe = new RideProbe(level, train);
        var limit = LevelCatalog.Timervalues()[Classic.Menupage.Levelselected - 1];
        probe.RunUntil(_ => false, limit + 20);
        return probe.Outcome();
    }

    /// <summary>A steady lever from the start, switches taken, until the first ride is done or the train is off.</summary>
    public static RideOutcome Steady(LevelData level, int train, float lever)
    {
        var probe = new RideProbe(level, train);
        probe.Pilot.Policy = _ => lever;
        probe.RunUntil(p => p.Rides >= 1, 240);
        return probe.Outcome();
    }

    /// <summary>Careful up to the foot of the climb, then lever 0 for 25 s.</summary>
    public static RideOutcome Timid(LevelData level, int train, float climbAt)
    {
        var probe = new RideProbe(level, train);
        var letGo = false;
        probe.Pilot.Policy = p => letGo || p.RivalWarned ? 0f : p.Careful();
        probe.RunUntil(p => p.OnRails && p.Time > 8 && p.S >= climbAt && p.S < climbAt + 20f, 240);
        letGo = true;
        probe.ResetReach();
        probe.RunUntil(_ => false, probe.Time + 25);
        return probe.Outcome();
    }

    /// <summary>The careful driver that never looks at the hazard cue: it holds its cruising speed through every hazard.</summary>
    public static RideOutcome IgnoreCue(LevelData level, int train)
    {
        var probe = new RideProbe(level, train);
        probe.Pilot.Policy = p => Autopilot.Hold(p.Speed, p.TargetSpeed);
        probe.RunUntil(_ => false, LevelCatalog.Timervalues()[Classic.Menupage.Levelselected - 1] + 20);
        return probe.Outcome();
    }

    /// <summary>Careful, but one switch is left alone: the ride ends where that leads.</summary>
    public static RideOutcome LeaveAlone(LevelData level, int train, string switchName)
    {
        var probe = new RideProbe(level, train);
        probe.Pilot.LeaveAlone = switchName;
        probe.RunUntil(p => p.Rides >= 1, 240);
        return probe.Outcome();
    }
}
