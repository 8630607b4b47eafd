using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Game.Promotion;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>
/// The social and rating reward pop-up for the screen that offers it (the train screen): subscribe,
/// like and rate rewards with their amounts, the promotion document's rating text when it gave one,
/// a watch-video control and a close button. Starts hidden; the screen shows it.
/// </summary>
public static class SharePopupBuilder
{
    public static SharePopUpAnimation Build(GameObject root, FrontTexts texts, Action onWatchVideo)
    {
        var page = Dimmer(root, "SharePopUp", 0.65f);
        page.SetActive(false);
        var share = page.AddComponent<SharePopUpAnimation>();
        var card = Card(page, "ShareCard", new Vector2(700, 460));
        Label(card, "ShareTitle", texts["ShareTitle"], 46, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(600, 60));

        GameObject Reward(string name, string key, int coins, Color colour, float x)
        {
            var (b, _) = Labelled(card, name, colour, texts[key] + "\n+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, share.onBtnClick);
            Place(b, new Vector2(0.5f, 0.5f), new Vector2(x, 40), new Vector2(190, 110), new Vector2(0.5f, 0.5f));
            return b;
        }
        share.buttons[0] = Reward("youTubeSubscribe", "SubscribeBtn", SharePopUpAnimation.SubscribeCoins, Red, -220);
        share.buttons[2] = Reward("rate Us", "RateBtn", SharePopUpAnimation.RateCoins, Orange, 0);
        share.buttons[4] = Reward("fbLike", "LikeBtn", SharePopUpAnimation.LikeCoins, Blue, 220);
        var rateText = Label(card, "RateMeText", ReadXML.rateme_text ?? "", 22, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(600, 40), false);
        share.buttons[1] = rateText.GameObject;
        var (watch, _) = Labelled(card, "watchVideo", Green, texts["WatchBtn"], 28, name => { onWatchVideo(); share.onBtnClick(name); });
        Place(watch, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(280, 80), new Vector2(0.5f, 0f));
        share.buttons[3] = watch;
        var close = Round(card, "ShareClose", Red, 64, "X", _ => share.closeBtn());
        Place(close, new Vector2(1f, 1f), new Vector2(16, 16), new Vector2(64, 64), new Vector2(1f, 1f));
        share.buttons[5] = close;
        return share;
    }
}
