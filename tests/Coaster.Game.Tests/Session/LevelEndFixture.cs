using System.Numerics;
using Coaster.Game.Content.Ui;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelEnd;

/// <summary>
/// A small level scene "Theme1" (and "Theme2") around a real level controller: a canvas with the HUD
/// objects the end screens and the ride switch (plain objects), the three end panels filled by the
/// end-screen builder, the game and sound managers. "Menu" and "ShipSelection" are empty placeholders.
/// Optionally a parked train (switched off, so none of its own behaviour runs) whose lead car takes
/// the time-up road.
/// </summary>
internal sealed class LevelEndFixture
{
    public const float Dt = 1f / 60f;
    public const int StartCoins = 1000;

    private readonly bool _withTrain;
    private readonly float _timeLimit;

    public LevelEndFixture(bool withTrain = false, float timeLimit = 900f, bool withGameManager = true, IStoredSettings? store = null)
    {
        ResetStatics();
        _withTrain = withTrain;
        _timeLimit = timeLimit;
        WithGameManager = withGameManager;
        World = new World(store == null ? null : WithStore(store));
        Host = new HeadlessHost(World, Dt);
        // Seeded so the game manager's first-run purse does not apply.
        Store.SetInt(StoredKeys.TotalCoins, StartCoins);
        Store.SetInt(StoredKeys.TicketCount, 3);
        World.Scenes.Register("Theme1", BuildLevel);
        World.Scenes.Register("Theme2", BuildLevel);
        World.Scenes.Register("Menu", _ => { });
        World.Scenes.Register("ShipSelection", _ => { });
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public bool WithGameManager { get; }
    public IStoredSettings Store => World.Services.Storage;
    public LocalAdvertising Ads => (LocalAdvertising)World.Services.Ads;
    public UIcontrol Ui => UIcontrol.Obj!;
    public int Coins => Store.GetInt(StoredKeys.TotalCoins);
    public int Tickets => Store.GetInt(StoredKeys.TicketCount);
    public int Loads => World.Scenes.Generation;

    /// <summary>The default test services around another store.</summary>
    public static GameServices WithStore(IStoredSettings store)
    {
        var d = GameServices.CreateDefault();
        return new GameServices
        {
            Storage = store, Log = d.Log, Random = d.Random, LocalClock = d.LocalClock, Device = d.Device,
            Ads = d.Ads, Web = d.Web, AudioBackend = d.AudioBackend, Settings = d.Settings,
        };
    }

    /// <summary>Every class-wide field as at program start, then the first level of the first world.</summary>
    public static void ResetStatics()
    {
        ClassWideFields.ResetAll();
        LevelSelectionScript.themeNo = 1;
        LevelSelectionScript.levelIndexNo = 1;
    }

    /// <summary>Loads the level scene of <paramref name="theme"/> and lets its first frame run.</summary>
    public void Start(int theme = 1, int level = 1)
    {
        LevelSelectionScript.themeNo = theme;
        LevelSelectionScript.levelIndexNo = level;
        World.Scenes.LoadScene("Theme" + theme);
        Host.RunFrames(2);
    }

    public void Run(float seconds) => Host.RunUntilGameTime(World.Clock.Time + seconds - 1e-6);

    /// <summary>Marks the class-wide ride state as a level in progress after a save point and a finish.</summary>
    public void SetRideInProgress()
    {
        UIcontrol.Leveltargetsaved = 2;
        UIcontrol.Savepointpos = new Vector3(1, 2, 3);
        Engine.Campos = new Vector3(4, 5, 6);
        Ui.Checkleveltarget = 2;
    }

    public static bool SessionCleared() =>
        UIcontrol.Leveltargetsaved == 0 && UIcontrol.Savepointpos == Vector3.Zero && Engine.Campos == Vector3.Zero;

    public levelCompleteScript Complete => Ui.LevelComplete!.GetComponent<levelCompleteScript>()!;
    public LevelFailScript Fail => Ui.Levelfailset!.GetComponent<LevelFailScript>()!;
    public Continuepage Offer => Ui.Continuepage!.GetComponent<Continuepage>()!;

    /// <summary>Clicks the live button of that name under <paramref name="root"/>; fails when there is none to click.</summary>
    public static void Click(GameObject root, string name)
    {
        var button = root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"No live button '{name}' under {root.Name}.");
        Assert.True(button.Click());
    }

    public bool JinglePlayed()
    {
        var source = Ui.Soundmanager!.GetComponent<AudioSource>()!;
        return source.Clip == Ui.Levelfail && source.IsPlaying;
    }

    private void BuildLevel(World world)
    {
        if (WithGameManager) StateObjects.Create(world);
        else StateObjects.CreateSoundManager(world, new SoundBank());

        var root = new GameObject(world, "LevelHud");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UIcontrol>();
        ui.Totalleveltarget = Enumerable.Repeat(3, 50).ToList();
        ui.Totaltimervalues = Enumerable.Repeat(_timeLimit, 90).ToList();
        ui.Playbg = new AudioClip("Playbg", 30f);
        ui.Levelfail = new AudioClip("Levelfail", 2.5f);
        var music = new GameObject(world, "Soundmanager", root.Transform);
        music.AddComponent<AudioSource>();
        ui.Soundmanager = music;

        GameObject Hud(string name, bool on)
        {
            var o = new GameObject(world, name, root.Transform);
            o.AddComponent<RectTransform>();
            o.SetActive(on);
            return o;
        }
        ui.Horizontalset = Hud("Horizontalset", true);
        ui.Verticalset = Hud("Verticalset", true);
        ui.Controlset = Hud("Controlset", true);
        ui.Pausebtn = Hud("Pausebtn", true);
        ui.Retrybtn = Hud("Retrybtn", false);
        ui.Coins = Hud("Coins", true);
        ui.Ticket = Hud("Ticket", true);
        ui.Timertext = Hud("Timertext", true).AddComponent<UiText>();
        ui.CoinsValue = Hud("CoinsValue", true).AddComponent<UiText>();
        ui.TicketsValue = Hud("TicketsValue", true).AddComponent<UiText>();
        ui.Continuepage = Hud("Continuepage", false);
        ui.Levelfailset = Hud("Levelfailset", false);
        ui.LevelComplete = Hud("LevelComplete", false);
        EndScreensBuilder.Fill(ui);

        if (_withTrain)
        {
            var train = new GameObject(world, "Train");
            train.SetActive(false);
            var engine = train.AddComponent<Engine>();
            var car = new GameObject(world, "Base1", train.Transform);
            engine._engineref.Add(car.AddComponent<Engineref>());
            Engine.Obj = engine;
        }
    }
}
