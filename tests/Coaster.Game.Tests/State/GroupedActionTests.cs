/*
 * Checks that a train purchase and a level end each reach the store as one commit. A
 * GroupRecordingStore is placed under the game and lists the keys of each commit, so the tests
 * play the action and inspect that list instead of killing a process.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Game.Tests.LevelEnd;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.State;

/// <summary>Actions that change several stored keys commit them together, so a kill leaves all or none.</summary>
[Collection("GameStatics")]
public sealed class GroupedActionTests
{
    [Fact]
    public void A_train_purchase_commits_coins_ownership_and_roster_together()
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        var store = new GroupRecordingStore();
        var world = new World(LevelEndFixture.WithStore(store));
        GameScenes.RegisterAll(world);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene("ShipSelection");
        host.RunFrames(2);
        var showroom = UpgradeScript.instance!;

        // The first-run seed is one commit too.
        Assert.Contains(StoredKeys.TRAINS, store.LastCommitWith(StoredKeys.TotalCoins));

        GameEnums.i_CurrentTrainSelected = 1;
        showroom.onButtonClick("buyBtn");
        var purchase = store.Commits[^1];
        Assert.Contains(StoredKeys.TotalCoins, purchase);
        Assert.Contains(StoredKeys.TruckIdKey(1), purchase);
        Assert.Contains(StoredKeys.TRAINS, purchase);
        // Read with a default of 1, which means locked, so a missing flag would fail.
        Assert.Equal(0, store.GetInt(StoredKeys.TruckIdKey(1), 1));

        // A refused purchase writes nothing at all.
        var before = store.Commits.Count;
        // Lowering the purse is itself a single-write commit, which is why the count below may
        // grow by exactly one.
        store.SetInt(StoredKeys.TotalCoins, 5);
        GameEnums.i_CurrentTrainSelected = 2;
        showroom.onButtonClick("buyBtn");
        Assert.Equal(before + 1, store.Commits.Count);
    }

    [Fact]
    public void A_level_end_commits_its_pay_bonus_and_unlock_together()
    {
        var store = new GroupRecordingStore();
        var f = new LevelEndFixture(store: store);
        // The counter starts below the level being played, so that finishing level 5 raises it and
        // earns the bonus.
        store.SetInt(StoredKeys.TotalLevelUnlocked, 4);
        f.Start(1, 5);
        f.Ui.LevelComplete!.SetActive(true);
        f.Run(6f);

        var payout = store.LastCommitWith(StoredKeys.TotalLevelUnlocked);
        // The recorder notes each write, so the purse appears twice: once for the pay and once for
        // the bonus, with the unlock between them.
        Assert.Equal([StoredKeys.TotalCoins, StoredKeys.TotalLevelUnlocked, StoredKeys.TotalCoins], payout);
        // Nothing is paid outside it later on (the count-up only shows the purse).
        Assert.DoesNotContain(store.Commits.Skip(store.Commits.IndexOf(payout) + 1), c => c.Contains(StoredKeys.TotalCoins));
        Assert.Equal(LevelEndFixture.StartCoins + 1000, f.Coins);
    }
}
