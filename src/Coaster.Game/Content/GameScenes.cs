using Coaster.Game.Localisation;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content;

/// <summary>Start-up wiring: checks the game's data and registers every scene builder by name.</summary>
public static class GameScenes
{
    public static void RegisterAll(World world)
    {
        TextTable.Shared(world.Services.Log);
        LanguageScene.Register(world);
        DemoScene.Register(world.Scenes);
        LevelScene.Register(world.Scenes);
        MenuScene.Register(world);
    }
}
