/*
 * Tests the start menu's economy: tickets spent on levels and coins spent on trains. Each test
 * gets a new world whose storage lasts as long as the test, and Open loads the menu scene into it.
 * Clicks are sent by name through OnBtnClick, and results are read from storage, the menu's texts
 * and the active scene.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Frontend;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using Coaster.Game.Content.Trains;

namespace Coaster.Game.Tests.Content.Scenes;

[Collection("GameStatics")]
public sealed class StartMenuTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The statics are reset before any scene loads, since the selected train would otherwise carry
    /// over from an earlier test.
    /// </summary>
    public StartMenuTests()
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        GameScenes.RegisterAll(_world);
        _host = new HeadlessHost(_world);
    }

    /// <summary>
    /// Can be called again in the same test: the scene is loaded anew while the stored values
    /// remain, as on a return to the menu.
    /// </summary>
    private StartMenu Open()
    {
        _world.Scenes.LoadScene("ShipSelection");
        _host.RunFrames(2);
        return _world.FindObjectOfType<StartMenu>()!;
    }

    [Fact]
    public void A_first_start_seeds_the_tickets_once_and_a_level_start_spends_one()
    {
        var menu = Open();
        var store = _world.Services.Storage;
        Assert.Equal(15, store.GetInt(StoredKeys.TicketCount));
        Assert.Equal("no", store.GetString(StoredKeys.SpinDone));
        Assert.Equal("15", menu.TicketsValue!.Text);

        menu.OnBtnClick("Level1-3");
        _host.RunSeconds(0.2f);
        Assert.Equal(14, store.GetInt(StoredKeys.TicketCount));
        Assert.Equal("Theme1", _world.Scenes.ActiveSceneName);
        Assert.Equal(3, LevelSelectionScript.levelIndexNo);

        // A stored zero must count as spent tickets, not as a first start that needs seeding.
        store.SetInt(StoredKeys.TicketCount, 0);
        menu = Open();
        Assert.Equal(0, store.GetInt(StoredKeys.TicketCount)); // no second seeding
        menu.OnBtnClick("Level1-1");
        _host.RunSeconds(0.2f);
        Assert.Equal("ShipSelection", _world.Scenes.ActiveSceneName);
        Assert.Equal("No tickets left", menu.Notice!.Text);
    }

    [Fact]
    public void A_locked_train_is_bought_with_coins_and_stays_unlocked()
    {
        var menu = Open();
        var store = _world.Services.Storage;
        menu.OnBtnClick("NextTrain");
        Assert.Equal(1, Menupage.Engineselected);
        Assert.True(menu.BuyBtn!.ActiveSelf);
        // The refusal must come from the locked train, as tickets are still available here.
        menu.OnBtnClick("Level1-1");
        Assert.Equal("Buy this train first", menu.Notice!.Text);

        var price = TrainBuilder.Trains[1].Price;
        menu.OnBtnClick("BuyTrain");
        Assert.Equal(100000 - price, store.GetInt(StoredKeys.TotalCoins));
        // One flag per train, joined by #; buying the train at index 1 turns the second flag to 1.
        Assert.Equal("1#1#0#0#0#0#0#0#0#0#0#0#0#0", store.GetString(StoredKeys.TRAINS));
        Assert.False(menu.BuyBtn!.ActiveSelf);

        // Ten coins are too few for the next train, so the refused purchase must leave all ten in
        // place.
        store.SetInt(StoredKeys.TotalCoins, 10);
        menu.OnBtnClick("NextTrain");
        menu.OnBtnClick("BuyTrain");
        Assert.Equal("Not enough coins", menu.Notice!.Text);
        Assert.Equal(10, store.GetInt(StoredKeys.TotalCoins));
    }
}
