/*
 * Holds the shipped level files and the level validator to their rules. The per-level theory takes
 * its cases from LevelCatalog.Available, so it grows with the files, while a separate fact walks
 * the full grid of worlds and numbers, because a missing file would otherwise just drop its case.
 * The validator is tried on small inline JSON levels that go through LevelData.Parse and then
 * Validate, which reports its findings as a result. The tests share no state and can run in any
 * order.
 */
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;

namespace Coaster.Game.Tests.Content.Data;

public sealed class LevelFileTests
{
    /// <summary>
    /// Static because xUnit reads it through MemberData to build the cases before a test instance
    /// exists.
    /// </summary>
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, n) in LevelCatalog.Available()) data.Add(w, n);
        return data;
    }

    [Fact]
    public void Every_level_of_both_worlds_has_its_file()
    {
        var available = LevelCatalog.Available().ToList();
        // The grid is spelled out here and not taken from the catalogue: worlds 1 and 2, levels 1
        // up to and including LevelsPerWorld.
        for (var w = 1; w <= 2; w++)
            for (var n = 1; n <= LevelCatalog.LevelsPerWorld; n++)
                Assert.True(available.Contains((w, n)), $"{LevelCatalog.RelativePath(w, n)} is missing");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_file_loads_validates_and_closes(int world, int number)
    {
        var level = LevelCatalog.Load(world, number)!;
        Assert.Empty(level.Validate());
        // The loaded level must report the same world and number it was asked for.
        Assert.Equal(world, level.World);
        Assert.Equal(number, level.Number);
        // MainLine returns the sampled main line together with the gap between its end and its
        // start; a gap of 0.3 passes, 0.5 already fails.
        var (main, error) = TrackBuilder.MainLine(level);
        Assert.True(error < 0.5f, $"the circuit misses its start by {error:0.00}");
        Assert.All(level.Segments, s => Assert.True(TrackGeometry.SegmentLength(s) > 0));
        // The finish line sits in the station: the last stretch into it is straight and level.
        var finish = TrackGeometry.Interpolate(main, level.FinishAt);
        // Tangent.Y is the vertical part of the direction. For a tangent of unit length, 0.02 is a
        // slope of about 1.1 degrees, and Abs applies the bound to climbs and drops alike.
        Assert.True(MathF.Abs(finish.Tangent.Y) < 0.02f);
        // Targets are stored from index 0 but levels count from 1, so level 1 is compared with
        // entry 0. A change of rides in a level file needs the same change in the target list.
        Assert.Equal(level.Rides, LevelCatalog.Leveltargets(world)[number - 1]);
        // Nothing of the track runs into the ground.
        Assert.All(main, s => Assert.True(s.Position.Y > 4f, $"track at {s.S:0} is {s.Position.Y:0.0} high"));
    }

    [Fact]
    public void Targets_cover_every_level_and_entry_45_is_the_most_generous_limit()
    {
        Assert.Equal(21, LevelCatalog.Leveltargets(1).Count);
        Assert.Equal(21, LevelCatalog.Leveltargets(2).Count);
        Assert.All(LevelCatalog.Leveltargets(1).Concat(LevelCatalog.Leveltargets(2)), t => Assert.InRange(t, 1, 3));
        var timers = LevelCatalog.Timervalues();
        // Checked before the lookup below, so a list that is too short fails here with a plain
        // assertion and not with an index error.
        Assert.True(timers.Count >= 84);
        // Entry 45 counted from one is index 44. Another entry may equal it, but none may exceed
        // it.
        Assert.Equal(timers.Max(), timers[44]);
    }

    /// <summary>
    /// Parse has to let these levels through, even an unknown segment type or an empty segment
    /// list, since an exception there would end the case before Validate runs. Some rows sit close
    /// to a limit: coins at 95 start inside the 100 of track and are still refused, a save point at
    /// 120 falls in the switch route from 100 to 100 + 40, and one at 120 is only 10 from the
    /// hazard at 130, where 25 is required.
    /// </summary>
    [Theory]
    [InlineData("""{ "segments": [], "finishAt": 10 }""", "no track segments")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 150 }""", "the finish line must lie on the main line")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "items": [ { "kind": "Coins", "at": 95, "count": 3 } ] }""", "Coins at 95 lies off the track")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "items": [ { "kind": "Coin", "at": 5 } ] }""", "unknown item kind 'Coin'")]
    [InlineData("""{ "segments": [ { "type": "curve", "radius": 0, "angle": 90 } ], "finishAt": 1 }""", "curve needs a radius and an angle")]
    [InlineData("""{ "segments": [ { "type": "loop", "length": 10 } ], "finishAt": 5 }""", "unknown segment type 'loop'")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "items": [ { "kind": "Longview", "at": 50 } ] }""", "Longview at 50 needs a camera post")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 300 } ], "finishAt": 290, "switches": [ { "name": "S", "at": 100, "length": 40, "wrong": [] } ] }""", "S needs a wrong route")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 300 } ], "finishAt": 290, "switches": [ { "name": "S", "at": 20, "length": 40, "wrong": [ { "type": "straight", "length": 9 } ] } ] }""", "S lies off the main line")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "hazards": [ { "kind": "Anvil", "at": 5 } ] }""", "unknown hazard kind 'Anvil'")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "hazards": [ { "kind": "Hammer", "at": 120 } ] }""", "Hammer at 120 lies off the track")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "hazards": [ { "kind": "Parachute", "at": 50, "points": [ [0, 5, 0] ] } ] }""", "Parachute at 50: a parachute needs two points or more")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "rivals": [ { "kind": "AIengine", "from": 10, "triggerAt": 20 } ] }""", "AIengine from 10 needs a line of its own")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "rivals": [ { "kind": "AIengine2", "from": 10, "triggerAt": 20 } ] }""", "AIengine2 from 10 needs an end point")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "tutorial": 3 }""", "tutorial is 0, 1 (braking) or 2 (turning)")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90, "scenery": { "props": [ "castles" ] } }""", "unknown scenery prop 'castles'")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 300 } ], "finishAt": 290, "items": [ { "kind": "Savepointnew", "at": 120 } ], "switches": [ { "name": "S", "at": 100, "length": 40, "wrong": [ { "type": "straight", "length": 9 } ] } ] }""", "Savepointnew at 120 lies on S's route (100-140)")]
    [InlineData("""{ "segments": [ { "type": "straight", "length": 300 } ], "finishAt": 290, "items": [ { "kind": "Savepointnew", "at": 120 } ], "hazards": [ { "kind": "FireDrigon", "at": 130, "offset": [-7, 0, 0] } ] }""", "Savepointnew at 120 lies within 25 of the FireDrigon at 130")]
    public void Validation_names_what_is_wrong(string json, string expected)
    {
        // Looks for the expected message among the findings, so further findings do not fail a
        // case. The wording and the numbers in it are part of the check.
        Assert.Contains(expected, LevelData.Parse(json).Validate());
    }

    [Fact]
    public void A_level_without_hazards_rivals_or_tutorial_reads_as_an_ordinary_level()
    {
        // Sections left out must come back as empty collections, as Assert.Empty also fails on
        // null, and a missing tutorial must read as 0. World and number are absent too, and
        // Validate must not object to that.
        var level = LevelData.Parse("""{ "segments": [ { "type": "straight", "length": 100 } ], "finishAt": 90 }""");
        Assert.Empty(level.Hazards);
        Assert.Empty(level.Rivals);
        Assert.Equal(0, level.Tutorial);
        Assert.Empty(level.Validate());
    }
}
