/*
 * Checks the notice that tells the player when the store cannot save. Start prepares a recording
 * store with an optional problem and language, loads the menu and runs two frames so that the
 * notice can appear. The tests then find the SaveNotice in the world and look at Shown, which is
 * null while nothing is displayed.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Game.Tests.LevelEnd;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.State;

[Collection("GameStatics")]
public sealed class SaveNoticeTests
{
    /// <summary>
    /// A null problem plays a store that saves, and a null language leaves the key unset, as for a
    /// player who never chose one.
    /// </summary>
    private static (World World, HeadlessHost Host, GroupRecordingStore Store) Start(string? problem, int? language)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        var store = new GroupRecordingStore { SaveProblem = problem };
        // Stored before the world and menu exist, so the first screen already finds the language.
        if (language is { } l) store.SetInt(Langauge.LangaugeKey, l);
        var world = new World(LevelEndFixture.WithStore(store));
        GameScenes.RegisterAll(world);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene("Menu");
        host.RunFrames(2);
        return (world, host, store);
    }

    [Theory]
    [InlineData(6, 6)]                     // German, as chosen
    [InlineData(10, 10)]                   // Japanese
    [InlineData(null, Languages.English)]  // never chosen: English
    public void A_store_that_cannot_save_is_told_once_in_the_players_language(int? stored, int shownIn)
    {
        var (world, host, _) = Start("the data folder is read-only", stored);
        var notice = world.FindObjectOfType<SaveNotice>()!;
        var table = TextTable.Shared(world.Services.Log);
        Assert.Equal(table.Get(shownIn, SaveNotice.Slot), notice.Shown!.Text);
        Assert.True(notice.Shown.GameObject.ActiveInHierarchy);
        Assert.Contains(((MemoryLog)world.Services.Log).Entries,
            e => e.Level == LogLevel.Warning && e.Line.Contains("read-only", StringComparison.Ordinal));

        // It goes after a while and does not come back with the next screen.
        host.RunSeconds(SaveNotice.ShowFor + 0.5f);
        Assert.Null(notice.Shown);
        world.Scenes.LoadScene("Menu");
        host.RunFrames(2);
        // The same component is found after the reload, so it outlives the scene. It must stay
        // quiet although the store still reports its problem.
        Assert.Same(notice, world.FindObjectOfType<SaveNotice>());
        Assert.Null(notice.Shown);
    }

    [Fact]
    public void A_store_that_saves_shows_nothing()
    {
        var (world, _, _) = Start(null, 1);
        Assert.Null(world.FindObjectOfType<SaveNotice>()!.Shown);
    }
}
