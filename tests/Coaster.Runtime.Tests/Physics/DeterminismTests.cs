using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;
using Coaster.TestSupport;

namespace Coaster.Runtime.Tests.Physics;

public class DeterminismTests
{
    private static ulong Run()
    {
        var w = Phys.NewWorld();
        TestScene.Ground(w, -10f);
        var track = TestScene.Piece(w, "Track", new TestTrackBuilder(new Vector3(0, 20, 0), 0f, -20f)
            .Straight(40f).Vertical(30f, 40f).Straight(20f).Turn(12f, 90f, 20f).Straight(60f).Build());
        var train = TestScene.Train(w, track, 25f);
        var pusher = w.Build(() => new GameObject(w, "Lever").AddComponent<Pusher>());
        pusher.Train = train;
        pusher.Acceleration = 3f;
        var hinge = Phys.Box(w, "Door", new Vector3(20, 0, -5), new Vector3(2, 2, 0.2f));
        Phys.Body(hinge);
        hinge.AddComponent<HingeJoint>().Axis = Vector3.UnitY;
        // Stacks four layers of five with small gaps: crate 7 starts at x -17.8, y -7.95, z 5.3.
        // Their spins differ, so the pile collides in many ways.
        for (var i = 0; i < 20; i++)
        {
            var b = Phys.Box(w, "Crate" + i, new Vector3(-20 + (i % 5) * 1.1f, -9 + (i / 5) * 1.05f, 5 + (i % 3) * 0.3f), Vector3.One);
            Phys.Body(b).AngularVelocity = new Vector3(0.1f * i, 0, 0);
        }
        // 3000 steps of 0.02 s are the sixty seconds of the test's name.
        Phys.Steps(w, 3000);
        ulong hash = 1469598103934665603UL;
        foreach (var rb in w.FindObjectsOfType<Rigidbody>(true))
        {
            // The raw bits of each number are mixed in turn, so a difference in the last digit, or
            // bodies listed in another order, changes the result.
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        Assert.False(train.IsOnRails); // the push throws it off the banked turn: free bodies are part of the run
        return hash;
    }

    [Fact]
    public void The_same_scripted_run_twice_gives_bit_identical_poses_after_sixty_seconds() => Assert.Equal(Run(), Run());

    /// <summary>A heap of crates dropped on the ground, hashed after every step.</summary>
    private static List<ulong> Heap(World w)
    {
        Phys.Ground(w);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 36; i++)
        {
            var b = Phys.Box(w, "Crate" + i, new Vector3((i % 4) * 0.9f, 1f + (i / 4) * 1.1f, (i % 3) * 0.4f), new Vector3(1f, 0.8f, 1.2f));
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f * (i % 5), 0.05f * i);
            bodies.Add(Phys.Body(b));
        }
        var steps = new List<ulong>();
        for (var s = 0; s < 250; s++)
        {
            Phys.Steps(w, 1);
            ulong hash = 1469598103934665603UL;
            foreach (var rb in bodies)
            {
                var p = rb.Position;
                var q = rb.Rotation;
                var v = rb.Velocity;
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z })
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            steps.Add(hash);
        }
        return steps;
    }

    /// <summary>
    /// Jitter keeps its broadphase pairs in a hash set whose slots follow the process's random hash seed and
    /// the tree's node numbers; a solver that took contacts in that order gave every process, and every
    /// world with a different past, its own wreck. A world that has already made and dropped colliders
    /// numbers its tree differently, so it stands in for another process here.
    /// </summary>
    [Fact]
    public void A_pile_of_crates_falls_alike_step_for_step_whatever_the_world_held_before()
    {
        var fresh = Heap(Phys.NewWorld());
        var second = Heap(UsedWorld(9));
        var firstApart = fresh.Zip(second).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(firstApart == fresh.Count, $"the two piles part at step {firstApart}");
        // The crates fell and tumbled: there was something to compare.
        Assert.NotEqual(fresh[0], fresh[^1]);
    }

    /// <summary>Makes and drops colliders, so that what follows gets other broadphase tree numbers.</summary>
    private static World UsedWorld(int colliders)
    {
        var used = Phys.NewWorld();
        var earlier = new List<GameObject>();
        for (var i = 0; i < colliders; i++)
        {
            var go = Phys.Box(used, "Earlier" + i, new Vector3(40 + (i % 20) * 3f, 2f, 40 + (i / 20) * 3f), Vector3.One);
            if (i % 2 == 0) Phys.Body(go);
            earlier.Add(go);
        }
        Phys.Steps(used, 5);
        foreach (var go in earlier) used.Destroy(go);
        Phys.Steps(used, 1);
        return used;
    }

    /// <summary>The points of the first touch of a slab dropped across many triangles of a mesh floor.</summary>
    private static List<ContactPoint> SlabOnTriangles(World w)
    {
        const int n = 8;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++) vertices.Add(new Vector3(x - n / 2f, 0f, z - n / 2f));
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var a = z * (n + 1) + x;
                indices.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        new GameObject(w, "Floor").AddComponent<MeshCollider>().SetMesh([.. vertices], [.. indices]);
        var slab = Phys.Box(w, "Slab", new Vector3(0.3f, 0.6f, 0.2f), new Vector3(3.3f, 0.4f, 3.1f));
        slab.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.01f, 0f);
        Phys.Body(slab);
        var log = slab.AddComponent<NoticeLog>();
        Phys.Steps(w, 60);
        Assert.NotEmpty(log.Collisions);
        return [.. log.Collisions[0].Contacts];
    }

    [Fact]
    public void A_touch_across_many_triangles_lists_its_points_in_the_same_order_whatever_the_world_held_before()
    {
        var fresh = SlabOnTriangles(Phys.NewWorld());
        var used = SlabOnTriangles(UsedWorld(300));
        Assert.True(fresh.Count > 4, $"only {fresh.Count} points: the slab did not land across several triangles");
        Assert.Equal(fresh, used);
    }
}
