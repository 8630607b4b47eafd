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
    /// <summary>How a sound's source is set up: its object name, clip name, synthesised voice, suggested length, looping and volume.</summary>
    public sealed record Entry(Sounds Sound, string Source, string Clip, SynthVoice Voice, float Length, bool Loop, float Volume = 1f);

    /// <summary>One entry per member of <see cref="Sounds"/>, in member order. Music loops; effects do not.</summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new(Sounds.BG, "BgSound", "BG", SynthVoice.MusicLight, 32f, true),
        new(Sounds.BUTTON, "ButtonSound", "BUTTON", SynthVoice.Click, 0.12f, false),
        new(Sounds.BUY, "BuySound", "BUY", SynthVoice.Chime, 0.8f, false),
        new(Sounds.NEC, "NECSound", "NEC", SynthVoice.Chime, 0.6f, false),
        new(Sounds.POPUP, "PopUpSound", "POPUP", SynthVoice.Click, 0.35f, false),
        new(Sounds.DASH, "DashSound", "DASH", SynthVoice.Click, 0.6f, false),
        new(Sounds.HORN, "HornSound", "HORN", SynthVoice.Chime, 1.2f, false),
        new(Sounds.LCSOUND, "LevelCompleteSound", "LCSOUND", SynthVoice.JingleComplete, 3f, false),
        new(Sounds.LFSOUND, "LevelFailSound", "LFSOUND", SynthVoice.JingleFail, 2.5f, false),
        new(Sounds.TRANSITION, "TransitionSound", "TRANSITION", SynthVoice.Chime, 0.8f, false),
        new(Sounds.WHEELROTATE, "WheelRotateSound", "WHEELROTATE", SynthVoice.Rumble, 4f, false),
        new(Sounds.CLAP, "ClapSound", "CLAP", SynthVoice.JingleComplete, 2f, false),
        new(Sounds.CHUNG, "ChungEffect", "CHUNG", SynthVoice.Coin, 0.4f, false),
        new(Sounds.INGAMEBG, "ingameBgSound", "INGAMEBG", SynthVoice.MusicLight, 32f, true),
        new(Sounds.INGAMEPOPUP, "ingamePopUpSound", "INGAMEPOPUP", SynthVoice.Click, 0.35f, false),
        new(Sounds.BOYSCREAM, "boyScreaming", "BOYSCREAM", SynthVoice.Crash, 1.5f, false),
        new(Sounds.GIRLSCREAM, "girlScreaming", "GIRLSCREAM", SynthVoice.Crash, 1.5f, false),
        new(Sounds.BOXFALL, "boxFall", "BOXFALL", SynthVoice.Crash, 0.8f, false),
        new(Sounds.Notification, "notificationSound", "Notification", SynthVoice.Chime, 0.6f, false),
        new(Sounds.BUGAL, "bugalSound", "BUGAL", SynthVoice.Chime, 2f, false),
        new(Sounds.FIREWORK, "fireWork", "FIREWORK", SynthVoice.JingleComplete, 2.5f, false),
        new(Sounds.GEARSHIFT, "gearShift", "GEARSHIFT", SynthVoice.Click, 0.4f, false),
        new(Sounds.COLLECTIBLE, "collectibleSound", "COLLECTIBLE", SynthVoice.Coin, 0.4f, false),
        new(Sounds.SEASOUNDEFFECT, "SeaSound", "SEASOUNDEFFECT", SynthVoice.Wind, 6f, false),
        new(Sounds.BEEPSOUND, "BeepSound", "BEEPSOUND", SynthVoice.Click, 0.2f, false),
    ];

    /// <summary>The voices of the clips the scene builders make outside the bank (train, music, track).</summary>
    public static IReadOnlyDictionary<string, SynthVoice> OtherClips { get; } = new Dictionary<string, SynthVoice>(StringComparer.Ordinal)
    {
        ["Enginerun"] = SynthVoice.Rumble,
        ["Brake1"] = SynthVoice.BrakeSqueal,
        ["Brake2"] = SynthVoice.BrakeSqueal,
        ["Windlift"] = SynthVoice.Wind,
        ["Windside"] = SynthVoice.Wind,
        ["Crash"] = SynthVoice.Crash,
        ["Falloff"] = SynthVoice.Crash,
        ["Passby"] = SynthVoice.Rumble,
        ["Heavenmusic"] = SynthVoice.MusicLight,
        ["Hellmusic"] = SynthVoice.MusicDark,
        ["Playbg"] = SynthVoice.MusicLight,
        ["Levelfail"] = SynthVoice.JingleFail,
    };

    /// <summary>The synthesised voice of a clip the game makes, by its name; null for a name the game does not use.</summary>
    public static SynthVoice? VoiceOf(string clipName)
    {
        foreach (var e in Entries)
            if (string.Equals(e.Clip, clipName, StringComparison.Ordinal)) return e.Voice;
        return OtherClips.TryGetValue(clipName, out var voice) ? voice : null;
    }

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
