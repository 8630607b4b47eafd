using System.Text.Json;
using System.Text.Json.Serialization;

namespace Coaster.Game.Content;

/// <summary>One piece of track shape. Lengths in units, angles in degrees; curves turn right for positive angles.</summary>
public sealed record SegmentData
{
    /// <summary>"straight", "curve", "slope", "crest", "dip", "helix", "bank".</summary>
    public string Type { get; init; } = "straight";
    public float Length { get; init; }
    public float Radius { get; init; }
    public float Angle { get; init; }

    /// <summary>Height gained over the segment (slope, crest, dip: a crest's and a dip's peak height).</summary>
    public float Rise { get; init; }

    /// <summary>Bank angle reached at the segment's end (degrees, positive rolls to the right).</summary>
    public float Bank { get; init; }

    /// <summary>Helix: height gained per full turn.</summary>
    public float Pitch { get; init; }
}

/// <summary>Something placed along the track at an arc length, offset in the track's frame (right, up, forward).</summary>
public sealed record ItemData
{
    /// <summary>Tag or kind: "Coins", "Ticket", "Savepoint", "Savepointnew", "Longview", "Normalview", "Camviewchange1",
    /// "Camviewchange2", "Obstacle", "Brakenow", "Braketrigger", "Turntrigger", "Passobject", "CoinHelp", "StopHelp",
    /// "ObstacleTrigger", "AIstarttrigger".</summary>
    public string Kind { get; init; } = "";
    public float At { get; init; }
    public float[] Offset { get; init; } = [0, 0, 0];

    /// <summary>Which route the item is on: "main" or the name of a switch route.</summary>
    public string Route { get; init; } = "main";

    /// <summary>Extra size of the trigger volume (x, y, z) for volumes that need it.</summary>
    public float[]? Size { get; init; }
}

/// <summary>
/// A track switch at an arc length of the main line: the lead car arms it in its trigger, and the bar
/// thrown in <see cref="Direction"/> swaps <see cref="Through"/> (taken by default) for <see cref="Diverge"/>.
/// A route that does not rejoin ends in a gap.
/// </summary>
public sealed record SwitchData
{
    public string Name { get; init; } = "Switch";
    public float At { get; init; }
    public string Direction { get; init; } = "Left";
    public RouteData Through { get; init; } = new();
    public RouteData Diverge { get; init; } = new();
}

public sealed record RouteData
{
    public string Name { get; init; } = "";
    public List<SegmentData> Segments { get; init; } = new();

    /// <summary>The route joins the main line again at this arc length (-1: it ends, a gap follows).</summary>
    public float RejoinAt { get; init; } = -1;
}

/// <summary>A level: its track, what is along it and how many rides it asks for.</summary>
public sealed record LevelData
{
    public string Name { get; init; } = "";
    public int World { get; init; } = 1;
    public int Number { get; init; } = 1;
    public int Rides { get; init; } = 1;
    public float[] Start { get; init; } = [0, 10, 0];
    public float Heading { get; init; }

    /// <summary>Main line, a closed circuit from the station back to it.</summary>
    public List<SegmentData> Segments { get; init; } = new();
    public List<SwitchData> Switches { get; init; } = new();
    public List<ItemData> Items { get; init; } = new();

    /// <summary>Arc length of the station's finish line on the main line (the station sits just before it).</summary>
    public float FinishAt { get; init; }

    /// <summary>Length of the station platform ending at the finish line.</summary>
    public float StationLength { get; init; } = 30f;

    /// <summary>Waypoints of the opening flight, in world coordinates.</summary>
    public List<float[]> Path1 { get; init; } = new();

    /// <summary>Free text for designers: the danger this level teaches.</summary>
    public string Danger { get; init; } = "";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static LevelData Parse(string json) =>
        JsonSerializer.Deserialize<LevelData>(json, Options) ?? throw new InvalidDataException("Empty level file.");

    /// <summary>What is wrong with the level, if anything (empty when it is sound).</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        if (Segments.Count == 0) errors.Add("no track segments");
        if (Rides < 1) errors.Add("rides must be at least 1");
        foreach (var s in Segments.Concat(Switches.SelectMany(w => w.Through.Segments.Concat(w.Diverge.Segments))))
        {
            switch (s.Type)
            {
                case "straight" or "slope" or "crest" or "dip" or "bank" when s.Length <= 0:
                    errors.Add($"{s.Type} needs a positive length");
                    break;
                case "curve" or "helix" when s.Radius <= 0 || s.Angle == 0:
                    errors.Add($"{s.Type} needs a radius and an angle");
                    break;
                case "straight" or "slope" or "crest" or "dip" or "bank" or "curve" or "helix":
                    break;
                default:
                    errors.Add($"unknown segment type '{s.Type}'");
                    break;
            }
        }
        if (FinishAt <= 0) errors.Add("no finish line");
        return errors;
    }
}
