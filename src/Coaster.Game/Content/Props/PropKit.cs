using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Props;

/// <summary>Shared pieces of the prop models: materials, a gantry over the track, obstacle volumes.</summary>
internal sealed class PropKit(PropLook look)
{
    public readonly PropLook Look = look;
    public readonly Material Tinted = new("Prop", Color.White);
    public readonly Material Glow = new("Propglow", Color.White) { Unlit = true };

    /// <summary>Two posts either side of the rails and a beam over them, in the world's colours.</summary>
    public void Gantry(GameObject go, float halfWidth, float height)
    {
        var mb = new MeshBuilder();
        mb.Tint = Look.Frame;
        foreach (var x in (float[])[-halfWidth, halfWidth])
        {
            mb.Frustum(new Vector3(x, -1.5f, 0), new Vector3(x, height, 0), 0.26f, 0.2f, 8);
            mb.Tint = Look.Trim;
            mb.Frustum(new Vector3(x, -1.5f, 0), new Vector3(x, -1.1f, 0), 0.45f, 0.4f, 8);
            mb.Tint = Look.Frame;
        }
        mb.Box(new Vector3(0, height, 0), new Vector3(halfWidth * 2 + 0.6f, 0.4f, 0.5f));
        mb.Tint = Look.Trim;
        mb.Box(new Vector3(0, height + 0.3f, 0), new Vector3(halfWidth * 2 + 0.8f, 0.16f, 0.62f));
        Render(Child(go, "Gantry"), mb.Build("Gantry"), Tinted);
    }

    /// <summary>
    /// An "Obstacle" volume the train crashes into. It carries a held body, so it is tracked wherever its
    /// moving part carries it.
    /// </summary>
    public GameObject Obstacle(GameObject parent, Vector3 local, Vector3 size, string name = "Obstacle")
    {
        var go = new GameObject(parent.World, name, parent.Transform) { Tag = "Obstacle", Layer = GameLayers.Hazard };
        go.Transform.LocalPosition = local;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return go;
    }

    /// <summary>A burst of glowing puffs: fire, sparks or ghost flame.</summary>
    public Mesh Flames(Vector3 from, Vector3 to, float radius, Color inner, Color outer, int puffs = 7)
    {
        var mb = new MeshBuilder();
        for (var k = 0; k < puffs; k++)
        {
            var t = k / (float)Math.Max(1, puffs - 1);
            var p = Vector3.Lerp(from, to, t);
            var r = radius * (0.55f + 0.6f * t);
            mb.Tint = Color.Lerp(inner, outer, t);
            mb.Blob(p + new Vector3(MathF.Sin(k * 2.3f) * r * 0.3f, MathF.Cos(k * 1.7f) * r * 0.3f, 0), new Vector3(r), 8, 5);
        }
        return mb.Build("Flames");
    }

    public static GameObject Child(GameObject parent, string name) => new(parent.World, name, parent.Transform);

    public static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
