/*
 * Covers the level complete screen from the moment its panel is switched on: what it pays, how its
 * counters and buttons come in, and where its buttons lead. The tests share a LevelEndFixture that
 * starts a level, gives access to the purse, the tickets, the store and the count of level loads,
 * and clicks buttons by name. Stored values are set before the level starts, and switching the
 * panel on sets off the payout and the animations. Tests of leaving the level first call
 * SetRideInProgress, so that SessionCleared has something to find cleared.
 */
using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Audio;

namespace Coaster.Game.Tests.LevelEnd;

/// <summary>
/// Shares its collection with the other classes that touch the game's statics, such as
/// LevelSelectionScript and SoundManager, so they don't run at the same time.
/// </summary>
[Collection("GameStatics")]
public sealed class LevelEndCompleteTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// fixture and purse.
    /// </summary>
    private readonly LevelEndFixture _f = new();

    /// <summary>
    /// Goes straight to the finished state without riding: the level is started, then its panel is
    /// switched on by hand. Anything a test wants in the store must be there before this call.
    /// </summary>
    private void ShowComplete(int theme, int level)
    {
        _f.Start(theme, level);
        _f.Ui.LevelComplete!.SetActive(true);
    }

    // theme, level, stored unlock counter before, coins paid, counter after.
    public static TheoryData<int, int, int, int, int> Payouts() => new()
    {
        { 1, 5, 4, 1000, 5 },  // first completion: bonus and the level itself
        { 1, 3, 5, 300, 5 },   // replay of an older level: only the level
        { 1, 5, 5, 1000, 5 },  // replay of the highest level completed pays the bonus again
        { 2, 4, 2, 800, 4 },   // the second world keeps its own counter
        { 2, 1, 2, 100, 2 },
    };

    /// <summary>
    /// A level is worth 100 coins times its number, and the bonus is the same amount again when the
    /// level is at or past the counter. Level 4 with the counter at 2 pays 400 + 400 = 800 and
    /// lifts the counter to 4; level 3 with the counter at 5 pays 300 and leaves it at 5, since the
    /// counter never goes down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payouts))]
    public void Completion_pays_the_level_and_a_bonus_at_or_past_the_unlock_counter(int theme, int level, int storedBefore, int paid, int storedAfter)
    {
        var key = theme == 1 ? StoredKeys.TotalLevelUnlocked : StoredKeys.TotalLevelUnlocked2;
        var other = theme == 1 ? StoredKeys.TotalLevelUnlocked2 : StoredKeys.TotalLevelUnlocked;
        _f.Store.SetInt(key, storedBefore);
        // The other world's counter gets a value that no case produces, so a write to the wrong
        // key would show.
        _f.Store.SetInt(other, 9);

        ShowComplete(theme, level);
        // Six seconds let the counting finish, because the purse text is compared with its final
        // value below.
        _f.Run(6f);

        Assert.Equal(LevelEndFixture.StartCoins + paid, _f.Coins);
        Assert.Equal(storedAfter, _f.Store.GetInt(key));
        Assert.Equal(9, _f.Store.GetInt(other));
        Assert.Equal(_f.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Ui.CoinsValue!.Text);
        Assert.Equal(1, _f.Store.GetInt(StoredKeys.HelpOfLevelPageArrow));
    }

    /// <summary>
    /// The two halves of the payout come by different ways. Without the game manager the 500 for
    /// level 5 itself is missing, and the bonus of 500 for passing counter 4 still arrives.
    /// </summary>
    [Fact]
    public void Only_the_unlock_bonus_is_paid_without_a_game_manager()
    {
        var f = new LevelEndFixture(withGameManager: false);
        f.Store.SetInt(StoredKeys.TotalLevelUnlocked, 4);
        f.Start(1, 5);
        f.Ui.LevelComplete!.SetActive(true);
        f.Run(6f);

        Assert.Equal(LevelEndFixture.StartCoins + 500, f.Coins);
        Assert.Equal("500", f.Complete.scoreText!.Text);
    }

    [Fact]
    public void Counters_end_on_their_exact_values_and_the_buttons_come_only_after_the_count()
    {
        // With the counter equal to the level, the bonus is due as well: 700 + 700 gives the 1400
        // added to the purse below. The score text shows 700, one share and not the sum.
        _f.Store.SetInt(StoredKeys.TotalLevelUnlocked, 7);
        _f.Start(1, 7);
        _f.Ui.CoinsCollected = 37;
        _f.Ui.TicketsCollected = 7;
        _f.Ui.LevelComplete!.SetActive(true);
        var screen = _f.Complete;
        var buttons = screen.levelCompleteBtn.Select(b => b!).ToList();

        // Mid-count: partial values, no buttons.
        _f.Run(0.3f + 1.9f + 0.5f);
        Assert.NotEqual("700", screen.scoreText!.Text);
        Assert.All(buttons, b => Assert.Equal(Vector3.Zero, b.Transform.LocalScale));

        // The purse count reaches the purse: the buttons are only now asked to come in.
        var purse = (LevelEndFixture.StartCoins + 1400).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Stops as soon as the purse text reaches its end value, so the next check sees the
        // buttons at that very moment, still at scale zero.
        Assert.True(_f.Host.RunUntil(() => screen.totalScoreText!.Text == purse, 600));
        Assert.All(buttons, b => Assert.Equal(Vector3.Zero, b.Transform.LocalScale));
        Assert.Equal("700", screen.scoreText.Text);
        Assert.Equal("37", screen.CoinsCollected!.Text);
        // Tickets are padded to two digits, so 7 reads as 07.
        Assert.Equal("07", screen.TicketsCollected!.Text);

        _f.Run(2f);
        Assert.Equal(purse, screen.totalScoreText!.Text);
        for (var i = 0; i < 3; i++) AssertScale(Vector3.One, buttons[i]);
        // The fourth button rests at 0.8 of full size, unlike the others, so it is checked apart
        // from them.
        AssertScale(new Vector3(0.8f), buttons[3]);
        AssertScale(Vector3.One, buttons[4]);
        // The title and the five coins are in too.
        AssertScale(Vector3.One, screen.TitleText!);
        Assert.All(screen.CoinsStrips, s => AssertScale(Vector3.One, s!));
        Assert.Equal(1f, screen.TitleStrip!.FillAmount);
    }

    [Fact]
    public void The_pop_up_opens_with_its_inner_picture_opaque_and_the_complete_jingle()
    {
        ShowComplete(1, 2);
        _f.Run(0.5f);
        var popup = _f.Complete.LevelCompletePopUp!;
        var card = popup.Transform.GetChild(0).GameObject;
        Assert.True(card.GetComponent<Runtime.Ui.Image>()!.Enabled);
        Assert.Equal(1f, card.Transform.GetChild(0).GameObject.GetComponent<Runtime.Ui.Image>()!.Alpha);
        Assert.Equal("Open", popup.GetComponent<Runtime.Ui.Animator>()!.CurrentStateName);
        Assert.True(Plays(SoundManager.instance!.LevelCompleteSound!) > 0);
        // The background music must be silent while the jingle plays, both by its mute flag and by
        // its volume.
        Assert.True(SoundManager.instance.BgSound!.Mute);
        Assert.Equal(0f, SoundManager.instance.BgSound.Volume);
    }

    /// <summary>Per world, the first made level whose next level is made too, from the level files.</summary>
    public static TheoryData<int, int> LevelsWithANextOne()
    {
        var data = new TheoryData<int, int>();
        // The rows follow the level files, so adding levels needs no change here. If no level of a
        // world has a next one, FirstOrDefault gives its default, the Number pattern rejects it,
        // and that world adds no row.
        foreach (var world in new[] { 1, 2 })
            if (Coaster.Game.Content.Data.LevelCatalog.Available().FirstOrDefault(l => l.World == world &&
                    Coaster.Game.Content.Data.LevelCatalog.Load(world, l.Number + 1) != null) is { Number: > 0 } first)
                data.Add(world, first.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithANextOne))]
    public void Confirmed_next_spends_a_ticket_and_loads_the_next_level_of_the_same_world(int theme, int level)
    {
        var next = level + 1;
        ShowComplete(theme, level);
        _f.SetRideInProgress();
        // Read once the level is up, so the difference at the end counts just the load caused by
        // the confirmed click.
        var loads = _f.Loads;
        var panel = _f.Ui.LevelComplete!;

        LevelEndFixture.Click(panel, "NEXT");
        Assert.True(_f.Complete.SubmitTicketNext!.ActiveSelf);
        // NEXT opens the confirm panel and takes nothing yet; the ticket goes from 3 to 2 on
        // ConfirmBtn.
        Assert.Equal(3, _f.Tickets);
        LevelEndFixture.Click(_f.Complete.SubmitTicketNext, "ConfirmBtn");
        _f.Host.RunFrames(1);

        Assert.Equal(2, _f.Tickets);
        Assert.Equal(next, LevelSelectionScript.levelIndexNo);
        Assert.Equal(theme, LevelSelectionScript.themeNo);
        Assert.Equal("Theme" + theme, _f.World.Scenes.ActiveSceneName);
        Assert.Equal(loads + 1, _f.Loads);
        Assert.True(LevelEndFixture.SessionCleared());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Next_on_the_last_level_of_a_world_pays_it_and_opens_the_level_choice_without_a_ticket(int theme)
    {
        var key = theme == 1 ? StoredKeys.TotalLevelUnlocked : StoredKeys.TotalLevelUnlocked2;
        // Twenty levels done makes level 21 a first completion, which pays the bonus too and moves
        // the counter to 21.
        _f.Store.SetInt(key, 20);
        var coins = _f.Coins;
        ShowComplete(theme, Coaster.Game.Content.Data.LevelCatalog.LevelsPerWorld);
        _f.Run(6f);
        // Level 21 pays 2100 twice: its first completion.
        Assert.Equal(coins + 2 * 2100, _f.Coins);
        Assert.Equal(21, _f.Store.GetInt(key));
        _f.SetRideInProgress();
        var tickets = _f.Tickets;

        LevelEndFixture.Click(_f.Ui.LevelComplete!, "NEXT");
        _f.Host.RunFrames(1);

        Assert.Equal("Menu", _f.World.Scenes.ActiveSceneName);
        Assert.Equal(tickets, _f.Tickets);
        // The counter and the purse are checked again after the click, as leaving by NEXT must not
        // pay the level a second time.
        Assert.Equal(21, _f.Store.GetInt(key));
        Assert.Equal(coins + 2 * 2100, _f.Coins);
        Assert.True(LevelEndFixture.SessionCleared());
    }

    [Fact]
    public void Confirmed_retry_spends_a_ticket_and_restarts_fresh()
    {
        ShowComplete(1, 4);
        _f.SetRideInProgress();
        var loads = _f.Loads;

        LevelEndFixture.Click(_f.Ui.LevelComplete!, "RETRY");
        LevelEndFixture.Click(_f.Complete.SubmitTicketRtry!, "ConfirmBtn");
        _f.Host.RunFrames(2);

        Assert.Equal(2, _f.Tickets);
        Assert.Equal(4, LevelSelectionScript.levelIndexNo);
        Assert.Equal("Theme1", _f.World.Scenes.ActiveSceneName);
        Assert.Equal(loads + 1, _f.Loads);
        Assert.True(LevelEndFixture.SessionCleared());
        // The new session starts from no rides and shows the ticket left.
        Assert.Equal(0, _f.Ui.Checkleveltarget);
        Assert.Equal("2", _f.Ui.TicketsValue!.Text);
        // The panel was switched on before the click, so finding it off shows that the UI read
        // here belongs to the restarted level.
        Assert.False(_f.Ui.LevelComplete!.ActiveSelf);
    }

    [Theory]
    [InlineData("RETRY")]
    [InlineData("NEXT")]
    public void Without_tickets_retry_and_next_show_the_notice_and_change_nothing(string button)
    {
        // Replaces the three tickets a test otherwise starts with, before the level reads them.
        _f.Store.SetInt(StoredKeys.TicketCount, 0);
        ShowComplete(1, 6);
        _f.SetRideInProgress();
        var loads = _f.Loads;
        var screen = _f.Complete;

        LevelEndFixture.Click(_f.Ui.LevelComplete!, button);
        _f.Host.RunFrames(2);

        Assert.True(screen.NoTickets!.ActiveSelf);
        Assert.False(screen.SubmitTicketRtry!.ActiveSelf);
        Assert.False(screen.SubmitTicketNext!.ActiveSelf);
        Assert.Equal(0, _f.Tickets);
        Assert.Equal(6, LevelSelectionScript.levelIndexNo);
        Assert.Equal(loads, _f.Loads);
        // The ride state must survive a refused click, so the ticket check has to come before any
        // clearing.
        Assert.False(LevelEndFixture.SessionCleared());

        LevelEndFixture.Click(screen.NoTickets, "NoTicketsOk");
        Assert.False(screen.NoTickets.ActiveSelf);
    }

    [Fact]
    public void Home_is_free_and_clears_the_ride_state()
    {
        ShowComplete(1, 3);
        _f.SetRideInProgress();
        // Taken before the click, because the sound may already have been recorded by then; the
        // test looks for an increase.
        var buttonClicks = ButtonClicks();

        LevelEndFixture.Click(_f.Ui.LevelComplete!, "HOME");
        _f.Host.RunFrames(1);

        Assert.Equal("Menu", _f.World.Scenes.ActiveSceneName);
        Assert.Equal(3, _f.Tickets);
        Assert.True(LevelEndFixture.SessionCleared());
        Assert.True(ButtonClicks() > buttonClicks);
    }

    [Fact]
    public void Closing_a_confirm_panel_spends_nothing()
    {
        ShowComplete(1, 3);
        LevelEndFixture.Click(_f.Ui.LevelComplete!, "RETRY");
        LevelEndFixture.Click(_f.Complete.SubmitTicketRtry!, "CloseBtn");
        _f.Host.RunFrames(2);
        Assert.False(_f.Complete.SubmitTicketRtry!.ActiveSelf);
        Assert.Equal(3, _f.Tickets);
        Assert.Equal("Theme1", _f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Every_button_of_the_end_screens_lies_on_a_1280x720_screen_once_shown()
    {
        ShowComplete(1, 2);
        _f.Ui.Levelfailset!.SetActive(true);
        // Waits until both panels have finished their animations, since a button still growing
        // from zero would fail the size check.
        _f.Run(8f);
        var screen = new Runtime.Ui.Rect(0, 0, 1280, 720);
        // The true argument takes in inactive children, so buttons in confirm panels and notices
        // that are not open are measured as well.
        foreach (var panel in new[] { _f.Ui.LevelComplete!, _f.Ui.Levelfailset })
        foreach (var button in panel.GetComponentsInChildren<Runtime.Ui.Button>(true))
        {
            var r = button.GameObject.GetComponent<Runtime.Ui.RectTransform>()!.DrawnRect;
            Assert.True(r.Width > 40 && r.Height > 40, $"{panel.Name}/{button.Name} is {r}");
            // Testing two opposite corners is enough for an upright rectangle.
            Assert.True(screen.Contains(r.Min) && screen.Contains(r.Max), $"{panel.Name}/{button.Name} at {r}");
        }
    }

    private int ButtonClicks() => Plays(SoundManager.instance!.ButtonSound!);

    /// <summary>
    /// Counts the recorded events of a source by its name, leaving out stops. Other kinds of event
    /// count too, so callers compare with "more than" and not with an exact number.
    /// </summary>
    private int Plays(AudioSource source)
    {
        var backend = (RecordingAudioBackend)_f.World.Services.AudioBackend;
        return backend.Events.Count(e => e.Source == source.Name && e.Kind != "stop");
    }

    /// <summary>
    /// Compares with a small tolerance, as a scale reached by animation may differ from its target
    /// by float rounding.
    /// </summary>
    private static void AssertScale(Vector3 expected, Runtime.Scenes.GameObject go)
    {
        var s = go.Transform.LocalScale;
        Assert.True(Vector3.Distance(expected, s) < 1e-4f, $"{go.Name} at {s}, expected {expected}");
    }
}
