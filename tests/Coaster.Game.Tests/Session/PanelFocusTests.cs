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
