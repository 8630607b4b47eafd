/*
 * Flattens a LevelReport into plain values and lists that survive JSON, so the reader needs
 * neither the level data nor the ride outcomes. From copies the figures and renders the printed
 * text at once, ToJson writes the line, and Parse rebuilds the verdict on the other side. Both
 * directions share one set of serializer options.
 */
using System.Text.Json;

namespace Coaster.Game.Content.Tools;

/// <summary>A switch's line of a <see cref="LevelVerdict"/>.</summary>
public sealed record SwitchVerdict(string Name, bool LeadsIntoGap, float WarningSeconds);

/// <summary>
/// The level check's findings on one level in a form that crosses a process boundary (one JSON line), so
/// that several levels can be checked side by side in child processes; it carries the printed row too.
/// </summary>
public sealed record LevelVerdict
{
    public int World { get; init; }
    public int Number { get; init; }
    public string Name { get; init; } = "";
    public bool Passed { get; init; }
    public List<string> Errors { get; init; } = new();
    public float Length { get; init; }
    public float ClosureError { get; init; }
    public float LowestHeight { get; init; }
    public int Rides { get; init; }
    /// <summary>
    /// Both this and CarefulCrashed can be false, when the ride ended with too few rounds done.
    /// </summary>
    public bool CarefulCompleted { get; init; }
    public bool CarefulCrashed { get; init; }
    public int CarefulRides { get; init; }
    public float CarefulSeconds { get; init; }
    public float Limit { get; init; }
    public bool FullLeverCrashes { get; init; }
    public float? FullLeftAt { get; init; }
    public bool HasClimb { get; init; }
    public bool TimidStalls { get; init; }
    /// <summary>
    /// Filled from the lever-0 ride whether or not it stalled, and 0 without one, so read it
    /// together with TimidStalls.
    /// </summary>
    public float StallAt { get; init; }
    public List<SwitchVerdict> Switches { get; init; } = new();
    public string TightestKind { get; init; } = "";
    public float TightestLimit { get; init; }
    public float TightestHalfSpeed { get; init; }
    public string Row { get; init; } = "";
    public List<string> Details { get; init; } = new();

    /// <summary>
    /// Call this only on a finished report: Passed, Row and Details reflect Errors as it stands
    /// now, and LevelCheck.Check still adds errors after creating the report. ToList runs the lazy
    /// Details iterator here, leaving plain strings to serialize.
    /// </summary>
    public static LevelVerdict From(LevelReport r) => new()
    {
        World = r.Level.World,
        Number = r.Level.Number,
        Name = r.Level.Name,
        Passed = r.Passed,
        Errors = r.Errors.ToList(),
        Length = r.Length,
        ClosureError = r.ClosureError,
        LowestHeight = r.LowestHeight,
        Rides = r.Level.Rides,
        CarefulCompleted = r.Careful.Completed,
        CarefulCrashed = r.Careful.Crashed,
        CarefulRides = r.Careful.Rides,
        CarefulSeconds = r.Careful.Seconds,
        Limit = r.Careful.Limit,
        FullLeverCrashes = r.FullLeverCrashes,
        FullLeftAt = r.Full.LeftAt,
        HasClimb = r.Climb != null,
        TimidStalls = r.TimidStalls,
        StallAt = r.Timid?.Reach ?? 0f,
        Switches = r.Switches.Select(s => new SwitchVerdict(s.Name, s.LeadsIntoGap, s.WarningSeconds)).ToList(),
        TightestKind = r.Tightest?.Element.Kind ?? "",
        TightestLimit = r.Tightest?.Element.DesignSpeed ?? 0f,
        TightestHalfSpeed = r.Tightest?.Half ?? 0f,
        Row = LevelCheckTable.Row(r),
        Details = LevelCheckTable.Details(r).ToList(),
    };

    /// <summary>
    /// By default the serializer throws on NaN and infinite floats; this setting writes them as
    /// named strings and reads them back.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>
    /// The JSON literal null deserializes to null and raises InvalidDataException, while malformed
    /// text raises JsonException from the serializer.
    /// </summary>
    public static LevelVerdict Parse(string json) =>
        JsonSerializer.Deserialize<LevelVerdict>(json, Options) ?? throw new InvalidDataException("Empty level verdict.");
}
