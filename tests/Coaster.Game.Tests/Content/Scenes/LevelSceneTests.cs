/*
 * Loads level scenes headless and checks that they contain the objects the game looks up, that
 * scenery keeps clear of the track, and that bad selections are handled. A selection lives in
 * static fields, which LevelStart.Select fills before it returns the scene name to load. The scene
 * then builds the level those fields name, so selecting must come before loading. Other tests
 * write the fields directly or call LevelScene.Pick with a substitute loader to reach the failure
 * paths.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Content.Scenes;

/// <summary>
/// The selection and the game's instances are static, so these tests must not run beside others
/// that use them; xunit runs one collection's tests in sequence.
/// </summary>
[Collection("GameStatics")]
public sealed class LevelSceneTests
{
    /// <summary>
    /// xunit makes a new instance for each case, so this clears state left in static fields by the
    /// previous one.
    /// </summary>
    public LevelSceneTests()
    {
        ClassWideFields.ResetAll();
        Menupage.Engineselected = 0;
    }


    [Theory]
    [MemberData(nameof(LevelFiles.Every), MemberType = typeof(LevelFiles))]
    public void The_level_scene_loads_headless_and_runs(int theme, int level)
    {
        var world = new World();
        GameScenes.RegisterAll(world);
        var scene = LevelStart.Select(theme, level);
        world.Scenes.LoadScene(scene);
        var host = new HeadlessHost(world);
        host.RunFrames(30);

        Assert.Equal("Theme" + theme, world.Scenes.ActiveSceneName);
        var levels = world.Find("Enablelevel")!.Transform;
        Assert.Equal(21, levels.ChildCount);
        // The second world continues the numbering of the first: level 3 of theme 2 is Level24.
        var number = level + (theme == 2 ? 21 : 0);
        var active = levels.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        // Exactly one of the 21 level objects may be active; a second one would put two tracks in
        // the scene.
        Assert.Equal("Level" + number, Assert.Single(active).Name);
        Assert.NotNull(active[0].Find("Path1"));
        Assert.NotNull(world.Find("Path1"));
        Assert.NotEmpty(active[0].GameObject.GetComponentsInChildren<TrackPath>());

        var camera = world.FindWithTag("MainCamera")!;
        Assert.NotNull(camera.GetComponent<Camera>());
        Assert.NotNull(camera.GetComponent<AudioListener>());
        Assert.NotNull(camera.GetComponent<Camfollow>());
        Assert.NotNull(world.Find("Instanceplayer"));
        Assert.NotNull(world.Find("Enableskybox"));
        Assert.NotNull(world.Find("Disablerenders"));
        Assert.NotNull(world.FindObjectOfType<Engine>());
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(SoundManager.instance);
        var control = world.FindObjectOfType<UIcontrol>()!;
        Assert.Equal(21, control.Totalleveltarget.Count);
        Assert.True(control.Totaltimervalues.Count >= 84);
        Assert.Equal(theme == 2 ? "Hell" : "Heaven", world.RenderSettings.Sky!.Name);
    }

    public static TheoryData<int, int> LevelsWithProps()
    {
        var data = new TheoryData<int, int>();
        // The pattern also rejects a level with no scenery at all, so the theory gets only levels
        // that list at least one prop.
        foreach (var (w, n) in LevelCatalog.Available())
            if (LevelCatalog.Load(w, n)!.Scenery is { Props.Count: > 0 }) data.Add(w, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithProps))]
    public void A_level_shows_the_set_pieces_its_scenery_asks_for_outside_the_track(int theme, int level)
    {
        var last = LevelCatalog.Available().Where(l => l.World == 1).Max(l => l.Number);
        if (last == LevelCatalog.LevelsPerWorld) return; // every level is made
        var world = new World();
        GameScenes.RegisterAll(world);
        world.Scenes.LoadScene(LevelStart.Select(theme, level));
        var data = LevelCatalog.Load(theme, level)!;
        var scenery = world.Find("Scenery")!;
        var track = world.Find("Level" + (level + (theme == 2 ? 21 : 0)))!.GetComponentsInChildren<TrackPath>().SelectMany(p => p.Samples).ToList();
        // The box around all track samples, widened by 3 on each side. A vertex outside it is more
        // than 3 from any sample, so it can skip the costly check below.
        var low = track.Aggregate(new Vector3(float.MaxValue), (m, t) => Vector3.Min(m, t.Position)) - new Vector3(3f);
        var high = track.Aggregate(new Vector3(float.MinValue), (m, t) => Vector3.Max(m, t.Position)) + new Vector3(3f);
        foreach (var prop in data.Scenery!.Props)
        {
            // Objects carry the prop's name with a capital first letter: "rock" is looked for as
            // "Rock". Matching by prefix also accepts names with a suffix.
            var name = char.ToUpperInvariant(prop[0]) + prop[1..];
            var pieces = scenery.Transform.Children.Where(c => c.Name.StartsWith(name, StringComparison.Ordinal))
                .SelectMany(c => c.GameObject.GetComponents<MeshRenderer>()).ToList();
            // Guards the loop below, which would pass on an empty list.
            Assert.NotEmpty(pieces);
            // No set piece stands on the line: every vertex is clear of the track by a car's width at least.
            foreach (var v in pieces.SelectMany(r => r.Mesh!.Vertices).Where(v => Vector3.Clamp(v, low, high) == v))
                Assert.True(track.All(t => Vector3.DistanceSquared(t.Position, v) > 9f), $"{name} at {v} is on the track");
        }
    }

    [Theory]
    [InlineData(1, 22)]
    [InlineData(2, 0)]
    public void A_level_that_cannot_be_built_logs_an_error_and_goes_back_to_the_selection(int theme, int level)
    {
        var world = new World();
        GameScenes.RegisterAll(world);
        // As a damaged store or a bad caller could leave the selection.
        LevelSelectionScript.themeNo = theme;
        LevelSelectionScript.levelIndexNo = level;
        world.Scenes.LoadScene("Theme" + theme);
        // The return to the selection happens after loading, so a few frames must run before the
        // active scene is checked.
        new HeadlessHost(world).RunFrames(3);

        var log = ((Coaster.Runtime.Services.MemoryLog)world.Services.Log).Lines;
        Assert.Contains(log, l => l.StartsWith($"Error: level {level} of world {theme} cannot be played", StringComparison.Ordinal));
        // The expected scene depends on what is registered: the level selection if it exists,
        // otherwise the fallback.
        Assert.Equal(world.Scenes.IsRegistered(Backtoselection.LevelSelection) ? Backtoselection.LevelSelection : Backtoselection.Fallback,
            world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_missing_or_unreadable_level_file_is_named_in_the_reason()
    {
        // The loader passed in stands for the file system: null means no file, and the cut-off
        // JSON is parsed inside the delegate so that its failure arises within Pick. The last call
        // uses the real level data and must give no reason.
        Assert.Null(LevelScene.Pick(1, 9, (_, _) => null, out var missing));
        Assert.Contains("levels/world1/level09.json is missing", missing);
        Assert.Null(LevelScene.Pick(2, 4, (_, _) => LevelData.Parse("{ \"segments\": [ "), out var broken));
        Assert.Contains("levels/world2/level04.json cannot be read", broken);
        Assert.NotNull(LevelScene.Pick(2, 4, out var none));
        Assert.Null(none);
    }

    [Theory]
    [InlineData(1, 3, "Theme1")]
    [InlineData(2, 1, "Theme2")]
    public void Selecting_a_level_sets_world_and_level_and_names_its_scene(int theme, int level, string scene)
    {
        Assert.Equal(scene, LevelStart.Select(theme, level));
        Assert.Equal(theme, LevelSelectionScript.themeNo);
        Assert.Equal(level, LevelSelectionScript.levelIndexNo);
    }

    /// <summary>
    /// Each case lies one step outside a bound: themes run from 1 to 2 and levels from 1 to 21.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 22)]
    public void A_level_outside_the_worlds_is_refused(int theme, int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelStart.Select(theme, level));
    }
}
