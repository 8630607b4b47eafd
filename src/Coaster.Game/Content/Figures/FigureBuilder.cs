using System.Numerics;
using Coaster.Game.Content.Shapes;
using Coaster.Game.Ride;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Content.Figures;

/// <summary>
/// The passenger figure: hips and torso with a head, two arms and two legs hung from shoulders and hips.
/// Its ragdoll is one body (the hips) carrying a capsule for the torso and one for each limb, held until a
/// crash: limbs on bodies of their own, joined by ball joints, tore loose when released from a moving
/// seat, so the limbs keep the pose they had when the figure was thrown. The figure's origin lies 0.35 under its hips.
/// Skins are a few generated shirt textures; each figure picks one.
/// </summary>
public static class FigureBuilder
{
    public const float HipHeight = 0.95f;

    /// <summary>How far the hips sit above the figure's origin: seated, the origin goes 0.35 under the seat point.</summary>
    public const float HipLift = 0.35f;

    private static readonly Color[] Shirts =
    [
        new(0.9f, 0.25f, 0.25f), new(0.25f, 0.5f, 0.95f), new(0.3f, 0.75f, 0.35f),
        new(0.95f, 0.75f, 0.2f), new(0.7f, 0.35f, 0.8f), new(0.2f, 0.75f, 0.8f),
    ];

    private static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.78f, 0.56f, 0.4f), new(0.5f, 0.34f, 0.24f), new(0.9f, 0.7f, 0.55f)];

    /// <summary>The shirts the figures choose from: a colour with a lighter stripe.</summary>
    public static List<Texture2D> ShirtTextures()
    {
        var list = new List<Texture2D>();
        for (var k = 0; k < Shirts.Length; k++)
        {
            var tex = new Texture2D("Shirt" + k, 8, 8);
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 8; x++)
                    tex.SetPixel(x, y, y is 3 or 4 ? Color.Lerp(Shirts[k], Color.White, 0.55f) : Shirts[k]);
            tex.Apply();
            list.Add(tex);
        }
        return list;
    }

    /// <summary>The template; <paramref name="variant"/> picks the skin tone and build of the copies.</summary>
    public static Prefab Template(List<Texture2D> shirts, int variant) => new("Figure", world => Build(world, shirts, variant));

    public static GameObject Build(World world, List<Texture2D> shirts, int variant)
    {
        var root = new GameObject(world, "Figure");
        var skin = new Material("Skin", Skins[variant % Skins.Length]);
        var trousers = new Material("Trousers", variant % 2 == 0 ? new Color(0.2f, 0.22f, 0.35f) : new Color(0.35f, 0.28f, 0.22f));
        var shirt = new Material("Shirt", Color.White, shirts.Count > 0 ? shirts[0] : null);
        var scale = 0.92f + 0.08f * (variant % 3);

        var hips = Part(root, "Hips", new Vector3(0, HipLift, 0), 60f);
        var body = Render(hips, NearFar.Build("Torso", ChunkSizes.FarTorso, mb =>
        {
            mb.Frustum(new Vector3(0, -0.05f, 0), new Vector3(0, 0.55f * scale, 0), 0.16f, 0.19f, 8);
            mb.Blob(new Vector3(0, 0.58f * scale, 0), new Vector3(0.2f, 0.09f, 0.14f), 8, 4);
        }), shirt);
        var head = new GameObject(world, "Head", hips.Transform);
        var hair = variant % 2 == 0 ? new Color(0.3f, 0.2f, 0.12f) : new Color(0.85f, 0.65f, 0.3f);
        Render(head, NearFar.Build("Head", ChunkSizes.FarHead, mb =>
        {
            mb.Frustum(new Vector3(0, 0.6f * scale, 0), new Vector3(0, 0.72f * scale, 0), 0.06f, 0.06f, 6);
            mb.Blob(new Vector3(0, 0.86f * scale, 0), new Vector3(0.13f, 0.15f, 0.14f), 10, 6);
            mb.Tint = hair;
            mb.Blob(new Vector3(0, 0.93f * scale, -0.02f), new Vector3(0.14f, 0.09f, 0.15f), 8, 4, dome: true);
        }), skin);
        var capsule = hips.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.17f;
        capsule.Height = 1.1f * scale;
        capsule.Center = new Vector3(0, 0.4f * scale, 0);

        var tinted = new Material("Limbs", Color.White);
        var sleeve = Shirts[variant % Shirts.Length];
        var skinTone = Skins[variant % Skins.Length];
        var armL = Limb(hips, "ArmL", new Vector3(-0.24f, 0.52f * scale, 0), 0.58f * scale, 0.05f, sleeve, skinTone, tinted);
        var armR = Limb(hips, "ArmR", new Vector3(0.24f, 0.52f * scale, 0), 0.58f * scale, 0.05f, sleeve, skinTone, tinted);
        var legL = Limb(hips, "LegL", new Vector3(-0.1f, 0f, 0), 0.9f * scale, 0.08f, trousers.Color, Color.Lerp(trousers.Color, Color.Black, 0.5f), tinted);
        var legR = Limb(hips, "LegR", new Vector3(0.1f, 0f, 0), 0.9f * scale, 0.08f, trousers.Color, Color.Lerp(trousers.Color, Color.Black, 0.5f), tinted);

        var anim = root.AddComponent<Animator>();
        anim.Controller = new AnimatorController().Int("Animcount").State("Idle").State("Walk");
        var figure = root.AddComponent<Characteranim>();
        figure.Iswalk = true;
        figure.Charactertex = shirts;
        figure.Characterrender = body;
        figure._Anim = anim;
        var pose = root.AddComponent<Figurepose>();
        pose.Anim = anim;
        pose.ArmL = armL.Transform;
        pose.ArmR = armR.Transform;
        pose.LegL = legL.Transform;
        pose.LegR = legR.Transform;
        return root;
    }

    private static GameObject Part(GameObject parent, string name, Vector3 at, float mass)
    {
        var go = new GameObject(parent.World, name, parent.Transform) { Layer = GameLayers.Passenger };
        go.Transform.LocalPosition = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        return go;
    }

    /// <summary>
    /// An arm or leg hanging from its shoulder or hip at <paramref name="at"/>, with a hand or foot at its end:
    /// one mesh coloured in its vertices, so a figure costs few draws.
    /// </summary>
    private static GameObject Limb(GameObject hips, string name, Vector3 at, float length, float radius, Color upper, Color end, Material tinted)
    {
        var go = new GameObject(hips.World, name, hips.Transform) { Layer = GameLayers.Passenger };
        go.Transform.LocalPosition = at;
        var leg = name.StartsWith("Leg", StringComparison.Ordinal);
        // Thin limbs lose less to fewer sides than the torso: their far version comes in sooner, in step with their width.
        Render(go, NearFar.Build(name, ChunkSizes.FarLimbPerRadius * radius, mb =>
        {
            mb.Tint = upper;
            mb.Frustum(Vector3.Zero, new Vector3(0, -length * 0.85f, 0), radius, radius * 0.85f, 6);
            mb.Tint = end;
            mb.Blob(new Vector3(0, -length * 0.92f, leg ? 0.06f : 0f), leg ? new Vector3(0.08f, 0.06f, 0.13f) : new Vector3(0.06f), 6, 4);
        }), tinted);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = length;
        capsule.Center = new Vector3(0, -length / 2, 0);
        return go;
    }

    private static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
