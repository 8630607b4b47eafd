using System.Globalization;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Progression;

/// <summary>A level's best: the fastest finish (with the coins picked up on that run) and the fewest crashes on a finish.</summary>
public readonly record struct LevelRecord(float BestSeconds, int CoinsOnBest, int FewestCrashes);

/// <summary>What one finished run of a level did.</summary>
public readonly record struct FinishedRun(float Seconds, int Crashes, int Coins);

/// <summary>Which parts of a level's record a finished run beat.</summary>
[Flags]
public enum RecordBeaten
{
    None = 0,
    Time = 1,
    Crashes = 2,
}

/// <summary>
/// Records per level, kept in the store beside the progress: one text row per level,
/// "Record.W{world}.L{level}" = "centiseconds;crashes;coins". A row that cannot be read is logged and
/// counted as no record, so one damaged row never costs the others; the next finish writes it anew.
/// </summary>
public static class LevelRecords
{
    /// <summary>The longest finish worth keeping (a day): anything above is a damaged row.</summary>
    public const int MaxCentiseconds = 8_640_000;

    public const int MaxCount = 1_000_000;

    public static string Key(int world, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"Record.W{world}.L{level}");

    /// <summary>The level's record, or null when it has none (or its row is damaged, which is logged).</summary>
    public static LevelRecord? Read(IStoredSettings store, int world, int level, ILog? log = null)
    {
        var key = Key(world, level);
        if (!store.HasKey(key)) return null;
        var text = store.GetString(key, "");
        if (TryParse(text, out var record)) return record;
        log?.Warning($"Level record \"{key}\" is damaged and is ignored: \"{Clip(text)}\"");
        return null;
    }

    /// <summary>
    /// Keeps what <paramref name="run"/> beat and says what that was; the row is written only when
    /// something was beaten, so a slower run leaves the store untouched.
    /// </summary>
    public static RecordBeaten Offer(IStoredSettings store, int world, int level, FinishedRun run, ILog? log = null)
    {
        if (!(run.Seconds > 0f) || float.IsInfinity(run.Seconds)) return RecordBeaten.None;
        var centis = (int)Math.Clamp(MathF.Round(run.Seconds * 100f), 1f, MaxCentiseconds);
        var crashes = Math.Clamp(run.Crashes, 0, MaxCount);
        var coins = Math.Clamp(run.Coins, 0, MaxCount);
        var old = Read(store, world, level, log);
        var beaten = RecordBeaten.None;
        var best = old ?? new LevelRecord(float.MaxValue, 0, int.MaxValue);
        var bestCentis = old is { } o ? (int)MathF.Round(o.BestSeconds * 100f) : int.MaxValue;
        if (centis < bestCentis)
        {
            beaten |= RecordBeaten.Time;
            bestCentis = centis;
            best = best with { CoinsOnBest = coins };
        }
        if (crashes < best.FewestCrashes)
        {
            // A first record counts as beating both; afterwards fewer crashes is news of its own.
            beaten |= RecordBeaten.Crashes;
            best = best with { FewestCrashes = crashes };
        }
        if (beaten == RecordBeaten.None) return beaten;
        store.SetString(Key(world, level), Format(bestCentis, best.FewestCrashes, best.CoinsOnBest));
        return beaten;
    }

    internal static string Format(int centis, int crashes, int coins) =>
        string.Create(CultureInfo.InvariantCulture, $"{centis};{crashes};{coins}");

    internal static bool TryParse(string text, out LevelRecord record)
    {
        record = default;
        var parts = text.Split(';');
        if (parts.Length != 3) return false;
        if (!Whole(parts[0], 1, MaxCentiseconds, out var centis) || !Whole(parts[1], 0, MaxCount, out var crashes) ||
            !Whole(parts[2], 0, MaxCount, out var coins)) return false;
        record = new LevelRecord(centis / 100f, coins, crashes);
        return true;
    }

    private static bool Whole(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>The record in one line of the player's language: "BEST 1:05.42   COINS 300   FEWEST CRASHES 0".</summary>
    public static string Describe(Coaster.Runtime.Scenes.World world, LevelRecord record, bool twoLines = false) =>
        Say(world, "RecordBest", Clock(record.BestSeconds)) + "   " + Say(world, "RecordCoins", Whole(record.CoinsOnBest)) + (twoLines ? "\n" : "   ") +
        Say(world, "RecordCrashes", Whole(record.FewestCrashes));

    /// <summary>A record text of the player's language with its figure in place of "{0}".</summary>
    public static string Say(Coaster.Runtime.Scenes.World world, string key, string figure)
    {
        var table = Localisation.TextTable.Shared(world.Services.Log);
        var language = Localisation.Languages.FromStored(world.Services.Storage.GetInt(State.StoredKeys.Langauge));
        return table.Get(language, key).Replace("{0}", figure, StringComparison.Ordinal);
    }

    public static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A time as the screens show it: minutes, seconds and hundredths ("1:05.42").</summary>
    public static string Clock(float seconds)
    {
        var centis = (int)MathF.Round(Math.Max(0f, seconds) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{centis / 6000}:{centis / 100 % 60:00}.{centis % 100:00}");
    }
}
