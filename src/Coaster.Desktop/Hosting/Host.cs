using System.Diagnostics;
using System.Runtime.InteropServices;
using Coaster.Desktop.Audio;
using Coaster.Desktop.Input;
using Coaster.Desktop.Rendering;
using Coaster.Desktop.Text;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Raylib_cs;

namespace Coaster.Desktop.Hosting;

/// <summary>
/// The window and its frame loop: input, the world's frame, the 3-D scene, the UI, labels and overlays,
/// then screenshots and the buffer swap. Runs until the window closes, the game quits, or the run's
/// frame/screenshot limit is reached.
/// </summary>
internal static class Host
{
    private const float FixedStep = 1f / 60f;

    /// <summary>The opening flight and the train's hold after it, skipped by --bench --ride.</summary>
    private const double RideSkipSeconds = Coaster.Game.Cameras.Camfollow.OpeningTime + 2.0;

    public static int Run(DesktopOptions options)
    {
        ScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
            // Parsing comes before the log and window are opened, so a bad script ends the run
            // with nothing to release.
            try
            {
                script = ScriptPlayer.Parse(File.ReadAllText(options.ScriptPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("--script: " + e.Message);
                return 2;
            }
        }

        // Declared outside the try, so the log is disposed only after the finally block;
        // ReleaseAll can still write its failures to it.
        using var log = new Coaster.Runtime.Services.FileLog(options.DataDir);
        var releases = new Releases(log);
        try
        {
            return RunWindow(options, script, log, releases);
        }
#pragma warning disable CA1031 // the outermost frame: whatever a behaviour throws reaches the log before the game stops
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.Info("Stopped by an error: " + e.GetType().FullName + ": " + e.Message);
            foreach (var line in e.ToString().Split('\n')) log.Info("  " + line.TrimEnd('\r'));
            Console.Error.WriteLine("The game stopped after an error: " + e.Message + " (details in the log)");
            return 70;
        }
        finally
        {
            releases.ReleaseAll();
        }
    }

    /// <param name="releases">Everything opened is registered here and released once, in reverse order, however the run ends.</param>
    private static int RunWindow(DesktopOptions options, ScriptPlayer? script, Coaster.Runtime.Services.FileLog log, Releases releases)
    {
        log.Info("Start: scene " + options.Scene + (options.Level is { } lv ? " level " + lv : ""));

        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Cannot open a window: {noDisplay}");
            log.Info("Window: cannot open: " + noDisplay);
            return 3;
        }
        releases.Add("display check", DisplayCheck.Release);

        // Asked to stop (SIGTERM, Ctrl+C, the terminal closing): the frame loop ends and everything is
        // released the usual way, the stored game flushed. A second request while that is stuck ends the process.
        var stop = new StopRequest();
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle);
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, stop.Handle);

        // Registered before the window, so released after it: the window is gone while the store waits
        // out a busy or failing file, rather than frozen on screen.
        Coaster.Runtime.Scenes.World? worldHolder = null;
        releases.Add("stored game", () =>
        {
            if (worldHolder != null) DesktopServices.Close(worldHolder.Services);
        });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Coaster");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window (is a display available?)");
            log.Info("Window: cannot open");
            return 3;
        }
        releases.Add("window", Raylib.CloseWindow);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back"
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var audio = RaylibAudioBackend.Open(log.Info, !options.NoAudio, Coaster.Game.State.SoundBank.VoiceOf);
        releases.Add("audio", audio.Dispose);
        var services = DesktopServices.Create(options, log, audio);
        var world = new World(services);
        worldHolder = world;
        releases.Add("world", world.Dispose);
        Coaster.Game.Content.GameScenes.RegisterAll(world);
        if (!world.Scenes.IsRegistered(options.Scene))
        {
            var known = string.Join(", ", world.Scenes.RegisteredNames.Order(StringComparer.Ordinal));
            Console.Error.WriteLine($"--scene: no scene named '{options.Scene}' (known: {known})");
            return 2;
        }

        var text = new TextRenderer(log.Info);
        var cache = new GpuCache();
        releases.Add("GPU cache", cache.Dispose);
        releases.Add("text", text.Dispose);
        var renderer = new Renderer3D(cache, text);
        releases.Add("renderer", renderer.Dispose);
        var ui = new UiRenderer(cache, text);
        releases.Add("UI", ui.Dispose);
        var clicks = ClickCatcher.Attach();
        log.Info(clicks != null ? "Input: quick clicks seen" : "Input: quick clicks as the window library reports them");
        var input = new InputMapper { Virtual = script?.Pointer, Clicks = clicks };
        // Only --bench reports frame figures: its table of every frame (up to 65536, 7 MB) is not kept otherwise.
        var stats = options.Bench ? new FrameStats() : null;
        var appliedFps = int.MinValue;

        world.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Autopilot) Coaster.Game.Content.Tools.LevelRig.AutopilotOnEveryLevel(world);
        // A level scene starts the way the level-selection screen starts it.
        if (options.Scene is "Theme1" or "Theme2")
        {
            try
            {
                Coaster.Game.Content.Scenes.LevelStart.Select(options.Scene == "Theme2" ? 2 : 1, options.Level ?? 1);
            }
            catch (ArgumentOutOfRangeException e)
            {
                Console.Error.WriteLine("--level: " + e.Message);
                return 2;
            }
        }
        // Each new screen, and once a minute, the C heap gives back what the last one freed.
        world.Scenes.SceneLoaded += name =>
        {
            // What the last screen left on the GPU comes with it: a reload that leaked would show here.
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Scene {name} (GPU meshes {cache.MeshCount}, textures {cache.TextureCount}, texts {text.LiveTextures})"));
            NativeHeap.Trim();
        };
        world.Scenes.LoadScene(options.Scene);

        // --bench on a fixed step measures game seconds, not however many frames a slow machine manages.
        var fixedStep = options.Bench && (options.Ride || options.BenchSeconds != null);
        var benchSeconds = options.BenchSeconds ?? 20.0;
        if (options.Bench && options.Ride)
        {
            // The opening flight is run through unseen: the ride is what a player watches for minutes.
            for (var t = 0.0; t < RideSkipSeconds; t += FixedStep) FramePump.Run(world, FixedStep);
        }
        renderer.CountView = options.MeasureView;
        var fragments3D = options.MeasureView ? Gl.FragmentCounter.Open() : null;
        var fragmentsUi = options.MeasureView ? Gl.FragmentCounter.Open() : null;
        if (options.MeasureView && fragments3D == null) log.Info("Bench: no fragment counter in this driver");

        var elapsed = 0.0;
        var frames = 0;
        var quit = false;
        var screenshotDone = options.ScreenshotPath == null;
        string? pendingShot = null;
#pragma warning disable RS0030 // real frame times for --bench; the game itself runs on its own clock
        var clock = Stopwatch.StartNew();
#pragma warning restore RS0030
        var exitCode = 0;
        var memory = new MemoryLine();

        while (!quit && !services.Device.QuitRequested && !stop.Asked)
        {
            var frameStart = clock.Elapsed.TotalMilliseconds;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            // A scripted run steps the game 1/60 s a frame as fast as the window draws: its times are
            // game times, so it plays the same on a slow machine and waits on no wall clock. --bench on a
            // fixed step does the same.
            var dt = frames == 0 || script != null || fixedStep ? FixedStep : Raylib.GetFrameTime();
            if (dt <= 0f) dt = 1f / 60f;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            var wanted = options.Bench || script != null ? 0 : services.Device.TargetFrameRate is > 0 and var f ? f : 60;
            if (wanted != appliedFps)
            {
                Raylib.SetTargetFPS(wanted);
                appliedFps = wanted;
            }

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            try
            {
                script?.Advance(elapsed, world, height, p => pendingShot = p, () => quit = true, log.Info);
            }
            catch (FormatException e)
            {
                // A step no player could take ends the run as a failed script.
                log.Info(e.Message);
                Console.Error.WriteLine("--script: " + e.Message);
                exitCode = 2;
                quit = true;
            }
            input.Poll(world.Input, width, height, dt);

            // The close button asks the game first (its quit page); a screen without one closes at once.
            var closeAsked = Raylib.WindowShouldClose();
            if (closeAsked) world.Input.RequestClose();
            var gameBefore = GC.GetAllocatedBytesForCurrentThread();
            var gameStart = clock.Elapsed.TotalMilliseconds;
            FramePump.Run(world, dt);
            if (services.Device is Coaster.Runtime.Services.DesktopDevice soak && soak.TakeRestart())
            {
                log.Info("Quit during a soak run: back to the menu");
                world.Scenes.LoadScene("Menu");
            }
            var gameMs = clock.Elapsed.TotalMilliseconds - gameStart;
            var gameBytes = GC.GetAllocatedBytesForCurrentThread() - gameBefore;
            if (closeAsked && !world.Input.TakeCloseAnswer()) quit = true;
            audio.Tick();

            var drawStart = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            fragments3D?.Begin();
            renderer.Draw(world, width, height);
            var shaded3D = fragments3D?.End() ?? default;
            var uiStart = clock.Elapsed.TotalMilliseconds;
            fragmentsUi?.Begin();
            ui.Draw(world, width, height);
            var shadedUi = fragmentsUi?.End() ?? default;

            if (pendingShot != null)
            {
                SaveShot(pendingShot, log);
                pendingShot = null;
            }
            if (!screenshotDone && elapsed + 1e-9 >= options.ScreenshotAt)
            {
                if (!SaveShot(options.ScreenshotPath!, log)) exitCode = 4;
                screenshotDone = true;
                if (options.Frames == null && (script == null || script.Finished)) quit = true;
            }
            var presentStart = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            var presentMs = clock.Elapsed.TotalMilliseconds - presentStart;

            text.EndFrame();
            cache.EndFrame();
            frames++;
            if (frames % 3600 == 0) NativeHeap.Trim();
            if (memory.Due(clock.Elapsed.TotalSeconds, frames, cache.MeshCount, cache.TextureCount, text.LiveTextures) is { } line) log.Info(line);
            if (frames == 1 && stats != null) stats.StartupMs = FrameStats.MsSinceProcessStart();
            elapsed += dt;
            if (options.Frames is { } n && frames >= n) quit = true;
            if (options.Bench && options.Frames == null && !fixedStep && frames >= 600) quit = true;
            if (fixedStep && options.Frames == null && elapsed + 1e-9 >= benchSeconds) quit = true;
            if (stats == null) continue;
            var pixels = Math.Max(1.0, (double)width * height);
            var sample = new FrameStats.Sample(renderer.DrawCalls, renderer.Triangles, renderer.TrianglesInView,
                GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - gameBytes, gameBytes,
                shaded3D.Rasterised / pixels, shadedUi.Rasterised / pixels, shaded3D.Written / pixels, shadedUi.Written / pixels,
                gameMs, uiStart - drawStart, presentStart - uiStart, presentMs);
            stats.Add(clock.Elapsed.TotalMilliseconds - frameStart, sample);
        }

        if (stop.Asked) log.Info("Stop asked by " + stop.Signal);
        log.Info("Exit after " + frames + " frames");
        if (stats != null)
        {
            var report = stats.Report();
#pragma warning disable RS0030 // --bench prints its report for the caller
            Console.WriteLine(report);
#pragma warning restore RS0030
            log.Info(report);
        }
        return exitCode;
    }

    private static bool SaveShot(string path, Coaster.Runtime.Services.ILog log)
    {
        var ok = Screenshot.Save(path);
        if (ok) log.Info("Screenshot " + path);
        else
        {
            // A failed picture is reported and the game goes on.
            log.Error("Screenshot failed: " + path);
            Console.Error.WriteLine("Screenshot failed: cannot write " + path);
        }
        return ok;
    }
}

/// <summary>What a run opened, released once in reverse order; a release that fails is logged and the rest still run.</summary>
internal sealed class Releases(Coaster.Runtime.Services.ILog log)
{
    private readonly List<(string Name, Action Release)> _opened = new();

    public void Add(string name, Action release) => _opened.Add((name, release));

    /// <summary>
    /// Walks the list backwards so that a resource goes before those it was built on. Each release
    /// has its own try, so one exception does not end the walk, and the final Clear makes a second
    /// call do nothing.
    /// </summary>
    public void ReleaseAll()
    {
        for (var i = _opened.Count - 1; i >= 0; i--)
        {
            var (name, release) = _opened[i];
            try
            {
                release();
            }
#pragma warning disable CA1031 // shutting down: one stuck resource must not keep the others open
            catch (Exception e)
#pragma warning restore CA1031
            {
                log.Info("Release of " + name + " failed: " + e.GetType().Name + ": " + e.Message);
            }
        }
        _opened.Clear();
    }
}

/// <summary>A stop asked for by a signal: the first is kept for the frame loop, a second one ends the process.</summary>
internal sealed class StopRequest
{
    private int _asked;

    public bool Asked => Volatile.Read(ref _asked) != 0;

    public PosixSignal Signal { get; private set; }

    public void Handle(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _asked, 1) != 0) return;
        Signal = context.Signal;
        context.Cancel = true;
    }
}
