using Coaster.Game.Content.Data;

namespace Coaster.Game.Tests.Content;

/// <summary>Test cases taken from the level files, so a new level is covered without editing a test.</summary>
public static class LevelFiles
{
    /// <summary>Every level file there is, as (world, number).</summary>
    public static TheoryData<int, int> Every() => Where(_ => true);

    /// <summary>Every level with a switch on its main line.</summary>
    public static TheoryData<int, int> WithSwitches() => Where(level => level.Switches.Count > 0);

    public static TheoryData<int, int> Where(Func<LevelData, bool> which)
    {
        var data = new TheoryData<int, int>();
        foreach (var (world, number) in LevelCatalog.Available())
            if (which(LevelCatalog.Load(world, number)!)) data.Add(world, number);
        return data;
    }
}
