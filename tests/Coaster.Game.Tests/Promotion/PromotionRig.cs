/*
 * Sets up a headless world in which a ReadXML reader can download promotions, with storage, log,
 * clock and audio held in memory and a web client that is real or given by the test. A test builds
 * the rig, adds a reader and steps frames with RunUntilFinished while the download goes on in real
 * time. The reader's document is static and is read back through Attr. The constructor does not
 * reset statics, so a test that needs a fresh start calls ResetStatics first.
 */
using System.Diagnostics.CodeAnalysis;
using System.Xml.Linq;
using Coaster.Game.Promotion;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Storage;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Promotion;

/// <summary>Counts the game time that passes: a repeating delayed call every 0.1 s.</summary>
public sealed class FrameProbe : Behaviour
{
    /// <summary>
    /// Stands still when frames stop advancing game time, so a test can tell whether the game kept
    /// running during a download.
    /// </summary>
    public int Ticks;

    /// <summary>
    /// The first call comes after 0.1 s and the next ones every 0.1 s, so one second of game time
    /// gives about ten ticks.
    /// </summary>
    protected override void Start() => InvokeRepeating(nameof(Tick), 0.1f, 0.1f);

    private void Tick() => Ticks++;
}

/// <summary>Wraps a decoder and counts how often pictures reach it (from worker threads).</summary>
public sealed class CountingDecoder(IImageDecoder inner) : IImageDecoder
{
    /// <summary>
    /// Written on worker threads and read on the test's thread, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int _calls;
    public int Calls => Volatile.Read(ref _calls);

    public bool TryDecode(byte[] data, string name, [NotNullWhen(true)] out Texture2D? texture, out string error)
    {
        // Counted before decoding, so a picture that fails to decode counts too.
        Interlocked.Increment(ref _calls);
        return inner.TryDecode(data, name, out texture, out error);
    }
}

/// <summary>A world with a promotion reader on a scene, real or stand-in web, and a frame probe.</summary>
public sealed class PromotionRig : IDisposable
{
    public PromotionRig(string documentUrl, IWebClient? web = null, TimeSpan? timeout = null, IImageDecoder? decoder = null)
    {
        // Made just when the test brings no client of its own; the timeout has no effect
        // otherwise.
        Http = web == null ? new HttpWebClient(timeout ?? TimeSpan.FromSeconds(10)) : null;
        Decoder = new CountingDecoder(decoder ?? new SkiaImageDecoder());
        World = new World(new GameServices
        {
            Storage = new MemoryStoredSettings(),
            Log = Log,
            Random = new RandomSource(1),
            LocalClock = new ManualLocalClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero)),
            Device = Device,
            Ads = new LocalAdvertising(),
            Web = web ?? Http!,
            AudioBackend = new RecordingAudioBackend(),
            Settings = (GameSettings.Defaults with { PromotionDocumentUrl = documentUrl }).With(),
            ImageDecoder = Decoder,
        });
        Host = new HeadlessHost(World);
        Probe = World.Build(() => new GameObject(World, "Probe").AddComponent<FrameProbe>());
        // Keeps the probe counting when a test loads another scene.
        World.DontDestroyOnLoad(Probe.GameObject);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// Log and Device are set by initialisers, which run before the constructor body that hands
    /// them to the world.
    /// </summary>
    public MemoryLog Log { get; } = new();
    public HeadlessDevice Device { get; } = new();
    public HttpWebClient? Http { get; }
    public CountingDecoder Decoder { get; }
    public FrameProbe Probe { get; }

    /// <summary>Statics as at the start of a run.</summary>
    public static void ResetStatics() => ClassWideFields.ResetAll();

    /// <summary>A reader as a scene carries it: the pop-up hidden, its picture inside it.</summary>
    public static ReadXML AddReader(World world, bool portrait = true, int gameId = 3) =>
        world.Build(() =>
        {
            // The default id 3 is the entry for which PromotionServer uses its named picture
            // paths.
            var go = new GameObject(world, "CrossPromotion");
            var reader = go.AddComponent<ReadXML>();
            reader.isPortrait = portrait;
            reader.game_id = gameId;
            var popUp = new GameObject(world, "CrossPopUp", go.Transform);
            popUp.AddComponent<Canvas>();
            reader.crossImageSprite = new GameObject(world, "CrossImage", popUp.Transform).AddComponent<Image>();
            reader.CrossPopUp = popUp;
            popUp.SetActive(false);
            return reader;
        });

    public ReadXML AddReader(bool portrait = true, int gameId = 3) => AddReader(World, portrait, gameId);

    /// <summary>Steps frames, as the game would, until the reader has handled everything it asked for.</summary>
    public void RunUntilFinished(ReadXML reader, double seconds = 30) =>
        RunUntil(() => reader.Finished, seconds);

    public void RunUntil(Func<bool> condition, double seconds = 30)
    {
        // Measured in real time, because the download waits on the network and not on game time.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // One frame runs before the first check, so the reader gets a step even if the condition
        // already holds.
        Host.Frame();
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the promotion download did not finish");
            // Gives the worker threads time to move on between frames.
            Thread.Sleep(1);
            Host.Frame();
        }
    }

    /// <summary>
    /// Null when no document was read or its root lacks the attribute.
    /// </summary>
    public static XAttribute? Attr(string name) => ReadXML.xmlDoc?.Root?.Attribute(name);

    /// <summary>
    /// A client passed in by the test stays the test's to dispose of.
    /// </summary>
    public void Dispose() => Http?.Dispose();
}
