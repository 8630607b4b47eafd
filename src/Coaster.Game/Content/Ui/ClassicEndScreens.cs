/*
 * Builds the widgets of the classic level-complete and level-fail panels in code and hands them to
 * the components that run them. Fill is the way in: it makes one FrontTexts and runs Complete or
 * Fail for the panels that exist. Both add the screen component before the widgets, because the
 * buttons bind to its Tapped method, then store the made parts in its fields. A button reports
 * with its own object name, so the names given here are part of the behaviour and not mere labels.
 */
using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Frontend;
using Coaster.Game.Screen;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>
/// The end screens of a level started from the classic pages: the classic level-complete screen with its
/// stars, score, cash and rate, share and quit prompts, and the classic fail panel. Each fills the empty
/// panel the level HUD made; every button acts through its screen's dispatch by name, and the HUD's
/// navigator gives them the keys while a panel is up.
/// </summary>
public static class ClassicEndScreens
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A HUD that lacks one of the panels gets nothing built for it. Call this once for a HUD,
    /// since a second call would add a second dim layer and card to the same panels.
    /// </summary>
    public static void Fill(UIcontrol ui)
    {
        var texts = new FrontTexts(ui.World);
        if (ui.LevelComplete != null) ui.World.Build(() => Complete(ui.LevelComplete, texts));
        if (ui.Levelfailset != null) ui.World.Build(() => Fail(ui.Levelfailset, texts));
    }

    /// <summary>Base score of each classic level (84 of them): more for later levels and later themes.</summary>
    public static List<float> BaseScores() =>
        Enumerable.Range(0, 4 * ClassicProgress.LevelsPerTheme).Select(i => 500f + 20f * (i % ClassicProgress.LevelsPerTheme) + 250f * (i / ClassicProgress.LevelsPerTheme)).ToList();

    /// <summary>
    /// Reuses the panel's RectTransform when it has one and adds one otherwise, so an empty panel
    /// object is enough.
    /// </summary>
    private static void Stretch(GameObject panel) => (panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>()).Stretch();

    /// <summary>
    /// The head bar is 20 narrower than the card and starts 10 below its top edge, which leaves an
    /// even margin on three sides. Children are later placed against the card, not the bar.
    /// </summary>
    private static GameObject Card(GameObject parent, string name, Vector2 size, Color head)
    {
        var card = Img(parent, name, PanelSolid, 34).GameObject;
        Place(card, Centre, Vector2.Zero, size, Centre);
        var top = Img(card, "Head", head, 30, false);
        Place(top.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(size.X - 20, 80), new Vector2(0.5f, 1f));
        return card;
    }

    /// <summary>
    /// The position is measured from the card's top centre to the middle of the text box, so a more
    /// negative y is further down.
    /// </summary>
    private static UiText Line(GameObject parent, string name, string text, float size, Color colour, Vector2 at, Vector2 box, bool bold = true)
    {
        var t = Text(parent, name, text, size, colour, bold);
        Place(t.GameObject, new Vector2(0.5f, 1f), at, box, Centre);
        return t;
    }

    /// <summary>
    /// The name is both the object's name and the argument passed to tapped. Renaming a pill
    /// therefore changes what the screen receives when it is pressed.
    /// </summary>
    private static GameObject Pill(GameObject parent, string name, Color colour, string label, Vector2 at, Action<string> tapped)
    {
        var b = PillButton(parent, name, colour, label, 30, () => tapped(name));
        Place(b, new Vector2(0.5f, 0f), at, new Vector2(230, 78), Centre);
        return b;
    }

    /// <summary>
    /// Returns the value text, which starts at "0"; the label is not kept. The factor m mirrors the
    /// columns: the label sits at x -130 and the value at 170, or at 130 and -170 when reading
    /// right to left.
    /// </summary>
    private static UiText Row(GameObject card, string name, string label, float y, bool rtl)
    {
        var m = rtl ? -1f : 1f;
        var l = Line(card, name + "Label", label, 30, Color.White, new Vector2(-130 * m, y), new Vector2(300, 50), false);
        var v = Line(card, name, "0", 34, Yellow, new Vector2(170 * m, y), new Vector2(220, 50));
        return v;
    }

    /// <summary>
    /// Allobjs is filled in a fixed order: title, three stars, four value texts, then Home, Share
    /// and Next. Keep that order when adding parts, as code that walks the list by position would
    /// otherwise meet a different object.
    /// </summary>
    private static void Complete(GameObject panel, FrontTexts texts)
    {
        Stretch(panel);
        var screen = panel.AddComponent<Levelcomplete>();
        // The list is indexed from zero across themes. With 21 levels to a theme, index 25 is the
        // fifth level of the second theme: 500 + 20 * 4 + 250 * 1 = 830.
        screen.AssignScore = BaseScores();
        var dim = Img(panel, "Dim", Dim, 0);
        dim.Rect.Stretch();
        var card = Card(panel, "Levelcompletegrp", new Vector2(760, 620), Green);
        screen.Levelcompletegrp = card;
        var title = Line(card, "Title", texts["ClsComplete"], 44, Color.White, new Vector2(0, -50), new Vector2(700, 70));
        screen.Allobjs.Add(title.GameObject);

        // One white sprite serves as both the earned and the unearned star, so swapping between
        // the two fields leaves the picture unchanged; a visible difference has to come from
        // something else, such as the image's colour.
        var star = new Sprite("Classicstar", StarTexture(), Color.White);
        screen.Completestar = star;
        screen.Incompletestar = star;
        for (var i = 0; i < 3; i++)
        {
            var s = Img(card, "Star" + (i + 1), Color.White, 0, false);
            s.Sprite = star;
            // The stars stand at x -130, 0 and 130, with the middle one 14 lower than its
            // neighbours.
            Place(s.GameObject, new Vector2(0.5f, 1f), new Vector2(-130 + 130 * i, -160 - (i == 1 ? 14 : 0)), new Vector2(110, 110), Centre);
            screen.Stars.Add(s);
            screen.Allobjs.Add(s.GameObject);
        }
        var rtl = texts.RightToLeft;
        screen.Assignscoretext = Row(card, "Assignscoretext", texts["ClsScore"], -260, rtl);
        screen.Assigntotalscoretext = Row(card, "Assigntotalscoretext", texts["ClsTotal"], -310, rtl);
        screen.Assigntotalcashtext = Row(card, "Assigntotalcashtext", texts["ClsTotalCash"], -360, rtl);
        screen.Availablestarstext = Row(card, "Availablestarstext", texts["ClsStars"], -410, rtl);
        foreach (var t in new[] { screen.Assignscoretext, screen.Assigntotalscoretext, screen.Assigntotalcashtext, screen.Availablestarstext })
            screen.Allobjs.Add(t.GameObject);
        // This text is stored in its own field but not added to Allobjs, so whatever is done to
        // that list does not reach it.
        screen.Sharetext = Line(card, "Sharetext", texts["ClsShareThanks"], 26, Green, new Vector2(0, -460), new Vector2(600, 40));

        screen.Allobjs.Add(Pill(card, "Home", Red, texts["ClsHome"], new Vector2(-250, 60), screen.Tapped));
        screen.Allobjs.Add(Pill(card, "Share", Blue, texts["ClsShare"], new Vector2(0, 60), screen.Tapped));
        // The object is called "Next", and that is what Tapped receives, although the caption
        // comes from the "ClsMenu" text.
        screen.Allobjs.Add(Pill(card, "Next", Green, texts["ClsMenu"], new Vector2(250, 60), screen.Tapped));

        // The rate prompt (once, until answered) and the share-to-unlock prompt after levels 4, 12 and 20.
        var rate = Prompt(panel, "Ratepopup", texts["ClsRateAsk"], texts["ClsRate"], "RateYes", texts["ClsLater"], "RateNo", screen.Tapped, out var rateParts);
        var ratePopup = rate.AddComponent<Ratepopup>();
        // The popup takes over the list made by Prompt, in the order card, question, yes button,
        // no button.
        ratePopup.Allobjs = rateParts;
        screen.Ratepopup = ratePopup;
        var share = Prompt(panel, "Shareunlcokpopup", texts["ClsShareNew"], texts["ClsShare"], "Shareyesbtn", texts["ClsNo"], "Sharenobtn", screen.Tapped, out var shareParts);
        var sharePopup = share.AddComponent<Shareunlcokpopup>();
        sharePopup.Allobjs = shareParts;
        screen.Shareunlockpopup = sharePopup;
        // The quit prompt gets no popup component of its own, so its parts list is discarded and
        // the screen keeps just the holder.
        screen.Quitpage = Prompt(panel, "Quitpage", texts["ClsQuitAsk"], texts["ClsYes"], "Exityes", texts["ClsNo"], "Exitno", screen.Tapped, out _);
        // The prompts are hidden once they are fully built and wired, so the panel opens with none
        // of them showing.
        foreach (var p in new[] { rate, share, screen.Quitpage }) p.SetActive(false);
    }

    /// <summary>
    /// Makes a full-panel holder with its own card, and returns the holder so that one SetActive
    /// call shows or hides the whole prompt. Both buttons report to the tapped action of the screen
    /// that owns the prompt, under yesName and noName.
    /// </summary>
    private static GameObject Prompt(GameObject panel, string name, string ask, string yes, string yesName, string no, string noName, Action<string> tapped, out List<GameObject?> parts)
    {
        var holder = new GameObject(panel.World, name, panel.Transform);
        holder.AddComponent<RectTransform>().Stretch();
        var card = Card(holder, name + "Card", new Vector2(640, 360), Blue);
        holder.AddComponent<ScaleEffectHandler>().scaleTime = 0.2f;
        var text = Line(card, "Ask", ask, 32, Color.White, new Vector2(0, -170), new Vector2(580, 130));
        parts = [card, text.GameObject, Pill(card, yesName, Green, yes, new Vector2(-140, 50), tapped), Pill(card, noName, Red, no, new Vector2(140, 50), tapped)];
        return holder;
    }

    /// <summary>
    /// Two components share this panel: Levelfail holds the title and the list of parts, while
    /// Classicfail receives the button taps. The time-up text is referenced by both, through
    /// Allobjs and through Timeuptext.
    /// </summary>
    private static void Fail(GameObject panel, FrontTexts texts)
    {
        Stretch(panel);
        var classic = panel.AddComponent<Levelfail>();
        var ways = panel.AddComponent<Classicfail>();
        var dim = Img(panel, "Dim", Dim, 0);
        dim.Rect.Stretch();
        var card = Card(panel, "Levelfailgrp", new Vector2(700, 460), Red);
        var title = Line(card, "Levelfailtitle", texts["ClsFailed"], 46, Color.White, new Vector2(0, -50), new Vector2(640, 70));
        classic.Levelfailtitle = title.GameObject;
        var timeUp = Line(card, "Timeuptext", texts["ClsTimeUp"], 40, Yellow, new Vector2(0, -170), new Vector2(640, 60));
        classic.Allobjs = [title.GameObject, timeUp.GameObject,
            Pill(card, "Home", Red, texts["ClsHome"], new Vector2(-150, 60), ways.Tapped),
            Pill(card, "Retry", Green, texts["ClsRetry"], new Vector2(150, 60), ways.Tapped)];
        ways.Timeuptext = timeUp.GameObject;
    }

    /// <summary>
    /// Draws the star by comparing each pixel's distance from the centre with an edge radius that
    /// depends on its angle. Nothing is smoothed: a pixel is either white or clear.
    /// </summary>
    private static Texture2D StarTexture()
    {
        const int size = 64;
        var tex = new Texture2D("Classicstar", size, size);
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            // Half a pixel is added to sample pixel centres, so x runs from -31.5 to 31.5. The y
            // axis is flipped, which puts row 0 at the top with y = 31.5.
            var x = px + 0.5f - size / 2f;
            var y = size / 2f - (py + 0.5f);
            var r = MathF.Sqrt(x * x + y * y);
            // Taking off a quarter turn makes angle zero point straight up, so one tip of the star
            // is at the top. The angle can now be negative, which is why the next step adds 1 and
            // takes the remainder again: -0.25 of a sector becomes 0.75.
            var a = MathF.Atan2(y, x) - MathF.PI / 2f;
            // A five-pointed star: the edge radius swings between the points and the notches.
            var k = MathF.Abs((a / (2f * MathF.PI / 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
            // At a tip k is 1 and the radius 30, which stays inside the half size of 32; at a
            // notch, 36 degrees on, k is 0 and the radius 13. Squaring k narrows the points:
            // halfway, k = 0.5 gives 17.25 and not 21.5.
            var edge = 13f + 17f * k * k;
            tex.SetPixel(px, py, r <= edge ? Color.White : Color.Clear);
        }
        tex.Apply();
        return tex;
    }
}
