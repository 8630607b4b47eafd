using Coaster.Game.Localisation;
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content;

/// <summary>How a world looks: its sky, fog, sun, ground and track colours.</summary>
public sealed record WorldLook(string Name, SkyMaterial Sky, Color Fog, float FogStart, float FogEnd, Color Ambient, Color Sun, float SunIntensity,
    Vector3 SunEuler, Color Ground, Color GroundEmission, TrackLook Track)
{
    /// <summary>The second sky of the world, for the classic levels that ask for it.</summary>
    public SkyMaterial Dusk => new(Name + "Dusk", Color.Lerp(Sky.Top, new Color(0.2f, 0.1f, 0.3f), 0.5f),
        Color.Lerp(Sky.Horizon, new Color(1f, 0.55f, 0.3f), 0.5f), Sky.Bottom);

    public static readonly WorldLook Heaven = new("Heaven",
        new SkyMaterial("Heaven", new Color(0.32f, 0.58f, 0.98f), new Color(0.93f, 0.96f, 1f), new Color(1f, 1f, 1f)),
        new Color(0.9f, 0.94f, 1f), 140f, 520f, new Color(0.62f, 0.64f, 0.7f), new Color(1f, 0.96f, 0.86f), 1.1f,
        new Vector3(50f, -30f, 0f), new Color(0.97f, 0.97f, 1f), new Color(0.1f, 0.1f, 0.12f), TrackLook.Heaven);

    public static readonly WorldLook Hell = new("Hell",
        new SkyMaterial("Hell", new Color(0.1f, 0.01f, 0.02f), new Color(0.62f, 0.13f, 0.04f), new Color(0.08f, 0.01f, 0f)),
        new Color(0.35f, 0.07f, 0.03f), 90f, 420f, new Color(0.45f, 0.22f, 0.18f), new Color(1f, 0.55f, 0.35f), 0.9f,
        new Vector3(35f, 60f, 0f), new Color(0.95f, 0.32f, 0.05f), new Color(0.8f, 0.25f, 0.02f), TrackLook.Hell);
}

/// <summary>
/// The level scenes "Theme1" (Heaven) and "Theme2" (Hell): sky and sun, scenery, every level object of the
/// world under "Enablelevel" (only the selected one is built), the train templates at the start position,
/// the ride camera, the level controller and the game and sound managers.
/// </summary>
public static class LevelScene
{
    public const string Theme1 = "Theme1";
    public const string Theme2 = "Theme2";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Theme1, w => Build(w, 1));
        scenes.Register(Theme2, w => Build(w, 2));
    }

    /// <summary>The level of the world that the selection asks for, or the nearest one made below it.</summary>
    public static (int Number, LevelData Data) Pick(int world, int requested)
    {
        var n = Math.Clamp(requested, 1, LevelCatalog.LevelsPerWorld);
        for (var k = n; k >= 1; k--)
            if (LevelCatalog.Load(world, k) is { } data) return (k, data);
        for (var k = n + 1; k <= LevelCatalog.LevelsPerWorld; k++)
            if (LevelCatalog.Load(world, k) is { } data) return (k, data);
        throw new InvalidDataException($"World {world} has no level files.");
    }

    public static void Build(World world, int theme)
    {
        var look = theme == 2 ? WorldLook.Hell : WorldLook.Heaven;
        world.Build(() =>
        {
            StateObjects.Create(world);
            Atmosphere(world, look);
            Scenery(world, look, theme);

            var requested = LevelSelectionScript.levelIndexNo;
            var (number, data) = Pick(theme, requested);
            if (number != requested) world.Services.Log.Info($"Level {requested} of world {theme} is not made yet; riding level {number}");

            // Every level object of the world exists, stored switched off; the level switcher turns on the one
            // whose number was chosen. Only that one carries its track, which keeps the load short.
            var levels = new GameObject(world, "Enablelevel");
            var offset = theme == 2 ? LevelCatalog.LevelsPerWorld : 0;
            var slot = Math.Clamp(requested, 1, LevelCatalog.LevelsPerWorld);
            BuiltLevel? built = null;
            for (var n = 1; n <= LevelCatalog.LevelsPerWorld; n++)
            {
                var objectName = "Level" + (n + offset);
                if (n == slot) built = TrackBuilder.Build(world, data, objectName, look.Track, levels.Transform, active: false);
                else new GameObject(world, objectName, levels.Transform).SetActive(false);
            }
            levels.AddComponent<Enablelevel>();

            // Cars of the player's train never collide with one another or their own wheels.
            world.Physics.IgnoreLayerCollision(TrainBuilder.CarLayer, TrainBuilder.CarLayer);
            world.Physics.IgnoreLayerCollision(TrainBuilder.CarLayer, TrainBuilder.WheelLayer);
            world.Physics.IgnoreLayerCollision(TrainBuilder.WheelLayer, TrainBuilder.WheelLayer);

            var start = new GameObject(world, "Instanceplayer");
            start.Transform.SetPositionAndRotation(built!.StartPosition + Vector3.Transform(Vector3.UnitY, built.StartRotation) * TrackBuilder.RideHeight,
                built.StartRotation);
            start.AddComponent<Instanceplayer>().Engines = TrainBuilder.Prefabs();

            var skies = new GameObject(world, "Enableskybox").AddComponent<Enableskybox>();
            skies.Skyboxmaterials = [look.Sky, look.Dusk];
            skies.Levelnumber = Enumerable.Range(0, LevelCatalog.LevelsPerWorld).Select(i => i % 2).ToList();
            new GameObject(world, "Disablerenders").AddComponent<Disablerenders>().Trackobjects = built.Helpers;

            Camera(world, built);
            var ui = HudBuilder.Build(world, new HudSettings
            {
                Totalleveltarget = LevelCatalog.Leveltargets(theme),
                Totaltimervalues = LevelCatalog.Timervalues(),
                Playbg = new AudioClip(theme == 2 ? "Hellmusic" : "Heavenmusic", 32f),
                Levelfail = new AudioClip("Levelfail", 2.5f),
            });
            // The end screens' texts follow the player's language.
            EndScreensBuilder.Fill(ui, ui.GameObject.AddComponent<Langauge>());
        });
    }

    private static void Atmosphere(World world, WorldLook look)
    {
        var rs = world.RenderSettings;
        rs.Sky = look.Sky;
        rs.Fog = true;
        rs.FogColor = look.Fog;
        rs.FogStart = look.FogStart;
        rs.FogEnd = look.FogEnd;
        rs.Ambient = look.Ambient;
        var sun = new GameObject(world, "Sun");
        sun.Transform.LocalEulerAngles = look.SunEuler;
        var light = sun.AddComponent<Light>();
        light.Color = look.Sun;
        light.Intensity = look.SunIntensity;
    }

    /// <summary>Ground far below the track, and a few set pieces round it; nothing here touches the ride.</summary>
    private static void Scenery(World world, WorldLook look, int theme)
    {
        var scenery = new GameObject(world, "Scenery");
        var ground = new GameObject(world, "Ground", scenery.Transform);
        ground.Transform.Position = new Vector3(0, -1f, 0);
        var plane = new MeshBuilder();
        plane.Box(Vector3.Zero, new Vector3(1600f, 2f, 1600f));
        Render(ground, plane.Build("Ground"), new Material("Ground", look.Ground) { Emission = look.GroundEmission });
        // Derailed cars come to rest here instead of falling for ever.
        ground.AddComponent<BoxCollider>().Size = new Vector3(1600f, 2f, 1600f);

        var props = new MeshBuilder();
        var accent = new MeshBuilder();
        if (theme == 2)
        {
            // Basalt pillars standing out of the lava, in a fixed ring so every load looks the same.
            for (var i = 0; i < 18; i++)
            {
                var a = i * 0.349f;
                var r = 190f + (i % 4) * 35f;
                var h = 25f + (i * 7 % 5) * 12f;
                props.Cylinder(new Vector3(60 + MathF.Cos(a) * r, -1f, 80 + MathF.Sin(a) * r), 6f + i % 3 * 2f, h, 7);
                accent.Box(new Vector3(60 + MathF.Cos(a) * r, h - 1f, 80 + MathF.Sin(a) * r), new Vector3(3f, 0.6f, 3f));
            }
            Render(new GameObject(world, "Pillars", scenery.Transform), props.Build("Pillars"), new Material("Basalt", new Color(0.12f, 0.1f, 0.1f)));
            Render(new GameObject(world, "Embers", scenery.Transform), accent.Build("Embers"),
                new Material("Ember", new Color(1f, 0.45f, 0.1f)) { Emission = new Color(0.9f, 0.3f, 0.05f) });
        }
        else
        {
            // Cloud banks low over the sea of cloud, and floating islands with golden tops.
            for (var i = 0; i < 24; i++)
            {
                var a = i * 0.2618f;
                var r = 170f + (i % 5) * 30f;
                var c = new Vector3(50 + MathF.Cos(a) * r, 2f + (i % 3) * 2f, 90 + MathF.Sin(a) * r);
                props.Box(c, new Vector3(40f + i % 4 * 10f, 5f, 24f + i % 3 * 8f));
                props.Box(c + new Vector3(8f, 3.5f, 4f), new Vector3(20f, 4f, 14f));
            }
            for (var i = 0; i < 8; i++)
            {
                var a = i * 0.785f + 0.3f;
                var c = new Vector3(50 + MathF.Cos(a) * 150f, 30f + (i % 3) * 12f, 90 + MathF.Sin(a) * 150f);
                accent.Box(c, new Vector3(16f, 2f, 16f));
                accent.Box(c - new Vector3(0, 3f, 0), new Vector3(10f, 4f, 10f));
            }
            Render(new GameObject(world, "Cloudbanks", scenery.Transform), props.Build("Cloudbanks"),
                new Material("Cloud", new Color(1f, 1f, 1f)) { Emission = new Color(0.25f, 0.25f, 0.28f) });
            Render(new GameObject(world, "Islands", scenery.Transform), accent.Build("Islands"), new Material("Island", new Color(0.93f, 0.8f, 0.42f)));
        }
    }

    private static void Camera(World world, BuiltLevel built)
    {
        var cam = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetPositionAndRotation(built.StartPosition + new Vector3(0, 12f, -25f), MathUtil.Euler(20f, 0f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 1000f;
        cam.AddComponent<AudioListener>();
        var follow = cam.AddComponent<Camfollow>();
        var scratch = new GameObject(world, "Campos1");
        follow.Campos1 = scratch;
    }

    private static void Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
