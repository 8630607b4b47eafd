using BenchmarkDotNet.Attributes;
using Coaster.Game.Content;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;

namespace Coaster.Benchmarks;

/// <summary>
/// One headless frame (game code, UI and tweens; no drawing) of the train showroom with its fourteen
/// trains, and of the level-selection landscape with its circling train. The window's drawing cost is
/// measured with the game's --bench option.
/// </summary>
[MemoryDiagnoser]
public class SelectionBenchmarks
{
    private World _world = null!;

    [Params("ShipSelection", "LevelSelection")]
    public string Scene { get; set; } = "ShipSelection";

    [GlobalSetup]
    public void Setup()
    {
        ClassWideFields.ResetAll();
        _world = new World();
        GameScenes.RegisterAll(_world);
        _world.Scenes.LoadScene(Scene);
        for (var i = 0; i < 30; i++) _world.Frame(1 / 60f);
    }

    [Benchmark]
    public void Frame() => _world.Frame(1 / 60f);
}
