using Coaster.Runtime.Audio;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.State;

/// <summary>
/// Plays the game's effects and music by name. One audio source per sound, each configured with its
/// clip; every screen asks through <see cref="instance"/> and a member of <see cref="Sounds"/>.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public enum Sounds
    {
        BG,
        BUTTON,
        BUY,
        NEC,
        POPUP,
        DASH,
        HORN,
        LCSOUND,
        LFSOUND,
        TRANSITION,
        WHEELROTATE,
        CLAP,
        CHUNG,
        INGAMEBG,
        INGAMEPOPUP,
        BOYSCREAM,
        GIRLSCREAM,
        BOXFALL,
        Notification,
        BUGAL,
        FIREWORK,
        GEARSHIFT,
        COLLECTIBLE,
        SEASOUNDEFFECT,
        BEEPSOUND,
    }

    /// <summary>The latest created manager; each scene that carries one takes over.</summary>
    public static SoundManager? instance;

    public AudioSource? BgSound;
    public AudioSource? ButtonSound;
    public AudioSource? BuySound;
    public AudioSource? NECSound;
    public AudioSource? PopUpSound;
    public AudioSource? DashSound;
    public AudioSource? HornSound;
    public AudioSource? LevelCompleteSound;
    public AudioSource? LevelFailSound;
    public AudioSource? TransitionSound;
    public AudioSource? WheelRotateSound;
    public AudioSource? ClapSound;
    public AudioSource? ChungEffect;
    public AudioSource? ingameBgSound;
    public AudioSource? ingamePopUpSound;
    public AudioSource? boyScreaming;
    public AudioSource? girlScreaming;
    public AudioSource? boxFall;
    public AudioSource? notificationSound;
    public AudioSource? bugalSound;
    public AudioSource? fireWork;
    public AudioSource? gearShift;
    public AudioSource? collectibleSound;
    public AudioSource? SeaSound;
    public AudioSource? BeepSound;

    // Voice sources and clips kept for announcements; nothing plays them yet.
    public AudioSource? captainsVoice;
    public AudioSource? OtherSoundSrc;
    public List<AudioClip?> captainsVoiceClips = Enumerable.Repeat<AudioClip?>(null, 10).ToList();
    public List<AudioClip?> captainsArrivalVoiceClips = Enumerable.Repeat<AudioClip?>(null, 10).ToList();
    public List<AudioClip?> otherVoiceClips = Enumerable.Repeat<AudioClip?>(null, 10).ToList();
    public bool isMute;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Plays a sound as its member says: music restarts from the start, effects play as overlapping
    /// one-shots of the source's own clip. A few members unmute their source first, so a button click
    /// is heard again after the screen muted it.
    /// </summary>
    public void PlayOneShot(Sounds sound)
    {
        if (sound is < Sounds.BG or > Sounds.BEEPSOUND) return;
        var source = Source(sound);
        // A member without a source is a scene set up wrongly; the scene builder gives every member one.
        if (source == null) return;
        switch (sound)
        {
            case Sounds.BG:
            case Sounds.INGAMEBG:
                source.Mute = false;
                if (source.IsPlaying) source.Stop();
                source.Play();
                break;
            case Sounds.BUTTON:
            case Sounds.BUY:
            case Sounds.CLAP:
            case Sounds.FIREWORK:
                source.Mute = false;
                source.PlayOneShot(source.Clip);
                break;
            default:
                source.PlayOneShot(source.Clip);
                break;
        }
    }

    /// <summary>Mutes the source of a sound; voices, screams and the small pick-up effects cannot be muted here.</summary>
    public void muteSound(Sounds sound)
    {
        switch (sound)
        {
            case Sounds.BG:
            case Sounds.BUTTON:
            case Sounds.BUY:
            case Sounds.NEC:
            case Sounds.POPUP:
            case Sounds.DASH:
            case Sounds.HORN:
            case Sounds.LCSOUND:
            case Sounds.LFSOUND:
            case Sounds.TRANSITION:
            case Sounds.WHEELROTATE:
            case Sounds.CLAP:
            case Sounds.CHUNG:
            case Sounds.INGAMEBG:
            case Sounds.FIREWORK:
            case Sounds.SEASOUNDEFFECT:
                var source = Source(sound);
                if (source != null) source.Mute = true;
                break;
        }
    }

    /// <summary>
    /// Applies the stored music setting through the main camera's listener: 1 everything audible,
    /// 0 everything silent, any other value leaves it as it is. The sources' own mute flags stay untouched.
    /// </summary>
    public void CheckMusicStatus()
    {
        var music = World.Services.Storage.GetInt(StoredKeys.Music);
        if (music is not (0 or 1)) return;
        var listener = MainCameraListener();
        if (listener == null) return;
        listener.Enabled = music == 1;
    }

    /// <summary>The audio source configured for a sound, or null when the scene has none for it.</summary>
    public AudioSource? Source(Sounds sound) => SourceSlot(sound);

    internal void SetSource(Sounds sound, AudioSource source) => SourceSlot(sound) = source;

    private ref AudioSource? SourceSlot(Sounds sound)
    {
        switch (sound)
        {
            case Sounds.BG: return ref BgSound;
            case Sounds.BUTTON: return ref ButtonSound;
            case Sounds.BUY: return ref BuySound;
            case Sounds.NEC: return ref NECSound;
            case Sounds.POPUP: return ref PopUpSound;
            case Sounds.DASH: return ref DashSound;
            case Sounds.HORN: return ref HornSound;
            case Sounds.LCSOUND: return ref LevelCompleteSound;
            case Sounds.LFSOUND: return ref LevelFailSound;
            case Sounds.TRANSITION: return ref TransitionSound;
            case Sounds.WHEELROTATE: return ref WheelRotateSound;
            case Sounds.CLAP: return ref ClapSound;
            case Sounds.CHUNG: return ref ChungEffect;
            case Sounds.INGAMEBG: return ref ingameBgSound;
            case Sounds.INGAMEPOPUP: return ref ingamePopUpSound;
            case Sounds.BOYSCREAM: return ref boyScreaming;
            case Sounds.GIRLSCREAM: return ref girlScreaming;
            case Sounds.BOXFALL: return ref boxFall;
            case Sounds.Notification: return ref notificationSound;
            case Sounds.BUGAL: return ref bugalSound;
            case Sounds.FIREWORK: return ref fireWork;
            case Sounds.GEARSHIFT: return ref gearShift;
            case Sounds.COLLECTIBLE: return ref collectibleSound;
            case Sounds.SEASOUNDEFFECT: return ref SeaSound;
            case Sounds.BEEPSOUND: return ref BeepSound;
            default: throw new ArgumentOutOfRangeException(nameof(sound), sound, "Not a sound of the game.");
        }
    }

    // The main camera is the first live camera tagged "MainCamera".
    private AudioListener? MainCameraListener()
    {
        foreach (var camera in World.FindObjectsOfType<Camera>())
            if (camera.IsActiveAndEnabled && camera.GameObject.CompareTag("MainCamera"))
                return camera.GetComponent<AudioListener>();
        return null;
    }
}
