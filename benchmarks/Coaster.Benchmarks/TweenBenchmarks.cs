using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;

namespace Coaster.Benchmarks;

/// <summary>One frame of 1,000 running tweens: a quarter each of local moves, scales, UI fades and value counters.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private World _world = null!;
    private float _sink;

    [Params(1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var tweens = _world.Tweens;
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject(_world, "t" + i);
            var ease = (Ease)(i % Enum.GetValues<Ease>().Length);
            Tween t = (i % 4) switch
            {
                0 => tweens.MoveLocal(go, new Vector3(10, 5, 0), 2f),
                1 => tweens.Scale(go, new Vector3(2, 2, 2), 2f),
                2 => tweens.Fade(go.AddComponent<Image>(), 0f, 2f),
                _ => tweens.Value(0f, 100f, 2f, v => _sink += v),
            };
            // Endless ping-pong keeps every tween running however many frames the benchmark takes.
            t.SetEase(ease).SetPingPong();
        }
        tweens.Update(FrameTime, FrameTime);
    }

    [Benchmark]
    public float AdvanceOneFrame()
    {
        _world.Tweens.Update(FrameTime, FrameTime);
        return _sink;
    }
}
