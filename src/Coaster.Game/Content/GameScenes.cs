using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content;

/// <summary>Registers every scene of the game by name (one line per scene builder).</summary>
public static class GameScenes
{
    public static void RegisterAll(World world)
    {
        LevelScene.Register(world.Scenes);
    }
}
