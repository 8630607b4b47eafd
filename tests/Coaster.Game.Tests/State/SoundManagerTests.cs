/*
 * Checks how SoundManager maps its Sounds members to audio sources, and how muting and the music
 * setting change what is heard. The constructor resets the statics and creates a manager with its
 * sources; tests then call it and read the events that the recording backend kept. Two kinds of
 * silence are kept apart: a source's own Mute flag, set by muteSound, and the main camera's
 * listener, switched by CheckMusicStatus. The last tests cover PlaySound, which reaches the
 * manager from animation events, and the static instance.
 */
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Tests.State;

[Collection("GameStatics")]
public sealed class SoundManagerTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly SoundManager _sounds;

    public SoundManagerTests()
    {
        // Runs before the manager is created, because creating it sets SoundManager.instance.
        ClassWideFields.ResetAll();
        _host = new HeadlessHost(_world);
        _sounds = StateObjects.CreateSoundManager(_world, new SoundBank());
    }

    private RecordingAudioBackend Backend => (RecordingAudioBackend)_world.Services.AudioBackend;

    /// <summary>
    /// Events carry the source's name, not the member, so the member is first turned into its
    /// source. Last throws if that source has no event, which fails the test.
    /// </summary>
    private AudioEvent LastEvent(Sounds sound) => Backend.Events.Last(e => e.Source == _sounds.Source(sound)!.Name);

    // Member, can muteSound silence it, does PlayOneShot unmute it, does it play as music (restart) rather than a one-shot.
    public static TheoryData<Sounds, bool, bool, bool> Modes() => new()
    {
        { Sounds.BG, true, true, true },
        { Sounds.BUTTON, true, true, false },
        { Sounds.BUY, true, true, false },
        { Sounds.NEC, true, false, false },
        { Sounds.POPUP, true, false, false },
        { Sounds.DASH, true, false, false },
        { Sounds.HORN, true, false, false },
        { Sounds.LCSOUND, true, false, false },
        { Sounds.LFSOUND, true, false, false },
        { Sounds.TRANSITION, true, false, false },
        { Sounds.WHEELROTATE, true, false, false },
        { Sounds.CLAP, true, true, false },
        { Sounds.CHUNG, true, false, false },
        { Sounds.INGAMEBG, true, true, true },
        { Sounds.INGAMEPOPUP, false, false, false },
        { Sounds.BOYSCREAM, false, false, false },
        { Sounds.GIRLSCREAM, false, false, false },
        { Sounds.BOXFALL, false, false, false },
        { Sounds.Notification, false, false, false },
        { Sounds.BUGAL, false, false, false },
        { Sounds.FIREWORK, true, true, false },
        { Sounds.GEARSHIFT, false, false, false },
        { Sounds.COLLECTIBLE, false, false, false },
        { Sounds.SEASOUNDEFFECT, true, false, false },
        { Sounds.BEEPSOUND, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_sound_asked_for_after_muteSound_is_heard_only_if_its_member_unmutes(Sounds sound, bool mutable, bool unmutes, bool music)
    {
        var source = _sounds.Source(sound)!;

        // Three paths come out of the table. BUTTON is muted and unmuted by the request, so it is
        // heard; POPUP is muted and stays so, giving an event at volume 0; BOXFALL ignores the
        // mute and is heard. A silent request still reaches the backend, so there is an event to
        // read in each case.
        _sounds.muteSound(sound);
        Assert.Equal(mutable, source.Mute);
        _sounds.PlayOneShot(sound);

        var played = LastEvent(sound);
        Assert.Equal(music ? "play" : "oneshot", played.Kind);
        Assert.Equal(source.Clip!.Name, played.Clip);
        var audible = !mutable || unmutes;
        Assert.Equal(audible, played.Volume > 0f);
        Assert.Equal(!audible, source.Mute);
    }

    [Fact]
    public void Button_is_audible_again_after_a_mute_but_popup_stays_silent()
    {
        _sounds.muteSound(Sounds.BUTTON);
        _sounds.muteSound(Sounds.POPUP);
        _sounds.PlayOneShot(Sounds.BUTTON);
        _sounds.PlayOneShot(Sounds.POPUP);

        Assert.Equal(1f, LastEvent(Sounds.BUTTON).Volume);
        Assert.Equal(0f, LastEvent(Sounds.POPUP).Volume);
    }

    [Fact]
    public void Music_asked_for_twice_restarts_rather_than_layers()
    {
        // The first request starts the source and the second stops it before playing again, hence
        // play, stop, play. Without the stop, two copies of the music could sound together.
        _sounds.PlayOneShot(Sounds.BG);
        _host.RunFrames(30);
        _sounds.PlayOneShot(Sounds.BG);

        var bg = Backend.Events.Where(e => e.Source == "BgSound").Select(e => e.Kind).ToList();
        Assert.Equal(["play", "stop", "play"], bg);
        Assert.True(_sounds.BgSound!.IsPlaying);
        Assert.True(_sounds.BgSound.Loop);
    }

    [Fact]
    public void Effects_asked_for_again_layer_as_one_shots()
    {
        _sounds.PlayOneShot(Sounds.HORN);
        _sounds.PlayOneShot(Sounds.HORN);

        var horn = Backend.Events.Where(e => e.Source == "HornSound").Select(e => e.Kind).ToList();
        Assert.Equal(["oneshot", "oneshot"], horn);
        // A one-shot does not make the source itself count as playing, unlike the music started
        // above.
        Assert.False(_sounds.HornSound!.IsPlaying);
    }

    /// <summary>
    /// The members listed in Modes number 25, counted from 0, so -1 and 25 lie just outside either
    /// end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(25)]
    [InlineData(1000)]
    public void Values_outside_the_members_do_nothing(int value)
    {
        _sounds.PlayOneShot((Sounds)value);
        _sounds.muteSound((Sounds)value);
        Assert.Empty(Backend.Events);
    }

    [Fact]
    public void A_member_without_a_source_plays_nothing()
    {
        // Added without the sources that CreateSoundManager supplies, so the members have nothing
        // to play or mute and both calls must pass quietly.
        var bare = _world.Build(() => new GameObject(_world, "Bare").AddComponent<SoundManager>());
        bare.PlayOneShot(Sounds.BUTTON);
        bare.muteSound(Sounds.BG);
        Assert.Empty(Backend.Events);
    }

    private AudioListener AddMainCamera()
    {
        return _world.Build(() =>
        {
            // CheckMusicStatus finds the listener through the main camera's tag, so the tag
            // matters here and not just the name.
            var cam = new GameObject(_world, "Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            return cam.AddComponent<AudioListener>();
        });
    }

    /// <summary>
    /// Only 0 and 1 switch the listener. For 2 and -1 it keeps its earlier state, which is why the
    /// expected value equals the one before.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(2, false, false)]
    [InlineData(-1, true, true)]
    public void The_music_setting_switches_the_main_camera_listener(int music, bool listenerBefore, bool expected)
    {
        var listener = AddMainCamera();
        listener.Enabled = listenerBefore;
        _world.Services.Storage.SetInt("Music", music);

        _sounds.CheckMusicStatus();

        Assert.Equal(expected, listener.Enabled);
    }

    [Fact]
    public void Music_off_silences_everything_without_touching_the_sources_mute_flags()
    {
        AddMainCamera();
        _world.Services.Storage.SetInt("Music", 0);

        _sounds.CheckMusicStatus();
        _sounds.PlayOneShot(Sounds.BG);
        _sounds.PlayOneShot(Sounds.BUTTON);
        _sounds.PlayOneShot(Sounds.GEARSHIFT);

        // BG and BUTTON unmute themselves when played, yet they must still come out at volume 0,
        // because the listener is off.
        Assert.All(Backend.Events, e => Assert.Equal(0f, e.Volume));
        Assert.All(SoundBank.Entries, e => Assert.False(_sounds.Source(e.Sound)!.Mute));

        // Turning the setting back on is enough to hear the button at full volume, since no source
        // was muted on the way.
        _world.Services.Storage.SetInt("Music", 1);
        _sounds.CheckMusicStatus();
        _sounds.PlayOneShot(Sounds.BUTTON);
        Assert.Equal(1f, LastEvent(Sounds.BUTTON).Volume);
    }

    [Fact]
    public void An_absent_music_setting_reads_as_off()
    {
        // The listener of a new camera has to be switched off here: an absent key is treated like
        // a stored 0, not like the values that leave it alone.
        var listener = AddMainCamera();
        _sounds.CheckMusicStatus();
        Assert.False(listener.Enabled);
    }

    [Fact]
    public void Animation_events_play_the_swish_and_the_chung()
    {
        var player = _world.Build(() => new GameObject(_world, "Anim").AddComponent<PlaySound>());
        player.playSwishSound();
        player.playChungSound();

        // The swish has no member of its own and goes through POPUP.
        Assert.Equal(
            [("PopUpSound", "POPUP", true), ("ChungEffect", "CHUNG", true)],
            _world.Audio.History);
    }

    [Fact]
    public void Animation_events_without_a_sound_manager_do_nothing()
    {
        // The event can still fire once the manager is gone, so PlaySound has to cope with having
        // none to call.
        _world.DestroyImmediate(_sounds.GameObject);
        var player = _world.Build(() => new GameObject(_world, "Anim").AddComponent<PlaySound>());
        player.playSwishSound();
        Assert.Empty(_world.Audio.History);
    }

    [Fact]
    public void The_latest_created_manager_is_the_one_addressed()
    {
        Assert.Same(_sounds, SoundManager.instance);
        // Creating another manager moves the static instance on, while the first one still exists.
        var next = StateObjects.CreateSoundManager(_world, new SoundBank());
        Assert.Same(next, SoundManager.instance);
    }
}
