using System.Globalization;
using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>The built prize wheel: its screen, the wheel itself and the texts a screen's language slots point at.</summary>
public sealed record WheelParts(GameObject SpinCanvas, GameObject SpinModel, SpinWheel Wheel, UiText SpinLabel, UiText BackLabel);

/// <summary>
/// The prize wheel's screen for any screen that offers it: a dimmed page with the wheel (twelve painted
/// segments, dividers, pointer and hub), the spin control, a watch-a-video-for-a-spin control, the
/// no-spin notice, the result text and a back control. Both parts start hidden; the screen shows them.
/// </summary>
public static class WheelBuilder
{
    /// <summary>
    /// Corner radii, label insets and the rim derive from this, so the wheel scales with it; the
    /// hub, pointer and side controls keep fixed sizes and offsets.
    /// </summary>
    public const float Diameter = 470f;

    private static readonly Color Nothing = Color.FromHex("#8E9AAF");
    private static readonly Color CoinA = Color.FromHex("#FFC83D");
    private static readonly Color CoinB = Color.FromHex("#FF9F0A");
    private static readonly Color TicketA = Color.FromHex("#FF5C8A");
    private static readonly Color TicketB = Color.FromHex("#C04CFD");
    private static readonly Color SpinColour = Color.FromHex("#34C759");

    public static WheelParts Build(GameObject root, FrontTexts texts, Action onClose, Action onWatchVideo)
    {
        var page = Dimmer(root, "SpinCanvas", 0.85f);
        Label(page, "SpinTitle", texts["SpinTitle"], 56, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(900, 80));

        // Inside the page, so everything the page builds later (the video offer) draws over the wheel.
        var model = Group(page, "SpinModel");
        Place(model, new Vector2(0.5f, 0.5f), new Vector2(-210, -30), new Vector2(Diameter, Diameter), new Vector2(0.5f, 0.5f));
        var rim = Img(model, "Rim", Color.FromHex("#14213D"), (Diameter + 30) / 2f, false);
        Place(rim.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Diameter + 30, Diameter + 30), new Vector2(0.5f, 0.5f));
        var face = Group(model, "Face");
        var wheel = model.AddComponent<SpinWheel>();
        wheel.Face = face;
        model.AddComponent<AudioSource>();
        var count = wheel.prize.Count;
        var step = 360f / count;
        for (var i = 0; i < count; i++)
        {
            var (c, t, spin) = SpinWheel.PrizeOf(SpinWheel.Draw(i));
            var colour = spin ? SpinColour : c > 0 ? (i % 2 == 0 ? CoinA : CoinB) : t > 0 ? (i % 2 == 0 ? TicketA : TicketB) : Nothing;
            var segment = Img(face, "Segment" + i, colour, Diameter / 2f, false);
            segment.Rect.Stretch();
            segment.FillMethod = FillMethod.Radial360;
            segment.FillAmount = 1f / count;
            // Segment i is centred i steps clockwise from the top; the wheel turns it under the pointer by turning i steps back.
            segment.Transform.LocalEulerAngles = new Vector3(0, 0, step / 2f - step * i);
            var divider = Img(face, "Peg" + i, Color.White.WithAlpha(0.9f), Diameter / 2f, false);
            divider.Rect.Stretch();
            divider.FillMethod = FillMethod.Radial360;
            divider.FillAmount = 0.004f;
            divider.Transform.LocalEulerAngles = new Vector3(0, 0, step / 2f - step * i + 0.7f);
        }
        for (var i = 0; i < count; i++)
        {
            var (c, t, spin) = SpinWheel.PrizeOf(SpinWheel.Draw(i));
            var text = spin ? texts["Spin"] : c > 0 ? c.ToString(CultureInfo.InvariantCulture) + "\n" + texts["CoinsWord"]
                : t > 0 ? t.ToString(CultureInfo.InvariantCulture) + "\n" + texts["TicketsWord"] : "0";
            var label = Text(face, "Label" + i, text, 22, Color.White, true);
            label.Alignment = TextAnchor.UpperCenter;
            label.Rect.Stretch(Diameter / 2f - 50, 0, Diameter / 2f - 50, 26);
            label.Transform.LocalEulerAngles = new Vector3(0, 0, -step * i);
        }
        var hub = Img(model, "Hub", Cream, 48, false);
        Place(hub.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        var pointer = Img(model, "TikPoint", Red, 6, false);
        Place(pointer.GameObject, new Vector2(0.5f, 1f), new Vector2(0, 4), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        pointer.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var tick = pointer.GameObject.AddComponent<TikPointSpinVol>();
        pointer.GameObject.AddComponent<AudioSource>();

        var side = new Vector2(330, 0);
        GameObject? offer = null;
        watchvideo? offerPage = null;
        var (spinBtn, spinText) = Labelled(page, "DoSpin", Green, texts["Spin"], 40, _ =>
        {
            wheel.DoSpin();
            // No spin left: offer a video for one, for as long as its round timer runs.
            if (wheel.NoSpinLeft is { ActiveSelf: true } && offer != null)
            {
                offer.SetActive(true);
                offerPage!.ShowBar();
            }
        });
        Place(spinBtn, new Vector2(0.5f, 0.5f), side + new Vector2(0, 120), new Vector2(300, 100), new Vector2(0.5f, 0.5f));
        var (watch, _) = Labelled(page, "WatchAndGetSpin", Blue, texts["WatchForSpin"], 24, _ => onWatchVideo());
        Place(watch, new Vector2(0.5f, 0.5f), side + new Vector2(0, 0), new Vector2(300, 96), new Vector2(0.5f, 0.5f));
        var notice = Label(page, "NoSpinLeft", texts.Wrapped("NoSpinLeft", 28), 24, Color.White, new Vector2(0.5f, 0.5f), side + new Vector2(0, -90), new Vector2(380, 70), false);
        notice.GameObject.SetActive(false);
        var win = Label(page, "WinText", "", 32, Yellow, new Vector2(0.5f, 0.5f), side + new Vector2(0, -190), new Vector2(440, 110));
        win.GameObject.SetActive(false);
        var (back, backText) = Labelled(page, "CloseSpinAndWin", Red, texts["Back"], 30, _ => onClose());
        Place(back, new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(200, 80), new Vector2(0f, 1f));

        (offer, offerPage) = VideoOffer(page, texts, onWatchVideo);

        wheel.NoSpinLeft = notice.GameObject;
        wheel.WinText = win;
        wheel.Messages = Messages(texts);
        var sounds = SoundManager.instance;
        wheel.Won = sounds?.ClapSound?.Clip;
        tick.tik = sounds?.ButtonSound?.Clip;

        page.SetActive(false);
        model.SetActive(false);
        return new WheelParts(page, model, wheel, spinText, backText);
    }

    /// <summary>The watch-a-video offer with its emptying round timer; it closes itself when the timer runs out. Built after the wheel, it draws over it.</summary>
    private static (GameObject Page, watchvideo Component) VideoOffer(GameObject parent, FrontTexts texts, Action onWatchVideo)
    {
        // A child of the wheel's page, so the offer disappears along with it.
        var page = Dimmer(parent, "WatchVideoPage", 0.5f);
        var card = Card(page, "OfferCard", new Vector2(520, 330));
        var ring = Img(card, "RoundBar", Yellow, 45, false);
        Place(ring.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(90, 90), new Vector2(0.5f, 0.5f));
        ring.FillMethod = FillMethod.Radial360;
        Label(card, "OfferText", texts.Wrapped("VideoOffer", 30), 30, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(460, 90));
        // Created before the buttons, whose handlers capture it.
        var offer = page.AddComponent<watchvideo>();
        // Accepting hides the offer before the callback runs, so the page is already gone when the
        // caller starts its video.
        var (watch, _) = Labelled(card, "OfferWatch", Green, texts["WatchBtn"], 28, _ =>
        {
            offer.ShowVideo();
            page.SetActive(false);
            onWatchVideo();
        });
        Place(watch, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(240, 76), new Vector2(0.5f, 0f));
        // Declining takes the same steps as accepting, minus the callback.
        var close = Round(card, "OfferClose", Red, 60, "X", _ =>
        {
            offer.ShowVideo();
            page.SetActive(false);
        });
        Place(close, new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(60, 60), new Vector2(1f, 1f));
        // The component has its ring and buttons before the page can be opened, as ShowBar is
        // called only from the spin control.
        offer.RoundBar = ring;
        offer.AllButtons = [watch, close];
        page.SetActive(false);
        return (page, offer);
    }

    /// <summary>The result texts in the screen's language, one per segment.</summary>
    public static string[] Messages(FrontTexts texts) => MessageKeys.Select(k => texts.Wrapped(k, 26)).ToArray();

    /// <summary>Result texts of segments 0..11 (the never-stopped segments show their neighbour's).</summary>
    public static readonly string[] MessageKeys =
    [
        "WinNothing", "Win500Coins", "Win2Tickets", "Win2Tickets", "Win100Coins", "WinSpin",
        "WinSpin", "Win5Tickets", "Win1000Coins", "Win1000Coins", "Win10Tickets", "Win10Tickets",
    ];
}
