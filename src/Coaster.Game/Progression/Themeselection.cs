using Coaster.Game.State;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>The classic theme page. The key of its lock string is here; the page comes with its screen.</summary>
public sealed class Themeselection : Behaviour
{
    /// <summary>Stored-settings key of the theme lock string.</summary>
    public static string Themeunlocked = StoredKeys.Themeunlocked;
}
