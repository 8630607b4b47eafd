/*
 * Turns a world's JSON file into an immutable look that holds its sky, fog, sun, ground, track
 * colours and scenery. Of finds the file for a world number, passes its text to Parse and keeps
 * the result in a shared dictionary, so later calls get the same object. Parse deserialises into
 * private nullable records, checks them, then builds the public types through the helpers C and V.
 * Bad content surfaces as an exception, with no fallback look. Dusk is computed from the finished
 * sky on each access and is not stored in the file.
 */
using System.Numerics;
using System.Text.Json;
using Coaster.Game.Content.Tracks;
using Coaster.Runtime.Rendering;

namespace Coaster.Game.Content.Data;

/// <summary>A world's scenery: which set pieces stand round the track, how far out, and the ground's colour ramp.</summary>
public sealed record SceneryLook(string Style, float Clearance, IReadOnlyList<(float At, Color Colour)> GroundRamp)
{
    /// <summary>Floating islands with trees over a cloud sea.</summary>
    public const string SkyIslands = "sky islands";

    /// <summary>Basalt columns, volcanoes and lava lakes.</summary>
    public const string LavaFields = "lava fields";
}

/// <summary>How a world looks: its sky, fog, sun, ground, track colours and scenery, read from content/worlds/world{N}.json.</summary>
public sealed record WorldLook(string Name, SkyMaterial Sky, Color Fog, float FogStart, float FogEnd, Color Ambient, Color Sun, float SunIntensity,
    Vector3 SunEuler, Color Ground, Color GroundEmission, TrackLook Track, SceneryLook Scenery)
{
    /// <summary>The second sky of the world, for the classic levels that ask for it.</summary>
    public SkyMaterial Dusk => new(Name + "Dusk", Color.Lerp(Sky.Top, new Color(0.2f, 0.1f, 0.3f), 0.5f),
        Color.Lerp(Sky.Horizon, new Color(1f, 0.55f, 0.3f), 0.5f), Sky.Bottom);

    /// <summary>
    /// Looks already parsed, keyed by world number. Of touches it only while holding a lock on this
    /// same dictionary, and entries stay for the life of the process, so a file edited after its
    /// first read has no effect until a restart.
    /// </summary>
    private static readonly Dictionary<int, WorldLook> Read = new();

    public static string RelativePath(int world) => Path.Combine("worlds", $"world{world}.json");

    /// <summary>The look of world <paramref name="world"/> (1 or 2), read once from its file.</summary>
    public static WorldLook Of(int world)
    {
        // The lock spans the file read and the parse, so two threads asking for the same world
        // cannot both load it; a second caller waits and then finds the entry.
        lock (Read)
        {
            if (Read.TryGetValue(world, out var look)) return look;
            var path = ContentPaths.PathOf(RelativePath(world));
            if (!File.Exists(path)) throw new InvalidDataException($"World {world} has no look file ({path}).");
            look = Parse(File.ReadAllText(path));
            // Reached only once Parse has succeeded. A missing or refused file leaves no entry, so
            // the next call tries again.
            Read[world] = look;
            return look;
        }
    }

    /// <summary>Reads a world file; anything missing or out of range is refused with what is wrong.</summary>
    public static WorldLook Parse(string json)
    {
        // Deserialize returns null only for the JSON literal null; malformed text throws
        // JsonException instead.
        var f = JsonSerializer.Deserialize<File_>(json, Options) ?? throw new InvalidDataException("Empty world file.");
        var name = f.Name is { Length: > 0 } n ? n : throw new InvalidDataException("A world needs a name.");
        var sky = f.Sky ?? throw new InvalidDataException("A world needs a sky.");
        var fog = f.Fog ?? throw new InvalidDataException("A world needs fog.");
        var sun = f.Sun ?? throw new InvalidDataException("A world needs a sun.");
        var ground = f.Ground ?? throw new InvalidDataException("A world needs a ground.");
        var t = f.Track ?? throw new InvalidDataException("A world needs track colours.");
        // Omitted distances arrive as 0, so a fog with neither fails End > Start and is refused,
        // while one with only an End of 400 starts at 0.
        if (!(fog.Start >= 0 && fog.End > fog.Start)) throw new InvalidDataException("Fog must start at 0 or beyond and end after it starts.");
        var scenery = f.Scenery ?? throw new InvalidDataException("A world needs scenery.");
        // The match is exact, including case, and a null style fails it too.
        if (scenery.Style is not (SceneryLook.SkyIslands or SceneryLook.LavaFields))
            throw new InvalidDataException($"Unknown scenery style '{scenery.Style}' (\"{SceneryLook.SkyIslands}\" or \"{SceneryLook.LavaFields}\").");
        if (!(scenery.Clearance >= 0)) throw new InvalidDataException("The scenery clearance must be 0 or more.");
        if (scenery.GroundRamp is not { Length: > 0 } ramp) throw new InvalidDataException("The scenery needs a ground ramp.");
        // The world's name also names its sky material. Ramp stops keep the order they have in the
        // file.
        return new WorldLook(name,
            new SkyMaterial(name, C(sky.Top, "sky top"), C(sky.Horizon, "sky horizon"), C(sky.Bottom, "sky bottom")),
            C(fog.Colour, "fog"), fog.Start, fog.End, C(f.Ambient, "ambient"), C(sun.Colour, "sun"), sun.Intensity,
            V(sun.Angles, "sun angles"), C(ground.Colour, "ground"), C(ground.Emission, "ground emission"),
            new TrackLook(C(t.Rail, "rail"), C(t.Spine, "spine"), C(t.Tie, "tie"), C(t.Support, "support"),
                C(t.Platform, "platform"), C(t.Roof, "roof"), C(t.Trigger, "trigger")),
            new SceneryLook(scenery.Style, scenery.Clearance, ramp.Select(r => (r.At, C(r.Colour, "ground ramp"))).ToList()));
    }

    /// <summary>
    /// Takes red, green, blue and an optional alpha: [0.2, 0.4, 0.6] becomes opaque with alpha 1,
    /// while [255, 0, 0] is refused because channels run from 0 to 1. A null array fails the length
    /// pattern, so a missing colour gets the same message, with the name given in what.
    /// </summary>
    private static Color C(float[]? v, string what) =>
        v is { Length: 3 or 4 } && Array.TrueForAll(v, x => x is >= 0f and <= 1f)
            ? new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f)
            : throw new InvalidDataException($"The {what} colour must be 3 or 4 numbers from 0 to 1.");

    /// <summary>
    /// Only the count is checked, since angles may be negative or large.
    /// </summary>
    private static Vector3 V(float[]? v, string what) =>
        v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : throw new InvalidDataException($"The {what} must be 3 numbers.");

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    };

    /// <summary>
    /// These records mirror the file's layout: keys bind to the parameter names, so renaming one
    /// changes the format. Missing sections and arrays become null, which lets Parse say what is
    /// absent, whereas a missing plain float becomes 0.
    /// </summary>
    private sealed record File_(string? Name, SkyFile? Sky, FogFile? Fog, float[]? Ambient, SunFile? Sun, GroundFile? Ground, TrackFile? Track, SceneryFile? Scenery);
    private sealed record SceneryFile(string? Style, float Clearance, RampFile[]? GroundRamp);
    private sealed record RampFile(float At, float[]? Colour);
    private sealed record SkyFile(float[]? Top, float[]? Horizon, float[]? Bottom);
    private sealed record FogFile(float[]? Colour, float Start, float End);
    private sealed record SunFile(float[]? Colour, float Intensity, float[]? Angles);
    private sealed record GroundFile(float[]? Colour, float[]? Emission);
    private sealed record TrackFile(float[]? Rail, float[]? Spine, float[]? Tie, float[]? Support, float[]? Platform, float[]? Roof, float[]? Trigger);
}
