/*
 * Drives the train showroom through the rig: rolling the row of trains, buying with coins,
 * unlocking by videos, and carrying the choice on to level selection and the ride. Tests move with
 * GoTo or swipes, act through buttons or keys, and then compare the screen with the train list and
 * with the stored coins, roster and chosen train. Those stored values are the link between scenes
 * and between runs of the program. Rolling takes simulated time, so a step has to be followed by a
 * wait before the next one counts.
 */
using System.Globalization;
using Coaster.Game.Classic;
using Coaster.Game.Content.Trains;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Input;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.Progression;

/// <summary>
/// The rig resets static fields that the showroom, the level and other tests share, so these tests
/// must not run alongside others of the collection.
/// </summary>
[Collection("GameStatics")]
public sealed class ShowroomTests
{
    private readonly SelectionRig _rig = new();

    /// <summary>
    /// Read from the train list, so a changed price needs no change in the tests.
    /// </summary>
    private static int Price(int i) => TrainBuilder.Trains[i].Price;
    /// <summary>
    /// Formats a price the way the screen shows it, with commas and no decimals whatever the
    /// machine's culture: 12500 becomes "12,500".
    /// </summary>
    private static string Money(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private UpgradeScript Open() => _rig.OpenShowroom();

    // Rolls the row to train i and waits until it stands at the viewing spot.
    private void GoTo(UpgradeScript s, int i)
    {
        // The target must lie between 0 and LastTrain: the row stops at its ends, so any other
        // index would keep this loop running for ever.
        while (s.truckIndex < i)
        {
            _rig.Press(Key.Right);
            // Lets the roll finish, since input during a roll can be ignored.
            _rig.Run(0.6f);
        }
        while (s.truckIndex > i)
        {
            _rig.Press(Key.Left);
            _rig.Run(0.6f);
        }
    }

    /// <summary>
    /// One flag per train in list order, joined by "#", where 1 means owned. "1#0#1" would begin a
    /// roster that holds trains 0 and 2.
    /// </summary>
    private string Roster => _rig.Store.GetString(StoredKeys.TRAINS);

    [Fact]
    public void A_fresh_showroom_offers_the_first_train_free_and_the_second_for_its_price_or_three_videos()
    {
        var s = Open();
        Assert.Equal(TrainBuilder.Trains.Count, s.cartsObj.Count);
        Assert.Equal(0, s.truckIndex);
        Assert.Equal("Free", s.truckPriceText!.Text);
        // Entry 1 is the panel for an owned train and entry 2 the one for a train still on sale.
        // They swap as the row moves from the free first train to the second.
        Assert.True(s.upgradeUI[1]!.ActiveSelf);
        Assert.False(s.upgradeUI[2]!.ActiveSelf);
        Assert.False(s.videoCountOBJ!.ActiveSelf);
        Assert.False(s.arrowBtn[0]!.ActiveSelf);

        GoTo(s, 1);
        Assert.Equal(TrainBuilder.Trains[1].Name, s.RollerCoasterName!.Text);
        Assert.Equal(Money(Price(1)), s.truckPriceText.Text);
        Assert.True(s.upgradeUI[2]!.ActiveSelf);
        Assert.False(s.upgradeUI[1]!.ActiveSelf);
        Assert.Equal("Watch 3 Videos And Unlock Cart!", s.videoad_count_text!.Text);
        GoTo(s, 3);
        Assert.Equal("Watch 5 Videos to Unlock Cart!", s.videoad_count_text.Text);
    }

    [Fact]
    public void Buying_takes_the_price_once_and_stores_the_roster_the_flag_and_the_choice()
    {
        var s = Open();
        GoTo(s, 1);
        _rig.Press(Key.Enter);
        // The sums in these tests rely on a player without stored coins having 100000 once the
        // showroom is open.
        Assert.Equal(100000 - Price(1), _rig.Coins);
        Assert.Equal("1#1#0#0#0#0#0#0#0#0#0#0#0#0", Roster);
        // The train's own flag is 0 once it is bought, the reverse of the roster, where 1 stands
        // for owned.
        Assert.Equal(0, _rig.Store.GetInt(StoredKeys.TruckIdKey(1)));
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.TruckID));
        Assert.True(s.upgradeUI[1]!.ActiveSelf);
        Assert.Equal("Select", s.truckPriceText!.Text);
        Assert.False(s.videoCountOBJ!.ActiveSelf);

        // A second press of buy, a direct call, or Enter (which now plays) never charges again.
        s.onButtonClick("buyBtn");
        Assert.Equal(100000 - Price(1), _rig.Coins);
        Assert.Equal(TrainBuilder.Trains[1].Name, s.RollerCoasterName!.Text);
    }

    [Fact]
    public void Too_few_coins_changes_nothing_and_says_so()
    {
        // One coin short, to test the edge of the price check. The exact price is tried further
        // down and must leave 0.
        _rig.Store.SetInt(StoredKeys.TotalCoins, Price(2) - 1);
        var s = Open();
        GoTo(s, 2);
        var before = _rig.Store.GetInt(StoredKeys.TruckIdKey(2));
        Assert.True(_rig.Tap("buyBtn"));
        Assert.True(s.DontHaveEnoughCoins!.ActiveSelf);
        Assert.Equal(Price(2) - 1, _rig.Coins);
        Assert.Equal(StoredKeys.FirstRunRoster, Roster);
        Assert.Equal(before, _rig.Store.GetInt(StoredKeys.TruckIdKey(2)));
        // A refused purchase must not choose the train either, so the key is not even created.
        Assert.False(_rig.Store.HasKey(StoredKeys.TruckID));
        _rig.Press(Key.Enter);
        Assert.False(s.DontHaveEnoughCoins.ActiveSelf);

        // The balance is changed in the store while the screen is open, so buying has to read the
        // stored coins at the moment of the press.
        _rig.Store.SetInt(StoredKeys.TotalCoins, Price(2));
        s.onButtonClick("buyBtn");
        Assert.Equal(0, _rig.Coins);
        Assert.Equal("1#0#1#0#0#0#0#0#0#0#0#0#0#0", Roster);
    }

    /// <summary>
    /// The second train, one from the middle and the last. With 14 trains that gives 1, 7 and 13.
    /// Train 0 is left out because it is free and cannot be bought.
    /// </summary>
    public static TheoryData<int> SomeTrains() => new() { 1, TrainBuilder.Trains.Count / 2, TrainBuilder.Trains.Count - 1 };

    [Theory]
    [MemberData(nameof(SomeTrains))]
    public void The_train_shown_its_price_and_the_one_bought_are_the_same_train(int i)
    {
        var s = Open();
        GoTo(s, i);
        Assert.Equal(i, s.truckIndex);
        Assert.Equal(i, GameEnums.i_CurrentTrainSelected);
        Assert.Equal(TrainBuilder.Trains[i].Name, s.RollerCoasterName!.Text);
        Assert.Equal(Money(Price(i)), s.truckPriceText!.Text);
        Assert.True(s.truckInfo[i]!.ActiveSelf);
        Assert.Equal(1, s.truckInfo.Count(t => t!.ActiveSelf));
        // The row stands with this train at the viewing spot, and it is the one drawn.
        Assert.Equal(i * MovingCarts.instance!.Spacing, MovingCarts.instance.Offset, 3);
        // Compares the whole list of active carts, so a second visible train fails as surely as a
        // missing one.
        Assert.Equal([i], Enumerable.Range(0, s.cartsObj.Count).Where(k => s.cartsObj[k]!.ActiveSelf));

        s.onButtonClick("buyBtn");
        var roster = Roster.Split('#');
        Assert.Equal(StoredKeys.TrainCount, roster.Length);
        // Only the free train and the one just bought may be owned. For train 1 the roster starts
        // "1#1#0".
        for (var k = 0; k < roster.Length; k++) Assert.Equal(k == 0 || k == i ? "1" : "0", roster[k]);
        Assert.Equal(100000 - Price(i), _rig.Coins);
        Assert.Equal(i, _rig.Store.GetInt(StoredKeys.TruckID));
    }

    [Fact]
    public void Rolling_past_the_last_train_or_before_the_first_stops_at_the_ends()
    {
        var s = Open();
        for (var i = 0; i < 20; i++)
        {
            s.NextTrain();
            _rig.Run(0.6f);
        }
        Assert.Equal(UpgradeScript.LastTrain, s.truckIndex);
        Assert.Equal(TrainBuilder.Trains[^1].Name, s.RollerCoasterName!.Text);
        Assert.False(s.arrowBtn[1]!.ActiveSelf);
        Assert.True(s.arrowBtn[0]!.ActiveSelf);
        Assert.Equal(StoredKeys.TrainCount - 1, Cameras.upgradeCameraScript.instance!.camIndex);
        // No frames run between these calls, so how far the row gets is left open. After the wait
        // only the range is checked, not a particular train.
        for (var i = 0; i < 20; i++) s.PreviousTrain();
        _rig.Run(3f);
        Assert.InRange(s.truckIndex, 0, UpgradeScript.LastTrain);
    }

    [Fact]
    public void A_swipe_rolls_the_row_a_tap_does_not_and_a_swipe_while_it_rolls_is_ignored()
    {
        var s = Open();
        var mid = new System.Numerics.Vector2(640, 380);
        _rig.Tap(mid);
        Assert.Equal(0, s.truckIndex);
        // Dragging to the right brings up the next train and dragging to the left the one before.
        _rig.Swipe(mid, mid + new System.Numerics.Vector2(300, 0));
        Assert.Equal(1, s.truckIndex);
        // The index changes at once while the row is still rolling, so the next swipe falls into
        // the roll and must be dropped.
        Assert.True(MovingCarts.instance!.Run);
        _rig.Swipe(mid, mid + new System.Numerics.Vector2(300, 0));
        Assert.Equal(1, s.truckIndex);
        _rig.Run(0.6f);
        Assert.False(MovingCarts.instance.Run);
        _rig.Swipe(mid, mid - new System.Numerics.Vector2(300, 0));
        Assert.Equal(0, s.truckIndex);
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.RightHandHelp));
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.LeftHandHelp));
    }

    [Fact]
    public void A_video_counts_only_when_it_was_watched_to_the_end()
    {
        var s = Open();
        GoTo(s, 1);
        var key = StoredKeys.TrainVideoCountKey(1);
        // The stored number is the videos still to watch. It counts down from 3 and the train is
        // unlocked at 0.
        Assert.Equal(3, _rig.Store.GetInt(key));

        _rig.Ads.Available = false;
        for (var i = 0; i < 5; i++) s.onButtonClick("RewardWatch");
        // Waits longer than a video lasts, so a request wrongly accepted while no video was
        // available would have been rewarded by now.
        _rig.Run(LocalAdvertising.VideoSeconds + 1f);
        Assert.Equal(3, _rig.Store.GetInt(key));

        _rig.Ads.Available = true;
        s.onButtonClick("RewardWatch");
        Assert.Equal(3, _rig.Store.GetInt(key)); // the video is still playing
        _rig.Run(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(2, _rig.Store.GetInt(key));

        // A video asked for train 1 counts for train 1 even when the player moved on meanwhile.
        s.onButtonClick("RewardWatch");
        s.NextTrain();
        _rig.Run(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(1, _rig.Store.GetInt(key));
        Assert.Equal(5, _rig.Store.GetInt(StoredKeys.TrainVideoCountKey(2)));

        // Another reward (the coins video) does not count for the train.
        s.WatchVideoEarnCoinsBtn();
        _rig.Run(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(1, _rig.Store.GetInt(key));
        Assert.Equal(100000 + UpgradeScript.CoinsVideoReward, _rig.Coins);

        // The row was moved on to train 2 above. The last video has to be asked for with train 1
        // in view again.
        GoTo(s, 1);
        s.onButtonClick("RewardWatch");
        _rig.Run(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(0, _rig.Store.GetInt(key));
        Assert.Equal("1#1#0#0#0#0#0#0#0#0#0#0#0#0", Roster);
        // Videos make the train owned but do not choose it, whereas buying stores the choice too.
        Assert.False(_rig.Store.HasKey(StoredKeys.TruckID));
        Assert.True(s.upgradeUI[1]!.ActiveSelf);
        Assert.False(s.videoCountOBJ!.ActiveSelf);
        Assert.Equal(100000 + UpgradeScript.CoinsVideoReward, _rig.Coins);
    }

    [Fact]
    public void Play_takes_only_an_owned_train_on_to_level_selection()
    {
        var s = Open();
        GoTo(s, 4);
        // Train 4 is not owned yet, so play must leave the scene as it is. Enter then does what
        // fits the train: it buys first, and plays once the train is owned.
        s.onButtonClick("playBtn");
        _rig.Run(0.5f);
        Assert.Equal("ShipSelection", _rig.Scene);
        _rig.Press(Key.Enter); // buys
        _rig.Press(Key.Enter); // plays
        _rig.Run(0.5f);
        Assert.Equal("LevelSelection", _rig.Scene);
        Assert.Equal(4, Menupage.Engineselected);
        Assert.Equal(4, _rig.Store.GetInt(StoredKeys.TruckID));
    }

    [Fact]
    public void The_chosen_train_is_built_by_the_level_and_still_chosen_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("coaster-showroom-").FullName;
        try
        {
            int chosen;
            {
                // The block ends the store's lifetime, so the database is closed before the second
                // run opens the same folder.
                using var store = SqliteStoredSettings.Open(dir, new MemoryLog());
                var rig = new SelectionRig(store);
                var s = rig.OpenShowroom();
                chosen = 3;
                // The same steps as GoTo, which works on the class's own rig and not on this one.
                while (s.truckIndex < chosen)
                {
                    rig.Press(Key.Right);
                    rig.Run(0.6f);
                }
                s.onButtonClick("buyBtn");
                s.onButtonClick("playBtn");
                rig.Run(0.5f);
                Assert.Equal(chosen, Menupage.Engineselected);
            }

            // A new run of the program: class-wide fields as at start, the same data folder.
            using (var store = SqliteStoredSettings.Open(dir, new MemoryLog()))
            {
                var rig = new SelectionRig(store);
                // The value after the reset, before a scene has loaded. It differs from the chosen
                // 3, so the next check proves that opening level selection restores the choice
                // from the store.
                Assert.Equal(9, Menupage.Engineselected);
                var levels = rig.OpenLevels();
                Assert.Equal(chosen, Menupage.Engineselected);
                levels.World1Selected();
                levels.SubmittTicket();
                levels.PlayBtn();
                // Outlasts the 2 s before loading and the 3 s of loading, so the level is open
                // when the train is checked.
                rig.Run(5.6f);
                Assert.Equal("Theme1", rig.Scene);
                rig.Run(0.2f);
                // The level copies the roster's template of that train.
                Assert.Equal(TrainBuilder.Prefab(TrainBuilder.Trains[chosen], chosen).Name, Engine.Obj!.GameObject.Name);
                Assert.Equal(TrainBuilder.Trains[chosen].Cars, Engine.Obj.Nooftrailers);
            }
        }
        finally
        {
            // Runs even when a check fails. Both stores are disposed by then, so no open database
            // holds the folder.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_restart_with_an_unowned_stored_choice_rides_the_first_train()
    {
        // Train 7 is stored as chosen, while the first-run roster owns only train 0. Ownership
        // wins and the choice falls back to 0.
        _rig.Store.SetInt(StoredKeys.TruckID, 7);
        _rig.Store.SetString(StoredKeys.TRAINS, StoredKeys.FirstRunRoster);
        _rig.OpenLevels();
        Assert.Equal(0, Menupage.Engineselected);
    }

    [Fact]
    public void The_download_reward_pays_once()
    {
        var s = Open();
        s.showdownloadNowBtn();
        // The stored status keeps the second call from paying again, so the reward is added once.
        s.showdownloadNowBtn();
        Assert.Equal(100000 + UpgradeScript.DownloadReward, _rig.Coins);
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.downloadNowBtnStatus));
    }

    [Fact]
    public void Back_returns_to_the_menu()
    {
        Open();
        _rig.Press(Key.Escape);
        _rig.Run(0.3f);
        Assert.Equal("Menu", _rig.Scene);
    }
}
