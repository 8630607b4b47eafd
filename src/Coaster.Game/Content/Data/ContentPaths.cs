namespace Coaster.Game.Content.Data;

/// <summary>
/// The one place that finds the game's content folder (levels, trains, worlds, texts, settings defaults):
/// next to the executable (the desktop build copies it there), or in a parent folder when running from a
/// source tree (tests run from tests/*/bin/...). A content folder is a folder named "content" with texts in it.
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    /// <summary>The content folder in use; set it to use a specific one (tools and tests).</summary>
    public static string Root
    {
        get => _root ??= Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException($"No content folder at or above '{AppContext.BaseDirectory}'.");
        set => _root = Checked(value);
    }

    /// <summary>The nearest content folder at or above <paramref name="from"/>, or null.</summary>
    public static string? Find(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContent(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>A folder given as the content folder, made absolute; refused when it holds no texts.</summary>
    public static string Checked(string folder)
    {
        var full = Path.GetFullPath(folder);
        return IsContent(full) ? full : throw new DirectoryNotFoundException($"No texts folder in the content folder '{full}'.");
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    public static string ReadText(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    private static bool IsContent(string folder) => Directory.Exists(Path.Combine(folder, "texts"));
}
