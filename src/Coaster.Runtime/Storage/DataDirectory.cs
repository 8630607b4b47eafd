namespace Coaster.Runtime.Storage;

/// <summary>Where the game keeps its stored settings, log and user settings file.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "COASTER_DATA_DIR";
    public const string FolderName = "coaster-ride";

    /// <summary>
    /// The <c>--data-dir</c> value when given, else <c>COASTER_DATA_DIR</c>, else the XDG data home
    /// ($XDG_DATA_HOME, or ~/.local/share) with the game's folder. The folder is not created here.
    /// </summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? commandLineDir, Func<string, string?> getEnv, string homeDir)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);

        var fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(homeDir, ".local", "share");
        return Path.GetFullPath(Path.Combine(dataHome, FolderName));
    }
}
