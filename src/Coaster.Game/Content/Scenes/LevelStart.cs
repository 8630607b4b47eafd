using Coaster.Game.Content.Data;
using Coaster.Game.Progression;

namespace Coaster.Game.Content.Scenes;

/// <summary>Starts a level the way the level-selection screen does: the two selection numbers, then the theme's scene.</summary>
public static class LevelStart
{
    /// <summary>A level scene's name is this and the world's number ("Theme1").</summary>
    public const string ThemePrefix = "Theme";

    /// <summary>Sets <see cref="LevelSelectionScript.themeNo"/> and <see cref="LevelSelectionScript.levelIndexNo"/>; returns the scene to load.</summary>
    public static string Select(int theme, int level)
    {
        if (theme is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(theme), "Worlds are 1 and 2.");
        if (level is < 1 or > LevelCatalog.LevelsPerWorld) throw new ArgumentOutOfRangeException(nameof(level), "Levels are 1 to 21.");
        LevelSelectionScript.themeNo = theme;
        LevelSelectionScript.levelIndexNo = level;
        return ThemePrefix + theme;
    }
}
