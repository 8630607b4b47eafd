/*
 * Puts a copy of a prefab at its own pose when it awakes, optionally as its child, and then hides
 * its own mesh.
 */
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Copies a piece of shared scenery onto this object's pose.</summary>
public class Instancelevel : Behaviour
{
    public Prefab? Levelobject;
    public bool Makeparent;

    protected override void Awake()
    {
        if (Levelobject != null)
        {
            var copy = World.Instantiate(Levelobject, Transform.Position, Transform.Rotation);
            if (Makeparent) copy.Transform.SetParent(Transform, true);
        }
        // The mesh is hidden even when no Levelobject is set.
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }
}
