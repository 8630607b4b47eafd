using System.Text.Json;

namespace Coaster.Game.Content.Data;

/// <summary>Finds level files by world and number, and reads the per-level ride targets and time limits.</summary>
public static class LevelCatalog
{
    public const int LevelsPerWorld = 21;

    private sealed record Targets(List<int> World1, List<int> World2, List<float> Timers);

    private static Targets? _targets;
    private static readonly Dictionary<(int, int), LevelData?> Cache = new();

    private static Targets Table => _targets ??= JsonSerializer.Deserialize<Targets>(ContentPaths.ReadText(Path.Combine("levels", "targets.json")),
        new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
        ?? throw new InvalidDataException("Empty level targets.");

    /// <summary>Rides asked for per level of a world, index = level number - 1 (`Totalleveltarget`).</summary>
    public static List<int> Leveltargets(int world) => new(world == 2 ? Table.World2 : Table.World1);

    /// <summary>Time limits by classic level number - 1 (`Totaltimervalues`).</summary>
    public static List<float> Timervalues() => new(Table.Timers);

    public static string RelativePath(int world, int number) =>
        Path.Combine("levels", "world" + world, $"level{number:00}.json");

    /// <summary>The level's data, or null when that level has not been made yet. Numbers are fixed by the world and level, never by outside text.</summary>
    public static LevelData? Load(int world, int number)
    {
        if (world is < 1 or > 2 || number is < 1 or > LevelsPerWorld) return null;
        lock (Cache)
        {
            if (Cache.TryGetValue((world, number), out var cached)) return cached;
            var path = ContentPaths.PathOf(RelativePath(world, number));
            var level = File.Exists(path) ? LevelData.Parse(File.ReadAllText(path)) : null;
            Cache[(world, number)] = level;
            return level;
        }
    }

    /// <summary>
    /// Rides <paramref name="level"/> in place of the file of its world and number for the rest of the run: the
    /// level check uses it on a file an author has not put into the content folder yet.
    /// </summary>
    public static void Use(LevelData level)
    {
        if (level.World is < 1 or > 2 || level.Number is < 1 or > LevelsPerWorld)
            throw new ArgumentOutOfRangeException(nameof(level), "A level is numbered 1-21 in world 1 or 2.");
        lock (Cache) Cache[(level.World, level.Number)] = level;
    }

    /// <summary>Every level file there is, in world and number order.</summary>
    public static IEnumerable<(int World, int Number)> Available()
    {
        for (var w = 1; w <= 2; w++)
            for (var n = 1; n <= LevelsPerWorld; n++)
                if (File.Exists(ContentPaths.PathOf(RelativePath(w, n)))) yield return (w, n);
    }
}
