/*
 * Turns the command line into a checked set of options and hands it to the function that runs the
 * game. Run declares the options; most that carry a value go through Typed, whose parser calls a
 * check such as Whole, Seconds or CheckInputFile while the arguments are parsed. A failed check
 * throws OptionException, which Typed records as a parse error, so several mistakes can be
 * reported together. Errors end the run with exit code 2; otherwise the root action either checks
 * level files or builds DesktopOptions, and its result is the exit code.
 */
using System.CommandLine;
using System.Globalization;

namespace Coaster.Desktop.Hosting;

/// <summary>How this run was asked to go.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// This initializer runs for each new DesktopOptions, even when the object initializer then
    /// replaces the value.
    /// </summary>
    public string DataDir { get; init; } = DefaultDataDir();
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Run sets this property itself, with its own fallback for a missing option. A new default for
    /// the scene, the size or the screenshot time therefore has to be changed in both places.
    /// </summary>
    public string Scene { get; init; } = "SplashScreen";
    public int? Level { get; init; }
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; } = 1.0;
    public string? ScriptPath { get; init; }
    public int? Frames { get; init; }
    public bool Bench { get; init; }
    /// <summary>The random source's seed; null draws one from the system, so each start plays differently.</summary>
    public int? Seed { get; init; }
    public bool NoAudio { get; init; }
    public bool Autopilot { get; init; }

    /// <summary>With --bench: skip the opening flight and run the level on a fixed step, the careful driver at the lever.</summary>
    public bool Ride { get; init; }

    /// <summary>With --bench: seconds of game time to measure on the fixed step.</summary>
    public double? BenchSeconds { get; init; }

    /// <summary>With --bench: also count the triangles in view and the fragments shaded per pixel.</summary>
    public bool MeasureView { get; init; }

    /// <summary>The data directory when none is given: COASTER_DATA_DIR, else the XDG data home.</summary>
    public static string DefaultDataDir() => Coaster.Runtime.Storage.DataDirectory.Resolve(null,
        Coaster.Game.State.GameIdentity.DataFolderName, Coaster.Game.State.GameIdentity.DataDirectoryVariable);
}

/// <summary>
/// The command line: parses arguments into <see cref="DesktopOptions"/> and runs the game with them.
/// Every path and number is checked here, before a window opens: a bad one gives one line on stderr
/// naming the option and exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int BadOption = 2;

    /// <summary>The seed of a --bench run given none: the same run every time, and the one the floor benchmark makes.</summary>
    public const int BenchSeed = 12345;

    /// <summary>A script longer than this is refused unread.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    /// <summary>A level file longer than this is refused unread.</summary>
    public const long MaxLevelBytes = 4 * 1024 * 1024;

    /// <summary>The largest window: an 8K display (7680x4320), the largest in common use.</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>
    /// The given function runs only after the whole line has parsed without errors, and not at all
    /// for --check-levels or --help. What it returns is the process's exit code.
    /// </summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run)
    {
        var dataDir = Typed("--data-dir", "Directory for settings and the log (default: XDG data home)", CheckDataDir);
        var size = Typed("--size", $"Window size WxH, e.g. 1280x720 (at most {MaxWidth}x{MaxHeight})", text =>
            TryParseSize(text, out var w, out var h)
                ? new WindowSize(w, h)
                : throw new OptionException($"--size: expected WxH from 160x120 to {MaxWidth}x{MaxHeight} (e.g. 1280x720), got '{text}'"));
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen (F11 toggles)" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (default)" };
        var scene = Typed("--scene", "Scene to start in (SplashScreen, Menu, Loading, ShipSelection, LevelSelection, Theme1, Theme2, LanguagePicker, Demo)",
            text => string.IsNullOrWhiteSpace(text) ? throw new OptionException("--scene: needs a scene name, got an empty one") : text);
        // The type is int? so that a missing option reads as null rather than 0. The help text
        // spells the range out by hand while the check takes its upper bound from LevelsPerWorld,
        // so keep the two in step.
        var level = Typed<int?>("--level", "Level 1-21 of the world the Theme scene shows (default 1)",
            text => Whole("--level", text, 1, Coaster.Game.Content.Data.LevelCatalog.LevelsPerWorld));
        var screenshot = Typed("--screenshot", "Save a PNG of the window and exit", text => CheckOutputFile("--screenshot", text));
        var at = Typed<double?>("--at", "Seconds after the first frame to take the screenshot (default 1)", text => Seconds("--at", text));
        var script = Typed("--script", "Timed input events to play (see ScriptPlayer)", text => CheckInputFile("--script", text, MaxScriptBytes));
        var frames = Typed<int?>("--frames", "Run this many frames, then exit", text => Whole("--frames", text, 1, 100_000_000));
        var bench = new Option<bool>("--bench") { Description = "Run unthrottled and print frame-time percentiles, start-up time and peak memory" };
        var ride = new Option<bool>("--ride") { Description = "With --bench: skip the opening flight and measure the ride on a fixed 60 Hz step with the careful driver" };
        // Seconds lets 0 through because --at may use it, so 0 is refused here: "0" gets this
        // message, while "-1" already fails inside Seconds with the 0 to 86400 one.
        var seconds = Typed<double?>("--seconds", "With --bench: seconds of game time to run on the fixed 60 Hz step (default 20 with --ride)",
            text => Seconds("--seconds", text) is > 0 and var v ? v : throw new OptionException($"--seconds: expected seconds above 0, got '{text}'"));
        var measureView = new Option<bool>("--measure-view") { Description = "With --bench: also count triangles in view and fragments shaded per pixel (slower frames)" };
        // The bounds are the whole int range, so only text that is no integer, or one too large
        // such as 2147483648, is refused.
        var seed = Typed<int?>("--seed", "Seed of the game's random source (default: a new one each start; 12345 with --bench, so measured runs repeat)", text => Whole("--seed", text, int.MinValue, int.MaxValue));
        var noAudio = new Option<bool>("--no-audio") { Description = "Do not open the sound device" };
        var autopilot = new Option<bool>("--autopilot") { Description = "A careful scripted driver works the lever in every level (demos, screenshots)" };
        var checkLevels = Typed("--check-levels",
            "Check one level file, or every level when no file is given, print the measurements and exit (1 when a level fails)",
            text => CheckInputFile("--check-levels", text, MaxLevelBytes));
        // Lets --check-levels stand alone. Typed then finds no token and yields null, which means
        // every level.
        checkLevels.Arity = ArgumentArity.ZeroOrOne;
        var details = new Option<bool>("--details") { Description = "With --check-levels: print every element of every level" };
        var json = new Option<bool>("--json") { Description = "With --check-levels FILE: print the findings as one JSON line" };

        var root = new RootCommand("Coaster: a roller-coaster ride game")
        {
            dataDir, size, fullscreen, windowed, scene, level, screenshot, at, script, frames, bench, ride, seconds, measureView, seed, noAudio, autopilot, checkLevels, details, json,
        };
        // The action is only stored here and runs at Invoke, after the error test, so the values
        // it reads have passed their checks.
        root.SetAction(parse =>
        {
            // Presence is tested through GetResult because the value is null both when the option
            // is missing and when it is given without a file. Returning here leaves the game
            // options unused.
            if (parse.GetResult(checkLevels) != null) return LevelCheckCommand.Run(parse.GetValue(checkLevels), parse.GetValue(details), parse.GetValue(json));
            var windowSize = parse.GetValue(size) ?? new WindowSize(1280, 720);
            // Some options affect each other: --windowed wins when --fullscreen is given too,
            // --ride switches the autopilot on, and the seed is the one given, else BenchSeed with
            // --bench, else null. BenchSeconds stays null when --seconds is missing; no default is
            // filled in here.
            var options = new DesktopOptions
            {
                DataDir = parse.GetValue(dataDir) ?? DesktopOptions.DefaultDataDir(),
                Width = windowSize.Width,
                Height = windowSize.Height,
                Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
                Scene = parse.GetValue(scene) ?? "SplashScreen",
                Level = parse.GetValue(level),
                ScreenshotPath = parse.GetValue(screenshot),
                ScreenshotAt = parse.GetValue(at) ?? 1.0,
                ScriptPath = parse.GetValue(script),
                Frames = parse.GetValue(frames),
                Bench = parse.GetValue(bench),
                Seed = parse.GetValue(seed) ?? (parse.GetValue(bench) ? BenchSeed : null),
                NoAudio = parse.GetValue(noAudio),
                Autopilot = parse.GetValue(autopilot) || parse.GetValue(ride),
                Ride = parse.GetValue(ride),
                BenchSeconds = parse.GetValue(seconds),
                MeasureView = parse.GetValue(measureView),
            };
            return run(options);
        });
        // A rule across options cannot sit in one option's parser, so it is a validator on the
        // root command. It adds its message to the same error list as the parsers do.
        root.Validators.Add(command =>
        {
            // --seconds is judged by its presence, the two switches by their value. For example,
            // "--seconds 5" without --bench is an error.
            if (!command.GetValue(bench) && (command.GetValue(ride) || command.GetValue(measureView) || command.GetResult(seconds) != null))
                command.AddError("--ride, --seconds and --measure-view go with --bench");
        });

        ParseResult result;
        try
        {
            result = root.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine(e.Message);
            return BadOption;
        }
        // This must come before Invoke, which would answer parse errors with the library's own
        // output and exit code 1. Final full stops are trimmed so the messages join cleanly with
        // semicolons, and repeated messages are said once.
        if (result.Errors.Count > 0)
        {
            // Every mistake in one line; --help has the whole text.
            var said = string.Join("; ", result.Errors.Select(e => e.Message.TrimEnd('.')).Distinct(StringComparer.Ordinal));
            Console.Error.WriteLine($"{said} (--help lists the options)");
            return BadOption;
        }
        return result.Invoke();
    }

    /// <summary>The window size asked for.</summary>
    internal readonly record struct WindowSize(int Width, int Height);

    // A typed option whose value is checked as it is parsed: a bad one is a parse error with the check's message.
    private static Option<T> Typed<T>(string name, string description, Func<string, T> parse) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            // Counts how often the option's name appears: "--size 800x600 --size 1280x720" gives
            // 2. Without this test the last value would win silently, since only the last token is
            // read below.
            if (result.Parent is System.CommandLine.Parsing.OptionResult { IdentifierTokenCount: > 1 })
            {
                result.AddError($"{name}: given more than once");
                return default;
            }
            // An option given without a value gives default, which is null for the nullable types
            // used here.
            if (result.Tokens.Count == 0) return default;
            try
            {
                return parse(result.Tokens[^1].Value);
            }
            catch (OptionException e)
            {
                // Only OptionException becomes a parse error; another exception from a check would
                // leave Parse and end the run.
                result.AddError(e.Message);
                return default;
            }
        },
    };

    /// <summary>
    /// Wraps the struct as nullable, so a missing --size reads as null and not as a 0x0 window. The
    /// explicit type argument picks the generic overload and keeps this one from calling itself.
    /// </summary>
    private static Option<WindowSize?> Typed(string name, string description, Func<string, WindowSize> parse) =>
        Typed<WindowSize?>(name, description, text => parse(text));

    private static Option<string?> Typed(string name, string description, Func<string, string> parse) =>
        Typed<string?>(name, description, text => parse(text));

    /// <summary>
    /// Takes digits, an x in either case, and digits: "1280X720" gives 1280 and 720. Signs, spaces,
    /// an empty half or a third part fail. On false the outputs may still hold parsed numbers, as
    /// 100 and 720 for "100x720", so use them only on true.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // Both are set first because the && chain may stop before it reaches the second TryParse.
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= MaxWidth && height is >= 120 and <= MaxHeight;
    }

    /// <summary>A bad option, said in one line.</summary>
    private sealed class OptionException(string message) : Exception(message);

    /// <summary>
    /// Both bounds are inclusive and the result is never null. A leading sign is accepted, so "+5"
    /// is 5, but "5.0", " 5" and numbers beyond int fail.
    /// </summary>
    private static int? Whole(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new OptionException($"{name}: expected a whole number from {min} to {max}, got '{text}'");
        return value;
    }

    private static double? Seconds(string name, string text)
    {
        // "NaN" parses as a double and would pass both range comparisons, hence the IsFinite test.
        // The decimal mark is a point whatever the system's language, and "1.5e1" is read as 15.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value < 0 || value > 86_400)
            throw new OptionException($"{name}: expected seconds from 0 to 86400, got '{text}'");
        return value;
    }

    /// <summary>
    /// A relative path is resolved against the current directory at parse time, so a later change
    /// of directory does not move it. The path need not exist.
    /// </summary>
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

    private static string CheckDataDir(string text)
    {
        var full = FullPath("--data-dir", text);
        // A folder that does not exist yet is accepted and is not created here.
        if (File.Exists(full)) throw new OptionException($"--data-dir: '{text}' is a file, not a folder");
        return full;
    }

    /// <summary>A file the game will write: its folder must exist or be creatable, and take a file.</summary>
    private static string CheckOutputFile(string name, string text)
    {
        var full = FullPath(name, text);
        if (Directory.Exists(full)) throw new OptionException($"{name}: '{text}' is a folder");
        // Null for a root path, which has no parent folder.
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) throw new OptionException($"{name}: '{text}' names no folder");
        try
        {
            // Runs while the arguments are parsed, so the folder is created even if another option
            // turns out to be bad.
            Directory.CreateDirectory(folder);
            // Writing an empty file and deleting it tests the folder without touching the target.
            // The process id in the name keeps two runs that check the same folder from using the
            // same probe.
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
        // ReadRegular returns null when it refuses the file and puts the reason in refusal. The
        // content read is dropped; only the path is passed on.
        if (Coaster.Runtime.Services.FileKinds.ReadRegular(full, maxBytes, out var refusal) == null)
            throw new OptionException($"{name}: cannot read '{text}': {refusal}");
        return full;
    }
}
