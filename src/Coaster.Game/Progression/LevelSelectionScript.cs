using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>
/// The older level page. Its two class-wide numbers tell every later scene which level to build;
/// the page itself comes with the level-selection screen.
/// </summary>
public sealed class LevelSelectionScript : Behaviour
{
    /// <summary>World / theme of the level to play; the level scene is "Theme" + this number.</summary>
    public static int themeNo;

    /// <summary>Level number inside the world, 1-based.</summary>
    public static int levelIndexNo;
}
