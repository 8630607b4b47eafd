/*
 * Plays the showroom and level-choice screens in FrontEndRig and presses buttons by name. The
 * purse, the reward locks and the wheel's state live in the rig's store, which outlasts a change
 * of scene; the first test claims on one screen and then looks at the same reward from the menu.
 * Amounts are read back both from the store and from the counters on screen.
 */
using Coaster.Game.Frontend;
using Coaster.Game.State;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

/// <summary>The timed rewards and the wheel on the showroom and the level choice, shared with the menu.</summary>
[Collection("GameStatics")]
public sealed class SelectionRewardsTests
{
    /// <summary>
    /// Each row names the screen's opening button, the claim button that the screen and the menu
    /// both use, the menu's opening button, and the purse with its pay.
    /// </summary>
    [Theory]
    [InlineData("ShipSelection", "FreeCoinsBtn", "Coins10MinBtn", "CoinsBtn", StoredKeys.TotalCoins, TimedRewards.CoinsPaid)]
    [InlineData("LevelSelection", "FreeTicketsBtn", "Ticket10MinBtn", "TicketsBtn", StoredKeys.TicketCount, TimedRewards.TicketsPaid)]
    public void A_reward_claimed_on_a_selection_screen_pays_once_and_is_seen_locked_from_the_menu(
        string screen, string open, string claim, string menuOpen, string purse, int pays)
    {
        var rig = new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Store.SetInt(StoredKeys.TicketCount, 3);
        rig.Open(screen);
        // Read after the screen has opened, so anything the opening itself does to the purse is
        // not taken for pay.
        var before = rig.Store.GetInt(purse);
        Assert.True(rig.Press(open), open + " is not on " + screen);
        rig.Seconds(0.5f);
        Assert.True(rig.Press(claim));
        rig.Seconds(0.5f);
        Assert.Equal(before + pays, rig.Store.GetInt(purse));
        // The screen's own counter follows.
        var counter = purse == StoredKeys.TotalCoins ? "CoinsValue" : "TicketsValue";
        Assert.Equal((before + pays).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Object(counter).GetComponent<UiText>()!.Text);
        // A second press on the same screen pays nothing.
        rig.Press(claim);
        rig.Seconds(0.5f);
        Assert.Equal(before + pays, rig.Store.GetInt(purse));

        // The scene changes about 1 s after the claim. When the button is checked, about 7.5 s
        // have passed, far less than the ten-minute wait, so it must be locked.
        rig.Open("Menu");
        rig.Seconds(6f);
        Assert.True(rig.Press(menuOpen));
        rig.Seconds(0.5f);
        Assert.False(rig.Object(claim).GetComponent<Button>()!.Interactable, "the menu offers the reward claimed elsewhere");
        rig.Press(claim);
        rig.Seconds(0.5f);
        Assert.Equal(before + pays, rig.Store.GetInt(purse));
    }

    /// <summary>
    /// SpinDone goes from "no" to "yes" over one turn; the "no" is stored before the scene loads so
    /// that a turn is available.
    /// </summary>
    [Fact]
    public void The_showroom_wheel_opens_from_its_button_turns_once_and_closes()
    {
        var rig = new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Store.SetString(StoredKeys.SpinDone, "no");
        rig.Open("ShipSelection");
        // Object also finds hidden objects, so both references are taken while the wheel is closed
        // and reused to see it open and close.
        var page = rig.Object("SpinCanvas");
        var model = rig.Object("SpinModel");
        Assert.False(page.ActiveSelf);
        Assert.True(rig.Press("SpinBtn"));
        Assert.True(page.ActiveSelf && model.ActiveSelf);
        Assert.True(rig.Press("DoSpin"));
        // Game time long enough for the wheel to stop and its prize to be paid.
        rig.Seconds(12f);
        Assert.Equal("yes", rig.Store.GetString(StoredKeys.SpinDone));
        // The header shows what the turn paid.
        Assert.Equal(rig.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Object("CoinsValue").GetComponent<UiText>()!.Text);
        Assert.Equal(rig.Tickets.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Object("TicketsValue").GetComponent<UiText>()!.Text);
        Assert.True(rig.Press("CloseSpinAndWin"));
        Assert.False(page.ActiveSelf || model.ActiveSelf);
        // With the wheel closed the row takes the keys again: Escape goes back to the menu.
        rig.Host.Key(Coaster.Runtime.Input.Key.Escape, true);
        // The key stays down for two frames so the screen can see it, and the 2 s after its
        // release leave time for the scene change.
        rig.Host.RunFrames(2);
        rig.Host.Key(Coaster.Runtime.Input.Key.Escape, false);
        rig.Seconds(2f);
        Assert.Equal("Menu", rig.Scene);
    }
}
