using Coaster.Game.Localisation;
using Coaster.Game.Promotion;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Frontend;

/// <summary>
/// The splash screen. On the first start: the privacy notice, then the language picker, then a thank-you
/// pop-up with a 1,000-coin welcome bonus, then the main menu. On later starts: the logo for 2 s, then the
/// main menu 5.3 s later. "Once" is stored when the notice is accepted, so leaving before that shows the
/// notice (and keeps the bonus) for the next start.
/// </summary>
public sealed class SplashScript : Behaviour
{
    public const string MenuScene = "Menu";
    public const int Bonus = 1000;

    public static SplashScript? instance;

    public GameObject? ThankYouPopUp, PrivacyPolicy, ClaimBtn, Hand, Hand2, Logo, Congo, LangaugeBg;

    /// <summary>The promotion pop-up shown when the promoted game's picture arrives (its buttons call <see cref="StartGame"/>).</summary>
    public GameObject? CrossPopUp;

    /// <summary>The "Loading" line at the foot of the screen: shown only while no first-start dialog is up over it.</summary>
    public GameObject? LoadingLine;

    private bool _menuRequested;

    /// <summary>True while the first-start steps (notice, language, bonus) are on screen.</summary>
    public bool FirstStart { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (World.Services.Storage.GetInt(StoredKeys.Once) == 1)
        {
            Invoke(nameof(LogoOff), 2f);
            return;
        }
        // Not accepted yet (or an unreadable value): the first-start steps, so nobody is stuck on the logo.
        FirstStart = true;
        Invoke(nameof(OnHandOfHelp), 2f);
    }

    protected override void Update()
    {
        if (LoadingLine == null) return;
        var dialog = Up(PrivacyPolicy) || Up(LangaugeBg) || Up(ThankYouPopUp) || Up(CrossPopUp);
        if (LoadingLine.ActiveSelf == dialog) LoadingLine.SetActive(!dialog);
    }

    private static bool Up(GameObject? go) => go is { ActiveInHierarchy: true };

    public void LogoOff()
    {
        Hide(Logo, ThankYouPopUp, PrivacyPolicy);
        Invoke(nameof(OpenMenu), 5.3f);
    }

    public void OnHandOfHelp()
    {
        EnableMotion(Hand);
        EnableMotion(Hand2);
        Hide(Logo);
    }

    public void PrivacyPolicyLink() => OutsideLink.Open(World, World.Services.GameSettings.PrivacyPolicyUrl);

    public void TermsConditionBtn() => OutsideLink.Open(World, World.Services.GameSettings.TermsUrl);

    public void AcceptBtnPrivacyPolicy()
    {
        if (PrivacyPolicy is not { ActiveSelf: true }) return;
        Play(Sounds.BUTTON);
        World.Services.Storage.SetInt(StoredKeys.Once, 1);
        Hide(PrivacyPolicy);
        Show(LangaugeBg);
    }

    public void OffLang()
    {
        if (LangaugeBg is not { ActiveSelf: true }) return;
        Hide(LangaugeBg);
        Langauge.instance?.LangaugeChange();
    }

    public void ClaimBonus()
    {
        if (ClaimBtn is not { ActiveSelf: true } || _menuRequested) return;
        Hide(Hand);
        var store = World.Services.Storage;
        // The welcome bonus comes on top of the first-run purse: seed it first if it has not been yet.
        GameManager.instance?.SeedFirstRunPurse();
        Wallet.Add(store, Wallet.CoinKey, Bonus);
        Hide(ClaimBtn);
        Show(Congo);
        Play(Sounds.BUTTON);
        Play(Sounds.FIREWORK);
        Invoke(nameof(HideThankYou), 3f);
        RequestMenu(6f);
    }

    public void close()
    {
        if (ThankYouPopUp is not { ActiveSelf: true } || _menuRequested) return;
        Invoke(nameof(HideThankYou), 0.1f);
        RequestMenu(6f);
    }

    /// <summary>The promotion pop-up's buttons: open the promoted game when asked, then carry on.</summary>
    public void StartGame(bool promoClicked)
    {
        if (promoClicked && ReadXML.crossPromoLink != null) World.Services.Device.OpenUrl(ReadXML.crossPromoLink);
        Hide(CrossPopUp);
        // During the first-start steps the player still has the notice or the bonus to answer.
        if (!FirstStart) RequestMenu(0f);
    }

    public void HideThankYou() => Hide(ThankYouPopUp);

    public void OpenMenu()
    {
        if (World.Scenes.IsRegistered(MenuScene)) World.Scenes.LoadScene(MenuScene);
    }

    /// <summary>Whether the pop-up with the welcome bonus is the step on screen.</summary>
    public bool BonusStep => ThankYouPopUp is { ActiveSelf: true } && PrivacyPolicy is not { ActiveSelf: true } && LangaugeBg is not { ActiveSelf: true };

    private void RequestMenu(float delay)
    {
        if (_menuRequested && delay > 0f) return;
        _menuRequested = true;
        CancelInvoke(nameof(OpenMenu));
        if (delay <= 0f) OpenMenu();
        else Invoke(nameof(OpenMenu), delay);
    }

    private static void EnableMotion(GameObject? hand)
    {
        var motion = hand?.GetComponent<LeftRightMove>();
        if (motion != null) motion.Enabled = true;
    }

    private static void Play(Sounds sound) => SoundManager.instance?.PlayOneShot(sound);

    private static void Show(params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(true);
    }

    private static void Hide(params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(false);
    }
}

/// <summary>Moves its object left and right about where it stands, while enabled (a pointing hand).</summary>
public sealed class LeftRightMove : Behaviour
{
    public float Distance = 24f;
    public float Period = 0.8f;

    private System.Numerics.Vector2 _home;
    private float _t;
    private bool _homeKept;

    protected override void OnEnable()
    {
        if (_homeKept) return;
        _home = Rect?.AnchoredPosition ?? new System.Numerics.Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        _homeKept = true;
    }

    protected override void Update()
    {
        _t += World.Clock.DeltaTime;
        var x = MathF.Sin(_t * MathF.Tau / Period) * Distance;
        if (Rect is { } rect) rect.AnchoredPosition = _home + new System.Numerics.Vector2(x, 0f);
        else Transform.LocalPosition = Transform.LocalPosition with { X = _home.X + x };
    }

    private Coaster.Runtime.Ui.RectTransform? Rect => GetComponent<Coaster.Runtime.Ui.RectTransform>();
}

/// <summary>Starts the advertising service once per run, and passes pause and resume on to it.</summary>
public sealed class MyAppStart : Behaviour
{
    /// <summary>The service's application key, from the settings file.</summary>
    public static string appKey = "";

    public static bool isInit;

    protected override void Start()
    {
        if (isInit) return;
        var ads = World.Services.Ads;
        appKey = World.Services.Settings.Get<ServiceSettings>().AdvertisingAppKey;
        ads.SetClientSideCallbacks(true);
        ads.ValidateIntegration();
        ads.Init(appKey);
        isInit = true;
    }

    protected override void OnApplicationPause(bool paused) => World.Services.Ads.OnApplicationPause(paused);
}
