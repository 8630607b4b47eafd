using System.Runtime.InteropServices;
using Coaster.Runtime.Audio;
using Raylib_cs;

namespace Coaster.Desktop.Audio;

/// <summary>
/// Plays the game's clips through Raylib's audio device. Each clip becomes one Raylib sound (cached); a
/// source's own playback and every one-shot get their own alias of it, so sounds overlap. Looping sources
/// stream the clip as music, which wraps without a gap. Without a device everything is silently skipped.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxOneShotsPerClip = 8;

    private sealed class ClipData
    {
        public Sound Sound;
        public readonly List<Sound> OneShots = new();
        public IntPtr Wav;
        public int WavLength;
    }

    private sealed class Voice
    {
        public Sound Alias;
        public bool IsMusic;
        public Music Music;
        public AudioClip? Clip;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _music = new();

    private RaylibAudioBackend(bool ready, Func<string, SynthVoice?>? voiceOf)
    {
        Ready = ready;
        _voiceOf = voiceOf;
    }

    private readonly Func<string, SynthVoice?>? _voiceOf;

    /// <summary>False when there is no sound device: the game runs silently.</summary>
    public bool Ready { get; }

    /// <param name="voiceOf">The synthesised voice of a clip that comes without samples, by the clip's name.</param>
    public static RaylibAudioBackend Open(Action<string> log, bool enabled = true, Func<string, SynthVoice?>? voiceOf = null)
    {
        if (!enabled)
        {
            log("Audio: disabled, running silently");
            return new RaylibAudioBackend(false, voiceOf);
        }
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log("Audio: no sound device, running silently");
        return new RaylibAudioBackend(ready, voiceOf);
    }

    /// <summary>A backend that never touches the device (tests, --no-audio).</summary>
    public static RaylibAudioBackend Silent() => new(false, null);

    public int LoadedClips => _clips.Count;

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        if (!Ready) return;
        // The game makes most of its clips without samples; the voice it names for each is synthesised here.
        if ((clip.Samples == null || clip.Samples.Length == 0) && _voiceOf?.Invoke(clip.Name) is { } synth) clip = ClipSynth.Of(synth);
        if (clip.Samples == null || clip.Samples.Length == 0) return;
        var data = Load(clip);
        if (!Raylib.IsSoundValid(data.Sound)) return;
        if (oneShot)
        {
            var alias = FreeOneShot(data);
            if (alias is not { } a) return;
            Raylib.SetSoundVolume(a, volume);
            Raylib.SetSoundPitch(a, Math.Max(0.01f, source.Pitch));
            Raylib.PlaySound(a);
            return;
        }
        Stop(source);
        var voice = new Voice { Clip = clip };
        if (source.Loop)
        {
            unsafe
            {
                // The stream reads the clip's WAV bytes as it plays; they live as long as the clip's cache entry.
                var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                voice.Music = Raylib.LoadMusicStreamFromMemory(ext, (byte*)data.Wav, data.WavLength);
            }
            voice.IsMusic = true;
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, Math.Max(0.01f, source.Pitch));
            Raylib.PlayMusicStream(voice.Music);
            _music.Add(voice);
        }
        else
        {
            voice.Alias = Raylib.LoadSoundAlias(data.Sound);
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.SetSoundPitch(voice.Alias, Math.Max(0.01f, source.Pitch));
            Raylib.PlaySound(voice.Alias);
        }
        _voices[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            _music.Remove(v);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Update(AudioSource source, float effectiveVolume)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        var pitch = Math.Max(0.01f, source.Pitch);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, effectiveVolume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, effectiveVolume);
            Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    /// <summary>Once a frame: keeps looping streams fed.</summary>
    public void Tick()
    {
        foreach (var v in _music) Raylib.UpdateMusicStream(v.Music);
    }

    private Sound? FreeOneShot(ClipData data)
    {
        foreach (var a in data.OneShots)
            if (!Raylib.IsSoundPlaying(a)) return a;
        if (data.OneShots.Count >= MaxOneShotsPerClip) return null;
        var alias = Raylib.LoadSoundAlias(data.Sound);
        data.OneShots.Add(alias);
        return alias;
    }

    private unsafe ClipData Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        var wav = EncodeWav(clip.Samples!, clip.SampleRate);
        d = new ClipData { WavLength = wav.Length, Wav = Marshal.AllocHGlobal(wav.Length) };
        Marshal.Copy(wav, 0, d.Wav, wav.Length);
        var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var wave = Raylib.LoadWaveFromMemory(ext, (byte*)d.Wav, d.WavLength);
        d.Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = d;
        return d;
    }

    /// <summary>16-bit mono PCM in a RIFF container.</summary>
    internal static byte[] EncodeWav(float[] samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        BitConverter.TryWriteBytes(s[20..], (short)1);
        BitConverter.TryWriteBytes(s[22..], (short)1);
        BitConverter.TryWriteBytes(s[24..], sampleRate);
        BitConverter.TryWriteBytes(s[28..], sampleRate * 2);
        BitConverter.TryWriteBytes(s[32..], (short)2);
        BitConverter.TryWriteBytes(s[34..], (short)16);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BitConverter.TryWriteBytes(s[(44 + i * 2)..], (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767));
        return bytes;
    }

    public void Dispose()
    {
        foreach (var src in _voices.Keys.ToList()) Stop(src);
        foreach (var d in _clips.Values)
        {
            foreach (var a in d.OneShots) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(d.Sound);
            Marshal.FreeHGlobal(d.Wav);
        }
        _clips.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }
}
