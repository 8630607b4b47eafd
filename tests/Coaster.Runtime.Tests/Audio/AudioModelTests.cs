/*
 * Exercises AudioSource and AudioListener without real sound: a HeadlessHost advances the time and
 * a RecordingAudioBackend notes what it is told to play and how loud. The tests keep two things
 * apart, whether a source is playing and whether it can be heard. A listener switched off changes
 * only the second, while switching off the source's own object ends the first.
 */
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Audio;

public class AudioModelTests
{
    /// <summary>
    /// Gives each test a fresh world with one source on its own object. The cast relies on
    /// TestWorld supplying a recording backend and throws at once if it does not.
    /// </summary>
    private static (World, AudioSource, HeadlessHost, RecordingAudioBackend) Setup()
    {
        var world = TestWorld.Create();
        var source = new GameObject(world, "Enginesound").AddComponent<AudioSource>();
        return (world, source, new HeadlessHost(world), (RecordingAudioBackend)world.Audio.Backend);
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch(float pitch, double seconds)
    {
        var (_, source, host, _) = Setup();
        source.Clip = new AudioClip("rumble", 1f);
        source.Pitch = pitch;
        source.Play();
        // Stops 0.05 s short of the expected end, and the next run goes 0.05 s past it. At pitch 2
        // the one-second clip is checked at 0.45 s and 0.55 s.
        host.RunSeconds((float)seconds - 0.05f);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Switching_the_listener_off_silences_a_sound_already_playing_and_on_again_restores_it()
    {
        var (world, source, _, backend) = Setup();
        var listener = new GameObject(world, "Main Camera").AddComponent<AudioListener>();
        source.Clip = new AudioClip("music", 10f);
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        Assert.Equal(0.5f, backend.VolumeOf(source));

        listener.Enabled = false;
        // No frame has run since the switch, so the new volume must reach the backend at once.
        Assert.Equal(0f, backend.VolumeOf(source));
        Assert.True(source.IsPlaying);
        listener.Enabled = true;
        Assert.Equal(0.5f, backend.VolumeOf(source));
    }

    [Fact]
    public void One_shots_layer_without_touching_the_playing_clip()
    {
        var (world, source, host, backend) = Setup();
        source.Clip = new AudioClip("music", 10f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(new AudioClip("chung", 0.3f));
        source.PlayOneShot(new AudioClip("chung", 0.3f), 0.5f);
        // Twice the length of the clip, so only looping can keep the source playing.
        host.RunSeconds(20f);
        Assert.True(source.IsPlaying); // looping: plays until stopped
        Assert.Equal(["play", "oneshot", "oneshot"], backend.Events.Select(e => e.Kind));
        // The second one-shot carries its own scale of 0.5, and the clip already playing logs no
        // further event for it.
        Assert.Equal(0.5f, backend.Events[2].Volume, 3);
        Assert.Equal(3, world.Audio.History.Count);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal("stop", backend.Events[^1].Kind);
    }

    [Fact]
    public void A_switched_off_listener_silences_without_stopping()
    {
        var (world, source, _, _) = Setup();
        var listener = new GameObject(world, "Camera").AddComponent<AudioListener>();
        source.Clip = new AudioClip("music", 10f);
        source.Volume = 0.6f;
        source.Play();
        Assert.Equal(0.6f, source.EffectiveVolume, 3);
        listener.Enabled = false;
        Assert.Equal(0f, source.EffectiveVolume);
        Assert.True(source.IsPlaying);
        // Muted while the listener is off, so that the silence after it returns can only come from
        // the mute.
        source.Mute = true;
        listener.Enabled = true;
        Assert.Equal(0f, source.EffectiveVolume);
    }

    [Fact]
    public void Switching_the_object_off_stops_its_source_and_play_on_awake_starts_it_again()
    {
        var (_, source, _, _) = Setup();
        source.Clip = new AudioClip("wind", 5f);
        source.PlayOnAwake = true;
        // PlayOnAwake was set after the source had been added and Play is not called, so it is the
        // off and on again that starts the sound.
        source.GameObject.SetActive(false);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Clip = null;
        source.Play(); // no clip: nothing to play, nothing thrown
        Assert.False(source.IsPlaying);
    }
}
