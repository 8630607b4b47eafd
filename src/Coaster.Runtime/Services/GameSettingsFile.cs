using System.Reflection;
using System.Text.Json;

namespace Coaster.Runtime.Services;

/// <summary>
/// Reads the game's settings: the defaults shipped in the content folder's "settings.json", then the
/// player's own "settings.json" in the data folder, whose values win. Each file is one JSON object
/// whose property names are those of <see cref="GameSettings"/>. A missing file, a malformed file,
/// an unknown name or a value of the wrong kind is logged and skipped; loading never fails.
/// </summary>
public static class GameSettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly Dictionary<string, PropertyInfo> Properties = typeof(GameSettings)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite)
        .ToDictionary(p => p.Name, StringComparer.Ordinal);

    public static GameSettings Load(string contentDir, string dataDir, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var settings = GameSettings.Defaults;
        var shipped = Path.Combine(contentDir, FileName);
        if (File.Exists(shipped)) settings = Apply(settings, shipped, log);
        else log.Info($"Settings file {shipped} is missing; using built-in defaults");

        var user = Path.Combine(dataDir, FileName);
        if (File.Exists(user)) settings = Apply(settings, user, log);
        return settings;
    }

    /// <summary>Applies the values found in one file on top of <paramref name="settings"/>.</summary>
    internal static GameSettings Apply(GameSettings settings, string path, ILog log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), Options);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Info($"Settings file {path} could not be read ({ex.Message}); its values are ignored");
            return settings;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Info($"Settings file {path} does not hold an object; its values are ignored");
                return settings;
            }

            var result = settings with { };
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!Properties.TryGetValue(entry.Name, out var property))
                {
                    log.Info($"Unknown setting \"{entry.Name}\" in {path} ignored");
                    continue;
                }
                if (TryConvert(entry.Value, property.PropertyType, out var value))
                    property.SetValue(result, value);
                else
                    log.Info($"Setting \"{entry.Name}\" in {path} has a value of the wrong kind; ignored");
            }
            return result;
        }
    }

    private static bool TryConvert(JsonElement element, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string) && element.ValueKind == JsonValueKind.String)
            value = element.GetString() ?? "";
        else if (type == typeof(bool) && element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            value = element.GetBoolean();
        // Every number among the settings is a positive amount (seconds and the like).
        else if (type == typeof(double) && element.ValueKind == JsonValueKind.Number
                 && element.TryGetDouble(out var d) && double.IsFinite(d) && d > 0)
            value = d;
        else if (type == typeof(int) && element.ValueKind == JsonValueKind.Number
                 && element.TryGetInt32(out var i) && i > 0)
            value = i;
        return value != null;
    }
}
