using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Shapes;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Content.Trains;
using Coaster.Game.Content.Ui;
using Coaster.Game.Localisation;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// The level scenes "Theme1" (Heaven) and "Theme2" (Hell): sky and sun, scenery, every level object of the
/// world under "Enablelevel" (only the selected one is built), the train templates at the start position,
/// the ride camera, the level controller and the game and sound managers.
/// </summary>
public static class LevelScene
{
    public const string Theme1 = "Theme1";
    public const string Theme2 = "Theme2";

    /// <summary>
    /// The level of the world that the selection asks for, or null with the reason when its file is missing or
    /// unreadable (every level has a file; the tests guard that, so this is a broken install).
    /// </summary>
    public static LevelData? Pick(int world, int requested, out string? problem) => Pick(world, requested, LevelCatalog.Load, out problem);

    internal static LevelData? Pick(int world, int requested, Func<int, int, LevelData?> load, out string? problem)
    {
        problem = null;
        if (requested is < 1 or > LevelCatalog.LevelsPerWorld)
        {
            problem = $"there is no level {requested} (levels are 1-{LevelCatalog.LevelsPerWorld})";
            return null;
        }
        try
        {
            var data = load(world, requested);
            if (data == null) problem = $"its level file {LevelCatalog.RelativePath(world, requested)} is missing";
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            problem = $"its level file {LevelCatalog.RelativePath(world, requested)} cannot be read: {e.Message}";
            return null;
        }
    }

    public static void Build(World world, int theme) => Build(world, theme, null);

    /// <summary>Builds the scene with <paramref name="level"/> in place of the selected level's file (tests and tools).</summary>
    internal static void Build(World world, int theme, LevelData? level)
    {
        var look = WorldLook.Of(theme);
        world.Build(() =>
        {
            StateObjects.Create(world);
            // The player's own keys for the ride's controls.
            Session.ControlSettings.Load(world.Services.Storage, Session.GameControls.Bindings);
            // First of the level's behaviours, so a replay sets the inputs before anything reads them.
            var replayer = new GameObject(world, "RunReplayer").AddComponent<Session.RunReplayer>();
            Atmosphere(world, look);

            var requested = LevelSelectionScript.levelIndexNo;
            string? problem = null;
            if ((level ?? Pick(theme, requested, out problem)) is not { } data)
            {
                world.Services.Log.Info($"Error: level {requested} of world {theme} cannot be played: {problem}; back to level selection");
                new GameObject(world, "Backtoselection").AddComponent<Backtoselection>();
                return;
            }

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
            // After the track, so the depth test spares most of the scenery's pixels behind it.
            Scenery(world, look, theme, built!);

            GameLayers.SetCollisionMatrix(world.Physics);

            var start = new GameObject(world, "Instanceplayer");
            start.Transform.SetPositionAndRotation(built!.StartPosition + Vector3.Transform(Vector3.UnitY, built.StartRotation) * TrackBuilder.RideHeight,
                built.StartRotation);
            start.AddComponent<Instanceplayer>().Engines = TrainBuilder.Prefabs();
            var trains = TrainBuilder.Trains;
            Figures.PassengerBuilder.Build(world, built, trains[Math.Clamp(Menupage.Engineselected, 0, trains.Count - 1)].Cars);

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
            ui.Screamsounds.AddRange([new AudioClip("BOYSCREAM", 1.5f), new AudioClip("GIRLSCREAM", 1.5f)]);
            TutorialBuilder.Build(world, ui, data.Tutorial);
            if (world.Services.GameSettings.ShowDebugWidgets) HudBuilder.DebugWidgets(world, ui);
            // The end screens' texts follow the player's language.
            // A level started from the classic pages ends on the classic screens.
            if (Menupage.Isclassicplay) ClassicEndScreens.Fill(ui);
            else
            {
                EndScreensBuilder.Fill(ui, ui.GetComponent<Langauge>());
                RecordsBuilder.Add(world, ui.LevelComplete, ui.Levelfailset);
            }
            // The run is kept for its records and for watching it again; a replay plays it back here.
            new GameObject(world, "RunRecorder").AddComponent<Session.RunRecorder>();
            new GameObject(world, "GhostTrain").AddComponent<GhostTrain>();
            replayer.Banner = RecordsBuilder.ReplayBanner(ui.GameObject);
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

    /// <summary>Ground far below the track, and set pieces round it; nothing here touches the ride.</summary>
    private static void Scenery(World world, WorldLook look, int theme, BuiltLevel built)
    {
        var scenery = new GameObject(world, "Scenery");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in built.MainLine) { min = Vector3.Min(min, s.Position); max = Vector3.Max(max, s.Position); }
        var centre = new Vector3((min.X + max.X) / 2, 0, (min.Z + max.Z) / 2);
        // Set pieces stand outside the track's circle, so no ride ever runs through one.
        var clear = new Vector2(max.X - min.X, max.Z - min.Z).Length() / 2 + look.Scenery.Clearance;

        // A level's seed turns the world's set pieces round the track, and its props add pieces of its own.
        var setpieces = scenery;
        if (built.Data.Scenery is { Seed: not 0 } own)
        {
            setpieces = new GameObject(world, "Setpieces", scenery.Transform);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, own.Seed * 0.9f);
            setpieces.Transform.SetPositionAndRotation(centre - Vector3.Transform(centre, turn), turn);
        }
        if (look.Scenery.Style == SceneryLook.LavaFields) HellScenery(setpieces, centre, clear);
        else HeavenScenery(setpieces, centre, clear);
        if (built.Data.Scenery is { } props) LevelProps.Build(scenery, centre, clear, props);

        // The ground last: most of it lies behind something already drawn.
        var ground = new GameObject(world, "Ground", scenery.Transform);
        ground.Transform.Position = new Vector3(0, -1f, 0);
        var ramp = look.Scenery.GroundRamp.ToArray();
        Render(ground, GroundMesh(2400f, 40, theme, ramp), new Material("Ground", look.Ground) { Emission = look.GroundEmission }, ChunkSizes.Ground);
        // Derailed cars come to rest here instead of falling for ever.
        ground.AddComponent<BoxCollider>().Size = new Vector3(1600f, 2f, 1600f);
    }

    /// <summary>
    /// The ground's top face at y = 1 of its object: a grid whose vertices take their colours from noise, which
    /// gives the floor its drifts or patches without a texture to sample over the whole screen.
    /// </summary>
    private static Mesh GroundMesh(float size, int n, int seed, (float, Color)[] ramp)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        var idx = new List<int>();
        for (var j = 0; j <= n; j++)
            for (var i = 0; i <= n; i++)
            {
                var x = -size / 2 + size * i / n;
                var z = -size / 2 + size * j / n;
                verts.Add(new Vector3(x, 1f, z));
                uvs.Add(new Vector2(i, j));
                colours.Add(Map(Textures.Noise(i * 8, j * 8, n * 8, 10, 2, seed), ramp));
            }
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var a = j * (n + 1) + i;
                idx.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        return new Mesh("Ground", verts.ToArray(), Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray(), uvs.ToArray(), idx.ToArray(), colours.ToArray());

        static Color Map(float v, (float At, Color Colour)[] stops)
        {
            if (v <= stops[0].At) return stops[0].Colour;
            for (var i = 1; i < stops.Length; i++)
                if (v <= stops[i].At) return Color.Lerp(stops[i - 1].Colour, stops[i].Colour, (v - stops[i - 1].At) / (stops[i].At - stops[i - 1].At));
            return stops[^1].Colour;
        }
    }

    private static float Rand(int i, int salt) => Textures.Hash(i, salt, 91);

    private static void HeavenScenery(GameObject scenery, Vector3 centre, float clear)
    {
        var world = scenery.World;
        var clouds = new MeshBuilder();
        var shade = new Color(0.72f, 0.78f, 0.92f);
        // Cloud banks: heaps of puffs resting on the sea of cloud, bluish underneath.
        for (var i = 0; i < 24; i++)
        {
            var a = i * 0.2618f + Rand(i, 1) * 0.15f;
            var r = clear * 0.55f + 30f + Rand(i, 2) * (clear + 160f);
            var c = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var puffs = 4 + (int)(Rand(i, 3) * 4);
            var first = clouds.VertexCount;
            var size = 7f + Rand(i, 4) * 9f;
            for (var k = 0; k < puffs; k++)
            {
                var off = new Vector3((Rand(i * 7 + k, 5) - 0.5f) * size * 3f, 0, (Rand(i * 7 + k, 6) - 0.5f) * size * 1.6f);
                var s = size * (0.6f + Rand(i * 7 + k, 7) * 0.6f);
                clouds.Blob(c + off + new Vector3(0, s * 0.25f, 0), new Vector3(s * 1.3f, s * 0.75f, s), 8, 4, dome: true);
            }
            clouds.Gradient(first, -2f, size * 0.9f, shade);
        }
        // High drifting clouds far out, where the fog softens them.
        for (var i = 0; i < 10; i++)
        {
            var a = i * 0.628f + 0.3f;
            var r = clear + 220f + Rand(i, 8) * 120f;
            var c = centre + new Vector3(MathF.Cos(a) * r, 70f + Rand(i, 9) * 60f, MathF.Sin(a) * r);
            var first = clouds.VertexCount;
            for (var k = 0; k < 3; k++)
                clouds.Blob(c + new Vector3((k - 1) * 22f, (k == 1 ? 6f : 0f), Rand(i, 10 + k) * 10f), new Vector3(26f, 10f, 18f) * (k == 1 ? 1.2f : 0.85f), 7, 4);
            clouds.Gradient(first, c.Y - 8f, c.Y + 6f, new Color(0.82f, 0.86f, 0.96f));
        }
        // A ring of long banks on the horizon, so the opening flight never looks out over bare floor.
        for (var i = 0; i < 14; i++)
        {
            var a = i * 0.4488f + 0.2f;
            var r = MathF.Max(clear + 200f, 360f) + Rand(i, 12) * 60f;
            var c = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            var first = clouds.VertexCount;
            for (var k = -1; k <= 1; k++)
                clouds.Blob(c + side * (k * 45f), new Vector3(50f, 22f + Rand(i, 13 + k) * 18f, 30f), 8, 3, dome: true);
            clouds.Gradient(first, -2f, 20f, shade);
        }
        Render(new GameObject(world, "Cloudbanks", scenery.Transform), clouds.Build("Cloudbanks"),
            new Material("Cloud", Color.White) { Emission = new Color(0.22f, 0.22f, 0.24f) });

        // Floating islands: a rock cone hanging under a grassy top, with trees and a little temple on some.
        var islands = new MeshBuilder();
        var rock = new Color(0.8f, 0.62f, 0.44f);
        var rockDark = new Color(0.5f, 0.36f, 0.3f);
        var grass = new Color(0.42f, 0.78f, 0.32f);
        var grassEdge = new Color(0.32f, 0.62f, 0.26f);
        for (var i = 0; i < 9; i++)
        {
            var a = i * 0.698f + 0.4f;
            var r = clear + 15f + Rand(i, 20) * 60f;
            var top = centre + new Vector3(MathF.Cos(a) * r, 28f + Rand(i, 21) * 40f, MathF.Sin(a) * r);
            var size = 9f + Rand(i, 22) * 9f;
            islands.Tint = rock;
            var first = islands.VertexCount;
            islands.Frustum(top - new Vector3(0, size * 1.6f, 0), top - new Vector3(0, 1.2f, 0), size * 0.12f, size, 9);
            islands.Frustum(top - new Vector3(size * 0.3f, size * 1.1f, 0), top - new Vector3(size * 0.2f, 1.5f, size * 0.2f), 0.5f, size * 0.55f, 7);
            islands.Gradient(first, top.Y - size * 1.5f, top.Y - 1f, rockDark);
            islands.Tint = grassEdge;
            islands.Frustum(top - new Vector3(0, 1.4f, 0), top, size * 1.04f, size * 0.98f, 12);
            islands.Tint = grass;
            islands.Blob(top, new Vector3(size * 0.95f, 0.5f, size * 0.95f), 12, 3);
            var trees = 2 + (int)(Rand(i, 23) * 4);
            for (var k = 0; k < trees; k++)
            {
                var ta = k * 2.4f + i;
                var tr = size * (0.25f + 0.5f * Rand(i * 5 + k, 24));
                var foot = top + new Vector3(MathF.Cos(ta) * tr, 0.2f, MathF.Sin(ta) * tr);
                var h = 2.5f + Rand(i * 5 + k, 25) * 2.5f;
                islands.Tint = new Color(0.45f, 0.3f, 0.18f);
                islands.Frustum(foot, foot + new Vector3(0, h, 0), 0.35f, 0.22f, 5);
                islands.Tint = Color.Lerp(new Color(0.2f, 0.55f, 0.22f), new Color(0.45f, 0.75f, 0.25f), Rand(i * 5 + k, 26));
                islands.Blob(foot + new Vector3(0, h + 1.2f, 0), new Vector3(1.9f, 2.2f, 1.9f), 7, 4);
                islands.Blob(foot + new Vector3(0.6f, h + 2.6f, 0.3f), new Vector3(1.3f, 1.4f, 1.3f), 6, 3);
            }
            if (i % 3 == 1)
            {
                // A small white and gold pavilion.
                var p = top + new Vector3(-size * 0.35f, 0.2f, size * 0.2f);
                islands.Tint = new Color(0.96f, 0.95f, 0.92f);
                islands.Frustum(p, p + new Vector3(0, 0.5f, 0), 3.4f, 3.4f, 10);
                for (var k = 0; k < 6; k++)
                {
                    var ca = k * MathF.PI / 3;
                    var cp = p + new Vector3(MathF.Cos(ca) * 2.8f, 0.5f, MathF.Sin(ca) * 2.8f);
                    islands.Frustum(cp, cp + new Vector3(0, 4f, 0), 0.28f, 0.28f, 6);
                }
                islands.Tint = new Color(1f, 0.8f, 0.3f);
                islands.Frustum(p + new Vector3(0, 4.5f, 0), p + new Vector3(0, 6.8f, 0), 3.6f, 0f, 10);
            }
        }
        islands.Tint = Color.White;
        Render(new GameObject(world, "Islands", scenery.Transform), islands.Build("Islands"), new Material("Island", Color.White));

        // A rainbow standing far off over the clouds.
        var bow = new MeshBuilder();
        Color[] bands = [new(1f, 0.45f, 0.45f), new(1f, 0.7f, 0.4f), new(1f, 0.95f, 0.5f), new(0.55f, 0.9f, 0.5f), new(0.5f, 0.75f, 1f), new(0.7f, 0.55f, 0.95f)];
        var bowCentre = centre + new Vector3(-clear - 260f, -20f, clear + 200f);
        var across = Vector3.Normalize(new Vector3(1f, 0, 1f));
        for (var b = 0; b < bands.Length; b++)
        {
            bow.Tint = bands[b];
            var r0 = 170f - b * 6f;
            var r1 = r0 - 6f;
            for (var k = 0; k < 24; k++)
            {
                var t0 = MathF.PI * k / 24;
                var t1 = MathF.PI * (k + 1) / 24;
                Vector3 P(float t, float r) => bowCentre + across * (MathF.Cos(t) * r) + Vector3.UnitY * (MathF.Sin(t) * r);
                var facing = Vector3.Normalize(centre - bowCentre);
                bow.Quad(P(t0, r0), P(t1, r0), P(t1, r1), P(t0, r1), facing);
                bow.Quad(P(t0, r0), P(t1, r0), P(t1, r1), P(t0, r1), -facing);
            }
        }
        Render(new GameObject(world, "Rainbow", scenery.Transform), bow.Build("Rainbow"), new Material("Rainbow", Color.White) { Unlit = true });
    }

    private static void HellScenery(GameObject scenery, Vector3 centre, float clear)
    {
        var world = scenery.World;
        // Lava lakes: ragged pools just above the rock floor, lit from within.
        var lava = new MeshBuilder();
        for (var i = 0; i < 14; i++)
        {
            var a = i * 0.449f + Rand(i, 30) * 0.3f;
            var r = i < 4 ? Rand(i, 31) * clear * 0.6f : clear * 0.4f + Rand(i, 31) * (clear + 200f);
            var c = centre + new Vector3(MathF.Cos(a) * r, 0.08f, MathF.Sin(a) * r);
            var size = 18f + Rand(i, 32) * 40f;
            const int sides = 14;
            var rim = new Vector3[sides];
            for (var k = 0; k < sides; k++)
            {
                var t = 2 * MathF.PI * k / sides;
                var rr = size * (0.7f + 0.45f * Rand(i * 31 + k, 33));
                rim[k] = c + new Vector3(MathF.Cos(t) * rr, 0, MathF.Sin(t) * rr * 0.75f);
            }
            for (var k = 0; k < sides; k++) lava.Tri(c, rim[k], rim[(k + 1) % sides], Vector3.UnitY);
        }
        var lavaTexture = Textures.Veins("Lava", 128, 5, 11, new Color(0.85f, 0.22f, 0.02f), new Color(1f, 0.55f, 0.08f), new Color(1f, 0.92f, 0.45f));
        var lavaMesh = lava.Build("Lava");
        // World-space texture coordinates, so the veins keep their scale on every pool.
        for (var k = 0; k < lavaMesh.Vertices.Length; k++) lavaMesh.Uvs[k] = new Vector2(lavaMesh.Vertices[k].X, lavaMesh.Vertices[k].Z) / 24f;
        Render(new GameObject(world, "Lavalakes", scenery.Transform), lavaMesh, new Material("Lava", Color.White, lavaTexture) { Unlit = true });

        // Basalt pillars in clusters of six-sided columns, glowing red at their feet.
        var pillars = new MeshBuilder();
        var embers = new MeshBuilder();
        var basalt = new Color(0.2f, 0.17f, 0.17f);
        var glow = new Color(0.75f, 0.2f, 0.06f);
        for (var i = 0; i < 22; i++)
        {
            var a = i * 0.2856f + Rand(i, 40) * 0.2f;
            var r = clear + 5f + Rand(i, 41) * 170f;
            var c = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var columns = 3 + (int)(Rand(i, 42) * 4);
            var first = pillars.VertexCount;
            pillars.Tint = basalt;
            var tallest = 0f;
            for (var k = 0; k < columns; k++)
            {
                var off = new Vector3((Rand(i * 9 + k, 43) - 0.5f) * 14f, -1f, (Rand(i * 9 + k, 44) - 0.5f) * 14f);
                var h = 14f + Rand(i * 9 + k, 45) * 50f;
                var rad = 2.5f + Rand(i * 9 + k, 46) * 3f;
                pillars.Frustum(c + off, c + off + new Vector3(0, h, 0), rad * 1.1f, rad, 6);
                tallest = MathF.Max(tallest, h);
                if (Rand(i * 9 + k, 47) > 0.6f)
                {
                    embers.Tint = Color.Lerp(new Color(1f, 0.45f, 0.1f), new Color(1f, 0.8f, 0.3f), Rand(i * 9 + k, 48));
                    embers.Frustum(c + off + new Vector3(0, h, 0), c + off + new Vector3(0, h + 0.4f, 0), rad * 0.7f, rad * 0.5f, 6);
                }
            }
            pillars.Gradient(first, 0f, 12f, glow);
        }
        // Volcanoes on the horizon, their craters aglow.
        for (var i = 0; i < 6; i++)
        {
            var a = i * 1.047f + 0.5f;
            var r = clear + 300f + Rand(i, 50) * 100f;
            var c = centre + new Vector3(MathF.Cos(a) * r, -1f, MathF.Sin(a) * r);
            var h = 80f + Rand(i, 51) * 70f;
            var w = h * 1.3f;
            var first = pillars.VertexCount;
            pillars.Tint = new Color(0.16f, 0.12f, 0.12f);
            pillars.Frustum(c, c + new Vector3(0, h, 0), w, w * 0.16f, 12);
            pillars.Gradient(first, 0f, h * 0.5f, new Color(0.35f, 0.1f, 0.05f));
            embers.Tint = new Color(1f, 0.5f, 0.12f);
            embers.Frustum(c + new Vector3(0, h, 0), c + new Vector3(0, h + 1.5f, 0), w * 0.15f, w * 0.1f, 12);
        }
        pillars.Tint = Color.White;
        Render(new GameObject(world, "Pillars", scenery.Transform), pillars.Build("Pillars"), new Material("Basalt", Color.White));
        Render(new GameObject(world, "Embers", scenery.Transform), embers.Build("Embers"),
            new Material("Ember", Color.White) { Unlit = true });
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

    private static void Render(GameObject go, Mesh mesh, Material material, float chunk = ChunkSizes.Scenery)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.SplitIntoChunks(chunk);
        r.Material = material;
    }
}
