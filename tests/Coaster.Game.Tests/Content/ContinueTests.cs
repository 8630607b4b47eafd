/*
 * Plays authored levels without a display, with an Autopilot on the lever, and crashes the train
 * by holding full lever. From the crash it checks the two ways on: the continue after a video,
 * which resumes at a save point or starts fresh if none was passed, and the retry button, which
 * costs a ticket. Each test writes its storage values before loading the level, then creates the
 * host and the pilot. A reload replaces the train, so the tests read Engine.Obj and UIcontrol.Obj
 * again afterwards. Log lines show which start route the level took.
 */
using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Tools;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Content;

/// <summary>A crash after a save point and the continue a watched video grants, on the real levels.</summary>
[Collection("GameStatics")]
public sealed class ContinueTests
{
    private World _world = null!;
    private HeadlessHost _host = null!;

    public ContinueTests()
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
    }

    /// <summary>Every authored level with a save point on its track, from the level files.</summary>
    public static TheoryData<int, int> WithSavePoint()
    {
        var data = new TheoryData<int, int>();
        // The cases come from the level catalogue, so a level that gains a save point is covered
        // without a change here.
        foreach (var (world, number) in LevelCatalog.Available())
            if (LevelCatalog.Load(world, number)!.Items.Any(i => i.Kind.StartsWith("Savepoint", StringComparison.Ordinal)))
                data.Add(world, number);
        return data;
    }

    /// <summary>
    /// Looked up on each use, so after a reload it gives the new train's rails and not those of the
    /// old one.
    /// </summary>
    private RailTrain Rails => Engine.Obj!.GetComponent<RailTrain>()!;
    private MemoryLog Log => (MemoryLog)_world.Services.Log;

    /// <summary>
    /// The pilot is an object in the loaded scene, so a test that reloads and wants to go on
    /// driving has to call this again. The new pilot also starts with its default policy instead of
    /// the full lever set before the crash.
    /// </summary>
    private Autopilot Pilot()
    {
        var pilot = new GameObject(_world, "Autopilot").AddComponent<Autopilot>();
        return pilot;
    }

    [Theory]
    [MemberData(nameof(WithSavePoint))]
    public void A_continue_after_a_crash_past_the_save_point_rides_on_from_it_and_completes(int theme, int level)
    {
        _world = new World();
        GameScenes.RegisterAll(_world);
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, 5);
        _world.Scenes.LoadScene(LevelStart.Select(theme, level));
        _host = new HeadlessHost(_world, 0.02f);
        var pilot = Pilot();

        // Careful past the save point (its trigger switches itself off), then full lever into the danger.
        var savePoints = _world.FindGameObjectsWithTag("Savepointnew");
        Assert.NotEmpty(savePoints);
        // Each frame is 0.02 s, so the cap is 4,000 s of game time. Stopping on a crash as well
        // lets the next assertion report that cause.
        Assert.True(_host.RunUntil(() => !savePoints[0].ActiveSelf || Engine.Obj!.Iscrashed, 200_000), "no save point reached");
        Assert.False(Engine.Obj!.Iscrashed, "crashed before the save point");
        pilot.Policy = _ => 1f;
        Assert.True(_host.RunUntil(() => Engine.Obj!.Iscrashed, 200_000));
        // Read before the reload, as the reference for where the lead car, body 0, must reappear.
        var snapshot = Engine.Savepointpos![0];
        Assert.True(UIcontrol.Obj!.Continuepage!.ActiveSelf);

        UIcontrol.Obj.WatchVideo(0);
        // The reload happens in a later frame, so this is still the crashed train. Waiting for a
        // different, non-null Engine.Obj marks the moment the new one is in place.
        var oldTrain = Engine.Obj;
        Assert.True(_host.RunUntil(() => Engine.Obj != oldTrain && Engine.Obj != null, 2_000), "the continue did not reload");
        var reloaded = _world.Clock.Time;
        // Logged when a level starts from a save point. A fresh start logs "in setpos2" instead.
        Assert.Contains("in setpos1", Log.Lines);
        pilot = Pilot();

        // The camera starts at its snapshot pose, not on the opening flight, and follows once the train is let go.
        _host.Frame();
        Assert.Equal(60, Coaster.Game.Cameras.Camfollow.Obj!.Camview);
        Assert.True(Vector3.Distance(Engine.Campos, Coaster.Game.Cameras.Camfollow.Obj.Transform.Position) < 0.01f);

        // Back on the rails at the save point within 2 s.
        Assert.True(_host.RunUntil(() => Rails.IsOnRails && Vector3.Distance(Rails.CarBody(0).Position, snapshot) < 1f, 100), "not on its rails at the snapshot");
        _host.RunUntilGameTime(reloaded + 2);
        Assert.True(Rails.IsOnRails, "not on its rails 2 s after the continue");
        Assert.Equal(1, Coaster.Game.Cameras.Camfollow.Obj!.Camview);
        Assert.True(Vector3.Distance(Rails.CarBody(0).Position, snapshot) < 2f);

        // Rides on without a second crash and completes with the careful lever.
        var limit = UIcontrol.Obj!.Totaltimervalues[Menupage.Levelselected - 1];
        // Ends on completion, on a crash, or when the level's own time limit, counted from the
        // reload, has passed. The assertions below then tell these apart. Levels are numbered from
        // 1, hence the index minus one.
        _host.RunUntil(() => UIcontrol.Obj!.Islevelcomplete || Engine.Obj!.Iscrashed || _world.Clock.Time > reloaded + limit, 1_000_000);
        Assert.False(Engine.Obj!.Iscrashed, $"crashed again at {Rails.Distance:0}: " + string.Join(" | ", Log.Lines.TakeLast(8)));
        Assert.True(UIcontrol.Obj!.Islevelcomplete);
        // Lines before the resume are skipped, because the deliberate crash may have logged its
        // own derailment.
        Assert.DoesNotContain(Log.Lines.SkipWhile(l => l != "in setpos1"), l => l.StartsWith("Off track", StringComparison.Ordinal));
    }

    [Fact]
    public void A_continue_before_any_save_point_restarts_the_level_fresh()
    {
        Start(1, LevelCatalog.Available().First().Number, 5);
        Pilot().Policy = _ => 1f;
        Assert.True(_host.RunUntil(() => Engine.Obj!.Iscrashed, 200_000));
        // A zero camera position means that no save point was passed before the crash.
        Assert.Equal(Vector3.Zero, Engine.Campos);
        var loads = _world.Scenes.Generation;

        UIcontrol.Obj!.WatchVideo(0);
        Assert.True(_host.RunUntil(() => _world.Scenes.Generation > loads, 1_000));
        _host.RunSeconds(8f);

        Assert.DoesNotContain("in setpos1", Log.Lines);
        // Logged once by each fresh start: the first load and the restart.
        Assert.Equal(2, Log.Lines.Count(l => l == "IN else if"));
        Assert.True(Rails.IsOnRails);
        Assert.False(Engine.Obj!.Iscrashed);
    }

    private void Start(int theme, int level, int tickets)
    {
        _world = new World();
        GameScenes.RegisterAll(_world);
        // Storage is filled before the scene loads, so the level sees these values from its first
        // frame.
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, tickets);
        _world.Scenes.LoadScene(LevelStart.Select(theme, level));
        _host = new HeadlessHost(_world, 0.02f);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void The_retry_button_beside_the_continue_offer_takes_a_click_and_restarts_fresh_for_one_ticket(int tickets)
    {
        _world = new World();
        GameScenes.RegisterAll(_world);
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.TicketCount, tickets);
        _world.Scenes.LoadScene(LevelStart.Select(1, 2));
        _host = new HeadlessHost(_world, 0.02f);
        Pilot().Policy = _ => 1f;
        Assert.True(_host.RunUntil(() => Engine.Obj!.Iscrashed, 200_000));
        _host.RunSeconds(1f);
        Assert.True(UIcontrol.Obj!.Continuepage!.ActiveSelf);
        Assert.True(UIcontrol.Obj.Retrybtn!.ActiveInHierarchy);
        var loads = _world.Scenes.Generation;

        // A press and release on the button's screen point, routed by the UI like a finger or the mouse.
        var at = _world.Ui.ScreenCenterOf("Retrybtn")!.Value;
        _host.PointerDown(at);
        // The press gets a frame of its own so the UI sees it before the release. The two frames
        // after the release let the click and any scene load take effect.
        _host.Frame();
        _host.PointerUp();
        _host.RunFrames(2);

        if (tickets == 0)
        {
            // No ticket: the notice shows and the crashed level stays.
            Assert.Equal(loads, _world.Scenes.Generation);
            Assert.True(UIcontrol.Obj!.NoTickets!.ActiveSelf);
            Assert.Equal(0, _world.Services.Storage.GetInt(StoredKeys.TicketCount));
            return;
        }
        // Exactly one load and one ticket: starting with 5 leaves 4, so a click handled twice
        // would fail here.
        Assert.Equal(loads + 1, _world.Scenes.Generation);
        Assert.Equal(tickets - 1, _world.Services.Storage.GetInt(StoredKeys.TicketCount));
        // Fresh, not from the save point.
        Assert.Equal(Vector3.Zero, Engine.Campos);
        Assert.False(Engine.Obj!.Iscrashed);
        Assert.Contains("in setpos2", Log.Lines);
    }
}
