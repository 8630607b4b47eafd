/*
 * Checks the scene look file against the registered scenes, and checks how SceneLook.Parse reads
 * colours and refuses bad entries. The first test reads the real file and loads each scene it
 * names, so it clears the class-wide fields before building a world. The other two parse short
 * inline JSON and need no world.
 */
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Content.Data;

[Collection("GameStatics")]
public sealed class SceneLookTests
{
    [Fact]
    public void Every_look_in_the_file_is_a_registered_scene_and_every_screen_that_opens_with_one_finds_it()
    {
        var looks = SceneLook.Parse(ContentPaths.ReadText(SceneLook.RelativePath));
        ClassWideFields.ResetAll();
        var world = new World();
        GameScenes.RegisterAll(world);
        // Checked one way only: a look without a scene fails here, a scene without a look does
        // not.
        Assert.All(looks.Keys, name => Assert.Contains(name, world.Scenes.RegisteredNames));
        // Each screen builds from its look: loading it must not fail for a missing entry.
        foreach (var name in looks.Keys)
        {
            world.Scenes.LoadScene(name);
            // One frame is run after each load, so a scene that loads but throws on its first
            // update fails too.
            world.Frame(1f / 60f);
        }
    }

    [Fact]
    public void Hex_and_number_colours_read_alike()
    {
        var looks = SceneLook.Parse("""{ "A": { "sky": { "top": "#FF0000", "horizon": [1, 0, 0], "bottom": "#00FF00" }, "fog": { "colour": [0, 0, 1], "start": 5, "end": 9 } } }""");
        var a = looks["A"];
        Assert.Equal(a.Sky!.Top, a.Sky.Horizon);
        Assert.Equal(new Color(0, 1, 0), a.Sky.Bottom);
        Assert.Equal((new Color(0, 0, 1), 5f, 9f), a.Fog);
        // Parts left out of the JSON come back as null, not as default values.
        Assert.Null(a.Backdrop);
        Assert.Null(a.SunAngles);
    }

    /// <summary>
    /// Each row breaks one rule, such as a fog start of 9 beyond its end of 5. The fragment is
    /// matched case-sensitively, so rewording a message in the parser means changing its row.
    /// </summary>
    [Theory]
    [InlineData("""{ "A": { "backdrop": ["#FFFFFF"] } }""", "two colours")]
    [InlineData("""{ "A": { "ambient": [1.5, 0, 0] } }""", "colour must be")]
    [InlineData("""{ "A": { "ambient": "#FFF" } }""", "colour must be")]
    [InlineData("""{ "A": { "sky": { "top": "#FFFFFF", "horizon": "#FFFFFF" } } }""", "bottom colour is missing")]
    [InlineData("""{ "A": { "fog": { "colour": "#FFFFFF", "start": 9, "end": 5 } } }""", "fog must start")]
    [InlineData("""{ "A": { "sunAngles": [1, 2] } }""", "3 numbers")]
    public void A_bad_look_is_refused_with_what_is_wrong(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SceneLook.Parse(json));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
