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

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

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
        else if (FileKinds.IsLink(user))
            log.Warning($"Settings file {user} could not be read (it is a link that leads to no file: broken, or a loop); its values are ignored");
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
            // Editors on some systems start a UTF-8 file with a byte-order mark; it is no part of the JSON.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            document = JsonDocument.Parse(json, Options);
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
                if (!TryConvert(entry.Value, property.PropertyType, out var value, out var why))
                {
                    log.Warning($"Setting \"{entry.Name}\" in {path} has a value of the wrong kind ({why}); ignored");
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

    private static bool TryConvert(JsonElement element, Type type, out object? value, out string why)
    {
        value = null;
        why = "";
        if (type == typeof(string))
        {
            if (element.ValueKind != JsonValueKind.String) why = $"a text is wanted, it is {Kind(element)}";
            else if ((value = ReadText(element)) == null) why = "a text that is too long, not valid UTF-8 or holds control characters";
        }
        else if (type == typeof(bool))
        {
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False) value = element.GetBoolean();
            else why = $"true or false is wanted, it is {Kind(element)}";
        }
        else if (type == typeof(double) || type == typeof(int))
        {
            // Any finite number is taken; the range check below brings it into bounds (zero and negatives
            // included). A number too large for a double has no nearer end to bring it to.
            if (element.ValueKind != JsonValueKind.Number) why = $"a number is wanted, it is {Kind(element)}";
            else if (!element.TryGetDouble(out var d) || !double.IsFinite(d)) why = "the number is too large";
            else if (type == typeof(double)) value = d;
            else if (d != Math.Floor(d)) why = "a whole number is wanted";
            else value = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        }
        return value != null;
    }

    private static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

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
