using Coaster.Runtime.Scenes;

namespace Coaster.Game.State;

/// <summary>Lets animation events play the swish and chung effects.</summary>
public sealed class PlaySound : Behaviour
{
    public void playSwishSound() => Play(SoundManager.Sounds.POPUP);

    public void playChungSound() => Play(SoundManager.Sounds.CHUNG);

    private static void Play(SoundManager.Sounds sound)
    {
        // The manager belongs to the scene; between scenes there may be none.
        var manager = SoundManager.instance;
        if (manager != null && !manager.IsDestroyed) manager.PlayOneShot(sound);
    }
}
