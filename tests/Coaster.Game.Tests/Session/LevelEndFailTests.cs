/*
 * Covers the ways a ride can end badly: the fail screen with its payout and buttons, the time-up,
 * and the continue offer that comes before giving up. Some tests switch the panel on directly,
 * while others let the time run out or decline the offer and wait for the game to show it. The key
 * difference between the exits is what they keep: retry, home and next clear the ride state,
 * whereas a watched video reloads the level with the save point intact. AssertFailState holds the
 * UI state that time-up and giving up must share.
 */
using System.Globalization;
using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelEnd;

/// <summary>
/// In the same collection as the complete screen's tests, since both read and write the same
/// statics.
/// </summary>
[Collection("GameStatics")]
public sealed class LevelEndFailTests
{
    private readonly LevelEndFixture _f = new();

    [Fact]
    public void Failing_pays_the_level_each_time_the_fail_screen_is_shown()
    {
        _f.Start(1, 6);
        var panel = _f.Ui.Levelfailset!;

        panel.SetActive(true);
        _f.Run(4f);
        Assert.Equal(LevelEndFixture.StartCoins + 600, _f.Coins);
        Assert.Equal((LevelEndFixture.StartCoins + 600).ToString(CultureInfo.InvariantCulture), _f.Ui.CoinsValue!.Text);

        // Switching the panel off and on counts as a new showing, so level 6 pays its 600 again
        // and the total gain becomes 1200.
        panel.SetActive(false);
        panel.SetActive(true);
        _f.Run(4f);
        Assert.Equal(LevelEndFixture.StartCoins + 1200, _f.Coins);
        // No unlock on a failure.
        Assert.False(_f.Store.HasKey(StoredKeys.TotalLevelUnlocked));
    }

    [Fact]
    public void Without_a_game_manager_the_fail_screen_pays_nothing()
    {
        // On the fail screen the whole payout depends on the game manager, as there is no separate
        // bonus that could still arrive.
        var f = new LevelEndFixture(withGameManager: false);
        f.Start(1, 6);
        f.Ui.Levelfailset!.SetActive(true);
        f.Run(4f);
        Assert.Equal(LevelEndFixture.StartCoins, f.Coins);
    }

    [Fact]
    public void The_fail_screen_counts_the_pickups_and_brings_its_pieces_in()
    {
        _f.Start(1, 2);
        _f.Ui.CoinsCollected = 12;
        _f.Ui.TicketsCollected = 0;
        _f.Ui.Levelfailset!.SetActive(true);
        var screen = _f.Fail;
        _f.Run(0.5f);
        var popup = screen.LevelFaildPopUp!;
        Assert.Equal("Open", popup.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(1f, popup.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<Image>()!.Alpha);
        Assert.True(SoundManager.instance!.BgSound!.Mute);

        _f.Run(5f);
        Assert.Equal("12", screen.CoinsCollected!.Text);
        // A count of zero is padded as well and reads 00, not 0 or an empty text.
        Assert.Equal("00", screen.TicketsCollected!.Text);
        Assert.Equal(1f, screen.TitleStrip!.FillAmount);
        // The first three buttons end at full size along with the pop-up and the title; the fourth
        // has its own resting size of 0.8.
        foreach (var go in screen.levelCompleteBtn.Take(3).Append(screen.levelfailedPopUp).Append(screen.TitleText))
            Assert.True(Vector3.Distance(Vector3.One, go!.Transform.LocalScale) < 1e-4f, go.Name);
        Assert.True(Vector3.Distance(new Vector3(0.8f), screen.levelCompleteBtn[3]!.Transform.LocalScale) < 1e-4f);
    }

    [Fact]
    public void The_fail_screens_next_goes_to_train_selection_and_spends_nothing()
    {
        // One ticket is enough to get past the no-tickets notice, and it must still be there
        // afterwards.
        _f.Store.SetInt(StoredKeys.TicketCount, 1);
        _f.Start(1, 6);
        _f.SetRideInProgress();
        _f.Ui.Levelfailset!.SetActive(true);

        LevelEndFixture.Click(_f.Ui.Levelfailset, "NEXT");
        _f.Host.RunFrames(1);

        Assert.Equal("ShipSelection", _f.World.Scenes.ActiveSceneName);
        Assert.Equal(1, _f.Tickets);
        Assert.True(LevelEndFixture.SessionCleared());
        // Clearing the session leaves the chosen level alone, so train selection still knows it is
        // level 6.
        Assert.Equal(6, LevelSelectionScript.levelIndexNo);
    }

    [Fact]
    public void A_confirmed_retry_spends_a_ticket_and_restarts_without_the_save_point()
    {
        _f.Start(1, 6);
        _f.SetRideInProgress();
        _f.Ui.Levelfailset!.SetActive(true);
        var loads = _f.Loads;

        LevelEndFixture.Click(_f.Ui.Levelfailset, "RETRY");
        Assert.True(_f.Fail.RetryTicketConfirm!.ActiveSelf);
        // Opening the confirm panel is free; the count drops to 2 once ConfirmBtn is clicked.
        Assert.Equal(3, _f.Tickets);
        LevelEndFixture.Click(_f.Fail.RetryTicketConfirm, "ConfirmBtn");
        _f.Host.RunFrames(2);

        Assert.Equal(2, _f.Tickets);
        Assert.Equal(loads + 1, _f.Loads);
        Assert.Equal("Theme1", _f.World.Scenes.ActiveSceneName);
        Assert.True(LevelEndFixture.SessionCleared());
        // The log line is matched by its exact text, so rewording it in the game breaks this test.
        Assert.Contains("IN else if", ((Runtime.Services.MemoryLog)_f.World.Services.Log).Lines);
    }

    /// <summary>
    /// NEXT is refused here too, although it costs nothing: with no tickets it shows the notice
    /// instead of going to train selection.
    /// </summary>
    [Theory]
    [InlineData("RETRY")]
    [InlineData("NEXT")]
    public void Without_tickets_the_fail_screen_shows_the_notice_and_changes_nothing(string button)
    {
        _f.Store.SetInt(StoredKeys.TicketCount, 0);
        _f.Start(1, 6);
        _f.SetRideInProgress();
        _f.Ui.Levelfailset!.SetActive(true);
        var loads = _f.Loads;

        LevelEndFixture.Click(_f.Ui.Levelfailset, button);
        _f.Host.RunFrames(2);

        Assert.True(_f.Fail.NoTickets!.ActiveSelf);
        Assert.False(_f.Fail.RetryTicketConfirm!.ActiveSelf);
        Assert.Equal(loads, _f.Loads);
        Assert.Equal(0, _f.Tickets);
        Assert.False(LevelEndFixture.SessionCleared());
        _f.Fail.CloseTicket();
        Assert.False(_f.Fail.NoTickets.ActiveSelf);
    }

    [Fact]
    public void Home_from_the_fail_screen_is_free()
    {
        _f.Start(1, 6);
        _f.SetRideInProgress();
        _f.Ui.Levelfailset!.SetActive(true);
        LevelEndFixture.Click(_f.Ui.Levelfailset, "HOME");
        _f.Host.RunFrames(1);
        Assert.Equal("Menu", _f.World.Scenes.ActiveSceneName);
        Assert.Equal(3, _f.Tickets);
        Assert.True(LevelEndFixture.SessionCleared());
    }

    /// <summary>
    /// A null text must come out as an empty string on the label.
    /// </summary>
    [Theory]
    [InlineData("CRASHED", "CRASHED")]
    [InlineData(null, "")]
    public void The_failed_text_shows_what_it_is_given(string? text, string shown)
    {
        _f.Start(1, 1);
        _f.Fail.showLevelfailedText(text);
        Assert.Equal(shown, _f.Fail.levelFailedText!.Text);
    }

    [Fact]
    public void Time_up_swaps_the_classic_title_picture_before_the_fail_screen_shows()
    {
        var f = new LevelEndFixture(withTrain: true, timeLimit: 2f);
        f.Start(1, 3);
        var classic = f.Ui.Levelfailset!.GetComponent<Levelfail>()!;
        var title = classic.Levelfailtitle!.GetComponent<Image>()!;
        Assert.NotEqual(classic.Timeuptitle, title.Sprite);

        // 2 s limit: the third tick (at 2 s) is the time-up.
        f.Run(2.05f);
        Assert.Contains("Time up", ((Runtime.Services.MemoryLog)f.World.Services.Log).Lines);
        Assert.Same(classic.Timeuptitle, title.Sprite);
        // The picture is swapped while the panel is still off, so the player never sees the crash
        // title first.
        Assert.False(f.Ui.Levelfailset.ActiveSelf);

        // Brings the clock to about 4.05 s, just past 2 s after the time-up, when the panel is
        // due.
        f.Run(2f);
        Assert.True(f.Ui.Levelfailset.ActiveSelf);
        Assert.True(f.JinglePlayed());
        Assert.Same(classic.Timeuptitle, title.Sprite);
        AssertFailState(f);
        f.Run(1.6f);
        // Exactly one advert is shown and one loaded, so a repeated end of the level would be
        // caught here.
        Assert.Equal(1, f.Ads.InterstitialsShown);
        Assert.Equal(1, f.Ads.InterstitialLoads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Declining_the_continue_ends_as_a_time_up_does(bool withTrain)
    {
        var f = new LevelEndFixture(withTrain: withTrain);
        f.Start(1, 3);
        // The timer is stopped so that a time-up can't bring the fail screen by itself while the
        // offer is open.
        f.Ui.Stoptimer();
        f.Ui.Continuepage!.SetActive(true);
        f.Run(1f);

        LevelEndFixture.Click(f.Ui.Continuepage, "GiveupBtn");
        Assert.False(f.Ui.Continuepage.ActiveSelf);
        Assert.False(f.Ui.Controlset!.ActiveSelf);
        Assert.False(f.Ui.Levelfailset!.ActiveSelf);

        // The two runs bracket the delay: still hidden 1.9 s after giving up, shown by 2.1 s.
        f.Run(1.9f);
        Assert.False(f.Ui.Levelfailset.ActiveSelf);
        f.Run(0.2f);
        Assert.True(f.Ui.Levelfailset.ActiveSelf);
        Assert.True(f.JinglePlayed());
        AssertFailState(f);
        // A crash is no time-up: the title keeps its crash picture.
        var classic = f.Ui.Levelfailset.GetComponent<Levelfail>()!;
        Assert.NotSame(classic.Timeuptitle, classic.Levelfailtitle!.GetComponent<Image>()!.Sprite);
        f.Run(1.6f);
        Assert.Equal(1, f.Ads.InterstitialsShown);
        // Level 3 pays its 300 once, whichever way the fail screen was reached.
        Assert.Equal(LevelEndFixture.StartCoins + 300, f.Coins);
    }

    [Fact]
    public void With_no_video_available_the_continue_pays_nothing_and_the_offer_stays()
    {
        _f.Start(1, 3);
        _f.SetRideInProgress();
        // Makes the video unavailable before the click. The 5 s run that follows gives a late
        // reward or reload time to appear.
        _f.Ads.Available = false;
        _f.Ui.Continuepage!.SetActive(true);
        var loads = _f.Loads;

        LevelEndFixture.Click(_f.Ui.Continuepage, "WatchVideoBtn");
        _f.Run(5f);

        Assert.True(_f.Ui.Continuepage.ActiveSelf);
        Assert.False(_f.Ads.IsShowing);
        Assert.Equal(loads, _f.Loads);
        Assert.Equal(LevelEndFixture.StartCoins, _f.Coins);
        Assert.Equal(3, _f.Tickets);
        Assert.False(LevelEndFixture.SessionCleared());
    }

    [Fact]
    public void A_granted_video_reloads_the_level_keeping_the_save_point()
    {
        _f.Start(1, 3);
        _f.SetRideInProgress();
        _f.Ui.Continuepage!.SetActive(true);
        var loads = _f.Loads;

        LevelEndFixture.Click(_f.Ui.Continuepage, "WatchVideoBtn");
        Assert.True(_f.Ads.IsShowing);
        // Waits for the load itself instead of a fixed time, as the reward comes at some point
        // after the video opens.
        Assert.True(_f.Host.RunUntil(() => _f.Loads == loads + 1, 600));
        _f.Host.RunFrames(2);

        Assert.Equal("Theme1", _f.World.Scenes.ActiveSceneName);
        Assert.Equal(2, UIcontrol.Leveltargetsaved);
        // The reloaded level goes on from the saved target 2, where a paid retry would begin again
        // at 0.
        Assert.Equal(2, _f.Ui.Checkleveltarget);
        Assert.Equal(new Vector3(4, 5, 6), Coaster.Game.Ride.Engine.Campos);
        Assert.Equal(3, _f.Tickets);
        Assert.False(_f.Ui.Continuepage!.ActiveSelf);
    }

    [Fact]
    public void The_continue_offer_fades_its_pieces_in_one_after_another()
    {
        _f.Start(1, 3);
        _f.Ui.Continuepage!.SetActive(true);
        var pieces = _f.Offer.Allobjs.Select(o => o!.GetComponent<Image>()!).ToList();
        _f.Run(0.2f);
        // The first is in, the last has not started.
        Assert.Equal(1f, pieces[0].Alpha, 3);
        Assert.Equal(0f, pieces[^1].Alpha, 3);
        // The wait grows with the number of pieces, at 0.15 s for each; four pieces, for example,
        // would give 0.15 * 4 + 0.2 = 0.8 s.
        _f.Run(0.15f * pieces.Count + 0.2f);
        Assert.All(pieces, p => Assert.Equal(1f, p.Alpha, 3));
    }

    /// <summary>
    /// Holds for every route to the fail screen: the riding controls, timer, pause button and offer
    /// are off, and the fail panel is on.
    /// </summary>
    private static void AssertFailState(LevelEndFixture f)
    {
        var ui = f.Ui;
        Assert.False(ui.Horizontalset!.ActiveSelf);
        Assert.False(ui.Verticalset!.ActiveSelf);
        Assert.False(ui.Controlset!.ActiveSelf);
        Assert.False(ui.Timertext!.GameObject.ActiveSelf);
        Assert.False(ui.Pausebtn!.ActiveSelf);
        Assert.False(ui.Continuepage!.ActiveSelf);
        Assert.True(ui.Levelfailset!.ActiveSelf);
    }
}
