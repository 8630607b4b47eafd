using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Coaster.Runtime.Rendering;

namespace Coaster.Game.Content.Data;

/// <summary>
/// How a menu screen or a lit 3-D screen looks, read from content/looks/scenes.json by scene name: its
/// sky, the menu's backdrop gradient, and for 3-D screens fog, ambient light and the sun's angles. What a
/// screen does not use stays null.
/// </summary>
public sealed record SceneLook(SkyMaterial? Sky, (Color Top, Color Bottom)? Backdrop, (Color Colour, float Start, float End)? Fog,
    Color? Ambient, Vector3? SunAngles)
{
    public static readonly string RelativePath = Path.Combine("looks", "scenes.json");

    private static Dictionary<string, SceneLook>? _read;
    private static readonly Lock ReadLock = new();

    /// <summary>The look of scene <paramref name="scene"/>, the file read once.</summary>
    public static SceneLook Of(string scene)
    {
        lock (ReadLock)
        {
            _read ??= Parse(ContentPaths.ReadText(RelativePath));
            return _read.TryGetValue(scene, out var look) ? look
                : throw new InvalidDataException($"Scene {scene} has no look in {RelativePath}.");
        }
    }

    /// <summary>Reads the looks file; a colour, number or angle that is missing its parts or out of range is refused with what is wrong.</summary>
    public static Dictionary<string, SceneLook> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The looks file holds one object of scenes.");
        var looks = new Dictionary<string, SceneLook>(StringComparer.Ordinal);
        foreach (var scene in doc.RootElement.EnumerateObject())
        {
            var e = scene.Value;
            SkyMaterial? sky = null;
            if (e.TryGetProperty("sky", out var s))
                sky = new SkyMaterial(scene.Name + "Sky", Colour(s, "top", scene.Name), Colour(s, "horizon", scene.Name), Colour(s, "bottom", scene.Name));
            (Color, Color)? backdrop = null;
            if (e.TryGetProperty("backdrop", out var b))
            {
                if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 2) throw new InvalidDataException($"{scene.Name}: a backdrop is two colours, top and bottom.");
                backdrop = (Colour(b[0], scene.Name + " backdrop"), Colour(b[1], scene.Name + " backdrop"));
            }
            (Color, float, float)? fog = null;
            if (e.TryGetProperty("fog", out var f))
            {
                var start = f.GetProperty("start").GetSingle();
                var end = f.GetProperty("end").GetSingle();
                if (!(start >= 0 && end > start)) throw new InvalidDataException($"{scene.Name}: fog must start at 0 or beyond and end after it starts.");
                fog = (Colour(f, "colour", scene.Name), start, end);
            }
            Color? ambient = e.TryGetProperty("ambient", out var a) ? Colour(a, scene.Name + " ambient") : null;
            Vector3? sun = null;
            if (e.TryGetProperty("sunAngles", out var angles))
            {
                if (angles.ValueKind != JsonValueKind.Array || angles.GetArrayLength() != 3) throw new InvalidDataException($"{scene.Name}: the sun's angles are 3 numbers.");
                sun = new Vector3(angles[0].GetSingle(), angles[1].GetSingle(), angles[2].GetSingle());
            }
            looks[scene.Name] = new SceneLook(sky, backdrop, fog, ambient, sun);
        }
        return looks;
    }

    private static Color Colour(JsonElement parent, string name, string scene) =>
        parent.TryGetProperty(name, out var v) ? Colour(v, $"{scene} {name}") : throw new InvalidDataException($"{scene}: the {name} colour is missing.");

    // "#RRGGBB" or [r, g, b] with each part from 0 to 1.
    private static Color Colour(JsonElement v, string what)
    {
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: 7 } hex && hex[0] == '#'
            && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            return Color.FromHex(hex);
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var parts = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : -1f).ToArray();
            if (Array.TrueForAll(parts, x => x is >= 0f and <= 1f)) return new Color(parts[0], parts[1], parts[2]);
        }
        throw new InvalidDataException($"The {what} colour must be \"#RRGGBB\" or 3 numbers from 0 to 1.");
    }
}
