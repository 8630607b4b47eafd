using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>What a screen's controller calls from its coin and ticket pop-ups.</summary>
public sealed record RewardPopupHandlers(
    Action<string> OnButton, Action CoinsVideo, Action CoinsTimed, Action TicketsVideo, Action TicketsTimed);

/// <summary>The built coin and ticket pop-ups with the parts the timed rewards drive.</summary>
public sealed record RewardPopupParts(
    GameObject PopUpBg, GameObject CoinsPopUp, GameObject CoinsBtns, GameObject TicketPopup, GameObject TicketBtns, GameObject CloseHelp,
    TimedRewards Rewards);

/// <summary>
/// The coins shop and the tickets shop as every screen with timed rewards shows them: a watch-video
/// control, the timed claim with its countdown and earned message, and a close button named
/// "CoinsClose" / "TicketClose" for the screen's button handler. A <see cref="TimedRewards"/> is placed
/// on the screen's root and wired to them; the texts are the coin/ticket pop-up slots of the
/// screen's <see cref="Langauge"/>.
/// </summary>
public static class RewardPopups
{
    public static RewardPopupParts Build(GameObject root, FrontTexts texts, Langauge? lang, RewardPopupHandlers handlers, UiText? coinsValue, UiText? ticketsValue)
    {
        var bg = Dimmer(root, "PopUpBg");
        bg.SetActive(false);
        var coins = Shop(root, "CoinsPopUp", "Coins", false, texts["EarnCoins"], texts["WatchVidCoin"], texts["GetCoins"], texts["CoinsEarned"],
            handlers.CoinsVideo, handlers.CoinsTimed, handlers.OnButton, "CoinsClose");
        var tickets = Shop(root, "TicketPopup", "Ticket", true, texts["TicketShop"], texts["WatchVidTicket"], texts["GetTickets"], texts["TicketsEarned"],
            handlers.TicketsVideo, handlers.TicketsTimed, handlers.OnButton, "TicketClose");

        var tip = Img(root, "CloseHelp", Color.White, 20, false).GameObject;
        Place(tip, new Vector2(0.5f, 0.5f), new Vector2(460, 170), new Vector2(260, 64), new Vector2(0.5f, 0.5f));
        var tipText = Text(tip, "Text", texts["CloseHelp"], 26, Ink, true);
        tipText.Rect.Stretch(10, 6, 10, 6);
        tip.SetActive(false);

        if (lang != null)
        {
            lang.EarnCoins = coins.Title;
            lang.WatchVidCoin = coins.Video;
            lang.GetCoins = coins.Timed;
            lang.TicketShop = tickets.Title;
            lang.WatchVidTicket = tickets.Video;
            lang.GetTickets = tickets.Timed;
            lang.CloseHelp = tipText;
        }

        var rewards = root.AddComponent<TimedRewards>();
        rewards.Coins10MinBtn = coins.TimedButton;
        rewards.Ticket10MinBtn = tickets.TimedButton;
        rewards.CoinsEarnText = coins.Earned;
        rewards.TicketEarnText = tickets.Earned;
        rewards.TimeOfCoins = coins.Countdown;
        rewards.TimeOfTicket = tickets.Countdown;
        rewards.CoinsValue = coinsValue;
        rewards.TicketsValue = ticketsValue;
        return new RewardPopupParts(bg, coins.Popup, coins.Buttons, tickets.Popup, tickets.Buttons, tip, rewards);
    }

    private sealed record ShopParts(GameObject Popup, GameObject Buttons, GameObject TimedButton, UiText Title, UiText Video, UiText Timed, UiText Earned, UiText Countdown);

    private static ShopParts Shop(GameObject root, string name, string prefix, bool ticket, string title, string video, string timed, string earned,
        Action onVideo, Action onTimed, Action<string> onButton, string closeName)
    {
        var popup = Popup(root, name, new Vector2(620, 470));
        var titleText = Label(popup, "Title", title, 48, ticket ? Pink : Yellow, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(540, 66));
        Place(Icon(popup, "Icon", ticket, 80), new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(80, 80), new Vector2(0.5f, 0.5f));

        var buttons = Group(popup, prefix + "Btns");
        var (videoBtn, videoText) = Labelled(buttons, prefix + "VideoBtn", Green, video, 26, _ => onVideo());
        Place(videoBtn, new Vector2(0.5f, 0f), new Vector2(-140, 130), new Vector2(260, 100), new Vector2(0.5f, 0f));
        var (timedBtn, timedText) = Labelled(buttons, prefix + "10MinBtn", Blue, timed, 22, _ => onTimed());
        Place(timedBtn, new Vector2(0.5f, 0f), new Vector2(140, 130), new Vector2(260, 100), new Vector2(0.5f, 0f));
        // Shown from the start with no text: a lock found on opening the screen shows its countdown too.
        var countdown = Label(buttons, "TimeOf" + prefix, "", 28, Color.White, new Vector2(0.5f, 0f), new Vector2(140, 80), new Vector2(260, 44));
        var earnedText = Label(buttons, prefix + "EarnText", earned, 36, Yellow, new Vector2(0.5f, 0f), new Vector2(0, 262), new Vector2(520, 50));
        earnedText.GameObject.SetActive(false);
        var close = Round(buttons, closeName, Red, 64, "X", onButton);
        Place(close, new Vector2(1f, 1f), new Vector2(16, 16), new Vector2(64, 64), new Vector2(1f, 1f));
        buttons.SetActive(false);
        popup.SetActive(false);
        return new ShopParts(popup, buttons, timedBtn, titleText, videoText, timedText, earnedText, countdown);
    }
}
