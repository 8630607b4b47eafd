using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Audio;

/// <summary>Where sound goes: the desktop's audio device, or a recorder for tests.</summary>
public interface IAudioBackend
{
}

/// <summary>Remembers what was played, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
}

/// <summary>Keeps the audio sources of the world and advances their play state.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world, IAudioBackend backend)
    {
        _world = world;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    internal void OnComponentAdded(Component c) { }
    internal void OnComponentRemoved(Component c) { }
    internal void Update() { _ = _world; }
}
