using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>Hides the renderers of track helpers (trigger boxes, guides); they stay active with their colliders.</summary>
public class Disablerenders : Behaviour
{
    public List<GameObject> Trackobjects = new();

    protected override void Start()
    {
        foreach (var go in Trackobjects)
        {
            if (go == null || go.IsDestroyed) continue;
            var renderer = go.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
        }
    }
}
