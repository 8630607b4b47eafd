/*
 * Checks the train roster and the object tree that TrainBuilder.Prefab makes from a roster entry.
 * The roster test reads plain data; the other two instantiate prefabs into a World of their own
 * and inspect components, names, layers and parents without running a frame. The names matter as
 * much as the components, because bodies are sorted into cars, joints and wheels by parts of their
 * names.
 */
using Coaster.Game.Content.Trains;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Content.Trains;

[Collection("GameStatics")]
public sealed class TrainBuilderTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the statics are reset before each of the
    /// fourteen theory rows as well as before the facts.
    /// </summary>
    public TrainBuilderTests() => ClassWideFields.ResetAll();

    /// <summary>
    /// The 14 is fixed here, not read from the roster. A longer roster would leave its extra trains
    /// out of the tree test, but the count in the roster test would then fail.
    /// </summary>
    public static TheoryData<int> TrainIndices() => new(Enumerable.Range(0, 14));

    [Fact]
    public void There_are_fourteen_trains_with_the_video_counts_of_the_roster()
    {
        var trains = TrainBuilder.Trains;
        Assert.Equal(14, trains.Count);
        // Compared in order, so moving a train in the roster fails even if its numbers stay the
        // same. The first train needs no videos and, by the next line, no coins.
        Assert.Equal([0, 3, 5, 5, 8, 10, 12, 14, 15, 16, 17, 18, 19, 20], trains.Select(t => t.Videos));
        Assert.Equal(0, trains[0].Price);
        Assert.All(trains, t => Assert.InRange(t.Cars, 3, 6));
        Assert.Equal(14, trains.Select(t => t.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(TrainIndices))]
    public void The_model_has_the_object_tree_the_train_expects(int index)
    {
        var data = TrainBuilder.Trains[index];
        var world = new World();
        var root = world.Instantiate(TrainBuilder.Prefab(data, index), null);

        var engine = root.GetComponent<Engine>();
        Assert.NotNull(engine);
        // A roster entry may leave Speed or Maxspeed null; the engine must then hold 50 and 20.
        Assert.Equal(data.Speed ?? 50f, engine.Speed);
        Assert.Equal(data.Maxspeed ?? 20f, engine.Maxspeed);
        foreach (var (name, source) in new[] { ("Enginesound", engine.Enginesound), ("Brakesound", engine.Brakesound), ("Airsound", engine.Airsound), ("Crashsound", engine.Crashsound) })
        {
            Assert.NotNull(source);
            Assert.Equal(name, source.GameObject.Name);
            Assert.True(source.Transform.IsChildOf(root.Transform));
        }
        Assert.Equal(2, engine.Airsoundclips.Count);
        Assert.NotEmpty(engine.Brakesoundclips);
        Assert.NotNull(engine.Falloftracksoundclip);
        Assert.NotNull(root.Transform.Find("Rotatecampos (1)"));

        // Cars: "Base" + number, each alone in a container, a body on layer 8 with its Engineref.
        var refs = root.GetComponentsInChildren<Engineref>(true);
        Assert.Equal(data.Cars, refs.Count);
        for (var i = 0; i < refs.Count; i++)
        {
            var car = refs[i].GameObject;
            Assert.Equal("Base" + (i + 1), car.Name);
            Assert.Equal(8, car.Layer);
            Assert.NotNull(car.GetComponent<Rigidbody>());
            // Together with the next line this demands exactly one container between the car and
            // the root.
            Assert.NotSame(root.Transform, car.Transform.Parent);
            Assert.Same(root.Transform, car.Transform.Parent!.Parent);
            Assert.Equal(i == 0, refs[i].Isengine);
            Assert.NotNull(refs[i].Positions);
            Assert.True(refs[i].Positions!.Transform.ChildCount > 0);
            // The last car is left out of the joint check: with 3 cars, indices 0 and 1 need a
            // Jointobject and index 2 does not.
            if (i < refs.Count - 1)
            {
                Assert.NotNull(refs[i].Jointobject);
                Assert.Contains("Joint", refs[i].Jointobject!.Name, StringComparison.Ordinal);
                Assert.NotNull(refs[i].Jointobject!.GetComponent<Rigidbody>());
            }
        }

        // The train's own sorting of its bodies: bases are exactly the cars, wheels carry no "Base".
        var bodies = root.GetComponentsInChildren<Rigidbody>(true);
        var bases = bodies.Where(b => !b.GameObject.Name.Contains("Joint", StringComparison.Ordinal) && !b.GameObject.Name.Contains("Sphere", StringComparison.Ordinal)).ToList();
        // Also compares order. A body named with none of "Joint", "Sphere" and "Base" would land
        // in both lists and fail here as an extra base.
        Assert.Equal(refs.Select(r => r.GameObject), bases.Select(b => b.GameObject));
        var wheels = bodies.Where(b => !b.GameObject.Name.Contains("Joint", StringComparison.Ordinal) && !b.GameObject.Name.Contains("Base", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(wheels);
        Assert.All(wheels, w => Assert.Equal(11, w.GameObject.Layer));
        Assert.Contains(wheels, w => w.GameObject.Name.Contains("down", StringComparison.Ordinal));
        Assert.Contains(wheels, w => !w.GameObject.Name.Contains("down", StringComparison.Ordinal));

        // The lead car carries the camera anchors and the ground probe.
        var lead = refs[0].Transform;
        foreach (var anchor in new[] { "Requirecampos", "Camview2", "Pickposition" }) Assert.NotNull(lead.Find(anchor));
        Assert.NotNull(lead.GameObject.GetComponentInChildren<Checktrack>());
        Assert.Equal("Base1", lead.Name);
    }

    [Fact]
    public void Trains_look_different_from_one_another()
    {
        var world = new World();
        var looks = TrainBuilder.Trains.Select((t, i) =>
        {
            var root = world.Instantiate(TrainBuilder.Prefab(t, i), null);
            var renderers = root.Transform.FindDeep("Base1")!.GameObject.GetComponentsInChildren<Coaster.Runtime.Rendering.MeshRenderer>();
            // The look is the colour and triangle count of the lead car's renderers, in tree
            // order. Trains that differ only in later cars, or only in shape at equal counts,
            // would count as the same.
            return string.Join("|", renderers.Select(r => $"{r.Material!.Color}:{r.Mesh!.TriangleCount}"));
        }).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }
}
