using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// Stands in a level scene whose level cannot be built: on its first frame it takes the player back to the
/// level selection (the main menu while the game has no level-selection scene).
/// </summary>
public sealed class Backtoselection : Behaviour
{
    public const string LevelSelection = "LevelSelection";
    public const string Fallback = "Menu";

    protected override void Start()
    {
        var scenes = World.Scenes;
        scenes.LoadScene(scenes.IsRegistered(LevelSelection) ? LevelSelection : Fallback);
    }
}
