using Coaster.Game.Content;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Tests.Frontend;

/// <summary>
/// The real game's scenes in a headless world, on a store that outlives the world so a test can quit and
/// start the game again. The local clock moves with the frames (frame time per frame) unless a test
/// holds it, so claim-to-lock gaps behave as in play.
/// </summary>
internal sealed class FrontEndRig
{
    public static readonly DateTimeOffset Start = new(2026, 5, 1, 12, 54, 57, TimeSpan.FromHours(2));

    public FrontEndRig(IStoredSettings? store = null, ManualLocalClock? clock = null, int seed = 7, GameSettings? settings = null,
        IWebClient? web = null, LocalAdvertising? ads = null)
    {
        ClassWideFields.ResetAll();
        Store = store ?? new MemoryStoredSettings();
        Clock = clock ?? new ManualLocalClock(Start);
        Ads = ads ?? new LocalAdvertising();
        World = new World(new GameServices
        {
            Storage = Store,
            Log = Log,
            Random = new RandomSource(seed),
            LocalClock = Clock,
            Device = Device,
            Ads = Ads,
            Web = web ?? new OfflineWebClient(),
            AudioBackend = new Coaster.Runtime.Audio.RecordingAudioBackend(),
            Settings = (settings ?? GameSettings.Defaults).With(),
        });
        GameScenes.RegisterAll(World);
        Host = new HeadlessHost(World);
        Host.BeforeFrame = (h, _) =>
        {
            if (ClockFollowsFrames) Clock.Advance(TimeSpan.FromSeconds(h.FrameTime));
        };
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public IStoredSettings Store { get; }
    public ManualLocalClock Clock { get; }
    public LocalAdvertising Ads { get; }
    public MemoryLog Log { get; } = new();
    public HeadlessDevice Device { get; } = new();
    public bool ClockFollowsFrames { get; set; } = true;

    public string Scene => World.Scenes.ActiveSceneName;

    /// <summary>The same player starting the game again: a new run with the same store and clock.</summary>
    public FrontEndRig Restart(TimeSpan? later = null)
    {
        if (later is { } by) Clock.Advance(by);
        return new FrontEndRig(Store, Clock, settings: World.Services.GameSettings);
    }

    public FrontEndRig Open(string scene, int frames = 2)
    {
        World.Scenes.LoadScene(scene);
        Host.RunFrames(frames);
        return this;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public T Find<T>() where T : class => World.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene");

    /// <summary>An object of the scene by name, shown or hidden.</summary>
    public GameObject Object(string name) =>
        World.AllObjects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed) ?? throw new InvalidOperationException(name + " is not in the scene");

    /// <summary>Presses a live button by name, as a click would (nothing happens if it is off or disabled).</summary>
    public bool Press(string name)
    {
        var b = World.Ui.FindButton(name);
        return b != null && b.Click();
    }

    public int Coins => Store.GetInt(StoredKeys.TotalCoins);
    public int Tickets => Store.GetInt(StoredKeys.TicketCount);
}
