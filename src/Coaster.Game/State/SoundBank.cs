using Coaster.Runtime.Audio;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.State;

/// <summary>
/// The clip of every sound, made by a factory from the clip's name so the desktop can plug in
/// synthesised clips; by default every clip is silent (no samples) with a sensible length, which is
/// all the headless game needs to know when a sound ends.
/// </summary>
public sealed class SoundBank
{
    /// <summary>How a sound's source is set up: its object name, clip name, suggested length, looping and volume.</summary>
    public sealed record Entry(Sounds Sound, string Source, string Clip, float Length, bool Loop, float Volume = 1f);

    /// <summary>One entry per member of <see cref="Sounds"/>, in member order. Music loops; effects do not.</summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new(Sounds.BG, "BgSound", "BG", 32f, true),
        new(Sounds.BUTTON, "ButtonSound", "BUTTON", 0.12f, false),
        new(Sounds.BUY, "BuySound", "BUY", 0.8f, false),
        new(Sounds.NEC, "NECSound", "NEC", 0.6f, false),
        new(Sounds.POPUP, "PopUpSound", "POPUP", 0.35f, false),
        new(Sounds.DASH, "DashSound", "DASH", 0.6f, false),
        new(Sounds.HORN, "HornSound", "HORN", 1.2f, false),
        new(Sounds.LCSOUND, "LevelCompleteSound", "LCSOUND", 3f, false),
        new(Sounds.LFSOUND, "LevelFailSound", "LFSOUND", 2.5f, false),
        new(Sounds.TRANSITION, "TransitionSound", "TRANSITION", 0.8f, false),
        new(Sounds.WHEELROTATE, "WheelRotateSound", "WHEELROTATE", 4f, false),
        new(Sounds.CLAP, "ClapSound", "CLAP", 2f, false),
        new(Sounds.CHUNG, "ChungEffect", "CHUNG", 0.4f, false),
        new(Sounds.INGAMEBG, "ingameBgSound", "INGAMEBG", 32f, true),
        new(Sounds.INGAMEPOPUP, "ingamePopUpSound", "INGAMEPOPUP", 0.35f, false),
        new(Sounds.BOYSCREAM, "boyScreaming", "BOYSCREAM", 1.5f, false),
        new(Sounds.GIRLSCREAM, "girlScreaming", "GIRLSCREAM", 1.5f, false),
        new(Sounds.BOXFALL, "boxFall", "BOXFALL", 0.8f, false),
        new(Sounds.Notification, "notificationSound", "Notification", 0.6f, false),
        new(Sounds.BUGAL, "bugalSound", "BUGAL", 2f, false),
        new(Sounds.FIREWORK, "fireWork", "FIREWORK", 2.5f, false),
        new(Sounds.GEARSHIFT, "gearShift", "GEARSHIFT", 0.4f, false),
        new(Sounds.COLLECTIBLE, "collectibleSound", "COLLECTIBLE", 0.4f, false),
        new(Sounds.SEASOUNDEFFECT, "SeaSound", "SEASOUNDEFFECT", 6f, false),
        new(Sounds.BEEPSOUND, "BeepSound", "BEEPSOUND", 0.2f, false),
    ];

    private readonly Func<string, AudioClip> _factory;
    private readonly Dictionary<Sounds, AudioClip> _clips = new();

    public SoundBank(Func<string, AudioClip>? clipFactory = null) => _factory = clipFactory ?? SilentClip;

    public static Entry EntryOf(Sounds sound) => Entries[(int)sound];

    /// <summary>The clip of a sound, made once per bank.</summary>
    public AudioClip Clip(Sounds sound)
    {
        if (!_clips.TryGetValue(sound, out var clip))
        {
            clip = _factory(EntryOf(sound).Clip);
            _clips[sound] = clip;
        }
        return clip;
    }

    /// <summary>The suggested length of a clip by name; 1 s for a name the bank does not know.</summary>
    public static float SuggestedLength(string clipName)
    {
        foreach (var e in Entries)
            if (string.Equals(e.Clip, clipName, StringComparison.Ordinal)) return e.Length;
        return 1f;
    }

    /// <summary>A clip with no samples and the suggested length.</summary>
    public static AudioClip SilentClip(string clipName) => new(clipName, SuggestedLength(clipName));
}
