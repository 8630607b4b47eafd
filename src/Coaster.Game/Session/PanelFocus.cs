using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>
/// Keyboard and gamepad use of the level's cards: while one is open (pause, quit question, crash offer,
/// level complete with its ticket confirm, level failed, notices and pop-ups) the arrows and Tab move a
/// visible focus over its buttons and Enter presses; while the ride runs the navigator is off, so the
/// arrows drive the lever and the switch.
/// </summary>
public sealed class PanelFocus : Behaviour
{
    public FocusNavigator? Navigator;

    protected override void Update()
    {
        var ui = UIcontrol.Obj;
        if (Navigator == null || Navigator.IsDestroyed) return;
        var open = ui is { IsDestroyed: false } && AnyOpen(ui);
        if (Navigator.Enabled != open) Navigator.Enabled = open;
    }

    /// <summary>A card with buttons of its own is over the ride.</summary>
    public static bool AnyOpen(UIcontrol ui) =>
        Up(ui.Pauseset) || Up(ui.Quitpage) || Up(ui.LevelComplete) || Up(ui.Levelfailset) || Up(ui.Continuepage) ||
        Up(ui.NoTickets) || Up(ui.ObstacleHelp) || Up(ui.TicketPopup) || Up(ui.CoinsPopUp);

    private static bool Up(GameObject? go) => go is { ActiveInHierarchy: true };
}
