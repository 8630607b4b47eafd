using Coaster.Game.Content.Data;
using Xunit.Abstractions;

namespace Coaster.Game.Tests.Content;

/// <summary>
/// The first levels forgive: a new player who holds the lever still anywhere in a band of positions
/// finishes them. The band is found by trying steady levers across the lever's travel.
/// </summary>
[Collection("GameStatics")]
public sealed class SteadyLeverTests(ITestOutputHelper output)
{
    private const float Step = 0.05f;

    /// <summary>Share of the lever's travel a steady band must span, by level of world 1.</summary>
    private static float BandNeeded(int level) => level == 1 ? 0.15f : 0.10f;

    public static TheoryData<int> FirstLevels()
    {
        var data = new TheoryData<int>();
        foreach (var (world, number) in LevelCatalog.Available())
            if (world == 1 && number <= 3) data.Add(number);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void A_band_of_steady_lever_positions_finishes_the_level(int level)
    {
        var finished = new List<float>();
        var ends = new List<string>();
        var bestFrom = 0f;
        var bestTo = -1f;
        float? runFrom = null;
        for (var lever = 0.10f; lever <= 1.0001f; lever += Step)
        {
            var run = new LevelRun(1, level);
            var held = lever;
            run.Pilot.Policy = _ => held;
            var end = run.Run();
            ends.Add($"{lever:0.00}:{end}");
            if (end == RunEnd.Completed)
            {
                runFrom ??= lever;
                if (lever - runFrom.Value > bestTo - bestFrom) (bestFrom, bestTo) = (runFrom.Value, lever);
            }
            else
            {
                runFrom = null;
                // Past a band, every firmer lever crashes at the same danger: no need to try them all.
                if (end == RunEnd.Crashed && bestTo >= bestFrom && bestTo - bestFrom >= BandNeeded(level) - 1e-3f) break;
            }
        }
        output.WriteLine($"level {level}: band {bestFrom:0.00}..{bestTo:0.00}; " + string.Join(' ', ends));
        Assert.True(bestTo - bestFrom >= BandNeeded(level) - 1e-3f,
            $"steady levers {bestFrom:0.00}..{bestTo:0.00} finish; {string.Join(' ', ends)}");
    }
}
