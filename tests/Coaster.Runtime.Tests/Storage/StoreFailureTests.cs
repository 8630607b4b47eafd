/*
 * Drives SqliteStoredSettings through failed saves and compares three views of the result: the
 * values the store returns from memory, the rows a separate connection reads from the file, and
 * the log. A write shows in memory at once and waits in a queue for the file; Flush waits up to
 * its limit and tells whether the queue got there. Tests set the store's Fault hook to make saves
 * fail and set it back to null to let them through. The last two tests do without the hook and
 * interfere with the file through a second SQLite connection.
 */
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Tests.Storage;

/// <summary>
/// Writes that fail at the file (a full disk, injected before the commit), a batch the file refuses,
/// rows that break the table's checks, and a file held by another program from before the start.
/// </summary>
public sealed class StoreFailureTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqliteStoredSettings.DefaultFileName);

    private SqliteStoredSettings Open() => SqliteStoredSettings.Open(_dir.Path, _log);

    /// <summary>
    /// 13 is SQLite's SQLITE_FULL result code. The store keeps such a write and tries it again,
    /// unlike the constraint error used further down.
    /// </summary>
    private static SqliteException DiskFull() => new("database or disk is full", 13);

    // What the file holds now, read by another connection.
    private Dictionary<string, object?> FileRows()
    {
        // Without pooling, disposing the connection really closes the file, so no handle or lock
        // is left behind for the store to run into.
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=false");
        connection.Open();
        using var select = connection.CreateCommand();
        // A row fills one of the two value columns, so coalesce yields whichever is set. SQLite
        // integers arrive as long, which is why the tests compare with 1000L and not 1000.
        select.CommandText = "SELECT key, coalesce(int_value, str_value) FROM stored_settings;";
        using var reader = select.ExecuteReader();
        var rows = new Dictionary<string, object?>(StringComparer.Ordinal);
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetValue(1);
        return rows;
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        // The condition is tried before the deadline is looked at, so one that already holds
        // passes without sleeping.
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void A_group_written_while_the_disk_is_full_stays_whole_in_memory_reaches_the_file_whole_once_space_returns()
    {
        using var store = Open();
        store.Group(() =>
        {
            store.SetInt("TotalCoins", 1000);
            store.SetInt("TruckId3", 1);
        });
        // The starting values must be in the file before the fault is set, or there would be no
        // old state to compare with below.
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));

        // The hook gets the keys of the batch about to be saved; returning an exception makes that
        // save fail, returning null lets it go on.
        store.Fault = _ => DiskFull();
        store.Group(() =>
        {
            store.SetInt("TotalCoins", 400);
            store.SetInt("TruckId3", 0);
        });
        // Later writes queue behind it and never overtake it.
        store.SetInt("TotalCoins", 450);
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(400)));
        Assert.Contains("full", store.SaveProblem);
        // Memory has moved past the group: 450 comes from the later single write, 0 from the group
        // itself.
        Assert.Equal((450, 0), (store.GetInt("TotalCoins"), store.GetInt("TruckId3")));
        var during = FileRows();
        // The file still has both values from before the group. A mix such as 400 with 1 would
        // mean the group had been split.
        Assert.Equal((1000L, 1L), ((long)during["TotalCoins"]!, (long)during["TruckId3"]!));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("\"TruckId3\"", StringComparison.Ordinal));

        store.Fault = null;
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), "the kept writes were not saved once space returned");
        Assert.Null(store.SaveProblem);
        var after = FileRows();
        Assert.Equal((450L, 0L), ((long)after["TotalCoins"]!, (long)after["TruckId3"]!));
    }

    [Fact]
    public void A_batch_the_file_refuses_is_put_back_in_memory_as_a_whole_and_later_writes_still_go_through()
    {
        using var store = Open();
        store.Group(() =>
        {
            store.SetInt("TotalCoins", 1000);
            store.SetInt("TruckId3", 1);
        });
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));

        // 19 is SQLite's SQLITE_CONSTRAINT code, an error that trying again cannot cure, so the
        // store gives the batch up. The hook fails batches that contain TruckId3 and lets others
        // pass.
        store.Fault = keys => keys.Contains("TruckId3") ? new SqliteException("constraint failed", 19) : null;
        store.Group(() =>
        {
            store.SetInt("TotalCoins", 400);
            store.SetInt("TruckId3", 0);
        });
        store.SetInt("Music", 1);
        // A refused batch leaves the queue too, so zero here means settled, not that everything
        // was saved.
        WaitUntil(() => store.PendingWrites == 0, "the refused batch was never settled");
        // TotalCoins goes back from 400 to 1000 although TruckId3 alone set off the refusal: a
        // group is undone as a unit.
        Assert.Equal((1000, 1), (store.GetInt("TotalCoins"), store.GetInt("TruckId3")));
        Assert.Equal(1, store.GetInt("Music"));
        var rows = FileRows();
        Assert.Equal((1000L, 1L, 1L), ((long)rows["TotalCoins"]!, (long)rows["TruckId3"]!, (long)rows["Music"]!));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_while_the_disk_stays_full_names_every_key_not_written()
    {
        var store = Open();
        store.Fault = _ => DiskFull();
        store.SetInt("TicketCount", 14);
        store.SetString("Tom2", "x");
        store.Close(TimeSpan.FromMilliseconds(300));
        // Single demands one line for the whole loss, and both keys are then looked for in that
        // same line.
        var line = Assert.Single(_log.Entries, e => e.Line.Contains("not saved", StringComparison.Ordinal));
        Assert.Contains("\"TicketCount\"", line.Line);
        Assert.Contains("\"Tom2\"", line.Line);
    }

    // Each update is made with the table's checks switched off, as a hand edit can.
    [Theory]
    [InlineData("UPDATE stored_settings SET int_value = 3000000000 WHERE key = 'Train9_video_count'", "Train9_video_count")]
    [InlineData("UPDATE stored_settings SET int_value = 1099511627776 WHERE key = 'Train9_video_count'", "Train9_video_count")]
    [InlineData("UPDATE stored_settings SET int_value = -2147483649 WHERE key = 'Train9_video_count'", "Train9_video_count")]
    [InlineData("UPDATE stored_settings SET int_value = NULL WHERE key = 'Train9_video_count'", "Train9_video_count")]
    [InlineData("UPDATE stored_settings SET str_value = 'x' WHERE key = 'Train9_video_count'", "Train9_video_count")]
    [InlineData("UPDATE stored_settings SET int_value = 5 WHERE key = 'TRAINS'", "TRAINS")]
    [InlineData("UPDATE stored_settings SET str_value = NULL WHERE key = 'TRAINS'", "TRAINS")]
    public void A_row_that_breaks_the_tables_checks_drops_alone_and_the_file_is_kept(string damage, string key)
    {
        // Leaving this block disposes the store, which puts the rows in the file before the next
        // connection damages one.
        using (var store = Open())
        {
            store.SetInt("TotalCoins", 5000);
            store.SetString("TRAINS", "1#1#0");
            store.SetInt("Train9_video_count", 15);
            store.SetInt("TicketCount", 12);
        }
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=false"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA ignore_check_constraints = 1; " + damage + ";";
            // One changed row proves the damage took hold; a mistyped key would change none and
            // leave the test checking a healthy file.
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        using (var store = Open())
        {
            Assert.Null(store.DamagedFileKeptAs);
            Assert.Null(store.SaveProblem);
            Assert.False(store.HasKey(key));
            var kept = new Dictionary<string, object>
            {
                ["TotalCoins"] = 5000, ["TRAINS"] = "1#1#0", ["Train9_video_count"] = 15, ["TicketCount"] = 12,
            };
            foreach (var (k, v) in kept.Where(p => p.Key != key))
                Assert.Equal(v, v is int ? store.GetInt(k) : store.GetString(k));
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains($"\"{key}\" dropped", StringComparison.Ordinal));
        }
        // Setting the whole file aside under a "damaged" name would lose the good rows with the
        // bad one.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_file_held_by_another_program_from_before_the_start_is_written_once_it_is_let_go()
    {
        using (var first = Open())
        {
            first.SetInt("TotalCoins", 5000);
            first.SetInt("TicketCount", 3);
        }
        var holder = new SqliteConnection($"Data Source={DbPath};Pooling=false");
        holder.Open();
        using (var hold = holder.CreateCommand())
        {
            // Exclusive locking mode keeps the file locked, reads included, until the connection closes.
            hold.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE stored_settings SET int_value = int_value WHERE key = 'TicketCount'; COMMIT;";
            // Setting int_value to itself makes a real write without changing what the test later
            // reads.
            hold.ExecuteNonQuery();
        }

        using var store = Open();
        Assert.True(store.IsMemoryOnly);
        Assert.NotNull(store.SaveProblem);
        // The saved value can still be read although the holder shuts out other connections.
        Assert.Equal(5000, store.GetInt("TotalCoins"));
        store.Group(() =>
        {
            store.SetInt("TotalCoins", 5200);
            store.SetInt("TicketCount", 4);
        });
        store.SetString("Tom2", "later");

        // Closing the holder ends its lock. The store has to notice this by itself, since the test
        // makes no call to reopen it.
        holder.Dispose();
        WaitUntil(() => !store.IsMemoryOnly, "the store never opened its file once the lock went");
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(store.SaveProblem);
        // This write comes after the recovery, so it shows that the store goes on saving and did
        // not just empty its queue once.
        store.SetInt("Music", 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        var rows = FileRows();
        Assert.Equal(5200L, rows["TotalCoins"]);
        Assert.Equal(4L, rows["TicketCount"]);
        Assert.Equal("later", rows["Tom2"]);
        Assert.Equal(1L, rows["Music"]);
    }
}
