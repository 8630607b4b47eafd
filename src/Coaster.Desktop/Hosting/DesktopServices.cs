using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Desktop.Hosting;

/// <summary>The one place the window's services are wired: what the game reaches outside the simulation.</summary>
internal static class DesktopServices
{
    /// <summary>The game's data shipped beside the executable (found the one way the game finds it).</summary>
    public static string ContentDir => Coaster.Game.Content.Data.ContentPaths.Root;

    public static GameServices Create(DesktopOptions options, ILog log, IAudioBackend audio)
    {
        var settings = GameSettings.Load(ContentDir, options.DataDir, log);
        var serviceSettings = settings.Get<ServiceSettings>();
        var storage = SqliteStoredSettings.Open(options.DataDir, log);
        // The player sees a notice in the game; whoever started it from a terminal sees why.
        if (storage.SaveProblem is { } problem) Console.Error.WriteLine("Progress cannot be saved: " + problem);
        return new GameServices
        {
            Storage = storage,
            Log = log,
            Random = new RandomSource(SeedOf(options, log)),
            LocalClock = new SystemLocalClock(),
            // COASTER_SOAK=1: a quit returns to the menu, so a long run with random input stays one process.
            Device = new DesktopDevice(log) { RestartOnQuit = Environment.GetEnvironmentVariable("COASTER_SOAK") == "1" },
            Ads = LocalAdvertising.FromSettings(serviceSettings),
            Web = HttpWebClient.FromSettings(serviceSettings, GameIdentity.UserAgent),
            AudioBackend = audio,
            Settings = settings,
        };
    }

    /// <summary>Closes what holds files or sockets open.</summary>
    /// <summary>The seed asked for, or a fresh one from the system; logged so that a run can be repeated with --seed.</summary>
    internal static int SeedOf(DesktopOptions options, ILog log)
    {
        var seed = options.Seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        log.Info("Random seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return seed;
    }

    public static void Close(GameServices services)
    {
        (services.Storage as IDisposable)?.Dispose();
        (services.Web as IDisposable)?.Dispose();
    }
}
