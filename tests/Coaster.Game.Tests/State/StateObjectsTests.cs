/*
 * Checks that StateObjects.Create gives a world its game manager and sound manager, and that the
 * entries of SoundBank agree with the audio sources built from them. Each test makes its own
 * World, while GameManager.instance and SoundManager.instance are class-wide, so what one test
 * leaves there could reach the next. For that reason the constructor resets the class-wide fields,
 * and the collection keeps these tests from running alongside others of the same collection.
 */
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Tests.State;

[Collection("GameStatics")]
public sealed class StateObjectsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this reset runs before each one.
    /// </summary>
    public StateObjectsTests() => ClassWideFields.ResetAll();

    [Fact]
    public void Every_sound_gets_its_own_source_with_its_clip()
    {
        var world = new World();
        var (_, sounds) = StateObjects.Create(world);

        // Equal counts, with each member finding an entry of its own below, rule out a missing
        // sound and a doubled entry.
        Assert.Equal(Enum.GetValues<Sounds>().Length, SoundBank.Entries.Count);
        var seen = new HashSet<AudioSource>();
        foreach (var member in Enum.GetValues<Sounds>())
        {
            var entry = SoundBank.EntryOf(member);
            Assert.Equal(member, entry.Sound);
            var source = sounds.Source(member);
            Assert.NotNull(source);
            // Add returns false for a source already met, so two sounds sharing one source fail
            // here.
            Assert.True(seen.Add(source));
            Assert.Equal(entry.Source, source.Name);
            Assert.Equal(entry.Clip, source.Clip!.Name);
            Assert.Equal(entry.Loop, source.Loop);
        }
        Assert.True(sounds.BgSound!.Loop);
        Assert.True(sounds.ingameBgSound!.Loop);
        Assert.NotNull(sounds.captainsVoice);
        Assert.NotNull(sounds.OtherSoundSrc);
        Assert.Equal(10, sounds.captainsVoiceClips.Count);
    }

    [Fact]
    public void Clips_come_from_the_factory_once_each()
    {
        var asked = new List<string>();
        var bank = new SoundBank(name =>
        {
            asked.Add(name);
            return new AudioClip(name, 2f, new float[44100]);
        });

        var world = new World();
        StateObjects.Create(world, bank);

        // Nothing has called Clip directly yet, so Create itself must have asked for each clip, in
        // entry order.
        Assert.Equal(SoundBank.Entries.Select(e => e.Clip), asked);
        Assert.Same(bank.Clip(Sounds.HORN), bank.Clip(Sounds.HORN));
        // Counted after the two extra HORN calls: they must not have reached the factory again.
        Assert.Equal(SoundBank.Entries.Count, asked.Count);
    }

    [Fact]
    public void Default_clips_are_silent_with_their_suggested_lengths()
    {
        var bank = new SoundBank();
        var bg = bank.Clip(Sounds.BG);
        Assert.Null(bg.Samples);
        Assert.Equal(SoundBank.EntryOf(Sounds.BG).Length, bg.Length);
        Assert.All(SoundBank.Entries, e => Assert.True(e.Length > 0f));
    }

    [Fact]
    public void Scene_builders_reuse_the_kept_game_manager_and_make_a_fresh_sound_manager()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        world.Scenes.Register("Menu", w => StateObjects.Create(w));
        world.Scenes.Register("ShipSelection", w => StateObjects.Create(w));

        world.Scenes.LoadScene("Menu");
        host.Frame();
        var manager = GameManager.instance!;
        var menuSounds = SoundManager.instance!;

        world.Scenes.LoadScene("ShipSelection");
        host.Frame();

        Assert.Same(manager, GameManager.instance);
        Assert.Single(world.FindObjectsOfType<GameManager>());
        Assert.True(menuSounds.IsDestroyed);
        Assert.NotSame(menuSounds, SoundManager.instance);
        // Read after both scenes were built, so a starting sum added a second time would show as a
        // larger total.
        Assert.Equal(100000, world.Services.Storage.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_manager_of_another_world_is_not_reused()
    {
        var first = new World();
        var (old, _) = StateObjects.Create(first);
        var second = new World();
        var (fresh, _) = StateObjects.Create(second);
        // The class-wide instance still belongs to the first world when the second is built, so
        // reuse has to depend on the world too.
        Assert.NotSame(old, fresh);
        Assert.Same(second, fresh.World);
    }
}
