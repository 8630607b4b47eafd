using System.CommandLine;
using System.Globalization;

namespace Coaster.Desktop.Hosting;

/// <summary>How this run was asked to go.</summary>
internal sealed record DesktopOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Scene { get; init; } = "SplashScreen";
    public int? Level { get; init; }
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; } = 1.0;
    public string? ScriptPath { get; init; }
    public int? Frames { get; init; }
    public bool Bench { get; init; }
    public int Seed { get; init; } = 12345;
    public bool NoAudio { get; init; }
    public bool Autopilot { get; init; }

    /// <summary>With --bench: skip the opening flight and run the level on a fixed step, the careful driver at the lever.</summary>
    public bool Ride { get; init; }

    /// <summary>With --bench: seconds of game time to measure on the fixed step.</summary>
    public double? BenchSeconds { get; init; }

    /// <summary>With --bench: also count the triangles in view and the fragments shaded per pixel.</summary>
    public bool MeasureView { get; init; }

    /// <summary>The data directory when none is given: COASTER_DATA_DIR, else the XDG data home.</summary>
    public static string DefaultDataDir() => Coaster.Runtime.Storage.DataDirectory.Resolve(null);
}

/// <summary>
/// The command line: parses arguments into <see cref="DesktopOptions"/> and runs the game with them.
/// Every path and number is checked here, before a window opens: a bad one gives one line on stderr
/// naming the option and exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int BadOption = 2;

    /// <summary>A script longer than this is refused unread.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    public static int Run(string[] args, Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Directory for settings and the log (default: XDG data home)" };
        var size = new Option<string>("--size") { Description = "Window size WxH, e.g. 1280x720" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen (F11 toggles)" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (default)" };
        var scene = new Option<string>("--scene") { Description = "Scene to start in (SplashScreen, Menu, Loading, ShipSelection, LevelSelection, Theme1, Theme2, LanguagePicker, Demo)", DefaultValueFactory = _ => "SplashScreen" };
        var level = new Option<string>("--level") { Description = "Level 1-21 of the world the Theme scene shows (default 1)" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save a PNG of the window and exit" };
        var at = new Option<string>("--at") { Description = "Seconds after the first frame to take the screenshot (default 1)" };
        var script = new Option<string>("--script") { Description = "Timed input events to play (see ScriptPlayer)" };
        var frames = new Option<string>("--frames") { Description = "Run this many frames, then exit" };
        var bench = new Option<bool>("--bench") { Description = "Run unthrottled and print frame-time percentiles, start-up time and peak memory" };
        var ride = new Option<bool>("--ride") { Description = "With --bench: skip the opening flight and measure the ride on a fixed 60 Hz step with the careful driver" };
        var seconds = new Option<string>("--seconds") { Description = "With --bench: seconds of game time to run on the fixed 60 Hz step (default 20 with --ride)" };
        var measureView = new Option<bool>("--measure-view") { Description = "With --bench: also count triangles in view and fragments shaded per pixel (slower frames)" };
        var seed = new Option<string>("--seed") { Description = "Seed of the game's random source (default 12345)" };
        var noAudio = new Option<bool>("--no-audio") { Description = "Do not open the sound device" };
        var autopilot = new Option<bool>("--autopilot") { Description = "A careful scripted driver works the lever in every level (demos, screenshots)" };
        var checkLevels = new Option<string?>("--check-levels")
        {
            Description = "Check one level file, or every level when no file is given, print the measurements and exit (1 when a level fails)",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var details = new Option<bool>("--details") { Description = "With --check-levels: print every element of every level" };
        var json = new Option<bool>("--json") { Description = "With --check-levels FILE: print the findings as one JSON line" };

        var root = new RootCommand("Coaster: a roller-coaster ride game")
        {
            dataDir, size, fullscreen, windowed, scene, level, screenshot, at, script, frames, bench, ride, seconds, measureView, seed, noAudio, autopilot, checkLevels, details, json,
        };
        root.SetAction(parse =>
        {
            if (parse.GetResult(checkLevels) != null) return LevelCheckCommand.Run(parse.GetValue(checkLevels), parse.GetValue(details), parse.GetValue(json));
            try
            {
                var (w, h) = (1280, 720);
                var sizeText = parse.GetValue(size);
                if (sizeText != null && !TryParseSize(sizeText, out w, out h))
                    throw new OptionException($"--size: expected WxH (e.g. 1280x720), got '{sizeText}'");
                if (!parse.GetValue(bench) && (parse.GetValue(ride) || parse.GetValue(measureView) || parse.GetValue(seconds) != null))
                    throw new OptionException("--ride, --seconds and --measure-view go with --bench");
                var options = new DesktopOptions
                {
                    DataDir = CheckDataDir(parse.GetValue(dataDir)),
                    Width = w,
                    Height = h,
                    Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
                    Scene = parse.GetValue(scene) ?? "SplashScreen",
                    Level = Whole("--level", parse.GetValue(level), 1, Coaster.Game.Content.Data.LevelCatalog.LevelsPerWorld),
                    ScreenshotPath = parse.GetValue(screenshot) is { } s ? CheckOutputFile("--screenshot", s) : null,
                    ScreenshotAt = Seconds("--at", parse.GetValue(at)) ?? 1.0,
                    ScriptPath = parse.GetValue(script) is { } sc ? CheckInputFile("--script", sc, MaxScriptBytes) : null,
                    Frames = Whole("--frames", parse.GetValue(frames), 1, 100_000_000),
                    Bench = parse.GetValue(bench),
                    Seed = Whole("--seed", parse.GetValue(seed), int.MinValue, int.MaxValue) ?? 12345,
                    NoAudio = parse.GetValue(noAudio),
                    Autopilot = parse.GetValue(autopilot) || parse.GetValue(ride),
                    Ride = parse.GetValue(ride),
                    BenchSeconds = Seconds("--seconds", parse.GetValue(seconds)),
                    MeasureView = parse.GetValue(measureView),
                };
                return run(options);
            }
            catch (OptionException e)
            {
                Console.Error.WriteLine(e.Message);
                return BadOption;
            }
        });
        return root.Parse(args).Invoke();
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 120 and <= 16384;
    }

    /// <summary>A bad option, said in one line.</summary>
    private sealed class OptionException(string message) : Exception(message);

    private static int? Whole(string name, string? text, int min, int max)
    {
        if (text == null) return null;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new OptionException($"{name}: expected a whole number from {min} to {max}, got '{text}'");
        return value;
    }

    private static double? Seconds(string name, string? text)
    {
        if (text == null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value < 0 || value > 86_400)
            throw new OptionException($"{name}: expected seconds from 0 to 86400, got '{text}'");
        return value;
    }

    private static string FullPath(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new OptionException($"{name}: needs a path, got an empty one");
        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionException($"{name}: '{text}' is not a usable path ({e.Message})");
        }
    }

    private static string CheckDataDir(string? text)
    {
        if (text == null) return DesktopOptions.DefaultDataDir();
        var full = FullPath("--data-dir", text);
        if (File.Exists(full)) throw new OptionException($"--data-dir: '{text}' is a file, not a folder");
        return full;
    }

    /// <summary>A file the game will write: its folder must exist or be creatable, and take a file.</summary>
    private static string CheckOutputFile(string name, string text)
    {
        var full = FullPath(name, text);
        if (Directory.Exists(full)) throw new OptionException($"{name}: '{text}' is a folder");
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) throw new OptionException($"{name}: '{text}' names no folder");
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".coaster-probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionException($"{name}: cannot write into '{folder}' ({e.Message})");
        }
        return full;
    }

    /// <summary>A file the game will read: a regular, readable file of a sane size.</summary>
    private static string CheckInputFile(string name, string text, long maxBytes)
    {
        var full = FullPath(name, text);
        if (Coaster.Runtime.Services.FileKinds.ReadRegular(full, maxBytes, out var refusal) == null)
            throw new OptionException($"{name}: cannot read '{text}': {refusal}");
        return full;
    }
}
