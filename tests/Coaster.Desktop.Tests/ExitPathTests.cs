/*
 * Runs the built game as a child process in conditions that go wrong and judges it by exit code,
 * stderr, log and stored settings. Each test makes its own GameProcess, so no two share a data
 * directory. The signal test is the longest path: one run seeds the store, the test locks it from
 * its own connection, a scripted run presses buttons against that lock, and SIGTERM ends it. The
 * stored value is read back only once the lock is gone.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Coaster.Desktop.Tests;

/// <summary>How the real executable ends when the world around it fails: no display, a log that cannot be written, a stop signal over a busy store.</summary>
[Collection("Display")]
public sealed class ExitPathTests
{
    private readonly DisplayFixture _display;

    public ExitPathTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// Skip.If throws when there is no display, so the return is never null. Callers need a
    /// Skippable attribute, or xUnit reports the skip as a failure.
    /// </summary>
    private string Display()
    {
        Skip.If(_display.Display == null, _display.Reason);
        return _display.Display!;
    }

    /// <summary>
    /// Points the child's audio libraries at paths meant not to exist. The tests that accept a
    /// single stderr line would fail on any extra message from those libraries.
    /// </summary>
    private static readonly Dictionary<string, string> Quiet = new()
    {
        ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf",
        ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
        ["AUDIODEV"] = "/nonexistent",
    };

    /// <summary>
    /// A plain Theory, since these cases need no working display and so have nothing to skip for.
    /// </summary>
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4711", "no display server answers")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_3(string display, string why)
    {
        using var game = new GameProcess();
        // Copying leaves the shared Quiet unchanged. WAYLAND_DISPLAY is overridden because the
        // child would otherwise inherit the session's value.
        var env = new Dictionary<string, string>(Quiet) { ["WAYLAND_DISPLAY"] = "" };
        var (code, _, err) = game.Run(display, env, "--frames", "5", "--no-audio");
        Assert.Equal(3, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Cannot open a window", line);
        Assert.Contains(why, line);
    }

    /// <summary>
    /// Three different failures: /dev/full opens but refuses every write, a FIFO without a reader
    /// blocks a plain open for writing, and a folder cannot be opened as a file.
    /// </summary>
    public enum BadLog { DevFull, Fifo, Folder }

    [SkippableTheory]
    [InlineData(BadLog.DevFull)]
    [InlineData(BadLog.Fifo)]
    [InlineData(BadLog.Folder)]
    public void A_log_that_cannot_be_written_is_switched_off_in_one_line_and_the_game_plays_on(BadLog kind)
    {
        var display = Display();
        using var game = new GameProcess();
        var log = game.Path("coaster.log");
        switch (kind)
        {
            case BadLog.DevFull:
                File.CreateSymbolicLink(log, "/dev/full");
                break;
            case BadLog.Fifo:
                // The FIFO must exist before the game starts, hence the wait for mkfifo to finish.
                using (var mkfifo = Process.Start("mkfifo", log)!) mkfifo.WaitForExit();
                break;
            case BadLog.Folder:
                Directory.CreateDirectory(log);
                break;
        }
        // A game stuck on its log never reaches frame 60, and Run then throws after its 90 s
        // limit.
        var (code, _, err) = game.Run(display, Quiet, "--scene", "Menu", "--frames", "60", "--no-audio");
        Assert.True(code == 0, $"exit {code}: {err}");
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("logging is off", line);
        Assert.DoesNotContain("   at ", err);
    }

    // The settings panel's quality buttons write "Quality" each press; the last one pressed is Low (0).
    // The menu's side buttons slide in over the first seconds.
    private const string QualityPresses = """
        5.0 click SettingsBtn
        6.5 click HighBtn
        7.0 click MediumBtn
        7.5 click LowBtn
        """;

    /// <summary>
    /// The transaction stays open after the command is disposed, so the lock lasts until the caller
    /// disposes the connection. That also rolls the 'foreign' row back. The table must already
    /// exist, so a game run has to come first.
    /// </summary>
    private static SqliteConnection HoldStore(GameProcess game)
    {
        var connection = new SqliteConnection($"Data Source={game.Path("stored-settings.db")};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "BEGIN EXCLUSIVE; INSERT INTO stored_settings VALUES ('foreign', 1, NULL);";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Gives null both for a missing row and for a NULL int_value, as neither result is a long.
    /// </summary>
    private static long? Stored(GameProcess game, string key)
    {
        using var connection = new SqliteConnection($"Data Source={game.Path("stored-settings.db")};Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT int_value FROM stored_settings WHERE key = $k;";
        command.Parameters.AddWithValue("$k", key);
        return command.ExecuteScalar() as long?;
    }

    /// <summary>
    /// Checks the condition before the clock, so one that already holds passes whatever the limit.
    /// A wait can overrun the limit by about one 100 ms poll.
    /// </summary>
    private static void WaitFor(Func<bool> condition, TimeSpan limit, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < limit, what);
            Thread.Sleep(100);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stop_signal_while_the_store_is_busy_saves_what_was_shown_or_names_what_was_not(bool lockOutlastsExit)
    {
        var display = Display();
        using var game = new GameProcess();
        // A first run seeds the store (Quality 1).
        var (seeded, _, seedErr) = game.Run(display, Quiet, "--scene", "Menu", "--frames", "30", "--no-audio");
        Assert.True(seeded == 0, seedErr);
        // The seeded 1 differs from the script's final 0, so the value read at the end shows
        // whether the last press was saved.
        Assert.Equal(1, Stored(game, "Quality"));
        var script = game.Path("presses.txt");
        File.WriteAllText(script, QualityPresses);

        // Locked after seeding and before the second start, so the scripted run cannot write any
        // of its presses while the lock is held.
        var foreign = HoldStore(game);
        var (process, err) = game.Start(display, Quiet, "--scene", "Menu", "--script", script, "--no-audio");
        try
        {
            WaitFor(() => game.Log.Contains("Stored settings are busy", StringComparison.Ordinal), TimeSpan.FromSeconds(60),
                "the presses never reached the busy store");
            // The busy note came with the first press; the last is due 1 s after it.
            Thread.Sleep(2500);
            // Process.Kill would send SIGKILL, which leaves a process no chance to save, so the
            // kill command delivers SIGTERM.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            var stopped = Stopwatch.StartNew();
            if (!lockOutlastsExit)
            {
                // The lock outlives the signal by a second, so the save succeeds only if the game
                // is still trying when the lock goes.
                Thread.Sleep(1000);
                foreign.Dispose();
            }
            Assert.True(process.WaitForExit(30_000), "the game did not stop after SIGTERM");
            var took = stopped.Elapsed;
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("Stop asked by SIGTERM", game.Log);
            if (lockOutlastsExit)
            {
                // The flush waits its bounded time, then names the key it could not write.
                Assert.True(took < TimeSpan.FromSeconds(15), $"stopping took {took.TotalSeconds:0.0} s");
                Assert.Contains("not saved: \"Quality\"", game.Log);
                foreign.Dispose();
                Assert.Equal(1, Stored(game, "Quality"));
            }
            else
            {
                Assert.Equal(0, Stored(game, "Quality"));
                Assert.DoesNotContain("not saved", game.Log);
            }
            // The timed WaitForExit does not wait for the output handlers, so one may still be
            // appending to err on another thread.
            lock (err) Assert.DoesNotContain("   at ", err.ToString());
        }
        finally
        {
            // Reached with the game alive when an assertion failed. It must be dead before the
            // enclosing using deletes its data directory.
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
            foreign.Dispose();
        }
    }
}
