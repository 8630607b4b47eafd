/*
 * Builds the level-complete, level-fail and continue panels of the newer end screens and wires
 * them to their components. Fill runs the filler for each panel that exists; each filler stretches
 * the panel, adds its component, draws the dim layer, and then adds cards, rows and buttons from
 * the shared makers below. The order matters, since later siblings are drawn over earlier ones and
 * the pop-up's first children are found by position. Captions get a text key when they are made,
 * and if a Langauge is passed, many of them are also stored in its fields.
 */
using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>
/// Fills the three level-end panels of the level HUD (laid out for 1280x720): the level-complete
/// screen, the level-fail screen (with the classic fail panel's title picture) and the continue
/// offer after a crash. Each filler takes the empty panel object the HUD made and wires its buttons;
/// pass the scene's <see cref="Langauge"/> to have the texts written in the player's language.
/// Everything that pops in starts at scale 0 and every overlay starts hidden.
/// </summary>
public static class EndScreensBuilder
{
    /// <summary>
    /// The translucent backing of the value rows; the give-up button uses the same colour made
    /// opaque.
    /// </summary>
    private static readonly Color Row = new(0.04f, 0.06f, 0.13f, 0.7f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// The header's width and the places of the two side buttons are worked out from this, but the
    /// value rows and foot buttons have fixed sizes and would not follow a change.
    /// </summary>
    private static readonly Vector2 CardSize = new(800, 640);

    /// <summary>Fills the level controller's three panels (those it has).</summary>
    public static void Fill(UIcontrol ui, Langauge? texts = null)
    {
        if (ui.LevelComplete != null) FillLevelComplete(ui.LevelComplete, texts);
        if (ui.Levelfailset != null) FillLevelfailset(ui.Levelfailset, texts);
        if (ui.Continuepage != null) FillContinuepage(ui.Continuepage, texts);
    }

    // --- Level complete.

    public static levelCompleteScript FillLevelComplete(GameObject panel, Langauge? texts = null) =>
        panel.World.Build(() => CreateLevelComplete(panel, texts));

    /// <summary>
    /// The component has to exist before the buttons, which bind to its methods. Overlays are built
    /// last so that they cover the pop-up when they are shown.
    /// </summary>
    private static levelCompleteScript CreateLevelComplete(GameObject panel, Langauge? texts)
    {
        Stretch(panel);
        var screen = panel.AddComponent<levelCompleteScript>();
        Overlay(panel, "Dim");

        var popup = PopupHolder(panel, "LevelCompletePopUp", out var card);
        Header(card, Green);
        screen.LevelCompletePopUp = popup;

        var strip = TitleStrip(card, Yellow, "LevelCompleteLc", out var title);
        screen.TitleStrip = strip;
        screen.TitleText = title.GameObject;
        // With no Langauge the title still has its text key; the assignment just gives that object
        // a direct reference to the label.
        if (texts != null) texts.LevelCompleteLc = title;

        screen.CoinsStrips = CoinRow(card);

        // The rows are numbered from the top, and index * 66 sets their height on the card: -204,
        // -270, -336 and -402. The value texts go to the screen, which replaces the starting "0"
        // and "00".
        var levelBonus = ValueRow(card, "LevelBonusRow", 0, "LevelBonusLc", "0", out var levelBonusLabel);
        var coins = ValueRow(card, "CoinsCollectedRow", 1, "CoinsCollectedLc", "0", out var coinsLabel);
        var tickets = ValueRow(card, "TicketsCollectedRow", 2, "TicketCollectedLc", "00", out var ticketsLabel);
        // The total row's label is not handed to the Langauge object, so its text comes through
        // its key alone.
        var total = ValueRow(card, "TotalRow", 3, "TotalCoinsLc", "0", out _);
        screen.scoreText = levelBonus;
        screen.CoinsCollected = coins;
        screen.TicketsCollected = tickets;
        screen.totalScoreText = total;
        if (texts != null)
        {
            texts.LevelBonusLc = levelBonusLabel;
            texts.CoinsCollectedLc = coinsLabel;
            texts.TicketCollectedLc = ticketsLabel;
        }

        // The labels come back in button order: Home, Retry, third choice, video, ticket shop. The
        // fifth is not stored below, as its caption comes from the key alone.
        var buttons = EndButtons(popup, card, screen.OnButtonClick, "Lc", "NxtLc", out var labels);
        screen.levelCompleteBtn = buttons;
        if (texts != null)
        {
            texts.HomeLc = labels[0];
            texts.RetryLc = labels[1];
            texts.NxtLc = labels[2];
            texts.WatchVidLc = labels[3];
        }

        // Retry and Next have separate confirm panels because they confirm different actions,
        // while both close through the same method.
        screen.SubmitTicketRtry = TicketConfirm(panel, "SubmitTicketRtry", screen.RetryBtnConfirm, screen.CloseConfirm, out var confirmTexts);
        // One confirm panel carries the slots; the other panels read the same texts by key.
        screen.SubmitTicketNext = TicketConfirm(panel, "SubmitTicketNext", screen.NextBtnConfirm, screen.CloseConfirm, out _);
        if (texts != null)
        {
            texts.TicketCenterLc = confirmTexts.Title;
            texts.SubTickt = confirmTexts.Body;
            texts.ConfirmLc = confirmTexts.Confirm;
        }
        screen.NoTickets = NoTicketsNotice(panel, screen.CloseTicket);
        return screen;
    }

    // --- Level fail, with the classic panel's title picture.

    public static LevelFailScript FillLevelfailset(GameObject panel, Langauge? texts = null) =>
        panel.World.Build(() => CreateLevelfailset(panel, texts));

    /// <summary>
    /// Two components sit on this panel: LevelFailScript runs the pop-up and its buttons, and
    /// Levelfail holds the title picture with its time-up replacement.
    /// </summary>
    private static LevelFailScript CreateLevelfailset(GameObject panel, Langauge? texts)
    {
        Stretch(panel);
        var screen = panel.AddComponent<LevelFailScript>();
        var classic = panel.AddComponent<Levelfail>();
        Overlay(panel, "Dim");

        var popup = PopupHolder(panel, "LevelFaildPopUp", out var card);
        Header(card, Red);
        screen.LevelFaildPopUp = popup;

        var strip = TitleStrip(card, Red, "LvlFail", out var title);
        // The strip maker writes titles in Ink, so the title is recoloured here to white with an
        // outline to stand out on the red strip.
        title.Color = Color.White;
        title.Outline = Shadow;
        screen.TitleStrip = strip;
        screen.TitleText = title.GameObject;
        if (texts != null) texts.LvlFail = title;

        // The classic title picture: a crash mark, swapped for a clock when the time ran out.
        var badge = Picture(card, "Levelfailtitle", new Sprite("Levelfailtitle", Icons.Crash(), Color.White));
        Place(badge.GameObject, new Vector2(0, 1), new Vector2(58, -76), new Vector2(96, 96), Centre);
        classic.Levelfailtitle = badge.GameObject;
        classic.Timeuptitle = new Sprite("Timeuptitle", Icons.Clock(), Color.White);
        // The picture is the single entry in the classic component's list; the pop-up's own parts
        // belong to the other component.
        classic.Allobjs = new List<GameObject?> { badge.GameObject };

        // The pop-out note under the title: bare text, so that it shows nothing until given something to say.
        var note = Img(card, "levelfailedPopUp", Color.Clear, 0, false);
        Place(note.GameObject, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(420, 52), Centre);
        var noteText = Text(note.GameObject, "levelFailedText", "", 30, Yellow, true);
        noteText.Rect.Stretch(10, 4, 10, 4);
        // The note starts at scale 0 as well as empty, so it has to be both given a text and
        // scaled up before it can be read.
        note.Transform.LocalScale = Vector3.Zero;
        screen.levelfailedPopUp = note.GameObject;
        screen.levelFailedText = noteText;

        // The coins sit lower than on the level-complete card, at -222 in place of -150, because
        // the note occupies the space around -150.
        screen.CoinsStrips = CoinRow(card, -222);

        // Rows start at index 1, at -270, since the place of row 0 at -204 is taken here by the
        // coins.
        var coins = ValueRow(card, "CoinsCollectedRow", 1, "CoinCollLf", "0", out var coinsLabel);
        var tickets = ValueRow(card, "TicketsCollectedRow", 2, "TicketColleLf", "00", out var ticketsLabel);
        screen.CoinsCollected = coins;
        screen.TicketsCollected = tickets;
        if (texts != null)
        {
            texts.CoinCollLf = coinsLabel;
            texts.TicketColleLf = ticketsLabel;
        }

        // The suffix "Lf" picks the fail captions and also makes Retry the main action. The third
        // button shows "UpgradeLf" but is still named NEXT.
        var buttons = EndButtons(popup, card, screen.OnButtonClick, "Lf", "UpgradeLf", out var labels);
        screen.levelCompleteBtn = buttons;
        // These two fields point at the same objects as the first entries of the button list, so a
        // change made through one is seen through the other.
        screen.homeBtn = buttons[0];
        screen.retryBtn = buttons[1];
        if (texts != null)
        {
            texts.HomeLf = labels[0];
            texts.RetryLf = labels[1];
            texts.UpgradeLf = labels[2];
            texts.WatchVidLf = labels[3];
        }

        screen.RetryTicketConfirm = TicketConfirm(panel, "RetryTicketConfirm", screen.RetryConfirmTickets, screen.CloseConfirm, out _);
        screen.NoTickets = NoTicketsNotice(panel, screen.CloseTicket);
        return screen;
    }

    // --- Continue offer.

    public static Continuepage FillContinuepage(GameObject panel, Langauge? texts = null) =>
        panel.World.Build(() => CreateContinuepage(panel, texts));

    /// <summary>
    /// This panel has no pop-up holder or animator. The card and the two buttons are separate
    /// children of the panel, and the component gets them as one list.
    /// </summary>
    private static Continuepage CreateContinuepage(GameObject panel, Langauge? texts)
    {
        Stretch(panel);
        var offer = panel.AddComponent<Continuepage>();
        Overlay(panel, "Dim");

        // The pieces fade in to full opacity, children included, so none of them carries see-through parts.
        var card = Img(panel, "ContinueCard", PanelSolid, 34).GameObject;
        Place(card, Centre, new Vector2(0, 40), new Vector2(640, 400), Centre);
        var band = Img(card, "Header", Red, 30, false);
        Place(band.GameObject, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(640, 110));
        var crashed = TextKey.On(Text(band.GameObject, "Crashed", "", 60, Color.White, true), "Crashed");
        crashed.Rect.Stretch(16, 8, 16, 8);
        // What crashed the train, filled in each time the offer shows.
        var cause = Text(card, "Causetext", "", 28, Color.White, true);
        Place(cause.GameObject, new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(600, 38));
        // Kept on the component because this text changes from one crash to the next, unlike the
        // keyed captions around it.
        offer.Causetext = cause;
        var line1 = TextKey.On(Text(card, "WatchVidTxt", "", 40, Yellow, true), "WatchVidTxt");
        Place(line1.GameObject, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(580, 56));
        var line2 = TextKey.On(Text(card, "ToContinueLvlTxt", "", 34, Color.White, false), "ToContinueLvlTxt");
        Place(line2.GameObject, new Vector2(0.5f, 1), new Vector2(0, -214), new Vector2(580, 50));
        var play = Picture(card, "PlayIcon", new Sprite("PlayIcon", Icons.Play(), Color.White));
        Place(play.GameObject, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(96, 96));

        // The gloss is left off because it is a white layer at 0.16 opacity; a fade that takes
        // children to full opacity would turn it into solid white over the button.
        var watch = PillButton(panel, "WatchVideoBtn", Green, "WatchVidBtnfail", 36, offer.Watchvideo, out var watchLabel, gloss: false);
        Place(watch, Centre, new Vector2(0, -230), new Vector2(380, 92), Centre);
        // Row is 0.7 opaque by default, so it is raised to 1 to match the opacity the fade ends
        // at.
        var giveUp = PillButton(panel, "GiveupBtn", Row.WithAlpha(1f), "NoThanks", 26, offer.Giveup, out _, gloss: false);
        Place(giveUp, Centre, new Vector2(0, -320), new Vector2(260, 64), Centre);

        // The order is card, watch button, give-up button. The card's texts and icon are its
        // children, so they need no entries of their own.
        offer.Allobjs = new List<GameObject?> { card, watch, giveUp };
        if (texts != null)
        {
            texts.Crashed = crashed;
            texts.WatchVidTxt = line1;
            texts.ToContinueLvlTxt = line2;
            texts.WatchVidBtnfail = watchLabel;
        }
        return offer;
    }

    // --- Pieces shared by the two end screens.

    /// <summary>
    /// The animated pop-up: a holder with the pop-up animator, its first child the card (whose picture
    /// the screen switches on), and the card's first child the header band (made opaque on "Open").
    /// </summary>
    private static GameObject PopupHolder(GameObject panel, string name, out GameObject card)
    {
        // The holder is what scales, so the card and the side buttons placed on it grow together.
        // Nothing may be added to the holder before the card, or the card stops being its first
        // child.
        var holder = new GameObject(panel.World, name, panel.Transform);
        Place(holder, Centre, new Vector2(0, 10), CardSize, Centre);
        var anim = holder.AddComponent<Animator>();
        anim.Controller = AnimatorController.Popup();
        // Lets the pop-up animate even while the game's time scale is 0.
        anim.IgnoreTimeScale = true;
        holder.Transform.LocalScale = Vector3.Zero;

        var cardImage = Img(holder, "Card", PanelSolid, 34);
        cardImage.Rect.Stretch();
        // Just the picture is switched off, not the object, so the card's children stay active and
        // can be found before the pop-up opens.
        cardImage.Enabled = false;
        card = cardImage.GameObject;
        return holder;
    }

    /// <summary>
    /// Call this directly after PopupHolder, before anything else is put on the card, so that the
    /// band is the card's first child. It starts fully transparent and is as wide as the card.
    /// </summary>
    private static void Header(GameObject card, Color color)
    {
        var band = Img(card, "Header", color, 30, false);
        Place(band.GameObject, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(CardSize.X, 124));
        band.Alpha = 0f;
    }

    /// <summary>
    /// Returns the strip and gives the title separately, because the two appear in different ways:
    /// the strip fills from 0 horizontally, and the title grows from scale 0.
    /// </summary>
    private static Image TitleStrip(GameObject card, Color color, string key, out UiText title)
    {
        var strip = Img(card, "TitleStrip", color, 20, false);
        Place(strip.GameObject, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(560, 88));
        strip.FillMethod = FillMethod.Horizontal;
        strip.FillAmount = 0f;
        // A sibling over the strip, so the fill does not cut the words.
        title = TextKey.On(Text(card, "TitleText", "", 54, Ink, true), key);
        Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(540, 88));
        title.Transform.LocalScale = Vector3.Zero;
        return strip;
    }

    /// <summary>
    /// Makes five coins, 84 apart and centred on the card: i - 2 gives x -168, -84, 0, 84 and 168.
    /// The list runs from left to right, and each coin starts at scale 0.
    /// </summary>
    private static List<GameObject?> CoinRow(GameObject card, float y = -150)
    {
        var coins = new List<GameObject?>();
        for (var i = 0; i < 5; i++)
        {
            var coin = Img(card, "CoinsStrip" + i, Yellow, 28, false);
            Place(coin.GameObject, new Vector2(0.5f, 1), new Vector2((i - 2) * 84, y), new Vector2(56, 56), new Vector2(0.5f, 0.5f));
            // The shine is a child of the coin, so it grows with it and needs no entry in the
            // list.
            var shine = Img(coin.GameObject, "Shine", Color.White.WithAlpha(0.45f), 9, false);
            Place(shine.GameObject, Centre, new Vector2(-6, 6), new Vector2(18, 18), Centre);
            coin.Transform.LocalScale = Vector3.Zero;
            coins.Add(coin.GameObject);
        }
        return coins;
    }

    /// <summary>
    /// Returns the value text for the screen to update and passes the label out for the Langauge
    /// fields. The value is written as given, without a text key.
    /// </summary>
    private static UiText ValueRow(GameObject card, string name, int index, string labelKey, string value, out UiText labelText)
    {
        var row = Img(card, name, Row, 18, false).GameObject;
        Place(row, new Vector2(0.5f, 1), new Vector2(0, -204 - 66 * index), new Vector2(640, 56));
        labelText = TextKey.On(Text(row, "Label", "", 28, Color.White, true), labelKey);
        labelText.Alignment = TextAnchor.MiddleLeft;
        // The label stops 240 short of the right edge of a row 640 wide, which is 400 from the
        // left, exactly where the value's box begins, so the two boxes do not overlap.
        labelText.Rect.Stretch(22, 4, 240, 4);
        var valueText = Text(row, "Value", value, 32, Yellow, true);
        valueText.Alignment = TextAnchor.MiddleRight;
        valueText.Rect.Stretch(400, 4, 22, 4);
        return valueText;
    }

    /// <summary>
    /// Buttons 0..4: Home, Retry and the third choice along the card's foot, the coin video to the right
    /// and the ticket shop to the left. The first three are named for the screen's dispatch; their texts are
    /// the slots "Home", "Retry" and "WatchVid" with the screen's suffix, and the third's own slot.
    /// </summary>
    private static List<GameObject?> EndButtons(GameObject popup, GameObject card, Action<string> dispatch, string suffix, string third, out List<UiText> labels)
    {
        // Both lists are filled in step, so labels[i] always belongs to the button at the same
        // index. Callers read them by number, so a new button has to go at the end.
        labels = new List<UiText>();
        var list = new List<GameObject?>();
        // The names stay the same on both screens, so the third button is NEXT even where its
        // caption offers an upgrade; the screen's own dispatch decides what it does.
        var names = new[] { "HOME", "RETRY", "NEXT" };
        var captions = new[] { "Home" + suffix, "Retry" + suffix, third };
        var colours = new[] { Blue, Orange, Green };
        for (var i = 0; i < 3; i++)
        {
            // No click action is passed here, because the next line attaches the dispatch straight
            // to Clicked and so lets it receive the event's string argument.
            var btn = PillButton(card, names[i], colours[i], captions[i], 34, null, out var label);
            btn.GetComponent<Button>()!.Clicked += dispatch;
            // The keys start on Next after a completed level, on Retry after a failed one.
            btn.GetComponent<Button>()!.MainAction = suffix == "Lc" ? i == 2 : i == 1;
            // The buttons are centred at x -236, 0 and 236. At 216 wide that leaves gaps of 20,
            // and the row takes up 688 of the card's 800.
            Place(btn, new Vector2(0.5f, 0), new Vector2((i - 1) * 236, 36), new Vector2(216, 88), new Vector2(0.5f, 0));
            btn.Transform.LocalScale = Vector3.Zero;
            labels.Add(label);
            list.Add(btn);
        }

        // UIcontrol.Obj is read when the button is pressed, not when it is built, and a press does
        // nothing if it is null then.
        var video = PillButton(popup, "WatchVideoBtn", Pink, "WatchVid" + suffix, 26, () => UIcontrol.Obj?.WatchVideo(1), out var videoLabel);
        // The centre is at 400 + 122 = 522, so a button 220 wide spans 412 to 632: 12 clear of the
        // card and 8 inside the half width of a 1280 layout.
        Place(video, Centre, new Vector2(CardSize.X / 2f + 122, -150), new Vector2(220, 130), Centre);
        video.Transform.LocalScale = Vector3.Zero;
        labels.Add(videoLabel);
        list.Add(video);

        // Sends the level controller the name "TicketsBtn", which differs from this object's own
        // name.
        var shop = PillButton(popup, "TicketShopBtn", Blue, "TicketShop", 28, () => UIcontrol.Obj?.onButtonClick("TicketsBtn"), out var shopLabel);
        Place(shop, Centre, new Vector2(-CardSize.X / 2f - 122, -150), new Vector2(200, 130), Centre);
        shop.Transform.LocalScale = Vector3.Zero;
        labels.Add(shopLabel);
        list.Add(shop);
        return list;
    }

    /// <summary>
    /// Builds a hidden full-panel overlay that asks for one ticket. The returned object is the dim
    /// layer, so activating it shows the whole question, and it covers what was added to the panel
    /// before it. The three keyed texts are passed out for callers that fill Langauge fields, and
    /// others discard them.
    /// </summary>
    private static GameObject TicketConfirm(GameObject panel, string name, Action confirm, Action close, out (UiText Title, UiText Body, UiText Confirm) texts)
    {
        var dim = Overlay(panel, name);
        var card = Img(dim, "Card", PanelSolid, 30).GameObject;
        Place(card, Centre, Vector2.Zero, new Vector2(600, 360), Centre);
        var title = TextKey.On(Text(card, "TicketCenter", "", 44, Pink, true), "TicketCenterLc");
        Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(520, 60));
        var ticket = Img(card, "TicketIcon", Pink, 10, false);
        Place(ticket.GameObject, new Vector2(0.5f, 1), new Vector2(0, -98), new Vector2(80, 54));
        Place(Text(ticket.GameObject, "One", "1", 32, Color.White, true).GameObject, Centre, Vector2.Zero, new Vector2(80, 54), Centre);
        var body = TextKey.On(Text(card, "SubTickt", "", 30, Color.White, false), "SubTickt");
        Place(body.GameObject, new Vector2(0.5f, 1), new Vector2(0, -168), new Vector2(540, 56));
        // The action differs between panels, but the caption key is the same, so the confirm
        // button reads alike wherever this panel is used.
        var ok = PillButton(card, "ConfirmBtn", Green, "ConfirmLc", 34, confirm, out var okLabel);
        Place(ok, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(280, 84));
        var x = CloseButton(card, close);
        Place(x, new Vector2(1, 1), new Vector2(20, 20), new Vector2(68, 68));
        texts = (title, body, okLabel);
        dim.SetActive(false);
        return dim;
    }

    /// <summary>
    /// The single button closes the notice, and its texts rely on their keys alone, so nothing is
    /// passed out for a Langauge object.
    /// </summary>
    private static GameObject NoTicketsNotice(GameObject panel, Action close)
    {
        var dim = Overlay(panel, "NoTickets");
        var card = Img(dim, "Card", PanelSolid, 30).GameObject;
        Place(card, Centre, Vector2.Zero, new Vector2(580, 320), Centre);
        Place(Img(card, "TicketIcon", Pink, 10, false).GameObject, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(70, 50));
        Place(TextKey.On(Text(card, "Title", "", 44, Pink, true), "NoTicketsTitle").GameObject, new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(520, 56));
        Place(TextKey.On(Text(card, "Body", "", 28, Color.White, false), "NoTicketsBody").GameObject, new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(520, 46));
        var ok = PillButton(card, "NoTicketsOk", Green, "Ok", 34, close, out _);
        Place(ok, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(220, 84));
        // Hidden after its children are built; the caller keeps the returned layer and activates
        // it when the notice is needed.
        dim.SetActive(false);
        return dim;
    }

    // --- Small makers.

    private static void Stretch(GameObject panel) =>
        (panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>()).Stretch();

    /// <summary>
    /// Used for the plain backdrop of a panel and as the root of the confirm and notice windows. It
    /// is returned active, so a maker that wants it hidden has to switch it off.
    /// </summary>
    private static GameObject Overlay(GameObject parent, string name)
    {
        var dim = Img(parent, name, Dim, 0);
        dim.Rect.Stretch();
        return dim.GameObject;
    }


    /// <summary>
    /// The image is tinted white so that the sprite shows in its own colours.
    /// </summary>
    private static Image Picture(GameObject parent, string name, Sprite sprite)
    {
        var image = Img(parent, name, Color.White, 0, false);
        image.Sprite = sprite;
        return image;
    }


    /// <summary>A pill button whose label reads the text of <paramref name="labelKey"/> in the player's language.</summary>
    private static GameObject PillButton(GameObject parent, string name, Color color, string labelKey, float fontSize, Action? onClick, out UiText text, bool gloss = true)
    {
        // This version takes a text key for its caption, not the finished text, and hands the
        // label back through an out parameter.
        var image = Img(parent, name, color, 40);
        var button = image.GameObject.AddComponent<Button>();
        // A null action leaves the button without a handler, for callers that subscribe to Clicked
        // themselves.
        if (onClick != null) button.Clicked += _ => onClick();
        // The gloss is added before the label so that it lies under the words and does not wash
        // them out.
        if (gloss) Img(image.GameObject, "Gloss", Color.White.WithAlpha(0.16f), 30, false).Rect.Stretch(6, 40, 6, 6);
        text = TextKey.On(Text(image.GameObject, "Label", "", fontSize, Color.White, true), labelKey);
        text.Rect.Stretch(12, 6, 12, 6);
        return image.GameObject;
    }

    /// <summary>
    /// The caller has to place the returned button, since it is given no size or position here.
    /// </summary>
    private static GameObject CloseButton(GameObject parent, Action onClick)
    {
        var image = Img(parent, "CloseBtn", Red, 34);
        image.GameObject.AddComponent<Button>().Clicked += _ => onClick();
        Text(image.GameObject, "X", "X", 36, Color.White, true).Rect.Stretch();
        return image.GameObject;
    }


    /// <summary>Small pictures drawn in code, 64x64 with a clear background.</summary>
    private static class Icons
    {
        private const int Size = 64;

        /// <summary>
        /// A red disc of radius 30 with a white diagonal cross cut off at radius 21. The point (10,
        /// 8) is 2 off the diagonal with r about 12.8, so it is white; (20, 20) is on the diagonal,
        /// but r is about 28.3, so it stays red.
        /// </summary>
        public static Texture2D Crash() => Draw("CrashIcon", (x, y, r) =>
        {
            if (r > 30) return Color.Clear;
            var onCross = Math.Abs(x - y) < 5 || Math.Abs(x + y) < 5;
            return onCross && r < 21 ? Color.White : Red;
        });

        /// <summary>
        /// The tests run from the outside in: clear beyond 30, an orange rim from 25 to 30, then
        /// the hands on a white face. The minute hand reaches up to y = 19 and the hour hand right
        /// to x = 13, which shows three o'clock.
        /// </summary>
        public static Texture2D Clock() => Draw("TimeupIcon", (x, y, r) =>
        {
            if (r > 30) return Color.Clear;
            if (r > 25) return Orange;
            var minuteHand = Math.Abs(x) < 3 && y > -2 && y < 19;
            var hourHand = Math.Abs(y) < 3 && x > -2 && x < 13;
            return minuteHand || hourHand ? Ink : Color.White;
        });

        /// <summary>
        /// The triangle's half height is (16 - x) * 0.62, so it is about 16 at the left edge, x =
        /// -10, and shrinks to nothing at the tip, x = 16. Its far corners are about 19 from the
        /// centre, well inside the disc.
        /// </summary>
        public static Texture2D Play() => Draw("PlayIcon", (x, y, r) =>
        {
            if (r > 30) return Color.Clear;
            // A triangle pointing right, inside a white disc.
            var inTriangle = x > -10 && x < 16 && Math.Abs(y) < (16 - x) * 0.62f;
            return inTriangle ? Green : Color.White;
        });

        /// <summary>
        /// Calls shade once per pixel with x, y and the distance from the centre, so an icon is
        /// described by a plain function of position and needs no image data.
        /// </summary>
        private static Texture2D Draw(string name, Func<float, float, float, Color> shade)
        {
            var tex = new Texture2D(name, Size, Size);
            for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                // Centred coordinates with y up.
                var x = px + 0.5f - Size / 2f;
                // Row 0 is the top of the picture, so y is flipped: py = 0 gives 31.5 and py = 63
                // gives -31.5.
                var y = Size / 2f - (py + 0.5f);
                tex.SetPixel(px, py, shade(x, y, MathF.Sqrt(x * x + y * y)));
            }
            // Comes after the loops so that all pixels written by SetPixel are taken up together.
            tex.Apply();
            return tex;
        }
    }
}
