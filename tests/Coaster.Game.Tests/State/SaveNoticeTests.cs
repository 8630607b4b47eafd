/*
 * Runs the real menu scene headlessly on a recording store and checks which notice about saving
 * the player sees. The store's SaveProblem and SetAside texts are the inputs; the SaveNotice found
 * in the world and the entries of the memory log are what is checked. The game keeps static state,
 * so it is reset before a world is built, and the stored language is written before the menu
 * loads. A failing save keeps its notice up until writing works again, while a save set aside is
 * told once and then times out.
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

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// reset and set process-wide statics.
/// </summary>
[Collection("GameStatics")]
public sealed class SaveNoticeTests
{
    /// <summary>
    /// A null problem means a store that saves. A null language leaves the key unwritten, which is
    /// the "never chosen" case and differs from storing a number.
    /// </summary>
    private static (World World, HeadlessHost Host, GroupRecordingStore Store) Start(string? problem, int? language)
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        var store = new GroupRecordingStore { SaveProblem = problem };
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
        var (world, host, store) = Start("the data folder is read-only", stored);
        var notice = world.FindObjectOfType<SaveNotice>()!;
        var table = TextTable.Shared(world.Services.Log);
        Assert.Equal(table.Get(shownIn, SaveNotice.Slot), notice.Shown!.Text);
        Assert.True(notice.Shown.GameObject.ActiveInHierarchy);
        Assert.Contains(((MemoryLog)world.Services.Log).Entries,
            e => e.Level == LogLevel.Warning && e.Line.Contains("read-only", StringComparison.Ordinal));

        // It stays while saving fails, on the next screen too, and goes as soon as writes reach the file.
        host.RunSeconds(SaveNotice.ShowFor + 0.5f);
        // Half a second past ShowFor a timed notice would be gone; this one depends on the store's
        // problem and must still be up.
        Assert.NotNull(notice.Shown);
        world.Scenes.LoadScene("Menu");
        host.RunFrames(2);
        // The same object outlives the scene load, so the reference taken earlier can still be
        // used below.
        Assert.Same(notice, world.FindObjectOfType<SaveNotice>());
        Assert.True(notice.Shown!.GameObject.ActiveInHierarchy);
        store.SaveProblem = null;
        host.RunFrames(1);
        Assert.Null(notice.Shown);
        // A second problem after a recovery must bring the notice back, so having shown it before
        // must not silence it.
        store.SaveProblem = "disk full";
        host.RunFrames(1);
        Assert.NotNull(notice.Shown);
    }

    [Fact]
    public void A_save_set_aside_is_told_once_in_the_players_language_for_a_few_seconds()
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        // Only SetAside is given: writing works, so nothing but the timer decides when this notice
        // goes.
        var store = new GroupRecordingStore { SetAside = "stored-settings.db.damaged-20260501120000" };
        store.SetInt(Langauge.LangaugeKey, 6);
        var world = new World(LevelEndFixture.WithStore(store));
        GameScenes.RegisterAll(world);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene("Menu");
        host.RunFrames(2);
        var notice = world.FindObjectOfType<SaveNotice>()!;
        Assert.Equal(TextTable.Shared(world.Services.Log).Get(6, SaveNotice.SetAsideSlot), notice.Shown!.Text);
        Assert.Contains(((MemoryLog)world.Services.Log).Entries, e => e.Line.Contains("damaged-20260501120000", StringComparison.Ordinal));
        host.RunSeconds(SaveNotice.ShowFor + 0.5f);
        Assert.Null(notice.Shown);
        // SetAside is still set on the store when the menu loads again, yet the notice must not
        // return.
        world.Scenes.LoadScene("Menu");
        host.RunFrames(2);
        Assert.Null(notice.Shown);
    }

    [Fact]
    public void A_store_that_saves_shows_nothing()
    {
        var (world, _, _) = Start(null, 1);
        Assert.Null(world.FindObjectOfType<SaveNotice>()!.Shown);
    }
}
