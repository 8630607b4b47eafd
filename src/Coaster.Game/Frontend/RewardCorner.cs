using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Frontend;

/// <summary>
/// The timed free coins and tickets on a screen other than the main menu (the showroom, level selection):
/// two buttons open the same coin and ticket pop-ups as the menu's, their timed claims go to the shared
/// <see cref="TimedRewards"/> (so a claim on one screen is locked on all), and their videos pay as the
/// menu's do. Back closes an open pop-up. <see cref="Refresh"/> is the screen's own refresh of its totals.
/// </summary>
public sealed class RewardCorner : Behaviour
{
    public const int VideoCoins = 500;
    public const int VideoTickets = 1;

    public GameObject? PopUpBg, CoinsPopUp, CoinsBtns, TicketPopup, TicketBtns;
    public TimedRewards? Rewards;
    public Action? Refresh;

    private RewardedVideo? _video;

    /// <summary>The placements of the corner's rewarded videos.</summary>
    public const string CoinsPlacement = "CornerCoins", TicketsPlacement = "CornerTickets";

    /// <summary>A coin or ticket pop-up is open (the screen's own keys and swipes wait).</summary>
    public bool IsOpen => PopUpBg is { ActiveSelf: true };

    protected override void OnDestroy() => _video?.Cancel();

    protected override void Update()
    {
        if (IsOpen && World.Input.GetActionDown(ControlActions.Back)) CloseAll();
    }

    public void OnButton(string name)
    {
        switch (name)
        {
            case "FreeCoinsBtn": Open(CoinsPopUp, CoinsBtns); break;
            case "FreeTicketsBtn": Open(TicketPopup, TicketBtns); break;
            case "CoinsClose" or "TicketClose": CloseAll(); break;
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

    public void CoinsVideo() => ShowVideo(false);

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

    private void Open(GameObject? popup, GameObject? buttons)
    {
        if (popup == null) return;
        SoundManager.instance?.PlayOneShot(Sounds.BUTTON);
        CloseAll();
        // Over everything the screen built after it (hints, notices).
        PopUpBg?.Transform.SetAsLastSibling();
        popup.Transform.SetAsLastSibling();
        PopUpBg?.SetActive(true);
        popup.SetActive(true);
        buttons?.SetActive(true);
        popup.GetComponent<Coaster.Runtime.Ui.Animator>()?.SetTrigger("Open");
    }

    private void CloseAll()
    {
        foreach (var go in new[] { CoinsPopUp, CoinsBtns, TicketPopup, TicketBtns, PopUpBg }) go?.SetActive(false);
    }
}
