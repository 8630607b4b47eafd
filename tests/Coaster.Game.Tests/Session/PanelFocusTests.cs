using Coaster.Game.Session;
using Coaster.Game.Tests.Content;
using Coaster.Runtime.Input;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelSession;

/// <summary>The level's cards take the keys while they are open, starting on their main action; the ride keeps the arrows otherwise.</summary>
[Collection("GameStatics")]
public sealed class PanelFocusTests
{
    [Theory]
    [InlineData("pause", "ResumeBtn")]
    [InlineData("quit", "QuitNo")]
    [InlineData("complete", "NEXT")]
    [InlineData("fail", "RETRY")]
    public void A_card_takes_the_focus_on_its_main_action_and_the_ride_gets_the_arrows_back(string card, string main)
    {
        var run = new LevelRun(1, 2);
        run.Pilot.Enabled = false;
        var nav = run.World.FindObjectOfType<FocusNavigator>(true)!;
        run.Host.RunSeconds(8f);
        var ui = UIcontrol.Obj!;
        Assert.False(nav.Enabled);
        switch (card)
        {
            case "pause": ui.PauseBtnClick(); break;
            case "quit": ui.Quitpagefunc(); break;
            case "complete": ui.Islevelcomplete = true; ui.LevelComplete!.SetActive(true); break;
            case "fail": ui.Showlevelfailnow(); break;
        }
        run.Host.RunSeconds(6f);
        Assert.True(nav.Enabled);
        Assert.Equal(main, nav.Focused?.Name);
        // The arrows are the card's now: the lever stays where it is.
        var lever = ui.Verticalset!.GetComponent<Coaster.Game.Ride.Controlsdrag>()!.verticalScrollBar!.GetComponent<Bar>()!;
        var before = lever.Value;
        run.Host.Key(Key.Up, true);
        run.Host.RunSeconds(0.5f);
        run.Host.Key(Key.Up, false);
        Assert.Equal(before, lever.Value);
        if (card is "pause" or "quit")
        {
            run.Host.Key(Key.Enter, true);
            run.Host.Frame();
            run.Host.Key(Key.Enter, false);
            run.Host.RunSeconds(1.5f);
            Assert.False(nav.Enabled);
            Assert.True(ui.Verticalset.ActiveInHierarchy);
        }
    }
}

/// <summary>The obstacle hint of a level that has its trigger: shown once, the clock held, and Enter (its focused button) lets the ride go on.</summary>
[Collection("GameStatics")]
public sealed class ObstacleHintTests
{
    [Fact]
    public void The_obstacle_hint_shows_once_holds_the_clock_and_Enter_answers_it()
    {
        var level = Coaster.Game.Content.Data.LevelCatalog.Load(1, 2)!;
        var trigger = new Coaster.Game.Content.Data.ItemData { Kind = "ObstacleTrigger", At = 60 };
        level.Items.Add(trigger);
        try
        {
            var run = new LevelRun(1, 2);
            var ui = UIcontrol.Obj!;
            var store = run.World.Services.Storage;
            Assert.True(run.Host.RunUntil(() => ui.ObstacleHelp is { ActiveInHierarchy: true }, 200_000), "the obstacle hint never showed");
            Assert.Equal(0f, run.World.Clock.TimeScale);
            Assert.Equal(1, store.GetInt(Coaster.Game.State.StoredKeys.ObstacleTrigger));
            run.Host.RunSeconds(0.5f);
            var nav = run.World.FindObjectOfType<FocusNavigator>(true)!;
            Assert.Equal("ObstacleHelpOk", nav.Focused?.Name);
            run.Host.Key(Key.Enter, true);
            run.Host.Frame();
            run.Host.Key(Key.Enter, false);
            run.Host.Frame();
            Assert.False(ui.ObstacleHelp!.ActiveInHierarchy);
            Assert.Equal(1f, run.World.Clock.TimeScale);
            // Once per installation: the next rides pass the trigger without it.
            var shownAgain = false;
            run.Host.BeforeFrame = (_, _) => shownAgain |= ui.ObstacleHelp.ActiveInHierarchy;
            Assert.Equal(RunEnd.Completed, run.Run());
            Assert.False(shownAgain);
        }
        finally
        {
            level.Items.Remove(trigger);
        }
    }
}
