/*
 * Judges the game by what a run leaves behind: the focus lines in its log for the keyboard test, a
 * screenshot for the wheel test. Each test gets a display, lets Seed make a short first run that
 * fills the data directory, then writes timed steps to a script file and runs the game on it. The
 * script's last step quits the game, so the exit code can be checked before the results are read.
 * The seeding run and the scripted runs of a test share one GameProcess, and so its saved state.
 */
using Coaster.Game.State;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Desktop.Tests;

/// <summary>The showroom and the level choice in a real window: keys alone, and what is drawn on top.</summary>
[Collection("Display")]
public sealed class SelectionWindowTests
{
    private readonly DisplayFixture _display;

    public SelectionWindowTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// Skip.If throws when there is no display, so the return is reached only with one; tests
    /// calling this must be skippable.
    /// </summary>
    private string Display()
    {
        Skip.If(_display.Display == null, _display.Reason);
        return _display.Display!;
    }

    // A first start on the menu seeds the purse, the tickets and the spin.
    private static void Seed(string display, GameProcess game, Action<IStoredSettings>? change = null)
    {
        var (code, _, err) = game.Run(display, null, "--scene", "Menu", "--frames", "30", "--no-audio");
        Assert.True(code == 0, "exit " + code + ": " + err);
        if (change == null) return;
        // Opened only after the seeding run has exited, and disposed on return, before the caller
        // starts the next run on the same data.
        using var store = SqliteStoredSettings.Open(game.DataDir, new MemoryLog());
        change(store);
    }

    /// <summary>
    /// The 9 is the length of "Focus on ": a line ending in "Focus on Coins" gives "Coins", and
    /// lines without the phrase give null, which OfType drops. Order and repeats are lost.
    /// </summary>
    private static HashSet<string> Focused(string log) =>
        log.Split('\n').Select(l => l.IndexOf("Focus on ", StringComparison.Ordinal) is var i and >= 0 ? l[(i + 9)..].Trim() : null)
            .OfType<string>().ToHashSet();

    [SkippableFact]
    public void Keys_alone_reach_every_button_of_the_showroom_and_of_level_selection()
    {
        var display = Display();
        using var game = new GameProcess();
        Seed(display, game);
        var script = game.Path("keys.txt");
        var lines = new List<string>();
        var t = 1.5;
        // Stamps the step with t, then advances it, so steps stay in time order: twelve Tabs from
        // 1.5 put the first arrow at 3.3 and, after six arrows, the quit at 4.2.
        void Key(string key, double gap = 0.15)
        {
            lines.Add($"{t.ToString(System.Globalization.CultureInfo.InvariantCulture)} key {key}");
            t += gap;
        }
        // The showroom: Tab round every button, then the arrows from where the focus is.
        for (var i = 0; i < 12; i++) Key("Tab");
        foreach (var k in new[] { "Up", "Left", "Down", "Right", "Right", "Up" }) Key(k);
        lines.Add($"{t.ToString(System.Globalization.CultureInfo.InvariantCulture)} quit");
        File.WriteAllText(script, string.Join('\n', lines));
        var (code, _, err) = game.Run(display, null, "--scene", "ShipSelection", "--script", script, "--no-audio");
        Assert.True(code == 0, "exit " + code + ": " + err);
        var showroom = Focused(game.Log);
        foreach (var b in new[] { "BackButton", "Coins", "Tickets", "ShareBtn", "rightArrow", "playBtn", "FreeCoinsBtn", "FreeTicketsBtn", "SpinBtn" })
            Assert.True(showroom.Contains(b), b + " was never focused; focused: " + string.Join(", ", showroom));

        // Level selection: the world view, then Space enters world 1 and Tab goes round its level view.
        File.Delete(game.Path("coaster.log"));
        // Key captures this list and t, so both are reset for the second script.
        lines.Clear();
        t = 1.5;
        for (var i = 0; i < 9; i++) Key("Tab");
        // The longer gap gives the level view time to open before the next Tab.
        Key("Space", 0.6);
        for (var i = 0; i < 10; i++) Key("Tab");
        foreach (var k in new[] { "Up", "Left", "Down", "Right" }) Key(k);
        lines.Add($"{t.ToString(System.Globalization.CultureInfo.InvariantCulture)} quit");
        File.WriteAllText(script, string.Join('\n', lines));
        (code, _, err) = game.Run(display, null, "--scene", "LevelSelection", "--script", script, "--no-audio");
        Assert.True(code == 0, "exit " + code + ": " + err);
        var levels = Focused(game.Log);
        foreach (var b in new[] { "BackBtn1", "WorldSelectImg1", "LockOfLevel2", "Coins", "Tickets", "FreeCoinsBtn", "FreeTicketsBtn", "Back1", "RightArrow1", "SubmittBtn", "PlayIcon" })
            Assert.True(levels.Contains(b), b + " was never focused; focused: " + string.Join(", ", levels));
    }

    [SkippableFact]
    public void The_wheels_video_offer_is_drawn_over_the_wheel()
    {
        var display = Display();
        using var game = new GameProcess();
        // With the spin stored as done, clicking DoSpin brings up the offer.
        Seed(display, game, s => s.SetString(StoredKeys.SpinDone, "yes"));
        var script = game.Path("offer.txt");
        var shot = game.Path("offer.png");
        File.WriteAllText(script, $"""
            1.5 click SpinBtn
            2 click DoSpin
            2.8 screenshot {shot}
            3 quit
            """);
        var (code, _, err) = game.Run(display, null, "--scene", "ShipSelection", "--script", script, "--no-audio");
        Assert.True(code == 0, "exit " + code + ": " + err);
        var picture = new Picture(shot);
        // The card's left part lies over the wheel (wheel centre 430,390, card from x 380 to 900).
        const int x0 = 392, y0 = 215, x1 = 470, y1 = 515;
        // 78 by 300 gives 23400 pixels, so fewer than 468 may be wheel and more than 17550 must be
        // card.
        var area = (x1 - x0) * (y1 - y0);
        // Strong colour counts as wheel: (220, 40, 30) spreads 190, while a dark blue (40, 50, 90)
        // spreads only 50.
        var segments = picture.Count(x0, y0, x1, y1, c => Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 90);
        // Needed as well, since a plain grey picture would pass the wheel check.
        var card = picture.Count(x0, y0, x1, y1, c => c.Blue > c.Red + 15 && c.Red < 100 && c.Blue < 140);
        Assert.True(segments < area / 50, $"{segments} wheel pixels show through the offer card");
        Assert.True(card > area * 3 / 4, $"only {card} of {area} pixels are the card's");
    }
}
