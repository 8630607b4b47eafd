using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>
/// The level-selection landscape's opening train: it drives along its own forward direction at
/// <see cref="Speed"/> units a second until its local z reaches 0, then hands over to the circling train
/// (<see cref="AllCarts"/> shown) and hides itself.
/// </summary>
public sealed class LevelSlectionFirstCartMoveAnim : Behaviour
{
    public const float Speed = 100f;

    public bool yes;
    public GameObject? AllCarts;

    protected override void Update()
    {
        if (yes) return;
        Transform.Position += Transform.Forward * (Speed * World.Clock.DeltaTime);
        if (Transform.LocalPosition.Z < 0f) return;
        yes = true;
        AllCarts?.SetActive(true);
        GameObject.SetActive(false);
    }
}
