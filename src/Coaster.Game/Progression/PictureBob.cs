using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Progression;

/// <summary>
/// The up-down bobbing mover for a picture of a screen: the same rhythm as the track-side
/// <see cref="updownmove"/>, moving the picture's place on the screen (canvas units) instead of its
/// position in the world.
/// </summary>
public sealed class PictureBob : updownmove
{
    protected override void Step(Vector3 delta)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition += new Vector2(delta.X, delta.Y);
    }
}
