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

    public int CountEnv1;
    public int CountEnv2;
    public bool Run;

    public GameObject? World1Img, World2Img, WorldSelectImg1, WorldSelectImg2, LockOfLevel2;
    public GameObject? WorldSelectionImgs, BGWS, BackBtn1;
    public GameObject? Env1, Env2;
    public List<GameObject> Env1Lvls = new();
    public List<GameObject> Env2Lvls = new();
    public GameObject? Env1LeftArrow, Env1RightArrow, Env2LeftArrow, Env2RightArrow;
    public GameObject? PlayBtns, LockBtn, SubmittBtn;
    public GameObject? TicketPopup1, ConfirmBtn, CancelBtn, TicketCut, YouDontHaveTicketPopUp, UnlockEnvPopup;
    public GameObject? ChangePartical;
    public UiText? LevelNo, TicketsValue, CoinsValue;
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
        GameEnums.currentLevel = 1;
        LevelSelectionScript.levelIndexNo = GameEnums.currentLevel;
        RefreshTotals();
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

    private void ShowFocus()
    {
        Show(WorldFocus1, OpenWorld == 0 && KeyboardWorld == 1);
        Show(WorldFocus2, OpenWorld == 0 && KeyboardWorld == 2);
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
        Invoke(nameof(RunAnimationOfWorldSelection), 1f);
    }

    /// <summary>After the world view's opening the two pictures bob.</summary>
    public void RunAnimationOfWorldSelection()
    {
        Show(World1Img, OpenWorld == 0);
        Show(World2Img, OpenWorld == 0);
    }

    /// <summary>Shows the page object of world 1's current page.</summary>
    public void check() => Show(PageObject(1, CountEnv1));

    // --- Keys: the same operations the buttons call.

    /// <summary>The timed free coins and tickets of this screen; while one of their pop-ups is open the keys are theirs.</summary>
    public Coaster.Game.Frontend.RewardCorner? Rewards;

    protected override void Update()
    {
        var input = World.Input;
        if (Rewards is { IsOpen: true }) return;
        if (YouDontHaveTicketPopUp is { ActiveSelf: true })
        {
            if (input.GetMenuDismiss()) CloseTicket();
            return;
        }
        if (UnlockEnvPopup is { ActiveSelf: true })
        {
            if (input.GetMenuDown(MenuActions.Confirm)) UnlockEnvironmentNo2();
            else if (input.GetMenuDown(MenuActions.Back)) UnlockPopupClose();
            return;
        }
        if (OpenWorld == 0)
        {
            if (input.GetMenuDown(MenuActions.Previous)) { KeyboardWorld = 1; ShowFocus(); }
            else if (input.GetMenuDown(MenuActions.Next)) { KeyboardWorld = 2; ShowFocus(); }
            else if (input.GetMenuPress())
            {
                if (KeyboardWorld == 2 && !SecondWorldOpen) Unlock2Env();
                else EnterWorld(KeyboardWorld);
            }
            else if (input.GetMenuDown(MenuActions.Back)) HomePage();
            return;
        }
        if (Run)
        {
            if (input.GetMenuPress()) PlayBtn();
            else if (input.GetMenuDown(MenuActions.Back)) CancelTicket();
            return;
        }
        var n = OpenWorld.ToString(CultureInfo.InvariantCulture);
        if (input.GetMenuDown(MenuActions.Previous)) ArrowClick("LeftArrow" + n);
        else if (input.GetMenuDown(MenuActions.Next)) ArrowClick("RightArrow" + n);
        else if (input.GetMenuPress()) SubmittTicket();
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
