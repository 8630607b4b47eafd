/*
 * Tests the reading of a world's look from two sides. WorldLook.Of is run on the real file of each
 * world that has levels, and WorldLook.Parse on a complete JSON text kept here as the accepted
 * baseline. Each faulty case is that baseline with one piece of text replaced, so the refusal can
 * be traced to a single fault.
 */
using Coaster.Game.Content.Data;

namespace Coaster.Game.Tests.Content.Data;

public sealed class WorldLookTests
{
    /// <summary>Every world that has a level file.</summary>
    public static TheoryData<int> Worlds() => new(LevelCatalog.Available().Select(l => l.World).Distinct());

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_world_with_levels_has_a_look_file_that_reads(int world)
    {
        var look = WorldLook.Of(world);
        Assert.False(string.IsNullOrEmpty(look.Name));
        // Strict: a fog that starts and ends at the same distance fails as well.
        Assert.True(look.FogEnd > look.FogStart);
        Assert.InRange(look.Track.Trigger.A, 0f, 1f);
    }

    /// <summary>
    /// The theory below cuts fragments out of this text letter for letter, spacing included.
    /// Replace leaves the text unchanged when a fragment is not found, so the good file would then
    /// parse and the case fail for want of an exception.
    /// </summary>
    private const string Good = """
        { "name": "Test", "sky": { "top": [0,0,1], "horizon": [1,1,1], "bottom": [0.5,0.5,0.5] },
          "fog": { "colour": [1,1,1], "start": 10, "end": 100 }, "ambient": [0.5,0.5,0.5],
          "sun": { "colour": [1,1,1], "intensity": 0.5, "angles": [45, 0, 0] },
          "ground": { "colour": [0.2,0.2,0.2], "emission": [0,0,0] },
          "track": { "rail": [1,0,0], "spine": [1,0,0], "tie": [1,0,0], "support": [1,0,0], "platform": [1,0,0], "roof": [1,0,0], "trigger": [1,0,0,0.3] },
          "scenery": { "style": "lava fields", "clearance": 25, "groundRamp": [{ "at": 0.5, "colour": [0.5,0.5,0.5] }] } }
        """;

    [Fact]
    public void A_complete_file_gives_its_values()
    {
        var look = WorldLook.Parse(Good);
        Assert.Equal("Test", look.Name);
        Assert.Equal(100f, look.FogEnd);
        Assert.Equal(0.3f, look.Track.Trigger.A);
        Assert.Equal(45f, look.SunEuler.X);
    }

    [Theory]
    [InlineData("\"sky\": { \"top\": [0,0,1], \"horizon\": [1,1,1], \"bottom\": [0.5,0.5,0.5] },", "", "sky")]
    [InlineData("\"start\": 10, \"end\": 100", "\"start\": 100, \"end\": 10", "Fog")]
    [InlineData("\"rail\": [1,0,0]", "\"rail\": [2,0,0]", "rail")]
    [InlineData("\"angles\": [45, 0, 0]", "\"angles\": [45]", "sun angles")]
    [InlineData("\"name\": \"Test\",", "", "name")]
    [InlineData("lava fields", "marshes", "scenery style")]
    public void A_faulty_file_is_refused_with_what_is_wrong(string part, string replacement, string named)
    {
        // Assert.Throws accepts exactly InvalidDataException; a derived or different exception
        // type fails the case.
        var e = Assert.Throws<InvalidDataException>(() => WorldLook.Parse(Good.Replace(part, replacement, StringComparison.Ordinal)));
        // The comparison is case-sensitive, so "Fog" needs its capital in the message.
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}
