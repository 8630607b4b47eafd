/*
 * Builds the older level page by hand and drives LevelSelectionScript mainly through the button
 * names passed to buttoClick. Build resets the static fields, stores the completed count,
 * registers two stub scenes and fills the script's lists in the positions the script expects. The
 * tests then check the visible objects, the statics the script sets and the scene it loads. Time
 * passes only when a test runs the host, so delays and springs can be checked at exact moments.
 */
using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Storage;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Progression;

/// <summary>The older level page: its lock pass, the info panel, worlds and the ways out.</summary>
[Collection("GameStatics")]
public sealed class OlderLevelPageTests
{
    /// <summary>
    /// What a test needs from one built page. Panel is the object whose scale shows how far the
    /// info panel is open.
    /// </summary>
    private sealed class Page
    {
        public required World World { get; init; }
        public required HeadlessHost Host { get; init; }
        public required LevelSelectionScript Script { get; init; }
        public required GameObject Panel { get; init; }
        public IStoredSettings Store => World.Services.Storage;
    }

    private static Page Build(int completed)
    {
        // Level, theme and game state are static and would otherwise carry over from an earlier
        // page, even within one test.
        ClassWideFields.ResetAll();
        var world = new World();
        world.Services.Storage.SetInt(StoredKeys.TotalLevelUnlocked, completed);
        // Near-empty scenes that give the back and next buttons something to load.
        world.Scenes.Register("ShipSelection", w => _ = new GameObject(w, "Showroom"));
        world.Scenes.Register("Loading", w => _ = new GameObject(w, "Loader"));
        var host = new HeadlessHost(world);
        GameObject panel = null!;
        var script = world.Build(() =>
        {
            var root = new GameObject(world, "Page");
            root.AddComponent<Canvas>();
            var s = root.AddComponent<LevelSelectionScript>();
            GameObject Child(string name) => new GameObject(world, name, root.Transform);
            panel = Child("Info");
            panel.Transform.LocalScale = Vector3.Zero;
            // The script finds these objects by position: the panel is at 1 and the two overlays
            // at 4 and 5. The null entries keep the later ones in place.
            s.levelSelectionUI.AddRange([null, panel, Child("InfoBg"), null, Child("Overlay4"), Child("Overlay5")]);
            // The panel itself stays active and is hidden only by its zero scale, which the spring
            // later animates.
            foreach (var go in s.levelSelectionUI.Skip(2)) go?.SetActive(false);
            for (var i = 0; i < LevelSelectionScript.GridLevels; i++)
            {
                s.levelTab.Add(Child("Tab" + (i + 1)));
                s.activeLevel.Add(Child("Level" + (i + 1)));
            }
            for (var i = 0; i < 3; i++) s.levelInfoText.Add(Child("Info" + i).AddComponent<UiText>());
            // One entry more than there are levels, so that the index equals the level number:
            // level 4 reads entry 4, and entry 0 is never a level's.
            for (var n = 0; n <= LevelSelectionScript.GridLevels; n++)
            {
                var info = new Levels();
                for (var i = 0; i < 3; i++) info.levelInfoText[i] = "L" + n + "." + i;
                s.levelNo.Add(info);
            }
            s.PlayButton = Child("PlayButton");
            s.worldSelectionScreen = Child("Worlds");
            for (var w = 0; w < 4; w++) s.worldLevels.Add(Child("Grid" + (w + 1)));
            s.ComingSoonText = "soon";
            return s;
        });
        // Two frames let the script make its lock pass before a test looks at the page.
        host.RunFrames(2);
        return new Page { World = world, Host = host, Script = script, Panel = panel };
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(41)]
    public void Level_i_plus_1_is_open_when_it_is_at_most_one_past_the_completed_count(int completed)
    {
        var p = Build(completed);
        for (var i = 0; i < LevelSelectionScript.GridLevels; i++)
        {
            // With 3 completed, indexes 0 to 3 are open, which are levels 1 to 4. With 41
            // completed, all 42 grid levels are open.
            var open = i + 1 <= completed + 1;
            Assert.Equal(open, p.Script.activeLevel[i]!.ActiveSelf);
            // The tab is the locked mark, so it always shows the opposite of the level's button.
            Assert.Equal(!open, p.Script.levelTab[i]!.ActiveSelf);
        }
    }

    [Fact]
    public void A_level_button_springs_the_info_panel_open_after_half_a_second_and_fills_its_texts()
    {
        var p = Build(5);
        p.Script.ProcessLevel(4);
        Assert.Equal(4, LevelSelectionScript.levelIndexNo);
        Assert.Equal(4, GameEnums.currentLevel);
        p.Script.buttoClick("level4");
        Assert.True(p.Script.PlayButton!.ActiveSelf);
        // Still inside the half-second delay, so the scale must be 0. By 1.05 s the spring has
        // settled at full size.
        p.Host.RunSeconds(0.45f);
        Assert.Equal(0f, p.Panel.Transform.LocalScale.X, 3);
        p.Host.RunSeconds(0.6f);
        Assert.Equal(1f, p.Panel.Transform.LocalScale.X, 2);
        Assert.Equal(["L4.0", "L4.1", "L4.2"], p.Script.levelInfoText.Select(t => t!.Text));

        p.Script.buttoClick("infoTextCloseBtn");
        // The texts disappear at once, while the panel takes a moment to shrink.
        Assert.False(p.Script.levelInfoText[0]!.GameObject.ActiveSelf);
        p.Host.RunSeconds(0.7f);
        Assert.Equal(0f, p.Panel.Transform.LocalScale.X, 2);

        // One past the last grid level: not made yet, no play button.
        p.Script.buttoClick("level43");
        Assert.False(p.Script.PlayButton.ActiveSelf);
        p.Host.RunSeconds(1.2f);
        Assert.All(p.Script.levelInfoText, t => Assert.Equal("soon", t!.Text));
    }

    [Fact]
    public void Worlds_open_their_grid_and_set_the_theme_and_the_ways_out_load_their_scenes()
    {
        var p = Build(0);
        p.Script.buttoClick("world3");
        Assert.Equal(3, LevelSelectionScript.themeNo);
        // World 3 has its grid at index 2.
        Assert.True(p.Script.worldLevels[2]!.ActiveSelf);
        Assert.False(p.Script.worldSelectionScreen!.ActiveSelf);
        p.Script.buttoClick("backtoWorldScreen");
        Assert.All(p.Script.worldLevels, g => Assert.False(g!.ActiveSelf));
        Assert.True(p.Script.worldSelectionScreen.ActiveSelf);
        // There are only four grids, so world 9 is ignored and the theme stays at 3.
        p.Script.buttoClick("world9");
        Assert.Equal(3, LevelSelectionScript.themeNo);

        p.Script.buttoClick("BackBtn");
        Assert.Equal(gameSates.menu, GameManager.buttonClick);
        Assert.Equal("ShipSelection", p.World.Scenes.ActiveSceneName);

        // The back button has replaced the page's scene, so the other way out needs a fresh page.
        p = Build(0);
        p.Script.buttoClick("nextBtn");
        Assert.True(p.Script.levelSelectionUI[4]!.ActiveSelf && p.Script.levelSelectionUI[5]!.ActiveSelf);
        Assert.Equal(gameSates.ingame, GameManager.buttonClick);
        Assert.Equal("Loading", p.World.Scenes.ActiveSceneName);
    }
}
