using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Audio;

/// <summary>A sound: a name, a length in seconds and (optionally) mono samples at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, float[]? samples = null, int sampleRate = 22050)
    {
        Name = name;
        Length = length;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float Length { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; }
    public override string ToString() => Name;
}

/// <summary>What a source asked the output to do; the recording backend keeps these for tests.</summary>
public readonly record struct AudioEvent(string Kind, string Source, string Clip, float Volume, float Pitch, bool Loop);

/// <summary>Where sound goes: the desktop's audio device, or a recorder for tests.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volume);
    void Stop(AudioSource source);

    /// <summary>Volume, pitch, mute or the listener changed for a playing source.</summary>
    void Update(AudioSource source, float effectiveVolume);
}

/// <summary>Remembers what was played, for tests; plays nothing.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<AudioSource, float> _volumes = new();
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The volume the device was last told for a source's playing sound (0 when it is not playing).</summary>
    public float VolumeOf(AudioSource source) => _volumes.GetValueOrDefault(source);

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        if (!oneShot) _volumes[source] = volume;
        Trim();
        _events.Add(new AudioEvent(oneShot ? "oneshot" : "play", source.Name, clip.Name, volume, source.Pitch, source.Loop));
    }

    public void Stop(AudioSource source)
    {
        _volumes.Remove(source);
        Trim();
        _events.Add(new AudioEvent("stop", source.Name, source.Clip?.Name ?? "", 0, source.Pitch, source.Loop));
    }

    public void Update(AudioSource source, float effectiveVolume) => _volumes[source] = effectiveVolume;

    public void Clear() => _events.Clear();

    /// <summary>How many of the latest events are kept: the headless host runs tools and long soaks on this backend too.</summary>
    public const int EventsKept = 5000;

    private void Trim()
    {
        if (_events.Count >= 2 * EventsKept) _events.RemoveRange(0, EventsKept);
    }
}

/// <summary>
/// The single listener. Disabling it (the music setting does) silences everything without stopping sources.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static float GlobalVolume { get; set; } = 1f;

    // Sounds already playing follow the listener at once, not only those started later.
    protected internal override void OnEnable() => World.Audio.ListenerChanged();

    protected internal override void OnDisable() => World.Audio.ListenerChanged();
}

/// <summary>
/// A sound source on an object. <see cref="IsPlaying"/> follows the clip's length and pitch on game time
/// (a looping source plays until stopped); one-shots layer on top and do not change it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    internal double EndsAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public bool IsPlaying { get; internal set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; Changed(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Changed(); }
    }

    /// <summary>Volume after mute and the listener; what the player hears at the source.</summary>
    public float EffectiveVolume => _mute || !World.Audio.ListenerOn ? 0f : _volume * AudioListener.GlobalVolume;

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        EndsAt = Loop ? double.MaxValue : World.Clock.Time + Clip.Length / Math.Max(0.01f, Math.Abs(_pitch));
        World.Audio.Backend.Play(this, Clip, false, EffectiveVolume);
        World.Audio.Played(this, Clip, false);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        World.Audio.Backend.Play(this, clip, true, EffectiveVolume * volumeScale);
        World.Audio.Played(this, clip, true);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.Backend.Stop(this);
    }

    private void Changed()
    {
        if (GameObjectOrNull != null && IsPlaying) World.Audio.Backend.Update(this, EffectiveVolume);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>Keeps the world's audio sources and advances their play state on game time.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<(string Source, string Clip, bool OneShot)> _history = new();
    private readonly List<AudioListener> _listeners = new();

    internal AudioSystem(World world, IAudioBackend backend)
    {
        _world = world;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>How many of the latest clips <see cref="History"/> keeps: the world lives the whole run.</summary>
    public const int HistoryKept = 1000;

    /// <summary>The clips started in this world, in order (source name, clip name, one-shot): the latest ones, up to twice <see cref="HistoryKept"/>.</summary>
    public IReadOnlyList<(string Source, string Clip, bool OneShot)> History => _history;

    /// <summary>False when no listener is live (the music setting switches it off).</summary>
    public bool ListenerOn
    {
        get
        {
            foreach (var l in _listeners)
                if (l.IsActiveAndEnabled) return true;
            return _listeners.Count == 0;
        }
    }

    internal void Played(AudioSource s, AudioClip clip, bool oneShot)
    {
        // Trimmed now and then rather than on every play: a long run once kept every clip ever started.
        if (_history.Count >= 2 * HistoryKept) _history.RemoveRange(0, HistoryKept);
        _history.Add((s.Name, clip.Name, oneShot));
    }

    /// <summary>Tells the device the new volume of every playing source after the listener was switched.</summary>
    internal void ListenerChanged()
    {
        foreach (var s in _sources)
            if (s.IsPlaying && !s.IsDestroyed) Backend.Update(s, s.EffectiveVolume);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is AudioSource s) _sources.Add(s);
        if (c is AudioListener l) _listeners.Add(l);
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is AudioListener l) _listeners.Remove(l);
        if (c is not AudioSource s) return;
        if (s.IsPlaying) { s.IsPlaying = false; Backend.Stop(s); }
        _sources.Remove(s);
    }

    internal void Update()
    {
        var now = _world.Clock.Time;
        foreach (var s in _sources)
            if (s.IsPlaying && !s.Loop && now >= s.EndsAt) s.IsPlaying = false;
    }
}
