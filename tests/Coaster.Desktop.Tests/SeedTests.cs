using Coaster.Desktop.Hosting;
using Coaster.Game.Content;
using Coaster.Game.Frontend;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Desktop.Tests;

/// <summary>
/// A start without --seed draws from the system, so fresh starts do not all land on the same wheel
/// segment; --seed repeats a start's draws exactly.
/// </summary>
public sealed class SeedTests
{
    /// <summary>A fresh start's first wheel segment, drawn by the real menu with the random source the command line gives.</summary>
    private static int FirstSpin(params string[] args)
    {
        DesktopOptions? options = null;
        Assert.Equal(0, CommandLine.Run(args, o => { options = o; return 0; }));
        var log = new MemoryLog();
        ClassWideFields.ResetAll();
        var d = GameServices.CreateDefault();
        var world = new World(new GameServices
        {
            Storage = d.Storage, Log = log, Random = new RandomSource(DesktopServices.SeedOf(options!, log)),
            LocalClock = d.LocalClock, Device = d.Device, Ads = d.Ads, Web = d.Web, AudioBackend = d.AudioBackend, Settings = d.Settings,
        });
        GameScenes.RegisterAll(world);
        world.Scenes.LoadScene("Menu");
        var host = new HeadlessHost(world);
        for (var i = 0; i < 3; i++) host.Frame();
        world.Services.Storage.SetString(StoredKeys.SpinDone, "no");
        var wheel = world.FindObjectOfType<SpinWheel>(true)!;
        wheel.DoSpin();
        Assert.Contains(log.Lines, l => l.StartsWith("Random seed ", StringComparison.Ordinal));
        return wheel.itemNumber;
    }

    [Fact]
    public void Fresh_starts_draw_different_segments_and_a_given_seed_repeats_its_draw()
    {
        var fresh = Enumerable.Range(0, 6).Select(_ => FirstSpin("--data-dir", "/tmp/x")).ToList();
        // Six starts on one fixed seed would all show the same segment.
        Assert.True(fresh.Distinct().Count() > 1, "six fresh starts all drew segment " + fresh[0]);

        var seeded = Enumerable.Range(0, 3).Select(_ => FirstSpin("--data-dir", "/tmp/x", "--seed", "42")).ToList();
        Assert.Single(seeded.Distinct());
    }
}
