/*
 * Loads menu and level scenes with the stored music setting on or off and checks whether the main
 * camera's listener is enabled. For level scenes it also checks the volume that reaches the audio
 * device. The setting has to be stored before the scene loads, because it is applied as the screen
 * starts.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;
using Coaster.Game.State;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.State;

/// <summary>The stored "Music" setting, honoured by the screens that check it.</summary>
[Collection("GameStatics")]
public sealed class MusicSettingTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public MusicSettingTests()
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        GameScenes.RegisterAll(_world);
        _world.Services.Storage.SetInt(StoredKeys.IngameHelp, 10);
        _world.Services.Storage.SetInt(StoredKeys.FirstRun, 1);
        _host = new HeadlessHost(_world, 0.02f);
    }

    /// <summary>
    /// Looked up on each use, since the camera belongs to the scene that is loaded at the time.
    /// </summary>
    private AudioListener Listener => _world.FindWithTag("MainCamera")!.GetComponent<AudioListener>()!;
    private RecordingAudioBackend Device => (RecordingAudioBackend)_world.Audio.Backend;

    [Theory]
    [InlineData("Theme1", 0, false)]
    [InlineData("Theme1", 1, true)]
    [InlineData("Theme2", 0, false)]
    [InlineData("Menu", 0, false)]
    [InlineData("Menu", 1, true)]
    public void The_music_setting_switches_the_listener_when_the_screen_starts(string scene, int music, bool audible)
    {
        _world.Services.Storage.SetInt(StoredKeys.Music, music);
        // A level scene needs its theme and level chosen before it loads; the menu does not.
        if (scene.StartsWith("Theme", StringComparison.Ordinal)) LevelStart.Select(scene == "Theme2" ? 2 : 1, 1);
        _world.Scenes.LoadScene(scene);
        _host.RunFrames(3);

        Assert.Equal(audible, Listener.Enabled);
        if (!scene.StartsWith("Theme", StringComparison.Ordinal)) return;
        // The level music started before the check is silenced too.
        var bg = SoundManager.instance!.BgSound!;
        // Silenced music goes on playing, so the setting shows in the device's volume and not in
        // IsPlaying.
        Assert.True(bg.IsPlaying);
        Assert.Equal(audible, Device.VolumeOf(bg) > 0f);
    }
}
