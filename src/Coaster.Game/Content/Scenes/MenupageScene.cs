/*
 * Builds the classic menu's pages as tiles and texts in the world, seen by one orthographic
 * camera. Build makes the camera and then calls one builder per page; each returns its page's
 * component, filled with references to the pieces it controls. Ctx carries the world, the texts
 * and the screen adaptation's list through the builders, which add the pieces that must follow the
 * screen's shape. The main page has to be built before the store and settings pages, because both
 * write into its Menupage. Pages out of use stay active but are parked at a distance.
 */
using System.Globalization;
using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Content.Trains;
using Coaster.Game.Content.Ui;
using Coaster.Game.Frontend;
using Coaster.Game.Progression;
using Coaster.Game.Screen;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// The classic scene "Menupage": main, theme, level, cart, store and settings pages built of flat 3-D
/// tiles and texts, drawn by an orthographic camera and tapped by rays. Laid out for 1280x720 (ten units
/// high); the screen adaptation corrects the side pieces for other shapes.
/// </summary>
public static class MenupageScene
{
    public const string Name = "Menupage";

    public static readonly Vector2 DesignResolution = new(1280, 720);
    /// <summary>
    /// This is half the height of the view, so the screen is 10 units high. At 1280 by 720 it is 10
    /// * 1280 / 720, about 17.8 units wide, and x runs from about -8.9 to 8.9; the positions in the
    /// page builders are chosen within that range.
    /// </summary>
    public const float OrthoSize = 5f;
    /// <summary>
    /// Level tiles are 2 units wide, so this step leaves 0.4 between neighbours.
    /// </summary>
    public const float LevelSpacing = 2.4f;
    public const float FirstLevelX = -7.2f;
    /// <summary>
    /// Back buttons are 2.4 wide, so they cover x = -8.4 to -6 and stay about half a unit inside
    /// the left edge at the design shape.
    /// </summary>
    public const float BackX = -7.2f;
    public const float ThemeWidth = 2.9f;

    private static readonly Color Sky = Color.FromHex("#16325C");
    private static readonly Color Panel = Color.FromHex("#22477E");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Green = Color.FromHex("#34C759");
    private static readonly Color Red = Color.FromHex("#FF5A4E");
    private static readonly Color Blue = Color.FromHex("#2F8CFF");
    private static readonly Color Purple = Color.FromHex("#8B5CF6");
    private static readonly Color Dark = new(0.05f, 0.06f, 0.1f, 0.82f);
    /// <summary>
    /// Indexed by theme number less one, in both the theme and the level page. It must hold at
    /// least ClassicProgress.Themes colours, or those loops run past its end.
    /// </summary>
    private static readonly Color[] ThemeColours = [Color.FromHex("#7EC8F2"), Color.FromHex("#D9442E"), Color.FromHex("#2BB5A0"), Color.FromHex("#E0A53A")];

    public static void Build(World world)
    {
        var (_, sound) = StateObjects.Create(world);
        var texts = new FrontTexts(world);
        world.Build(() =>
        {
            var camGo = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = OrthoSize;
            cam.NearClip = 0.1f;
            cam.FarClip = 100f;
            cam.ClearColor = Sky;
            // The camera stands at z = -20 and the pages near z = 0, so a smaller z is nearer to
            // the viewer. The small z offsets in the builders rely on this.
            camGo.Transform.Position = new Vector3(0, 0, -20f);
            camGo.AddComponent<AudioListener>();
            var adapt = camGo.AddComponent<UIResolutionSet>();
            adapt.UICamera = cam;
            adapt.DefaultRes = DesignResolution;

            // The context holds the adaptation's list, so what the page builders add to Adapt is
            // what the camera's component gets to correct.
            var ctx = new Ctx(world, texts, adapt.UIObjects);
            var main = MainPage(ctx, cam, sound);
            var themes = ThemePage(ctx);
            var levels = LevelPage(ctx, cam);
            var cart = CartPage(ctx, cam);
            var store = StorePage(ctx, main);
            var settings = SettingsPage(ctx, main);

            var focus = camGo.AddComponent<ClassicFocus>();
            focus.Cam = cam;
            focus.Ring = Ring(world);
            // Each page is paired with the name of its own back button. The name must match the
            // one its builder passes to Back, so rename both together.
            focus.Pages.Add((main.GameObject, "Exitclassic"));
            focus.Pages.Add((themes.GameObject, "Themebackhome"));
            focus.Pages.Add((levels.GameObject, "Backhome"));
            focus.Pages.Add((cart.GameObject, "Upgradehome"));
            focus.Pages.Add((store.GameObject, "Storeback"));
            focus.Pages.Add((settings.GameObject, "Home"));
            var share = cart.Sharepopup!;
            // The pop-up is moved and not deactivated, so its height tells whether it is open:
            // within 1.5 units of the centre counts as open. The test is a function because the
            // position has to be read afresh each time.
            focus.Popups.Add((() => MathF.Abs(share.Transform.Position.Y) < 1.5f, "ShareNo"));
        });
    }

    private sealed record Ctx(World World, FrontTexts Texts, List<ObjectCustom> Adapt)
    {
        /// <summary>A piece whose x follows the screen's width.</summary>
        public GameObject Side(GameObject go)
        {
            // Adding the object and returning it lets a call be wrapped in place, as in
            // g.Add(c.Side(...)). Use it on the outermost node of a group: children follow their
            // parent, so one entry moves them all.
            Adapt.Add(new ObjectCustom { MainObject = go, transformPropery = TransformProperty.POSITION, direction = Direction.X });
            return go;
        }
    }

    // --- The kit: flat tiles with an optional text, tappable ones with a collider.

    private static GameObject Node(World world, string name, Transform? parent, Vector3 at)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>
    /// Makes a box 0.2 thick around the given point, so its front face is at z - 0.1. Only a
    /// tappable tile gets a collider, of the same size as the box, and a ClassicTappable; without
    /// the collider a ray has nothing to hit. Layer is used only for tappable tiles: the share
    /// pop-up's buttons pass 1, the page buttons keep 0.
    /// </summary>
    private static GameObject Tile(World world, Transform? parent, string name, Color colour, Vector2 at, Vector2 size, bool tappable = false, int layer = 0, float z = 0f)
    {
        var go = Node(world, name, parent, new Vector3(at, z));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(size, 0.2f));
        r.Material = new Material(name, colour) { Unlit = true };
        if (tappable)
        {
            go.AddComponent<BoxCollider>().Size = new Vector3(size, 0.2f);
            go.AddComponent<ClassicTappable>().Layer = layer;
        }
        return go;
    }

    private static TextMesh Text(World world, Transform parent, string name, string text, Vector2 at, float size, Color? colour = null)
    {
        // A tile's front face is 0.1 before its centre, so text at -0.2 stands 0.1 clear of it and
        // isn't hidden inside the box.
        var go = Node(world, name, parent, new Vector3(at, -0.2f));
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = colour ?? Color.White;
        return t;
    }

    private static GameObject Button(Ctx c, Transform parent, string name, Color colour, Vector2 at, Vector2 size, string label, float textSize = 0.45f, int layer = 0)
    {
        var go = Tile(c.World, parent, name, colour, at, size, true, layer);
        // An empty label makes no text object at all. Callers pass "" when they add their own
        // texts to the button, as the cash, buy, video and sound buttons do.
        if (label.Length > 0) Text(c.World, go.Transform, "Label", label, Vector2.Zero, textSize);
        return go;
    }

    private static GameObject Page(World world, string name, bool shown)
    {
        // Every page is an active root object. A hidden one is only set ClassicMotion.Away along
        // y, so its components exist from the start and showing it is a matter of moving it to 0.
        var page = Node(world, name, null, new Vector3(0, shown ? 0f : ClassicMotion.Away, 0));
        return page;
    }

    private static GameObject Back(Ctx c, Transform page, string name) =>
        c.Side(Button(c, page, name, Red, new Vector2(BackX, 4.1f), new Vector2(2.4f, 1f), c.Texts["ClsBack"], 0.4f));

    private static GameObject Title(Ctx c, Transform page, string key) =>
        Text(c.World, page, "Title", c.Texts[key], new Vector2(0, 4.1f), 0.7f, Gold).GameObject;

    private static GameObject Ring(World world)
    {
        // The four bars are unit cubes all lying at the ring's origin, so they have no useful
        // shape until they are scaled and placed around a target. The ring stays inactive until
        // then.
        var ring = Node(world, "Focusring", null, Vector3.Zero);
        for (var i = 0; i < 4; i++)
        {
            var bar = Node(world, "Bar" + i.ToString(CultureInfo.InvariantCulture), ring.Transform, Vector3.Zero);
            var r = bar.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(Vector3.One);
            r.Material = new Material("Focus", Color.FromHex("#FFD23F")) { Unlit = true };
        }
        ring.SetActive(false);
        return ring;
    }

    // --- Pages.

    private static Menupage MainPage(Ctx c, Camera cam, SoundManager sound)
    {
        var w = c.World;
        // This is the only page that can start in view. When Isfromlevelcomplete is true it is
        // parked like the others, and no page is in view until a component moves one in.
        var page = Page(w, "Mainpage", Menupage.Isfromlevelcomplete == false);
        var menu = page.AddComponent<Menupage>();
        menu.Cam = cam;
        menu.Btnsound = sound.ButtonSound;
        var backdrop = Tile(w, page.Transform, "Menubg", Panel.WithAlpha(0.6f), new Vector2(0, 0.3f), new Vector2(10f, 8.4f));
        // The backdrop is adapted by scale and not by position: it stays centred and changes its
        // width with the screen.
        c.Adapt.Add(new ObjectCustom { MainObject = backdrop, transformPropery = TransformProperty.SCALE, direction = Direction.X });
        string[] titles = ["ClsTitleA", "ClsTitleB", "ClsTitleC"];
        // The three lines step down and shrink together: y = 3.3, 2.25 and 1.2 with sizes 0.9, 0.8
        // and 0.7. The last is gold.
        for (var i = 0; i < titles.Length; i++)
            menu.Titles.Add(Text(w, page.Transform, "Title" + (i + 1).ToString(CultureInfo.InvariantCulture), c.Texts[titles[i]], new Vector2(0, 3.3f - 1.05f * i), 0.9f - 0.1f * i, i == 2 ? Gold : Color.White).GameObject);
        menu.Allobjs.Add(Button(c, page.Transform, "Play", Green, new Vector2(0, -0.6f), new Vector2(4.2f, 1.3f), c.Texts["ClsPlay"], 0.6f));
        menu.Allobjs.Add(Button(c, page.Transform, "Settings", Blue, new Vector2(0, -2.2f), new Vector2(4.2f, 1.1f), c.Texts["ClsSettings"]));
        menu.Allobjs.Add(Back(c, page.Transform, "Exitclassic"));
        return menu;
    }

    private static Themeselection ThemePage(Ctx c)
    {
        var w = c.World;
        var page = Page(w, "Themepage", false);
        var themes = page.AddComponent<Themeselection>();
        var title = Title(c, page.Transform, "ClsThemes");
        var back = Back(c, page.Transform, "Themebackhome");
        var starsRow = c.Side(Node(w, "Starsrow", page.Transform, new Vector3(6.6f, 4.1f, 0)));
        Text(w, starsRow.Transform, "Starslabel", c.Texts["ClsStars"], new Vector2(-0.9f, 0), 0.4f, Gold);
        themes.Availablestars = Text(w, starsRow.Transform, "Availablestars", "0", new Vector2(0.9f, 0), 0.5f);
        var all = Node(w, "Allthemesobj", page.Transform, Vector3.Zero);
        themes.Allthemesobj = all;
        themes.Allobjs.Add(title);
        themes.Allobjs.Add(back);
        themes.Allobjs.Add(starsRow);
        // Cards are 4 units apart from x = -6, so four themes stand at -6, -2, 2 and 6, and a
        // width of 2.9 leaves 1.1 between them. Names and text keys count from 1 while i counts
        // from 0.
        for (var i = 0; i < ClassicProgress.Themes; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var entry = c.Side(Node(w, "Theme" + n, all.Transform, new Vector3(-6f + 4f * i, -0.3f, 0)));
            // The collider sits on the card's own node and covers its full face, so a tap anywhere
            // on it, the lock included, belongs to the theme. The tiles below are therefore left
            // without colliders.
            entry.AddComponent<BoxCollider>().Size = new Vector3(ThemeWidth, 5f, 0.2f);
            entry.AddComponent<ClassicTappable>();
            Tile(w, entry.Transform, "Themebg", ThemeColours[i], Vector2.Zero, new Vector2(ThemeWidth, 5f), z: 0.05f);
            Text(w, entry.Transform, "Levelnumber", n, new Vector2(0, 1.3f), 1.1f);
            Text(w, entry.Transform, "Themename", c.Texts["ClsTheme" + n], new Vector2(0, 0.1f), 0.42f);
            Text(w, entry.Transform, "Themetext", "", new Vector2(0, -1.1f), 0.45f, Gold);
            var lockTile = Tile(w, entry.Transform, "Lock", Dark, new Vector2(0, -1.8f), new Vector2(2.5f, 0.8f), z: -0.1f);
            // The first PlayableThemes cards carry the locked text; any after them carry the
            // "ClsSoon" text instead.
            Text(w, lockTile.Transform, "Locklabel", c.Texts[i < ClassicProgress.PlayableThemes ? "ClsLocked" : "ClsSoon"], Vector2.Zero, 0.32f);
            // Added in theme order, so index i of this list belongs to theme i + 1.
            themes.Themestarstext.Add(Text(w, entry.Transform, "Progress", "", new Vector2(0, -2.9f), 0.38f));
            themes.Allobjs.Add(entry);
        }
        return themes;
    }

    private static Levelselectionpage LevelPage(Ctx c, Camera cam)
    {
        var w = c.World;
        var page = Page(w, "Levelpage", false);
        var levels = page.AddComponent<Levelselectionpage>();
        levels.Cam = cam;
        levels.Allobjs.Add(Title(c, page.Transform, "ClsLevels"));
        levels.Allobjs.Add(Back(c, page.Transform, "Backhome"));
        var set = Node(w, "Levelset", page.Transform, Vector3.Zero);
        levels.Levelset = set;
        levels.Maskcam = Node(w, "Maskcam", page.Transform, Vector3.Zero);
        // Each theme gets a backdrop and a row of levels, added to two lists in the same order, so
        // one index finds both. The rows of different themes lie on the same spot and are told
        // apart only by that index.
        for (var t = 0; t < ClassicProgress.Themes; t++)
        {
            // At 30 units this is far wider than the 17.8-unit design view and fills any screen up
            // to three times as wide as it is high, so it needs no adaptation. Its z of 0.5 keeps
            // it behind the level tiles.
            var bg = Tile(w, page.Transform, "Themebg" + (t + 1).ToString(CultureInfo.InvariantCulture), ThemeColours[t].WithAlpha(0.35f), new Vector2(0, -0.5f), new Vector2(30f, 4.2f), z: 0.5f);
            levels.Themebgs.Add(bg);
            // The row starts at the screen's left edge, whatever the screen's shape.
            var grid = c.Side(Node(w, "Themelevels" + (t + 1).ToString(CultureInfo.InvariantCulture), set.Transform, new Vector3(FirstLevelX, 0, 0)));
            levels.Themeslevels.Add(grid);
            for (var i = 1; i <= ClassicProgress.LevelsPerTheme; i++)
            {
                // The x is relative to the row, so moving the row carries all its levels. Level 1
                // is at 0 and level 4 at 7.2, which is the screen's centre while the row starts at
                // -7.2.
                var button = Tile(w, grid.Transform, "Level" + i.ToString(CultureInfo.InvariantCulture), ThemeColours[t], new Vector2(LevelSpacing * (i - 1), -0.5f), new Vector2(2f, 2f), true);
                // The component is certain to be there because the tile was made with tappable set
                // to true. The flag marks tiles that belong to the row that can be dragged.
                button.GetComponent<ClassicTappable>()!.Scrolls = true;
                Text(w, button.Transform, "Levelnumber", "", new Vector2(0, 0.1f), 0.8f);
                // At z = -0.3 the lock's front face is at -0.4, nearer than the level number at
                // -0.2, so the lock covers the number while it is shown. Its own label is nearer
                // still.
                var lockTile = Tile(w, button.Transform, "Lock", Dark, Vector2.Zero, new Vector2(2f, 2f), z: -0.3f);
                Text(w, lockTile.Transform, "Locklabel", c.Texts["ClsLocked"], new Vector2(0, -0.55f), 0.22f);
            }
        }
        levels.Allobjs.Add(Text(w, page.Transform, "Draghint", c.Texts["ClsDrag"], new Vector2(0, -3.6f), 0.38f).GameObject);
        return levels;
    }

    private static Upgradepage CartPage(Ctx c, Camera cam)
    {
        var w = c.World;
        var page = Page(w, "Cartpage", false);
        var cart = page.AddComponent<Upgradepage>();
        cart.Cam = cam;
        cart.Availabletext = c.Texts["ClsAvailable"];
        var trains = TrainBuilder.Trains;
        // The lists filled here are parallel: one index stands for the same train in each, in the
        // order of TrainBuilder.Trains. Every pass must add exactly one entry to each list, or
        // names, prices and colours shift against each other.
        foreach (var t in trains)
        {
            cart.Namedetails.Add(t.Name);
            // A train without a top speed is shown with 20. Round takes halves to the even number,
            // so 22.5 shows as 22.
            cart.Speedtextdetails.Add(c.Texts["ClsSpeed"] + ": " + ((int)MathF.Round(t.Maxspeed ?? 20f)).ToString(CultureInfo.InvariantCulture));
            cart.Trailertextdetails.Add(c.Texts["ClsCars"] + ": " + t.Cars.ToString(CultureInfo.InvariantCulture));
            // Seats are counted as four to a car, so a train of 5 cars shows 20.
            cart.Capacitydetails.Add(c.Texts["ClsSeats"] + ": " + (t.Cars * 4).ToString(CultureInfo.InvariantCulture));
            cart.Costdetails.Add(t.Price);
            cart.Allcarts.Add(Color.FromHex(t.Body));
        }
        // This is only a short name for the page's own list: what is added to g is added to
        // cart.Upgradegrp.
        var g = cart.Upgradegrp;
        g.Add(Title(c, page.Transform, "ClsCart"));
        g.Add(Back(c, page.Transform, "Upgradehome"));
        var cash = c.Side(Button(c, page.Transform, "Totalcash", Gold.WithAlpha(0.9f), new Vector2(6.6f, 4.1f), new Vector2(3.2f, 1f), ""));
        Text(w, cash.Transform, "Cashlabel", c.Texts["ClsCash"], new Vector2(-0.75f, 0), 0.34f, Color.FromHex("#3A2A00"));
        cart.Availablecashtext = Text(w, cash.Transform, "Availablecashtext", "0", new Vector2(0.75f, 0), 0.42f, Color.FromHex("#3A2A00"));
        g.Add(cash);
        var picture = c.Side(Tile(w, page.Transform, "Cartobj", Red, new Vector2(-2.8f, 0.9f), new Vector2(5.2f, 2.6f)));
        // The page keeps the renderer and not the object, which gives it direct access to the
        // material, and so to the tile's colour, for showing the colours in Allcarts.
        cart.Cartobj = picture.GetComponent<MeshRenderer>();
        g.Add(picture);
        // The four texts hang on one node, so a single adaptation entry and a single place in the
        // group move them together.
        var details = c.Side(Node(w, "Cartdetails", page.Transform, new Vector3(3.4f, 0.9f, 0)));
        cart.Nametext = Text(w, details.Transform, "Nametext", "", new Vector2(0, 1.1f), 0.55f, Gold);
        cart.Speedtext = Text(w, details.Transform, "Speedtext", "", new Vector2(0, 0.3f), 0.4f);
        cart.Trailerstext = Text(w, details.Transform, "Trailerstext", "", new Vector2(0, -0.35f), 0.4f);
        cart.Capacitytext = Text(w, details.Transform, "Capacitytext", "", new Vector2(0, -1f), 0.4f);
        g.Add(details);
        g.Add(c.Side(Button(c, page.Transform, "Previous", Blue, new Vector2(-7.6f, 0.9f), new Vector2(1.2f, 1.6f), "<", 0.7f)));
        g.Add(c.Side(Button(c, page.Transform, "Next", Blue, new Vector2(7.6f, 0.9f), new Vector2(1.2f, 1.6f), ">", 0.7f)));
        var price = Node(w, "Pricegroup", page.Transform, new Vector3(0, -1.45f, 0));
        cart.Costofengine = Text(w, price.Transform, "Costofengine", "", Vector2.Zero, 0.5f, Gold);
        g.Add(price);
        var buy = Button(c, page.Transform, "Buybutton", Green, new Vector2(0, -2.7f), new Vector2(3.6f, 1.2f), "");
        cart.Buybtn = buy;
        // Both captions lie at the centre of the same button and both start active, so the page
        // has to hide one of them for the other to be readable.
        cart.Playbtnimage = Text(w, buy.Transform, "Playbtnimage", c.Texts["ClsPlay"], Vector2.Zero, 0.55f).GameObject;
        cart.Buybtnimage = Text(w, buy.Transform, "Buybtnimage", c.Texts["ClsBuy"], Vector2.Zero, 0.55f).GameObject;
        g.Add(buy);
        // This button covers y = -2.75 to -1.65 and the buy button -3.3 to -2.1, so they overlap.
        // The page holds both objects and needs to show one at a time.
        var fb = Button(c, page.Transform, "Fbconnect", Blue, new Vector2(0, -2.2f), new Vector2(5.2f, 1.1f), c.Texts["ClsShareUnlock"], 0.4f);
        cart.Fbconnectobj = fb;
        g.Add(fb);
        var video = c.Side(Button(c, page.Transform, "VideoBtn", Purple, new Vector2(5.6f, -2.7f), new Vector2(3.6f, 1.2f), ""));
        Text(w, video.Transform, "Videolabel", c.Texts["ClsWatchVideos"], new Vector2(-0.4f, 0), 0.28f);
        cart.videosCountTxt = Text(w, video.Transform, "videosCountTxt", "5", new Vector2(1.4f, 0), 0.5f, Gold);
        cart.videoBtn = video;
        g.Add(video);

        // The share offer of the trains that only a share opens: a pop-up over the page.
        var popupGo = Node(w, "Sharepopup", null, new Vector3(0, UIResolutionSet.newPosX(ClassicMotion.Away), -3f));
        // The pop-up's node has no parent, so it doesn't travel with the cart page, and its z of
        // -3 puts it in front of the page's tiles. Like the pages it is parked by position, which
        // is what the focus test in Build looks at.
        var popup = popupGo.AddComponent<Sharepopup>();
        var card = Tile(w, popupGo.Transform, "Sharecard", Color.FromHex("#10203C").WithAlpha(0.97f), Vector2.Zero, new Vector2(9f, 5f));
        popup.Allobjs.Add(card);
        popup.Allobjs.Add(Text(w, popupGo.Transform, "Shareask", c.Texts["ClsShareAsk"], new Vector2(0, 1.1f), 0.45f).GameObject);
        popup.Allobjs.Add(Button(c, popupGo.Transform, "ShareYes", Green, new Vector2(-2f, -1.2f), new Vector2(3f, 1.1f), c.Texts["ClsYes"], 0.45f, layer: 1));
        popup.Allobjs.Add(Button(c, popupGo.Transform, "ShareNo", Red, new Vector2(2f, -1.2f), new Vector2(3f, 1.1f), c.Texts["ClsNo"], 0.45f, layer: 1));
        // One entry for the root scales the card, the question and both buttons together, since
        // all are its children.
        c.Adapt.Add(new ObjectCustom { MainObject = popupGo, transformPropery = TransformProperty.SCALE, direction = Direction.XY, Multiply = 0f });
        cart.Sharepopup = popup;
        return cart;
    }

    private static Storepage StorePage(Ctx c, Menupage menu)
    {
        var w = c.World;
        var page = Page(w, "Storepage", false);
        var store = page.AddComponent<Storepage>();
        store.Allobjs.Add(Title(c, page.Transform, "ClsStore"));
        store.Allobjs.Add(Back(c, page.Transform, "Storeback"));
        var group = Node(w, "Storegroup", page.Transform, Vector3.Zero);
        // The store page and the main page's component share this one object, so a move made by
        // either is seen by both. It is the reason this builder takes the Menupage.
        store.Storegroup = menu.Storegroup = group;
        var offer = Button(c, group.Transform, "Videocashreward", Purple, new Vector2(0, 0.2f), new Vector2(6f, 3f), "");
        Text(w, offer.Transform, "Offertext", c.Texts["ClsVideoCash"], Vector2.Zero, 0.5f);
        store.Allobjs.Add(offer);
        store.Allobjs.Add(Button(c, group.Transform, "Storenext", Blue, new Vector2(6.4f, 0.2f), new Vector2(1.2f, 1.6f), ">", 0.7f));
        // The group holds two views side by side, the offer at x = 0 and the tip at x = 20, well
        // outside the design view. Shifting the group by -20 centres the tip and brings
        // Storeprevious from 13.6 to -6.4, the mirror of Storenext at 6.4. The title and back
        // button are outside the group and stay put.
        var tip = Tile(w, group.Transform, "Storetip", Panel, new Vector2(20f, 0.2f), new Vector2(8f, 3f));
        Text(w, tip.Transform, "Tiptext", c.Texts["ClsStoreTip"], Vector2.Zero, 0.4f);
        store.Allobjs.Add(tip);
        store.Allobjs.Add(Button(c, group.Transform, "Storeprevious", Blue, new Vector2(13.6f, 0.2f), new Vector2(1.2f, 1.6f), "<", 0.7f));
        return store;
    }

    private static Setttingspage SettingsPage(Ctx c, Menupage menu)
    {
        var w = c.World;
        var page = Page(w, "Settingspage", false);
        var settings = page.AddComponent<Setttingspage>();
        settings.Settingsgrp.Add(Title(c, page.Transform, "ClsSettingsTitle"));
        settings.Settingsgrp.Add(Back(c, page.Transform, "Home"));
        var soundButton = Button(c, page.Transform, "Sound", Blue, new Vector2(0, 0.4f), new Vector2(5f, 1.4f), "");
        Text(w, soundButton.Transform, "Soundlabel", c.Texts["ClsSound"], new Vector2(-1f, 0), 0.5f);
        // The sound texts and button are stored on the main page's Menupage and not on the
        // settings component. Go by the text keys and not the names: Mutetex carries "ClsOn" and
        // Unmutetex "ClsOff". They share one position, so one must be inactive, and the on text is
        // the one shown at first.
        menu.Mutetex = Text(w, soundButton.Transform, "Mutetex", c.Texts["ClsOn"], new Vector2(1.4f, 0), 0.5f, Gold).GameObject;
        menu.Unmutetex = Text(w, soundButton.Transform, "Unmutetex", c.Texts["ClsOff"], new Vector2(1.4f, 0), 0.5f, Red).GameObject;
        menu.Unmutetex.SetActive(false);
        menu.Soundbtn = soundButton;
        settings.Settingsgrp.Add(soundButton);
        return settings;
    }
}
