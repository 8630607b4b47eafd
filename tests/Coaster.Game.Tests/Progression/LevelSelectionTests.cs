/*
 * Drives the level selection screen in a running game through SelectionRig, by calling the
 * screen's methods and by simulated keys and taps. A level starts in a fixed order: enter a world,
 * page to a level, open the ticket prompt with SubmittTicket, then confirm with PlayBtn, which
 * spends the ticket and begins the timed change to Loading and on to the level. The choice travels
 * between scenes in the static themeNo and levelIndexNo, while tickets, progress, the world 2
 * unlock and the hint state live in the rig's store. Tests that need special progress write it to
 * that store before opening the screen.
 */
using Coaster.Game.Content.Data;
using Coaster.Game.Progression;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Input;

namespace Coaster.Game.Tests.Progression;

/// <summary>
/// The screen writes static fields such as levelIndexNo and GameManager.buttonClick, so these tests
/// share a collection, whose tests xUnit does not run in parallel with one another.
/// </summary>
[Collection("GameStatics")]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own rig, which starts
    /// with 15 tickets.
    /// </summary>
    private readonly SelectionRig _rig = new();

    /// <summary>
    /// Counts the levels of a world that the catalog can offer, which may be fewer than the pages
    /// shown.
    /// </summary>
    private static int Built(int world) => LevelCatalog.Available().Count(l => l.World == world);

    [Fact]
    public void A_fresh_player_sees_level_1_of_world_1_open_and_every_other_level_locked()
    {
        var s = _rig.OpenLevels();
        Assert.Equal(1, LevelSelectionScript.levelIndexNo);
        s.World1Selected();
        Assert.Equal(1, s.OpenWorld);
        Assert.True(s.PlayBtns!.ActiveSelf);
        Assert.False(s.LockBtn!.ActiveSelf);
        // The left arrow is hidden on the first page, and the right one on the last, once the loop
        // has paged through to it.
        Assert.False(s.Env1LeftArrow!.ActiveSelf);
        for (var level = 2; level <= LevelSlectionZeltro.Pages; level++)
        {
            s.ArrowClick("RightArrow1");
            Assert.Equal(level, LevelSelectionScript.levelIndexNo);
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), s.LevelNo!.Text);
            Assert.False(s.PlayBtns.ActiveSelf);
            Assert.True(s.LockBtn.ActiveSelf);
        }
        Assert.False(s.Env1RightArrow!.ActiveSelf);
    }

    /// <summary>
    /// A completed count of 1 opens levels 1 and 2. A count of 500 would open 501, but the pages
    /// end at 21, so the last open level is 21.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(20, 21)]
    [InlineData(500, 21)]
    public void A_level_is_open_up_to_one_past_the_completed_count(int completed, int lastOpen)
    {
        _rig.Store.SetInt(StoredKeys.TotalLevelUnlocked, completed);
        var s = _rig.OpenLevels();
        foreach (var level in Enumerable.Range(1, LevelSlectionZeltro.Pages))
            Assert.Equal(level <= lastOpen, s.IsReached(1, level));
        // A reached level that is not made yet stays shut: no ticket for a level that cannot be built.
        foreach (var (w, n) in Enumerable.Range(1, LevelSlectionZeltro.Pages).Select(n => (1, n)))
            Assert.Equal(n <= lastOpen && LevelCatalog.Load(w, n) != null, s.IsOpen(w, n));
    }

    [Fact]
    public void Starting_a_level_spends_one_ticket_then_opens_loading_after_2_s_and_the_level_3_s_later()
    {
        var s = _rig.OpenLevels();
        s.World1Selected();
        // This only opens the prompt. The ticket is not spent until PlayBtn confirms it.
        s.SubmittTicket();
        Assert.True(s.Run);
        Assert.True(s.TicketPopup1!.ActiveSelf);
        Assert.False(s.SubmittBtn!.ActiveSelf);
        Assert.Equal(15, _rig.Tickets);

        s.PlayBtn();
        Assert.Equal(14, _rig.Tickets);
        Assert.True(s.TicketCut!.ActiveSelf);
        Assert.Equal(gameSates.ingame, GameManager.buttonClick);
        // A second press during the wait must not take another ticket.
        s.PlayBtn();
        Assert.Equal(14, _rig.Tickets);

        // The waits add up to 1.9, 2.2, 5.0 and 5.4 s, so they bracket the change to Loading near
        // 2 s and the change to the level near 5 s.
        _rig.Run(1.9f);
        Assert.Equal("LevelSelection", _rig.Scene);
        _rig.Run(0.3f);
        Assert.Equal("Loading", _rig.Scene);
        _rig.Run(2.8f);
        Assert.Equal("Loading", _rig.Scene);
        _rig.Run(0.4f);
        Assert.Equal("Theme1", _rig.Scene);
        // The chosen world and level are static, which is how they outlive two scene changes.
        Assert.Equal((1, 1), (LevelSelectionScript.themeNo, LevelSelectionScript.levelIndexNo));
        Assert.Equal(14, _rig.Tickets);
    }

    [Fact]
    public void Completing_level_1_opens_level_2()
    {
        var s = _rig.OpenLevels();
        s.World1Selected();
        s.SubmittTicket();
        s.PlayBtn();
        // 5.6 s covers both waits, and the further half second lets the level run before its
        // UIcontrol is used.
        _rig.Run(5.6f);
        Assert.Equal("Theme1", _rig.Scene);
        _rig.Run(0.5f);
        // Showing the completion panel is enough to count the level as completed, so the test
        // needs no full ride.
        UIcontrol.Obj!.LevelComplete!.SetActive(true);
        _rig.Run(1f);
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.TotalLevelUnlocked));

        // The screen now opens on the newest level reached.
        s = _rig.OpenLevels();
        s.World1Selected();
        // CountEnv1 counts pages from 0, so page 1 is level 2. If the catalog holds only one level
        // for this world, the screen stays on page 0 although level 2 counts as reached.
        Assert.Equal(Built(1) >= 2 ? 1 : 0, s.CountEnv1);
        Assert.Equal(s.CountEnv1 + 1, LevelSelectionScript.levelIndexNo);
        Assert.True(s.PlayBtns!.ActiveSelf);
        Assert.True(s.IsReached(1, 2));
        Assert.False(s.IsReached(1, 3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_tickets_shows_the_notice_and_starts_nothing(int tickets)
    {
        // A negative count behaves like zero and is left as it was, not corrected to zero.
        _rig.Store.SetInt(StoredKeys.TicketCount, tickets);
        var s = _rig.OpenLevels();
        s.World1Selected();
        s.SubmittTicket();
        Assert.True(s.YouDontHaveTicketPopUp!.ActiveSelf);
        Assert.False(s.Run);
        Assert.False(s.TicketPopup1!.ActiveSelf);
        // Calling PlayBtn without an open prompt must do nothing. The 3 s that follow outlast the
        // 2 s wait before Loading, so a late start would show.
        s.PlayBtn();
        _rig.Run(3f);
        Assert.Equal("LevelSelection", _rig.Scene);
        Assert.Equal(tickets, _rig.Tickets);
        _rig.Press(Key.Enter);
        Assert.False(s.YouDontHaveTicketPopUp.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_cannot_be_started_by_a_tap_a_key_or_a_pad_button()
    {
        var s = _rig.OpenLevels();
        _rig.Press(Key.Enter); // world 1 from the keyboard
        Assert.Equal(1, s.OpenWorld);
        _rig.Press(Key.Right);
        Assert.Equal(2, LevelSelectionScript.levelIndexNo);
        Assert.True(s.LockBtn!.ActiveSelf);

        // Tap returns true because the button was there to hit, yet on a locked level the press
        // opens no prompt.
        Assert.True(_rig.Tap("SubmittBtn"));
        Assert.False(_rig.Tap("PlayIcon")); // hidden on a locked page
        _rig.Press(Key.Enter);   // the keyboard's start and the pad's A button (the window maps it to Enter)
        _rig.Press(Key.Space);
        // Direct calls go round the hidden buttons, so the methods themselves have to refuse a
        // locked level.
        s.SubmittTicket();
        s.PlayBtn();
        _rig.Press(Key.Enter);

        Assert.False(s.Run);
        Assert.False(s.TicketPopup1!.ActiveSelf);
        _rig.Run(3f);
        Assert.Equal("LevelSelection", _rig.Scene);
        Assert.Equal(15, _rig.Tickets);
    }

    [Fact]
    public void The_ticket_prompt_can_be_cancelled_without_spending()
    {
        var s = _rig.OpenLevels();
        s.World1Selected();
        _rig.Press(Key.Enter);
        Assert.True(s.TicketPopup1!.ActiveSelf);
        _rig.Press(Key.Left); // paging is held while the prompt is open
        _rig.Press(Key.Escape);
        Assert.False(s.TicketPopup1.ActiveSelf);
        Assert.False(s.Run);
        Assert.True(s.SubmittBtn!.ActiveSelf);
        // Cancelling brings back the paging arrow and the submit button that the prompt had
        // replaced.
        Assert.True(s.Env1RightArrow!.ActiveSelf);
        Assert.Equal(15, _rig.Tickets);
        _rig.Run(3f);
        Assert.Equal("LevelSelection", _rig.Scene);

        // After a cancel the same level can still be started, this time through the buttons a
        // player taps.
        Assert.True(_rig.Tap("SubmittBtn"));
        Assert.True(_rig.Tap("ConfirmBtn"));
        Assert.Equal(14, _rig.Tickets);
    }

    [Fact]
    public void Paging_stays_inside_the_21_levels_whatever_presses_it()
    {
        var s = _rig.OpenLevels();
        s.World1Selected();
        // Thirty presses are more than the 20 steps from level 1 to level 21, so the extra ones
        // test the limit.
        for (var i = 0; i < 30; i++) _rig.Press(Key.Right);
        Assert.Equal(LevelSlectionZeltro.Pages - 1, s.CountEnv1);
        for (var i = 0; i < 5; i++) s.ArrowClick("RightArrow1");
        Assert.Equal(LevelSlectionZeltro.Pages - 1, s.CountEnv1);
        Assert.Equal(LevelSlectionZeltro.Pages, LevelSelectionScript.levelIndexNo);
        Assert.True(s.Env1Lvls[^1].ActiveSelf);
        for (var i = 0; i < 30; i++) s.ArrowClick("LeftArrow1");
        Assert.Equal(0, s.CountEnv1);
        // Exactly one page may be visible, or levels would be drawn over each other.
        Assert.Equal(1, s.Env1Lvls.Count(p => p.ActiveSelf));
        s.ArrowClick("RightArrow2"); // the other world's arrow does nothing here
        s.ArrowClick("Up");
        Assert.Equal(0, s.CountEnv2);
        Assert.Equal(1, LevelSelectionScript.levelIndexNo);
    }

    [Fact]
    public void World_2_is_locked_until_it_is_unlocked_and_then_stays_open()
    {
        var s = _rig.OpenLevels();
        Assert.False(s.WorldSelectImg2!.ActiveSelf);
        Assert.True(s.LockOfLevel2!.ActiveSelf);
        s.World2Selected();
        // OpenWorld is 0 while no world is entered, so the locked world was refused.
        Assert.Equal(0, s.OpenWorld);
        // Right moves the keyboard choice to world 2 and Enter tries to open it, which must fail
        // as the direct call did.
        _rig.Press(Key.Right);
        _rig.Press(Key.Enter);
        Assert.Equal(0, s.OpenWorld);
        Assert.True(s.UnlockEnvPopup!.ActiveSelf);
        Assert.False(s.IsOpen(2, 1));
        _rig.Press(Key.Escape);
        Assert.False(s.UnlockEnvPopup.ActiveSelf);

        Assert.True(_rig.Tap("LockOfLevel2"));
        Assert.True(_rig.Tap("UnlockEnvironmentNo2"));
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.SecondLevelOpen));
        Assert.True(s.WorldSelectImg2.ActiveSelf);
        Assert.False(s.LockOfLevel2.ActiveSelf);

        // Opening the screen again shows that the unlock comes back from the store and was not
        // just a change to the visible objects.
        s = _rig.OpenLevels();
        Assert.True(s.WorldSelectImg2!.ActiveSelf);
        s.World2Selected();
        Assert.Equal(2, LevelSelectionScript.themeNo);
        Assert.Equal(1, LevelSelectionScript.levelIndexNo);
        Assert.True(s.PlayBtns!.ActiveSelf);
    }

    [Fact]
    public void Each_world_keeps_its_own_page_and_the_level_to_play_follows_the_world_entered()
    {
        // Stored before the screen opens, so that world 2 can be entered without the unlock
        // pop-up.
        _rig.Store.SetInt(StoredKeys.SecondLevelOpen, 1);
        var s = _rig.OpenLevels();
        s.World1Selected();
        for (var i = 0; i < 4; i++) s.ArrowClick("RightArrow1");
        Assert.Equal(5, LevelSelectionScript.levelIndexNo);
        s.BackButtonOfLS();
        s.World2Selected();
        // Both worlds share the one levelIndexNo, so entering a world must set it from that
        // world's own page. Otherwise world 2 would start at level 5 here.
        Assert.Equal((2, 1), (LevelSelectionScript.themeNo, LevelSelectionScript.levelIndexNo));
        s.BackButtonOfLS();
        s.World1Selected();
        Assert.Equal((1, 5), (LevelSelectionScript.themeNo, LevelSelectionScript.levelIndexNo));
    }

    [Fact]
    public void The_first_visit_hint_shows_once_and_the_start_button_closes_it()
    {
        var s = _rig.OpenLevels();
        s.World1Selected();
        Assert.True(s.HelpOfLevelObj!.ActiveSelf);
        // The stored value is 1 once the hint has been shown and 2 once the start button has
        // closed it.
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.HelpOfLevelPage));
        s.SubmittTicket();
        Assert.False(s.HelpOfLevelObj.ActiveSelf);
        Assert.Equal(2, _rig.Store.GetInt(StoredKeys.HelpOfLevelPage));
        s.CancelTicket();
        s.BackButtonOfLS();
        s.World1Selected();
        Assert.False(s.HelpOfLevelObj.ActiveSelf);
    }

    [Fact]
    public void Back_from_the_world_view_goes_to_the_showroom()
    {
        var s = _rig.OpenLevels();
        _rig.Press(Key.Escape);
        // Gives the scene change a few frames to happen before the active scene is read.
        _rig.Run(0.3f);
        Assert.Equal("ShipSelection", _rig.Scene);
        Assert.Equal(gameSates.menu, GameManager.buttonClick);
        Assert.Equal(15, _rig.Tickets);
        _ = s;
    }

    [Fact]
    public void A_double_tap_on_the_landscape_zooms_in_and_shows_the_first_visit_hint_once()
    {
        var s = _rig.OpenLevels();
        var pinch = _rig.World.FindObjectOfType<Cameras.PinchZoom>()!;
        // A point with no UI under it, as the hit test confirms, so both taps reach the landscape
        // and not a button.
        var empty = new System.Numerics.Vector2(640, 60);
        Assert.Null(_rig.World.Ui.HitTest(empty));
        _rig.Tap(empty);
        _rig.Tap(empty);
        Assert.True(pinch.yes);
        Assert.Equal(Cameras.PinchZoom.ZoomedFieldOfView, s.mainCam!.GetComponent<Coaster.Runtime.Rendering.Camera>()!.FieldOfView);
        Assert.Equal(1, _rig.Store.GetInt(StoredKeys.HelpOfLevelPage));
        Assert.True(s.HelpOfLevelObj!.ActiveSelf);
        // The C key ends the zoom that the double tap began.
        _rig.Press(Key.C);
        Assert.False(pinch.yes);
    }

    [Fact]
    public void The_lock_is_drawn_over_the_pages_of_both_worlds()
    {
        _rig.Store.SetInt(StoredKeys.SecondLevelOpen, 1);
        var s = _rig.OpenLevels();
        foreach (var w in new[] { 1, 2 })
        {
            if (w == 1) s.World1Selected();
            else s.World2Selected();
            // Goes on to level 2, because level 1 is open in both worlds and would show no lock.
            s.ArrowClick("RightArrow" + w);
            Assert.True(s.LockBtn!.ActiveInHierarchy);
            // Later siblings draw on top: the shared marks come after both worlds' pages.
            Assert.True(s.LockBtn.Transform.Parent!.GetSiblingIndex() > (w == 1 ? s.Env1! : s.Env2!).Transform.GetSiblingIndex());
            s.BackButtonOfLS();
        }
    }

    [Fact]
    public void Leaving_a_world_puts_the_camera_back_over_both_islands()
    {
        var s = _rig.OpenLevels();
        var cam = s.mainCam!.Transform;
        // The camera's pose is kept before a world is entered, as the reference for the return.
        var (position, rotation) = (cam.Position, cam.Rotation);
        s.World1Selected();
        _rig.Run(1f);
        // The camera must really have moved away, or the check after going back would prove
        // nothing.
        Assert.True(System.Numerics.Vector3.Distance(position, cam.Position) > 1f);
        s.BackButtonOfLS();
        _rig.Run(0.5f);
        Assert.True(System.Numerics.Vector3.Distance(position, cam.Position) < 1e-3f);
        Assert.True(Coaster.Runtime.Scenes.MathUtil.Angle(rotation, cam.Rotation) < 0.01f);
    }
}
