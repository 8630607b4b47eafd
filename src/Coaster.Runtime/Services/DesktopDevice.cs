using System.ComponentModel;
using System.Diagnostics;

namespace Coaster.Runtime.Services;

/// <summary>
/// The desktop: addresses open in the system browser through xdg-open, started directly (no shell),
/// with the address as its single argument. Quit, keep-awake and frame rate are requests the host
/// reads each frame.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, Process?> _start;

    public DesktopDevice(ILog log) : this(log, Process.Start) { }

    /// <param name="start">Starts the opener; tests pass a stand-in.</param>
    internal DesktopDevice(ILog log, Func<ProcessStartInfo, Process?> start)
    {
        _log = log;
        _start = start;
    }

    public bool KeepScreenAwake { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }

    /// <summary>For soak runs: a quit goes back to the start instead, so one process plays for as long as asked.</summary>
    public bool RestartOnQuit { get; init; }

    private bool _restart;

    public void Quit()
    {
        if (RestartOnQuit) _restart = true;
        else QuitRequested = true;
    }

    /// <summary>True once after a quit that <see cref="RestartOnQuit"/> turned into a restart.</summary>
    public bool TakeRestart()
    {
        var asked = _restart;
        _restart = false;
        return asked;
    }

    public bool OpenUrl(string url)
    {
        if (!OutsideAddress.IsOpenable(url))
        {
            _log.Info("Not opening an address that is not an absolute http(s) address");
            return false;
        }
        // The parsed form: escaped, and certain to start with the scheme rather than a dash.
        var address = new Uri(url, UriKind.Absolute).AbsoluteUri;
        var info = new ProcessStartInfo("xdg-open")
        {
            ArgumentList = { address },
            UseShellExecute = false,
        };
        try
        {
            using var process = _start(info);
            if (process != null) return true;
            _log.Info("Could not open the address: xdg-open did not start");
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log.Info("Could not open the address: " + ex.Message);
            return false;
        }
    }
}
