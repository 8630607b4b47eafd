/*
 * Tests the coin, ticket and gift-box rewards from claim to lock, countdown and unlock. State
 * lives in the rig's store: a state number per reward, 2 while locked and 1 once claimable again,
 * and a deadline kept as text. The rig's local clock follows the frames until a test sets
 * ClockFollowsFrames to false; from then on the test moves the time itself to hit exact moments.
 * Restart gives a new world on the same store and clock, which shows what survives quitting.
 */
using Coaster.Game.Content.Ui;
using Coaster.Game.Frontend;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

[Collection("GameStatics")]
public sealed class TimedRewardsTests
{
    /// <summary>
    /// Bundles the object names, store keys and pay of one reward, so the same test body can run
    /// for coins and tickets.
    /// </summary>
    public sealed record Reward(string Name, string Open, string Claim, string Countdown, string State, string Deadline, string Purse, int Pays);

    private static readonly Reward Coins = new("coins", "CoinsBtn", "Coins10MinBtn", "TimeOfCoins", StoredKeys.OnTimeOfCoins, StoredKeys.Tom2, StoredKeys.TotalCoins, 500);
    private static readonly Reward Tickets = new("tickets", "TicketsBtn", "Ticket10MinBtn", "TimeOfTicket", StoredKeys.OnTimeOfTicket, StoredKeys.Tom3, StoredKeys.TicketCount, 2);

    public static TheoryData<string> Rewards() => new() { "coins", "tickets" };

    /// <summary>
    /// Any name other than "coins" gives the ticket reward, so a new entry in Rewards needs a case
    /// here too.
    /// </summary>
    private static Reward Of(string name) => name == "coins" ? Coins : Tickets;

    /// <summary>
    /// Opens the menu on a new rig or on one the caller has prepared or restarted. Only two frames
    /// run, so hardly any clock time passes before the test's first press.
    /// </summary>
    private static FrontEndRig Menu(FrontEndRig? rig = null)
    {
        rig ??= new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        return rig.Open("Menu");
    }

    /// <summary>
    /// Fails the test if the stored text is not a valid stamp, so callers can rely on the value.
    /// </summary>
    private static DateTimeOffset Deadline(FrontEndRig rig, Reward r)
    {
        Assert.True(RewardStamps.TryParse(rig.Store.GetString(r.Deadline), out var d));
        return d;
    }

    private static string CountdownText(FrontEndRig rig, Reward r) => rig.Object(r.Countdown).GetComponent<UiText>()!.Text;

    private static bool Claimable(FrontEndRig rig, Reward r) => rig.Object(r.Claim).GetComponent<Button>()!.Interactable;

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_claim_pays_once_locks_3_s_later_for_10_minutes_counts_down_and_unlocks(string name)
    {
        var r = Of(name);
        var rig = Menu();
        var before = rig.Store.GetInt(r.Purse);
        Assert.True(rig.Press(r.Open));
        Assert.True(rig.Press(r.Claim));
        Assert.False(rig.Press(r.Claim)); // the second tap inside the 3 s pays nothing
        rig.Host.Frame();
        Assert.False(rig.Press(r.Claim));
        Assert.Equal(before + r.Pays, rig.Store.GetInt(r.Purse));

        // Just over the 3 s between claim and lock, so the state has turned to 2.
        rig.Seconds(3.05f);
        Assert.Equal(2, rig.Store.GetInt(r.State));
        Assert.True(rig.Object(r.Countdown).ActiveSelf);
        var deadline = Deadline(rig, r);
        // Claimed at 12:54:57: the lock starts at 12:55:00 and ends at 13:05:00.
        Assert.InRange((deadline - new DateTimeOffset(2026, 5, 1, 13, 5, 0, TimeSpan.FromHours(2))).TotalSeconds, 0, 0.2);

        // From here the clock stands still between assignments. The countdown shows 00:09:59 at
        // 599 s before the deadline and 00:00:01 at 1 s before it, and at the deadline itself the
        // reward is still locked.
        rig.ClockFollowsFrames = false;
        rig.Clock.Now = deadline - TimeSpan.FromSeconds(599);
        rig.Host.Frame();
        Assert.Equal("00:09:59", CountdownText(rig, r));
        rig.Clock.Now = deadline - TimeSpan.FromSeconds(1);
        rig.Host.Frame();
        Assert.Equal("00:00:01", CountdownText(rig, r));
        rig.Clock.Now = deadline;
        rig.Host.Frame();
        Assert.False(Claimable(rig, r));

        // One tick, 100 ns, past the deadline is enough: the unlock needs a time strictly later
        // than the stored one.
        rig.Clock.Now = deadline + TimeSpan.FromTicks(1);
        rig.Host.Frame();
        Assert.True(Claimable(rig, r));
        Assert.Equal(1, rig.Store.GetInt(r.State));
        Assert.False(rig.Object(r.Countdown).ActiveSelf);
        Assert.True(rig.Press(r.Claim));
        // The second claim pays in full again, so two claims bring 1000 coins or 4 tickets.
        Assert.Equal(before + 2 * r.Pays, rig.Store.GetInt(r.Purse));
    }

    [Fact]
    public void Leaving_the_menu_during_the_earned_message_keeps_the_pay_and_the_lock()
    {
        var rig = Menu();
        rig.Press("CoinsBtn");
        rig.Press("Coins10MinBtn");
        rig.Host.Frame();
        // Only one frame has passed since the claim, so the 3 s are still running when the game is
        // restarted, and the clock is not moved on.
        var again = Menu(rig.Restart());
        // A new store's 100,000 coins plus the 500 claimed, paid before the restart.
        Assert.Equal(100_500, again.Coins);
        again.Press("CoinsBtn");
        again.Host.Frame();
        Assert.False(Claimable(again, Coins));
        Assert.False(again.Press("Coins10MinBtn"));
        Assert.True(again.Object("TimeOfCoins").ActiveInHierarchy);
        // The prefix accepts 00:10:00 to 00:10:09, which leaves room for the 3 s that precede the
        // ten-minute lock.
        Assert.StartsWith("00:10:0", CountdownText(again, Coins), StringComparison.Ordinal);
    }

    [Fact]
    public void A_claim_on_the_menu_is_locked_with_the_same_countdown_in_a_level_and_the_other_way_round()
    {
        var rig = Menu();
        rig.World.Scenes.Register("HudOnly", w => { StateObjects.Create(w); HudBuilder.Build(w); });
        rig.Press("CoinsBtn");
        rig.Press("Coins10MinBtn");
        rig.Seconds(3.05f);
        // The clock is held before either text is read, so the menu and the level must show the
        // same second. The extra frame redraws the menu's text at the held time.
        rig.ClockFollowsFrames = false;
        rig.Host.Frame();
        var menuText = CountdownText(rig, Coins);

        rig.Open("HudOnly", 1);
        var hud = UIcontrol.Obj!;
        Assert.False(hud.Coins10MinBtn!.GetComponent<Button>()!.Interactable);
        Assert.Equal(menuText, hud.TimeOfCoins!.Text);

        // Tickets claimed in the level are locked on the menu.
        var tickets = rig.Tickets;
        // Called twice in a row to show that the level's own claim also pays only once.
        hud.YouWillGetTicketsAfter10Min();
        hud.YouWillGetTicketsAfter10Min();
        Assert.Equal(tickets + 2, rig.Tickets);
        Assert.Equal((tickets + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), hud.TicketsValue!.Text);
        // The ticket lock also comes 3 s after its claim, so the clock has to run again before the
        // menu is opened.
        rig.ClockFollowsFrames = true;
        rig.Seconds(3.05f);
        rig.Open("Menu");
        rig.Press("TicketsBtn");
        Assert.False(Claimable(rig, Tickets));
        Assert.False(rig.Press("Ticket10MinBtn"));
        Assert.Equal(tickets + 2, rig.Tickets);
    }

    /// <summary>
    /// Unreadable, empty and long-past deadlines unlock at once; one far in the future stays locked
    /// but is shortened.
    /// </summary>
    [Theory]
    [InlineData("not a time", true)]
    [InlineData("", true)]
    [InlineData("1999-01-01T00:00:00.0000000+00:00", true)]
    [InlineData("2099-12-31T23:59:59.0000000+00:00", false)]
    public void A_stored_deadline_that_cannot_be_right_starts_cleanly(string stored, bool unlockedAtOnce)
    {
        var rig = new FrontEndRig();
        // State and deadline are stored before the menu first loads, as if left by an earlier run.
        // The gift box gets the same text, so the menu must cope with both.
        rig.Store.SetInt(StoredKeys.OnTimeOfCoins, 2);
        rig.Store.SetString(StoredKeys.Tom2, stored);
        rig.Store.SetInt(StoredKeys.OnTimeOfGiftBox, 2);
        rig.Store.SetString(StoredKeys.Tom, stored);
        Menu(rig);
        rig.Press("CoinsBtn");
        Assert.Equal(unlockedAtOnce, Claimable(rig, Coins));
        if (unlockedAtOnce) return;
        // Far ahead is brought back to one lock from now: never longer than the reward's own wait.
        Assert.InRange(Deadline(rig, Coins) - rig.Clock.Now, TimeSpan.FromMinutes(9), TimeSpan.FromMinutes(10.1));
        rig.ClockFollowsFrames = false;
        // As long as the upper bound just checked, so the shortened lock must have run out.
        rig.Clock.Advance(TimeSpan.FromMinutes(10.1));
        rig.Host.Frame();
        Assert.True(Claimable(rig, Coins));
    }

    [Fact]
    public void A_claim_followed_by_a_restart_an_hour_later_is_collectable_on_the_first_frame()
    {
        var rig = Menu();
        rig.Press("CoinsBtn");
        rig.Press("Coins10MinBtn");
        rig.Seconds(3.1f);
        // The 10-minute lock is already in place, and the restart moves the clock on by 60
        // minutes, so the new menu must clear it while loading.
        var again = Menu(rig.Restart(TimeSpan.FromHours(1)));
        again.Press("CoinsBtn");
        Assert.True(Claimable(again, Coins));
        Assert.Equal(1, again.Store.GetInt(StoredKeys.OnTimeOfCoins));
    }

    /// <summary>
    /// Gift 0 gives 2 tickets, gift 1 gives 500 coins and gift 2 gives 700 coins; the other purse
    /// must not change.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(1, 500, 0)]
    [InlineData(2, 700, 0)]
    public void The_gift_box_pays_its_gift_and_locks_for_5_minutes(int gift, int coins, int tickets)
    {
        var rig = Menu();
        var menu = rig.Find<MenuRollerCoasterUiZeltro>();
        rig.Press("FreeGiftBtn");
        rig.Seconds(0.35f);
        // The draw is the seeded source's; pin it to the case under test.
        var (c0, t0) = (rig.Coins, rig.Tickets);
        Assert.True(rig.Press("GiftBoxClick"));
        // Set after the press and before the 0.75 s in which the gift is paid, because the payment
        // goes by this field.
        menu.RandomGift = gift;
        rig.Seconds(0.75f);
        Assert.Equal(c0 + coins, rig.Coins);
        Assert.Equal(t0 + tickets, rig.Tickets);
        Assert.False(rig.Press("GiftBoxClick"));
        rig.Seconds(4.1f);
        Assert.Equal(2, rig.Store.GetInt(StoredKeys.OnTimeOfGiftBox));
        Assert.True(rig.Object("TimeOfGiftBox").ActiveSelf);
        rig.ClockFollowsFrames = false;
        // The lock was set before this point, so at most 5 minutes remain and one more second
        // passes the deadline.
        rig.Clock.Advance(TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(1));
        rig.Host.Frame();
        Assert.True(rig.Object("GiftBoxClick").GetComponent<Button>()!.Interactable);
        // Unlocking by itself pays nothing; the purse still holds the one gift.
        Assert.Equal(c0 + coins, rig.Coins);
    }

    /// <summary>
    /// Part seconds round up, so zero is not shown while time remains: 296.2 s becomes 297 s, which
    /// is 4 min 57 s. Whole values stay as they are, 90,000 s is 25 hours and gains a day part, and
    /// a negative span reads as zero.
    /// </summary>
    [Theory]
    [InlineData(296.2016869, "00:04:57")]
    [InlineData(59.999, "00:01:00")]
    [InlineData(0.2, "00:00:01")]
    [InlineData(600, "00:10:00")]
    [InlineData(90_000, "1.01:00:00")]
    [InlineData(-5, "00:00:00")]
    public void The_countdown_reads_whole_hours_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, RewardStamps.Countdown(TimeSpan.FromSeconds(seconds)));
}
