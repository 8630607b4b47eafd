namespace Coaster.Game.Content.Data;

/// <summary>
/// Finds the game's content folder: next to the executable (the desktop build copies it there), or in
/// a parent folder when running from a source tree (tests run from tests/*/bin/...).
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>Set to use a specific folder (tools and tests).</summary>
    public static string Root
    {
        get => _root ??= Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("The game's content folder was not found.");
        set => _root = value;
    }

    public static string? Find(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "trains.json"))) return candidate;
        }
        return null;
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    public static string ReadText(string relative) => File.ReadAllText(Path.Combine(Root, relative));
}
