using Coaster.Game.Content.Data;
using Coaster.Game.Content.Tools;

// Checks each level named on the command line ("W-N", e.g. "2-14") and prints its findings as one JSON line.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Coaster.LevelCheckChild W-N [W-N ...]");
    return 2;
}
foreach (var arg in args)
{
    var parts = arg.Split('-');
    if (parts.Length != 2 || !int.TryParse(parts[0], out var world) || !int.TryParse(parts[1], out var number)
        || LevelCatalog.Load(world, number) is not { } level)
    {
        Console.Error.WriteLine($"no level {arg}");
        return 2;
    }
    Console.WriteLine(LevelVerdict.From(LevelCheck.Check(level)).ToJson());
}
return 0;
