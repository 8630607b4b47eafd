/*
 * Drives the ship and level selection screens of the headless game through SelectionRig, as a
 * player would with taps and keys. A test seeds the store, opens a screen, acts, lets game time
 * run, and then checks live objects, shown texts and stored values. The store is seeded before the
 * screen opens, so the scene starts from the seeded values. The last group of helpers finds the
 * buttons a pointer could press and checks that Tab and the arrow keys reach the same set. Static
 * game state is shared between tests, which is why the class sits in the GameStatics collection.
 */
using System.Globalization;
using Coaster.Game.Classic;
using Coaster.Game.Content.Data;
using Coaster.Game.Frontend;
using Coaster.Game.Promotion;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Input;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Progression;

/// <summary>
/// The showroom's and the level choice's pop-ups, rewards and motions, driven as a player drives them:
/// taps at the screen points of the elements, and keys.
/// </summary>
[Collection("GameStatics")]
public sealed class SelectionScreenFlowTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each one gets its own world, freshly reset
    /// statics and, where the store has no count yet, 15 tickets.
    /// </summary>
    private readonly SelectionRig _rig = new();

    /// <summary>
    /// Finds hidden objects too, since tests ask the result whether it is active. A name with no
    /// live object makes First throw, which fails the test. Looking up by name at each call also
    /// picks up the new object after a scene load.
    /// </summary>
    private Runtime.Scenes.GameObject Obj(string name) =>
        _rig.World.AllObjects.First(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// The rig's Tap returns true once the element has a screen point, whether or not a button
    /// reacted. Tests therefore check the effect of the tap separately.
    /// </summary>
    private void Tap(string name) => Assert.True(_rig.Tap(name), name + " is not where a player can press it");

    /// <summary>
    /// The label as drawn, compared with the stored total so that a payment which does not refresh
    /// the header is noticed.
    /// </summary>
    private string CoinsShown => Obj("CoinsValue").GetComponent<UiText>()!.Text;

    /// <summary>
    /// Walks the three rewards in turn, then opens the pop-up twice more, once in the same visit
    /// and once after a scene reload, to show that the stored keys keep the rewards away.
    /// </summary>
    [Fact]
    public void The_social_pop_up_opens_on_the_train_screen_and_pays_each_reward_once()
    {
        _rig.Store.SetInt(StoredKeys.TotalCoins, 1000);
        _rig.OpenShowroom();
        ReadXML.rateme_id = "0";
        // Pairs each button with the key that marks it as paid and the constant it pays, so one
        // loop can check all three.
        var rewards = new (string Button, string Key, int Coins)[]
        {
            ("youTubeSubscribe", StoredKeys.subscriberStatus, SharePopUpAnimation.SubscribeCoins),
            ("fbLike", StoredKeys.fbStatus, SharePopUpAnimation.LikeCoins),
            ("rate Us", StoredKeys.rateMePopUpStatus, SharePopUpAnimation.RateCoins),
        };
        // The expected total is counted here, apart from the game's own sum, and grows by one
        // reward per turn.
        var coins = 1000;
        foreach (var (button, key, pay) in rewards)
        {
            // Taking a reward closes the pop-up, so each turn has to open it again and give it 0.8
            // s before its buttons are tapped.
            Tap("ShareBtn");
            _rig.Run(0.8f);
            Assert.True(Obj("SharePopUp").ActiveSelf);
            // The key must still read 0 here, or the 1 found after the tap would prove nothing.
            Assert.Equal(0, _rig.Store.GetInt(key));
            Tap(button);
            coins += pay;
            Assert.Equal(coins, _rig.Coins);
            Assert.Equal(1, _rig.Store.GetInt(key));
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), CoinsShown);
            // The pop-up closed; no address is configured, so the screen says so instead of opening nothing.
            Assert.False(Obj("SharePopUp").ActiveSelf);
            Assert.True(Obj("NoAddressNotice").ActiveSelf);
        }
        // The start of 1000 plus 4500 in rewards gives 5500. The amounts are written out so that a
        // changed constant fails here, which the loop alone would not notice.
        Assert.Equal(1000 + 2000 + 1000 + 1500, coins);
        // Opened again, the paid rewards are gone; only the video and the close button are left.
        Tap("ShareBtn");
        _rig.Run(0.8f);
        // Calls the rig's Tap directly, because here a missing button is the wanted result and the
        // helper would fail on it.
        foreach (var (button, _, _) in rewards) Assert.False(_rig.Tap(button), button + " is offered again");
        Assert.Equal(coins, _rig.Coins);
        // The pop-up takes the Escape key: it closes and the scene stays where it is.
        _rig.Press(Key.Escape);
        Assert.False(Obj("SharePopUp").ActiveSelf);
        Assert.Equal("ShipSelection", _rig.Scene);

        // A later visit: still paid for good.
        _rig.OpenShowroom();
        Tap("ShareBtn");
        _rig.Run(0.8f);
        foreach (var (button, _, _) in rewards) Assert.False(_rig.Tap(button));
    }

    /// <summary>
    /// Starts at 50 coins, so one video has to give 150 both in the store and in the header.
    /// </summary>
    [Fact]
    public void The_train_screen_coin_video_pays_100()
    {
        _rig.Store.SetInt(StoredKeys.TotalCoins, 50);
        _rig.OpenShowroom();
        Tap("Coins");
        _rig.Run(0.2f);
        Tap("CoinsVideoBtn");
        Assert.True(_rig.Ads.IsShowing);
        // Half a second more than the video's length, so that it has ended and the reward has been
        // paid.
        _rig.Run(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(150, _rig.Coins);
        Assert.Equal("150", CoinsShown);
        // Pins the constant itself to 100, next to the 150 that shows it is really paid.
        Assert.Equal(UpgradeScript.CoinsVideoReward, 100);
    }

    /// <summary>
    /// Follows SpinDone through a full round: "yes" means no spin is left, a watched video turns it
    /// to "no", and spinning turns it back to "yes".
    /// </summary>
    [Fact]
    public void The_train_screen_wheel_grants_a_spin_for_a_video()
    {
        _rig.Store.SetString(StoredKeys.SpinDone, "yes");
        _rig.OpenShowroom();
        Tap("SpinBtn");
        Tap("DoSpin");
        Assert.True(Obj("NoSpinLeft").ActiveSelf);
        // The offer card comes over the wheel; its watch button is where a tap reaches it.
        Assert.True(Obj("WatchVideoPage").ActiveSelf);
        Tap("OfferWatch");
        _rig.Run(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal("no", _rig.Store.GetString(StoredKeys.SpinDone));
        Assert.False(Obj("NoSpinLeft").ActiveSelf);
        // The spin is used up at the press itself: the key is checked with no game time run in
        // between.
        Tap("DoSpin");
        Assert.Equal("yes", _rig.Store.GetString(StoredKeys.SpinDone));

        // The control beside the wheel does the same.
        _rig.Run(16f);
        // SpinDone is "yes" again from the spin just made, so the "no" below has to come from this
        // second video.
        Tap("WatchAndGetSpin");
        _rig.Run(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal("no", _rig.Store.GetString(StoredKeys.SpinDone));
    }

    /// <summary>
    /// Opens the wheel with no spin left, which brings up the offer card. Sibling order decides
    /// what is on top between children of one parent, so the shared parent is checked before the
    /// two indexes.
    /// </summary>
    [Fact]
    public void The_offer_card_is_drawn_over_the_wheel()
    {
        _rig.Store.SetString(StoredKeys.SpinDone, "yes");
        _rig.OpenShowroom();
        Tap("SpinBtn");
        Tap("DoSpin");
        var model = Obj("SpinModel").Transform;
        var offer = Obj("WatchVideoPage").Transform;
        // Same parent, the offer later: the later sibling draws on top.
        Assert.Same(model.Parent, offer.Parent);
        Assert.True(offer.GetSiblingIndex() > model.GetSiblingIndex());
    }

    /// <summary>
    /// Both pop-ups are opened from both screens, each by the button that screen has for it. The
    /// hint key goes with the scene: CloseHelp for the showroom, CloseHelp2 for level selection.
    /// </summary>
    [Theory]
    [InlineData("ShipSelection", "Coins", "CoinsPopUp", "CoinsBtns", "CoinsClose", StoredKeys.CloseHelp)]
    [InlineData("ShipSelection", "FreeTicketsBtn", "TicketPopup", "TicketBtns", "TicketClose", StoredKeys.CloseHelp)]
    [InlineData("LevelSelection", "Tickets", "TicketPopup", "TicketBtns", "TicketClose", StoredKeys.CloseHelp2)]
    [InlineData("LevelSelection", "FreeCoinsBtn", "CoinsPopUp", "CoinsBtns", "CoinsClose", StoredKeys.CloseHelp2)]
    public void The_coin_and_ticket_pop_ups_open_and_close_with_their_delays_and_hint(
        string scene, string opener, string popup, string group, string close, string hintKey)
    {
        // With the key at 0 the hint counts as not yet shown, so the first opening must show it.
        _rig.Store.SetInt(hintKey, 0);
        if (scene == "ShipSelection") _rig.OpenShowroom();
        else _rig.OpenLevels();
        var showroom = scene == "ShipSelection";
        // The two header buttons can open pop-ups themselves, so they are expected to be locked
        // while one is open.
        var header = new[] { Obj("Coins").GetComponent<Button>()!, Obj("Tickets").GetComponent<Button>()! };
        // Fetched while the pop-up is still hidden; the same animator is then followed through
        // opening and closing.
        var anim = Obj(popup).GetComponent<Animator>()!;

        Tap(opener);
        Assert.True(Obj("PopUpBg").ActiveSelf && Obj(popup).ActiveSelf && Obj(group).ActiveSelf);
        Assert.All(header, b => Assert.False(b.Interactable));
        // The train and its track exist in the showroom alone, so they are checked just for those
        // rows.
        if (showroom) Assert.False(Obj("AllCarts").ActiveSelf || Obj("StraightTrack").ActiveSelf);
        Assert.True(Obj("CloseHelp").ActiveSelf);
        // The hint is marked as seen when the pop-up opens, not when it is closed.
        Assert.Equal(1, _rig.Store.GetInt(hintKey));
        // The opening animation starts 0.05 s after the pop-up shows (the tap took three frames).
        Assert.True(anim.CurrentStateName != "Open", "opened at once: " + anim.CurrentStateName + " " + anim.StateTime);
        _rig.Run(0.05f);
        Assert.Equal("Open", anim.CurrentStateName);
        _rig.Run(0.35f);

        Tap(close);
        // Closing has two stages: the buttons and the hint go at once and the header works again,
        // while the pop-up and its background stay for the closing animation.
        Assert.False(Obj(group).ActiveSelf || Obj("CloseHelp").ActiveSelf);
        Assert.All(header, b => Assert.True(b.Interactable));
        Assert.True(Obj(popup).ActiveSelf && Obj("PopUpBg").ActiveSelf);
        Assert.Equal("Close", anim.CurrentStateName);
        // Brackets the hiding delay: the pop-up is still there 0.4 s after the closing tap and
        // gone at 0.5 s, give or take the tap's own frames.
        _rig.Run(0.4f);
        Assert.True(Obj(popup).ActiveSelf);
        _rig.Run(0.1f);
        Assert.False(Obj(popup).ActiveSelf || Obj("PopUpBg").ActiveSelf);
        if (showroom) Assert.True(Obj("AllCarts").ActiveSelf && Obj("StraightTrack").ActiveSelf);

        // The hint shows once per install; Escape closes a pop-up too.
        Tap(opener);
        Assert.False(Obj("CloseHelp").ActiveSelf);
        // Escape goes through the same delayed closing, hence the 0.6 s wait, and must not also
        // leave the screen.
        _rig.Press(Key.Escape);
        _rig.Run(0.6f);
        Assert.False(Obj(popup).ActiveSelf);
        Assert.Equal(scene, _rig.Scene);
        // Neither screen may write the third hint key.
        Assert.Equal(0, _rig.Store.GetInt(StoredKeys.CloseHelp1));
    }

    /// <summary>
    /// Samples the intro at about 0.4 s, 1.05 s and 1.55 s: growing, just finished, and bobbing.
    /// </summary>
    [Fact]
    public void The_world_view_opens_grows_for_1_s_then_the_pictures_bob_in_opposite_phase()
    {
        _rig.OpenLevels();
        var group = Obj("WorldSelectionImgs");
        var (w1, w2) = (Obj("World1Img"), Obj("World2Img"));
        float Y(Runtime.Scenes.GameObject go) => go.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        _rig.Run(0.4f);
        // The wide range proves that the group is in the middle of growing without fixing the
        // exact curve.
        Assert.InRange(group.Transform.LocalScale.X, 0.6f, 0.99f);
        Assert.False(w1.GetComponent<PictureBob>()!.Enabled || w2.GetComponent<PictureBob>()!.Enabled);
        // Both heights are taken while the bobbing is off, so they are the rest positions that
        // later movement is measured from.
        var (y1, y2) = (Y(w1), Y(w2));
        // This makes 1.05 s in all, just past the one second of growth, so the bobbing has had
        // time for a movement of at most one unit.
        _rig.Run(0.65f);
        Assert.Equal(1f, group.Transform.LocalScale.X, 3);
        Assert.False(group.GetComponent<WorldViewIntro>()!.Enabled);
        Assert.InRange(Y(w1), y1, y1 + 1f);
        _rig.Run(0.5f);
        Assert.True(Y(w1) > y1 + 3f, "world 1 did not move up first");
        Assert.True(Y(w2) < y2 - 3f, "world 2 did not move down first");
    }

    [Fact]
    public void Back_to_the_world_view_puts_the_pictures_at_39_and_42_and_restarts_their_bobbing_in_phase()
    {
        _rig.OpenLevels();
        // Lets the pictures bob for a while first, so that the heights and directions found on
        // return must come from a reset and not from an untouched start.
        _rig.Run(3.3f);
        _rig.Press(Key.Enter);
        Assert.Equal(1, _rig.World.FindObjectOfType<LevelSlectionZeltro>()!.OpenWorld);
        // Opening a world stops the bobbing, so finding it enabled later shows that going back
        // restarted it.
        Assert.False(Obj("World1Img").GetComponent<PictureBob>()!.Enabled);
        _rig.Run(0.7f);
        _rig.Press(Key.Escape);
        var (w1, w2) = (Obj("World1Img").GetComponent<PictureBob>()!, Obj("World2Img").GetComponent<PictureBob>()!);
        float Y(PictureBob b) => b.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        Assert.True(w1.Enabled && w2.Enabled);
        // With left set a picture rises and with right set it sinks, as the heights below show, so
        // the two start in opposite directions.
        Assert.True(w1.left && !w1.right);
        Assert.True(w2.right && !w2.left);
        // Two frames of the press ran since; each moved at most a few canvas units.
        Assert.InRange(Y(w1), LevelSlectionZeltro.World1BackHeight, LevelSlectionZeltro.World1BackHeight + 1f);
        Assert.InRange(Y(w2), LevelSlectionZeltro.World2BackHeight - 1f, LevelSlectionZeltro.World2BackHeight);
        // Long enough for both to be more than 8 units away from their start heights, the first
        // above and the second below.
        _rig.Run(1.2f);
        Assert.True(Y(w1) > LevelSlectionZeltro.World1BackHeight + 8f);
        Assert.True(Y(w2) < LevelSlectionZeltro.World2BackHeight - 8f);
        // After its phase the first turns back down.
        _rig.Run(1.2f);
        Assert.True(Y(w1) < LevelSlectionZeltro.World1BackHeight + 8f);
    }

    /// <summary>
    /// Looks just before and just after the one-second mark, at 0.9 s and 1.1 s, each plus the two
    /// frames of opening the screen.
    /// </summary>
    [Fact]
    public void The_opening_train_drives_in_for_1_s_then_hands_over_to_the_circling_train()
    {
        _rig.OpenLevels();
        var intro = Obj("IntroCart");
        var circling = Obj("ShowcasePivot");
        var move = intro.GetComponent<LevelSlectionFirstCartMoveAnim>()!;
        _rig.Run(0.9f);
        Assert.True(intro.ActiveSelf);
        Assert.False(circling.ActiveSelf);
        // The train is still on its way in, somewhere between 15 units back and its end point at
        // 0.
        Assert.InRange(intro.Transform.LocalPosition.Z, -15f, 0f);
        _rig.Run(0.2f);
        // The flag, the hidden intro train and the visible circling train must all have changed by
        // now, or the screen would show two trains or none.
        Assert.True(move.yes);
        Assert.False(intro.ActiveSelf);
        Assert.True(circling.ActiveSelf);
    }

    [Fact]
    public void Level_selection_opens_on_the_newest_level_reached_and_back_goes_to_the_showroom()
    {
        // The start value follows the catalog, so that the level after it exists. With 10 levels
        // in world 1, done is 4 and the screen opens on level 5; with 3 levels, done is 2 and it
        // opens on level 3.
        var built = LevelCatalog.Available().Where(l => l.World == 1).Max(l => l.Number);
        var done = Math.Min(4, built - 1);
        _rig.Store.SetInt(StoredKeys.TotalLevelUnlocked, done);
        var s = _rig.OpenLevels();
        _rig.Run(1.2f);
        _rig.Press(Key.Enter);
        Assert.Equal(done + 1, LevelSelectionScript.levelIndexNo);
        Assert.Equal((done + 1).ToString(CultureInfo.InvariantCulture), s.LevelNo!.Text);
        Assert.True(s.PlayBtns!.ActiveSelf);
        // Two steps back: Back1 goes from the level choice to the world view, and BackBtn1 from
        // there to the showroom.
        Tap("Back1");
        Tap("BackBtn1");
        _rig.Run(0.3f);
        Assert.Equal("ShipSelection", _rig.Scene);
    }

    [Fact]
    public void The_showroom_opens_on_the_train_in_use_and_play_rides_it()
    {
        // Far more coins than needed, so the purchase below does not depend on the train's price.
        _rig.Store.SetInt(StoredKeys.TotalCoins, 1_000_000);
        var s = _rig.OpenShowroom();
        // Moves from the first train to the second, index 1, which then has to be bought before it
        // can be played.
        _rig.Press(Key.Right);
        _rig.Run(0.6f);
        Tap("buyBtn");
        Tap("playBtn");
        _rig.Run(0.5f);
        Assert.Equal("LevelSelection", _rig.Scene);
        _rig.Run(1.2f);
        _rig.Press(Key.Escape);
        _rig.Run(0.5f);
        Assert.Equal("ShipSelection", _rig.Scene);
        // The scene was loaded again, so the instance taken at the start belongs to the old
        // showroom and must be replaced.
        s = UpgradeScript.instance!;
        Assert.Equal(1, s.truckIndex);
        Assert.Equal(Coaster.Game.Content.Trains.TrainBuilder.Trains[1].Name, s.RollerCoasterName!.Text);
        Assert.True(Obj("leftArrow").ActiveSelf);
        // Cleared first, so that the 1 below has to come from this Enter and not from the earlier
        // ride.
        Menupage.Engineselected = 0;
        _rig.Press(Key.Enter);
        Assert.Equal(1, Menupage.Engineselected);
    }

    /// <summary>
    /// Index 5 is stored but was not bought, so the screen falls back to index 0, where there is no
    /// train further left and the arrow is hidden.
    /// </summary>
    [Fact]
    public void A_stored_choice_the_player_does_not_own_opens_on_the_first_train()
    {
        _rig.Store.SetInt(StoredKeys.TruckID, 5);
        var s = _rig.OpenShowroom();
        Assert.Equal(0, s.truckIndex);
        Assert.False(Obj("leftArrow").ActiveSelf);
    }
    // Every button a pointer could press now: live, interactable and not covered.
    private HashSet<string> Pressable()
    {
        // A set of names: two buttons with the same name count as one.
        var names = new HashSet<string>();
        foreach (var b in _rig.World.FindObjectsOfType<Button>())
        {
            if (!b.Interactable || !b.IsActiveAndEnabled || b.GetComponent<RectTransform>() is not { Canvas: { } canvas } rect) continue;
            var r = rect.DrawnRect;
            // A button drawn at one unit or less in either direction gives a pointer nothing to
            // hit.
            if (r.Width <= 1f || r.Height <= 1f) continue;
            // Asks the UI what a pointer at the button's centre would hit. A button covered there
            // by a panel is left out, which is how an open pop-up removes the screen behind it
            // from the set.
            if (_rig.World.Ui.HandlerAt(canvas.CanvasToScreen(r.Center)) == b) names.Add(b.GameObject.Name);
        }
        return names;
    }

    /// <summary>
    /// Looked up at each use, so that no reference outlives a scene load.
    /// </summary>
    private FocusNavigator Nav => _rig.World.FindObjectOfType<FocusNavigator>()!;

    private string? FocusedName => Nav.Focused?.GameObject.Name;

    // Tab until the focus is on <paramref name="name"/>; false when Tab never gets there.
    private bool TabTo(string name)
    {
        // The focus is checked before each press, so a button that already has it costs no Tab.
        // After 40 presses the search gives up.
        for (var i = 0; i < 40 && FocusedName != name; i++) _rig.Press(Key.Tab);
        return FocusedName == name;
    }

    /// <summary>Tab visits every pressable button, and the arrows alone lead from the first one to all of them.</summary>
    private void EveryButtonByKeys(params string[] mustHave)
    {
        // The expected set is taken once, before any key is pressed, so moving the focus must not
        // change which buttons can be pressed.
        var all = Pressable();
        // Without this check a button missing from both sets would go unnoticed, because the
        // comparisons below would still agree.
        foreach (var m in mustHave) Assert.Contains(m, all);
        var byTab = new HashSet<string>();
        // A little over two full rounds, 20 presses for 9 buttons, so it does not matter where the
        // focus starts.
        for (var i = 0; i < all.Count * 2 + 2; i++)
        {
            _rig.Press(Key.Tab);
            if (FocusedName is { } n) byTab.Add(n);
        }
        // Works both ways: a button Tab misses fails, and so does a focus on something a pointer
        // could not press.
        Assert.Equal(all.OrderBy(x => x), byTab.OrderBy(x => x));

        // The arrow search starts where the last Tab left the focus.
        var first = FocusedName!;
        var seen = new HashSet<string> { first };
        // A breadth-first search: each button is a node and each arrow press a step to another
        // one.
        var todo = new Queue<string>([first]);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The arrow tried before may have moved the focus, so it is brought back first.
                // Tab is used just for this return; new buttons are found by arrows alone.
                Assert.True(TabTo(from));
                _rig.Press(key);
                // Add is true the first time a name is met, so each button is queued once and the
                // loop ends.
                if (FocusedName is { } to && seen.Add(to)) todo.Enqueue(to);
            }
        }
        Assert.Equal(all.OrderBy(x => x), seen.OrderBy(x => x));
    }

    /// <summary>
    /// One long keyboard tour through both screens and their pop-ups. At each stop the whole set of
    /// pressable buttons is compared, so a pop-up that lets the focus out to the screen behind it
    /// fails.
    /// </summary>
    [Fact]
    public void Tab_and_the_arrows_reach_every_button_of_the_showroom_and_level_selection()
    {
        _rig.Store.SetString(StoredKeys.SpinDone, "no");
        _rig.OpenShowroom();
        _rig.Run(2f);
        EveryButtonByKeys("BackButton", "Coins", "Tickets", "ShareBtn", "rightArrow", "playBtn", "FreeCoinsBtn", "FreeTicketsBtn", "SpinBtn");
        // Enter presses the focused button: the ticket shop opens, and the focus stays inside it.
        Assert.True(TabTo("FreeTicketsBtn"));
        _rig.Press(Key.Enter);
        _rig.Run(0.4f);
        Assert.True(Obj("TicketPopup").ActiveSelf);
        EveryButtonByKeys("TicketClose", "TicketVideoBtn", "Ticket10MinBtn");
        Assert.True(TabTo("TicketClose"));
        _rig.Press(Key.Enter);
        // Longer than the closing delay, so that the showroom's own buttons can be pressed again.
        _rig.Run(0.6f);
        Assert.True(TabTo("SpinBtn"));
        _rig.Press(Key.Enter);
        EveryButtonByKeys("DoSpin", "WatchAndGetSpin", "CloseSpinAndWin");
        Assert.True(TabTo("CloseSpinAndWin"));
        _rig.Press(Key.Enter);
        Assert.True(TabTo("ShareBtn"));
        _rig.Press(Key.Enter);
        _rig.Run(0.8f);
        EveryButtonByKeys("youTubeSubscribe", "fbLike", "rate Us", "watchVideo", "ShareClose");
        Assert.True(TabTo("ShareClose"));
        _rig.Press(Key.Enter);
        // A locked train: buy, and the video panel with its Space hint.
        Assert.True(TabTo("rightArrow"));
        _rig.Press(Key.Enter);
        _rig.Run(0.8f);
        Assert.True(Obj("SpaceHint").ActiveSelf && Obj("VideoCount").ActiveSelf);
        EveryButtonByKeys("buyBtn", "RewardWatch", "leftArrow");
        // A locked train cannot be played, so Tab must not find the play button in its 40 tries.
        Assert.True(TabTo("playBtn") == false);
        Assert.True(TabTo("BackButton"));
        _rig.Press(Key.Enter);
        _rig.Run(0.5f);
        Assert.Equal("Menu", _rig.Scene);

        _rig.OpenLevels();
        _rig.Run(1.2f);
        EveryButtonByKeys("BackBtn1", "WorldSelectImg1", "LockOfLevel2", "Coins", "Tickets", "FreeCoinsBtn", "FreeTicketsBtn");
        Assert.True(TabTo("WorldSelectImg1"));
        _rig.Press(Key.Enter);
        Assert.Equal(1, _rig.World.FindObjectOfType<LevelSlectionZeltro>()!.OpenWorld);
        EveryButtonByKeys("Back1", "RightArrow1", "SubmittBtn", "PlayIcon");
        Assert.True(TabTo("SubmittBtn"));
        _rig.Press(Key.Enter);
        EveryButtonByKeys("ConfirmBtn", "CancelTicket");
        Assert.True(TabTo("ConfirmBtn"));
        _rig.Press(Key.Enter);
        // One of the rig's 15 tickets is spent by the confirmation itself, before any loading.
        Assert.Equal(14, _rig.Tickets);
    }
    [Fact]
    public void The_crash_screens_retry_says_what_it_costs()
    {
        // The chosen theme and level are static, so setting them before the load takes the place
        // of going through the selection screens.
        LevelSelectionScript.themeNo = 1;
        LevelSelectionScript.levelIndexNo = 1;
        _rig.World.Scenes.LoadScene("Theme1");
        _rig.Host.RunFrames(2);
        var cost = Obj("RetryCostText");
        // The text must hang two levels below the retry button, so that the cost belongs to that
        // button and not to another part of the screen.
        Assert.Equal("Retrybtn", cost.Transform.Parent!.Parent!.Name);
        Assert.Equal(Coaster.Game.Localisation.TextTable.Shared(_rig.World.Services.Log).Get(Coaster.Game.Localisation.Languages.English, "RetryCost"), cost.GetComponent<UiText>()!.Text);
    }
    /// <summary>
    /// Enter has two possible meanings, the focused button and the screen's main action. Both
    /// halves focus a cancel button and check that nothing was unlocked or spent.
    /// </summary>
    [Fact]
    public void Enter_on_a_focused_cancel_cancels_rather_than_doing_the_screens_main_action()
    {
        _rig.OpenLevels();
        _rig.Run(1.2f);
        Assert.True(TabTo("LockOfLevel2"));
        _rig.Press(Key.Enter);
        Assert.True(Obj("UnlockEnvPopup").ActiveSelf);
        Assert.True(TabTo("UnlockPopupClose"));
        _rig.Press(Key.Enter);
        Assert.False(Obj("UnlockEnvPopup").ActiveSelf);
        // The main action of this pop-up would have set the key to 1.
        Assert.NotEqual(1, _rig.Store.GetInt(StoredKeys.SecondLevelOpen));

        // The same in the ticket prompt: the focused cancel keeps the ticket.
        Assert.True(TabTo("WorldSelectImg1"));
        _rig.Press(Key.Enter);
        Assert.True(TabTo("SubmittBtn"));
        _rig.Press(Key.Enter);
        Assert.True(TabTo("CancelTicket"));
        _rig.Press(Key.Enter);
        // A ticket spent or a level started with a delay would show within this wait.
        _rig.Run(2.5f);
        Assert.Equal(15, _rig.Tickets);
        Assert.Equal("LevelSelection", _rig.Scene);
    }
}
