/*
 * Checks that sounds can be synthesised, first for the entries of SoundBank and then for the clips
 * found in a level scene. The bank links a clip name to a voice, and ClipSynth turns the voice
 * into samples.
 */
using Coaster.Game.Content.Tools;
using Coaster.Game.Tests.Content;
using Coaster.Runtime.Audio;

namespace Coaster.Game.Tests.State;

/// <summary>The synthesiser only synthesises: the game names the voice of each of its clips.</summary>
[Collection("GameStatics")]
public sealed class SoundVoicesTests
{
    [Fact]
    public void Every_sound_of_the_bank_names_a_voice_and_the_voice_makes_samples()
    {
        foreach (var entry in Coaster.Game.State.SoundBank.Entries)
        {
            Assert.Equal(entry.Voice, Coaster.Game.State.SoundBank.VoiceOf(entry.Clip));
            Assert.NotEmpty(ClipSynth.Of(entry.Voice).Samples!);
        }
    }

    [Theory]
    [MemberData(nameof(LevelFiles.Every), MemberType = typeof(LevelFiles))]
    public void Every_clip_a_level_scene_makes_has_a_voice(int world, int level)
    {
        using var rig = LevelRig.Headless(world, level, autopilot: false);
        // Two frames let the scene's objects start and create their clips before these are
        // collected.
        rig.Host.RunFrames(2);
        var train = rig.Train;
        // Inactive sources are included, and clips held only in fields of the train and the UI are
        // added by hand. OfType drops the null ones, and Distinct leaves one check per name.
        var clips = rig.World.FindObjectsOfType<AudioSource>(includeInactive: true).Select(s => s.Clip)
            .Concat(train.Brakesoundclips).Concat(train.Airsoundclips)
            .Append(train.Crashsoundclip).Append(train.Falloftracksoundclip).Append(rig.Ui.Playbg).Append(rig.Ui.Levelfail)
            .OfType<AudioClip>().Select(c => c.Name).Distinct().ToList();

        Assert.NotEmpty(clips);
        Assert.All(clips, name => Assert.True(Coaster.Game.State.SoundBank.VoiceOf(name) != null, name + " has no voice"));
    }
}
