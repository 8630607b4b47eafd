namespace Coaster.Game.Content.Data;

/// <summary>
/// A moving prop or hazard beside (or over) the track. It stands at arc length <see cref="At"/> of the main
/// line, moved by <see cref="Offset"/> in the track's frame there (right, up, forward) and turned by
/// <see cref="Turn"/> degrees about the track's up. Every field but the kind is optional: each kind has
/// defaults that give its usual rhythm, so a level names only what it changes.
/// </summary>
public sealed record HazardData
{
    /// <summary>One of <see cref="Kinds"/>.</summary>
    public string Kind { get; init; } = "";
    public float At { get; init; }
    public float[] Offset { get; init; } = [0, 0, 0];
    public float Turn { get; init; }

    /// <summary>Axis of the motion where the kind takes one: "x", "y" or "z" (Rotateobj), or a direction
    /// "Forward", "BackWard", "Left", "Right", "Up" (MoverRotator).</summary>
    public string? Axis { get; init; }

    /// <summary>Units or degrees per second of the motion (swing family, MoverRotator, Fish), or the seconds per leg (Rotateobj, Parachute).</summary>
    public float? Speed { get; init; }

    /// <summary>Swing family: seconds of phase A and phase B. Blinks: when each light flashes.</summary>
    public float[]? Times { get; init; }

    /// <summary>Swing family: which reversal is due first (1 or 2); 0 keeps it going one way for ever.</summary>
    public int? Case { get; init; }

    /// <summary>Rotateobj: degrees per leg.</summary>
    public float? Amount { get; init; }

    /// <summary>Rotateobj: swing back and forth instead of turning on and on. Parachute: face along its path.</summary>
    public bool Loop { get; init; }

    /// <summary>BlinkingLight: starts lit. Fish: picks its next way-point at random.</summary>
    public bool Odd { get; init; }

    /// <summary>Way-points in the same frame as <see cref="Offset"/> (Parachute, Fish), or the end point of a MoverRotator.</summary>
    public List<float[]> Points { get; init; } = new();

    /// <summary>Whether the dangerous part carries an "Obstacle" collider; null takes the kind's default.</summary>
    public bool? Obstacle { get; init; }

    /// <summary>Size of the dangerous part (right, up, forward); null takes the kind's default.</summary>
    public float[]? Size { get; init; }

    /// <summary>Every kind a level may place.</summary>
    public static readonly string[] Kinds =
    [
        "UpDownRotate", "forwoardBackRotate", "LeftRightRotator", "updownmove", "FrontBackMove", "LeftRightMove",
        "Hammer", "GhostHammer", "FireDrigon", "RoundCutter", "Monkey", "ArrowStopRun", "BlinkingLight",
        "Blinks", "Rotateobj", "MoverRotator", "Parachute", "Fish", "Bat", "Circle",
    ];

    /// <summary>Kinds whose moving part is dangerous unless the level says otherwise.</summary>
    public static readonly string[] DangerousKinds = ["Hammer", "GhostHammer", "FireDrigon", "RoundCutter", "Monkey", "ArrowStopRun"];

    public bool IsObstacle => Obstacle ?? DangerousKinds.Contains(Kind);

    internal void Check(float length, List<string> errors)
    {
        var label = $"{Kind} at {At}";
        if (!Kinds.Contains(Kind)) errors.Add($"unknown hazard kind '{Kind}'");
        if (At < 0 || At >= length) errors.Add($"{label} lies off the track");
        if (Offset.Length != 3) errors.Add($"{label}: offset needs three numbers");
        if (Size is { Length: not 3 }) errors.Add($"{label}: size needs three numbers");
        if (Points.Any(p => p.Length != 3)) errors.Add($"{label}: every point needs three numbers");
        if (Times is { } t && t.Any(x => !(x >= 0) || !float.IsFinite(x))) errors.Add($"{label}: times must be zero or more");
        if (Speed is { } s && !float.IsFinite(s)) errors.Add($"{label}: speed must be a number");
        if (Kind is "Parachute" && Points.Count < 2) errors.Add($"{label}: a parachute needs two points or more");
        if (Kind is "Fish" && Points.Count < 1) errors.Add($"{label}: a fish needs a way-point");
        if (Kind is "MoverRotator" && Axis is { } a && !MoverAxes.Contains(a)) errors.Add($"{label}: axis is one of {string.Join(", ", MoverAxes)}");
        if (Kind is "Rotateobj" && Axis is { } r && r.ToLowerInvariant() is not ("x" or "y" or "z")) errors.Add($"{label}: axis is x, y or z");
    }

    public static readonly string[] MoverAxes = ["BackWard", "Forward", "Left", "Right", "Up"];
}

/// <summary>
/// A rival. "AIengine" is a train on rails of its own (never joined to the player's): its line is sampled
/// from <see cref="Segments"/> starting at arc length <see cref="From"/> of the player's main line, moved by
/// <see cref="Offset"/> (right, up, forward) and turned by <see cref="Turn"/> degrees, and it waits at
/// <see cref="CarStart"/> along it. "AIengine2" is a mover that slides from that same point to <see cref="To"/>.
/// Both start when the player's lead car passes the "AIstarttrigger" at <see cref="TriggerAt"/>.
/// </summary>
public sealed record RivalData
{
    /// <summary>"AIengine" or "AIengine2".</summary>
    public string Kind { get; init; } = "AIengine";
    public float From { get; init; }
    public float[] Offset { get; init; } = [0, 0, 0];
    public float Turn { get; init; }

    /// <summary>Arc length of the start trigger on the player's main line.</summary>
    public float TriggerAt { get; init; }

    /// <summary>AIengine: its own line, and whether the line closes into a loop (laps).</summary>
    public List<SegmentData> Segments { get; init; } = new();
    public bool Closed { get; init; }

    /// <summary>AIengine: cars, push strength and speed cap.</summary>
    public int Cars { get; init; } = 3;
    public float Speed { get; init; } = 50f;
    public float Maxspeed { get; init; } = 20f;

    /// <summary>AIengine: where its lead car waits along its own line.</summary>
    public float CarStart { get; init; } = 12f;

    /// <summary>AIengine: arc lengths along its own line of its stop marker ("Finishtrigger", 0 = none) and of
    /// the markers that send it backward ("AIrestart") and forward again ("AIstart").</summary>
    public float FinishAt { get; init; }
    public float RestartAt { get; init; }
    public float StartAgainAt { get; init; }

    /// <summary>AIengine2: end point in the frame of its start, and speed in units per second.</summary>
    public float[]? To { get; init; }
    public float MoverSpeed { get; init; } = 2f;

    internal void Check(float length, List<string> errors)
    {
        var label = $"{Kind} from {From}";
        if (Kind is not ("AIengine" or "AIengine2")) errors.Add($"unknown rival kind '{Kind}'");
        if (From < 0 || From >= length) errors.Add($"{label} starts off the track");
        if (TriggerAt <= 0 || TriggerAt >= length) errors.Add($"{label}: its start trigger lies off the track");
        if (Offset.Length != 3) errors.Add($"{label}: offset needs three numbers");
        if (Kind == "AIengine")
        {
            if (Segments.Count == 0) errors.Add($"{label} needs a line of its own");
            if (Cars < 1) errors.Add($"{label} needs a car");
            var own = Segments.Sum(Tracks.TrackGeometry.SegmentLength);
            if (Segments.Count > 0 && (CarStart <= 0 || CarStart >= own)) errors.Add($"{label}: its cars must wait on its line");
        }
        if (Kind == "AIengine2" && To is not { Length: 3 }) errors.Add($"{label} needs an end point");
    }
}
