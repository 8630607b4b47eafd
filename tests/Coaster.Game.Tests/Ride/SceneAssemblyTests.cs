/*
 * Assembles small worlds in code and checks how scene components read the player's choices while a
 * level is put together. Those choices travel through static members of LevelSelectionScript,
 * Menupage, UIcontrol and Engine, so the constructor resets them and a test sets its own values
 * before the world is built. Objects and components are created inside World.Build. Some results
 * are checked straight after that call, others only after a HeadlessHost has run frames. The three
 * start-position tests share Spawn and differ only in the statics set beforehand and in the marker
 * position.
 */
using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.Tests.LevelSession;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Ride;

[Collection("GameStatics")]
public sealed class SceneAssemblyTests
{
    public SceneAssemblyTests() => LevelFixture.ResetStatics();

    [Theory]
    [InlineData(2, 1, "Level22")]
    [InlineData(2, 21, "Level42")]
    [InlineData(1, 7, "Level7")]
    [InlineData(3, 1, null)]
    public void The_chosen_level_object_is_switched_on(int theme, int level, string? expected)
    {
        // The second theme continues the numbering of the first, 21 levels on: theme 2, level 1
        // gives 21 + 1 = Level22, and level 21 gives Level42. Theme 3 matches no object, so
        // nothing may be switched on.
        LevelSelectionScript.themeNo = theme;
        LevelSelectionScript.levelIndexNo = level;
        var world = new World();
        var levels = world.Build(() =>
        {
            var parent = new GameObject(world, "Levels");
            // The children all start inactive, so an active one can only have been switched on by
            // the component. Lights is the 43rd child, which is why Alllevels holds 43 entries and
            // not 42.
            for (var i = 1; i <= 42; i++) new GameObject(world, "Level" + i, parent.Transform).SetActive(false);
            new GameObject(world, "Lights", parent.Transform).SetActive(false);
            return parent.AddComponent<Enablelevel>();
        });
        Assert.Equal(43, levels.Alllevels.Count);
        var on = levels.Alllevels.Where(l => l.ActiveSelf).Select(l => l.Name).ToList();
        Assert.Equal(expected == null ? [] : [expected], on);
    }

    private static (World World, HeadlessHost Host, Instanceplayer Spawner) Spawn(Vector3 at)
    {
        var world = new World();
        var spawner = world.Build(() =>
        {
            var start = new GameObject(world, "Startpos");
            start.Transform.Position = at;
            start.AddComponent<MeshRenderer>();
            var c = start.AddComponent<Instanceplayer>();
            // The train is the second entry, so Engineselected must be 1 to get it; index 0 would
            // spawn a plain object with no train parts.
            c.Engines = [new Prefab("Other", w => new GameObject(w)), LevelFixture.TrainPrefab];
            return c;
        });
        return (world, new HeadlessHost(world), spawner);
    }

    [Fact]
    public void A_fresh_start_puts_the_chosen_train_on_the_start_marker()
    {
        Menupage.Engineselected = 1;
        var (world, _, spawner) = Spawn(new Vector3(3, 1, 8));
        Assert.Equal(new Vector3(3, 1, 8), Engine.Obj!.Transform.Position);
        Assert.Equal(2, ((MemoryLog)world.Services.Log).Lines.Count(l => l == "in setpos2"));
        Assert.False(spawner.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void A_pending_save_point_places_the_train_there_and_drops_the_carried_count()
    {
        Menupage.Engineselected = 1;
        UIcontrol.Savepointpos = new Vector3(40, 5, -2);
        UIcontrol.Savepointrot = new Vector3(0, 90, 0);
        UIcontrol.Leveltargetsaved = 2;
        // The marker stands at the origin, so the expected position can only come from the save
        // point.
        var (world, _, _) = Spawn(Vector3.Zero);
        Assert.Equal(new Vector3(40, 5, -2), Engine.Obj!.Transform.Position);
        Assert.Equal(90f, Engine.Obj.Transform.EulerAngles.Y, 2);
        Assert.Equal(0, UIcontrol.Leveltargetsaved);
        Assert.Contains("in setpos", ((MemoryLog)world.Services.Log).Lines);
    }

    [Fact]
    public void After_a_continue_the_train_starts_at_the_origin_and_is_on_the_snapshot_a_moment_later()
    {
        Menupage.Engineselected = 1;
        Engine.Campos = new Vector3(1, 2, 3);
        Engine.Savepointpos = [new Vector3(12, 3, -4)];
        Engine.Savepointrot = [new Vector3(0, 45, 0)];
        // The marker at (50, 0, 50) matches neither the origin nor the snapshot, so a train left
        // on the marker fails both position checks.
        var (world, host, spawner) = Spawn(new Vector3(50, 0, 50));
        var car = Engine.Obj!.AllBases[0];
        Assert.Equal(Vector3.Zero, Engine.Obj.Transform.Position);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        Assert.Same(spawner._Player, Engine.Obj.GameObject);
        Assert.Contains("in setpos1", ((MemoryLog)world.Services.Log).Lines);
        // The move to the snapshot needs game time to pass. It is checked on the first car, which
        // stood at the origin straight after the build.
        host.RunUntilGameTime(0.12);
        Assert.Equal(new Vector3(12, 3, -4), car.Transform.Position);
        Assert.Equal(45f, car.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(45, "Default")]
    [InlineData(64, "Sky1")]
    [InlineData(65, "Sky0")]
    [InlineData(66, "Default")]
    [InlineData(67, "Default")]
    public void The_sky_changes_only_for_a_listed_classic_level(int classicLevel, string sky)
    {
        Menupage.Levelselected = classicLevel;
        var world = new World();
        world.Build(() =>
        {
            var c = new GameObject(world, "Sky").AddComponent<Enableskybox>();
            c.Skyboxmaterials = [new SkyMaterial("Sky0", Color.Red, Color.Red, Color.Red), new SkyMaterial("Sky1", Color.Blue, Color.Blue, Color.Blue)];
            // Entries count from classic level 64 and hold an index into Skyboxmaterials: 64 reads
            // 1 and gets Sky1, 65 reads 0 and gets Sky0. Level 66 reads 5, which has no material,
            // 67 is past the end of the list and 45 lies before its start, so these three keep
            // Default.
            c.Levelnumber = [1, 0, 5];
        });
        new HeadlessHost(world).Frame();
        Assert.Equal(sky, world.RenderSettings.Sky!.Name);
        Assert.Contains("Level " + classicLevel, ((MemoryLog)world.Services.Log).Lines);
    }

    [Fact]
    public void Track_helpers_lose_their_renderers_but_stay_active()
    {
        var world = new World();
        var helper = world.Build(() =>
        {
            var box = new GameObject(world, "Triggerbox");
            box.AddComponent<MeshRenderer>();
            // Bare has no renderer, so the list also covers an object on which there is nothing to
            // disable.
            new GameObject(world, "Hider").AddComponent<Disablerenders>().Trackobjects = [box, new GameObject(world, "Bare")];
            return box;
        });
        new HeadlessHost(world).Frame();
        Assert.False(helper.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(helper.ActiveInHierarchy);
    }

    [Fact]
    public void Scenery_copies_land_on_the_marker_and_may_be_attached()
    {
        var world = new World();
        var marker = world.Build(() =>
        {
            var m = new GameObject(world, "Marker");
            m.Transform.Position = new Vector3(1, 2, 3);
            var c = m.AddComponent<Instancelevel>();
            c.Levelobject = new Prefab("Tree", w => new GameObject(w));
            c.Makeparent = true;
            return m;
        });
        // Find succeeds only if the copy became a child of the marker. Its position must still
        // equal the marker's: applying the offset a second time after attaching would give (2, 4,
        // 6).
        var tree = marker.Transform.Find("Tree");
        Assert.NotNull(tree);
        Assert.Equal(new Vector3(1, 2, 3), tree!.Position);
    }
}
