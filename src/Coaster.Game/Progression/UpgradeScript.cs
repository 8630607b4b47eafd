using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>
/// The train-selection screen. Only what the game manager calls back is here so far; the carousel,
/// prices and video unlocks come with the screen.
/// </summary>
public sealed class UpgradeScript : Behaviour
{
    /// <summary>The train screen now open, set on its first frame.</summary>
    public static UpgradeScript? instance;

    protected override void Start() => instance = this;

    /// <summary>Redraws the locks and buttons for the train on show.</summary>
    public void ResetData()
    {
    }
}
