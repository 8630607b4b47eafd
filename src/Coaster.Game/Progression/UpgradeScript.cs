using System.Globalization;
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Localisation;
using Coaster.Game.Promotion;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Storage;
using Coaster.Runtime.Ui;
using static Coaster.Game.State.SoundManager;

namespace Coaster.Game.Progression;

/// <summary>
/// The train showroom: the fourteen trains stand in a row, a swipe (or an arrow, or the arrow keys) rolls
/// the next one to the viewing spot, and the train on show is bought with coins, unlocked by watching
/// its number of rewarded videos, or chosen to ride. One index, <see cref="GameEnums.i_CurrentTrainSelected"/>,
/// names the train on show for everything: its name, lock, price, video count, what a purchase or a
/// counted video unlocks and what play chooses.
/// </summary>
public sealed class UpgradeScript : Behaviour
{
    /// <summary>The train screen now open, set on its first frame.</summary>
    public static UpgradeScript? instance;

    public const int LastTrain = StoredKeys.TrainCount - 1;

    /// <summary>Placement names of the screen's rewarded videos, so each reward pays what was asked for.</summary>
    public const string TrainVideoPlacement = "TrainUnlockVideo";
    public const string CoinsVideoPlacement = "ShowroomCoinsVideo";
    public const string SpinVideoPlacement = "ShowroomSpinVideo";

    public const int CoinsVideoReward = 100;
    public const int DownloadReward = 3000;

    /// <summary>A touch must travel this far sideways (screen pixels) to count as a swipe.</summary>
    public const float SwipeDistance = 60f;

    public bool isPlayBtnEnable;
    public Vector2 StartPos;
    public Vector2 EndPos;

    public List<string> RollerCoasterNames = new();
    public UiText? RollerCoasterName;
    public List<int> truckPrice = new();

    /// <summary>How far the showroom camera stands from each train, so a long train fits the view.</summary>
    public List<float> frameDistance = new();
    public List<GameObject?> truckInfo = new();
    public List<GameObject?> cartsObj = new();
    public List<GameObject?> arrowBtn = new();
    public List<GameObject?> upgradeUI = new();
    public UiText? truckPriceText, totalCoinsText, CoinsValue, TicketsValue;
    public GameObject? videoCountOBJ;
    public UiText? videoad_count_text;
    public GameObject? DontHaveEnoughCoins;
    public GameObject? AllCarts, StraightTrack;
    public GameObject? fortuneWheel;

    /// <summary>The wheel itself, shown and hidden with its page.</summary>
    public GameObject? fortuneWheelModel;

    /// <summary>The timed free coins and tickets of this screen.</summary>
    public Coaster.Game.Frontend.RewardCorner? Rewards;
    public GameObject? UpgradeHelpObj, Hand1, Text1, Hand2, Text2, LeftArrow, RightArrow;
    public List<GameObject?> CartHelp = new();
    public GameObject? downloadNowBtn;
    public UiText? rateMeText;
    public GameObject? Coins, Ticket, PopUpBg, TicketPopup, TicketBtns, CoinsPopUp, CoinsBtns, CloseHelp;

    /// <summary>The social and rating reward pop-up, opened from the header.</summary>
    public Coaster.Game.Frontend.SharePopUpAnimation? SharePopUp;

    /// <summary>The train on show (0..13). The one index every reader uses.</summary>
    public int truckIndex
    {
        get => Math.Clamp(GameEnums.i_CurrentTrainSelected, 0, LastTrain);
        private set => GameEnums.i_CurrentTrainSelected = Math.Clamp(value, 0, LastTrain);
    }

    // The train a requested unlock video is for, so a reward that arrives after the player moved on
    // still counts for the train it was watched for.
    private bool _touchOverUi;
    private RewardedVideo? _video;

    private IStoredSettings Store => World.Services.Storage;

    private static void Show(GameObject? go, bool on = true) => go?.SetActive(on);
    private static void Hide(GameObject? go) => go?.SetActive(false);
    private static void Play(Sounds sound) => SoundManager.instance?.PlayOneShot(sound);
    private static GameObject? At(List<GameObject?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    protected override void Awake() => instance = this;

    private bool _started;

    protected override void OnEnable()
    {
        truckIndex = OpeningTrain();
        if (!_started) return;
        ResetData();
        CheckVideoAdCount();
    }

    protected override void Start()
    {
        instance = this;
        RefreshCoins();
        var fade = At(upgradeUI, 0)?.GetComponent<Image>();
        if (fade != null)
        {
            World.Tweens.Value(GameObject, 1f, 0f, 3f, a =>
            {
                fade.Color = new Runtime.Rendering.Color(0f, 0f, 0f, a);
                if (a <= 0f) fade.GameObject.SetActive(false);
            }).SetEase(Runtime.Tweens.Ease.EaseOutQuad);
        }
        World.Services.Device.KeepScreenAwake = true;
        SoundManager.instance?.CheckMusicStatus();

        // The showroom opens on the train in use, so play rides the train the player chose.
        truckIndex = OpeningTrain();
        for (var i = 0; i < cartsObj.Count; i++) Show(At(truckInfo, i), i == truckIndex);
        ShowNear();
        MovingCarts.instance?.Snap();
        if (upgradeCameraScript.instance is { IsDestroyed: false } slots) slots.camIndex = truckIndex;
        if (truckIndex < frameDistance.Count && upgradeCameraScript.instance?.GetComponent<CameraMove>() is { } orbit)
        {
            orbit.minDistance = frameDistance[truckIndex];
            orbit.maxDistance = frameDistance[truckIndex] * 1.8f;
            orbit.distance = Math.Clamp(orbit.distance, orbit.minDistance, orbit.maxDistance);
        }
        Show(At(arrowBtn, 0), truckIndex > 0);
        Show(At(arrowBtn, 1), truckIndex < LastTrain);

        if (ReadXML.rateme_text is { Length: > 0 } rate && rateMeText != null) rateMeText.Text = rate;
        if (Store.GetInt(StoredKeys.downloadNowBtnStatus) == 1) Hide(downloadNowBtn);

        if (!Store.HasKey(StoredKeys.RateDone))
        {
            // First visit: the videos each train asks for, once per install.
            Store.Group(() =>
            {
                Store.SetInt(StoredKeys.RateDone, 0);
                Store.SetInt(StoredKeys.PageCount, 0);
                for (var i = 0; i < StoredKeys.TrainCount; i++)
                    Store.SetInt(StoredKeys.TrainVideoCountKey(i), StoredKeys.TrainVideoCountFirstValues[i]);
            });
        }
        if (!Store.HasKey(StoredKeys.HelpOfUgrade))
        {
            Invoke(nameof(HelpOfUgrade), 1.5f);
            Store.SetInt(StoredKeys.HelpOfUgrade, 1);
        }
        ResetData();
        CheckVideoAdCount();
        checkLocks();
        Invoke(nameof(LightAudio), 0.2f);
        _started = true;
    }

    protected override void OnDestroy()
    {
        _video?.Cancel();
        if (instance == this) instance = null;
    }

    /// <summary>The train in use: the stored choice when the player owns it, else the first.</summary>
    private int OpeningTrain() => LevelSlectionZeltro.ChosenTrain(Store, Store.GetInt(StoredKeys.TruckID));

    public void HelpOfUgrade()
    {
        Hide(LeftArrow);
        Show(UpgradeHelpObj);
    }

    public void LightAudio()
    {
        Play(Sounds.GEARSHIFT);
        Invoke(nameof(OffAudi), 1f);
    }

    public void OffAudi() => SoundManager.instance?.gearShift?.Stop();

    private bool Unlocked(int i) =>
        GameManager.instance is { } gm && i >= 0 && i < gm.TRAINS.Count && gm.TRAINS[i] == "1";

    /// <summary>
    /// Draws the train on show alone, or while the row rolls also the one it rolls away from: all
    /// fourteen at once would cost far more drawing than a level, for trains far behind the fog.
    /// </summary>
    public void ShowNear(int leaving = -1)
    {
        for (var i = 0; i < cartsObj.Count; i++) Show(cartsObj[i], i == truckIndex || i == leaving);
    }

    private bool Idle => At(arrowBtn, 0) is { ActiveSelf: true } || At(arrowBtn, 1) is { ActiveSelf: true };

    /// <summary>A pop-up, the prize wheel or a notice covers the row: no swipes, keys go to it.</summary>
    private bool Covered => DontHaveEnoughCoins is { ActiveSelf: true } || fortuneWheel is { ActiveSelf: true } || Rewards is { IsOpen: true } ||
                            PopUpBg is { ActiveSelf: true } || At(upgradeUI, 3) is { ActiveSelf: true } ||
                            SharePopUp is { GameObject.ActiveSelf: true };

    private Runtime.Ui.FocusNavigator? _focus;

    /// <summary>Keys the row keeps while no button has the focus: the arrows roll it, Enter plays or buys.</summary>
    public static readonly Key[] ScreenKeys =
        [.. GameControls.MenuBindings.KeysOf(MenuActions.Previous), .. GameControls.MenuBindings.KeysOf(MenuActions.Next), .. GameControls.MenuBindings.KeysOf(MenuActions.Confirm)];

    // Once Tab or Up/Down gave a button the focus, the arrows and Enter are the focus ring's.
    private bool FocusHeld => (_focus ??= World.FindObjectOfType<Runtime.Ui.FocusNavigator>()) is { Focused: not null };

    protected override void Update()
    {
        if (RollerCoasterName != null && truckIndex < RollerCoasterNames.Count) RollerCoasterName.Text = RollerCoasterNames[truckIndex];
        var input = World.Input;
        // While the wheel or a pop-up is open, Enter and the arrows belong to its buttons.
        if ((_focus ??= World.FindObjectOfType<Runtime.Ui.FocusNavigator>()) is { } nav)
            nav.ScreenKeys = Covered && DontHaveEnoughCoins is not { ActiveSelf: true } ? [] : ScreenKeys;
        if (Keys(input)) return;
        if (input.TouchCount < 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            StartPos = touch.Position;
            _touchOverUi = World.Ui.PointerOverUi || World.Ui.HitTest(touch.Position) != null;
        }
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            EndPos = touch.Position;
            var dx = EndPos.X - StartPos.X;
            var dy = EndPos.Y - StartPos.Y;
            // A press on a button, a tap, or a mostly upward drag is no swipe.
            if (!_touchOverUi && !Covered && input.TouchCount == 1 && MathF.Abs(dx) >= SwipeDistance && MathF.Abs(dx) > MathF.Abs(dy))
            {
                if (dx > 0) NextTrain();
                else PreviousTrain();
            }
            checkLocks();
        }
    }

    // Arrow keys (and a pad) roll the row, Enter buys or plays, Space watches a video, Escape goes back.
    private bool Keys(InputState input)
    {
        if (DontHaveEnoughCoins is { ActiveSelf: true })
        {
            if (input.GetMenuDismiss())
            {
                DontEnoughCoinClose();
                return true;
            }
            return false;
        }
        if (SharePopUp is { GameObject.ActiveSelf: true } share)
        {
            if (!input.GetMenuDown(MenuActions.Back)) return false;
            share.closeBtn();
            return true;
        }
        if (Covered) return false;
        var free = !FocusHeld;
        if (free && input.GetMenuDown(MenuActions.Next)) NextTrain();
        else if (free && input.GetMenuDown(MenuActions.Previous)) PreviousTrain();
        else if (free && input.GetMenuDown(MenuActions.Confirm)) onButtonClick(Unlocked(truckIndex) ? "playBtn" : "buyBtn");
        else if (input.GetMenuDown(MenuActions.Alternate)) onButtonClick("RewardWatch");
        else if (input.GetMenuDown(MenuActions.Back)) onButtonClick("BackButton");
        else return false;
        return true;
    }

    /// <summary>Rolls the next train to the spot (a swipe right, the right arrow or key).</summary>
    public void NextTrain()
    {
        if (truckIndex >= LastTrain || !Idle) return;
        if (!Store.HasKey(StoredKeys.RightHandHelp))
        {
            Hide(RightArrow);
            Show(LeftArrow);
            Hide(Hand1);
            Hide(Text1);
            Show(Hand2);
            Show(Text2);
            Store.SetInt(StoredKeys.RightHandHelp, 1);
        }
        Move(+1);
    }

    /// <summary>Rolls the previous train back to the spot.</summary>
    public void PreviousTrain()
    {
        if (truckIndex <= 0 || !Idle) return;
        if (!Store.HasKey(StoredKeys.LeftHandHelp))
        {
            Show(RightArrow);
            Show(LeftArrow);
            Hide(UpgradeHelpObj);
            Store.SetInt(StoredKeys.LeftHandHelp, 1);
        }
        Move(-1);
    }

    private void Move(int step)
    {
        if (RollerCoasterName != null)
        {
            RollerCoasterName.GameObject.SetActive(false);
            RollerCoasterName.GameObject.SetActive(true);
        }
        Hide(At(truckInfo, truckIndex));
        var leaving = truckIndex;
        truckIndex += step;
        Show(At(truckInfo, truckIndex));
        ShowNear(leaving);
        ResetData();
        CheckVideoAdCount();
        Play(Sounds.POPUP);
        if (MovingCarts.instance is { IsDestroyed: false } row)
        {
            row.Run = step > 0;
            row.Run2 = step < 0;
        }
        Hide(At(arrowBtn, 0));
        Hide(At(arrowBtn, 1));
        if (upgradeCameraScript.instance is { IsDestroyed: false } cam) cam.camIndex += step;
        Frame();
        if (truckIndex == LastTrain) Show(At(arrowBtn, 0));
        if (truckIndex == 0) Show(At(arrowBtn, 1));
        checkLocks();
    }

    // Eases the orbit camera out for a long train and in for a short one.
    private void Frame()
    {
        if (truckIndex >= frameDistance.Count || upgradeCameraScript.instance?.GetComponent<CameraMove>() is not { } orbit) return;
        var d = frameDistance[truckIndex];
        orbit.minDistance = d * 0.8f;
        orbit.maxDistance = d * 1.8f;
        World.Tweens.Value(GameObject, orbit.distance, d, 0.3f, v => orbit.distance = v);
    }

    /// <summary>The price or label and which button group shows, for the train on show.</summary>
    public void checkLocks()
    {
        var i = truckIndex;
        if (!Unlocked(i))
        {
            if (truckPriceText != null) truckPriceText.Text = Price(i).ToString("N0", CultureInfo.InvariantCulture);
            Hide(At(upgradeUI, 1));
            Show(At(upgradeUI, 2));
        }
        else
        {
            Hide(At(upgradeUI, 2));
            Show(At(upgradeUI, 1));
            if (truckPriceText != null) truckPriceText.Text = SelectionTexts.Get(World, i == 0 ? SelectionTexts.Free : SelectionTexts.Select);
        }
    }

    /// <summary>Redraws the buttons and arrows for the train on show.</summary>
    public void ResetData()
    {
        if (IsDestroyed) return;
        var i = truckIndex;
        var u = Unlocked(i);
        isPlayBtnEnable = u;
        Show(At(upgradeUI, 1), u);
        Show(At(upgradeUI, 2), i != 0 && !u);
        Show(At(arrowBtn, 0), i > 0);
        Show(At(arrowBtn, 1), i < LastTrain);
        checkLocks();
    }

    public void OnButtonClickForTrainChange()
    {
        ResetData();
        CheckVideoAdCount();
    }

    /// <summary>The unlock-by-video panel for the train on show.</summary>
    public void CheckVideoAdCount()
    {
        if (IsDestroyed) return;
        var i = truckIndex;
        var n = Store.GetInt(StoredKeys.TrainVideoCountKey(i));
        // Train 0 comes free; every other locked train offers its videos (train 2 too).
        if (i == 0 || Unlocked(i) || n <= 0)
        {
            Hide(videoCountOBJ);
            return;
        }
        if (videoad_count_text != null)
            videoad_count_text.Text = SelectionTexts.Format(World, i == 1 ? SelectionTexts.VideosAnd : SelectionTexts.VideosTo, n);
        Show(videoCountOBJ);
    }

    public void UpdateCoin()
    {
        if (GameManager.instance != null) RefreshCoins();
    }

    public int Price(int i) => i >= 0 && i < truckPrice.Count ? Math.Max(0, truckPrice[i]) : 0;

    public void onButtonClick(string name)
    {
        switch (name)
        {
            case "BackButton":
                Show(At(upgradeUI, 3));
                Show(At(upgradeUI, 4));
                Play(Sounds.BUTTON);
                GameManager.buttonClick = gameSates.menu;
                ChangeScene("Menu");
                break;
            case "SpinBtn":
                // The prize wheel's slot; it opens once the wheel is placed here.
                if (fortuneWheel == null) break;
                Show(fortuneWheel);
                Show(fortuneWheelModel);
                SoundManager.instance?.muteSound(Sounds.BG);
                break;
            case "fortuneWheelBackBtn":
                if (fortuneWheel is { ActiveSelf: true })
                {
                    if (fortuneWheelModel?.GetComponent<Coaster.Game.Frontend.SpinWheel>() is { spinning: true }) break;
                    Hide(fortuneWheel);
                    Hide(fortuneWheelModel);
                    Play(Sounds.BG);
                }
                break;
            case "downloadOtherGame":
                smallCrossPromo();
                break;
            case "RewardWatch":
                RewardWatch();
                break;
            case "buyBtn":
                Buy();
                break;
            case "playBtn":
                PlayTrain();
                break;
            case "rightArrow":
                NextTrain();
                break;
            case "leftArrow":
                PreviousTrain();
                break;
            case "ShareBtn":
                if (SharePopUp == null) break;
                SharePopUp.Transform.SetAsLastSibling();
                SharePopUp.GameObject.SetActive(true);
                break;
        }
    }

    private void Buy()
    {
        var index = truckIndex;
        // Only a locked train is for sale: an owned one is never paid for twice.
        if (Unlocked(index) || GameManager.instance is not { } gm) return;
        var price = Price(index);
        var paid = false;
        // Coins, ownership mark, chosen train and roster are one action: all or none after a kill.
        Store.Group(() =>
        {
            paid = Wallet.TrySpend(Store, gm.TotalCoins, price);
            if (!paid) return;
            Store.SetInt(gm.TruckID + index.ToString(CultureInfo.InvariantCulture), 0);
            Store.SetInt(StoredKeys.TruckID, index);
            gm.SetCurrentValueToDB(index, GAME_STATE.TRAIN_SELECTION);
        });
        if (!paid)
        {
            Play(Sounds.NEC);
            Show(DontHaveEnoughCoins);
            return;
        }
        Play(Sounds.BUY);
        RefreshCoins();
        ResetData();
        CheckVideoAdCount();
    }

    private void PlayTrain()
    {
        var index = truckIndex;
        if (!Unlocked(index)) return;
        Show(At(upgradeUI, 3));
        Show(At(upgradeUI, 4));
        Hide(AllCarts);
        Hide(StraightTrack);
        Store.SetInt(StoredKeys.TruckID, index);
        Menupage.Engineselected = Store.HasKey(StoredKeys.TruckID) ? Store.GetInt(StoredKeys.TruckID) : index;
        Play(Sounds.BUTTON);
        GameManager.buttonClick = gameSates.leveselection;
        ChangeScene("LevelSelection");
    }

    private void ChangeScene(string scene)
    {
        if (!World.Scenes.IsRegistered(scene)) return;
        if (GameManager.instance is { IsDestroyed: false } gm) gm.changeScene(scene);
        else World.Scenes.LoadScene(scene);
    }

    /// <summary>Asks for an unlock video for the train on show; only a video watched to the end counts.</summary>
    public void RewardWatch()
    {
        var i = truckIndex;
        if (Unlocked(i) || i == 0) return;
        Play(Sounds.BUTTON);
        Video.Show(TrainVideoPlacement, () => GetRewardAd(i));
    }

    /// <summary>One completed video for train <paramref name="i"/>: its count goes down, and at 0 it unlocks.</summary>
    public void GetRewardAd(int i)
    {
        if (i < 0 || i > LastTrain || Unlocked(i)) return;
        var key = StoredKeys.TrainVideoCountKey(i);
        var n = Math.Max(0, Store.GetInt(key) - 1);
        Store.Group(() =>
        {
            Store.SetInt(key, n);
            if (n <= 0 && GameManager.instance is { } gm) gm.SetCurrentValueToDB(i, GAME_STATE.TRAIN_SELECTION);
        });
        ResetData();
        CheckVideoAdCount();
    }

    public void WatchVideoEarnCoinsBtn()
    {
        Play(Sounds.BUTTON);
        Video.Show(CoinsVideoPlacement, () =>
        {
            Wallet.Add(Store, Wallet.CoinKey, CoinsVideoReward);
            RefreshCoins();
        });
    }

    /// <summary>The wheel's watch-for-a-spin control: a completed video grants one more spin.</summary>
    public void WatchVideoForSpin()
    {
        Play(Sounds.BUTTON);
        Video.Show(SpinVideoPlacement, () => fortuneWheelModel?.GetComponent<Coaster.Game.Frontend.SpinWheel>()?.WatchAndGetSpin());
    }

    public void WatchVideoEarnTicketsBtn()
    {
        // The ticket pop-up's reward button: it belongs with the timed rewards, placed here later.
    }

    public void YouWillGetCoinsAfter10Min()
    {
    }

    public void YouWillGetTicketsAfter10Min()
    {
    }

    public void HelpBtn()
    {
        foreach (var p in CartHelp) Show(p);
        Hide(UpgradeHelpObj);
    }

    public void DontEnoughCoinClose() => Hide(DontHaveEnoughCoins);

    /// <summary>The promoted game's download control: opens its link and pays once per install.</summary>
    public void showdownloadNowBtn()
    {
        smallCrossPromo();
        if (Store.GetInt(StoredKeys.downloadNowBtnStatus) == 1) return;
        Store.Group(() =>
        {
            Wallet.Add(Store, StoredKeys.TotalCoins, DownloadReward);
            Store.SetInt(StoredKeys.downloadNowBtnStatus, 1);
        });
        RefreshCoins();
        Hide(downloadNowBtn);
    }

    public void smallCrossPromo()
    {
        if (ReadXML.downloadNow_gotolink is { Length: > 0 } link) World.Services.Device.OpenUrl(link);
    }

    /// <summary>Shows the stored coin and ticket totals (after a timed reward or the wheel paid).</summary>
    public void RefreshTotals() => RefreshCoins();

    private void RefreshCoins()
    {
        var coins = Wallet.Read(Store, StoredKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
        if (totalCoinsText != null) totalCoinsText.Text = coins;
        if (CoinsValue != null) CoinsValue.Text = coins;
        if (TicketsValue != null) TicketsValue.Text = Wallet.Read(Store, StoredKeys.TicketCount).ToString(CultureInfo.InvariantCulture);
    }

    private RewardedVideo Video => _video ??= new RewardedVideo(World.Services.Ads);
}
