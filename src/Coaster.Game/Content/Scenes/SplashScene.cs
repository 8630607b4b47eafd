/*
 * Builds the splash scene's whole UI tree in one pass and wires it to its scripts. Build creates
 * the scripts on the root first, because the button handlers capture the SplashScript, then adds
 * the layers from back to front, since later siblings cover earlier ones. Clicks go to
 * SplashScript methods, which decide what happens next. Once the objects exist, their references
 * are handed to SplashScript, Langauge and ReadXML, so a new layer must be placed at the right
 * depth and then assigned. The private helpers only draw decoration and the pointing hands.
 */
using System.Numerics;
using Coaster.Game.Content.Ui;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.Promotion;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// The splash screen ("SplashScreen"), the game's first scene: from the back, the loading backdrop, the
/// thank-you pop-up with the welcome bonus, the language picker, the privacy notice, the logo, and the
/// promotion pop-up over everything. <see cref="SplashScript"/> takes the player through them.
/// </summary>
public static class SplashScene
{
    public const string Name = "SplashScreen";

    public static void Build(World world)
    {
        var (root, texts) = SceneOpening.Ui(world, Name);
        var splash = root.AddComponent<SplashScript>();
        root.AddComponent<MyAppStart>();
        var lang = root.AddComponent<Langauge>();
        new GameObject(world, "Focus").AddComponent<FocusNavigator>();

        // The hills go in before the loading line, which sits over the same strip at the bottom
        // and would otherwise be covered.
        Hills(root);
        lang.Loading = Label(root, "Loading", texts["Loading"], 34, Color.White, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(600, 60));

        // Thank-you pop-up with the welcome bonus.
        var thanks = Dimmer(root, "ThankYouPopUp", 0.45f);
        var card = Card(thanks, "ThanksCard", new Vector2(640, 470));
        lang.Thanks = Label(card, "Thanks", texts["Thanks"], 32, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(580, 150));
        var amount = Img(card, "Voucher", Yellow.WithAlpha(0.18f), 24, false).GameObject;
        Place(amount, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(300, 76), new Vector2(0.5f, 0.5f));
        Place(Icon(amount, "Coin", false, 46), new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(46, 46), new Vector2(0.5f, 0.5f));
        // The amount is read from SplashScript.Bonus, so the figure shown follows that value, and
        // the invariant culture keeps its format the same on every device.
        Label(amount, "Amount", SplashScript.Bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), 50, Yellow, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(200, 70));
        var (claim, claimText) = Labelled(card, "ClaimBtn", Green, texts["ClaimBonus"], 30, _ => splash.ClaimBonus());
        Place(claim, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(280, 100), new Vector2(0.5f, 0f));
        lang.ClaimBonus = claimText;
        // The button is wide enough for the words on one line, whatever line break the text carries.
        claimText.GameObject.AddComponent<OneLine>();
        var congo = Label(card, "Congo", texts["Congo"], 48, Yellow, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(560, 80));
        lang.Congo = congo;
        // Starts hidden. Langauge holds the label and SplashScript holds its object, so both refer
        // to the same text.
        congo.GameObject.SetActive(false);
        // Offset and pivot push the button 14 units past the card's top right corner.
        var close = Round(card, "CloseThanks", Red, 64, "X", _ => splash.close());
        Place(close, new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(64, 64), new Vector2(1f, 1f));
        var hand = PointingHand(card, "Hand", new Vector2(0.5f, 0f), new Vector2(200, 80));

        // Language picker, hidden until the notice is accepted.
        var pickerLayer = Dimmer(root, "LanguageLayer", 0f);
        // This transparent layer stays active even while the picker is hidden. Left as a raycast
        // target, it would take the clicks meant for the thank-you pop-up behind it.
        pickerLayer.GetComponent<Image>()!.RaycastTarget = false;
        var picker = LanguageScene.BuildPicker(world, pickerLayer.Transform);
        picker.Next.Clicked += _ => splash.OffLang();
        // Only the picker's root is switched off, not its layer. SplashScript gets this same root
        // as LangaugeBg, so activating it is enough to show the picker.
        picker.Root.SetActive(false);

        // Privacy notice.
        var privacy = Dimmer(root, "PrivacyPolicy", 0.55f);
        var notice = Card(privacy, "PrivacyCard", new Vector2(760, 470));
        Label(notice, "PrivacyTitle", texts["PrivacyTitle"], 44, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(680, 64));
        Label(notice, "PrivacyBody", texts.Wrapped("PrivacyBody", 46), 28, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(660, 140), false);
        var (link, _) = Labelled(notice, "PrivacyPolicyLink", Blue, texts["PrivacyLink"], 24, _ => splash.PrivacyPolicyLink());
        // The two links are 300 wide and centred at -170 and 170, so they span -320 to -20 and 20
        // to 320, leaving a gap of 40 inside the 760 wide card.
        Place(link, new Vector2(0.5f, 0f), new Vector2(-170, 150), new Vector2(300, 64), new Vector2(0.5f, 0f));
        var (terms, _) = Labelled(notice, "TermsConditionBtn", Blue, texts["TermsLink"], 24, _ => splash.TermsConditionBtn());
        Place(terms, new Vector2(0.5f, 0f), new Vector2(170, 150), new Vector2(300, 64), new Vector2(0.5f, 0f));
        var (accept, _) = Labelled(notice, "AcceptBtn", Green, texts["AcceptBtn"], 34, _ => splash.AcceptBtnPrivacyPolicy());
        Place(accept, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(300, 90), new Vector2(0.5f, 0f));
        var hand2 = PointingHand(notice, "Hand2", new Vector2(0.5f, 0f), new Vector2(220, 70));

        // Logo over everything while the game starts.
        var logo = Backdrop(root, "Logo", Color.FromHex("#14213D"), Color.FromHex("#2E5BDA")).GameObject;
        // The logo takes raycasts so that the notice's buttons behind it cannot be pressed while
        // it is showing.
        logo.GetComponent<Image>()!.RaycastTarget = true;
        Label(logo, "LogoTitle", texts["MenuTitle"], 96, Yellow, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1100, 140));
        Track(logo);

        // Promotion pop-up: shown by the promotion reader when the promoted game's picture arrives.
        var promo = Dimmer(root, "CrossPopUp", 0.7f);
        var picture = Img(promo, "CrossPicture", Color.White, 24);
        Place(picture.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(720, 480), new Vector2(0.5f, 0.5f));
        // The picture and the play button do the same thing, passing true to StartGame; the close
        // button passes false.
        picture.GameObject.AddComponent<Button>().Clicked += _ => splash.StartGame(true);
        var (play, _) = Labelled(promo, "PromoPlay", Green, texts["PromoPlay"], 32, _ => splash.StartGame(true));
        Place(play, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 86), new Vector2(0.5f, 0f));
        var promoClose = Round(promo, "PromoClose", Red, 64, "X", _ => splash.StartGame(false));
        Place(promoClose, new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(64, 64), new Vector2(1f, 1f));
        promo.SetActive(false);

        // The reader needs the picture and the pop-up, so it is added after both are built.
        var reader = root.AddComponent<ReadXML>();
        reader.crossImageSprite = picture;
        reader.CrossPopUp = promo;
        reader.game_id = PromotionGameId;

        // These references are assigned after AddComponent has returned, so SplashScript must not
        // rely on them before Build has filled them in.
        splash.LoadingLine = lang.Loading.GameObject;
        splash.ThankYouPopUp = thanks;
        splash.PrivacyPolicy = privacy;
        splash.ClaimBtn = claim;
        splash.Hand = hand;
        splash.Hand2 = hand2;
        splash.Logo = logo;
        splash.Congo = congo.GameObject;
        splash.LangaugeBg = picker.Root;
        splash.CrossPopUp = promo;
        LinkNoticeBuilder.Build(root, texts);
    }

    /// <summary>This game's entry in the promotion document.</summary>
    public const int PromotionGameId = 3;

    /// <summary>
    /// Makes a 54 unit square with a tip reaching 35 units beyond its left edge, so it must stand
    /// to the right of its target. At x = 200 the tip ends at 200 - 27 - 35 = 138, just inside the
    /// claim button's right edge at 140. The sideways movement starts disabled.
    /// </summary>
    private static GameObject PointingHand(GameObject parent, string name, Vector2 anchor, Vector2 offset)
    {
        var hand = Img(parent, name, Cream, 18, false).GameObject;
        Place(hand, anchor, offset, new Vector2(54, 54), new Vector2(0.5f, 0.5f));
        var tip = Img(hand, "Tip", Cream, 6, false);
        Place(tip.GameObject, new Vector2(0f, 0.5f), new Vector2(-18, 0), new Vector2(34, 16), new Vector2(0.5f, 0.5f));
        hand.AddComponent<LeftRightMove>().Enabled = false;
        return hand;
    }

    private static void Hills(GameObject root)
    {
        var colours = new[] { Color.FromHex("#5FBF6A"), Color.FromHex("#3F9F57") };
        for (var i = 0; i < 5; i++)
        {
            var hill = Img(root, "Hill" + i, colours[i % 2], 200, false);
            // The float division spreads the anchors over 0, 0.25, 0.5, 0.75 and 1; integer
            // division would put the first four hills at 0. Each centre lies 120 below the bottom
            // edge, so a 400 high hill shows only its top 80 units.
            Place(hill.GameObject, new Vector2(i / 4f, 0f), new Vector2(0, -120), new Vector2(520, 400), new Vector2(0.5f, 0.5f));
        }
    }

    // A ribbon of coaster track under the logo.
    private static void Track(GameObject logo)
    {
        for (var i = 0; i < 18; i++)
        {
            // Eighteen ties 60 apart run from -510 to 510, centred under the title.
            var x = -510 + i * 60;
            // Heights swing between -150 and -70, so a 46 high tie tops out near -47, below the
            // title's box, which ends at -40.
            var y = -110 + MathF.Sin(i * 0.55f) * 40f;
            var tie = Img(logo, "Tie" + i, Color.White.WithAlpha(0.55f), 4, false);
            Place(tie.GameObject, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(12, 46), new Vector2(0.5f, 0.5f));
            // Cosine is the slope of the sine above, so ties lean most on the steep parts and
            // stand upright at crests and dips. Change both 0.55 factors together or the lean no
            // longer matches the curve.
            tie.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Cos(i * 0.55f) * 30f);
        }
    }
}
