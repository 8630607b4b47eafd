using System.Text.Json;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;

// "W-N" (e.g. "2-14"): checks the level and prints its findings as one JSON line.
// "W-N@T": only the careful driver with train T, printed as one JSON line of its outcome.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Coaster.LevelCheckChild W-N[@TRAIN] ...");
    return 2;
}
foreach (var arg in args)
{
    var at = arg.Split('@');
    var parts = at[0].Split('-');
    var train = 0;
    if (parts.Length != 2 || !int.TryParse(parts[0], out var world) || !int.TryParse(parts[1], out var number)
        || (at.Length == 2 && !int.TryParse(at[1], out train)) || at.Length > 2
        || LevelCatalog.Load(world, number) is not { } level)
    {
        Console.Error.WriteLine($"no level {arg}");
        return 2;
    }
    if (at.Length == 2)
    {
        var ride = LevelCheck.Careful(level, train);
        Console.WriteLine(JsonSerializer.Serialize(new { ride.Completed, ride.Crashed, ride.Rides, ride.Seconds, ride.Limit, ride.LeftAt }));
    }
    else
    {
        Console.WriteLine(LevelVerdict.From(LevelCheck.Check(level)).ToJson());
    }
}
return 0;
