using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.Content;

/// <summary>How a headless run of a level ended.</summary>
public enum RunEnd { Completed, Crashed, Stalled, TimeUp }

/// <summary>One level loaded headless with a driver on the HUD's lever, run to its end.</summary>
public sealed class LevelRun
{
    public LevelRun(int theme, int level, int train = 0, bool lessonsDone = true, int? lessonStep = null)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = train;
        World = new World();
        GameScenes.RegisterAll(World);
        if (lessonsDone) World.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        // A stored lesson step to start from (0: none stored yet, a first-time player).
        if (lessonStep is > 0 and var step) World.Services.Storage.SetInt(StoredKeys.IngameHelp, step);
        World.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        World.Scenes.LoadScene(LevelStart.Select(theme, level));
        Pilot = new GameObject(World, "Autopilot").AddComponent<Autopilot>();
        Host = new HeadlessHost(World, 0.02f);
        Limit = UIcontrol.Obj!.Totaltimervalues[Menupage.Levelselected - 1];
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Autopilot Pilot { get; }
    public float Limit { get; }
    public RailTrain Rails => Engine.Obj!.GetComponent<RailTrain>()!;
    public float FarthestDistance { get; private set; }

    /// <summary>
    /// Runs until the level is complete, the train crashed, the time limit passed, or the train has made no
    /// headway for <paramref name="stallSeconds"/> (rocking on a climb it cannot take).
    /// </summary>
    public RunEnd Run(double stallSeconds = 60)
    {
        var ui = UIcontrol.Obj!;
        var rides = 0;
        var lastGain = 0.0;
        Host.RunUntil(() =>
        {
            if (ui.Islevelcomplete || Engine.Obj!.Iscrashed || World.Clock.Time > Limit + 10) return true;
            if (ui.Checkleveltarget != rides) { rides = ui.Checkleveltarget; FarthestDistance = 0f; lastGain = World.Clock.Time; }
            if (Rails.IsOnRails && Rails.Distance > FarthestDistance + 1f) { FarthestDistance = Rails.Distance; lastGain = World.Clock.Time; }
            return World.Clock.Time - lastGain > stallSeconds;
        }, 2_000_000);
        if (ui.Islevelcomplete) return RunEnd.Completed;
        if (Engine.Obj!.Iscrashed) return RunEnd.Crashed;
        return World.Clock.Time > Limit + 10 ? RunEnd.TimeUp : RunEnd.Stalled;
    }
}
