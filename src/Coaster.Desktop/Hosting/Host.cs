using System.Diagnostics;
using Coaster.Desktop.Audio;
using Coaster.Desktop.Input;
using Coaster.Desktop.Rendering;
using Coaster.Desktop.Text;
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
    public static int Run(DesktopOptions options)
    {
        ScriptPlayer? script = null;
        if (options.ScriptPath != null)
        {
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

        using var log = new Coaster.Runtime.Services.FileLog(options.DataDir);
        log.Info("Start: scene " + options.Scene + (options.Level is { } lv ? " level " + lv : ""));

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
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's "back"
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var audio = RaylibAudioBackend.Open(log.Info, !options.NoAudio);
        var services = DesktopServices.Create(options, log, audio);
        var world = new World(services);
        Coaster.Game.Content.GameScenes.RegisterAll(world);
        if (!world.Scenes.IsRegistered(options.Scene))
        {
            var known = string.Join(", ", world.Scenes.RegisteredNames.Order(StringComparer.Ordinal));
            Console.Error.WriteLine($"--scene: no scene named '{options.Scene}' (known: {known})");
            audio.Dispose();
            DesktopServices.Close(services);
            Raylib.CloseWindow();
            return 2;
        }

        var text = new TextRenderer(log.Info);
        var cache = new GpuCache();
        var renderer = new Renderer3D(cache, text);
        var ui = new UiRenderer(cache, text);
        var clicks = ClickCatcher.Attach();
        log.Info(clicks != null ? "Input: quick clicks seen" : "Input: quick clicks as the window library reports them");
        var input = new InputMapper { Virtual = script?.Pointer, Clicks = clicks };
        var stats = new FrameStats();
        var appliedFps = int.MinValue;

        world.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Autopilot)
            world.Scenes.SceneLoaded += name =>
            {
                if (name.StartsWith("Theme", StringComparison.Ordinal))
                    new GameObject(world, "Autopilot").AddComponent<Coaster.Game.Content.Autopilot>();
            };
        // A level scene starts the way the level-selection screen starts it.
        if (options.Scene is "Theme1" or "Theme2")
        {
            try
            {
                Coaster.Game.Content.LevelStart.Select(options.Scene == "Theme2" ? 2 : 1, options.Level ?? 1);
            }
            catch (ArgumentOutOfRangeException e)
            {
                Console.Error.WriteLine("--level: " + e.Message);
                audio.Dispose();
                DesktopServices.Close(services);
                Raylib.CloseWindow();
                return 2;
            }
        }
        world.Scenes.LoadScene(options.Scene);

        var elapsed = 0.0;
        var frames = 0;
        var quit = false;
        var screenshotDone = options.ScreenshotPath == null;
        string? pendingShot = null;
        var clock = Stopwatch.StartNew();
        var exitCode = 0;

        while (!quit && !Raylib.WindowShouldClose() && !services.Device.QuitRequested)
        {
            var frameStart = clock.Elapsed.TotalMilliseconds;
            var dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
            if (dt <= 0f) dt = 1f / 60f;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            var wanted = options.Bench ? 0 : services.Device.TargetFrameRate is > 0 and var f ? f : 60;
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

            services.Ads.Update(dt);
            services.Web.Update();
            world.Frame(dt);
            world.GuiPass();
            audio.Tick();

            Raylib.BeginDrawing();
            renderer.Draw(world, width, height);
            ui.Draw(world, width, height);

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
            Raylib.EndDrawing();

            text.EndFrame();
            cache.EndFrame();
            frames++;
            if (frames == 1) stats.StartupMs = FrameStats.MsSinceProcessStart();
            stats.Add(clock.Elapsed.TotalMilliseconds - frameStart);
            elapsed += dt;
            if (options.Frames is { } n && frames >= n) quit = true;
            if (options.Bench && options.Frames == null && frames >= 600) quit = true;
        }

        log.Info("Exit after " + frames + " frames");
        if (options.Bench)
        {
            var report = stats.Report();
            Console.WriteLine(report);
            log.Info(report);
        }

        renderer.Dispose();
        text.Dispose();
        cache.Dispose();
        audio.Dispose();
        DesktopServices.Close(services);
        Raylib.CloseWindow();
        return exitCode;
    }

    private static bool SaveShot(string path, Coaster.Runtime.Services.ILog log)
    {
        var ok = Screenshot.Save(path);
        log.Info(ok ? "Screenshot " + path : "Screenshot failed: " + path);
        return ok;
    }
}
