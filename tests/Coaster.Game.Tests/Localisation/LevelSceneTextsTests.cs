using Coaster.Game.Classic;
using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Localisation;
using Coaster.Game.Tests.Ride;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Localisation;

/// <summary>The real level scene's texts, HUD and end screens, in the player's language.</summary>
[Collection("GameStatics")]
public sealed class LevelSceneTextsTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public LevelSceneTextsTests()
    {
        RideFixture.ResetStatics();
        Menupage.Engineselected = 0;
        GameScenes.RegisterAll(_world);
        _host = new HeadlessHost(_world, 0.02f);
    }

    private static TextTable Table => TextTable.Shared(new Coaster.Runtime.Services.MemoryLog());

    public static TheoryData<int> AllLanguages() => new(Enumerable.Range(1, Languages.Count));

    // Slots whose element the level HUD has none of (no time bonus row, no timer hint); the ticket
    // video's slot promises coins in every language, so that button reads a text of its own.
    private static readonly string[] NotInTheLevelHud = ["TimerHlp", "TimeBonusLc", "LvlBonusLf", "TimeBonusLf", "WatchVideoBtn", "WatchVidTicket"];

    /// <summary>Every text element of the scene, shown or hidden, with words in it: single symbols and numbers aside.</summary>
    private List<UiText> Words() => _world.FindObjectsOfType<UiText>(true)
        .Where(t => t.Text.Trim().Length > 1 && t.Text.Any(char.IsLetter))
        .ToList();

    private static string PathOf(GameObject go) => go.Transform.Parent is { } p ? PathOf(p.GameObject) + "/" + go.Name : go.Name;

    /// <summary>Fails on every text that is not one of the language's table texts: an English leftover or a literal.</summary>
    private void AssertAllIn(int language)
    {
        var own = TextGroups.TableKeys.Select(k => Table.Get(language, k)).ToHashSet(StringComparer.Ordinal);
        var strays = Words().Where(t => !own.Contains(t.Text)).Select(t => PathOf(t.GameObject) + " = \"" + t.Text + "\"").ToList();
        Assert.True(strays.Count == 0, $"{Languages.CodeOf(language)}: " + string.Join("; ", strays));
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void The_level_scene_shows_no_text_outside_the_players_language(int language)
    {
        _world.Services.Storage.SetInt("Quality", 1);
        _world.Services.Storage.SetInt("Langauge", language);
        _world.Scenes.LoadScene(LevelStart.Select(2, 1));
        _host.RunFrames(3);

        AssertAllIn(language);
        Assert.NotEmpty(Words());
        // The three ticket-confirm panels read the language's confirm text.
        var confirm = Table.Get(language, "ConfirmLc");
        foreach (var panel in new[] { "SubmitTicketRtry", "SubmitTicketNext", "RetryTicketConfirm" })
        {
            var label = _world.FindObjectsOfType<UiText>(true).Single(t => PathOf(t.GameObject).Contains("/" + panel + "/Card/ConfirmBtn/", StringComparison.Ordinal));
            Assert.Equal(confirm, label.Text);
        }
    }

    [Fact]
    public void Every_hud_and_end_screen_slot_of_the_level_groups_points_at_a_text_of_the_scene()
    {
        _world.Scenes.LoadScene(LevelStart.Select(1, 1));
        _host.RunFrames(2);
        var texts = Langauge.instance!;
        var hudSlots = TextGroups.All.Where(g => g.Name is "G3" or "G6").SelectMany(g => g.Slots);
        var unwired = hudSlots.Where(s => texts[s] == null).ToList();
        Assert.Equal(NotInTheLevelHud.OrderBy(s => s), unwired.OrderBy(s => s));
        Assert.All(hudSlots.Except(unwired), s => Assert.False(texts[s]!.IsDestroyed));
    }

    [Fact]
    public void A_fresh_store_opens_the_menu_and_a_level_all_in_english()
    {
        _world.Scenes.LoadScene("Menu");
        _host.RunFrames(2);
        _world.Scenes.LoadScene(LevelStart.Select(1, 5));
        Assert.True(_host.RunUntil(() => _world.Scenes.ActiveSceneName == "Theme1", 500));
        _host.RunFrames(3);

        Assert.Equal(Languages.English, _world.Services.Storage.GetInt("Langauge"));
        AssertAllIn(Languages.English);
        Assert.Contains(_world.FindObjectsOfType<UiText>(true), t => t.Text == "CRASHED");
        Assert.Contains(_world.FindObjectsOfType<UiText>(true), t => t.Text == "LEVEL COMPLETE");
        Assert.Contains(_world.FindObjectsOfType<UiText>(true), t => t.Text == "LEVEL FAILED");
    }
}
