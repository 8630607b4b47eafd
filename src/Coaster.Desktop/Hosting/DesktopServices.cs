using System.Diagnostics;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Services;

namespace Coaster.Desktop.Hosting;

/// <summary>The one place the window's services are wired: what the game reaches outside the simulation.</summary>
internal static class DesktopServices
{
    public static GameServices Create(DesktopOptions options, ILog log, IAudioBackend audio)
    {
        var d = GameServices.CreateDefault(options.Seed);
        return new GameServices
        {
            Storage = d.Storage,
            Log = log,
            Random = d.Random,
            LocalClock = d.LocalClock,
            Device = new DesktopDevice(log),
            Ads = d.Ads,
            Web = d.Web,
            AudioBackend = audio,
            Settings = d.Settings,
        };
    }
}

/// <summary>Plain lines to "log.txt" in the data directory (and the console in debug builds).</summary>
internal sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLog(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            _writer = new StreamWriter(new FileStream(Path.Combine(directory, "log.txt"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Log: cannot write to " + directory + ": " + e.Message);
        }
    }

    public void Info(string line)
    {
        _writer?.WriteLine(line);
#if DEBUG
        Console.WriteLine(line);
#endif
    }

    public void Dispose() => _writer?.Dispose();
}

/// <summary>The desktop: quitting closes the window; outside addresses go to the system browser, never through a shell.</summary>
internal sealed class DesktopDevice : IDevice
{
    private readonly ILog _log;

    public DesktopDevice(ILog log) => _log = log;

    public bool KeepScreenAwake { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!OutsideAddress.IsOpenable(url)) return false;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Info("Device: cannot open the browser (" + e.Message + ")");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;
}
