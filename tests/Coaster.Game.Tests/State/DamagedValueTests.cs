using Coaster.Game.State;
using Coaster.Game.Tests.Frontend;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Coaster.Game.Tests.State;

/// <summary>
/// A save with one damaged value (a row breaking the table's checks, a value of the wrong kind for its
/// key, one no writer of the game makes): that value alone is dropped and, where a screen seeds it,
/// seeded again; the rest of the save is as it was, and the roster rules over its "TruckId" mirror.
/// </summary>
[Collection("GameStatics")]
public sealed class DamagedValueTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private const string Roster = "1#1#0#1#0#0#0#0#0#0#0#0#0#0";

    // A player some way in: two trains bought, a few levels done, world 2 open, a claim running.
    private void Progress(IStoredSettings store)
    {
        store.SetInt(StoredKeys.TotalCoins, 5000);
        store.SetInt(StoredKeys.TicketCount, 9);
        store.SetInt(StoredKeys.TotalLevelUnlocked, 4);
        store.SetInt(StoredKeys.SecondLevelOpen, 1);
        store.SetString(StoredKeys.TRAINS, Roster);
        store.SetInt(StoredKeys.TruckIdKey(1), 0);
        store.SetInt(StoredKeys.TruckIdKey(3), 0);
        store.SetInt(StoredKeys.Train9_video_count, 15);
        store.SetString(StoredKeys.Tom2, "2026-05-01T13:05:00.0000000+02:00");
        store.SetInt(StoredKeys.OnTimeOfCoins, 2);
        store.SetString(StoredKeys.SpinDone, "yes");
        store.SetString(StoredKeys.Themeunlocked, "1100");
        store.SetString(StoredKeys.Engineunolckednew, "10000");
        store.SetInt(StoredKeys.Langauge, 6);
    }

    private static Dictionary<string, object> Snapshot(IStoredSettings store) =>
        StoredKeys.All.Where(k => store.HasKey(k.Key))
            .ToDictionary(k => k.Key, k => k.IsInt ? (object)store.GetInt(k.Key) : store.GetString(k.Key), StringComparer.Ordinal);

    public static TheoryData<string, string, string, string?> Damages => new()
    {
        // Rows breaking the table's checks (written with them switched off).
        { "number out of the int range", StoredKeys.Train9_video_count, "int_value = 3000000000", null },
        { "2^40", StoredKeys.Train9_video_count, "int_value = 1099511627776", null },
        { "both values", StoredKeys.TotalLevelUnlocked, "str_value = '4'", null },
        { "neither value (NULLs)", StoredKeys.TicketCount, "int_value = NULL", "15" },
        // The wrong kind for the key, one of every kind of key.
        { "int key holding a text", StoredKeys.TicketCount, "int_value = NULL, str_value = '15'", "15" },
        { "purse holding a text", StoredKeys.TotalCoins, "int_value = NULL, str_value = 'abc'", "100000" },
        { "flag holding a text", StoredKeys.SecondLevelOpen, "int_value = NULL, str_value = '1'", null },
        { "roster holding a number", StoredKeys.TRAINS, "int_value = 5, str_value = NULL", Roster },
        { "mirror holding a text", StoredKeys.TruckIdKey(3), "int_value = NULL, str_value = 'x'", "0" },
        { "time stamp holding a number", StoredKeys.Tom2, "int_value = 7, str_value = NULL", null },
        { "text flag holding a number", StoredKeys.SpinDone, "int_value = 1, str_value = NULL", null },
        { "digit string holding a number", StoredKeys.Themeunlocked, "int_value = 1100, str_value = NULL", null },
        { "text holding a number", StoredKeys.Engineunolckednew, "int_value = 3, str_value = NULL", null },
        // Values no writer of the game makes.
        { "flag of 7", StoredKeys.SecondLevelOpen, "int_value = 7", null },
        { "language past the fifteenth", StoredKeys.Langauge, "int_value = 99", null },
        { "negative purse", StoredKeys.TotalCoins, "int_value = -5", "100000" },
        { "time stamp that does not parse", StoredKeys.Tom2, "str_value = 'yesterday'", null },
        { "text flag that is neither", StoredKeys.SpinDone, "str_value = 'maybe'", null },
        { "digit string with a letter", StoredKeys.Themeunlocked, "str_value = '11x0'", null },
        { "roster with a letter", StoredKeys.TRAINS, "str_value = '1#x#0'", Roster },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_value_drops_alone_and_is_seeded_again_where_a_screen_seeds_it(string what, string key, string damage, string? seeded)
    {
        Dictionary<string, object> before;
        using (var store = SqliteStoredSettings.Open(_dir.Path, new MemoryLog()))
        {
            new FrontEndRig(store).Open("Menu", 3);
            Progress(store);
            before = Snapshot(store);
        }
        using (var connection = new SqliteConnection($"Data Source={_dir.File(SqliteStoredSettings.DefaultFileName)};Pooling=false"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA ignore_check_constraints = 1; UPDATE stored_settings SET {damage} WHERE key = $key;";
            command.Parameters.AddWithValue("$key", key);
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        var log = new MemoryLog();
        using var reopened = SqliteStoredSettings.Open(_dir.Path, log);
        Assert.Null(reopened.DamagedFileKeptAs);
        var rig = new FrontEndRig(reopened).Open("Menu", 3);
        var after = Snapshot(reopened);
        Assert.Contains(log.Entries.Concat(rig.Log.Entries), e => e.Level == LogLevel.Warning && e.Line.Contains($"\"{key}\"", StringComparison.Ordinal) && e.Line.Contains("dropped", StringComparison.Ordinal));
        if (seeded == null) Assert.False(after.ContainsKey(key), $"{what}: {key} was kept as {after.GetValueOrDefault(key)}");
        else Assert.Equal(seeded, after[key].ToString());
        // Everything else is as it was.
        // A free-coins lock whose deadline was dropped ends: the reward is collectable again.
        foreach (var (k, v) in before.Where(b => b.Key != key && !(key == StoredKeys.Tom2 && b.Key == StoredKeys.OnTimeOfCoins))) Assert.True(after.TryGetValue(k, out var now) && now.Equals(v), $"{what}: {k} was {v}, now {(after.TryGetValue(k, out var n) ? n : "absent")}");
    }
}
