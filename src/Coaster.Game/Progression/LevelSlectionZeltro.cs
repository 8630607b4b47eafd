using System.Globalization;
using Coaster.Game.Content.Data;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.State.SoundManager;

namespace Coaster.Game.Progression;

/// <summary>
/// The level-selection screen: a world view with the two worlds, then one page per level with paging
/// arrows. A page shows the play group when its level is open (level L is open when L is at most the
/// world's completed count + 1) and a lock otherwise. Starting costs one ticket after a confirmation;
/// 2 s later the loading screen opens the level. Buttons call the public operations; arrow keys, Enter
/// and Escape (and a gamepad's pad, A and B, which the window maps onto them) do the same.
/// </summary>
public sealed class LevelSlectionZeltro : Behaviour
{
    /// <summary>The screen now open, set on its first frame.</summary>
    public static LevelSlectionZeltro? instance;

    /// <summary>Levels per world, pages 0..20.</summary>
    public const int Pages = LevelCatalog.LevelsPerWorld;

    /// <summary>Wait between the confirmed ticket and the loading screen.</summary>
    public const float StartDelay = 2f;

    public const string LoadingScene = "Loading";

    /// <summary>How long the world view's opening plays before the pictures start to bob.</summary>
    public const float IntroTime = 1f;

    /// <summary>Where the two world pictures stand (canvas height) when the player comes back to the world view.</summary>
    public const float World1BackHeight = -39f, World2BackHeight = -42f;

    public int CountEnv1;
    public int CountEnv2;
    public bool Run;

    public GameObject? World1Img, World2Img, WorldSelectImg1, WorldSelectImg2, LockOfLevel2;
    public GameObject? WorldSelectionImgs, WorldSelectionImgs1, WorldSelectionImgs2, BGWS, BackBtn1;
    public GameObject? Env1, Env2;
    public List<GameObject> Env1Lvls = new();
    public List<GameObject> Env2Lvls = new();
    public GameObject? Env1LeftArrow, Env1RightArrow, Env2LeftArrow, Env2RightArrow;
    public GameObject? PlayBtns, LockBtn, SubmittBtn;
    public GameObject? TicketPopup1, ConfirmBtn, CancelBtn, TicketCut, YouDontHaveTicketPopUp, UnlockEnvPopup;
    public GameObject? ChangePartical;
    public UiText? LevelNo, TicketsValue, CoinsValue;

    /// <summary>The record line under the level number.</summary>
    public UiText? RecordText;
    public GameObject? mainCam;
    public GameObject? HelpOfLevelObj, Hand1, DoubleClickObj, CutterGlow;
    public GameObject? Coins, Ticket;

    /// <summary>Frames round the world the keyboard has on the world view.</summary>
    public GameObject? WorldFocus1, WorldFocus2;

    /// <summary>What the level view of either world shows: the lock or play mark, the level number, the start button.</summary>
    public GameObject? LevelView;

    /// <summary>The lock's caption: locked, or not made yet.</summary>
    public UiText? LockLabel;

    /// <summary>What the orbit camera circles in each world's level view.</summary>
    public GameObject? World1Target, World2Target;

    /// <summary>The world now shown in the level view (1 or 2), or 0 on the world view.</summary>
    public int OpenWorld { get; private set; }

    /// <summary>Which world the keyboard has on the world view.</summary>
    public int KeyboardWorld { get; private set; } = 1;

    // Where the screen camera stands on the world view, put back when the player leaves a world.
    private System.Numerics.Vector3 _overviewPosition;
    private System.Numerics.Quaternion _overviewRotation;
    private float _overviewFieldOfView;

    protected override void Start()
    {
        instance = this;
        if (mainCam != null)
        {
            _overviewPosition = mainCam.Transform.Position;
            _overviewRotation = mainCam.Transform.Rotation;
            _overviewFieldOfView = mainCam.GetComponent<Runtime.Rendering.Camera>()?.FieldOfView ?? 60f;
        }
        // Each world opens on the newest level the player has reached there.
        CountEnv1 = NewestPage(1);
        CountEnv2 = NewestPage(2);
        GameEnums.currentLevel = CountEnv1 + 1;
        LevelSelectionScript.levelIndexNo = GameEnums.currentLevel;
        RefreshTotals();
        SetIntro(true);
        Invoke(nameof(RunAnimationOfWorldSelection), IntroTime);
        if (SecondWorldOpen) OpenWorld2Button();
        World.Services.Device.KeepScreenAwake = true;
        SetLevelText(GameEnums.currentLevel);
        ChosenTrainFromStore();
        ShowFocus();
    }

    // The level builds the train chosen in the showroom. After a restart the class-wide choice is back to
    // its first value, which may be a train the player does not own: the stored choice holds instead.
    private void ChosenTrainFromStore() => Classic.Menupage.Engineselected = ChosenTrain(Store, Classic.Menupage.Engineselected);

    /// <summary>
    /// The train a level should build: <paramref name="current"/> when it is the stored choice and owned,
    /// else the stored choice ("TruckID") when owned, else the first train.
    /// </summary>
    public static int ChosenTrain(Runtime.Storage.IStoredSettings store, int current)
    {
        var roster = store.GetString(StoredKeys.TRAINS).Split('#');
        bool Owned(int i) => i == 0 || (i > 0 && i < roster.Length && roster[i] == "1");
        var stored = store.GetInt(StoredKeys.TruckID);
        if (current == stored && Owned(current)) return current;
        return Owned(stored) && stored < StoredKeys.TrainCount ? stored : 0;
    }

    /// <summary>The page of the newest level reached and built in <paramref name="world"/> (0 = level 1).</summary>
    public int NewestPage(int world)
    {
        var done = Store.GetInt(world == 1 ? StoredKeys.TotalLevelUnlocked : StoredKeys.TotalLevelUnlocked2);
        for (var page = Math.Clamp(done, 0, Pages - 1); page > 0; page--)
            if (IsOpen(world, page + 1)) return page;
        return 0;
    }

    private Runtime.Ui.FocusNavigator? _focus;

    /// <summary>Keys the screen keeps while no button has the focus: the arrows page (or pick a world), Enter starts.</summary>
    public static readonly Key[] ScreenKeys =
        [.. GameControls.MenuBindings.KeysOf(MenuActions.Previous), .. GameControls.MenuBindings.KeysOf(MenuActions.Next), .. GameControls.MenuBindings.KeysOf(MenuActions.Confirm)];

    // Once Tab or Up/Down gave a button the focus, the arrows and Enter are the focus ring's.
    private bool FocusHeld => (_focus ??= World.FindObjectOfType<Runtime.Ui.FocusNavigator>()) is { Focused: not null };

    private void ShowFocus()
    {
        var frames = OpenWorld == 0 && !FocusHeld;
        Show(WorldFocus1, frames && KeyboardWorld == 1);
        Show(WorldFocus2, frames && KeyboardWorld == 2);
    }

    private void SetIntro(bool on)
    {
        if (WorldSelectionImgs?.GetComponent<WorldViewIntro>() is { } intro) intro.Enabled = on;
    }

    private static void SetBob(GameObject? go, bool on)
    {
        if (go?.GetComponent<Ride.Swingprop>() is { } bob) bob.Enabled = on;
    }

    private Runtime.Storage.IStoredSettings Store => World.Services.Storage;

    private bool SecondWorldOpen => Store.GetInt(StoredKeys.SecondLevelOpen) == 1;

    private static void Show(GameObject? go, bool on = true) => go?.SetActive(on);
    private static void Hide(GameObject? go) => go?.SetActive(false);
    private static void Play(Sounds sound) => SoundManager.instance?.PlayOneShot(sound);

    // --- Entering and leaving a world.

    public void World1Selected() => EnterWorld(1);

    public void World2Selected() => EnterWorld(2);

    private void EnterWorld(int world)
    {
        // A locked world cannot be entered, whatever calls this.
        if (world == 2 && !SecondWorldOpen) return;
        if (OpenWorld != 0) return;
        if (world == 1)
        {
            if (!Store.HasKey(StoredKeys.HelpOfLevelPage))
            {
                Hide(DoubleClickObj);
                Hide(Env1RightArrow);
                Store.SetInt(StoredKeys.HelpOfLevelPage, 1);
                Show(HelpOfLevelObj);
                Show(Hand1);
            }
            if (Store.GetInt(StoredKeys.HelpOfLevelPageArrow) == 1)
            {
                Show(DoubleClickObj);
                Store.SetInt(StoredKeys.HelpOfLevelPageArrow, 2);
            }
        }
        SetOrbit(true, world == 2 ? World2Target : World1Target);
        SetBob(World1Img, false);
        SetBob(World2Img, false);
        Play(Sounds.BUTTON);
        foreach (var go in new[] { World1Img, World2Img, WorldSelectImg1, WorldSelectImg2, BGWS, BackBtn1, LockOfLevel2 }) Hide(go);
        OpenWorld = world;
        Show(LevelView);
        ShowFocus();
        Show(RightArrow(world));
        Show(world == 1 ? Env1 : Env2);
        var page = Counter(world);
        Show(PageObject(world, page));
        Show(LeftArrow(world), page > 0);
        if (page == Pages - 1) Hide(RightArrow(world));
        Show(SubmittBtn);
        SelectPage(world, page);
        LevelSelectionScript.themeNo = world;
    }

    public void BackButtonOfLS()
    {
        if (OpenWorld == 0) return;
        if (Run) CancelTicket();
        SetOrbit(false);
        if (mainCam != null)
        {
            mainCam.Transform.SetPositionAndRotation(_overviewPosition, _overviewRotation);
            if (mainCam.GetComponent<Runtime.Rendering.Camera>() is { } camera) camera.FieldOfView = _overviewFieldOfView;
            if (World.FindObjectOfType<Cameras.PinchZoom>() is { } pinch) pinch.ZoomOut();
            mainCam.Transform.SetPositionAndRotation(_overviewPosition, _overviewRotation);
        }
        // The pictures come back at their heights and bob in opposite phase: world 1 up first, world 2 down.
        Restart(World1Img, World1BackHeight, up: true);
        Restart(World2Img, World2BackHeight, up: false);
        Show(World1Img);
        Show(World2Img);
        Show(WorldSelectImg1);
        if (SecondWorldOpen) OpenWorld2Button();
        else Show(LockOfLevel2);
        Show(BGWS);
        Show(BackBtn1);
        foreach (var go in new[] { Env1LeftArrow, Env1RightArrow, Env2LeftArrow, Env2RightArrow, Env1, Env2, SubmittBtn }) Hide(go);
        Hide(PageObject(1, CountEnv1));
        Hide(PageObject(2, CountEnv2));
        Hide(HelpOfLevelObj);
        Hide(Hand1);
        Hide(LevelView);
        KeyboardWorld = OpenWorld;
        OpenWorld = 0;
        ShowFocus();
        Play(Sounds.BUTTON);
    }

    private static void Restart(GameObject? picture, float height, bool up)
    {
        if (picture == null) return;
        if (picture.GetComponent<Runtime.Ui.RectTransform>() is { } rect) rect.AnchoredPosition = rect.AnchoredPosition with { Y = height };
        if (picture.GetComponent<Ride.Swingprop>() is not { } bob) return;
        bob.CancelInvoke();
        (bob.left, bob.right, bob.case1) = up ? (true, false, 1) : (false, true, 2);
        bob.Enabled = true;
    }

    // --- Paging.

    public void ArrowClick(string arrow)
    {
        var (world, step) = arrow switch
        {
            "RightArrow1" => (1, +1),
            "LeftArrow1" => (1, -1),
            "RightArrow2" => (2, +1),
            "LeftArrow2" => (2, -1),
            _ => (0, 0),
        };
        if (world == 0 || world != OpenWorld || Run) return;
        var before = Counter(world);
        // The arrows hide at the ends, but keys and stray calls must not page past level 1 or 21 either.
        var page = Math.Clamp(before + step, 0, Pages - 1);
        if (page == before) return;
        SetCounter(world, page);
        Hide(ChangePartical);
        Show(ChangePartical);
        Hide(PageObject(world, before));
        Show(PageObject(world, page));
        Show(LeftArrow(world), page > 0);
        Show(RightArrow(world), page < Pages - 1);
        SelectPage(world, page);
        if (step > 0 && Store.GetInt(StoredKeys.HelpOfLevelPageArrow) == 2)
        {
            Hide(DoubleClickObj);
            Store.SetInt(StoredKeys.HelpOfLevelPageArrow, 3);
        }
    }

    private void SelectPage(int world, int page)
    {
        GameEnums.currentLevel = page + 1;
        LevelSelectionScript.levelIndexNo = GameEnums.currentLevel;
        SetLevelText(GameEnums.currentLevel);
        ShowRecord(world, GameEnums.currentLevel);
        var open = IsOpen(world, GameEnums.currentLevel);
        Show(PlayBtns, open);
        Show(LockBtn, !open);
        // The start button stays in its place but greys out on a page that cannot be started.
        if (SubmittBtn?.GetComponent<Button>() is { } submit) submit.Interactable = open;
        if (LockLabel != null)
            LockLabel.Text = Localisation.SelectionTexts.Get(World, IsReached(world, GameEnums.currentLevel) ? Localisation.SelectionTexts.ComingSoon : Localisation.SelectionTexts.Locked);
    }

    /// <summary>Level <paramref name="level"/> of <paramref name="world"/> can be started: reached, and built.</summary>
    public bool IsOpen(int world, int level)
    {
        if (world == 2 && !SecondWorldOpen) return false;
        if (level < 1 || level > Pages) return false;
        var done = Store.GetInt(world == 1 ? StoredKeys.TotalLevelUnlocked : StoredKeys.TotalLevelUnlocked2);
        // A level that has not been made yet stays locked rather than taking a ticket for nothing.
        return level <= (long)done + 1 && LevelCatalog.Load(world, level) != null;
    }

    /// <summary>The shown level's lock rule alone (reached or not), as the page shows it.</summary>
    public bool IsReached(int world, int level)
    {
        var done = Store.GetInt(world == 1 ? StoredKeys.TotalLevelUnlocked : StoredKeys.TotalLevelUnlocked2);
        return level >= 1 && level <= (long)done + 1;
    }

    // --- Starting a level.

    public void SubmittTicket()
    {
        if (OpenWorld == 0 || Run) return;
        // A locked page has no start: no prompt and no ticket, whichever input asked.
        if (!IsOpen(OpenWorld, GameEnums.currentLevel)) return;
        if (Wallet.Read(Store, StoredKeys.TicketCount) <= 0)
        {
            Hide(TicketPopup1);
            Show(YouDontHaveTicketPopUp);
            Play(Sounds.NEC);
            return;
        }
        Run = true;
        if (Store.GetInt(StoredKeys.HelpOfLevelPage) == 1)
        {
            Hide(HelpOfLevelObj);
            Hide(Hand1);
            Store.SetInt(StoredKeys.HelpOfLevelPage, 2);
        }
        Show(TicketPopup1);
        Show(ConfirmBtn);
        Show(CancelBtn);
        Hide(TicketCut);
        Hide(SubmittBtn);
        foreach (var go in new[] { Env1LeftArrow, Env1RightArrow, Env2LeftArrow, Env2RightArrow }) Hide(go);
        Play(Sounds.BUTTON);
        RefreshTotals();
        Hide(DoubleClickObj);
    }

    /// <summary>The prompt's confirm button: spends the ticket and starts the level 2 s later.</summary>
    public void PlayBtn()
    {
        if (!Run || IsInvoking(nameof(DelayPlay)))
        {
            if (!Run) Hide(TicketPopup1);
            return;
        }
        var world = OpenWorld;
        var level = GameEnums.currentLevel;
        if (!IsOpen(world, level))
        {
            CancelTicket();
            return;
        }
        var paid = Wallet.TrySpend(Store, StoredKeys.TicketCount, 1);
        if (!paid)
        {
            CancelTicket();
            Show(YouDontHaveTicketPopUp);
            return;
        }
        LevelSelectionScript.themeNo = world;
        LevelSelectionScript.levelIndexNo = level;
        GameManager.buttonClick = gameSates.ingame;
        RefreshTotals();
        Show(TicketCut);
        Hide(ConfirmBtn);
        Hide(CancelBtn);
        Play(Sounds.BUTTON);
        Play(Sounds.BUY);
        Invoke(nameof(DelayPlay), StartDelay);
    }

    /// <summary>Closes the ticket prompt before confirming: nothing is spent and the page works again.</summary>
    public void CancelTicket()
    {
        if (!Run || IsInvoking(nameof(DelayPlay))) return;
        Run = false;
        Hide(TicketPopup1);
        if (OpenWorld != 0)
        {
            var page = Counter(OpenWorld);
            Show(LeftArrow(OpenWorld), page > 0);
            Show(RightArrow(OpenWorld), page < Pages - 1);
            Show(SubmittBtn);
        }
        Play(Sounds.BUTTON);
    }

    public void DelayPlay()
    {
        // The loading screen opens the level.
        if (GameManager.instance is { IsDestroyed: false } gm) gm.changeScene(LoadingScene);
        else World.Scenes.LoadScene(LoadingScene);
    }

    public void CloseTicket() => Hide(YouDontHaveTicketPopUp);

    /// <summary>The world view's back button: to the train showroom.</summary>
    public void BackToShowroom()
    {
        if (IsInvoking(nameof(DelayPlay))) return;
        GameManager.buttonClick = gameSates.menu;
        Play(Sounds.BUTTON);
        if (!World.Scenes.IsRegistered(ShowroomScene)) return;
        if (GameManager.instance is { IsDestroyed: false } gm) gm.changeScene(ShowroomScene);
        else World.Scenes.LoadScene(ShowroomScene);
    }

    public const string ShowroomScene = "ShipSelection";

    public void HomePage()
    {
        if (IsInvoking(nameof(DelayPlay))) return;
        GameManager.buttonClick = gameSates.menu;
        Play(Sounds.BUTTON);
        if (World.Scenes.IsRegistered("Menu")) World.Scenes.LoadScene("Menu");
    }

    // --- World 2.

    public void Unlock2Env()
    {
        if (SecondWorldOpen) return;
        Show(UnlockEnvPopup);
        Play(Sounds.POPUP);
    }

    public void UnlockEnvironmentNo2()
    {
        Store.SetInt(StoredKeys.SecondLevelOpen, 1);
        if (SecondWorldOpen) OpenWorld2Button();
        Hide(UnlockEnvPopup);
        Play(Sounds.BUY);
    }

    public void UnlockPopupClose()
    {
        Hide(UnlockEnvPopup);
        if (SecondWorldOpen) OpenWorld2Button();
    }

    private void OpenWorld2Button()
    {
        Show(WorldSelectImg2);
        Hide(LockOfLevel2);
    }

    /// <summary>Hides the cutter's glow and plays the world view's opening again.</summary>
    public void CutterAnim()
    {
        Hide(CutterGlow);
        SetIntro(false);
        SetIntro(true);
        CancelInvoke(nameof(RunAnimationOfWorldSelection));
        Invoke(nameof(RunAnimationOfWorldSelection), IntroTime);
    }

    /// <summary>After the world view's opening the two pictures bob.</summary>
    public void RunAnimationOfWorldSelection()
    {
        SetIntro(false);
        SetBob(WorldSelectionImgs1, true);
        SetBob(WorldSelectionImgs2, true);
    }

    /// <summary>Shows the page object of world 1's current page.</summary>
    public void check() => Show(PageObject(1, CountEnv1));

    // --- Keys: the same operations the buttons call.

    /// <summary>The timed free coins and tickets of this screen; while one of their pop-ups is open the keys are theirs.</summary>
    public Coaster.Game.Frontend.RewardCorner? Rewards;

    protected override void Update()
    {
        var input = World.Input;
        // While a coin or ticket pop-up is open, Enter and the arrows belong to its buttons.
        if ((_focus ??= World.FindObjectOfType<Runtime.Ui.FocusNavigator>()) is { } nav)
            nav.ScreenKeys = Rewards is { IsOpen: true } ? [] : ScreenKeys;
        if (Rewards is { IsOpen: true }) return;
        var free = !FocusHeld;
        if (YouDontHaveTicketPopUp is { ActiveSelf: true })
        {
            if (input.GetMenuDismiss()) CloseTicket();
            return;
        }
        if (UnlockEnvPopup is { ActiveSelf: true })
        {
            // With a button focused, Enter presses that one (it may be the cancel).
            if (free && input.GetMenuDown(MenuActions.Confirm)) UnlockEnvironmentNo2();
            else if (input.GetMenuDown(MenuActions.Back)) UnlockPopupClose();
            return;
        }
        ShowFocus();
        if (OpenWorld == 0)
        {
            if (free && input.GetMenuDown(MenuActions.Previous)) { KeyboardWorld = 1; ShowFocus(); }
            else if (free && input.GetMenuDown(MenuActions.Next)) { KeyboardWorld = 2; ShowFocus(); }
            else if (input.GetMenuDown(MenuActions.Alternate) || (free && input.GetMenuDown(MenuActions.Confirm)))
            {
                if (KeyboardWorld == 2 && !SecondWorldOpen) Unlock2Env();
                else EnterWorld(KeyboardWorld);
            }
            else if (input.GetMenuDown(MenuActions.Back)) BackToShowroom();
            return;
        }
        if (Run)
        {
            if (input.GetMenuDown(MenuActions.Alternate) || (free && input.GetMenuDown(MenuActions.Confirm))) PlayBtn();
            else if (input.GetMenuDown(MenuActions.Back)) CancelTicket();
            return;
        }
        var n = OpenWorld.ToString(CultureInfo.InvariantCulture);
        if (free && input.GetMenuDown(MenuActions.Previous)) ArrowClick("LeftArrow" + n);
        else if (free && input.GetMenuDown(MenuActions.Next)) ArrowClick("RightArrow" + n);
        else if (input.GetMenuDown(MenuActions.Alternate) || (free && input.GetMenuDown(MenuActions.Confirm))) SubmittTicket();
        else if (input.GetMenuDown(MenuActions.Back)) BackButtonOfLS();
    }

    // --- Helpers.

    public void RefreshTotals()
    {
        if (TicketsValue != null) TicketsValue.Text = Wallet.Read(Store, StoredKeys.TicketCount).ToString(CultureInfo.InvariantCulture);
        if (CoinsValue != null) CoinsValue.Text = Wallet.Read(Store, StoredKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
    }

    private void SetLevelText(int level)
    {
        if (LevelNo != null) LevelNo.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The level's best time, coins and fewest crashes under its number; nothing before a first finish.</summary>
    private void ShowRecord(int world, int level)
    {
        if (RecordText == null) return;
        var record = LevelRecords.Read(Store, world, level, World.Services.Log);
        RecordText.Text = record is { } r ? LevelRecords.Describe(World, r, twoLines: true) : "";
        RecordText.GameObject.SetActive(record != null);
    }

    private void SetOrbit(bool on, GameObject? target = null)
    {
        var orbit = mainCam?.GetComponent<Cameras.CameraMove>();
        if (orbit == null) return;
        if (target != null) orbit.target = target;
        orbit.Enabled = on;
    }

    /// <summary>The page counter of a world (0..20).</summary>
    public int Counter(int world) => world == 2 ? CountEnv2 : CountEnv1;

    private void SetCounter(int world, int page)
    {
        if (world == 2) CountEnv2 = page;
        else CountEnv1 = page;
    }

    private GameObject? PageObject(int world, int page)
    {
        var list = world == 2 ? Env2Lvls : Env1Lvls;
        return page >= 0 && page < list.Count ? list[page] : null;
    }

    private GameObject? LeftArrow(int world) => world == 2 ? Env2LeftArrow : Env1LeftArrow;
    private GameObject? RightArrow(int world) => world == 2 ? Env2RightArrow : Env1RightArrow;
}
