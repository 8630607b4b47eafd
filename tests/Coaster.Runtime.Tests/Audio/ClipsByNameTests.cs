/*
 * Checks that ClipSynth.ForName finds a synthesised clip for the names the game uses, and gives
 * null for a name it does not know.
 */
using Coaster.Runtime.Audio;

namespace Coaster.Runtime.Tests.Audio;

public class ClipsByNameTests
{
    [Theory]
    [InlineData("BUTTON")]
    [InlineData("CHUNG")]
    [InlineData("Enginerun")]
    [InlineData("Brake2")]
    [InlineData("Windside")]
    [InlineData("Crash")]
    [InlineData("Falloff")]
    [InlineData("Heavenmusic")]
    [InlineData("Levelfail")]
    [InlineData("LCSOUND")]
    public void The_game_s_named_clips_get_a_synthesised_voice(string name)
    {
        var clip = ClipSynth.ForName(name);
        Assert.NotNull(clip);
        Assert.NotEmpty(clip!.Samples!);
        // The second request must return the very same object, so the samples are not computed
        // again.
        Assert.Same(clip, ClipSynth.ForName(name));
    }

    [Fact]
    public void An_unknown_name_gets_no_voice() => Assert.Null(ClipSynth.ForName("Nothing we know"));
}
