/*
 * Turns the program's arguments into one immutable options record and hands it to a callback that
 * runs the game. Run declares the options, and its action checks the size and frame count, fills
 * the record and calls the callback. The callback's result travels back through the parser as
 * Run's own result, while a rejected value gives 2 and the callback is not called. Defaults stand
 * both in the record and in the parsing code, so a change to one has to be made in the other.
 */
using System.CommandLine;
using System.Globalization;

namespace Coaster.Desktop.Hosting;

/// <summary>How this run was asked to go.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// This initializer runs for every new record, even when the caller then sets another
    /// directory.
    /// </summary>
    public string DataDir { get; init; } = DefaultDataDir();
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Scene { get; init; } = "Menu";
    public int? Level { get; init; }
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; } = 1.0;
    public string? ScriptPath { get; init; }
    public int? Frames { get; init; }
    public bool Bench { get; init; }
    public int Seed { get; init; } = 12345;
    public bool NoAudio { get; init; }
    public bool Autopilot { get; init; }

    /// <summary>The data directory when none is given: COASTER_DATA_DIR, else the XDG data home.</summary>
    public static string DefaultDataDir() => Coaster.Runtime.Storage.DataDirectory.Resolve(null);
}

/// <summary>The command line: parses arguments into <see cref="DesktopOptions"/> and runs the game with them.</summary>
internal static class CommandLine
{
    public static int Run(string[] args, Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Directory for settings and the log (default: XDG data home)" };
        var size = new Option<string>("--size") { Description = "Window size WxH, e.g. 1280x720" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen (F11 toggles)" };
        // Needed only to overrule --fullscreen when both are given, since a window is already the
        // default.
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (default)" };
        var scene = new Option<string>("--scene") { Description = "Scene to start in (Menu, Theme1, Theme2, LanguagePicker, Demo)", DefaultValueFactory = _ => "Menu" };
        var level = new Option<int?>("--level") { Description = "Level 1-21 of the world the Theme scene shows (default 1)" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save a PNG of the window and exit" };
        var at = new Option<double>("--at") { Description = "Seconds after the first frame to take the screenshot", DefaultValueFactory = _ => 1.0 };
        var script = new Option<string>("--script") { Description = "Timed input events to play (see ScriptPlayer)" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit" };
        var bench = new Option<bool>("--bench") { Description = "Run unthrottled and print frame-time percentiles, start-up time and peak memory" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source", DefaultValueFactory = _ => 12345 };
        var noAudio = new Option<bool>("--no-audio") { Description = "Do not open the sound device" };
        var autopilot = new Option<bool>("--autopilot") { Description = "A careful scripted driver works the lever in every level (demos, screenshots)" };

        // An option has to be listed here as well as declared above, or the parser rejects its
        // name as unknown.
        var root = new RootCommand("Coaster: a roller-coaster ride game")
        {
            dataDir, size, fullscreen, windowed, scene, level, screenshot, at, script, frames, bench, seed, noAudio, autopilot,
        };
        // Runs inside Invoke below, and only once the arguments have parsed; help requests and
        // parse errors are answered by the library without starting the game.
        root.SetAction(parse =>
        {
            var (w, h) = (1280, 720);
            var sizeText = parse.GetValue(size);
            // Without --size the parser is skipped and 1280x720 stands; otherwise the out
            // arguments overwrite both numbers.
            if (sizeText != null && !TryParseSize(sizeText, out w, out h))
            {
                Console.Error.WriteLine($"--size: expected WxH (e.g. 1280x720), got '{sizeText}'");
                return 2;
            }
            var f = parse.GetValue(frames);
            // A missing --frames is null, which does not match this pattern, so only a given 0 or
            // negative count is refused.
            if (f is < 1)
            {
                Console.Error.WriteLine("--frames must be at least 1");
                return 2;
            }
            // Every property is set here, so the parser's values replace the record's defaults.
            // Relative data and screenshot paths become absolute against the current directory,
            // and a negative --at becomes 0.
            var options = new DesktopOptions
            {
                DataDir = Path.GetFullPath(parse.GetValue(dataDir) ?? DesktopOptions.DefaultDataDir()),
                Width = w,
                Height = h,
                Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
                Scene = parse.GetValue(scene) ?? "Menu",
                Level = parse.GetValue(level),
                ScreenshotPath = parse.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
                ScreenshotAt = Math.Max(0, parse.GetValue(at)),
                ScriptPath = parse.GetValue(script),
                Frames = f,
                Bench = parse.GetValue(bench),
                Seed = parse.GetValue(seed),
                NoAudio = parse.GetValue(noAudio),
                Autopilot = parse.GetValue(autopilot),
            };
            return run(options);
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Lower-casing first lets "1280X720" through, while NumberStyles.None refuses signs and
    /// spaces, and "1280x720x2" fails for having three parts. Use the out values only on true:
    /// "100x720" returns false yet leaves 100 and 720 in them, because the range check comes after
    /// parsing.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 120 and <= 16384;
    }
}
