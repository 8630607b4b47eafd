using System.Globalization;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Frontend;

/// <summary>
/// The free coins (500 every 10 minutes), the free tickets (2 every 10 minutes) and the gift box's lock,
/// shared by every screen that shows them: the screen's builder puts one on the screen and points its
/// fields at the screen's controls, and the screen's handlers call it. All screens read the same stored
/// state and the same class-wide deadlines, so a reward claimed on one screen is locked on all of them.
/// Time is the player's local clock from the runtime (tests drive it by hand).
/// </summary>
public sealed class TimedRewards : Behaviour
{
    public const int CoinsPaid = 500;
    public const int TicketsPaid = 2;

    /// <summary>Seconds between the gift box paying and its lock starting.</summary>
    public const float GiftMessageSeconds = 4f;

    // Configured on the screen.
    public GameObject? Coins10MinBtn;
    public GameObject? Ticket10MinBtn;
    public UiText? CoinsEarnText;
    public UiText? TicketEarnText;
    public UiText? TimeOfCoins;
    public UiText? TimeOfTicket;
    public UiText? CoinsValue;
    public UiText? TicketsValue;

    /// <summary>The main menu's closed gift box (its button is what the gift-box lock switches); absent elsewhere.</summary>
    public GameObject? ClosedGiftBox;
    public UiText? TimeOfGiftBox;

    /// <summary>Raised after a reward paid, so the screen can refresh totals it shows elsewhere.</summary>
    public event Action? Paid;

    private DateTimeOffset Now => World.Services.LocalClock.Now;

    protected override void Awake() => RestoreDeadlines();

    protected override void Start()
    {
        Check();
        Refresh();
    }

    protected override void Update() => Check();

    /// <summary>
    /// Reads the three deadlines from the store into the class-wide fields. Every screen with rewards
    /// does this, so a screen opened first (a level started from the command line) still sees a lock.
    /// </summary>
    public void RestoreDeadlines()
    {
        var store = World.Services.Storage;
        var now = Now;
        var claimGap = TimeSpan.FromSeconds(RewardStamps.ClaimMessageSeconds);
        MenuRollerCoasterUiZeltro.AddedTime = RewardStamps.Restore(store, StoredKeys.Tom, now,
            RewardStamps.FiveMinutes + TimeSpan.FromSeconds(GiftMessageSeconds));
        MenuRollerCoasterUiZeltro.AddedTime2 = RewardStamps.Restore(store, StoredKeys.Tom2, now, RewardStamps.TenMinutes + claimGap);
        MenuRollerCoasterUiZeltro.AddedTime3 = RewardStamps.Restore(store, StoredKeys.Tom3, now, RewardStamps.TenMinutes + claimGap);
    }

    // --- Claims.

    public void YouWillGetCoinsAfter10Min()
    {
        if (!Claimable(Coins10MinBtn, StoredKeys.OnTimeOfCoins)) return;
        var deadline = Now + TimeSpan.FromSeconds(RewardStamps.ClaimMessageSeconds) + RewardStamps.TenMinutes;
        PayAndLock(Wallet.CoinKey, CoinsPaid, StoredKeys.OnTimeOfCoins, StoredKeys.Tom2, deadline);
        MenuRollerCoasterUiZeltro.AddedTime2 = deadline;
        SetInteractable(Coins10MinBtn, false);
        Show(CoinsEarnText);
        Refresh();
        Invoke(nameof(Coins10MinClose), RewardStamps.ClaimMessageSeconds);
    }

    public void YouWillGetTicketsAfter10Min()
    {
        if (!Claimable(Ticket10MinBtn, StoredKeys.OnTimeOfTicket)) return;
        var deadline = Now + TimeSpan.FromSeconds(RewardStamps.ClaimMessageSeconds) + RewardStamps.TenMinutes;
        PayAndLock(StoredKeys.TicketCount, TicketsPaid, StoredKeys.OnTimeOfTicket, StoredKeys.Tom3, deadline);
        MenuRollerCoasterUiZeltro.AddedTime3 = deadline;
        SetInteractable(Ticket10MinBtn, false);
        Show(TicketEarnText);
        Refresh();
        Invoke(nameof(Ticket10MinClose), RewardStamps.ClaimMessageSeconds);
    }

    /// <summary>The coins lock starts: the earned message goes, the countdown shows, 10 minutes from now.</summary>
    public void Coins10MinClose()
    {
        Hide(CoinsEarnText);
        MenuRollerCoasterUiZeltro.AddedTime2 = StartLock(StoredKeys.OnTimeOfCoins, StoredKeys.Tom2, RewardStamps.TenMinutes);
        Show(TimeOfCoins);
        SetInteractable(Coins10MinBtn, false);
    }

    public void Ticket10MinClose()
    {
        Hide(TicketEarnText);
        MenuRollerCoasterUiZeltro.AddedTime3 = StartLock(StoredKeys.OnTimeOfTicket, StoredKeys.Tom3, RewardStamps.TenMinutes);
        Show(TimeOfTicket);
        SetInteractable(Ticket10MinBtn, false);
    }

    /// <summary>
    /// Pays a gift of the box and locks the box in the same write, with the deadline its lock will have
    /// (so leaving the menu during the message neither loses the gift nor leaves the box open).
    /// </summary>
    public void PayGift(bool tickets, int amount)
    {
        var deadline = Now + TimeSpan.FromSeconds(GiftMessageSeconds) + RewardStamps.FiveMinutes;
        PayAndLock(tickets ? StoredKeys.TicketCount : Wallet.CoinKey, amount, StoredKeys.OnTimeOfGiftBox, StoredKeys.Tom, deadline);
        MenuRollerCoasterUiZeltro.AddedTime = deadline;
        Refresh();
    }

    /// <summary>The gift-box lock starts: 5 minutes from now, countdown shown, box disabled.</summary>
    public void StartGiftBoxLock()
    {
        MenuRollerCoasterUiZeltro.AddedTime = StartLock(StoredKeys.OnTimeOfGiftBox, StoredKeys.Tom, RewardStamps.FiveMinutes);
        Show(TimeOfGiftBox);
        SetInteractable(ClosedGiftBox, false);
    }

    public static bool IsLocked(Coaster.Runtime.Storage.IStoredSettings store, string stateKey) => store.GetInt(stateKey) == 2;

    // --- The per-frame lock check, gift box first, then coins, then tickets.

    private void Check()
    {
        if (ClosedGiftBox != null || TimeOfGiftBox != null)
            CheckOne(StoredKeys.OnTimeOfGiftBox, MenuRollerCoasterUiZeltro.AddedTime, ClosedGiftBox, TimeOfGiftBox);
        CheckOne(StoredKeys.OnTimeOfCoins, MenuRollerCoasterUiZeltro.AddedTime2, Coins10MinBtn, TimeOfCoins);
        CheckOne(StoredKeys.OnTimeOfTicket, MenuRollerCoasterUiZeltro.AddedTime3, Ticket10MinBtn, TimeOfTicket);
    }

    private void CheckOne(string stateKey, DateTimeOffset deadline, GameObject? control, UiText? countdown)
    {
        var store = World.Services.Storage;
        if (store.GetInt(stateKey) != 2) return;
        var now = Now;
        if (now <= deadline) SetInteractable(control, false);
        else
        {
            Hide(countdown);
            store.SetInt(stateKey, 1);
            SetInteractable(control, true);
        }
        if (countdown != null) countdown.Text = RewardStamps.Countdown(deadline - now);
    }

    // --- Helpers.

    private bool Claimable(GameObject? control, string stateKey)
    {
        // One claim per unlock: the control is switched off at the claim, and a locked reward pays nothing
        // even if something calls the handler directly.
        if (control?.GetComponent<Button>() is { Interactable: false }) return false;
        return !IsLocked(World.Services.Storage, stateKey);
    }

    private void PayAndLock(string purseKey, int amount, string stateKey, string deadlineKey, DateTimeOffset deadline)
    {
        var store = World.Services.Storage;
        store.Group(() =>
        {
            Wallet.Add(store, purseKey, amount);
            store.SetInt(stateKey, 2);
            store.SetString(deadlineKey, RewardStamps.Format(deadline));
        });
        Paid?.Invoke();
    }

    private DateTimeOffset StartLock(string stateKey, string deadlineKey, TimeSpan length)
    {
        var store = World.Services.Storage;
        var deadline = Now + length;
        store.Group(() =>
        {
            store.SetString(deadlineKey, RewardStamps.Format(deadline));
            store.SetInt(stateKey, 2);
        });
        return deadline;
    }

    /// <summary>Shows the stored totals in the screen's coin and ticket texts.</summary>
    public void Refresh()
    {
        var store = World.Services.Storage;
        if (CoinsValue != null) CoinsValue.Text = Wallet.Read(store, Wallet.CoinKey).ToString(CultureInfo.InvariantCulture);
        if (TicketsValue != null) TicketsValue.Text = Wallet.Read(store, StoredKeys.TicketCount).ToString(CultureInfo.InvariantCulture);
    }

    private static void SetInteractable(GameObject? control, bool value)
    {
        var button = control?.GetComponent<Button>();
        if (button != null) button.Interactable = value;
    }

    private static void Show(UiText? text) => text?.GameObject.SetActive(true);

    private static void Hide(UiText? text) => text?.GameObject.SetActive(false);
}
