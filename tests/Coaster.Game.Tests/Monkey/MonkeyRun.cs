using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Session;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.Monkey;

/// <summary>What a monkey run saw.</summary>
internal sealed record MonkeyReport(
    long Frames,
    long Events,
    IReadOnlyDictionary<string, int> Visits,
    int SceneChanges,
    int Quits,
    IReadOnlyList<string> Exceptions,
    IReadOnlyList<string> Stuck,
    IReadOnlyList<(double Minute, string Scene, int Objects, long ManagedBytes, long ResidentBytes)> Samples,
    IReadOnlyList<int> MenuObjects)
{
    public override string ToString() =>
        $"frames {Frames}, events {Events}, scene changes {SceneChanges}, quits {Quits}, exceptions {Exceptions.Count}, stuck {Stuck.Count}\n" +
        "visits: " + string.Join(", ", Visits.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key} {v.Value}")) + "\n" +
        string.Join("\n", Samples.Select(s => $"minute {s.Minute:0}: {s.Objects} live objects in {s.Scene}, {s.ManagedBytes / 1024} KiB managed, {s.ResidentBytes / (1024 * 1024)} MiB resident"));
}

/// <summary>
/// Random input across every registered scene, headless and seeded. Each scene is also opened in turn,
/// so none depends on the monkey finding its way there: after <see cref="Visit"/> seconds of random
/// input the monkey must find a way out of whatever screen it is on (the back key and every visible
/// button in turn), and then the next scene opens. The same search starts on any screen that no input
/// has left for <see cref="CalmLimit"/> seconds; a screen still not left after <see cref="EscapeLimit"/>
/// seconds of it is stuck. A quit restarts the game at its menu.
/// </summary>
internal static class MonkeyRun
{
    public const double Visit = 30;
    public const double CalmLimit = 40;
    public const double EscapeLimit = 90;
    private const float Dt = 1f / 60f;

    /// <param name="moreScenes">Registers scenes of a test's own beside the game's.</param>
    /// <param name="first">The scene the round of visits starts with.</param>
    public static MonkeyReport Run(int seed, double minutes, Action<string>? progress = null, Action<World>? moreScenes = null, string? first = null)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        var defaults = GameServices.CreateDefault(seed);
        var device = new RestartingDevice();
        var world = new World(new GameServices
        {
            Storage = new MemoryStoredSettings(), Log = new QuietLog(), Random = defaults.Random, LocalClock = defaults.LocalClock,
            Device = device, Ads = defaults.Ads, Web = defaults.Web, AudioBackend = defaults.AudioBackend, Settings = defaults.Settings,
        });
        GameScenes.RegisterAll(world);
        moreScenes?.Invoke(world);
        var scenes = world.Scenes.RegisteredNames.Order(StringComparer.Ordinal).OrderBy(n => n != first).ToList();
        var levels = LevelCatalog.Available().ToList();
        var host = new HeadlessHost(world, Dt);
        var monkey = new InputMonkey(seed, GameControls.KeysRead);
        var player = new MonkeyPlayer();
        var picker = new RandomSource(seed ^ 0x5EED);

        var visits = new Dictionary<string, int>(StringComparer.Ordinal);
        var exceptions = new List<string>();
        var stuck = new List<string>();
        var samples = new List<(double, string, int, long, long)>();
        var menuObjects = new List<int>();
        var changes = 0;
        var lastChange = 0.0;
        var menuCountDue = -1L;
        world.Scenes.SceneLoaded += name =>
        {
            visits[name] = visits.GetValueOrDefault(name) + 1;
            changes++;
            lastChange = world.Clock.UnscaledTime;
            if (name == "Menu") menuCountDue = world.Clock.FrameCount + 3;
        };

        void Open(string scene)
        {
            player.Release(host);
            if (scene.StartsWith("Theme", StringComparison.Ordinal))
            {
                var choice = levels.Where(l => "Theme" + l.World == scene).ToList();
                if (choice.Count > 0) LevelStart.Select(choice[0].World, choice[picker.Range(0, choice.Count)].Number);
            }
            world.Clock.TimeScale = 1f;
            world.Scenes.LoadScene(scene);
        }

        var totalFrames = (long)(minutes * 60 / Dt);
        var nextVisit = 0;
        var nextVisitAt = Visit;
        var nextSample = 0.0;
        // Every visit ends by demanding a way out of whatever screen the monkey is on by then.
        var demand = false;
        double? escapeSince = null;
        Open(scenes[nextVisit++ % scenes.Count]);
        for (long frame = 0; frame < totalFrames; frame++)
        {
            var now = world.Clock.UnscaledTime;
            if (now >= nextSample)
            {
                // Aggressive: the collector also hands back the memory it keeps for reuse, so the resident
                // size counts what the game holds rather than what the collector has not returned yet.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                var managed = GC.GetTotalMemory(true);
                using (var self = System.Diagnostics.Process.GetCurrentProcess()) samples.Add((now / 60, world.Scenes.ActiveSceneName ?? "", world.AllObjects.Count, managed, self.WorkingSet64));
                progress?.Invoke($"minute {now / 60:0}: {world.AllObjects.Count} objects in {world.Scenes.ActiveSceneName}, {managed / 1024} KiB managed, {samples[^1].Item5 / (1024 * 1024)} MiB resident, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled");
                nextSample = now + 60;
            }
            if (device.QuitRequested)
            {
                device.Restart();
                Open("Menu");
            }
            if (now >= nextVisitAt) demand = true;

            var escaping = demand || now - lastChange > CalmLimit;
            if (escaping) escapeSince ??= now;
            else escapeSince = null;
            monkey.Escaping = escaping;
            var gaveUp = false;
            if (escapeSince is { } since && now - since > EscapeLimit)
            {
                stuck.Add($"{world.Scenes.ActiveSceneName} at {now:0} s: no way out; buttons " +
                    string.Join(", ", InputMonkey.Targets(world, bars: false).Select(t => t.Name)));
                gaveUp = true;
            }

            var changesBefore = changes;
            player.Step(host, monkey);
            try
            {
                host.Frame();
            }
#pragma warning disable CA1031 // every exception is what this run is looking for
            catch (Exception e)
#pragma warning restore CA1031
            {
                exceptions.Add($"{world.Scenes.ActiveSceneName} at {now:0.00} s: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                if (exceptions.Count > 20) break;
                Open("Menu");
            }
            // Counted only if the menu is still up: a scene change asked for before the menu opened may have followed it.
            if (world.Clock.FrameCount == menuCountDue && world.Scenes.ActiveSceneName == "Menu") menuObjects.Add(world.AllObjects.Count);

            // The screen was left (or the game quit) while a way out was demanded: on to the next visit.
            var left = changes != changesBefore || device.QuitRequested;
            if ((demand && left) || gaveUp)
            {
                demand = false;
                escapeSince = null;
                if (device.QuitRequested) device.Restart();
                Open(scenes[nextVisit++ % scenes.Count]);
                nextVisitAt = world.Clock.UnscaledTime + Visit;
            }
        }
        return new MonkeyReport(totalFrames, player.Actions, visits, changes, device.Quits, exceptions, stuck, samples, menuObjects);
    }

    /// <summary>A device whose quit the run turns into a fresh start at the menu.</summary>
    private sealed class RestartingDevice : IDevice
    {
        public bool KeepScreenAwake { get; set; }
        public int TargetFrameRate { get; set; } = -1;
        public bool QuitRequested { get; private set; }
        public int Quits { get; private set; }
        public bool OpenUrl(string url) => OutsideAddress.IsOpenable(url);

        public void Quit()
        {
            QuitRequested = true;
            Quits++;
        }

        public void Restart() => QuitRequested = false;
    }

    /// <summary>The game logs freely; a long run keeps only a count, not every line.</summary>
    private sealed class QuietLog : ILog
    {
        public long Lines { get; private set; }
        public void Info(string line) => Lines++;
    }
}
