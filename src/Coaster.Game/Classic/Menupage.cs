using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>
/// The classic main page. The level scenes still read its class-wide selection and mute state, so
/// those live here with their first values; the page itself comes with the classic screens.
/// </summary>
public sealed class Menupage : Behaviour
{
    /// <summary>All sound muted.</summary>
    public static bool Ismute;

    /// <summary>The classic menu is entered from a level-complete screen.</summary>
    public static bool Isfromlevelcomplete;

    /// <summary>Classic global level number; also picks every level's time limit.</summary>
    public static int Levelselected = 45;

    /// <summary>Index of the train the level scene builds.</summary>
    public static int Engineselected = 9;

    /// <summary>Classic theme number 1..4.</summary>
    public static int Themeselected = 2;

    /// <summary>Level-number offset of the theme on the level page: 0, 21, 42 or 63.</summary>
    public static int Leveloffset;
}
