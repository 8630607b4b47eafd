using System.Text.Json;
using Coaster.Game.Content.Data;
using Coaster.Runtime.Services;

namespace Coaster.Game.Localisation;

/// <summary>
/// The interface texts of every language, loaded from one JSON file per language under
/// <c>content/texts</c> (UTF-8, an object of slot name to text). Loading checks that every language
/// has every slot. A gap is a start-up error in debug builds, so it is found before shipping; a
/// shipped build shows the English text there instead and logs it.
/// </summary>
public sealed class TextTable
{
#if DEBUG
    public const bool StrictByDefault = true;
#else
    public const bool StrictByDefault = false;
#endif

    private static readonly object SharedLock = new();
    private static TextTable? _shared;

    private readonly Dictionary<string, string>[] _texts;

    private TextTable(Dictionary<string, string>[] texts) => _texts = texts;

    /// <summary>The text of <paramref name="slot"/> in language 1..15.</summary>
    public string Get(int language, string slot)
    {
        if (!Languages.IsValid(language)) throw new ArgumentOutOfRangeException(nameof(language), language, "Languages are 1..15.");
        return _texts[language - 1].TryGetValue(slot, out var text)
            ? text
            : throw new KeyNotFoundException($"No text slot '{slot}'.");
    }

    public bool HasSlot(string slot) => _texts[0].ContainsKey(slot);

    /// <summary>
    /// The table the game's components read: loaded once from the content folder found next to the
    /// program (see <see cref="ContentPaths"/>), unless <see cref="UseShared"/> set another.
    /// </summary>
    public static TextTable Shared(ILog log)
    {
        lock (SharedLock)
        {
            return _shared ??= Load(ContentPaths.PathOf("texts"), log);
        }
    }

    /// <summary>Replaces the shared table.</summary>
    public static void UseShared(TextTable table)
    {
        lock (SharedLock) _shared = table;
    }

    /// <summary>Loads the shared table from an explicit content folder (one given on the command line).</summary>
    public static TextTable UseContent(string contentRoot, ILog log)
    {
        ContentPaths.Root = contentRoot;
        var table = Load(ContentPaths.PathOf("texts"), log);
        UseShared(table);
        return table;
    }

    /// <summary>
    /// Loads and checks the fifteen files in <paramref name="textsFolder"/>. English must be complete in
    /// any build, since it is what the others fall back to. With <paramref name="strict"/> any other
    /// missing file, unreadable file, missing or empty text or unknown slot name fails the load with
    /// every problem listed; without it each gap is filled from English and logged.
    /// </summary>
    public static TextTable Load(string textsFolder, ILog log, bool strict = StrictByDefault)
    {
        var problems = new List<string>();
        var english = ReadFile(textsFolder, Languages.English, problems)
            ?? throw new InvalidDataException(string.Join("\n", problems));
        if (Check(english, Languages.CodeOf(Languages.English), problems).Count > 0 || (strict && problems.Count > 0))
            throw new InvalidDataException(string.Join("\n", problems));
        foreach (var p in problems) log.Info(p);
        problems.Clear();

        var texts = new Dictionary<string, string>[Languages.Count];
        texts[0] = english;
        for (var value = 2; value <= Languages.Count; value++)
        {
            var code = Languages.CodeOf(value);
            var before = problems.Count;
            var file = ReadFile(textsFolder, value, problems);
            var gaps = file == null ? TextGroups.TableKeys.ToList() : Check(file, code, problems);
            file ??= new Dictionary<string, string>(StringComparer.Ordinal);
            if (!strict)
            {
                for (var i = before; i < problems.Count; i++) log.Info(problems[i]);
                foreach (var slot in gaps) file[slot] = english[slot];
                if (gaps.Count > 0) log.Info($"{code}.json: English used for {gaps.Count} texts");
            }
            texts[value - 1] = file;
        }
        if (strict && problems.Count > 0) throw new InvalidDataException(string.Join("\n", problems));
        return new TextTable(texts);
    }

    private static Dictionary<string, string>? ReadFile(string folder, int language, List<string> problems)
    {
        var code = Languages.CodeOf(language);
        var path = Path.Combine(folder, code + ".json");
        if (!File.Exists(path))
        {
            problems.Add($"Missing text file {code}.json");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{code}.json is not an object of slot texts");
                return null;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString()!;
                else problems.Add($"{code}.json: '{p.Name}' is not a text");
            }
            return texts;
        }
        catch (JsonException e)
        {
            problems.Add($"{code}.json is not readable JSON: {e.Message}");
            return null;
        }
    }

    // Slots a file lacks or leaves empty; unknown names are reported too (usually a misspelt slot).
    private static List<string> Check(Dictionary<string, string> texts, string code, List<string> problems)
    {
        var gaps = new List<string>();
        foreach (var slot in TextGroups.TableKeys)
        {
            if (!texts.TryGetValue(slot, out var text))
            {
                problems.Add($"{code}.json: missing text '{slot}'");
                gaps.Add(slot);
            }
            else if (string.IsNullOrWhiteSpace(text))
            {
                problems.Add($"{code}.json: empty text '{slot}'");
                gaps.Add(slot);
            }
        }
        foreach (var name in texts.Keys)
            if (!TextGroups.TableKeys.Contains(name, StringComparer.Ordinal)) problems.Add($"{code}.json: unknown slot '{name}'");
        return gaps;
    }
}
