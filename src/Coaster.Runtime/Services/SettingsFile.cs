using System.Reflection;
using System.Text.Json;

namespace Coaster.Runtime.Services;

/// <summary>
/// Reads the settings: the defaults shipped in the content folder's "settings.json", then the player's
/// own "settings.json" in the data folder, whose values win. Each file is one JSON object whose
/// property names are those of <see cref="ServiceSettings"/> and of the records the caller adds (a name
/// belongs to one record only). A missing file, a malformed file, an unknown name or a value of the
/// wrong kind is logged and skipped; loading never fails.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Larger files are refused unread: the settings are a few lines.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Longer texts are refused: addresses and keys are short.</summary>
    public const int MaxTextLength = 2048;

    /// <param name="sections">The caller's own records (each with a public parameterless constructor).</param>
    public static SettingsSet Load(string contentDir, string dataDir, ILog log, params Type[] sections)
    {
        ArgumentNullException.ThrowIfNull(log);
        var values = new Dictionary<Type, object>();
        var properties = new Dictionary<string, (Type Section, PropertyInfo Property)>(StringComparer.Ordinal);
        foreach (var section in sections.Prepend(typeof(ServiceSettings)).Distinct())
        {
            values[section] = Activator.CreateInstance(section)
                ?? throw new ArgumentException($"{section.Name} cannot be made", nameof(sections));
            foreach (var p in section.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
                if (!properties.TryAdd(p.Name, (section, p)))
                    throw new ArgumentException($"Setting \"{p.Name}\" belongs to two records", nameof(sections));
        }

        var shipped = Path.Combine(contentDir, FileName);
        if (FileKinds.Of(shipped) != FileKind.Missing) Apply(values, properties, shipped, log);
        else log.Warning($"Settings file {shipped} is missing; using built-in defaults");

        var user = Path.Combine(dataDir, FileName);
        if (FileKinds.Of(user) != FileKind.Missing) Apply(values, properties, user, log);
        return SettingsSet.Of(values);
    }

    /// <summary>Sets the values found in one file on the records being loaded.</summary>
    private static void Apply(Dictionary<Type, object> values, Dictionary<string, (Type Section, PropertyInfo Property)> properties,
        string path, ILog log)
    {
        // Only a regular file of a sane size is read: a FIFO would block the start, a device never end.
        var bytes = FileKinds.ReadRegular(path, MaxFileBytes, out var refusal);
        if (bytes == null)
        {
            log.Warning($"Settings file {path} could not be read ({refusal}); its values are ignored");
            return;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, Options);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            log.Warning($"Settings file {path} could not be read ({ex.Message}); its values are ignored");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Settings file {path} does not hold an object; its values are ignored");
                return;
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!properties.TryGetValue(entry.Name, out var target))
                {
                    log.Warning($"Unknown setting \"{entry.Name}\" in {path} ignored");
                    continue;
                }
                var property = target.Property;
                if (!TryConvert(entry.Value, property.PropertyType, out var value))
                {
                    log.Warning($"Setting \"{entry.Name}\" in {path} has a value of the wrong kind; ignored");
                    continue;
                }
                if (property.GetCustomAttribute<SettingRangeAttribute>() is { } range && value is double or int)
                {
                    var number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                    var clamped = Math.Clamp(number, range.Min, range.Max);
                    if (clamped != number)
                    {
                        log.Warning($"Setting \"{entry.Name}\" in {path} is out of range ({range.Min} to {range.Max}); {clamped} is used");
                        value = value is int ? (int)clamped : clamped;
                    }
                }
                property.SetValue(values[target.Section], value);
            }
        }
    }

    private static bool TryConvert(JsonElement element, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string) && element.ValueKind == JsonValueKind.String)
            value = ReadText(element);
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

    // Text that is not valid UTF-8, holds control characters or is far too long is refused.
    private static string? ReadText(JsonElement element)
    {
        string? text;
        try
        {
            text = element.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        if (text == null || text.Length > MaxTextLength) return null;
        for (var k = 0; k < text.Length; k++)
        {
            var c = text[k];
            if (char.IsHighSurrogate(c) && k + 1 < text.Length && char.IsLowSurrogate(text[k + 1]))
            {
                k++;
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c)) return null;
        }
        return text;
    }
}
