using Coaster.Game.State;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Desktop.Tests;

/// <summary>The classic pages in a real window, by keyboard alone.</summary>
[Collection("Display")]
public sealed class ClassicWindowTests
{
    private readonly DisplayFixture _display;

    public ClassicWindowTests(DisplayFixture display) => _display = display;

    [SkippableFact]
    public void The_keyboard_alone_walks_the_classic_pages_plays_a_level_to_its_complete_screen_and_returns_to_the_main_menu()
    {
        Skip.If(_display.Display == null, _display.Reason);
        using var game = new GameProcess();
        using (var seed = SqliteStoredSettings.Open(game.DataDir, new MemoryLog()))
        {
            // Levels 1-3 of the first world are open; 1 and 2 are the lessons, so the ride is level 3.
            seed.SetInt(StoredKeys.Levelsunlocked1, 3);
            // A player who has had the in-level lessons: no hint holds the clock for a key of its own.
            seed.SetInt(StoredKeys.IngameHelp, 10);
            seed.SetInt(StoredKeys.ObstacleTrigger, 1);
        }
        var script = game.Path("keys.txt");
        var shot = game.Path("complete.png");
        // Main page: Tab x3 is Settings (back, play, settings), Escape back. Tab x2 Play; the theme page's
        // second stop is world 1; the level page's fourth is level 3; the cart's second is its cash (the
        // store), Escape back, then its fifth is Play. The careful driver rides; on the complete screen the first
        // Tab is Menu, either answer of the rate prompt goes on to the cart page, and four Escapes walk back to
        // the main menu.
        File.WriteAllText(script, $"""
            3.0 key Tab
            3.2 key Tab
            3.4 key Tab
            3.6 key Enter
            5.6 key Escape
            8.6 key Tab
            8.8 key Tab
            9.0 key Enter
            10.8 key Tab
            11.0 key Tab
            11.2 key Enter
            13.0 key Tab
            13.2 key Tab
            13.4 key Tab
            13.6 key Tab
            13.8 key Enter
            16.0 key Tab
            16.2 key Tab
            16.4 key Enter
            18.2 key Escape
            20.0 key Tab
            20.2 key Tab
            20.4 key Tab
            20.6 key Tab
            20.8 key Tab
            21.2 key Enter
            150 screenshot {shot}
            151 key Tab
            151.5 key Enter
            153 key Tab
            153.5 key Enter
            160 key Escape
            162 key Escape
            164 key Escape
            166 key Escape
            172 quit
            """);
        var (code, _, err) = game.Run(_display.Display!, null, 240, "--scene", "Menupage", "--autopilot", "--no-audio", "--script", script);
        Assert.True(code == 0, "exit " + code + ": " + err);
        var log = game.Log;
        Assert.Contains("Classic start: level 3 of theme 1, train 0", log);
        Assert.Contains("Classic level complete:", log);
        Assert.Contains("Classic pages: back from a level, level 4 next", log);
        Assert.True(File.Exists(shot), "no picture of the complete screen");
        using var store = SqliteStoredSettings.Open(game.DataDir, new MemoryLog());
        // The level paid its stars and opened level 4.
        Assert.True(store.GetInt(StoredKeys.Collectedstars) > 10);
        Assert.Equal(4, store.GetInt(StoredKeys.Levelsunlocked1));
        Assert.True(store.GetInt(StoredKeys.Totalcash) > 100);
        // The main menu was reached: its first showing seeds the tickets.
        Assert.Equal(15, store.GetInt(StoredKeys.TicketCount));
    }
}
