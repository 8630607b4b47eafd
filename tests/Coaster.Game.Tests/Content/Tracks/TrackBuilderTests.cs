/*
 * Builds a small closed circuit in an empty world and checks the result of TrackBuilder: trigger
 * volumes, finish line, switch, deck colliders, waypoints and rail meshes. Nearly all tests start
 * from BuildFixture, which validates the fixture data before building it, and then inspect the
 * returned pieces and object tree. Deck tests cast rays through the world's physics from the
 * position that Probe works out, using the same mask throughout. No frames are run, so what is
 * tested is the state straight after the build or after a direct change.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Content.Tracks;

public sealed class TrackBuilderTests
{
    /// <summary>
    /// Leaves out layers 8, 11 and 13, so a collider on one of those can neither satisfy a probe
    /// nor block it.
    /// </summary>
    private static readonly int ProbeMask = LayerMask.AllExcept(8, 11, 13);

    /// <summary>An oval with one switch and every kind of track-side volume.</summary>
    private static LevelData Fixture()
    {
        // The switch makes the level's one "Turntrigger".
        var kinds = TrackBuilder.Kinds.Keys.Where(k => k != "Turntrigger").ToList();
        // Two half turns of radius 30, about 94 each, join two stretches of 120 into a loop of
        // roughly 428, so the finish at 380 lies on the lap. The switch covers 100 to 140 and so
        // spans the end of the straight at 120: the right route bends away while the wrong one
        // runs straight on. Items stand 8 apart from 200, at 200, 208, 216 and so on.
        return new LevelData
        {
            Name = "Fixture",
            Rides = 2,
            Start = [0, 20, 0],
            StartAt = 14,
            FinishAt = 380,
            Segments =
            [
                new() { Type = "straight", Length = 120 },
                new() { Type = "curve", Radius = 30, Angle = -180, Bank = -20 },
                new() { Type = "crest", Length = 120, Rise = 6 },
                new() { Type = "curve", Radius = 30, Angle = -180, Bank = -20 },
            ],
            Switches =
            [
                new() { Name = "Switch1", At = 100, Length = 40, Direction = "Left", TriggerLength = 30, TurntriggerBefore = 10,
                        Wrong = [new() { Type = "straight", Length = 30 }] },
            ],
            Items = kinds.Select((k, i) => new ItemData { Kind = k, At = 200 + i * 8, Campos = k == "Longview" ? [10, 5, 0] : null }).ToList(),
        };
    }

    private static BuiltLevel BuildFixture(out World world)
    {
        world = new World();
        var level = Fixture();
        // Invalid fixture data fails here with its list of errors, before it can cause a confusing
        // failure in the builder.
        Assert.Empty(level.Validate());
        return TrackBuilder.Build(world, level, "Level1", WorldLook.Of(1).Track);
    }

    public static TheoryData<string> AllKinds() => new(TrackBuilder.Kinds.Keys);

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_kind_makes_a_trigger_volume_with_its_exact_tag_and_name(string kind)
    {
        var built = BuildFixture(out _);
        // The table that drives the builder also gives the expected tag and name, so a new kind
        // gets its own case without a change here.
        var (tag, name, _, _) = TrackBuilder.Kinds[kind];
        var volume = built.Root.GetComponentsInChildren<BoxCollider>()
            .Where(c => c.IsTrigger && c.GameObject.Name == name && c.GameObject.Tag == tag).ToList();
        // Exactly one match is required. That is why the fixture leaves Turntrigger out of its
        // items: the switch already makes one, and a second would fail this.
        Assert.Single(volume);
        var go = volume[0].GameObject;
        if (kind == "Longview") Assert.NotNull(go.Transform.Find("Campos"));
        if (kind == "Passobject") Assert.NotNull(go.GetComponent<Coaster.Runtime.Audio.AudioSource>());
        // Volumes hang over the track where the cars pass through them.
        var nearest = built.MainLine.Min(s => Vector3.Distance(go.Transform.Position, s.Position));
        // Measured to the closest sample of the main line, so sample spacing adds a little to the
        // true distance.
        Assert.True(nearest < 3f);
    }

    [Fact]
    public void The_finish_line_parent_holds_the_gate_with_a_collider_and_the_boarding_cart()
    {
        var built = BuildFixture(out _);
        // A single finish point is expected, and it is a child: the gate and the cart are its
        // siblings under the shared parent.
        var finish = Assert.Single(built.Finishpoints);
        Assert.Equal("Finishpoint", finish.Tag);
        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
        var parent = finish.Transform.Parent!;
        var gate = parent.Find("Gate");
        Assert.NotNull(gate);
        Assert.NotNull(gate.GameObject.GetComponentInChildren<Collider>());
        Assert.NotNull(parent.Find("Cartobj"));
        // A level of two rides re-arms its finish line half a lap on.
        var rearm = built.Root.GetComponentInChildren<Finishrearm>();
        Assert.NotNull(rearm);
        Assert.Contains(finish, rearm.Finishpoints);
    }

    [Fact]
    public void A_switch_carries_its_two_routes_and_starts_set_for_the_wrong_one()
    {
        var built = BuildFixture(out _);
        // Inactive objects are searched too, so a second switch hidden in the tree would make
        // Single throw.
        var trigger = built.Root.GetComponentsInChildren<Changetrack>(includeInactive: true).Single();
        Assert.Equal("Changetrack", trigger.GameObject.Tag);
        Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(Directiontype.Left, trigger.Getdirection);
        // The good route and its base start hidden, the wrong route and its base start shown. Both
        // halves of each pair must agree, or the visible track and its base would part.
        Assert.False(trigger.Tracktobechanged!.ActiveSelf);
        Assert.False(trigger.Tracktobechangebase!.ActiveSelf);
        Assert.True(trigger.Tracktobedisappear!.ActiveSelf);
        Assert.True(trigger.Trackbasedisappear!.ActiveSelf);
        Assert.True(trigger.Tracktobedisappear.GetComponent<TrackPath>()!.DeadEnd);
        Assert.NotNull(built.Root.Transform.FindDeep("Turntrigger"));
    }

    [Fact]
    public void The_ground_probe_finds_layer_9_along_every_live_piece_and_nothing_past_the_gap()
    {
        var built = BuildFixture(out var world);
        // Pieces switched off are skipped, which leaves out the good route until the switch is
        // thrown.
        foreach (var piece in built.Pieces.Where(p => p.Object.ActiveInHierarchy))
        {
            // Every third sample, counted from the first, keeps the number of rays down while
            // still covering the piece's length.
            foreach (var s in piece.Samples.Where((_, i) => i % 3 == 0))
            {
                var (origin, down) = Probe(s);
                Assert.True(world.Physics.Raycast(origin, down, 3f, ProbeMask, out var hit), $"{piece.Object.Name} at {s.S:0}");
                Assert.Equal(GameLayers.Track, hit.GameObject.Layer);
                // The ray reaches 3, but the deck must be hit within 1; a longer hit would mean
                // the probe found something further below.
                Assert.True(hit.Distance < 1f);
            }
        }
        var wrong = built.Pieces.Single(p => p.ClosedEnd);
        var end = wrong.Samples[^1];
        // A copy of the last sample moved 3 units along its tangent, so the ray starts over the
        // gap with the same tilt as the track's end.
        var (beyond, d) = Probe(end with { Position = end.Position + end.Tangent * 3f });
        Assert.False(world.Physics.Raycast(beyond, d, 3f, ProbeMask, out _));
    }

    [Fact]
    public void Throwing_the_switch_by_hand_moves_the_deck_to_the_good_route()
    {
        var built = BuildFixture(out var world);
        var change = built.Root.GetComponentInChildren<Changetrack>()!;
        var good = built.Pieces.Single(p => p.Object == change.Tracktobechanged);
        // Three quarters along the good route the two routes have parted, so the wrong one's deck
        // does not lie under the probe. Near the start they overlap and the first ray would hit.
        var mid = good.Samples[good.Samples.Count * 3 / 4];
        var (origin, down) = Probe(mid);
        Assert.False(world.Physics.Raycast(origin, down, 3f, ProbeMask, out _));
        // Toggling the objects is all that is needed: the next ray must see the change at once,
        // with no frame between.
        change.Tracktobechanged!.SetActive(true);
        change.Tracktobedisappear!.SetActive(false);
        Assert.True(world.Physics.Raycast(origin, down, 3f, ProbeMask, out var hit));
        Assert.Same(change.Tracktobechanged, hit.GameObject);
    }

    [Fact]
    public void Pieces_join_end_to_start_round_the_circuit()
    {
        var built = BuildFixture(out _);
        // Dead ends are left out and the rest sorted by starting distance, since the order of the
        // built list is not relied on.
        var main = built.Pieces.Where(p => !p.ClosedEnd).Select(p => p.Samples).OrderBy(s => s[0].S).ToList();
        for (var i = 0; i < main.Count; i++)
        {
            // The remainder closes the ring: with three pieces, the last has index 2 and is
            // compared with piece 0.
            var next = main[(i + 1) % main.Count];
            Assert.True(Vector3.Distance(main[i][^1].Position, next[0].Position) < 0.01f);
        }
        var wrong = built.Pieces.Single(p => p.ClosedEnd).Samples;
        // The wrong route must branch off at the distance of the switch, 100, without a step.
        Assert.True(Vector3.Distance(wrong[0].Position, TrackGeometry.Interpolate(built.MainLine, 100).Position) < 0.01f);
    }

    [Fact]
    public void Path1_lists_its_waypoints_in_order_and_the_rails_have_meshes()
    {
        var built = BuildFixture(out _);
        var path = built.Root.Transform.Find("Path1")!;
        Assert.True(path.ChildCount >= 4);
        // Compares names in child order, so it catches a missing number as well as waypoints in
        // the wrong order.
        Assert.Equal(Enumerable.Range(1, path.ChildCount).Select(i => "Waypoint" + i), path.Children.Select(c => c.Name));
        // Inactive children are included, otherwise the hidden good route would appear to have no
        // meshes.
        foreach (var piece in built.Pieces)
            Assert.Contains(piece.Object.GetComponentsInChildren<MeshRenderer>(true), r => r.Mesh is { TriangleCount: > 0 });
    }

    /// <summary>
    /// Gives the start and direction of a ground ray for a sample. Both follow the track's own up
    /// vector, not the world's, so the ray meets a banked deck squarely.
    /// </summary>
    private static (Vector3 Origin, Vector3 Down) Probe(TrackSample s)
    {
        var up = TrackGeometry.UpOf(s);
        // Where the probe under the lead car sits: the car's origin rides above the rails, the probe half a unit under it.
        return (s.Position + up * (TrackBuilder.RideHeight - 0.5f), -up);
    }

    [Fact]
    public void The_far_track_has_rails_in_every_cube_the_near_track_has_them_with_fewer_triangles()
    {
        var built = BuildFixture(out _);
        var rails = built.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Rails").ToList();
        Assert.NotEmpty(rails);
        foreach (var r in rails)
        {
            var near = r.Mesh!;
            var far = near.Far;
            Assert.NotNull(far);
            // The far mesh must stay under 60 percent: for 1000 near triangles, 599 passes and 600
            // does not.
            Assert.True(far.TriangleCount < near.TriangleCount * 0.6f, $"{far.TriangleCount} far against {near.TriangleCount} near");
            for (var i = 0; i < near.Chunks.Count; i++)
            {
                // A cube the far version leaves empty may hold only a sliver of the near one (a tie or a brace the
                // far track drops, a ring reaching over the cube's face), never a stretch of rail.
                if (near.FarChunkOf(i) >= 0) continue;
                // Three indices make a triangle, so the limit of 36 triangles is 108 indices.
                // Chunks that do have a far counterpart were skipped above, whatever their size.
                Assert.True(near.Chunks[i].IndexCount / 3 <= 36, $"{r.Transform.Parent!.GameObject.Name}: cube {i} has {near.Chunks[i].IndexCount / 3} near triangles and no far ones");
            }
        }
    }
}
