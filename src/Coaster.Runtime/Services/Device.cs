namespace Coaster.Runtime.Services;

/// <summary>The device the game runs on.</summary>
public interface IDevice
{
    /// <summary>Opens an outside address in the browser; only absolute http(s) addresses are opened.</summary>
    bool OpenUrl(string url);
    void Quit();
    bool KeepScreenAwake { get; set; }
    int TargetFrameRate { get; set; }
    bool QuitRequested { get; }
}

/// <summary>Shared rule for which addresses the game may hand to the system browser.</summary>
public static class OutsideAddress
{
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>Records what would have been opened; used headless and in tests.</summary>
public sealed class HeadlessDevice : IDevice
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;
    public bool KeepScreenAwake { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!OutsideAddress.IsOpenable(url)) return false;
        _opened.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
