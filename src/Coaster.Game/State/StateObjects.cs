using Coaster.Runtime.Audio;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.State;

/// <summary>
/// Makes the game manager and the sound manager for a scene, the way every scene builder wants them.
/// </summary>
public static class StateObjects
{
    /// <summary>
    /// The game manager (reused when one from an earlier scene is still alive in this world, so kept
    /// managers do not pile up scene after scene) and a fresh sound manager with one configured
    /// source per sound.
    /// </summary>
    public static (GameManager GameManager, SoundManager SoundManager) Create(World world, SoundBank? sounds = null) =>
        world.Build(() => (GameManagerFor(world), CreateSoundManager(world, sounds ?? new SoundBank())));

    /// <summary>The live game manager of this world, or a new one on an object named "GameManager".</summary>
    public static GameManager GameManagerFor(World world)
    {
        var live = GameManager.instance;
        if (live != null && !live.IsDestroyed && live.World == world) return live;
        return world.Build(() =>
        {
            var go = new GameObject(world, "GameManager");
            go.AddComponent<SaveNotice>();
            return go.AddComponent<GameManager>();
        });
    }

    /// <summary>A sound manager on an object named "SoundManager", each source on a child named like its field.</summary>
    public static SoundManager CreateSoundManager(World world, SoundBank sounds) =>
        world.Build(() =>
        {
            var root = new GameObject(world, "SoundManager");
            var manager = root.AddComponent<SoundManager>();
            foreach (var entry in SoundBank.Entries)
            {
                var source = AddSource(root, entry.Source);
                source.Clip = sounds.Clip(entry.Sound);
                source.Loop = entry.Loop;
                source.Volume = entry.Volume;
                manager.SetSource(entry.Sound, source);
            }
            manager.captainsVoice = AddSource(root, "captainsVoice");
            manager.OtherSoundSrc = AddSource(root, "OtherSoundSrc");
            return manager;
        });

    private static AudioSource AddSource(GameObject root, string name) =>
        new GameObject(root.World, name, root.Transform).AddComponent<AudioSource>();
}
