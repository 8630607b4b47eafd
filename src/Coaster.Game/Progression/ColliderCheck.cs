using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Progression;

/// <summary>
/// The showroom's viewing spot: when a train reaches it the row stops and the carousel arrows come back
/// (not the left one at the first train, nor the right one at the last).
/// </summary>
public sealed class ColliderCheck : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Cart") Reached();
    }

    public void Reached()
    {
        World.Services.Log.Info("done");
        if (MovingCarts.instance is { IsDestroyed: false } row)
        {
            row.Run = false;
            row.Run2 = false;
        }
        if (UpgradeScript.instance is not { IsDestroyed: false } screen) return;
        screen.ShowNear();
        var last = UpgradeScript.LastTrain;
        if (screen.arrowBtn.Count > 0 && screen.truckIndex != 0) screen.arrowBtn[0]?.SetActive(true);
        if (screen.arrowBtn.Count > 1 && screen.truckIndex != last) screen.arrowBtn[1]?.SetActive(true);
    }
}
