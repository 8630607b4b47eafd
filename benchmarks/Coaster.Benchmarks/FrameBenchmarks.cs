/*
 * Measures one world frame over 2,000 objects, 500 of which rewrite their local rotation in every
 * update, so behaviour calls and transform changes both count; Setup builds the world and runs ten
 * frames before Frame is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coaster.Runtime.Scenes;

namespace Coaster.Benchmarks;

/// <summary>One headless frame of a scene of 2,000 objects, 500 of them with a live behaviour.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _world = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected internal override void Update()
        {
            _angle += World.Clock.DeltaTime * 30f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathUtil.Deg2Rad);
        }

        protected internal override void FixedUpdate() => _angle += 0.001f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var root = new GameObject(_world, "Root");
        for (var i = 0; i < 2000; i++)
        {
            // Multiples of ten hang from the root and the rest from the last object listed, so
            // with the list in creation order O10 starts a chain that O11 to O19 deepen.
            var parent = i % 10 == 0 ? root.Transform : _world.AllObjects[^1].Transform;
            var go = new GameObject(_world, "O" + i, parent);
            go.Transform.LocalPosition = new Vector3(i % 7, 0, i % 11);
            if (i % 4 == 0) go.AddComponent<Spinner>();
        }
        for (var i = 0; i < 10; i++) _world.Frame(1 / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Frame(1 / 60f);
}
