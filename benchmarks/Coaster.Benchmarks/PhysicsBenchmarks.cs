using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.TestSupport;

namespace Coaster.Benchmarks;

/// <summary>
/// One fixed physics step of a level-sized scene: a 5-car train on a loop of rails, 30 resting ragdoll
/// bodies, 400 static track colliders and 100 triggers; then the same with the train's cars free and tumbling.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World _world = null!;
    private RailTrain _train = null!;

    private void Build()
    {
        _world = new World();
        var w = _world;
        TestScene.Ground(w, 0f);
        const float r = 100f;
        // Two half circles make a closed loop 8 units above the ground.
        var a = TestScene.Piece(w, "LoopA", new TestTrackBuilder(new Vector3(0, 8, 0)).Turn(r, 180f).Build(), colliders: false);
        TestScene.Piece(w, "LoopB", new TestTrackBuilder(a.EndPosition, 180f).Turn(r, 180f).Build(), colliders: false);
        var center = new Vector3(r, 8, 0);
        for (var i = 0; i < 400; i++)
        {
            var ang = i * MathF.PI * 2f / 400f;
            var go = new GameObject(w, "Rail" + i) { Layer = 9 };
            go.Transform.Position = center + new Vector3(-MathF.Cos(ang) * r, -0.25f, MathF.Sin(ang) * r);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -ang);
            go.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 1.6f);
        }
        for (var i = 0; i < 100; i++)
        {
            var ang = (i + 0.5f) * MathF.PI * 2f / 100f;
            var go = new GameObject(w, "Coin" + i) { Tag = "Coins" };
            go.Transform.Position = center + new Vector3(-MathF.Cos(ang) * r, 1.5f, MathF.Sin(ang) * r);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 1f);
            box.IsTrigger = true;
        }
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject(w, "Limb" + i) { Layer = 14 };
            go.Transform.Position = new Vector3(-30 + (i % 6) * 1.2f, 0.3f, -30 + (i / 6) * 1.2f);
            go.AddComponent<CapsuleCollider>().Height = 1f;
            go.GetComponent<CapsuleCollider>()!.Radius = 0.25f;
            go.GetComponent<CapsuleCollider>()!.Direction = 0;
            go.AddComponent<Rigidbody>().Mass = 5f;
        }
        _train = TestScene.Train(w, a, 20f);
        _world.Physics.Step(0.02f);
        _train.CarBody(0).Velocity = _train.CarBody(0).Transform.Forward * 20f;
        for (var i = 0; i < 300; i++) _world.Physics.Step(0.02f);
    }

    [GlobalSetup(Targets = [nameof(StepWithTrainOnRails), nameof(RaycastDownOntoTheTrack)])]
    public void SetupOnRails() => Build();

    [GlobalSetup(Target = nameof(StepWithTrainTumbling))]
    public void SetupTumbling()
    {
        Build();
        _train.LeaveRails();
    }

    [IterationSetup(Target = nameof(StepWithTrainTumbling))]
    public void KickCars()
    {
        // Keep the cars in the air and spinning so every measured step solves tumbling bodies.
        for (var i = 0; i < _train.CarCount; i++)
        {
            var rb = _train.CarBody(i);
            rb.Transform.Position = new Vector3(30 + i * 3f, 6f, 40f);
            rb.Velocity = new Vector3(0, 4f, 3f);
            rb.AngularVelocity = new Vector3(2f, 1f + i, 0.5f);
        }
    }

    [Benchmark]
    public void StepWithTrainOnRails() => _world.Physics.Step(0.02f);

    /// <summary>The ground probe under the lead car asks this every step; it must not allocate.</summary>
    [Benchmark]
    public bool RaycastDownOntoTheTrack() =>
        _world.Physics.Raycast(_train.CarBody(0).Transform.Position + Vector3.UnitY, -Vector3.UnitY, 10f, GroundMask, out _);

    private static readonly int GroundMask = LayerMask.AllExcept(8, 11, 13);

    [Benchmark]
    [InvocationCount(50)]
    public void StepWithTrainTumbling() => _world.Physics.Step(0.02f);
}
