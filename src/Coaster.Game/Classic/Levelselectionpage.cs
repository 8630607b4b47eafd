using Coaster.Game.State;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>The classic level page. The keys of its per-theme counters are here; the page comes with its screen.</summary>
public sealed class Levelselectionpage : Behaviour
{
    public static string Levelsunlocked = StoredKeys.Levelsunlocked1;
    public static string Theme2levelsunlocked = StoredKeys.Theme2levelsunlocked;
    public static string Theme3levelsunlocked = StoredKeys.Theme3levelsunlocked;
    public static string Theme4levelsunlocked = StoredKeys.Theme4levelsunlocked;
}
