/*
 * Builds a compact start screen with a train chooser, a button for each available level, coin and
 * ticket totals, and language, play and quit buttons. Register ties Build to the scene name
 * "Menu". Build puts a StartMenu on the canvas, hands it the texts and the buy button that it has
 * to update, and sends each click to its OnBtnClick as a name. The level buttons come from
 * LevelCatalog, so the panel follows the catalogue with no list kept here. Counter makes the two
 * totals.
 */
using System.Numerics;
using Coaster.Game.Frontend;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.UiKit;
using Coaster.Game.Content.Data;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// The start screen ("Menu", also opened as "ShipSelection" by the fail screen's upgrade button) until the
/// full menu and selection screens are built: a train chooser, the built levels of both worlds, language.
/// </summary>
public static class MenuScene
{
    public static void Register(World world)
    {
        // This is the same name as MainMenuScene.Name, so both builders stand for one scene; keep
        // that in mind when changing which of them is registered.
        world.Scenes.Register("Menu", Build);
    }

    /// <summary>
    /// The sky material and the backdrop's gradient both use this pair, so the canvas and the sky
    /// behind it keep the same colours.
    /// </summary>
    private static readonly Color SkyTop = Color.FromHex("#3D7BFF");
    private static readonly Color SkyBottom = Color.FromHex("#9FD4FF");

    /// <summary>
    /// Texts that change, such as the train's name, start empty or at "0" and are filled through
    /// StartMenu. The play caption is looked up once, in the language stored at that moment; the
    /// other button captions are fixed.
    /// </summary>
    public static void Build(World world)
    {
        StateObjects.Create(world);
        world.RenderSettings.Sky = new SkyMaterial("MenuSky", SkyTop, SkyBottom, SkyBottom);
        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<Coaster.Runtime.Audio.AudioListener>();

        var root = new GameObject(world, "Canvas");
        root.AddComponent<Canvas>();
        root.GetComponent<RectTransform>()!.Stretch();
        var menu = root.AddComponent<StartMenu>();
        // Each button passes its command as a literal string, so the string in the lambda, not the
        // object's name, must match what OnBtnClick expects.
        void Click(string name) => menu.OnBtnClick(name);

        var backdrop = Img(root, "Backdrop", Color.White);
        // The colour changes only from top to bottom, so a texture 4 wide and 64 high is enough to
        // stretch over the whole canvas.
        backdrop.Sprite = new Sprite("MenuSky", Texture2D.VerticalGradient("MenuSky", 4, 64, SkyTop, SkyBottom), Color.White);
        backdrop.Rect.Stretch();
        // The backdrop covers the canvas, so it is taken out of pointer hits and clicks on empty
        // sky don't land on it.
        backdrop.RaycastTarget = false;

        var title = Text(root, "Title", "COASTER RIDE", 76, Color.White, true);
        title.Alignment = TextAnchor.MiddleLeft;
        Place(title.GameObject, new Vector2(0f, 1f), new Vector2(50, -80), new Vector2(700, 110), new Vector2(0f, 0.5f));

        // Offsets run from the top right corner to the pill's own top right corner. Tickets cover
        // -210 to -40 and coins -400 to -230, which leaves a gap of 20.
        menu.CoinsValue = Counter(root, "Coins", Yellow, new Vector2(-230, -40));
        menu.TicketsValue = Counter(root, "Tickets", Pink, new Vector2(-40, -40));

        // Train chooser.
        var card = Img(root, "TrainCard", Panel, 30);
        // The card and the level panel are anchored at 27% and 73% of the width, with half widths
        // of 260 and 280. They stay apart while 46% of the canvas is more than 540, that is, above
        // about 1174 units.
        Place(card.GameObject, new Vector2(0.27f, 0.5f), new Vector2(0, -10), new Vector2(520, 330), new Vector2(0.5f, 0.5f));
        var head = Text(card.GameObject, "TrainHeading", "YOUR TRAIN", 30, Yellow, true);
        Place(head.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(400, 50), new Vector2(0.5f, 0.5f));
        menu.TrainName = Text(card.GameObject, "TrainName", "", 46, Color.White, true);
        Place(menu.TrainName.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(330, 70), new Vector2(0.5f, 0.5f));
        menu.TrainInfo = Text(card.GameObject, "TrainInfo", "", 26, Color.White.WithAlpha(0.85f), false);
        Place(menu.TrainInfo.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(400, 44), new Vector2(0.5f, 0.5f));
        var prev = PillButton(card.GameObject, "PrevTrain", Blue, "<", 40, () => Click("PrevTrain"));
        Place(prev, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(80, 90), new Vector2(0f, 0.5f));
        var next = PillButton(card.GameObject, "NextTrain", Blue, ">", 40, () => Click("NextTrain"));
        Place(next, new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(80, 90), new Vector2(1f, 0.5f));
        menu.BuyBtn = PillButton(card.GameObject, "BuyTrain", Green, "BUY", 32, () => Click("BuyTrain"));
        Place(menu.BuyBtn, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(220, 70), new Vector2(0.5f, 0f));

        // Levels that exist, world by world.
        var levels = Img(root, "Levels", Panel, 30);
        Place(levels.GameObject, new Vector2(0.73f, 0.5f), new Vector2(0, -10), new Vector2(560, 330), new Vector2(0.5f, 0.5f));
        // Rows count the worlds found, not their numbers: if only world 2 had levels, it would
        // take the top row.
        var row = 0;
        foreach (var world1Or2 in LevelCatalog.Available().GroupBy(l => l.World).OrderBy(g => g.Key))
        {
            // World 1 gets the first heading and any other number the second, so a third world
            // would need a case of its own here and in the button colour below.
            var label = Text(levels.GameObject, "World" + world1Or2.Key, world1Or2.Key == 1 ? "HEAVEN" : "HELL", 28, Yellow, true);
            Place(label.GameObject, new Vector2(0f, 1f), new Vector2(30, -50 - row * 130), new Vector2(200, 44), new Vector2(0f, 0.5f));
            var col = 0;
            foreach (var (w, n) in world1Or2.OrderBy(l => l.Number))
            {
                // The world is part of the name because both worlds number their levels alike:
                // level 3 of world 2 is "Level2-3", though its button shows only 3. The variable
                // is new on each pass, so each click handler keeps its own name.
                var name = $"Level{w}-{n}";
                var b = PillButton(levels.GameObject, name, w == 1 ? Orange : Red, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 36, () => Click(name));
                // A step of 102 is a button of 88 and a gap of 14. The fifth button ends at 526 in
                // the 560-wide panel, and the second row ends at 278 of 330, so five columns and
                // two rows fit. Columns count buttons, so a missing level leaves no hole.
                Place(b, new Vector2(0f, 1f), new Vector2(30 + col * 102, -110 - row * 130), new Vector2(88, 76), new Vector2(0f, 0.5f));
                col++;
            }
            row++;
        }

        menu.Notice = Text(root, "Notice", "", 30, Color.White, true);
        // The notice covers 125 to 175 above the bottom edge, just over the play button, which
        // ends at 116.
        Place(menu.Notice.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(800, 50), new Vector2(0.5f, 0.5f));

        var lang = PillButton(root, "LanguageBtn", Blue, "LANGUAGE", 28, () => Click("LanguageBtn"));
        Place(lang, new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(240, 70), new Vector2(0f, 0f));
        // The way on to the showroom, then level selection.
        var play = PillButton(root, "PlayBtn", Green, Localisation.TextTable.Shared(world.Services.Log)
            .Get(Localisation.Languages.FromStored(world.Services.Storage.GetInt(Localisation.Langauge.LangaugeKey)), "PlayBtn"), 34, () => Click("PlayBtn"));
        Place(play, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(260, 76), new Vector2(0.5f, 0f));

        var quit = PillButton(root, "QuitBtn", Red, "QUIT", 28, () => Click("QuitBtn"));
        Place(quit, new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(200, 70), new Vector2(1f, 0f));
    }

    /// <summary>
    /// Only the number's text is returned, as the pill is plain display without a click handler.
    /// The left inset of 56 keeps long numbers off the icon, which ends at 48.
    /// </summary>
    private static UiText Counter(GameObject root, string name, Color icon, Vector2 offset)
    {
        var pill = Img(root, name, Panel, 28);
        Place(pill.GameObject, new Vector2(1f, 1f), offset, new Vector2(170, 56), new Vector2(1f, 1f));
        var dot = Img(pill.GameObject, "Icon", icon, 18, false);
        Place(dot.GameObject, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(36, 36), new Vector2(0f, 0.5f));
        var value = Text(pill.GameObject, name + "Value", "0", 28, Color.White, true);
        value.Alignment = TextAnchor.MiddleRight;
        value.Rect.Stretch(56, 4, 16, 4);
        return value;
    }
}
