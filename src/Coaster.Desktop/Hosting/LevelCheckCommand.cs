// The level check is a command-line report for level authors: the console is where it is read.
#pragma warning disable RS0030
using System.Diagnostics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;

namespace Coaster.Desktop.Hosting;

/// <summary>
/// "--check-levels [FILE]": the level check for authors, without a window. With a file, checks that level
/// file (in place of the level of its world and number) and prints every element; without one, checks
/// every level of the catalogue, several at a time in child processes (the ride simulation uses the game's
/// class-wide fields, one level per process), and prints one row a level. Exit code 1 when any level fails
/// or a level file is missing.
/// </summary>
internal static class LevelCheckCommand
{
    public static int Run(string? file, bool details, bool json)
    {
        if (!string.IsNullOrEmpty(file)) return RunOne(file, json);

        var paths = new List<string>();
        var failed = false;
        for (var w = 1; w <= 2; w++)
            for (var n = 1; n <= LevelCatalog.LevelsPerWorld; n++)
            {
                var path = ContentPaths.PathOf(LevelCatalog.RelativePath(w, n));
                if (File.Exists(path)) paths.Add(path);
                else
                {
                    Console.Error.WriteLine($"world {w} level {n}: the level file {LevelCatalog.RelativePath(w, n)} is missing");
                    failed = true;
                }
            }

        var clock = Stopwatch.StartNew();
        var verdicts = CheckInChildren(paths, Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        Console.WriteLine(LevelCheckTable.Header);
        for (var i = 0; i < paths.Count; i++)
        {
            if (verdicts[i] is not { } v)
            {
                Console.WriteLine($"{Path.GetFileName(paths[i])}: the check did not run");
                failed = true;
                continue;
            }
            Console.WriteLine(v.Row);
            if (details || !v.Passed)
                foreach (var line in v.Details) Console.WriteLine(line);
            failed |= !v.Passed;
        }
        Console.WriteLine($"{verdicts.Count(v => v is { Passed: true })} of {2 * LevelCatalog.LevelsPerWorld} levels pass; checked in {clock.Elapsed.TotalSeconds:0} s");
        return failed ? 1 : 0;
    }

    private static int RunOne(string file, bool json)
    {
        LevelData level;
        try
        {
            // Only a regular file of a sane size: a device or a pipe would never end or never start.
            var bytes = Coaster.Runtime.Services.FileKinds.ReadRegular(file, CommandLine.MaxLevelBytes, out var refusal)
                ?? throw new InvalidDataException(refusal);
            level = LevelData.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidDataException)
        {
            Console.Error.WriteLine($"--check-levels: cannot read {file}: {e.Message}");
            return 2;
        }
        if (level.World is < 1 or > 2 || level.Number is < 1 or > LevelCatalog.LevelsPerWorld)
        {
            Console.Error.WriteLine($"--check-levels: {file} is numbered {level.World}-{level.Number}; levels are 1-21 of world 1 or 2");
            return 2;
        }
        var report = LevelCheck.Check(level);
        if (json)
        {
            Console.WriteLine(LevelVerdict.From(report).ToJson());
        }
        else
        {
            Console.WriteLine(LevelCheckTable.Header);
            Console.WriteLine(LevelCheckTable.Row(report));
            foreach (var line in LevelCheckTable.Details(report)) Console.WriteLine(line);
        }
        return report.Passed ? 0 : 1;
    }

    /// <summary>Runs "--check-levels FILE --json" of this program for every path, <paramref name="jobs"/> at a time.</summary>
    private static LevelVerdict?[] CheckInChildren(List<string> paths, int jobs)
    {
        var results = new LevelVerdict?[paths.Count];
        Parallel.For(0, paths.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var start = SelfStart();
            start.ArgumentList.Add("--check-levels");
            start.ArgumentList.Add(paths[i]);
            start.ArgumentList.Add("--json");
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            results[i] = line == null ? null : LevelVerdict.Parse(line);
        });
        return results;
    }

    private static ProcessStartInfo SelfStart()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host: the program is its first argument.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(LevelCheckCommand).Assembly.Location);
        return start;
    }
}
