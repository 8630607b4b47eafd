using System.Globalization;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.State;

/// <summary>
/// Checks every registered key before any screen reads the store: a value of the wrong kind for its key
/// (a text where a number belongs, a number where the roster belongs), or one no writer of the game can
/// produce (a flag of 7, a language past the fifteenth, a time stamp that does not parse), is logged and
/// removed, so the key reads as absent and the screen that seeds it seeds it again; the rest of the
/// save stays as it is. The roster ("TRAINS") rules over its "TruckId" + n mirror: a missing or
/// disagreeing mirror key is written again from it, and a missing roster is rebuilt from the mirror.
/// </summary>
public static class StoredValueCheck
{
    // Numbers the game only ever writes inside these bounds.
    private static readonly Dictionary<string, (int Low, int High)> Ranges = new(StringComparer.Ordinal)
    {
        [StoredKeys.TotalCoins] = (0, int.MaxValue),
        [StoredKeys.TicketCount] = (0, int.MaxValue),
        [StoredKeys.Langauge] = (1, Localisation.Languages.Count),
        [StoredKeys.Music] = (0, 1),
        [StoredKeys.TruckID] = (0, StoredKeys.TrainCount - 1),
    };

    /// <summary>Drops the damaged values and repairs the train mirror; returns the keys dropped.</summary>
    public static IReadOnlyList<string> Run(IStoredSettings store, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var dropped = new List<string>();
        foreach (var entry in StoredKeys.All)
        {
            if (!store.HasKey(entry.Key)) continue;
            var why = Fault(store, entry);
            if (why == null) continue;
            log.Warning($"Stored value \"{entry.Key}\" dropped: {why}; it is seeded again");
            dropped.Add(entry.Key);
        }
        if (dropped.Count > 0 || MirrorDisagrees(store))
            store.Group(() =>
            {
                foreach (var key in dropped) store.DeleteKey(key);
                RepairMirror(store, log);
            });
        return dropped;
    }

    private static string? Fault(IStoredSettings store, StoredKey entry)
    {
        var isInt = HoldsInt(store, entry.Key);
        if (entry.IsInt != isInt) return isInt ? "a number where a text belongs" : "a text where a number belongs";
        if (isInt)
        {
            var value = store.GetInt(entry.Key);
            if (entry.Type == StoredType.Flag && value is not (0 or 1)) return $"{value} is not a flag";
            if (Ranges.TryGetValue(entry.Key, out var range) && (value < range.Low || value > range.High))
                return $"{value} is out of range {range.Low}..{range.High}";
            return null;
        }
        var text = store.GetString(entry.Key);
        return entry.Type switch
        {
            StoredType.TextFlag when text is not ("True" or "false" or "yes" or "no") => $"\"{Short(text)}\" is not a text flag",
            StoredType.DigitString when text.Any(c => c is not ('0' or '1')) => $"\"{Short(text)}\" is not a digit string",
            StoredType.RosterList when !IsRoster(text) => $"\"{Short(text)}\" is not a train roster",
            StoredType.TimeStamp when text.Length > 0 &&
                !DateTimeOffset.TryParseExact(text, StoredKeys.TimeStampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                => $"\"{Short(text)}\" is not a time stamp",
            _ => null,
        };
    }

    // The store offers no "kind of" question; a key that gives back either of two different defaults holds no int.
    private static bool HoldsInt(IStoredSettings store, string key) =>
        store.GetInt(key, int.MinValue) != int.MinValue || store.GetInt(key, int.MaxValue) != int.MaxValue;

    private static bool IsRoster(string text)
    {
        var parts = text.Split('#');
        return parts.Length is > 0 and <= StoredKeys.TrainCount && parts.All(p => p is "0" or "1");
    }

    private static string Short(string text) => text.Length <= 20 ? text : text[..20] + "…";

    private static bool MirrorDisagrees(IStoredSettings store)
    {
        if (!store.HasKey(StoredKeys.TRAINS)) return false;
        var roster = store.GetString(StoredKeys.TRAINS).Split('#');
        for (var i = 0; i < StoredKeys.TrainCount; i++)
        {
            var key = StoredKeys.TruckIdKey(i);
            if (!store.HasKey(key)) continue;
            if (store.GetInt(key) != Mirror(roster, i)) return true;
        }
        return false;
    }

    // 0 marks an owned train in the mirror, 1 a locked one; trains past a short roster are locked.
    private static int Mirror(string[] roster, int index) => index < roster.Length && roster[index] == "1" ? 0 : 1;

    private static void RepairMirror(IStoredSettings store, ILog log)
    {
        if (store.HasKey(StoredKeys.TRAINS))
        {
            var roster = store.GetString(StoredKeys.TRAINS).Split('#');
            for (var i = 0; i < StoredKeys.TrainCount; i++)
            {
                var key = StoredKeys.TruckIdKey(i);
                // A mirror key that is absent is left to the first-run seed, which writes it from the roster.
                if (!store.HasKey(key) || store.GetInt(key) == Mirror(roster, i)) continue;
                log.Warning($"Stored value \"{key}\" disagreed with the roster; written again from \"{StoredKeys.TRAINS}\"");
                store.SetInt(key, Mirror(roster, i));
            }
            return;
        }
        var any = false;
        var rebuilt = new string[StoredKeys.TrainCount];
        for (var i = 0; i < StoredKeys.TrainCount; i++)
        {
            var key = StoredKeys.TruckIdKey(i);
            any |= store.HasKey(key);
            rebuilt[i] = i == 0 || (store.HasKey(key) && store.GetInt(key) == 0) ? "1" : "0";
        }
        if (!any) return;
        log.Warning($"Stored value \"{StoredKeys.TRAINS}\" was missing; rebuilt from the \"{StoredKeys.TruckIdPrefix}\" keys");
        store.SetString(StoredKeys.TRAINS, string.Join('#', rebuilt));
    }
}
