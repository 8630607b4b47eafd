using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Content.Ui;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.LevelSession;

/// <summary>
/// A small level scene "Theme1": state objects, the real HUD and whatever the test adds. Class-wide
/// state is reset first; the in-level help is marked finished unless a test wants it.
/// </summary>
internal sealed class LevelFixture
{
    public const string Scene = "Theme1";

    public LevelFixture(float timeLimit = 120f, Action<World>? build = null, int tickets = 5, IAdvertising? ads = null, bool helpDone = true)
    {
        ResetStatics();
        var defaults = GameServices.CreateDefault();
        var services = ads == null ? defaults : new GameServices
        {
            Storage = defaults.Storage, Log = defaults.Log, Random = defaults.Random, LocalClock = defaults.LocalClock,
            Device = defaults.Device, Ads = ads, Web = defaults.Web, AudioBackend = defaults.AudioBackend, Settings = defaults.Settings,
        };
        World = new World(services);
        Host = new HeadlessHost(World);
        var store = World.Services.Storage;
        store.SetInt(StoredKeys.TotalCoins, 1000);
        store.SetInt(StoredKeys.TicketCount, tickets);
        if (helpDone) store.SetInt(StoredKeys.IngameHelp, 10);
        var limits = Enumerable.Repeat(500f, 84).ToList();
        limits[Menupage.Levelselected - 1] = timeLimit;
        var settings = new HudSettings { Totaltimervalues = limits, Totalleveltarget = Enumerable.Range(1, 21).ToList() };
        World.Scenes.Register(Scene, w =>
        {
            StateObjects.Create(w);
            HudBuilder.Build(w, settings);
            build?.Invoke(w);
        });
        World.Scenes.Register("Menu", w => _ = new GameObject(w, "MenuRoot"));
        World.Scenes.LoadScene(Scene);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public UIcontrol Ui => UIcontrol.Obj!;
    public MemoryLog Log => (MemoryLog)World.Services.Log;
    public int Store(string key) => World.Services.Storage.GetInt(key);

    /// <summary>Runs frames until the game clock has passed <paramref name="seconds"/>.</summary>
    public void RunTo(double seconds) => Assert.True(Host.RunUntilGameTime(seconds, 100_000), "the game clock stayed frozen");

    /// <summary>Taps a visible element by name with the pointer, as a player would.</summary>
    public void Tap(string name)
    {
        var at = World.Ui.ScreenCenterOf(name);
        Assert.True(at.HasValue, name + " is not on screen");
        Host.PointerDown(at!.Value);
        Host.Frame();
        Host.PointerUp();
        Host.Frame();
    }

    /// <summary>Every class-wide field as at program start, then the first world's third level with the first train selected.</summary>
    public static void ResetStatics()
    {
        ClassWideFields.ResetAll();
        Menupage.Engineselected = 0;
        LevelSelectionScript.themeNo = 1;
        LevelSelectionScript.levelIndexNo = 3;
    }

    /// <summary>
    /// A one-car train: the car "Base1" with its body, event receiver and camera anchors, and the
    /// orbit pivot on the root. Enough for the controller and the camera to find what they look for.
    /// </summary>
    public static Prefab TrainPrefab { get; } = new("TestTrain", w =>
    {
        var root = new GameObject(w, "TestTrain");
        var container = new GameObject(w, "Car1", root.Transform);
        var car = new GameObject(w, "Base1", container.Transform);
        car.Layer = 8;
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>();
        car.AddComponent<Engineref>().Isengine = true;
        new GameObject(w, "Requirecampos", car.Transform).Transform.LocalPosition = new Vector3(0, 3, -8);
        new GameObject(w, "Camview2", car.Transform).Transform.LocalPosition = new Vector3(6, 2, 0);
        new GameObject(w, "Pickposition", car.Transform).Transform.LocalPosition = new Vector3(0, 1, 4);
        _ = new GameObject(w, "Rotatecampos (1)", root.Transform);
        root.AddComponent<Engine>();
        return root;
    });
}
