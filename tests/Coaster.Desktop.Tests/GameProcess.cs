/*
 * Supplies window tests with an X display and with a game process to run on it. xUnit shares one
 * DisplayFixture across the "Display" collection, and tests skip with its Reason when Display is
 * null. A GameProcess owns one temporary data directory, so seeding, successive runs and the log
 * all work on the same files until Dispose deletes them. Run blocks and returns the finished
 * result, while Start hands over a live process that the caller must stop and dispose first.
 */
using System.Diagnostics;

namespace Coaster.Desktop.Tests;

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, else a private Xvfb started here
/// (and stopped when the tests end). <see cref="Reason"/> says why there is none.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    /// <summary>
    /// Set only for a server started here. It stays null for a borrowed session display, which
    /// Dispose therefore leaves running.
    /// </summary>
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Reason = "no DISPLAY and Xvfb is not installed";
            return;
        }
        for (var attempt = 0; attempt < 20 && Display == null; attempt++)
        {
            // The upper bound is exclusive, so n runs from 99 to 998. A number already in use
            // costs one of the 20 attempts.
            var n = 99 + Random.Shared.Next(0, 900);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Nothing listens to this output, but an undrained pipe could fill and block Xvfb.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Waits up to 100 x 50 ms, about 5 s, for the socket that shows the server is
            // listening.
            for (var i = 0; i < 100 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) break;
                Thread.Sleep(50);
            }
            // The socket alone is not proof: another server may have taken the same number while
            // this one quit. Then the loop tries a new number.
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = ":" + n;
            }
            else if (!p.HasExited) p.Kill();
        }
        if (Display == null) Reason = "Xvfb did not start";
    }

    /// <summary>
    /// Once the constructor returns, exactly one of Display and Reason is non-null.
    /// </summary>
    public string? Display { get; }
    public string? Reason { get; }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb?.Dispose();
    }
}

/// <summary>
/// The name must match the Collection attribute on the test classes. Classes in one collection do
/// not run in parallel with each other, so their windows do not compete for the display.
/// </summary>
[CollectionDefinition("Display")]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>;

/// <summary>Runs the built game executable with arguments and a fresh data directory.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        DataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "coaster-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why that type is written out in full here.
    /// </summary>
    public string Path(string name) => System.IO.Path.Combine(DataDir, name);

    /// <summary>Stores a player past the first start and the in-level lessons, in English, with five tickets.</summary>
    public void SeedPastLessons(Action<Coaster.Runtime.Storage.IStoredSettings>? more = null)
    {
        // The store is closed when this method returns, so call it before starting the game.
        using var seed = Coaster.Runtime.Storage.SqliteStoredSettings.Open(DataDir, new Coaster.Runtime.Services.MemoryLog());
        seed.SetInt(Coaster.Game.State.StoredKeys.Once, 1);
        seed.SetInt(Coaster.Game.State.StoredKeys.Langauge, 1);
        seed.SetInt(Coaster.Game.State.StoredKeys.IngameHelp, 10);
        seed.SetInt(Coaster.Game.State.StoredKeys.ObstacleTrigger, 1);
        seed.SetInt(Coaster.Game.State.StoredKeys.TicketCount, 5);
        // Runs last, so a caller can replace any value set above.
        more?.Invoke(seed);
    }
    /// <summary>
    /// Reads the file afresh on each access and gives an empty text until it exists, so a test can
    /// poll it while the game starts.
    /// </summary>
    public string Log => File.Exists(Path("coaster.log")) ? File.ReadAllText(Path("coaster.log")) : "";

    /// <summary>Starts the game and leaves it running; stdout and stderr are read into the returned texts as they come.</summary>
    public (Process Process, System.Text.StringBuilder Err) Start(string display, IDictionary<string, string>? env, params string[] args)
    {
        var dll = System.IO.Path.Combine(AppContext.BaseDirectory, "Coaster.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // Applied after DISPLAY, so an entry in env wins over the display argument. Other
        // variables are inherited.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        // Handlers run on other threads, so readers of the returned text must take the same lock
        // while the game lives. Null data marks the end of the stream.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (err) err.AppendLine(e.Data);
        };
        // Stdout is drained and dropped; only stderr is kept.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return (p, err);
    }

    public (int Code, string Out, string Err) Run(string display, IDictionary<string, string>? env, params string[] args) =>
        Run(display, env, 90, args);

    public (int Code, string Out, string Err) Run(string display, IDictionary<string, string>? env, int seconds, params string[] args)
    {
        var dll = System.IO.Path.Combine(AppContext.BaseDirectory, "Coaster.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. Otherwise a child that fills a pipe would block and
        // look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            // Ends the child's own children too; the output read so far is lost with the
            // exception.
            p.Kill(true);
            throw new TimeoutException($"The game did not exit within {seconds} s");
        }
        // Result blocks until each pipe closes, so output written just before exit is included.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        // An IOException here is swallowed so that failed cleanup does not fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
