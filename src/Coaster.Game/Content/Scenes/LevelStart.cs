using System.Globalization;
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

    /// <summary>
    /// Reads a start option "--level N" (world 1) or "--level W-N" (world W) from command-line arguments.
    /// Returns the scene to start in, or null when the option is absent; malformed values are refused.
    /// </summary>
    public static string? FromArgs(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != "--level") continue;
            if (i + 1 >= args.Count) throw new ArgumentException("--level needs a level number, such as 3 or 2-1.");
            var text = args[i + 1];
            var parts = text.Split('-');
            int theme = 1, level;
            var ok = parts.Length switch
            {
                1 => int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out level),
                2 => int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out theme)
                     & int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out level),
                _ => (level = 0) != 0,
            };
            if (!ok || theme is < 1 or > 2 || level is < 1 or > LevelCatalog.LevelsPerWorld)
                throw new ArgumentException($"--level {text}: use a level 1-21, optionally after a world 1 or 2 (2-5).");
            return Select(theme, level);
        }
        return null;
    }
}
