using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>
/// The timed rewards and the prize wheel on the selection screens, as the main menu has them: a free-coins
/// and a free-tickets button in the screen's "TimedRewardsSlot" opening the menu's coin and ticket pop-ups,
/// and the menu's wheel page for a "SpinBtn" in a "WheelSlot".
/// </summary>
public static class SelectionRewards
{
    /// <summary>Fills <paramref name="slot"/> and adds the pop-ups over <paramref name="root"/>.</summary>
    public static RewardCorner Build(GameObject root, GameObject slot, Action refresh, UiText? coinsValue, UiText? ticketsValue)
    {
        var texts = new FrontTexts(root.World);
        var corner = root.AddComponent<RewardCorner>();
        // The two buttons share the slot, one above the other.
        var (coins, _) = Labelled(slot, "FreeCoinsBtn", Orange, texts["EarnCoins"], 22, corner.OnButton);
        coins.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 0);
        coins.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0f, 0.52f);
        var (tickets, _) = Labelled(slot, "FreeTicketsBtn", Pink, texts["TicketShop"], 22, corner.OnButton);
        tickets.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 0);
        tickets.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1f, 0.48f);

        var parts = RewardPopups.Build(root, texts, null,
            new RewardPopupHandlers(corner.OnButton, corner.CoinsVideo, corner.CoinsTimed, corner.TicketsVideo, corner.TicketsTimed),
            coinsValue, ticketsValue);
        (corner.PopUpBg, corner.CoinsPopUp, corner.CoinsBtns, corner.TicketPopup, corner.TicketBtns, corner.CloseHelp) =
            (parts.PopUpBg, parts.CoinsPopUp, parts.CoinsBtns, parts.TicketPopup, parts.TicketBtns, parts.CloseHelp);
        parts.CoinsPopUp.SetActive(false);
        parts.TicketPopup.SetActive(false);
        corner.Rewards = parts.Rewards;
        corner.Refresh = refresh;
        parts.Rewards.Paid += refresh;
        return corner;
    }

    /// <summary>Makes the header's coin and ticket counters the buttons that open their pop-ups.</summary>
    public static void HeaderButtons(RewardCorner corner, GameObject coins, GameObject tickets)
    {
        coins.AddComponent<Button>().Clicked += _ => corner.OnButton("CoinsBtn");
        tickets.AddComponent<Button>().Clicked += _ => corner.OnButton("TicketsBtn");
        (corner.Coins, corner.Ticket) = (coins, tickets);
    }

    /// <summary>The wheel's button in <paramref name="slot"/> and the wheel's page over <paramref name="root"/>.</summary>
    public static WheelParts Wheel(GameObject root, GameObject slot, Action<string> onButton, Action refresh, Action watchForSpin)
    {
        var texts = new FrontTexts(root.World);
        var (spin, _) = Labelled(slot, "SpinBtn", Teal, texts["SpinBtn"], 30, onButton);
        spin.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 0);
        var wheel = WheelBuilder.Build(root, texts, () => onButton("fortuneWheelBackBtn"), watchForSpin);
        wheel.Wheel.Messages = WheelBuilder.Messages(texts);
        wheel.Wheel.Paid += refresh;
        return wheel;
    }
}
