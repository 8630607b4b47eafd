using Coaster.Runtime.Scenes;

namespace Coaster.Game.Frontend;

/// <summary>
/// The main menu's controller. The deadlines of the timed free rewards are here so far; the menu
/// comes with the front end.
/// </summary>
public sealed class MenuRollerCoasterUiZeltro : Behaviour
{
    /// <summary>End of the gift-box wait ("Tom").</summary>
    public static DateTimeOffset AddedTime;

    /// <summary>End of the free-coins wait ("Tom2").</summary>
    public static DateTimeOffset AddedTime2;

    /// <summary>End of the free-tickets wait ("Tom3").</summary>
    public static DateTimeOffset AddedTime3;
}
