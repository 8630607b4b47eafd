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
        new(Sounds.BG, "BgSound", "BG", SynthVoice.MajorLoop, 32f, true),
        new(Sounds.BUTTON, "ButtonSound", "BUTTON", SynthVoice.Tick, 0.12f, false),
        new(Sounds.BUY, "BuySound", "BUY", SynthVoice.TwoNoteChime, 0.8f, false),
        new(Sounds.NEC, "NECSound", "NEC", SynthVoice.TwoNoteChime, 0.6f, false),
        new(Sounds.POPUP, "PopUpSound", "POPUP", SynthVoice.Tick, 0.35f, false),
        new(Sounds.DASH, "DashSound", "DASH", SynthVoice.Tick, 0.6f, false),
        new(Sounds.HORN, "HornSound", "HORN", SynthVoice.TwoNoteChime, 1.2f, false),
        new(Sounds.LCSOUND, "LevelCompleteSound", "LCSOUND", SynthVoice.RisingArpeggio, 3f, false),
        new(Sounds.LFSOUND, "LevelFailSound", "LFSOUND", SynthVoice.FallingLine, 2.5f, false),
        new(Sounds.TRANSITION, "TransitionSound", "TRANSITION", SynthVoice.TwoNoteChime, 0.8f, false),
        new(Sounds.WHEELROTATE, "WheelRotateSound", "WHEELROTATE", SynthVoice.PulsedRumble, 4f, false),
        new(Sounds.CLAP, "ClapSound", "CLAP", SynthVoice.RisingArpeggio, 2f, false),
        new(Sounds.CHUNG, "ChungEffect", "CHUNG", SynthVoice.StruckChord, 0.4f, false),
        new(Sounds.INGAMEBG, "ingameBgSound", "INGAMEBG", SynthVoice.MajorLoop, 32f, true),
        new(Sounds.INGAMEPOPUP, "ingamePopUpSound", "INGAMEPOPUP", SynthVoice.Tick, 0.35f, false),
        new(Sounds.BOYSCREAM, "boyScreaming", "BOYSCREAM", SynthVoice.ThudAndClatter, 1.5f, false),
        new(Sounds.GIRLSCREAM, "girlScreaming", "GIRLSCREAM", SynthVoice.ThudAndClatter, 1.5f, false),
        new(Sounds.BOXFALL, "boxFall", "BOXFALL", SynthVoice.ThudAndClatter, 0.8f, false),
        new(Sounds.Notification, "notificationSound", "Notification", SynthVoice.TwoNoteChime, 0.6f, false),
        new(Sounds.BUGAL, "bugalSound", "BUGAL", SynthVoice.TwoNoteChime, 2f, false),
        new(Sounds.FIREWORK, "fireWork", "FIREWORK", SynthVoice.RisingArpeggio, 2.5f, false),
        new(Sounds.GEARSHIFT, "gearShift", "GEARSHIFT", SynthVoice.Tick, 0.4f, false),
        new(Sounds.COLLECTIBLE, "collectibleSound", "COLLECTIBLE", SynthVoice.StruckChord, 0.4f, false),
        new(Sounds.SEASOUNDEFFECT, "SeaSound", "SEASOUNDEFFECT", SynthVoice.NoiseSwell, 6f, false),
        new(Sounds.BEEPSOUND, "BeepSound", "BEEPSOUND", SynthVoice.Tick, 0.2f, false),
    ];

    /// <summary>The voices of the clips the scene builders make outside the bank (train, music, track).</summary>
    public static IReadOnlyDictionary<string, SynthVoice> OtherClips { get; } = new Dictionary<string, SynthVoice>(StringComparer.Ordinal)
    {
        ["Enginerun"] = SynthVoice.PulsedRumble,
        ["Brake1"] = SynthVoice.WaveringTone,
        ["Brake2"] = SynthVoice.WaveringTone,
        ["Windlift"] = SynthVoice.NoiseSwell,
        ["Windside"] = SynthVoice.NoiseSwell,
        ["Crash"] = SynthVoice.ThudAndClatter,
        ["Falloff"] = SynthVoice.ThudAndClatter,
        ["Passby"] = SynthVoice.PulsedRumble,
        ["Heavenmusic"] = SynthVoice.MajorLoop,
        ["Hellmusic"] = SynthVoice.MinorLoop,
        ["Playbg"] = SynthVoice.MajorLoop,
        ["Levelfail"] = SynthVoice.FallingLine,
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
