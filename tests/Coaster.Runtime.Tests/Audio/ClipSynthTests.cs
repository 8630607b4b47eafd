/*
 * Checks the synthesised sound clips by their raw samples, without playing them. Make turns a name
 * from the theory data into a fresh clip, so a test can build the same clip twice and compare. The
 * tests cover repeatability, range and loudness, the seam of looping clips, and that the two music
 * variants are not the same.
 */
using Coaster.Runtime.Audio;

namespace Coaster.Runtime.Tests.Audio;

public sealed class ClipSynthTests
{
    public static TheoryData<string> Names => new() { "Tick", "StruckChord", "TwoNoteChime", "NoiseSwell", "PulsedRumble", "WaveringTone", "ThudAndClatter", "RisingArpeggio", "FallingLine", "Music0", "Music1" };

    /// <summary>
    /// A name without an arm of its own falls through to MusicLoop(1), so a clip added to Names
    /// needs an arm here to be tested at all.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "Tick" => ClipSynth.Tick(),
        "StruckChord" => ClipSynth.StruckChord(),
        "TwoNoteChime" => ClipSynth.TwoNoteChime(),
        "NoiseSwell" => ClipSynth.NoiseSwell(),
        "PulsedRumble" => ClipSynth.PulsedRumble(),
        "WaveringTone" => ClipSynth.WaveringTone(),
        "ThudAndClatter" => ClipSynth.ThudAndClatter(),
        "RisingArpeggio" => ClipSynth.RisingArpeggio(),
        "FallingLine" => ClipSynth.FallingLine(),
        "Music0" => ClipSynth.MusicLoop(0),
        _ => ClipSynth.MusicLoop(1),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Clips_are_deterministic_audible_and_in_range(string name)
    {
        var a = Make(name);
        var b = Make(name);
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(ClipSynth.SampleRate, a.SampleRate);
        Assert.Equal(a.Samples!.Length / (float)a.SampleRate, a.Length, 4);
        Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
        // This looks at the peak of the absolute samples, not the average, so a short or fading
        // clip passes if it is loud once.
        Assert.True(a.Samples.Max(MathF.Abs) > 0.3f, "too quiet");
        Assert.All(a.Samples, s => Assert.False(float.IsNaN(s)));
    }

    [Theory]
    [InlineData("NoiseSwell")]
    [InlineData("PulsedRumble")]
    [InlineData("Music0")]
    public void Loops_wrap_without_a_jump(string name)
    {
        var s = Make(name).Samples!;
        // Ends up as the largest step between neighbouring samples. The step from the last sample
        // back to the first may not exceed it, or the loop would click at the seam.
        var typicalStep = 0f;
        for (var i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep + 1e-6f);
    }

    [Fact]
    public void Music_variants_differ()
    {
        Assert.NotEqual(ClipSynth.MusicLoop(0).Samples, ClipSynth.MusicLoop(1).Samples);
    }
}
