/*
 * Casts a ray through the camera from each new touch and, on hitting an object named for the axis
 * that Count selects, lets dragging set the lever's X or Y. The hold flag and grab position are
 * shared by all touches, not kept per finger.
 */
using Coaster.Runtime.Input;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>The older touch lever that moves 3-D lever models; it does not drive the train.</summary>
// No scene carries it: a level with a 3-D lever model in the cab would add it with that Lever and its camera.
public class Newcontrols : Behaviour
{
    internal const float RayLength = 100f;

    public GameObject? Lever;
    public Camera? cam;
    public int Count;
    public bool Ishold;
    public float Pos1;
    public float Pos2;

    protected override void Update()
    {
        if (Count != 0) Walk("Vertical", vertical: true);
        else Walk("Horizontal", vertical: false);
    }

    private void Walk(string target, bool vertical)
    {
        foreach (var touch in World.Input.Touches)
        {
            var along = vertical ? touch.Position.Y : touch.Position.X;
            if (touch.Phase == TouchPhase.Began)
            {
                // Cleared before the ray test, so a new touch that misses also ends a hold begun
                // by another finger.
                Ishold = false;
                if (cam == null) continue;
                var ray = cam.ScreenPointToRay(touch.Position);
                if (World.Physics.Raycast(ray.Origin, ray.Direction, RayLength, LayerMask.Everything, out var hit) &&
                    hit.GameObject.Name == target)
                {
                    Ishold = true;
                    Pos1 = Pos2 = along;
                }
            }
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Ishold = false;
            }
            else if (Ishold && Lever != null)
            {
                var p = Lever.Transform.Position;
                if (vertical)
                {
                    Pos2 = along;
                    // The drag offset becomes the height itself: 1.5 below the grab point gives
                    // -1.5, while a finger held still gives -1.
                    p.Y = Math.Clamp(Pos2 - Pos1, -2f, -1f);
                }
                else
                {
                    // Only a moving finger sets X, so a press alone does not jump the lever to
                    // 2.5, the clamped zero offset.
                    if (touch.Phase != TouchPhase.Moved) continue;
                    Pos2 = along;
                    p.X = Math.Clamp(Pos2 - Pos1, 2.5f, 4f);
                }
                Lever.Transform.Position = p;
            }
        }
    }
}
