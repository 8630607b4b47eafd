using BenchmarkDotNet.Attributes;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Content.Trains;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;

namespace Coaster.Benchmarks;

/// <summary>
/// One physics step of a real level in mid-ride: the longest train full of seated passengers (their
/// ragdolls held), the level's rivals started and its hazards running. "Bare" is the same level with its
/// hazards, rivals and passengers taken away, for comparison.
/// </summary>
public class LevelPhysicsBenchmarks
{
    private World _world = null!;

    [Params("1-8", "2-2")]
    public string Level { get; set; } = "2-2";

    [Params(false, true)]
    public bool Bare { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var parts = Level.Split('-');
        var (theme, number) = (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        ClassWideFields.ResetAll();
        Menupage.Engineselected = TrainBuilder.Trains.Select((t, i) => (t.Cars, i)).Max().i;
        _world = new World();
        GameScenes.RegisterAll(_world);
        var data = LevelCatalog.Load(theme, number)!;
        if (Bare) _world.Scenes.Register("Theme" + theme, w => LevelScene.Build(w, theme, data with { Hazards = [], Rivals = [] }));
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Scenes.LoadScene(LevelStart.Select(theme, number));
        if (Bare) _world.FindObjectsOfType<Charactercontrollernew>().ForEach(c => c.GameObject.Destroy());
        new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        var host = new HeadlessHost(_world, 0.02f);
        // Ride on until the rivals have started (or a minute has passed), passengers long seated.
        host.RunUntil(() => _world.Clock.Time > 20 && (_world.FindObjectsOfType<AIengine>().All(r => r.Isstart) &&
                                                       _world.FindObjectsOfType<AIengine2>().All(r => r.Isstart) || _world.Clock.Time > 80), 100_000);
    }

    [Benchmark]
    public void PhysicsStep() => _world.Physics.Step(0.02f);
}
