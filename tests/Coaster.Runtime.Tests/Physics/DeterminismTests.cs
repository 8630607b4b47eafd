/*
 * Plays one crowded physics scene twice from scratch and demands identical results down to the
 * last bit. Run builds a train on a track, a hinged door and a pile of spinning crates, simulates
 * them and folds the final poses into one number, which the test compares between two runs.
 */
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
}
