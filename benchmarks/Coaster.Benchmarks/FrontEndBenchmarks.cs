using BenchmarkDotNet.Attributes;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Benchmarks;

/// <summary>
/// The front end's cost. <see cref="SecondStartToMenu"/> is everything a later start computes from an
/// empty world to the main menu's first frame (the splash's own 7.3 s wait is game time, run here as
/// fast as the frames allow). <see cref="MenuFrame"/> and <see cref="LevelFrame"/> compare one frame
/// of the settled main menu with one frame of a level in play (the careful driver at the lever).
/// </summary>
[MemoryDiagnoser]
public class FrontEndBenchmarks
{
    private HeadlessHost _menu = null!;
    private HeadlessHost _level = null!;

    private static World NewWorld()
    {
        ClassWideFields.ResetAll();
        var services = GameServices.CreateDefault();
        services.Storage.SetInt(StoredKeys.Once, 1);
        services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        var world = new World(services);
        GameScenes.RegisterAll(world);
        return world;
    }

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        var world = NewWorld();
        world.Scenes.LoadScene(MainMenuScene.Name);
        _menu = new HeadlessHost(world);
        _menu.RunSeconds(8f); // past the entrance, into the idle menu with its pulsing buttons
    }

    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetupLevel()
    {
        var world = NewWorld();
        Menupage.Engineselected = 0;
        world.Scenes.LoadScene(LevelStart.Select(1, 1));
        new GameObject(world, "Autopilot").AddComponent<Autopilot>();
        _level = new HeadlessHost(world);
        _level.RunSeconds(12f); // past the opening flight, the careful driver on the lever
    }

    [Benchmark]
    public string SecondStartToMenu()
    {
        var world = NewWorld();
        world.Scenes.LoadScene(SplashScene.Name);
        var host = new HeadlessHost(world);
        host.RunUntil(() => world.Scenes.ActiveSceneName == MainMenuScene.Name, 10_000);
        host.Frame();
        return world.Scenes.ActiveSceneName;
    }

    [Benchmark]
    public void MenuFrame() => _menu.Frame();

    [Benchmark]
    public void LevelFrame() => _level.Frame();
}
