using Coaster.Game.Content.Scenes;
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content;

/// <summary>Start-up wiring: checks the game's data and registers every scene builder by name.</summary>
public static class GameScenes
{
    /// <summary>Every scene the game can load, by name, with its builder. A new screen adds its line here.</summary>
    public static IReadOnlyList<(string Name, Action<World> Build)> Table { get; } =
    [
        (LanguageScene.SceneName, LanguageScene.Build),
        (DemoScene.Name, DemoScene.Build),
        (LevelScene.Theme1, w => LevelScene.Build(w, 1)),
        (LevelScene.Theme2, w => LevelScene.Build(w, 2)),
        (SplashScene.Name, SplashScene.Build),
        (MainMenuScene.Name, MainMenuScene.Build),
        (LoadingScene.Name, LoadingScene.Build),
        (ShipSelectionScene.SceneName, ShipSelectionScene.Build),
        (LevelSelectionScene.SceneName, LevelSelectionScene.Build),
        (MenupageScene.Name, MenupageScene.Build),
    ];

    public static void RegisterAll(World world)
    {
        TextTable.Shared(world.Services.Log);
        // Before any screen reads a value: a damaged one is dropped and seeded again by its screen.
        StoredValueCheck.Run(world.Services.Storage, world.Services.Log);
        foreach (var (name, build) in Table) world.Scenes.Register(name, build);
        Session.RunReplay.Attach(world);
    }
}
