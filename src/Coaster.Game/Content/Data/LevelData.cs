using System.Text.Json;
using System.Text.Json.Serialization;
using Coaster.Game.Content.Tracks;

namespace Coaster.Game.Content.Data;

/// <summary>One piece of track shape. Lengths in units, angles in degrees; curves turn right for positive angles.</summary>
public sealed record SegmentData
{
    /// <summary>"straight", "curve", "slope", "crest", "dip", "helix".</summary>
    public string Type { get; init; } = "straight";
    public float Length { get; init; }
    public float Radius { get; init; }
    public float Angle { get; init; }

    /// <summary>Height gained over a slope; peak height of a crest or depth of a dip.</summary>
    public float Rise { get; init; }

    /// <summary>Bank angle the segment rolls to (degrees, positive rolls to the right); straights and slopes roll back to 0 unless they say otherwise.</summary>
    public float Bank { get; init; }

    /// <summary>Helix: height gained per full turn (negative descends).</summary>
    public float Pitch { get; init; }

    public static readonly string[] Types = ["straight", "curve", "slope", "crest", "dip", "helix"];
}

/// <summary>Something placed along the track at an arc length, offset in the track's frame (right, up, forward).</summary>
public sealed record ItemData
{
    /// <summary>Kind of thing, which is also its tag or object name (see <see cref="TrackBuilder.Kinds"/>).</summary>
    public string Kind { get; init; } = "";
    public float At { get; init; }
    public float[] Offset { get; init; } = [0, 0, 0];

    /// <summary>Volume of the trigger (right, up, forward); each kind has a default.</summary>
    public float[]? Size { get; init; }

    /// <summary>"Longview": where the track-side camera post stands, in the track frame at <see cref="At"/> (right, up, forward).</summary>
    public float[]? Campos { get; init; }

    /// <summary>Coins laid in a row: how many and how far apart.</summary>
    public int Count { get; init; } = 1;
    public float Spacing { get; init; } = 4f;
}

/// <summary>
/// A track switch on the main line. The stretch of main line from <see cref="At"/> over <see cref="Length"/> is
/// the route the switch brings in when the bar is pushed in <see cref="Direction"/>; until then the
/// <see cref="Wrong"/> route, which leaves the main line at <see cref="At"/> and ends in a gap, is in place.
/// </summary>
public sealed record SwitchData
{
    public string Name { get; init; } = "Switch";
    public float At { get; init; }
    public float Length { get; init; }
    public string Direction { get; init; } = "Left";
    public List<SegmentData> Wrong { get; init; } = new();

    /// <summary>Length of the trigger before the switch point in which the bar throws it.</summary>
    public float TriggerLength { get; init; } = 40f;

    /// <summary>Distance before the switch trigger of the "Turntrigger" hint volume (0: none).</summary>
    public float TurntriggerBefore { get; init; }
}

/// <summary>
/// Optional scenery of a level of its own, on top of its world's look: a seed that rearranges the world's
/// set pieces, and extra set pieces by name (see the level props builder for the names).
/// </summary>
public sealed record SceneryData
{
    public int Seed { get; init; }
    public List<string> Props { get; init; } = new();

    /// <summary>Set pieces a level may ask for: the first five suit Heaven, the others Hell.</summary>
    public static readonly IReadOnlyList<string> PropNames = ["windmills", "lanterns", "arches", "spires", "balloons", "obelisks", "braziers", "crystals", "ribs", "chains"];
}

/// <summary>A level: its track, what is along it and how many rides it asks for.</summary>
public sealed record LevelData
{
    public string Name { get; init; } = "";
    public int World { get; init; } = 1;
    public int Number { get; init; } = 1;

    /// <summary>Rides (laps from the station back to its finish line) the level asks for.</summary>
    public int Rides { get; init; } = 1;

    /// <summary>Where the main line starts (the station), and which way it leaves (degrees about Y, 0 = +Z).</summary>
    public float[] Start { get; init; } = [0, 20, 0];
    public float Heading { get; init; }

    /// <summary>Main line: a closed circuit from the station round to it again.</summary>
    public List<SegmentData> Segments { get; init; } = new();
    public List<SwitchData> Switches { get; init; } = new();
    public List<ItemData> Items { get; init; } = new();

    /// <summary>Arc length at which the lead car waits at the start.</summary>
    public float StartAt { get; init; } = 16f;

    /// <summary>Arc length of the finish line, near the end of the circuit so the train stops in the station.</summary>
    public float FinishAt { get; init; }

    /// <summary>Length of the station platform, centred on the seam of the circuit.</summary>
    public float StationLength { get; init; } = 40f;

    /// <summary>Waypoints of the opening flight in world coordinates; empty lets the builder circle the track.</summary>
    public List<float[]> Path1 { get; init; } = new();

    /// <summary>Scenery of this level's own; absent keeps the world's plain look.</summary>
    public SceneryData? Scenery { get; init; }

    /// <summary>Free text for designers: the danger this level teaches.</summary>
    public string Danger { get; init; } = "";

    /// <summary>Moving props and hazards beside the track (none when absent).</summary>
    public List<HazardData> Hazards { get; init; } = new();

    /// <summary>Rival trains and movers (none when absent).</summary>
    public List<RivalData> Rivals { get; init; } = new();

    /// <summary>0: an ordinary level; 1: the braking tutorial; 2: the turning tutorial.</summary>
    public int Tutorial { get; init; }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static LevelData Parse(string json) =>
        JsonSerializer.Deserialize<LevelData>(json, Options) ?? throw new InvalidDataException("Empty level file.");

    /// <summary>Length of the main line (its horizontal run; the sampler spreads the rest).</summary>
    public float MainLength => Segments.Sum(TrackGeometry.SegmentLength);

    /// <summary>How far along the line a save point keeps from an obstacle hazard.</summary>
    public const float SavepointClearance = 25f;

    /// <summary>What is wrong with the level, if anything (empty when it is sound).</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        if (Segments.Count == 0) errors.Add("no track segments");
        if (Rides < 1) errors.Add("rides must be at least 1");
        if (Start.Length != 3) errors.Add("start needs three coordinates");
        foreach (var s in Segments.Concat(Switches.SelectMany(w => w.Wrong)).Concat(Rivals.SelectMany(r => r.Segments))) CheckSegment(s, errors);
        var length = MainLength;
        if (FinishAt <= 0 || FinishAt >= length) errors.Add("the finish line must lie on the main line");
        if (StartAt <= 0 || StartAt >= length) errors.Add("the start must lie on the main line");
        foreach (var item in Items)
        {
            if (!TrackBuilder.Kinds.ContainsKey(item.Kind)) errors.Add($"unknown item kind '{item.Kind}'");
            var last = item.At + (item.Count - 1) * item.Spacing;
            if (item.At < 0 || last >= length) errors.Add($"{item.Kind} at {item.At} lies off the track");
            if (item.Offset.Length != 3) errors.Add($"{item.Kind} at {item.At}: offset needs three numbers");
            if (item.Kind == "Longview" && item.Campos is not { Length: 3 }) errors.Add($"Longview at {item.At} needs a camera post");
        }
        foreach (var sw in Switches)
        {
            if (sw.At - sw.TriggerLength <= 0 || sw.At + sw.Length >= length) errors.Add($"{sw.Name} lies off the main line");
            if (sw.Length <= 0) errors.Add($"{sw.Name} needs a length");
            if (sw.Wrong.Count == 0) errors.Add($"{sw.Name} needs a wrong route");
            if (sw.Direction is not ("Left" or "Right")) errors.Add($"{sw.Name}: direction is Left or Right");
        }
        foreach (var hazard in Hazards) hazard.Check(length, errors);
        foreach (var rival in Rivals) rival.Check(length, errors);
        if (Tutorial is < 0 or > 2) errors.Add("tutorial is 0, 1 (braking) or 2 (turning)");
        foreach (var prop in Scenery?.Props ?? [])
            if (!SceneryData.PropNames.Contains(prop)) errors.Add($"unknown scenery prop '{prop}'");
        // A continue puts the train down at its save point with every switch set for its spur again, and
        // an obstacle there would strike a train standing still: save points stand clear of both.
        foreach (var save in Items.Where(i => i.Kind.StartsWith("Savepoint", StringComparison.Ordinal)))
        {
            foreach (var sw in Switches.Where(w => save.At >= w.At && save.At <= w.At + w.Length))
                errors.Add($"{save.Kind} at {save.At} lies on {sw.Name}'s route ({sw.At}-{sw.At + sw.Length})");
            foreach (var hazard in Hazards.Where(h => h.IsObstacle && MathF.Abs(h.At - save.At) < SavepointClearance))
                errors.Add($"{save.Kind} at {save.At} lies within {SavepointClearance} of the {hazard.Kind} at {hazard.At}");
        }
        var ordered = Switches.OrderBy(s => s.At).ToList();
        for (var i = 1; i < ordered.Count; i++)
            if (ordered[i].At - ordered[i].TriggerLength < ordered[i - 1].At + ordered[i - 1].Length)
                errors.Add($"{ordered[i].Name} overlaps {ordered[i - 1].Name}");
        return errors;
    }

    private static void CheckSegment(SegmentData s, List<string> errors)
    {
        switch (s.Type)
        {
            case "straight" or "slope" or "crest" or "dip" when s.Length <= 0:
                errors.Add($"{s.Type} needs a positive length");
                break;
            case "curve" or "helix" when s.Radius <= 0 || s.Angle == 0:
                errors.Add($"{s.Type} needs a radius and an angle");
                break;
            case "straight" or "slope" or "crest" or "dip" or "curve" or "helix":
                break;
            default:
                errors.Add($"unknown segment type '{s.Type}'");
                break;
        }
    }
}
