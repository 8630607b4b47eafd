using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;

namespace Coaster.Desktop.Tests;

/// <summary>The real executable in a real window: what it draws, and scripted input reaching the game.</summary>
[Collection("Display")]
public sealed class WindowTests
{
    private readonly DisplayFixture _display;

    public WindowTests(DisplayFixture display) => _display = display;

    private string Display()
    {
        Skip.If(_display.Display == null, _display.Reason);
        return _display.Display!;
    }

    private static readonly Dictionary<string, string> NoSoundDevice = new()
    {
        // Points ALSA and PulseAudio at nothing, so no sound device opens even where one exists.
        ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf",
        ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
        ["AUDIODEV"] = "/nonexistent",
    };

    [SkippableFact]
    public void Demo_screenshot_shows_sky_track_hud_and_shaped_text()
    {
        var display = Display();
        using var game = new GameProcess();
        var shot = game.Path("demo.png");
        var (code, _, err) = game.Run(display, null, "--scene", "Demo", "--screenshot", shot, "--at", "2");
        Assert.True(code == 0, "exit " + code + ": " + err);
        var pic = new Picture(shot);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 200, "the picture is nearly blank");

        // Sky above the scene, right of the title.
        Assert.True(pic.Count(900, 0, 1100, 60, Picture.IsSky) > 5000, "no sky at the top");
        // Red rails in the scene right of the panel.
        Assert.True(pic.Count(490, 150, 1150, 560, Picture.IsRail) > 800, "no track drawn");
        // HUD: the bar's handle in its middle and the count button.
        Assert.True(pic.Count(1184, 200, 1240, 520, Picture.IsHandle) > 1500, "no bar handle");
        Assert.True(pic.Count(1060, 616, 1240, 680, Picture.IsCountButton) > 3000, "no count button");
        // The panel behind the languages is dark.
        var p = pic[(int)(DemoScene.PanelLeft + DemoScene.PanelWidth - 20), (int)(DemoScene.PanelTop + 2 * DemoScene.LineTop + 15 * DemoScene.LineHeight - 6)];
        Assert.True(p.Red < 70 && p.Green < 70 && p.Blue < 90, "panel colour " + p);

        // Every language line has ink; left-to-right lines start at the left, Arabic and Urdu end at the right.
        var left = (int)(DemoScene.PanelLeft + DemoScene.LinePadding);
        var right = (int)(DemoScene.PanelLeft + DemoScene.PanelWidth - DemoScene.LinePadding);
        for (var i = 0; i < DemoScene.LanguageLines.Count; i++)
        {
            var top = (int)(DemoScene.PanelTop + DemoScene.LineTop + i * DemoScene.LineHeight);
            var span = pic.Span(left - 4, top + 4, right + 4, top + (int)DemoScene.LineHeight - 4, Picture.IsInk);
            Assert.True(span != null, $"line {i + 1} has no ink");
            var rtl = i is 1 or 13;
            if (rtl)
            {
                Assert.True(span!.Value.Max > right - 12, $"line {i + 1} should end at the right edge, ends at {span.Value.Max}");
                Assert.True(span.Value.Min > left + 80, $"line {i + 1} should not start at the left, starts at {span.Value.Min}");
            }
            else Assert.True(span!.Value.Min < left + 12, $"line {i + 1} should start at the left, starts at {span.Value.Min}");
        }
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Hud_stays_inside_and_scene_draws_after_a_different_size(int w, int h)
    {
        var display = Display();
        using var game = new GameProcess();
        var shot = game.Path("size.png");
        var (code, _, err) = game.Run(display, null, "--scene", "Demo", "--size", $"{w}x{h}", "--screenshot", shot, "--at", "1");
        Assert.True(code == 0, "exit " + code + ": " + err);
        var pic = new Picture(shot);
        Assert.Equal((w, h), (pic.Width, pic.Height));
        // Search the quarter each belongs in, then check they sit wholly on screen near their anchors.
        var handle = pic.Bounds(w / 2, 0, w, h, Picture.IsHandle);
        var button = pic.Bounds(w / 2, h / 2, w, h, Picture.IsCountButton);
        Assert.NotNull(handle);
        Assert.NotNull(button);
        // Anchored to the right and bottom edges, fully on screen.
        Assert.True(handle!.Value.X1 < w - 5 && handle.Value.X0 > w * 0.8, $"handle at {handle}");
        Assert.True(button!.Value.X1 < w - 5 && button.Value.Y1 < h - 5 && button.Value.Y0 > h * 0.75 && button.Value.X0 > w * 0.7, $"button at {button}");
        Assert.True(pic.Count(0, 0, w, h, Picture.IsRail) > 400, "no track drawn");
    }

    [SkippableFact]
    public void Scripted_clicks_reach_the_button_and_a_drag_moves_the_bar()
    {
        var display = Display();
        using var game = new GameProcess();
        var script = game.Path("input.txt");
        File.WriteAllText(script, """
            # two clicks on the counter, then drag the lever's handle to the top of the bar
            0.5 click CountBtn
            0.9 click CountBtn
            1.3 drag SpeedHandle 1212 150 0.4
            2.2 screenshot after.png
            2.4 quit
            """);
        var (code, _, err) = game.Run(display, null, "--scene", "Demo", "--script", script);
        Assert.True(code == 0, "exit " + code + ": " + err);
        var log = game.Log;
        Assert.Contains("Counter 1", log);
        Assert.Contains("Counter 2", log);
        Assert.Contains("SpeedBar 1.00", log);
        Assert.DoesNotContain("Counter 3", log);
    }

    [SkippableFact]
    public void Instant_clicks_of_the_real_pointer_press_the_button()
    {
        var display = Display();
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool is not installed");
        using var game = new GameProcess();
        var run = Task.Run(() => game.Run(display, null, "--scene", "Demo", "--frames", "600", "--no-audio"));
        var ready = DateTime.UtcNow.AddSeconds(40);
        while (!game.Log.Contains("Input:", StringComparison.Ordinal) && DateTime.UtcNow < ready && !run.IsCompleted) Thread.Sleep(100);
        Skip.IfNot(game.Log.Contains("Input: quick clicks seen", StringComparison.Ordinal), "the window library's button events cannot be reached here");
        // xdotool's click sends the press and the release back to back: both land inside one frame. The first
        // frames of a fresh display can take a while, so the first click is repeated until the game answers.
        // The point is the count button's, in the game window wherever the window stands.
        Xdotool(display, "search", "--sync", "--name", "Coaster", "mousemove", "--window", "%1", "--sync", "1150", "648");
        var answered = DateTime.UtcNow.AddSeconds(12);
        while (!game.Log.Contains("Counter 1", StringComparison.Ordinal) && DateTime.UtcNow < answered && !run.IsCompleted)
        {
            Xdotool(display, "click", "1");
            Thread.Sleep(500);
        }
        Assert.Contains("Counter 1", game.Log);
        Xdotool(display, "click", "1");
        Thread.Sleep(700);
        Assert.Contains("Counter 2", game.Log);
        var (code, _, err) = run.Result;
        Assert.True(code == 0, "exit " + code + ": " + err);
    }

    private static void Xdotool(string display, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(20_000);
        Assert.True(p.ExitCode == 0, "xdotool: " + err);
    }

    [SkippableFact]
    public void The_keyboard_alone_goes_from_the_main_menu_to_a_level()
    {
        var display = Display();
        using var game = new GameProcess();
        var script = game.Path("keys.txt");
        // Menu (play shows at 5.2 s and has the focus), the showroom (Enter plays the free train), the level
        // choice (Enter opens the first world, Enter asks for a ticket, Enter hands it in), then the loading screen.
        File.WriteAllText(script, """
            6.3 key Enter
            9.0 key Enter
            12.0 key Enter
            14.5 key Enter
            16.0 key Enter
            23.0 quit
            """);
        var (code, _, err) = game.Run(display, NoSoundDevice, "--scene", "Menu", "--script", script);
        Assert.True(code == 0, "exit " + code + ": " + err);
        // The level controller logs its ride target as the level starts.
        Assert.Contains("Leveltarget", game.Log);
        // The ride took one of the first start's fifteen tickets.
        using var store = Coaster.Runtime.Storage.SqliteStoredSettings.Open(game.DataDir, new Coaster.Runtime.Services.MemoryLog());
        Assert.Equal(14, store.GetInt(Coaster.Game.State.StoredKeys.TicketCount));
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_silently()
    {
        var display = Display();
        using var game = new GameProcess();
        var (code, _, err) = game.Run(display, NoSoundDevice, "--scene", "Demo", "--frames", "90");
        Assert.True(code == 0, "exit " + code + ": " + err);
        var log = game.Log;
        Skip.IfNot(log.Contains("Audio: no sound device", StringComparison.Ordinal), "a sound device opened despite the environment");
        Assert.Contains("Exit after 90 frames", log);
    }

    /// <summary>Names of every button the game's scenes build, for taps aimed at whatever is on screen.</summary>
    private static List<string> ButtonNames()
    {
        var world = new Coaster.Runtime.Scenes.World();
        GameScenes.RegisterAll(world);
        var host = new Coaster.Runtime.Hosting.HeadlessHost(world);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in world.Scenes.RegisteredNames.Order(StringComparer.Ordinal).ToList())
        {
            if (scene.StartsWith("Theme", StringComparison.Ordinal)) LevelStart.Select(scene == "Theme2" ? 2 : 1, 1);
            world.Scenes.LoadScene(scene);
            host.RunFrames(2);
            foreach (var b in world.FindObjectsOfType<Coaster.Runtime.Ui.Button>(includeInactive: true)) names.Add(b.Name);
        }
        return [.. names];
    }

    /// <summary>
    /// The seeded monkey's input as a script for the window (pixels from the top left). The script
    /// cannot see the screen, so the monkey's aimed taps become tryclicks on button names: a name a player
    /// could not press at that moment is passed over.
    /// </summary>
    internal static string MonkeyScript(int seed, double seconds, int width, int height)
    {
        var world = new Coaster.Runtime.Scenes.World();
        world.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        var monkey = new Coaster.Runtime.Hosting.InputMonkey(seed, Coaster.Game.Session.GameControls.KeysRead);
        var names = ButtonNames();
        var pick = new Random(seed);
        var lines = new List<string>();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string P(System.Numerics.Vector2 p) => string.Create(inv, $"{p.X:0} {height - p.Y:0}");
        for (var t = 0.5; t < seconds;)
        {
            if (pick.NextDouble() < 0.4)
            {
                lines.Add(string.Create(inv, $"{t:0.000} tryclick {names[pick.Next(names.Count)]}"));
                t += 0.25;
                continue;
            }
            var a = monkey.Next(world);
            var span = a.Frames / 60.0;
            switch (a.Kind)
            {
                case Coaster.Runtime.Hosting.MonkeyActionKind.Tap:
                    lines.Add(string.Create(inv, $"{t:0.000} down {P(a.From)}"));
                    lines.Add(string.Create(inv, $"{t + span:0.000} up"));
                    break;
                case Coaster.Runtime.Hosting.MonkeyActionKind.Drag:
                    lines.Add(string.Create(inv, $"{t:0.000} drag {P(a.From)} {P(a.To)} {span:0.000}"));
                    break;
                case Coaster.Runtime.Hosting.MonkeyActionKind.Key:
                    lines.Add(string.Create(inv, $"{t:0.000} key {a.Key} down"));
                    lines.Add(string.Create(inv, $"{t + span:0.000} key {a.Key} up"));
                    break;
            }
            t += span + 1 / 60.0;
        }
        lines.Add(string.Create(inv, $"{seconds + 1:0.000} quit"));
        return string.Join("\n", lines);
    }

    [SkippableFact]
    public void The_monkey_drives_the_real_window_for_a_while_without_an_error()
    {
        var display = Display();
        using var game = new GameProcess();
        var script = game.Path("monkey.txt");
        File.WriteAllText(script, MonkeyScript(20261223, 30, 1280, 720));
        var (code, _, err) = game.Run(display, NoSoundDevice, "--script", script, "--no-audio");
        Assert.True(code == 0, "exit " + code + ": " + err);
        Assert.DoesNotContain("   at ", err);
        var log = game.Log;
        Assert.Contains("Exit after", log);
        Assert.DoesNotContain(" error ", log);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_the_game_goes_on()
    {
        var display = Display();
        using var game = new GameProcess();
        var script = game.Path("shots.txt");
        File.WriteAllText(script, """
            0.3 screenshot /proc/no-such-folder/shot.png
            0.6 click CountBtn
            1.0 quit
            """);
        var (code, _, err) = game.Run(display, NoSoundDevice, "--scene", "Demo", "--script", script, "--no-audio");
        Assert.True(code == 0, "exit " + code + ": " + err);
        Assert.Contains("Screenshot failed", err);
        var log = game.Log;
        Assert.Contains(" error Screenshot failed: /proc/no-such-folder/shot.png", log);
        Assert.Contains("Counter 1", log);
    }

    [SkippableFact]
    public void A_second_game_on_the_same_data_folder_is_refused()
    {
        var display = Display();
        using var game = new GameProcess();
        using var held = Coaster.Runtime.Storage.DataFolderLock.TryAcquire(game.DataDir, out _);
        Assert.NotNull(held);
        var (code, _, err) = game.Run(display, null, "--frames", "5", "--no-audio");
        Assert.Equal(5, code);
        Assert.Contains("Another game is already running", err);
    }

    [SkippableFact]
    public void An_unknown_scene_is_refused_with_the_known_names()
    {
        var display = Display();
        using var game = new GameProcess();
        var (code, _, err) = game.Run(display, null, "--scene", "Nowhere", "--no-audio");
        Assert.Equal(2, code);
        Assert.Contains("Demo", err);
    }

    private static bool IsOrange(SkiaSharp.SKColor c) => c.Red > 220 && c.Green is > 120 and < 200 && c.Blue < 80;
    private static bool IsGreen(SkiaSharp.SKColor c) => c.Green > 160 && c.Red < 120 && c.Blue < 130;

    [SkippableFact]
    public void A_mouse_run_goes_from_the_showroom_through_a_purchase_to_level_1()
    {
        var display = Display();
        using var game = new GameProcess();
        var script = game.Path("run.txt");
        // The level opens 2 s after the ticket, through the loading screen where there is one.
        File.WriteAllText(script, $"""
            2 click rightArrow
            3 screenshot {game.Path("locked.png")}
            3.5 click buyBtn
            4.5 screenshot {game.Path("bought.png")}
            5 click playBtn
            7.5 click WorldSelectImg1
            9 click SubmittBtn
            10 click ConfirmBtn
            18 screenshot {game.Path("ride.png")}
            18.5 quit
            """);
        // A first start on the menu seeds the purse and the tickets.
        var (seeded, _, seedErr) = game.Run(display, null, "--scene", "Menu", "--frames", "30", "--no-audio");
        Assert.True(seeded == 0, "exit " + seeded + ": " + seedErr);
        var (code, output, err) = game.Run(display, null, "--scene", "ShipSelection", "--script", script, "--no-audio");
        Assert.True(code == 0, "exit " + code + ": " + err);
        // The buy button of the locked train, then the play button of the bought one, at the bottom centre.
        Assert.True(new Picture(game.Path("locked.png")).Count(540, 630, 740, 690, IsOrange) > 3000, "no buy button on a locked train");
        var bought = new Picture(game.Path("bought.png"));
        Assert.True(bought.Count(540, 630, 740, 690, IsGreen) > 3000, "no play button after buying");
        Assert.True(bought.Count(540, 630, 740, 690, IsOrange) < 100, "the buy button stayed");
        // The level reads its ride target once it is built.
        Assert.Contains("Leveltarget", output + game.Log, StringComparison.Ordinal);
        // The level's HUD: its dark level panel at the top left.
        Assert.True(new Picture(game.Path("ride.png")).Count(140, 30, 270, 110, c => c.Red < 90 && c.Green < 90 && c.Blue < 130) > 5000, "no level HUD");
    }
}
