/*
 * Rides levels in a headless world up to the level-complete screen and checks what that does to
 * the stored coins, unlock count and tickets. The constructor clears the game's static fields,
 * registers the scenes and seeds the storage, and only then can a test load a level. Each test
 * sets the unlock count one below the last made level, loads a scene, reads the balance and shows
 * the complete screen, so the differences come from that screen or from the click on NEXT.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Progression;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.LevelEnd;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Content;

/// <summary>"Next" at the end of what a world has, and the pay of a level ridden in place of one not made yet.</summary>
[Collection("GameStatics")]
public sealed class LevelNextTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public LevelNextTests()
    {
        // xUnit makes a new instance for each case, but static fields outlive it, so values left
        // by an earlier ride are cleared before anything is loaded.
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        GameScenes.RegisterAll(_world);
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        // A stock above zero lets a wrongly charged ticket show up as a lower count.
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        _world.Services.Storage.SetInt(StoredKeys.FirstRun, 1); // the start screen has run before
        _host = new HeadlessHost(_world, 0.02f);
    }

    /// <summary>The last made level of each world, from the level files.</summary>
    public static TheoryData<int, int> LastMadeLevels()
    {
        var data = new TheoryData<int, int>();
        // Max finds the last level whatever order the catalogue lists them in.
        foreach (var world in LevelCatalog.Available().Select(l => l.World).Distinct())
            data.Add(world, LevelCatalog.Available().Where(l => l.World == world).Max(l => l.Number));
        return data;
    }

    private static string UnlockKey(int world) => world == 1 ? StoredKeys.TotalLevelUnlocked : StoredKeys.TotalLevelUnlocked2;
    private int Coins => _world.Services.Storage.GetInt(StoredKeys.TotalCoins);
    private int Tickets => _world.Services.Storage.GetInt(StoredKeys.TicketCount);

    private void CompleteScreen()
    {
        // Switching the screen on stands in for finishing the ride; the six seconds, about 300
        // frames of 0.02 s, give it time to pay and to store the unlock.
        UIcontrol.Obj!.LevelComplete!.SetActive(true);
        _host.RunSeconds(6f);
    }

    [Theory]
    [MemberData(nameof(LastMadeLevels))]
    public void Next_on_the_last_made_level_pays_that_level_and_opens_the_level_choice_for_free(int world, int last)
    {
        // One below the last level, so that completing it is what raises the count to last.
        _world.Services.Storage.SetInt(UnlockKey(world), last - 1);
        _world.Scenes.LoadScene(LevelStart.Select(world, last));
        _host.RunFrames(2);
        var coins = Coins;
        CompleteScreen();
        // The pay is 200 coins times the level number: level 7 would add 2 * 7 * 100 = 1400.
        Assert.Equal(coins + 2 * last * 100, Coins);
        Assert.Equal(last, _world.Services.Storage.GetInt(UnlockKey(world)));
        var tickets = Tickets;

        LevelEndFixture.Click(UIcontrol.Obj!.LevelComplete!, "NEXT");
        _host.RunFrames(2);

        Assert.Equal("LevelSelection", _world.Scenes.ActiveSceneName);
        Assert.Equal(tickets, Tickets);
        // Coins and unlock count are compared again after the click, so NEXT may neither pay a
        // second time nor count a level beyond the last one.
        Assert.Equal(coins + 2 * last * 100, Coins);
        Assert.Equal(last, _world.Services.Storage.GetInt(UnlockKey(world)));
    }

    [Theory]
    [MemberData(nameof(LastMadeLevels))]
    public void A_level_not_made_yet_rides_the_nearest_track_and_counts_and_pays_as_that_track(int world, int last)
    {
        // Level 21 stands for any level past the last made one (the one a Next from it would ask for).
        _world.Services.Storage.SetInt(UnlockKey(world), last - 1);
        _world.Scenes.LoadScene(LevelStart.Select(world, LevelCatalog.LevelsPerWorld));
        _host.RunFrames(2);
        if (last == LevelCatalog.LevelsPerWorld) return; // the world is complete: nothing stands in

        Assert.Contains($"Level {LevelCatalog.LevelsPerWorld} of world {world} is not made yet; riding level {last}", ((MemoryLog)_world.Services.Log).Lines);
        // The selected level itself must have moved to the track being ridden, as the pay checked
        // below follows that number and not the one asked for.
        Assert.Equal(last, LevelSelectionScript.levelIndexNo);
        Assert.Equal(last.ToString(System.Globalization.CultureInfo.InvariantCulture), UIcontrol.Obj!.LevelNum!.Text);
        var coins = Coins;
        CompleteScreen();
        Assert.Equal(coins + 2 * last * 100, Coins);
        Assert.Equal(last, _world.Services.Storage.GetInt(UnlockKey(world)));
    }
}
