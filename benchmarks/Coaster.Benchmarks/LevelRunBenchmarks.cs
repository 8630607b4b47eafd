using BenchmarkDotNet.Attributes;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;

namespace Coaster.Benchmarks;

/// <summary>
/// Level 1 of the first world played headless from load to completion by the careful scripted driver.
/// The careful run takes about 67 s of game time; divide by the mean to get the speed-up over real time.
/// </summary>
public class LevelRunBenchmarks
{
    [Benchmark]
    public double PlayLevelOne()
    {
        UIcontrol.Savepointpos = default;
        UIcontrol.Leveltargetsaved = 0;
        Engine.Campos = default;
        Engine.count = 0;
        Menupage.Engineselected = 0;
        var world = new World();
        GameScenes.RegisterAll(world);
        world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        world.Scenes.LoadScene(LevelStart.Select(1, 1));
        new GameObject(world, "Autopilot").AddComponent<Autopilot>();
        var host = new HeadlessHost(world, 0.02f);
        host.RunUntil(() => UIcontrol.Obj!.Islevelcomplete || Engine.Obj!.Iscrashed || world.Clock.Time > 300, 1_000_000);
        if (!UIcontrol.Obj!.Islevelcomplete) throw new InvalidOperationException("The careful driver did not finish level 1.");
        return world.Clock.Time;
    }
}
