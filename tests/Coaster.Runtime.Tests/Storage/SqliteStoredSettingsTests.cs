/*
 * Checks that SqliteStoredSettings keeps typed values across closing, process kills, failed groups
 * and damaged files. Most tests write through one store, dispose it, and read through a second
 * store on the same folder, so that the values must have passed through the file. The kill tests
 * start a helper process that writes to that folder and reports each step on its output. The
 * damage tests build a bad file first, then check that Open moves it aside under a time-stamped
 * name, logs one line and starts empty. The group tests also run against MemoryStoredSettings,
 * which must behave alike.
 */
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Tests.Storage;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder and the log start fresh every time;
/// only the fixed clock is shared.
/// </summary>
public sealed class SqliteStoredSettingsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Fixed so that the names of files kept aside can be predicted. They use local time: 05:06:07
    /// at offset +02:00 gives a stamp ending in 050607, where UTC would end in 030607.
    /// </summary>
    private static readonly ManualLocalClock Clock = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2)));

    public void Dispose() => _dir.Dispose();

    private SqliteStoredSettings Open() => SqliteStoredSettings.Open(_dir.Path, _log, Clock);

    private string DbPath => _dir.File(SqliteStoredSettings.DefaultFileName);

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_survives_reopening(int value)
    {
        // The first store is closed before the second opens, so the value is read back from disk.
        using (var store = Open()) store.SetInt("TotalCoins", value);
        using var reopened = Open();
        // The default 42 is none of the tested values, so a lost key cannot pass for a stored one.
        Assert.Equal(value, reopened.GetInt("TotalCoins", 42));
        Assert.False(reopened.IsMemoryOnly);
    }

    /// <summary>
    /// The last case would break out of an SQL literal if values were pasted into the statement
    /// text, and the non-Latin case checks the text encoding.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("True")]
    [InlineData("1110000#0#0")]
    [InlineData("2026-01-01T12:00:00.0000000+02:00")]
    [InlineData("日本語 عربى")]
    [InlineData("'); DROP TABLE stored_settings; --")]
    public void String_survives_reopening(string value)
    {
        using (var store = Open()) store.SetString("Lang", value);
        using var reopened = Open();
        Assert.Equal(value, reopened.GetString("Lang", "default"));
        Assert.True(reopened.HasKey("Lang"));
    }

    [Fact]
    public void Reading_a_key_as_the_other_type_gives_the_default_before_and_after_reopening()
    {
        using (var store = Open())
        {
            store.SetInt("n", 5);
            store.SetString("s", "7");
            // Types are not converted: the string "7" read as an int gives the default -3, not 7.
            Assert.Equal("d", store.GetString("n", "d"));
            Assert.Equal(-3, store.GetInt("s", -3));
        }
        using var reopened = Open();
        Assert.Equal("d", reopened.GetString("n", "d"));
        Assert.Equal(-3, reopened.GetInt("s", -3));
        Assert.Equal(5, reopened.GetInt("n"));
        Assert.Equal("7", reopened.GetString("s"));
    }

    [Fact]
    public void Writing_the_other_type_replaces_the_value_and_its_type()
    {
        using (var store = Open())
        {
            // A key holds one type at a time. The string write must remove the int, so GetInt
            // falls back to 9 below, and the later SetInt must remove the string in turn.
            store.SetInt("k", 5);
            store.SetString("k", "five");
        }
        using var reopened = Open();
        Assert.Equal("five", reopened.GetString("k"));
        Assert.Equal(9, reopened.GetInt("k", 9));
        reopened.SetInt("k", 6);
        Assert.Equal("x", reopened.GetString("k", "x"));
        Assert.Equal(6, reopened.GetInt("k"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using (var store = Open())
        {
            store.SetInt("TotalCoins", 1);
            store.SetInt("totalcoins", 2);
        }
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("TotalCoins"));
        Assert.Equal(2, reopened.GetInt("totalcoins"));
        // A third spelling that was never written would be found only by a lookup that ignores
        // case.
        Assert.False(reopened.HasKey("TOTALCOINS"));
    }

    [Fact]
    public void Missing_keys_give_the_default_and_are_not_created_by_reading()
    {
        using var store = Open();
        Assert.Equal(17, store.GetInt("nothing", 17));
        Assert.Equal("none", store.GetString("nothing", "none"));
        // Checked after the two reads above, so a read that stored its default would show up here.
        Assert.False(store.HasKey("nothing"));
    }

    [Fact]
    public void DeleteAll_removes_every_key_for_good()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            // Written after DeleteAll, so it must survive: the deletion and the later write have
            // to reach the file in that order.
            store.SetInt("c", 3);
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(3, reopened.GetInt("c"));
    }

    [Fact]
    public void Values_written_by_a_process_that_is_killed_are_there_after_reopening()
    {
        var lastReported = RunChildAndKill(200);

        using var reopened = Open();
        // Recovery after a kill is ordinary work for the store, so it must not log anything.
        Assert.Empty(_log.Lines);
        // Step i stores the value i under "k" plus i. Every step the helper reported must be
        // there; the default -1 exposes a missing one.
        for (var i = 0; i <= lastReported; i++)
            Assert.Equal(i, reopened.GetInt("k" + i, -1));
        var last = int.Parse(reopened.GetString("last"), System.Globalization.CultureInfo.InvariantCulture);
        // The store may be ahead of the report, because the helper can commit a step whose line
        // was not read before the kill.
        Assert.True(last >= lastReported);
    }

    [Fact]
    public void A_grouped_action_cut_by_a_kill_is_stored_whole_or_not_at_all()
    {
        // The kill comes after at least 50, 120 and 190 steps. The rounds share one folder, so
        // later helpers open the file that the earlier kill left behind.
        for (var round = 0; round < 3; round++)
        {
            var lastReported = RunChildAndKill(50 + 70 * round, grouped: true);
            // Disposed at the end of each round, before the next helper opens the same file.
            using var reopened = Open();
            Assert.Empty(_log.Lines);
            var a = reopened.GetInt("a", -1);
            Assert.True(a >= lastReported, $"step {lastReported} was reported but {a} is stored");
            // One step writes the same number in three forms, for example a = 57, b = "57" and c =
            // -57. A step stored only in part would leave them out of line.
            Assert.Equal(a.ToString(System.Globalization.CultureInfo.InvariantCulture), reopened.GetString("b"));
            Assert.Equal(-a, reopened.GetInt("c", 1));
        }
    }

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    /// <summary>
    /// Only the SQLite store needs closing, so the group tests test for that type before they
    /// dispose and reopen.
    /// </summary>
    private IStoredSettings Make(string kind) => kind == "sqlite" ? Open() : new MemoryStoredSettings();

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_group_shows_its_writes_at_once_and_keeps_them(string kind)
    {
        var store = Make(kind);
        store.SetInt("TotalCoins", 1000);
        store.Group(() =>
        {
            // A read inside the group must see the group's own writes: 1000 - 400 gives 600 at
            // once, before the group has ended.
            store.SetInt("TotalCoins", store.GetInt("TotalCoins") - 400);
            Assert.Equal(600, store.GetInt("TotalCoins"));
            // A nested group joins the outer one, and the outer group goes on writing after the
            // inner one ends.
            store.Group(() => store.SetInt("TruckId3", 0));
            store.SetString("TRAINS", "1#0#0#1");
        });
        Assert.Equal(600, store.GetInt("TotalCoins"));
        Assert.Equal(0, store.GetInt("TruckId3", 1));
        Assert.Equal("1#0#0#1", store.GetString("TRAINS"));
        // Only this store has a file to read back; it is disposed first so that the second store
        // finds a finished file.
        if (store is SqliteStoredSettings sqlite)
        {
            sqlite.Dispose();
            using var reopened = Open();
            Assert.Equal(600, reopened.GetInt("TotalCoins"));
            Assert.Equal(0, reopened.GetInt("TruckId3", 1));
            Assert.Equal("1#0#0#1", reopened.GetString("TRAINS"));
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_group_that_throws_keeps_none_of_its_writes(string kind)
    {
        var store = Make(kind);
        store.SetInt("TotalCoins", 1000);
        store.SetString("TRAINS", "1#0");
        var thrown = Assert.Throws<InvalidOperationException>(() => store.Group(() =>
        {
            store.SetInt("TotalCoins", 10);
            store.SetInt("TruckId1", 0);
            // DeleteAll must be undone along with the plain writes. Afterwards the old keys are
            // back with their old values, and TruckId1, which did not exist before the group, is
            // absent again.
            store.DeleteAll();
            store.SetString("TRAINS", "1#1");
            throw new InvalidOperationException("boom");
        }));
        // The group undoes its writes but does not swallow the exception; the caller still
        // receives it.
        Assert.Equal("boom", thrown.Message);
        Assert.Equal(1000, store.GetInt("TotalCoins"));
        Assert.False(store.HasKey("TruckId1"));
        Assert.Equal("1#0", store.GetString("TRAINS"));
        if (store is SqliteStoredSettings sqlite)
        {
            sqlite.Dispose();
            using var reopened = Open();
            Assert.Equal(1000, reopened.GetInt("TotalCoins"));
            Assert.False(reopened.HasKey("TruckId1"));
            Assert.Equal("1#0", reopened.GetString("TRAINS"));
        }
    }

    /// <summary>Runs the helper process until it has reported <paramref name="atLeast"/> steps, kills it and returns the last step it reported.</summary>
    private int RunChildAndKill(int atLeast, bool grouped = false)
    {
        // The helper's path is read from the test assembly's metadata. Single throws if the
        // StorageChildPath entry is missing or present twice.
        var childPath = typeof(SqliteStoredSettingsTests).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StorageChildPath").Value!;
        Assert.True(File.Exists(childPath), $"helper not built: {childPath}");

        // The dotnet command line sets this variable to its own executable. Without a usable
        // value, "dotnet" is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(dotnet)
        {
            ArgumentList = { "exec", childPath, _dir.Path },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (grouped) start.ArgumentList.Add("grouped");
        using var child = System.Diagnostics.Process.Start(start)!;
        // Starts below every step number, so that even a limit of 0 makes the loop read one line.
        var lastReported = -1;
        try
        {
            // Kill it in the middle of its writes, well after a few have been committed.
            while (lastReported < atLeast)
            {
                var line = child.StandardOutput.ReadLine();
                // ReadLine gives null only when the helper's output has ended, so the helper is
                // gone and its error text is the best explanation.
                if (line == null) Assert.Fail("helper stopped early: " + child.StandardError.ReadToEnd());
                lastReported = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // In a finally block so that a failed read does not leave the helper running. The wait
            // that follows matters too: the caller reopens the database straight away and must not
            // meet a process still holding it.
            child.Kill(); // SIGKILL on Linux: no clean shutdown, no checkpoint
            child.WaitForExit();
        }
        return lastReported;
    }

    /// <summary>
    /// Ways of spoiling the database, each built by MakeDamagedFile. It is public because a public
    /// test method cannot take a less accessible parameter type.
    /// </summary>
    public enum Damage { RandomBytes, TruncatedDatabase, GarbledHeader, OtherSchema, UnknownSchemaVersion, TextFile }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.TruncatedDatabase)]
    [InlineData(Damage.GarbledHeader)]
    [InlineData(Damage.OtherSchema)]
    [InlineData(Damage.UnknownSchemaVersion)]
    [InlineData(Damage.TextFile)]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_starts(Damage damage)
    {
        MakeDamagedFile(damage);
        // Taken before Open touches the file, to prove later that the kept copy is the same byte
        // for byte.
        var original = File.ReadAllBytes(DbPath);

        using (var store = Open())
        {
            Assert.False(store.IsMemoryOnly);
            Assert.False(store.HasKey("k0"));
            Assert.Equal(_dir.File(SqliteStoredSettings.DefaultFileName + ".damaged-20260304050607"), store.DamagedFileKeptAs);
            var line = Assert.Single(_log.Lines);
            Assert.Contains("damaged", line);
            Assert.Contains(SqliteStoredSettings.DefaultFileName + ".damaged-20260304050607", line);
            store.SetInt("fresh", 1);
        }

        Assert.Equal(original, File.ReadAllBytes(_dir.File(SqliteStoredSettings.DefaultFileName + ".damaged-20260304050607")));
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
        // The log is shared by both stores, so a count still at one means the second start found
        // nothing to report.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_kept_file()
    {
        // Plain text is not a database, so each Open moves it aside. The fixed clock gives both
        // moves the same stamp, which forces the second onto the "-2" name.
        File.WriteAllText(DbPath, "first");
        Open().Dispose();
        File.WriteAllText(DbPath, "second");
        Open().Dispose();
        Assert.Equal("first", File.ReadAllText(_dir.File(SqliteStoredSettings.DefaultFileName + ".damaged-20260304050607")));
        Assert.Equal("second", File.ReadAllText(_dir.File(SqliteStoredSettings.DefaultFileName + ".damaged-20260304050607-2")));
    }

    [Fact]
    public void A_leftover_write_ahead_log_of_a_damaged_file_goes_with_it_and_never_reaches_the_fresh_store()
    {
        // A write-ahead log with a committed frame, as a crash leaves it, next to a main file whose
        // header is then garbled. (A log that holds the first page would repair the header itself.)
        var savedWal = _dir.File("saved-wal");
        using (var store = Open())
            for (var i = 0; i < 50; i++) store.SetInt("old" + i, i);
        // The first session has been closed, so its 50 values are in the main file and this
        // session's log starts with only the change to old0.
        using (var store = Open())
        {
            store.SetInt("old0", 100);
            // Copied while the store is open, because SQLite removes the log when the last
            // connection closes cleanly.
            File.Copy(DbPath + "-wal", savedWal);
        }
        // OpenWrite does not truncate, so only the first 16 bytes change and the rest of the
        // database stays as it was.
        using (var f = File.OpenWrite(DbPath)) f.Write(new byte[16]);
        // Put back only after the store has closed. File.Copy refuses to overwrite, so this also
        // relies on the clean close having removed the log.
        File.Copy(savedWal, DbPath + "-wal");

        using (var store = Open())
        {
            Assert.NotNull(store.DamagedFileKeptAs);
            // The log must move under the kept file's name plus "-wal", so that the pair still
            // belongs together.
            Assert.Equal(File.ReadAllBytes(savedWal), File.ReadAllBytes(store.DamagedFileKeptAs + "-wal"));
            // The saved log carries old0 = 100. Left under its old name, it could be replayed into
            // the fresh database.
            Assert.False(store.HasKey("old0"));
            store.SetInt("new", 1);
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("old0"));
        Assert.Equal(1, reopened.GetInt("new"));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_damaged_one()
    {
        // SQLite treats a file of zero bytes as an empty database, so there is nothing here to set
        // aside.
        File.WriteAllBytes(DbPath, []);
        using var store = Open();
        Assert.Null(store.DamagedFileKeptAs);
        Assert.Empty(_log.Lines);
        store.SetInt("a", 1);
    }

    [Fact]
    public void An_unusable_data_folder_falls_back_to_memory_and_says_so()
    {
        // A plain file is passed where a folder is expected, so no database can be created inside
        // it.
        var notAFolder = _dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        using var store = SqliteStoredSettings.Open(notAFolder, _log, Clock);
        Assert.True(store.IsMemoryOnly);
        store.SetInt("a", 4);
        Assert.Equal(4, store.GetInt("a"));
        Assert.Contains("in memory", Assert.Single(_log.Lines));
    }

    private void MakeDamagedFile(Damage damage)
    {
        switch (damage)
        {
            case Damage.RandomBytes:
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case Damage.TruncatedDatabase:
                WriteManyValues();
                // The start of the file stays intact while later pages are missing. The extra 100
                // bytes make the cut fall inside a page: 163840 bytes, for example, would become
                // 82020.
                using (var f = File.OpenWrite(DbPath)) f.SetLength(f.Length / 2 + 100);
                break;
            case Damage.GarbledHeader:
                WriteManyValues();
                using (var f = File.OpenWrite(DbPath)) f.Write(new byte[16]);
                break;
            case Damage.OtherSchema:
                // The table name and version match what the store expects but the columns do not,
                // so a check of the version alone would let this file through.
                RawSql("CREATE TABLE stored_settings (key TEXT PRIMARY KEY, value BLOB); PRAGMA user_version = 1;");
                break;
            case Damage.UnknownSchemaVersion:
                RawSql("CREATE TABLE something (x); PRAGMA user_version = 9;");
                break;
            case Damage.TextFile:
                File.WriteAllText(DbPath, "TotalCoins=100\n");
                break;
        }
    }

    private void WriteManyValues()
    {
        // Disposed when the method returns, so the data is in the main file before the caller cuts
        // or overwrites it. 500 values of 200 characters spread it over many pages.
        using var store = Open();
        for (var i = 0; i < 500; i++) store.SetString("k" + i, new string('x', 200));
    }

    private void RawSql(string sql)
    {
        // Pooling is off so that disposing really closes the file; a pooled connection would keep
        // it open while the store tries to move it.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
