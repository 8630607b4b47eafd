namespace Coaster.Runtime.Storage;

/// <summary>Where a program keeps its stored settings, log and user settings file.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The command line's folder when given, else the one in <paramref name="environmentVariable"/>, else
    /// the XDG data home ($XDG_DATA_HOME, or ~/.local/share) with <paramref name="folderName"/>. The folder
    /// is not created here.
    /// </summary>
    public static string Resolve(string? commandLineDir, string folderName, string environmentVariable) =>
        Resolve(commandLineDir, folderName, environmentVariable, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? commandLineDir, string folderName, string environmentVariable,
        Func<string, string?> getEnv, string homeDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);

        var fromEnv = getEnv(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = getEnv("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(homeDir, ".local", "share");
        return Path.GetFullPath(Path.Combine(dataHome, folderName));
    }
}
