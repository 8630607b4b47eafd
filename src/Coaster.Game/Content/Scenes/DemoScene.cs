/*
 * Assembles the demo scene in code and runs it with two behaviours. DemoScene.Build creates the
 * camera, ground, track, markers, train and HUD, in an order that matters: the axis labels look up
 * the camera, and the HUD needs the train. DemoTrack is pure geometry, and both the rails and the
 * cars are placed from it, which keeps the cars on the rails. DemoTrain advances Lap with the
 * scaled clock and poses its cars each frame. DemoHud turns the lever's value into the train's
 * speed and shows Lap in the bar and the wheel.
 */
using System.Globalization;
using System.Numerics;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// A showcase scene for the window: a closed track with a box train, labelled axis markers, a HUD with a
/// working bar, two buttons and a counter, and a line in each of the fifteen languages.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    // HUD layout in canvas units (reference 1280x720), shared with the window tests.
    public const float PanelLeft = 16f;
    /// <summary>
    /// A distance down from the top edge; it is negated where it is used, because offsets in the
    /// canvas grow upwards.
    /// </summary>
    public const float PanelTop = 16f;
    public const float PanelWidth = 470f;
    public const float LinePadding = 12f;
    /// <summary>
    /// The panel's height follows from this and the number of languages: 15 * 34 + 2 * 8 = 526.
    /// </summary>
    public const float LineHeight = 34f;
    public const float LineTop = 8f;
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.18f, 0.88f);
    public static readonly Color RailColor = new(0.85f, 0.12f, 0.1f);
    public static readonly Color CountButtonColor = new(0.2f, 0.6f, 0.95f);
    public static readonly Color HandleColor = new(1f, 0.55f, 0.1f);

    /// <summary>Language names in their own scripts with the word for "play" (index 1 is Arabic).</summary>
    public static readonly IReadOnlyList<string> LanguageLines =
    [
        "English — Play",
        "العربية — العب، المستوى 2",
        "বাংলা — খেলুন",
        "简体中文 — 开始游戏",
        "Français — Jouer",
        "Deutsch — Spielen",
        "हिन्दी — खेलें",
        "Bahasa Indonesia — Main",
        "Italiano — Gioca",
        "日本語 — プレイ",
        "Português — Jogar",
        "Русский — Играть",
        "Türkçe — Oyna, SONRAKİ",
        "اردو — کھیلیں",
        "Tiếng Việt — Chơi",
    ];

    public static void Build(World world)
    {
        SceneOpening.Lit(world, Name);

        var camera = SceneOpening.MainCamera(world, listener: false);
        var cam = camera.GameObject;
        camera.FieldOfView = 55f;
        camera.FarClip = 400f;
        cam.Transform.Position = new Vector3(-16f, 17f, -34f);
        // Aim the camera before the axis markers are built: their labels copy its rotation once
        // and do not follow it later.
        cam.Transform.LookAt(new Vector3(1f, 1f, 2f));
        // Back leaves the demo for the start screen.
        cam.AddComponent<Coaster.Game.Frontend.BackKey>();


        Solid(world, "Ground", Primitives.Plane(300f, 300f, 4), new Color(0.36f, 0.6f, 0.3f), Vector3.Zero);
        BuildTrack(world);
        BuildAxisMarkers(world);

        // Hangs over the track at u = 0.75, where the loop passes (0, 3.2, -11), so the train runs
        // beneath the roof. The alpha of 0.45 lets it be seen through the glass.
        var glass = Solid(world, "GlassRoof", Primitives.Box(new Vector3(6f, 0.3f, 4f)), new Color(0.6f, 0.85f, 1f, 0.45f), new Vector3(0f, 7.5f, -DemoTrack.RadiusZ));
        glass.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);

        var trainRoot = new GameObject(world, "Train");
        var train = trainRoot.AddComponent<DemoTrain>();
        for (var i = 0; i < 4; i++)
        {
            var car = Solid(world, "Base" + (i + 1), Primitives.Box(new Vector3(1.8f, 1.2f, 2.6f)), i == 0 ? new Color(1f, 0.8f, 0.1f) : new Color(0.95f, 0.95f, 0.95f), Vector3.Zero);
            car.Transform.SetParent(trainRoot.Transform, false);
            // The order in the list is the running order: the first car, the yellow one, leads,
            // and each later index trails further behind.
            train.Cars.Add(car.Transform);
        }

        BuildHud(world, train);
    }

    /// <summary>
    /// Makes one object with a mesh and a material of its own, so recolouring one solid leaves the
    /// others alone. Meshes whose vertices are already in world coordinates, such as the rails, are
    /// passed with a zero position.
    /// </summary>
    private static GameObject Solid(World world, string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(world, name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        go.Transform.Position = position;
        return go;
    }

    private static void BuildTrack(World world)
    {
        const int samples = 240;
        var frames = new List<PathFrame>(samples);
        // Dividing by the sample count leaves out u = 1, which would repeat the first frame. The
        // last sample is 239/240, and closedLoop joins it back to the start.
        for (var i = 0; i < samples; i++) frames.Add(DemoTrack.FrameAt(i / (float)samples));

        Vector2[] railProfile = [new(-0.12f, -0.12f), new(0.12f, -0.12f), new(0.12f, 0.12f), new(-0.12f, 0.12f)];
        foreach (var side in new[] { -0.7f, 0.7f })
        {
            // Shifts each frame sideways along its own right vector, so the rails stay 1.4 apart
            // round the bends. The frame's orientation is left unchanged.
            var offset = frames.Select(f => f with { Position = f.Position + f.Right * side }).ToList();
            Solid(world, side < 0 ? "RailLeft" : "RailRight", Primitives.Extrude(railProfile, offset, closedLoop: true), RailColor, Vector3.Zero);
        }

        var sleeper = Primitives.Box(new Vector3(1.9f, 0.12f, 0.35f));
        var pillar = Primitives.Cylinder(0.18f, 1f, 10);
        var sleepers = new List<(Mesh, Matrix4x4)>();
        var pillars = new List<(Mesh, Matrix4x4)>();
        // Every second sample gets a sleeper and every twelfth a pillar, which makes 120 sleepers
        // and 20 pillars. The pillar test relies on i being even, so keep its interval a multiple
        // of the step.
        for (var i = 0; i < samples; i += 2)
        {
            var f = frames[i];
            // PathFrame carries only right and up. Their cross product, in this order, gives back
            // the direction of travel.
            var fwd = Vector3.Normalize(Vector3.Cross(f.Right, f.Up));
            // System.Numerics multiplies row vectors, so the rows are where the X, Y and Z axes
            // end up. For the same reason the rotation stands to the left of the translation and
            // is applied first.
            var basis = new Matrix4x4(f.Right.X, f.Right.Y, f.Right.Z, 0, f.Up.X, f.Up.Y, f.Up.Z, 0, fwd.X, fwd.Y, fwd.Z, 0, 0, 0, 0, 1);
            // Lowered by 0.15, the 0.12 thick sleeper has its top 0.09 below the centre line. The
            // rails reach down to 0.12, so the two overlap by 0.03 and no gap shows.
            sleepers.Add((sleeper, basis * Matrix4x4.CreateTranslation(f.Position - f.Up * 0.15f)));
            if (i % 12 == 0)
            {
                // The pillar is one unit tall, so scaling by h and centring it at h / 2 makes it
                // reach from the ground to 0.2 below the track. At a track height of 3.2, h is 3
                // and the centre 1.5. The track never dips below 1.4, which keeps h positive.
                var h = f.Position.Y - 0.2f;
                pillars.Add((pillar, Matrix4x4.CreateScale(1f, h, 1f) * Matrix4x4.CreateTranslation(f.Position.X, h / 2f, f.Position.Z)));
            }
        }
        // Merging turns all the sleepers into one mesh on one object. The matrices have already
        // put them in world coordinates.
        Solid(world, "Sleepers", Primitives.Merge("Sleepers", sleepers), new Color(0.45f, 0.32f, 0.2f), Vector3.Zero);
        Solid(world, "Supports", Primitives.Merge("Supports", pillars), new Color(0.7f, 0.72f, 0.75f), Vector3.Zero);
    }

    private static void BuildAxisMarkers(World world)
    {
        Solid(world, "Origin", Primitives.Box(new Vector3(0.8f)), Color.White, new Vector3(0f, 0.4f, 0f));
        (string Label, Vector3 Dir, Color Color)[] axes =
        [
            ("+X", Vector3.UnitX, new Color(0.95f, 0.15f, 0.15f)),
            ("+Y", Vector3.UnitY, new Color(0.15f, 0.85f, 0.2f)),
            ("+Z", Vector3.UnitZ, new Color(0.2f, 0.35f, 1f)),
        ];
        foreach (var (label, dir, color) in axes)
        {
            const float length = 5f;
            // Stretches a 0.25 cube to the full length along one axis only: for +X the size is (5,
            // 0.25, 0.25). Shifting the bar by half its length then makes it start at the origin
            // marker.
            var size = Vector3.One * 0.25f + dir * (length - 0.25f);
            Solid(world, "Axis" + label, Primitives.Box(size), color, new Vector3(0f, 0.4f, 0f) + dir * (length / 2f));
            Solid(world, "Tip" + label, Primitives.Sphere(0.45f, 16, 8), color, new Vector3(0f, 0.4f, 0f) + dir * length);
            var text = new GameObject(world, "Label" + label);
            var tm = text.AddComponent<TextMesh>();
            tm.Text = label;
            tm.CharacterSize = 1.4f;
            tm.Color = color;
            text.Transform.Position = new Vector3(0f, 0.4f, 0f) + dir * (length + 1.2f) + new Vector3(0f, 0.6f, 0f);
            // Face the camera so the label reads from where the demo looks.
            var cam = world.Find("Main Camera")!.Transform;
            text.Transform.Rotation = cam.Rotation;
        }
    }

    private static void BuildHud(World world, DemoTrain train)
    {
        var canvasGo = new GameObject(world, "Canvas");
        canvasGo.AddComponent<Canvas>();

        var panel = UiObject(world, "LanguagePanel", canvasGo);
        var panelHeight = LanguageLines.Count * LineHeight + 2 * LineTop;
        // The anchor (0, 1) is the top left corner, so a negative Y offset moves the panel down
        // into view.
        panel.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(PanelWidth, panelHeight), new Vector2(PanelLeft, -PanelTop));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 12f;
        for (var i = 0; i < LanguageLines.Count; i++)
        {
            var line = UiObject(world, "Language" + (i + 1), panel);
            // Lines stack downwards from the panel's top: the third one, i = 2, starts at -8 - 68
            // = -76. The last ends at 518, which leaves the same margin of 8 at the bottom.
            line.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(PanelWidth - 2 * LinePadding, LineHeight), new Vector2(LinePadding, -LineTop - i * LineHeight));
            var t = line.AddComponent<UiText>();
            t.Text = LanguageLines[i];
            t.FontSize = 22f;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = Color.White;
        }

        var title = UiObject(world, "TitleTxt", canvasGo);
        title.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(520, 56), new Vector2(0, -52));
        var titleText = title.AddComponent<UiText>();
        titleText.Text = "Coaster Demo";
        titleText.FontSize = 40f;
        titleText.Bold = true;
        titleText.Outline = new Color(0.1f, 0.1f, 0.2f);

        var lapBack = UiObject(world, "LapBack", canvasGo);
        lapBack.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(404, 22), new Vector2(0, -18));
        lapBack.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var lap = UiObject(world, "LapBar", lapBack);
        // The inset of 2 on each side leaves a dark rim around the bar, which is 400 by 18 inside
        // the 404 by 22 back.
        lap.GetComponent<RectTransform>()!.Stretch(2, 2, 2, 2);
        var lapImage = lap.AddComponent<Image>();
        lapImage.Color = new Color(0.3f, 0.9f, 0.35f);
        // Only the way of filling is chosen here; DemoHud.Update sets the amount from the train's
        // lap, as it does for the wheel.
        lapImage.FillMethod = FillMethod.Horizontal;

        var wheel = UiObject(world, "LapWheel", canvasGo);
        wheel.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(90, 90), new Vector2(-40, -40));
        var wheelImage = wheel.AddComponent<Image>();
        wheelImage.Color = new Color(1f, 0.85f, 0.2f);
        wheelImage.FillMethod = FillMethod.Radial360;

        // Speed lever: a vertical bar with a draggable handle.
        var barGo = UiObject(world, "SpeedBar", canvasGo);
        barGo.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 0.5f), new Vector2(56, 320), new Vector2(-40, 0));
        var barBack = barGo.AddComponent<Image>();
        barBack.Color = new Color(0.12f, 0.12f, 0.16f, 0.9f);
        barBack.CornerRadius = 10f;
        var handle = UiObject(world, "SpeedHandle", barGo);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = HandleColor;
        handleImage.CornerRadius = 8f;
        var bar = barGo.AddComponent<Bar>();
        bar.Direction = BarDirection.BottomToTop;
        bar.HandleSize = 0.2f;
        bar.Handle = handle.GetComponent<RectTransform>();

        var speedLabel = UiObject(world, "SpeedTxt", canvasGo);
        speedLabel.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 0.5f), new Vector2(160, 36), new Vector2(-8, 186));
        var speedText = speedLabel.AddComponent<UiText>();
        speedText.FontSize = 22f;
        speedText.Alignment = TextAnchor.MiddleRight;

        var count = MakeButton(world, canvasGo, "CountBtn", "+1", CountButtonColor, new Vector2(-40, 40));
        // The buttons are 180 wide and their offsets 200 apart, which leaves a gap of 20 between
        // them.
        var reset = MakeButton(world, canvasGo, "ResetBtn", "Reset", new Color(0.9f, 0.3f, 0.3f), new Vector2(-240, 40));

        var counter = UiObject(world, "CounterTxt", canvasGo);
        counter.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 0), new Vector2(380, 44), new Vector2(-40, 116));
        var counterText = counter.AddComponent<UiText>();
        counterText.FontSize = 30f;
        counterText.Bold = true;
        counterText.Alignment = TextAnchor.MiddleRight;

        var hud = canvasGo.AddComponent<DemoHud>();
        hud.Train = train;
        hud.Bar = bar;
        hud.SpeedText = speedText;
        hud.CounterText = counterText;
        hud.LapFill = lapImage;
        hud.LapWheel = wheelImage;
        hud.CountButton = count;
        hud.ResetButton = reset;
        // Puts the lever in the middle without raising ValueChanged. DemoHud.Start reads the value
        // itself, so the train runs at 2 + 18 * 0.5 = 11 and not at its own default of 10.
        bar.SetValueWithoutNotify(0.5f);
    }

    /// <summary>
    /// Builds the button's look only; DemoHud.Start attaches what a click does. The offset is
    /// measured from the bottom right corner of the canvas.
    /// </summary>
    private static Button MakeButton(World world, GameObject canvas, string name, string label, Color color, Vector2 offset)
    {
        var go = UiObject(world, name, canvas);
        go.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 0), new Vector2(180, 64), offset);
        var img = go.AddComponent<Image>();
        img.Sprite = new Sprite(name + "Sprite", Texture2D.VerticalGradient(name + "Gradient", 4, 32, color, color * new Color(0.6f, 0.6f, 0.6f)), Color.White);
        img.CornerRadius = 14f;
        var button = go.AddComponent<Button>();
        var text = UiObject(world, name + "Label", go);
        text.GetComponent<RectTransform>()!.Stretch();
        var t = text.AddComponent<UiText>();
        t.Text = label;
        t.FontSize = 30f;
        t.Bold = true;
        return button;
    }

    /// <summary>
    /// Gives each HUD object its RectTransform at once. The callers fetch it with a null-forgiving
    /// GetComponent and would fail without it.
    /// </summary>
    private static GameObject UiObject(World world, string name, GameObject parent)
    {
        var go = new GameObject(world, name, parent.Transform);
        go.AddComponent<RectTransform>();
        return go;
    }
}

/// <summary>The demo loop: an ellipse with two hills, sampled by a fraction of the lap.</summary>
public static class DemoTrack
{
    public const float RadiusX = 18f;
    public const float RadiusZ = 11f;

    /// <summary>
    /// Repeats with a period of 1, so values outside 0 to 1 are valid. Height uses twice the angle,
    /// which gives two hills per lap between 1.4 and 5: u = 0.125 is the top of one, at about
    /// (12.7, 5, 7.8).
    /// </summary>
    public static Vector3 PointAt(float u)
    {
        var a = u * 2f * MathF.PI;
        return new Vector3(RadiusX * MathF.Cos(a), 3.2f + 1.8f * MathF.Sin(2f * a), RadiusZ * MathF.Sin(a));
    }

    public static PathFrame FrameAt(float u)
    {
        const float du = 1e-3f;
        var p = PointAt(u);
        // Takes the direction from points just before and just after u. At the ends of the lap
        // this needs no special case, because PointAt wraps round.
        var fwd = Vector3.Normalize(PointAt(u + du) - PointAt(u - du));
        // The track is never vertical, so this cross product cannot vanish. It also keeps right
        // level, so the track does not bank.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        // Needs no normalising, since fwd and right are unit vectors at right angles.
        var up = Vector3.Cross(fwd, right);
        return new PathFrame(p, right, up);
    }
}

/// <summary>Moves the cars along the loop, one behind the other.</summary>
public sealed class DemoTrain : Behaviour
{
    private const float Spacing = 3f;
    private const float LapLength = 95f; // near enough for a demo; sets metres per lap

    public List<Transform> Cars { get; } = new();
    public float Speed { get; set; } = 10f;
    public float Lap { get; private set; }

    /// <summary>
    /// Poses the cars before the first update; otherwise they would sit together at the origin.
    /// </summary>
    protected override void Start() => Place();

    protected override void Update()
    {
        // Adds the share of a lap covered in this frame: at speed 10, one second adds 10 / 95,
        // about 0.105. The scaled delta time stops the train during a pause. Equal steps of u are
        // not equal distances on the ellipse, so the true pace varies a little round the loop.
        Lap = (Lap + Speed * World.Clock.DeltaTime / LapLength) % 1f;
        Place();
    }

    private void Place()
    {
        for (var i = 0; i < Cars.Count; i++)
        {
            var u = Lap - i * Spacing / LapLength;
            // Wraps a negative value back into the lap, which the % operator would leave negative.
            // With Lap at 0 the second car gets -0.032, which becomes 0.968, just behind the
            // first.
            u -= MathF.Floor(u);
            var f = DemoTrack.FrameAt(u);
            var fwd = Vector3.Cross(f.Right, f.Up);
            // The car is 1.2 tall, so raising its centre by 0.8 puts its underside 0.2 above the
            // centre line, clear of the rail tops at 0.12.
            Cars[i].SetPositionAndRotation(f.Position + f.Up * 0.8f, MathUtil.LookRotation(fwd, f.Up));
        }
    }
}

/// <summary>The demo HUD: the lever sets the train's speed, buttons count, keys drive the same controls.</summary>
public sealed class DemoHud : Behaviour
{
    private int _count;

    /// <summary>
    /// BuildHud fills in these references after adding the component and before Start uses them.
    /// Each is checked for null, so a HUD without one of the controls still runs.
    /// </summary>
    public DemoTrain? Train { get; set; }
    public Bar? Bar { get; set; }
    public UiText? SpeedText { get; set; }
    public UiText? CounterText { get; set; }
    public Image? LapFill { get; set; }
    public Image? LapWheel { get; set; }
    public Button? CountButton { get; set; }
    public Button? ResetButton { get; set; }

    protected override void Start()
    {
        if (CountButton != null) CountButton.Clicked += _ => SetCount(_count + 1);
        if (ResetButton != null) ResetButton.Clicked += _ => SetCount(0);
        if (Bar != null)
        {
            Bar.ValueChanged += ApplySpeed;
            // Logs once when the handle is let go rather than on every change during the drag. The
            // invariant culture keeps the decimal point the same on every system.
            Bar.Released += () => World.Services.Log.Info("SpeedBar " + Bar.Value.ToString("0.00", CultureInfo.InvariantCulture));
            ApplySpeed(Bar.Value);
        }
        // Shows the starting zero without logging it, so the counter lines in the log stand for
        // clicks.
        SetCount(0, log: false);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (Bar != null)
        {
            // The keys move the lever itself, so key and drag share one value and one route to the
            // speed. Unscaled time lets them work during a pause; the full travel takes about 1.7
            // s.
            if (input.GetAction(ControlActions.SpeedUp)) Bar.Value += World.Clock.UnscaledDeltaTime * 0.6f;
            if (input.GetAction(ControlActions.SpeedDown)) Bar.Value -= World.Clock.UnscaledDeltaTime * 0.6f;
            if (input.GetActionUp(ControlActions.SpeedUp) || input.GetActionUp(ControlActions.SpeedDown))
                World.Services.Log.Info("SpeedBar " + Bar.Value.ToString("0.00", CultureInfo.InvariantCulture));
        }
        // Toggles between stopped and normal speed. Any scale above zero counts as running, and
        // resuming sets 1 rather than an earlier scale.
        if (input.GetActionDown(ControlActions.Pause)) World.Clock.TimeScale = World.Clock.TimeScale > 0f ? 0f : 1f;
        if (Train != null)
        {
            if (LapFill != null) LapFill.FillAmount = Train.Lap;
            if (LapWheel != null) LapWheel.FillAmount = Train.Lap;
        }
    }

    // A pause left behind would stop the clock of the next screen too (the menu's entrance never ends).
    protected override void OnDestroy() => World.Clock.TimeScale = 1f;

    protected override void OnGUI(ImmediateGui gui) =>
        gui.Label(new Vector2(12f, World.Input.ScreenSize.Y - 34f), "frame ", World.Clock.FrameCount);

    /// <summary>
    /// Maps the lever linearly to the speed: 0 gives 2, 0.5 gives 11 and 1 gives 20, so the train
    /// still creeps at the lowest setting. The label shows the lever's percentage, not the speed.
    /// </summary>
    private void ApplySpeed(float v)
    {
        if (Train != null) Train.Speed = 2f + 18f * v;
        if (SpeedText != null) SpeedText.Text = "Speed " + (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// Both buttons and Start change the count through here, which keeps the field, the label and
    /// the log in step.
    /// </summary>
    private void SetCount(int n, bool log = true)
    {
        _count = n;
        if (CounterText != null) CounterText.Text = "Counter: " + n.ToString(CultureInfo.InvariantCulture);
        if (log) World.Services.Log.Info("Counter " + n.ToString(CultureInfo.InvariantCulture));
    }
}
