using Coaster.Game.Classic;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Content.Tools;

/// <summary>
/// Starts a level by world and number the way level selection does, with or without the careful
/// autopilot. Tests, benchmarks and the window's --autopilot all start levels through here.
/// </summary>
public sealed class LevelRig : IDisposable
{
    /// <summary>Headless frame time: one fixed step per frame.</summary>
    public const float FrameTime = 0.02f;

    private LevelRig(World world, int theme, int level, Autopilot? pilot)
    {
        World = world;
        Theme = theme;
        Level = level;
        Pilot = pilot;
        Host = new HeadlessHost(world, FrameTime);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public int Theme { get; }
    public int Level { get; }

    /// <summary>The careful driver, when the rig was asked for one.</summary>
    public Autopilot? Pilot { get; }

    public IStoredSettings Store => World.Services.Storage;
    public UIcontrol Ui => UIcontrol.Obj ?? throw new InvalidOperationException("The level has no controller.");
    public Engine Train => Engine.Obj ?? throw new InvalidOperationException("The level has no train.");
    public RailTrain Rails => Train.GetComponent<RailTrain>()!;

    /// <summary>
    /// A fresh program run, headless: every class-wide field reset, the train chosen, the store seeded
    /// (by default a player who has done the in-level lessons and holds five tickets), the level loaded.
    /// </summary>
    public static LevelRig Headless(int theme, int level, bool autopilot = true, int train = 0,
        GameServices? services = null, Action<IStoredSettings>? seed = null)
    {
        ClassWideFields.ResetAll();
        Menupage.Engineselected = train;
        var world = new World(services);
        GameScenes.RegisterAll(world);
        (seed ?? LessonsDone)(world.Services.Storage);
        var pilot = Start(world, theme, level, autopilot);
        return new LevelRig(world, theme, level, pilot);
    }

    /// <summary>The store of a player past the in-level lessons, with five tickets.</summary>
    public static void LessonsDone(IStoredSettings store)
    {
        store.SetInt(StoredKeys.IngameHelp, 10);
        store.SetInt(StoredKeys.TicketCount, 5);
    }

    /// <summary>Loads the level's scene in any host; the autopilot, if asked for, drives this load only.</summary>
    public static Autopilot? Start(World world, int theme, int level, bool autopilot)
    {
        world.Scenes.LoadScene(LevelStart.Select(theme, level));
        return autopilot ? AddAutopilot(world) : null;
    }

    public static Autopilot AddAutopilot(World world) => new GameObject(world, "Autopilot").AddComponent<Autopilot>();

    /// <summary>Puts the autopilot into every level scene the world loads from now on (continues and retries included).</summary>
    public static void AutopilotOnEveryLevel(World world) =>
        world.Scenes.SceneLoaded += name =>
        {
            if (name.StartsWith(LevelStart.ThemePrefix, StringComparison.Ordinal)) AddAutopilot(world);
        };

    /// <summary>Releases the world the rig made.</summary>
    public void Dispose() => World.Dispose();

    /// <summary>Runs until the level is complete, the train has crashed, or the game clock passes <paramref name="seconds"/>.</summary>
    public void RunToEnd(double seconds) =>
        Host.RunUntil(() => Ui.Islevelcomplete || Train.Iscrashed || World.Clock.Time > seconds, 1_000_000);
}
