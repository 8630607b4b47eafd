/*
 * Runs the main menu from its entrance to its pop-ups, rewards and way out. Awake prepares the
 * clock and a first run's tickets, Start shows the totals and begins the timed entrance, and
 * Update watches for the back action. Button names and the back action meet in OnBtnClick, which
 * opens and closes pop-ups through one shared pair of methods and a set of those still closing.
 * The gift box is a chain of delayed calls that picks, pays, announces and then locks. Payments go
 * to the stored wallet, and RefreshTotals copies the new totals to the screen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Timing;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Frontend;

/// <summary>
/// The main menu's controller: the entrance sequence, the coin and ticket totals, the menu's buttons
/// (most routed by name through <see cref="OnBtnClick"/>) and pop-ups, the gift box, the prize wheel's
/// screen, and the class-wide deadlines of the timed rewards that every screen shares.
/// </summary>
public sealed class MenuRollerCoasterUiZeltro : Behaviour
{
    /// <summary>The live main menu, for the wheel and the settings half of the menu.</summary>
    public static MenuRollerCoasterUiZeltro? instance;

    /// <summary>The settings' controls page (keys, camera motion, HUD text, ghost).</summary>
    public ControlsPage? ControlsPage;

    /// <summary>End of the gift-box wait ("Tom").</summary>
    public static DateTimeOffset AddedTime;

    /// <summary>End of the free-coins wait ("Tom2").</summary>
    public static DateTimeOffset AddedTime2;

    /// <summary>End of the free-tickets wait ("Tom3").</summary>
    public static DateTimeOffset AddedTime3;

    /// <summary>
    /// Set when a language of the other reading direction was chosen in settings: the menu is laid out
    /// again for it, and the settings the player was in open again on the new menu.
    /// </summary>
    public static bool ReopenSettings;

    /// <summary>Volume of the menu music while the wheel is closed.</summary>
    public const float MusicVolume = 0.229f;

    // Side buttons, header and decoration.
    public GameObject? Setting, FreeGifts, RateUs, MoreGames;
    /// <summary>
    /// Coins and Ticket are buttons as well as counters: OpenPopup makes them unclickable and
    /// ClosePopup gives them back. WatchVideo and FreeGifts are parents whose child 1 and child 0
    /// are the parts that pulse.
    /// </summary>
    public GameObject? Title, TitlePartical, Light1, Light2, Splash1, Stars2, Stars3, Stars4, Xp, Coins, Ticket, WatchVideo;
    public GameObject? PlayBtn, Achivement, Leaderboard;

    // Pop-ups.
    public GameObject? PopUpBg, SettingPopup, SettingsData, MusicOn, MusicOff, FreeGiftPopUp, CoinsPopUp, CoinsBtns, TicketPopup, TicketBtns;
    /// <summary>
    /// SpinModel carries the SpinWheel component, while the active state of SpinCanvas is what
    /// tells Back that the wheel's screen is open.
    /// </summary>
    public GameObject? CloseHelp, MenuHelpPage, PrivacyBg, ExitPopup, SpinCanvas, SpinModel;

    // Counters.
    public UiText? CoinsValue, TicketsValue;

    // Gift box.
    public GameObject? OpenGiftBox, ClosedGiftBox, GiftBoxBlackBg, GiftBoxGlow, GiftPartical, FireWorkesPartical;
    /// <summary>
    /// The middle icon flies out of the box and its corner partner pops up as it lands; RandomGift
    /// decides which of the two pairs plays.
    /// </summary>
    public GameObject? MiddleCoin, CornnerCoin, MiddleTicket, CorrnerTicket;
    /// <summary>
    /// Indexed by RandomNumber (0 or 1) without a range check, as is the open list, so both need
    /// two entries with matching pictures at the same index. A null entry leaves the present
    /// picture in place.
    /// </summary>
    public List<Coaster.Runtime.Rendering.Sprite?> ClosedGiftBoxSprite = [null, null];
    public List<Coaster.Runtime.Rendering.Sprite?> OpenGiftBoxSprite = [null, null];
    public UiText? GiftCollectedtext, TimeOfGiftBox;

    // Timed rewards (the shared piece does the work).
    public GameObject? Coins10MinBtn, Ticket10MinBtn;
    public UiText? CoinsEarnText, TicketEarnText, TimeOfCoins, TimeOfTicket;
    /// <summary>
    /// Calls on this are skipped while it is null: no gift is then paid and no gift-box wait is
    /// started.
    /// </summary>
    public TimedRewards? Rewards;

    /// <summary>Which gift the box holds: 0 two tickets, 1 500 coins, 2 700 coins.</summary>
    public int RandomGift;

    /// <summary>Which picture pair the box shows next.</summary>
    public int RandomNumber;

    /// <summary>Gift texts by <see cref="RandomGift"/>, in the player's language (set by the scene).</summary>
    public string[] GiftTexts = ["", "", ""];

    /// <summary>
    /// Created by the first ShowVideo, reused by later ones and cancelled when the menu is
    /// destroyed.
    /// </summary>
    private RewardedVideo? _video;

    /// <summary>The placements of the menu's rewarded videos, one per reward.</summary>
    public const string Coins100Placement = "MenuCoins100", Coins500Placement = "MenuCoins500",
        TicketPlacement = "MenuTicket", SpinPlacement = "MenuSpin";

    protected override void Awake()
    {
        instance = this;
        // The entrance and the pop-ups run on game time: whatever screen stopped the clock, it runs here.
        World.Clock.TimeScale = 1f;
        var store = World.Services.Storage;
        // Tests for a missing key, not for zero, so a player who has spent all the tickets is not
        // given 15 more.
        if (!store.HasKey(StoredKeys.TicketCount))
        {
            store.Group(() =>
            {
                store.SetInt(StoredKeys.TicketCount, 15);
                // Seeded with the tickets on a first run; a ticket count dropped as damaged leaves a spin alone.
                if (!store.HasKey(StoredKeys.SpinDone)) store.SetString(StoredKeys.SpinDone, "no");
            });
        }
        // The deadlines themselves are read (safely) by the timed-reward piece on this screen.
    }

    protected override void Start()
    {
        RefreshTotals();
        if (ReopenSettings)
        {
            // The flag is static and outlives the scene, so it is cleared before use; left set, it
            // would open settings again on each later menu.
            ReopenSettings = false;
            OpenPopup(SettingPopup, null);
            // Shown together with the pop-up here, where the settings button waits 0.3 s for it.
            Show(SettingsData);
        }
        StartCoroutine(Entrance());
        // A turn of the wheel cut short by quitting is paid now.
        SpinModel?.GetComponent<SpinWheel>()?.PayInterruptedTurn();
    }

    protected override void Update()
    {
        if (World.Input.GetActionDown(Coaster.Game.Session.ControlActions.Back)) Back();
    }

    protected override void OnDestroy()
    {
        // The reward callback pays through this menu, so a video still pending is called off along
        // with it.
        _video?.Cancel();
        // Another menu may already have put itself here in its Awake; only this menu's own entry
        // is cleared.
        if (instance == this) instance = null;
    }

    /// <summary>Shows the stored coin and ticket totals.</summary>
    public void RefreshTotals()
    {
        var store = World.Services.Storage;
        // The counters are plain copies of the stored totals, so code that changes a total must
        // call this method for the player to see it.
        if (CoinsValue != null) CoinsValue.Text = Wallet.Read(store, Wallet.CoinKey).ToString(CultureInfo.InvariantCulture);
        if (TicketsValue != null) TicketsValue.Text = Wallet.Read(store, StoredKeys.TicketCount).ToString(CultureInfo.InvariantCulture);
    }

    // --- Entrance.

    private IEnumerator Entrance()
    {
        // The waits add up to this timeline: title at 0.1 s, splash at 1.0, lights at 2.0, sea
        // sound at 2.2, side buttons from 3.0 to 3.4, XP at 4.0, coins at 4.2, tickets at 4.4,
        // play button at 5.2 and the last pulses at 6.6. Changing one wait shifts everything after
        // it.
        yield return new WaitForSeconds(0.1f);
        Grow(Title);
        Play(Sounds.POPUP);
        yield return new WaitForSeconds(0.9f);
        // The tween's value is ignored: SplashOn is simply called again on each step for a second,
        // which is harmless because it only sets active states.
        World.Tweens.Value(GameObject, 0f, 1f, 1f, _ => SplashOn()).SetEase(Ease.EaseOutQuad);
        yield return new WaitForSeconds(1f);
        World.Tweens.Value(GameObject, 0f, 1f, 1f, _ => LightOn()).SetEase(Ease.EaseOutQuad);
        yield return new WaitForSeconds(0.2f);
        Play(Sounds.SEASOUNDEFFECT);
        // Runs beside the coroutine, so the sea sound ends 0.5 s later, at about 2.7 s, while the
        // entrance is still in its 0.8 s wait.
        Invoke(nameof(StopSea), 0.5f);
        yield return new WaitForSeconds(0.8f);
        Slide(Setting, -560f);
        Slide(RateUs, 560f);
        yield return new WaitForSeconds(0.2f);
        Slide(FreeGifts, -560f);
        Play(Sounds.POPUP);
        yield return new WaitForSeconds(0.2f);
        Slide(MoreGames, 560f);
        yield return new WaitForSeconds(0.4f);
        Play(Sounds.POPUP);
        yield return new WaitForSeconds(0.2f);
        Grow(Xp);
        yield return new WaitForSeconds(0.2f);
        Grow(Coins);
        Play(Sounds.POPUP);
        yield return new WaitForSeconds(0.2f);
        Grow(Ticket);
        yield return new WaitForSeconds(0.8f);
        Show(PlayBtn, Achivement, Leaderboard);
        yield return new WaitForSeconds(0.2f);
        // AnimationOn is called on each step of this tween; the set inside Pulse keeps that from
        // stacking a new scale tween on the same button each time.
        World.Tweens.Value(GameObject, 0f, 1f, 1f, _ => AnimationOn()).SetEase(Ease.EaseOutQuad);
        yield return new WaitForSeconds(1.2f);
        // Grow and Pulse both drive the scale of these two, so the pulse waits until the 0.1 s
        // growth is long over.
        Pulse(Coins);
        Pulse(Ticket);
    }

    public void SplashOn()
    {
        Show(Splash1, Stars2);
        Hide(Stars3, Stars4);
    }

    public void LightOn() => Show(Light1, Light2);

    public void AnimationOn()
    {
        // Child gives null when there is no such child, and Pulse ignores null.
        Pulse(Child(WatchVideo, 1));
        Pulse(Child(FreeGifts, 0));
    }

    public void StopSea() => SoundManager.instance?.SeaSound?.Stop();

    // --- Buttons by name.

    public void OnBtnClick(string name)
    {
        // The names must match the strings the buttons send, letter for letter; an unknown name
        // does nothing. Back sends the close names too, so renaming a case means changing it there
        // as well.
        switch (name)
        {
            case "SettingsBtn":
                OpenPopup(SettingPopup, null);
                Invoke(nameof(ShowSettingsData), 0.3f);
                break;
            case "SettingClose":
                Hide(SettingsData);
                ClosePopup(SettingPopup, null);
                break;
            case "FreeGiftBtn":
                OpenPopup(FreeGiftPopUp, null);
                Invoke(nameof(ShowGiftBox), 0.3f);
                // During the wait the box still appears after 0.3 s, but unclickable and with its
                // remaining-time text.
                if (TimedRewards.IsLocked(World.Services.Storage, StoredKeys.OnTimeOfGiftBox))
                {
                    Show(TimeOfGiftBox?.GameObject);
                    SetButton(ClosedGiftBox, false);
                }
                break;
            case "FreeGiftClose":
                // Closing within 0.3 s of opening would otherwise let the pending call show the
                // box again after it was hidden.
                CancelInvoke(nameof(ShowGiftBox));
                Hide(ClosedGiftBox, GiftBoxGlow);
                ClosePopup(FreeGiftPopUp, null);
                Hide(TimeOfGiftBox?.GameObject);
                break;
            case "GiftBoxClick":
                OpenGift();
                break;
            case "CoinsBtn":
                OpenPopup(CoinsPopUp, CoinsBtns);
                FirstCloseHint();
                break;
            case "TicketsBtn":
                OpenPopup(TicketPopup, TicketBtns);
                FirstCloseHint();
                break;
            case "CoinsClose":
                Hide(CoinsBtns);
                ClosePopup(CoinsPopUp, null);
                Hide(CloseHelp);
                break;
            case "TicketClose":
                Hide(TicketBtns);
                ClosePopup(TicketPopup, null);
                Hide(CloseHelp);
                break;
            case "MusicOn":
                Play(Sounds.BUTTON);
                Hide(MusicOn);
                Show(MusicOff);
                break;
            case "MusicOff":
                Play(Sounds.BUTTON);
                Show(MusicOn);
                Hide(MusicOff);
                break;
            case "Spin And Earn Coins":
                RefreshTotals();
                Show(SpinCanvas, SpinModel);
                Play(Sounds.BUTTON);
                // Silences the menu music while the wheel is open; CloseSpinAndWin brings it back
                // to MusicVolume, not to whatever it was before.
                SetMusicVolume(0f);
                break;
            case "Watch Video And Earn":
                Play(Sounds.BUTTON);
                ShowVideo(Coins100Placement);
                break;
            case "RateUs":
                Play(Sounds.BUTTON);
                OutsideLink.Open(World, World.Services.GameSettings.RateUrl);
                break;
            case "MoreGames":
                Play(Sounds.BUTTON);
                OutsideLink.Open(World, World.Services.GameSettings.MoreGamesUrl);
                break;
            case "LeaderBoard":
            case "Achivement":
                Play(Sounds.BUTTON);
                break;
        }
    }

    public void ShowSettingsData() => Show(SettingsData);

    public void ShowGiftBox() => Show(ClosedGiftBox, GiftBoxGlow);

    // --- Single handlers.

    public void PrivacyPolicyBtn()
    {
        Show(PrivacyBg);
        Hide(TitlePartical);
    }

    public void PrivacyPolicyLink() => OutsideLink.Open(World, World.Services.GameSettings.PrivacyPolicyUrl);

    public void TermsConditionBtn() => OutsideLink.Open(World, World.Services.GameSettings.TermsUrl);

    public void Acceptbtn()
    {
        Hide(PrivacyBg);
        Show(TitlePartical);
    }

    public void ExitBtn()
    {
        Show(ExitPopup);
        Hide(TitlePartical);
    }

    public void ExitYes() => World.Services.Device.Quit();

    public void ExitNo()
    {
        Hide(ExitPopup);
        Show(TitlePartical);
    }

    public void HelpMenuRun()
    {
        Show(MenuHelpPage);
        Hide(TitlePartical);
    }

    public void HelpBtn()
    {
        Hide(MenuHelpPage);
        Show(TitlePartical);
        // Makes these buttons clickable whatever their state was; SetButton passes over entries
        // that are null or have no Button.
        foreach (var go in new[] { Setting, FreeGifts, RateUs, MoreGames, Coins, Ticket, Achivement, Leaderboard, PlayBtn })
            SetButton(go, true);
    }

    public void CloseSpinAndWin()
    {
        Play(Sounds.BUTTON);
        Hide(SpinCanvas, SpinModel);
        SetMusicVolume(MusicVolume);
    }

    /// <summary>
    /// The back action closes what is open, innermost first; on the bare menu it asks whether to leave.
    /// </summary>
    public void Back()
    {
        // The order of the tests is the order of the layers, and one press closes one layer. With
        // the controls page open over settings, the first press goes to the page and settings stay
        // until a later one.
        if (SpinCanvas is { ActiveSelf: true })
        {
            // While the wheel turns, the press is used up and nothing closes, so the screen cannot
            // vanish in the middle of a turn.
            if (SpinModel?.GetComponent<SpinWheel>() is not { spinning: true }) CloseSpinAndWin();
        }
        else if (ExitPopup is { ActiveSelf: true }) ExitNo();
        else if (PrivacyBg is { ActiveSelf: true }) Acceptbtn();
        else if (MenuHelpPage is { ActiveSelf: true }) HelpBtn();
        else if (ControlsPage is { IsOpen: true } controls) controls.Back();
        else if (IsOpen(SettingPopup)) OnBtnClick("SettingClose");
        else if (IsOpen(FreeGiftPopUp)) OnBtnClick("FreeGiftClose");
        else if (IsOpen(CoinsPopUp)) OnBtnClick("CoinsClose");
        else if (IsOpen(TicketPopup)) OnBtnClick("TicketClose");
        else ExitBtn();
    }

    // A pop-up counts as open from its opening until its close starts (its backdrop goes 0.5 s later).
    private bool IsOpen(GameObject? popup) => popup is { ActiveSelf: true } && !_closing.Contains(popup);

    /// <summary>
    /// Pop-ups whose closing animation is playing. They are still active, so without this set a
    /// second back press would close the same pop-up again.
    /// </summary>
    private readonly HashSet<GameObject> _closing = new();

    // --- Timed rewards and the pop-ups' video buttons.

    public void YouWillGetCoinsAfter10Min()
    {
        // The reward piece does the paying, so the totals are read again only after it returns.
        Rewards?.YouWillGetCoinsAfter10Min();
        RefreshTotals();
    }

    public void YouWillGetTicketsAfter10Min()
    {
        Rewards?.YouWillGetTicketsAfter10Min();
        RefreshTotals();
    }

    public void Coins10MinClose() => Rewards?.Coins10MinClose();

    public void Ticket10MinClose() => Rewards?.Ticket10MinClose();

    /// <summary>Watch a video and get 500 coins (paid when the video grants its reward).</summary>
    public void WatchVideoEarnCoinsBtn()
    {
        Play(Sounds.BUTTON);
        ShowVideo(Coins500Placement);
    }

    /// <summary>Watch a video and get a ticket (paid when the video grants its reward).</summary>
    public void WatchVideoEarnTicketsBtn()
    {
        Play(Sounds.BUTTON);
        ShowVideo(TicketPlacement);
    }

    /// <summary>Watch a video and get one more turn of the wheel.</summary>
    public void WatchVideoForSpin()
    {
        Play(Sounds.BUTTON);
        ShowVideo(SpinPlacement);
    }

    /// <summary>
    /// The callback captures the placement, so the reward paid is the one for the video that was
    /// asked for.
    /// </summary>
    private void ShowVideo(string placement) =>
        (_video ??= new RewardedVideo(World.Services.Ads)).Show(placement, () => Pay(placement));

    private void Pay(string placement)
    {
        var store = World.Services.Storage;
        switch (placement)
        {
            case Coins500Placement: Wallet.Add(store, Wallet.CoinKey, 500); break;
            case TicketPlacement: Wallet.Add(store, StoredKeys.TicketCount, 1); break;
            case SpinPlacement: SpinModel?.GetComponent<SpinWheel>()?.WatchAndGetSpin(); break;
            // Serves Coins100Placement, and also any placement added without a case of its own,
            // which would pay 100 coins.
            default: Wallet.Add(store, Wallet.CoinKey, 100); break;
        }
        RefreshTotals();
    }

    // --- Gift box.

    private void OpenGift()
    {
        // Two guards: the button state stops a second opening while this one plays, and the stored
        // wait stops an opening before its deadline.
        if (ClosedGiftBox?.GetComponent<Button>() is { Interactable: false }) return;
        if (TimedRewards.IsLocked(World.Services.Storage, StoredKeys.OnTimeOfGiftBox)) return;
        // One opening per unlock: the box is switched off at once.
        SetButton(ClosedGiftBox, false);
        Hide(GiftPartical, ClosedGiftBox);
        Show(OpenGiftBox);
        Play(Sounds.BUTTON);
        // The upper bound is excluded, giving 0, 1 or 2.
        RandomGift = World.Services.Random.Range(0, 3);
        // Gift 0 picks the ticket icons and their corner; gifts 1 and 2 share the coin icons and
        // differ only in the amount paid later.
        var (middle, corner, to) = RandomGift == 0
            ? (MiddleTicket, CorrnerTicket, new Vector2(539.4f, 291f))
            : (MiddleCoin, CornnerCoin, new Vector2(364.4f, 298.2f));
        SetImage(middle, true);
        Show(corner);
        if (middle?.GetComponent<RectTransform>() is { } rect)
            World.Tweens.MoveAnchored(rect, to, 0.4f).SetDelay(0.1f);
        if (corner != null)
        {
            // Starts from nothing and grows at 0.5 s, just as the middle icon arrives (0.1 s delay
            // plus 0.4 s flight).
            corner.Transform.LocalScale = Vector3.Zero;
            World.Tweens.Scale(corner, Vector3.One, 0.1f).SetDelay(0.5f);
        }
        // Counted from the click: particles at 0.2 s, payment and text at 0.7 s, icons put back at
        // 1.5 s.
        Invoke(nameof(ShowGiftPartical), 0.2f);
        Invoke(nameof(GiftBoxTextOnFunc), 0.7f);
        Invoke(nameof(GiftIconsBack), 1.5f);
    }

    public void ShowGiftPartical() => Show(GiftPartical);

    public void GiftBoxTextOnFunc()
    {
        Show(GiftBoxBlackBg);
        // Reads the gift OpenGift chose 0.7 s earlier, so RandomGift must not change in between.
        // The amounts have to agree with GiftTexts, which uses the same index.
        var (tickets, amount) = RandomGift switch { 0 => (true, 2), 1 => (false, 500), _ => (false, 700) };
        Rewards?.PayGift(tickets, amount);
        RefreshTotals();
        if (GiftCollectedtext != null) GiftCollectedtext.Text = GiftTexts[Math.Clamp(RandomGift, 0, 2)];
        Show(GiftCollectedtext?.GameObject, FireWorkesPartical);
        Play(Sounds.FIREWORK);
        // Picks the pair for the next opening. The closed picture changes now, while the closed
        // box is hidden; the open one waits for GiftBoxDataClose, because the open box is still on
        // show.
        RandomNumber = World.Services.Random.Range(0, 2);
        if (ClosedGiftBox?.GetComponent<Image>() is { } closed && ClosedGiftBoxSprite[RandomNumber] is { } sprite) closed.Sprite = sprite;
        Invoke(nameof(GiftBoxDataClose), TimedRewards.GiftMessageSeconds);
    }

    public void GiftIconsBack()
    {
        // Resets both pairs whichever gift was won, returning the middle icons to (0, -145), where
        // the next flight starts.
        foreach (var (middle, corner) in new[] { (MiddleCoin, CornnerCoin), (MiddleTicket, CorrnerTicket) })
        {
            SetImage(middle, false);
            Hide(corner);
            if (middle?.GetComponent<RectTransform>() is { } rect)
                World.Tweens.MoveAnchored(rect, new Vector2(0f, -145f), 0.1f).SetDelay(0.1f);
        }
    }

    public void GiftBoxDataClose()
    {
        // The wait starts when the message closes, not at the click: 0.7 s plus GiftMessageSeconds
        // later.
        Rewards?.StartGiftBoxLock();
        Play(Sounds.POPUP);
        Hide(GiftPartical, GiftBoxBlackBg, GiftCollectedtext?.GameObject, FireWorkesPartical, OpenGiftBox);
        if (OpenGiftBox?.GetComponent<Image>() is { } open && OpenGiftBoxSprite[RandomNumber] is { } sprite) open.Sprite = sprite;
        // OpenGift switched the box's button off and this method does not switch it on, so showing
        // the box does not by itself make it clickable.
        Show(ClosedGiftBox);
    }

    // --- Pop-up pattern.

    private void OpenPopup(GameObject? popup, GameObject? buttons)
    {
        if (popup == null) return;
        Play(Sounds.BUTTON);
        // A pop-up opened again within 0.5 s of closing must leave the set and the pending hide
        // must be cancelled, or the pop-up and the shared backdrop would disappear under the
        // player.
        _closing.Remove(popup);
        CancelInvoke(nameof(HideClosedPopups));
        Show(PopUpBg, popup, buttons);
        SetButton(Coins, false);
        SetButton(Ticket, false);
        Hide(TitlePartical);
        // Invoke calls a method by name and passes no argument, so the pop-up is left here for
        // OpenStep to find 0.05 s later.
        _opening = popup;
        Invoke(nameof(OpenStep), 0.05f);
    }

    private GameObject? _opening;

    public void OpenStep()
    {
        _opening?.GetComponent<Animator>()?.SetTrigger("Open");
        Play(Sounds.POPUP);
    }

    private void ClosePopup(GameObject? popup, GameObject? buttons)
    {
        if (popup == null) return;
        Play(Sounds.BUTTON);
        popup.GetComponent<Animator>()?.SetTrigger("Close");
        Hide(buttons);
        SetButton(Coins, true);
        SetButton(Ticket, true);
        Show(TitlePartical);
        Play(Sounds.POPUP);
        // From here IsOpen reports the pop-up as closed, although it stays active for another 0.5
        // s so that its closing animation can be seen.
        _closing.Add(popup);
        Invoke(nameof(HideClosedPopups), 0.5f);
    }

    public void HideClosedPopups()
    {
        // Handles the whole set at once, since more than one pop-up may have begun closing before
        // this call runs.
        foreach (var popup in _closing) popup.SetActive(false);
        _closing.Clear();
        Hide(PopUpBg);
    }

    private void FirstCloseHint()
    {
        var store = World.Services.Storage;
        // One stored flag serves both the coins and the tickets pop-up: whichever opens first
        // shows the hint, and it is not shown again in later sessions.
        if (store.GetInt(StoredKeys.CloseHelp1) != 0) return;
        Show(CloseHelp);
        store.SetInt(StoredKeys.CloseHelp1, 1);
    }

    // --- Helpers.

    private static void SetMusicVolume(float volume)
    {
        if (SoundManager.instance?.BgSound is { } bg) bg.Volume = volume;
    }

    private void Grow(GameObject? go)
    {
        if (go == null) return;
        go.SetActive(true);
        // The present scale is the size to grow back to: an object at 0.8 drops to 0 and returns
        // to 0.8. One already at zero would have no size to reach, so it grows to 1.
        var scale = go.Transform.LocalScale == Vector3.Zero ? Vector3.One : go.Transform.LocalScale;
        go.Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(go, scale, 0.1f);
    }

    private void Slide(GameObject? go, float x)
    {
        if (go == null) return;
        World.Tweens.MoveLocalX(go, x, 0.4f).SetEase(Ease.Spring);
    }

    private readonly HashSet<GameObject> _pulsing = new();

    // A gentle breathing of a button, started once.
    private void Pulse(GameObject? go)
    {
        // Add returns false for an object already in the set, which is how a repeated call is
        // turned away.
        if (go == null || !_pulsing.Add(go)) return;
        // 1.06 is the scale to reach, not a factor, so this suits objects that rest at scale 1.
        World.Tweens.Scale(go, new Vector3(1.06f, 1.06f, 1f), 0.6f).SetEase(Ease.EaseInOutSine).SetPingPong();
    }

    private static GameObject? Child(GameObject? go, int index) =>
        go != null && index < go.Transform.Children.Count ? go.Transform.Children[index].GameObject : null;

    private static void SetButton(GameObject? go, bool interactable)
    {
        var b = go?.GetComponent<Button>();
        if (b != null) b.Interactable = interactable;
    }

    private static void SetImage(GameObject? go, bool enabled)
    {
        // Switches off only the picture; the object itself stays active, unlike with Hide.
        var image = go?.GetComponent<Image>();
        if (image != null) image.Enabled = enabled;
    }

    private static void Play(Sounds sound) => SoundManager.instance?.PlayOneShot(sound);

    private static void Show(params GameObject?[] objects)
    {
        // Null entries are skipped, so scene fields left unset can be passed freely. A single null
        // object also arrives as an array of one entry, not as a null array.
        foreach (var go in objects) go?.SetActive(true);
    }

    private static void Hide(params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(false);
    }
}
