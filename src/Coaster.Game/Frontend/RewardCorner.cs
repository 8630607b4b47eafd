using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Frontend;

/// <summary>
/// The coin and ticket pop-ups of a screen other than the main menu (the showroom, level selection): the
/// header counters ("CoinsBtn", "TicketsBtn") and the two free-reward buttons open them; the pop-up's
/// opening animation and sound follow 0.05 s after it shows, and 0.5 s after closing it and its backdrop
/// go. While one is open the header counters take no presses and the screen's 3-D row (if any) is hidden.
/// The first opening per install shows the close-button hint (<see cref="CloseHelpKey"/>). Timed claims
/// go to the shared <see cref="TimedRewards"/> (a claim on one screen is locked on all). Back closes.
/// </summary>
public sealed class RewardCorner : Behaviour
{
    public const int VideoCoins = 500;
    public const int VideoTickets = 1;

    public const float OpenDelay = 0.05f;
    public const float CloseDelay = 0.5f;

    public GameObject? PopUpBg, CoinsPopUp, CoinsBtns, TicketPopup, TicketBtns, CloseHelp;

    /// <summary>The header counters, which open the pop-ups too.</summary>
    public GameObject? Coins, Ticket;

    /// <summary>What the pop-ups cover and hide while open (the showroom's trains and their track).</summary>
    public List<GameObject?> HiddenWhileOpen = new();

    /// <summary>The stored flag of this screen's close-button hint: 0 until it was shown once.</summary>
    public string CloseHelpKey = StoredKeys.CloseHelp2;

    /// <summary>The coin pop-up's video, when the screen pays its own amount for it (else <see cref="VideoCoins"/>).</summary>
    public Action? CoinsVideoOverride;

    public TimedRewards? Rewards;
    public Action? Refresh;

    private RewardedVideo? _video;
    private GameObject? _closing;

    /// <summary>The placements of the corner's rewarded videos.</summary>
    public const string CoinsPlacement = "CornerCoins", TicketsPlacement = "CornerTickets";

    /// <summary>A coin or ticket pop-up is open or still closing (the screen's own keys and swipes wait).</summary>
    public bool IsOpen => PopUpBg is { ActiveSelf: true };

    protected override void OnDestroy() => _video?.Cancel();

    protected override void Update()
    {
        if (IsOpen && World.Input.GetActionDown(ControlActions.Back)) CloseOpen();
    }

    public void OnButton(string name)
    {
        switch (name)
        {
            case "CoinsBtn" or "FreeCoinsBtn": Open(CoinsPopUp, CoinsBtns, nameof(CoinsOnPopup)); break;
            case "TicketsBtn" or "FreeTicketsBtn": Open(TicketPopup, TicketBtns, nameof(TicketOnPopup)); break;
            case "CoinsClose": Close(CoinsPopUp, CoinsBtns, nameof(CoinsCloseBgDelay)); break;
            case "TicketClose": Close(TicketPopup, TicketBtns, nameof(TicketCloseBgDelay)); break;
        }
    }

    public void CoinsTimed()
    {
        Rewards?.YouWillGetCoinsAfter10Min();
        Refresh?.Invoke();
    }

    public void TicketsTimed()
    {
        Rewards?.YouWillGetTicketsAfter10Min();
        Refresh?.Invoke();
    }

    public void CoinsVideo()
    {
        if (CoinsVideoOverride != null) CoinsVideoOverride();
        else ShowVideo(false);
    }

    public void TicketsVideo() => ShowVideo(true);

    private void ShowVideo(bool tickets)
    {
        if (!World.Services.Ads.IsRewardedVideoAvailable()) return;
        SoundManager.instance?.PlayOneShot(Sounds.BUTTON);
        (_video ??= new RewardedVideo(World.Services.Ads)).Show(tickets ? TicketsPlacement : CoinsPlacement, () => Pay(tickets));
    }

    private void Pay(bool tickets)
    {
        var store = World.Services.Storage;
        if (tickets) Wallet.Add(store, StoredKeys.TicketCount, VideoTickets);
        else Wallet.Add(store, Wallet.CoinKey, VideoCoins);
        Refresh?.Invoke();
    }

    private void Open(GameObject? popup, GameObject? buttons, string openStep)
    {
        if (popup == null || IsOpen) return;
        SoundManager.instance?.PlayOneShot(Sounds.BUTTON);
        // Over everything the screen built after it (hints, notices).
        PopUpBg?.Transform.SetAsLastSibling();
        popup.Transform.SetAsLastSibling();
        CloseHelp?.Transform.SetAsLastSibling();
        PopUpBg?.SetActive(true);
        popup.SetActive(true);
        buttons?.SetActive(true);
        SetHeader(false);
        foreach (var go in HiddenWhileOpen) go?.SetActive(false);
        Invoke(openStep, OpenDelay);
        var store = World.Services.Storage;
        if (store.GetInt(CloseHelpKey) == 0)
        {
            CloseHelp?.SetActive(true);
            store.SetInt(CloseHelpKey, 1);
        }
    }

    public void CoinsOnPopup() => Opened(CoinsPopUp);

    public void TicketOnPopup() => Opened(TicketPopup);

    private static void Opened(GameObject? popup)
    {
        popup?.GetComponent<Animator>()?.SetTrigger("Open");
        SoundManager.instance?.PlayOneShot(Sounds.POPUP);
    }

    private void Close(GameObject? popup, GameObject? buttons, string closeStep)
    {
        if (popup is not { ActiveSelf: true } || _closing != null) return;
        SoundManager.instance?.PlayOneShot(Sounds.BUTTON);
        popup.GetComponent<Animator>()?.SetTrigger("Close");
        SetHeader(true);
        buttons?.SetActive(false);
        CloseHelp?.SetActive(false);
        _closing = popup;
        Invoke(closeStep, CloseDelay);
        SoundManager.instance?.PlayOneShot(Sounds.POPUP);
    }

    public void CoinsCloseBgDelay() => Closed();

    public void TicketCloseBgDelay() => Closed();

    private void Closed()
    {
        _closing?.SetActive(false);
        _closing = null;
        PopUpBg?.SetActive(false);
        foreach (var go in HiddenWhileOpen) go?.SetActive(true);
    }

    private void CloseOpen()
    {
        if (CoinsPopUp is { ActiveSelf: true }) OnButton("CoinsClose");
        else if (TicketPopup is { ActiveSelf: true }) OnButton("TicketClose");
    }

    private void SetHeader(bool on)
    {
        foreach (var go in new[] { Coins, Ticket })
            if (go?.GetComponent<Button>() is { } b) b.Interactable = on;
    }
}
