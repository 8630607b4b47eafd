using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content;

/// <summary>Every scene the game can load, by name.</summary>
public static class Scenes
{
    public static void RegisterAll(World world)
    {
        DemoScene.Register(world.Scenes);
    }
}
