/*
 * Puts SqliteStoredSettings in front of files and folders it cannot fully use and checks that the
 * game still gets its values, that SaveProblem and the log say what is wrong, and that what can be
 * saved later is saved. Most tests follow one path: prepare the path or file, open the store, use
 * it, then open it again to see what really reached the disk. HoldLock and Foreign play the part
 * of another program through their own connections. Both stores of a test share one log, so
 * entries from the first are still there when the second is checked.
 */
using System.Diagnostics;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Tests.Storage;

/// <summary>Bad rows, special files, a read-only file and a database another process holds.</summary>
public sealed class StoreRobustnessTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqliteStoredSettings.DefaultFileName);

    private SqliteStoredSettings Open(bool readOnly = false) =>
        SqliteStoredSettings.Open(_dir.Path, _log, null, SqliteStoredSettings.DefaultFileName, null, readOnly);

    // A file with the store's layout but none of its constraints, as an older build or a hand edit leaves it.
    private void LooseFileWith(params string[] inserts)
    {
        // Call this before Open, since it creates the table itself. Being neither STRICT nor NOT
        // NULL, the table takes what the store's own layout would reject: a NULL key, a real
        // number such as 1.5, or a blob. The two good rows are there to show that the rest
        // survives.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText =
            "CREATE TABLE stored_settings (key TEXT PRIMARY KEY, int_value INTEGER, str_value TEXT); PRAGMA user_version = 1; " +
            "INSERT INTO stored_settings VALUES ('TotalCoins', 5000, NULL), ('TRAINS', NULL, '1#1#0'); " +
            string.Join(" ", inserts.Select(i => $"INSERT INTO stored_settings VALUES {i};"));
        command.ExecuteNonQuery();
    }

    [Theory]
    [InlineData("(NULL, 5, NULL)", null)]                       // no key
    [InlineData("('Music', NULL, NULL)", "Music")]              // no value
    [InlineData("('Music', 4294967296, NULL)", "Music")]        // out of the int range
    [InlineData("('Music', -2147483649, NULL)", "Music")]
    [InlineData("('Music', 1, 'x')", "Music")]                  // both kinds at once
    [InlineData("('Music', 1.5, NULL)", "Music")]               // a real number
    [InlineData("('Music', X'00ff', NULL)", "Music")]           // a blob
    [InlineData("('Music', NULL, X'c328')", "Music")]
    [InlineData("(X'6b', 1, NULL)", null)]                     // a blob as key
    public void A_row_that_cannot_be_read_is_dropped_and_the_rest_of_the_save_kept(string badRow, string? key)
    {
        LooseFileWith(badRow);
        using (var store = Open())
        {
            Assert.Null(store.DamagedFileKeptAs);
            Assert.Null(store.SaveProblem);
            Assert.Equal(5000, store.GetInt("TotalCoins"));
            Assert.Equal("1#1#0", store.GetString("TRAINS"));
            // The cases with a NULL or blob key have no name to look up, so they rest on the log
            // line and the surviving rows.
            if (key != null) Assert.False(store.HasKey(key));
            // Single without a filter allows one entry in the whole log, so one bad row may not
            // cause further warnings or errors.
            var line = Assert.Single(_log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("dropped", line.Line);
            // Writing the key that most cases damaged shows that the dropped row does not stand in
            // the way of a new value.
            store.SetInt("Music", 1);
        }
        // The bad row is gone from the file: the next start is quiet.
        using var reopened = Open();
        // The count is still one because the log carries over from the first store; a second
        // warning would mean the bad row was still in the file.
        Assert.Single(_log.Entries);
        Assert.Equal(1, reopened.GetInt("Music"));
        Assert.Equal(5000, reopened.GetInt("TotalCoins"));
    }

    public enum Special { Fifo, DeviceLink, Folder }

    [Theory]
    [InlineData(Special.Fifo)]
    [InlineData(Special.DeviceLink)]
    [InlineData(Special.Folder)]
    public async Task A_store_path_that_is_not_a_regular_file_is_refused_without_waiting(Special special)
    {
        switch (special)
        {
            case Special.Fifo:
                using (var mkfifo = Process.Start("mkfifo", DbPath)!)
                {
                    await mkfifo.WaitForExitAsync();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Special.DeviceLink:
                // /dev/zero can be read without end, so a store that followed the link could keep
                // reading instead of refusing.
                File.CreateSymbolicLink(DbPath, "/dev/zero");
                break;
            case Special.Folder:
                Directory.CreateDirectory(DbPath);
                break;
        }
        // Opening a pipe can block until someone opens its other end. Running Open on another
        // thread with a 20 second limit turns such a hang into a TimeoutException.
        using var store = await Task.Run(() => Open()).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(store.IsMemoryOnly);
        Assert.Contains("not a regular file", store.SaveProblem);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("in memory", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_says_why_nothing_is_saved()
    {
        var notAFolder = _dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        // The path exists but is a plain file, so no database can be made beneath it.
        using var store = SqliteStoredSettings.Open(notAFolder, _log);
        Assert.True(store.IsMemoryOnly);
        Assert.Contains("cannot be used", store.SaveProblem);
    }

    [Fact]
    public void A_read_only_store_shows_its_old_values_keeps_new_ones_in_memory_and_says_why()
    {
        // Disposing the store at the end of this statement saves 777 before the read-only one
        // opens.
        using (var store = Open()) store.SetInt("TotalCoins", 777);
        using (var store = Open(readOnly: true))
        {
            Assert.Equal(777, store.GetInt("TotalCoins"));
            Assert.Contains("read-only", store.SaveProblem);
            store.SetInt("TotalCoins", 900);
            Assert.Equal(900, store.GetInt("TotalCoins"));
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("read-only", StringComparison.Ordinal));
        }
        using var reopened = Open();
        // The 900 lived in memory alone, so the file still gives 777.
        Assert.Equal(777, reopened.GetInt("TotalCoins"));
        Assert.Null(reopened.SaveProblem);
    }

    [SkippableFact]
    public void A_read_only_data_folder_still_shows_the_saved_values_and_says_why_nothing_new_is_kept()
    {
        using (var store = Open())
        {
            store.SetInt("TotalCoins", 4321);
            store.SetString("TRAINS", "1#1#0");
        }
        // The folder is closed off after the first store has saved and gone; where that cannot be
        // done the test is skipped rather than failed.
        Skip.IfNot(ReadOnlyFolder(_dir.Path, true), "this machine cannot make a folder read-only for this user");
        try
        {
            using var store = Open();
            Assert.True(store.IsMemoryOnly);
            Assert.Contains("is read-only", store.SaveProblem);
            Assert.Equal(4321, store.GetInt("TotalCoins"));
            Assert.Equal("1#1#0", store.GetString("TRAINS"));
            store.SetInt("TotalCoins", 5);
            Assert.Equal(5, store.GetInt("TotalCoins"));
            Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            // The folder must be writable again even after a failed assertion, or it could not be
            // cleaned up. The store is already disposed here, as its scope ends with the try
            // block.
            ReadOnlyFolder(_dir.Path, false);
        }
        using var reopened = Open();
        Assert.Equal(4321, reopened.GetInt("TotalCoins"));
        Assert.Null(reopened.SaveProblem);
    }

    // chmod keeps other users out; root passes it, so there the immutable flag is used where the file system has it.
    private static bool ReadOnlyFolder(string path, bool readOnly)
    {
        // Returning false makes the caller skip the test.
        if (OperatingSystem.IsWindows()) return false;
        if (Environment.UserName != "root")
        {
            // The execute bit stays on because without it the files inside could not be reached at
            // all, not even for reading.
            File.SetUnixFileMode(path, readOnly
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else
        {
            try
            {
                using var chattr = Process.Start(new ProcessStartInfo("chattr", [readOnly ? "+i" : "-i", path]) { RedirectStandardError = true })!;
                chattr.WaitForExit();
                if (chattr.ExitCode != 0) return false;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when chattr cannot be started, for example because it
                // is not installed.
                return false;
            }
        }
        // Making the folder writable needs no probe. This return also ends the nested call made
        // below.
        if (!readOnly) return true;
        try
        {
            // The answer comes from trying a write, not from the mode bits or exit code, as some
            // file systems accept the change without enforcing it.
            File.WriteAllText(System.IO.Path.Combine(path, "probe"), "");
            File.Delete(System.IO.Path.Combine(path, "probe"));
            // The probe went through, so the folder is not really read-only; the setting is undone
            // before reporting failure.
            ReadOnlyFolder(path, false);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [Fact]
    public void A_write_failing_after_opening_names_the_problem_stays_queued_and_is_saved_once_it_can_be()
    {
        using var store = Open();
        store.SetInt("a", 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // Another program drops the table under the game: every write now fails.
        Foreign("DROP TABLE stored_settings;");
        store.SetInt("b", 2);
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(500)), "a write that never reached the file was reported done");
        Assert.Contains("no such table", store.SaveProblem);
        Assert.Equal(2, store.GetInt("b"));
        // A missing table does not count as a refused batch: the write stays queued, which is what
        // lets the next Flush save it.
        Assert.True(store.PendingWrites > 0);

        // The new table starts out empty, so "a" is gone from the file and the test checks "b"
        // alone after reopening.
        Foreign("CREATE TABLE stored_settings (key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, str_value TEXT) STRICT, WITHOUT ROWID;");
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), "the kept write was not saved once the table was back");
        Assert.Null(store.SaveProblem);
        // Closing here lets the next store read a finished file. The using declaration disposes
        // the store again at the end of the method, so a second Dispose must do no harm.
        store.Dispose();
        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Fact]
    public void Writes_under_a_foreign_lock_return_at_once_keep_their_order_and_are_saved_when_it_clears()
    {
        using var store = Open();
        store.SetInt("TotalCoins", 0);
        using var foreign = HoldLock();
        var slowest = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        var i = 0;
        // Ten seconds with a 16 ms pause comes to at most about 625 groups, all made while the
        // lock is held.
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var write = Stopwatch.StartNew();
            store.Group(() =>
            {
                // Both keys carry the same number, so a group saved in part or out of order would
                // leave them different in the file.
                store.SetInt("TotalCoins", i);
                store.SetString("Last", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
            // The slowest call is kept rather than an average, since a single long stall is what a
            // player would notice.
            if (write.Elapsed > slowest) slowest = write.Elapsed;
            i++;
            Thread.Sleep(16);
        }
        Assert.True(store.PendingWrites > 0, "the foreign lock did not hold the writes");
        // A frame budget is 16 ms; the old store sat out a 5 s busy timeout here.
        Assert.True(slowest < TimeSpan.FromMilliseconds(200), $"a write took {slowest.TotalMilliseconds} ms");
        // The counter goes up after each group, so the last value written is i - 1.
        Assert.Equal(i - 1, store.GetInt("TotalCoins"));

        foreign.Dispose();
        Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(0, store.PendingWrites);
        store.Dispose();
        using var reopened = Open();
        Assert.Equal(i - 1, reopened.GetInt("TotalCoins"));
        Assert.Equal((i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), reopened.GetString("Last"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("busy", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Closing_waits_for_a_lock_that_clears_and_gives_up_with_an_error_on_one_that_does_not()
    {
        var store = Open();
        var foreign = HoldLock();
        store.SetInt("kept", 1);
        // The lock is let go 1.5 seconds from now on another thread, while Close below is already
        // waiting with a limit of 20 seconds.
        var release = Task.Run(async () =>
        {
            await Task.Delay(1500);
            foreign.Dispose();
        });
        store.Close(TimeSpan.FromSeconds(20));
        await release;
        using (var reopened = Open()) Assert.Equal(1, reopened.GetInt("kept"));

        var second = Open();
        // This lock outlasts the 300 ms given to Close, so "lost" cannot reach the file and must
        // be named in the log instead.
        using (HoldLock())
        {
            second.SetInt("lost", 1);
            second.Close(TimeSpan.FromMilliseconds(300));
        }
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("\"lost\"", StringComparison.Ordinal));
        // The lock is gone by now, so a missing "lost" means it was not written, not that the file
        // could not be read.
        using var last = Open();
        Assert.False(last.HasKey("lost"));
    }

    /// <summary>
    /// The caller owns the returned connection and keeps the lock for as long as it stays open. The
    /// store must have been opened first, because the insert needs its table.
    /// </summary>
    private SqliteConnection HoldLock()
    {
        var connection = new SqliteConnection($"Data Source={DbPath};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN EXCLUSIVE; INSERT INTO stored_settings VALUES ('foreign', 1, NULL);";
        command.ExecuteNonQuery();
        return connection; // disposing it rolls the foreign transaction back and frees the lock
    }

    /// <summary>
    /// Runs the statement outside any transaction and closes the connection, so the change is
    /// committed and no lock stays behind, unlike with HoldLock.
    /// </summary>
    private void Foreign(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
