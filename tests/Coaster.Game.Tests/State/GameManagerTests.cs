/*
 * Exercises GameManager in a headless world: seeding the store at first start, reading it at later
 * starts, unlocking trains and changing scenes after a delay. Tests prepare the store, call
 * StartManager, act on the manager and then compare the store with the manager's own lists. World
 * and store last for a whole test, so a second StartManager call plays a restart on the same saved
 * data. The manager is reached through a static instance, which is why the constructor resets the
 * class-wide fields before building the host.
 */
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.State;

[Collection("GameStatics")]
public sealed class GameManagerTests
{
    /// <summary>
    /// One entry per train, fourteen in all, with the train's number as its position; 1 is owned,
    /// so only train 0 is.
    /// </summary>
    private const string FirstRoster = "1#0#0#0#0#0#0#0#0#0#0#0#0#0";
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public GameManagerTests()
    {
        ClassWideFields.ResetAll();
        _host = new HeadlessHost(_world);
    }

    private IStoredSettings Store => _world.Services.Storage;

    /// <summary>
    /// The flag is set inside the Build callback so that it is in place before the frame runs. The
    /// manager has started by the time this returns.
    /// </summary>
    private GameManager StartManager(bool deleteData = false)
    {
        var manager = _world.Build(() =>
        {
            var m = new GameObject(_world, "GameManager").AddComponent<GameManager>();
            m.deleteData = deleteData;
            return m;
        });
        _host.Frame();
        return manager;
    }

    private void AssertFirstRunState(GameManager manager)
    {
        Assert.Equal(100000, Store.GetInt("TotalCoins"));
        Assert.Equal(FirstRoster, Store.GetString("TRAINS"));
        Assert.Equal(FirstRoster, manager.allTrainIDs);
        Assert.Equal(FirstRoster.Split('#'), manager.TRAINS);
        // Owned is stored as 0, which is also GetInt's usual default, so -1 is asked for to prove
        // that the flag was really written.
        Assert.Equal(0, Store.GetInt("TruckId0", -1));
        for (var i = 1; i < 14; i++) Assert.Equal(1, Store.GetInt("TruckId" + i, -1));
    }

    [Fact]
    public void First_start_seeds_the_purse_the_ownership_flags_and_the_roster()
    {
        var manager = StartManager();

        AssertFirstRunState(manager);
        Assert.Same(manager, GameManager.instance);
        Assert.Equal("TotalCoins", manager.TotalCoins);
        Assert.Equal("TruckId", manager.TruckID);
    }

    [Fact]
    public void A_second_start_keeps_the_stored_purse_and_roster()
    {
        // Trains 0, 1 and 5 are owned, so the loop below expects 0 for those flags and 1 for the
        // other eleven.
        const string roster = "1#1#0#0#0#1#0#0#0#0#0#0#0#0";
        Store.SetInt("TotalCoins", 250);
        Store.SetString("TRAINS", roster);

        var manager = StartManager();

        Assert.Equal(250, Store.GetInt("TotalCoins"));
        Assert.Equal(roster, Store.GetString("TRAINS"));
        Assert.Equal(roster, manager.allTrainIDs);
        Assert.Equal(roster.Split('#'), manager.currentTrainIDs);
        Assert.Equal(roster.Split('#'), manager.TRAINS);
        // The ownership mirror, absent, is written from the stored roster (0 owned, 1 locked).
        for (var i = 0; i < 14; i++) Assert.Equal(roster.Split('#')[i] == "1" ? 0 : 1, Store.GetInt("TruckId" + i, -1));
    }

    [Fact]
    public void A_spent_purse_of_zero_is_not_a_first_run()
    {
        // A stored purse marks a played game whatever its amount. Taking zero for a first run
        // would refill it to 100000.
        Store.SetInt("TotalCoins", 0);
        StartManager();
        Assert.Equal(0, Store.GetInt("TotalCoins", -1));
    }

    [Fact]
    public void With_deleteData_every_start_is_a_first_start()
    {
        Store.SetInt("TotalCoins", 250);
        Store.SetString("TRAINS", "1#1#1#1#1#1#1#1#1#1#1#1#1#1");
        // The seed does not write this key, so its absence afterwards shows that the store was
        // emptied and not just overwritten.
        Store.SetInt("TicketCount", 7);

        var manager = StartManager(deleteData: true);

        AssertFirstRunState(manager);
        Assert.False(Store.HasKey("TicketCount"));
    }

    /// <summary>
    /// Entries 5 and 13, the last, turn from 0 to 1; entry 0 is owned already, so unlocking it
    /// leaves the roster as it was.
    /// </summary>
    [Theory]
    [InlineData(5, "1#0#0#0#0#1#0#0#0#0#0#0#0#0")]
    [InlineData(13, "1#0#0#0#0#0#0#0#0#0#0#0#0#1")]
    [InlineData(0, FirstRoster)]
    public void Unlocking_a_train_stores_the_roster_with_that_entry_set(int index, string expected)
    {
        var manager = StartManager();

        manager.SetCurrentValueToDB(index, GAME_STATE.TRAIN_SELECTION);

        Assert.Equal(expected, Store.GetString("TRAINS"));
        Assert.Equal(expected, manager.allTrainIDs);
        Assert.Equal("1", manager.TRAINS[index]);
    }

    [Fact]
    public void Unlocks_add_up_and_survive_a_restart()
    {
        var manager = StartManager();
        manager.SetCurrentValueToDB(2, GAME_STATE.TRAIN_SELECTION);
        manager.SetCurrentValueToDB(7, GAME_STATE.TRAIN_SELECTION);

        // The new manager has only the store to learn from, so both earlier unlocks must have been
        // written, the second without losing the first.
        var next = StartManager();

        Assert.Equal("1#0#1#0#0#0#0#1#0#0#0#0#0#0", next.allTrainIDs);
        Assert.Equal("1", next.TRAINS[7]);
    }

    [Fact]
    public void Only_the_train_selection_may_change_the_roster()
    {
        var manager = StartManager();
        // With a state other than the train selection the call must leave both the stored roster
        // and the list in memory alone.
        manager.SetCurrentValueToDB(5, (GAME_STATE)1);
        Assert.Equal(FirstRoster, Store.GetString("TRAINS"));
        Assert.Equal("0", manager.TRAINS[5]);
    }

    [Fact]
    public void A_short_stored_roster_counts_the_missing_trains_as_locked()
    {
        // Unlocking a train past the end of a damaged roster must not crash after the coins were taken.
        Store.SetInt("TotalCoins", 10);
        Store.SetString("TRAINS", "1#0#1");

        var manager = StartManager();
        // The three stored entries are filled up to fourteen with "0" in memory only.
        Assert.Equal(14, manager.TRAINS.Count);
        Assert.Equal("1", manager.TRAINS[2]);
        Assert.Equal("0", manager.TRAINS[13]);
        // The store is left as it was until the roster changes.
        Assert.Equal("1#0#1", Store.GetString("TRAINS"));

        // The change writes the whole filled-up list, so the stored roster grows from three
        // entries to fourteen.
        manager.SetCurrentValueToDB(13, GAME_STATE.TRAIN_SELECTION);
        Assert.Equal("1#0#1#0#0#0#0#0#0#0#0#0#0#1", Store.GetString("TRAINS"));
    }

    [Fact]
    public void An_unlock_after_the_train_screen_closed_still_stores_the_roster()
    {
        var manager = StartManager();
        manager.SetCurrentValueToDB(1, GAME_STATE.TRAIN_SELECTION);

        // The screen is created and then destroyed between two unlocks, so the second one runs
        // after UpgradeScript.instance has pointed at a screen that is gone. Storing the roster
        // must not depend on it.
        var screen = _world.Build(() => new GameObject(_world, "Upgrade").AddComponent<UpgradeScript>());
        _host.Frame();
        Assert.Same(screen, UpgradeScript.instance);
        _world.DestroyImmediate(screen.GameObject);

        manager.SetCurrentValueToDB(3, GAME_STATE.TRAIN_SELECTION);
        Assert.Equal("1#1#0#1#0#0#0#0#0#0#0#0#0#0", Store.GetString("TRAINS"));
    }

    /// <summary>
    /// The optional callback fills SceneA on each load, so a test that loads it twice gets two
    /// managers. SceneB stays empty.
    /// </summary>
    private void RegisterScenes(Action<World>? first = null)
    {
        _world.Scenes.Register("SceneA", w => first?.Invoke(w));
        _world.Scenes.Register("SceneB", _ => { });
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_later_one_takes_over()
    {
        RegisterScenes(w => new GameObject(w, "GameManager").AddComponent<GameManager>());
        _world.Scenes.LoadScene("SceneA");
        _host.Frame();
        var first = GameManager.instance!;
        first.SetCurrentValueToDB(4, GAME_STATE.TRAIN_SELECTION);

        _world.Scenes.LoadScene("SceneB");
        // The manager was created by SceneA yet must outlive it, because the unlocks and pending
        // scene changes go through it.
        Assert.Same(first, GameManager.instance);
        Assert.False(first.IsDestroyed);

        _world.Scenes.LoadScene("SceneA");
        _host.Frame();
        var second = GameManager.instance!;
        Assert.NotSame(first, second);
        // The later manager reads the unlock of train 4 from the store, and the purse below shows
        // that it did not seed again.
        Assert.Equal("1#0#0#0#1#0#0#0#0#0#0#0#0#0", second.allTrainIDs);
        Assert.Equal(100000, Store.GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.025f)]
    public void The_scene_changes_a_tenth_of_a_second_of_game_time_later(float frameTime)
    {
        RegisterScenes();
        _world.Scenes.LoadScene("SceneA");
        var manager = StartManager();
        _host.FrameTime = frameTime;
        _host.RunFrames(3);

        double? loadedAt = null;
        // The moment is taken from the game clock, the one the wait is measured in, so the
        // machine's speed has no influence.
        _world.Scenes.SceneLoaded += _ => loadedAt = _world.Clock.Time;
        var askedAt = _world.Clock.Time;
        manager.changeScene("SceneB");

        Assert.True(_host.RunUntil(() => loadedAt != null, 100));
        Assert.Equal("SceneB", _world.Scenes.ActiveSceneName);
        var waited = loadedAt!.Value - askedAt;
        // A change can only happen on a frame, so it may come up to one frame late but not early.
        // With 0.025 s frames the range is 0.1 to 0.125 s; the 1e-6 absorbs rounding.
        Assert.InRange(waited, 0.1 - 1e-6, 0.1 + frameTime + 1e-6);
        Assert.Same(manager, GameManager.instance);
    }

    [Fact]
    public void A_frozen_clock_holds_the_scene_change()
    {
        RegisterScenes();
        _world.Scenes.LoadScene("SceneA");
        var manager = StartManager();

        manager.changeScene("SceneB");
        // With the time scale at zero, frames pass but game time does not, so 120 of them must
        // bring the change no closer.
        _world.Clock.TimeScale = 0f;
        _host.RunFrames(120);
        Assert.Equal("SceneA", _world.Scenes.ActiveSceneName);

        _world.Clock.TimeScale = 1f;
        // Five running frames fall short of the tenth of a second and two more reach it. Had the
        // frozen frames counted, the scene would have changed already.
        _host.RunFrames(5);
        Assert.Equal("SceneA", _world.Scenes.ActiveSceneName);
        _host.RunFrames(2);
        Assert.Equal("SceneB", _world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_change_asked_for_by_a_screen_outlives_that_screen()
    {
        // A screen asks and its scene is replaced before the wait is over: the kept manager still loads.
        RegisterScenes();
        _world.Scenes.Register("SceneC", _ => { });
        _world.Scenes.LoadScene("SceneA");
        var manager = StartManager();

        manager.changeScene("SceneC");
        // Loading SceneB directly while the change is pending removes the scene that asked; eight
        // more frames then see the wait out.
        _world.Scenes.LoadScene("SceneB");
        _host.RunFrames(8);

        Assert.Equal("SceneC", _world.Scenes.ActiveSceneName);
    }
}
