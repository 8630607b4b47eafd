using Coaster.Runtime.Audio;
using Coaster.Runtime.Storage;

namespace Coaster.Runtime.Services;

/// <summary>
/// Everything outside the simulation that the game reaches: stored settings, the log, randomness,
/// the local calendar clock, the device, advertising, the web and the audio output. The desktop host
/// wires real ones; tests and the headless host use the in-process defaults.
/// </summary>
public sealed class GameServices
{
    /// <summary>The stored settings; a replay swaps in a scratch layer for as long as it plays.</summary>
    public required IStoredSettings Storage { get; set; }
    public required ILog Log { get; init; }
    public required RandomSource Random { get; init; }
    public required ILocalClock LocalClock { get; init; }
    public required IDevice Device { get; init; }
    public required IAdvertising Ads { get; init; }
    public required IWebClient Web { get; init; }
    public required IAudioBackend AudioBackend { get; init; }
    /// <summary>The settings file's values: <see cref="ServiceSettings"/> and the game's own records.</summary>
    public required SettingsSet Settings { get; init; }

    /// <summary>Turns downloaded pictures into textures, in every host alike.</summary>
    public IImageDecoder ImageDecoder { get; init; } = new SkiaImageDecoder();

    /// <summary>In-memory store, remembered log, fixed seed, a calendar clock that only moves when told, no network.</summary>
    public static GameServices CreateDefault(int seed = 12345) => new()
    {
        Storage = new MemoryStoredSettings(),
        Log = new MemoryLog(),
        Random = new RandomSource(seed),
        LocalClock = new ManualLocalClock(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero)),
        Device = new HeadlessDevice(),
        Ads = new LocalAdvertising(),
        Web = new OfflineWebClient(),
        AudioBackend = new RecordingAudioBackend(),
        Settings = SettingsSet.Defaults,
    };
}
