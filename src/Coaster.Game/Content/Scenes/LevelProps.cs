/*
 * Turns the prop names in a level's scenery data into static meshes standing in a ring round the
 * track. Build goes through the names once each, and Fill sends a name to the method that shapes
 * that kind, which writes lit parts to one MeshBuilder and self-lit parts to another. Around
 * chooses each item's spot and Rand its variation, both from a salt made of the level's seed and
 * the kind. Build runs Fill twice with the same salt, for a near and a coarse far mesh, and Render
 * joins the two on one object.
 */
using System.Numerics;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Shapes;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// The set pieces a level asks for in its scenery block, so that the later levels of a world do not look
/// alike. They stand round the track outside its circle, like the world's own set pieces; nothing touches the ride.
/// </summary>
public static class LevelProps
{
    /// <summary>
    /// The pieces are modelled at their final coordinates, with centre already added to the
    /// vertices, so scenery must itself be unmoved and unturned. That is why LevelScene passes its
    /// plain Scenery object and not the Setpieces child that a seed rotates; here the seed acts
    /// through the salt instead.
    /// </summary>
    public static void Build(GameObject scenery, Vector3 centre, float clear, SceneryData data)
    {
        // A repeated name would get the same salt and so put identical pieces exactly on top of
        // the first ones; Distinct prevents that.
        foreach (var name in data.Props.Distinct())
        {
            // Kinds lie 7 apart because a kind uses at most salt to salt + 6 (Crystals uses them
            // all), so no two kinds in one level share a random stream. Seed 2 with the kind at
            // index 3 gives 500 + 62 + 21 = 583. A name not in the list has index -1, which does
            // no harm when Fill rejects it too.
            var salt = 500 + data.Seed * 31 + SceneryData.PropNames.ToList().IndexOf(name) * 7;
            var solid = new MeshBuilder();
            var glow = new MeshBuilder();
            // An unknown name, the empty string included, is skipped here without a message, so
            // the name[0] used for the title below has a character to read.
            if (!Fill(name, solid, glow, centre, clear, salt)) continue;
            // The same pieces with fewer sides, drawn where they stand far from the camera.
            var solidFar = new MeshBuilder { Coarse = true };
            var glowFar = new MeshBuilder { Coarse = true };
            // The arguments must match the first call, or pieces would jump when the far mesh
            // takes over. The result is not needed, as the name has already been accepted.
            Fill(name, solidFar, glowFar, centre, clear, salt);
            var title = char.ToUpperInvariant(name[0]) + name[1..];
            // Some kinds fill only one builder, windmills the solid one and lanterns the glow one,
            // so an empty builder gets no object.
            if (solid.VertexCount > 0)
                Render(new GameObject(scenery.World, title, scenery.Transform), solid.Build(title), solidFar.Build(title + "Far"), new Material(title, Color.White));
            if (glow.VertexCount > 0)
                Render(new GameObject(scenery.World, title + "Glow", scenery.Transform), glow.Build(title + "Glow"), glowFar.Build(title + "GlowFar"),
                    new Material(title + "Glow", Color.White) { Unlit = true });
        }
    }

    /// <summary>Adds one kind of set piece to the two builders; false for a name that is not one.</summary>
    private static bool Fill(string name, MeshBuilder solid, MeshBuilder glow, Vector3 centre, float clear, int salt)
    {
        // A new kind needs a case here and an entry in SceneryData.PropNames. Without the entry
        // its index is -1, and two such kinds would share a salt.
        switch (name)
        {
            case "windmills": Windmills(solid, centre, clear, salt); break;
            case "lanterns": Lanterns(glow, centre, clear, salt); break;
            case "arches": Arches(solid, glow, centre, clear, salt); break;
            case "spires": Spires(solid, glow, centre, clear, salt); break;
            case "balloons": Balloons(solid, centre, clear, salt); break;
            case "obelisks": Obelisks(solid, glow, centre, clear, salt); break;
            case "braziers": Braziers(solid, glow, centre, clear, salt); break;
            case "crystals": Crystals(glow, centre, clear, salt); break;
            case "ribs": Ribs(solid, centre, clear, salt); break;
            case "chains": Chains(solid, centre, clear, salt); break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// The near and far meshes agree only because the same item and salt give the same value again.
    /// The constant 57 sets these numbers apart from LevelScene's own, which use 91.
    /// </summary>
    private static float Rand(int i, int salt) => Textures.Hash(i, salt, 57);

    /// <summary>A point round the centre: item <paramref name="i"/> of <paramref name="n"/>, between two distances from the track's circle.</summary>
    private static Vector3 Around(Vector3 centre, float clear, int i, int n, float near, float far, int salt, float y = 0f)
    {
        // Each item moves only within its own slice of the circle, so items keep their order and
        // do not bunch up. Item 2 of 6 with a hash of 0.5 stands at 2.3 × 60 = 138 degrees; with
        // near 10 and far 90 its distance is clear + 50. A negative near starts the band inside
        // clear.
        var a = (i + Rand(i, salt) * 0.6f) * MathF.PI * 2f / n;
        var r = clear + near + Rand(i, salt + 1) * (far - near);
        return centre + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    /// <summary>
    /// Each mill stands on a floating island, a cone hanging 14 below p under a flat green cap, so
    /// p is the ground level of the mill and not of the world.
    /// </summary>
    private static void Windmills(MeshBuilder mb, Vector3 centre, float clear, int salt)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = Around(centre, clear, i, 6, 10f, 90f, salt, 20f + Rand(i, salt + 2) * 25f);
            mb.Tint = new Color(0.8f, 0.62f, 0.44f);
            mb.Frustum(p - new Vector3(0, 14f, 0), p, 1f, 8f, 9);
            mb.Tint = new Color(0.42f, 0.78f, 0.32f);
            mb.Blob(p, new Vector3(7.8f, 0.6f, 7.8f), 10, 3);
            mb.Tint = new Color(0.97f, 0.96f, 0.93f);
            mb.Frustum(p, p + new Vector3(0, 12f, 0), 1.6f, 1.0f, 8);
            mb.Tint = new Color(0.85f, 0.25f, 0.2f);
            mb.Frustum(p + new Vector3(0, 12f, 0), p + new Vector3(0, 14.5f, 0), 1.5f, 0f, 8);
            // Four sails facing the track.
            var hub = p + new Vector3(0, 11f, 0);
            // The height is left out so that the sails stand upright however high the island
            // floats.
            var facing = Vector3.Normalize(new Vector3(centre.X - p.X, 0, centre.Z - p.Z));
            var side = Vector3.Cross(Vector3.UnitY, facing);
            // At the hub's height the tower is about 1.05 in radius, so moving 1.8 towards the
            // track holds the sails clear of its wall.
            hub += facing * 1.8f;
            mb.Tint = new Color(0.95f, 0.88f, 0.7f);
            for (var k = 0; k < 4; k++)
            {
                // The random start angle depends on the mill and not on k, which keeps the four
                // sails at right angles. It becomes part of the mesh, so the sails do not turn.
                var t = k * MathF.PI / 2f + Rand(i, salt + 3);
                var dir = side * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                var across = Vector3.Cross(facing, dir);
                mb.Box(hub + dir * 4.2f, across * 0.9f, dir * 3.8f, facing * 0.08f);
            }
        }
    }

    private static void Lanterns(MeshBuilder glow, Vector3 centre, float clear, int salt)
    {
        for (var i = 0; i < 48; i++)
        {
            var p = Around(centre, clear, i, 48, -10f, 120f, salt, 12f + Rand(i, salt + 2) * 50f);
            glow.Tint = Color.Lerp(new Color(1f, 0.75f, 0.3f), new Color(1f, 0.95f, 0.6f), Rand(i, salt + 3));
            glow.Blob(p, new Vector3(0.9f, 1.2f, 0.9f), 8, 5);
            // The lantern's base goes into the glow builder as well, so the whole lantern is one
            // unlit mesh.
            glow.Tint = new Color(0.75f, 0.35f, 0.15f);
            glow.Frustum(p - new Vector3(0, 1.3f, 0), p - new Vector3(0, 1.0f, 0), 0.5f, 0.6f, 6);
        }
    }

    private static void Arches(MeshBuilder mb, MeshBuilder glow, Vector3 centre, float clear, int salt)
    {
        for (var i = 0; i < 5; i++)
        {
            // This is the midpoint between the arch's two feet, which stand r to either side of
            // it, across the line to the track, so the opening faces the ride.
            var foot = Around(centre, clear, i, 5, 15f, 70f, salt);
            var facing = Vector3.Normalize(new Vector3(centre.X - foot.X, 0, centre.Z - foot.Z));
            var side = Vector3.Cross(Vector3.UnitY, facing);
            var r = 14f + Rand(i, salt + 2) * 8f;
            mb.Tint = new Color(1f, 0.8f, 0.3f);
            for (var k = 0; k < 18; k++)
            {
                // Half an ellipse in 18 steps, r wide to each side and 1.2 r high: r = 18 gives
                // feet 36 apart and a top at 21.6. Each tube ends at the point where the next
                // begins, so the arch has no gaps.
                Vector3 P(int j) => foot + side * (MathF.Cos(MathF.PI * j / 18f) * r) + Vector3.UnitY * (MathF.Sin(MathF.PI * j / 18f) * r * 1.2f);
                mb.Frustum(P(k), P(k + 1), 0.9f, 0.9f, 6);
            }
            // A bank of cloud at each foot.
            glow.Tint = new Color(0.92f, 0.94f, 1f);
            glow.Blob(foot + side * r, new Vector3(5f, 2.5f, 4f), 8, 4, dome: true);
            glow.Blob(foot - side * r, new Vector3(5f, 2.5f, 4f), 8, 4, dome: true);
        }
    }

    private static void Spires(MeshBuilder mb, MeshBuilder glow, Vector3 centre, float clear, int salt)
    {
        for (var i = 0; i < 9; i++)
        {
            // The floor's top is at y = 0, so starting at -2 buries the base and no gap shows
            // beneath it.
            var foot = Around(centre, clear, i, 9, 5f, 110f, salt, -2f);
            var h = 30f + Rand(i, salt + 2) * 45f;
            mb.Tint = Color.Lerp(new Color(0.85f, 0.9f, 1f), new Color(0.7f, 0.8f, 0.98f), Rand(i, salt + 3));
            mb.Frustum(foot, foot + new Vector3(0, h, 0), 3.2f + Rand(i, salt + 4) * 2f, 0f, 6);
            mb.Frustum(foot + new Vector3(3f, 0, 1f), foot + new Vector3(3.5f, h * 0.55f, 1.2f), 1.8f, 0f, 6);
            glow.Tint = new Color(1f, 0.92f, 0.55f);
            glow.Blob(foot + new Vector3(0, h + 0.8f, 0), new Vector3(0.9f), 6, 4);
        }
    }

    private static void Balloons(MeshBuilder mb, Vector3 centre, float clear, int salt)
    {
        Color[] colours = [new(0.9f, 0.3f, 0.3f), new(0.3f, 0.6f, 0.95f), new(0.95f, 0.8f, 0.25f), new(0.45f, 0.8f, 0.45f), new(0.8f, 0.45f, 0.9f)];
        for (var i = 0; i < 7; i++)
        {
            var p = Around(centre, clear, i, 7, 0f, 100f, salt, 30f + Rand(i, salt + 2) * 40f);
            // Seven balloons share five colours, so the last two repeat the first two.
            mb.Tint = colours[i % colours.Length];
            mb.Blob(p, new Vector3(5f, 6f, 5f), 12, 8);
            mb.Tint = Color.White;
            // The white band is 5.05 wide against the envelope's 5, so it stands just proud of the
            // surface and stays visible.
            mb.Blob(p + new Vector3(0, 0.5f, 0), new Vector3(5.05f, 1.2f, 5.05f), 12, 3);
            mb.Tint = new Color(0.55f, 0.38f, 0.22f);
            mb.Box(p - new Vector3(0, 8.5f, 0), new Vector3(1.2f, 0.9f, 1.2f));
            mb.Tint = new Color(0.4f, 0.35f, 0.3f);
            // One rope for each corner of the basket, starting at -7.6, which is the basket's
            // centre at -8.5 plus its height value of 0.9, and spreading outwards as it rises.
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                mb.Frustum(p + new Vector3(x * 1.1f, -7.6f, z * 1.1f), p + new Vector3(x * 3f, -4.5f, z * 3f), 0.06f, 0.06f, 4);
        }
    }

    private static void Obelisks(MeshBuilder mb, MeshBuilder glow, Vector3 centre, float clear, int salt)
    {
        for (var i = 0; i < 8; i++)
        {
            var foot = Around(centre, clear, i, 8, 5f, 90f, salt, -1f);
            var h = 25f + Rand(i, salt + 2) * 30f;
            // Taken before the shaft is added, so that the gradient below recolours this obelisk's
            // vertices and leaves the earlier ones alone.
            var first = mb.VertexCount;
            mb.Tint = new Color(0.1f, 0.08f, 0.09f);
            mb.Frustum(foot, foot + new Vector3(0, h, 0), 3.2f, 2.2f, 4);
            mb.Gradient(first, 0f, 8f, new Color(0.45f, 0.12f, 0.05f));
            glow.Tint = new Color(1f, 0.35f, 0.08f);
            // The tip starts with the shaft's top radius of 2.2 and the same four sides, so it
            // continues the shaft without a step.
            glow.Frustum(foot + new Vector3(0, h, 0), foot + new Vector3(0, h + 4f, 0), 2.2f, 0f, 4);
        }
    }

    private static void Braziers(MeshBuilder mb, MeshBuilder glow, Vector3 centre, float clear, int salt)
    {
        for (var i = 0; i < 12; i++)
        {
            var foot = Around(centre, clear, i, 12, -5f, 60f, salt, -1f);
            var h = 10f + Rand(i, salt + 2) * 22f;
            mb.Tint = new Color(0.22f, 0.19f, 0.19f);
            mb.Frustum(foot, foot + new Vector3(0, h, 0), 1.6f, 1.1f, 7);
            mb.Tint = new Color(0.35f, 0.3f, 0.28f);
            mb.Frustum(foot + new Vector3(0, h, 0), foot + new Vector3(0, h + 1.4f, 0), 1.2f, 2.6f, 9);
            glow.Tint = new Color(1f, 0.55f, 0.1f);
            glow.Blob(foot + new Vector3(0, h + 2.2f, 0), new Vector3(1.9f, 2.4f, 1.9f), 8, 5);
            glow.Tint = new Color(1f, 0.88f, 0.4f);
            glow.Blob(foot + new Vector3(0, h + 2.6f, 0), new Vector3(0.9f, 1.6f, 0.9f), 6, 4);
        }
    }

    private static void Crystals(MeshBuilder glow, Vector3 centre, float clear, int salt)
    {
        for (var i = 0; i < 10; i++)
        {
            var foot = Around(centre, clear, i, 10, 0f, 120f, salt, -1f);
            for (var k = 0; k < 5; k++)
            {
                // The index i * 5 + k is different for each of the 50 shards, for example 13 for
                // shard 3 of cluster 2, so shards in a cluster differ too.
                var lean = new Vector3((Rand(i * 5 + k, salt + 2) - 0.5f) * 8f, 0, (Rand(i * 5 + k, salt + 3) - 0.5f) * 8f);
                var h = 6f + Rand(i * 5 + k, salt + 4) * 16f;
                glow.Tint = Color.Lerp(new Color(0.75f, 0.08f, 0.12f), new Color(1f, 0.35f, 0.3f), Rand(i * 5 + k, salt + 5));
                // The base moves by only 0.3 of the lean and the tip by all of it, so shards
                // spread from a common root: a lean of 4 puts the base 1.2 out and the tip 4.
                glow.Frustum(foot + lean * 0.3f, foot + lean + new Vector3(0, h, 0), 1.4f + Rand(i * 5 + k, salt + 6), 0f, 5);
            }
        }
    }

    private static void Ribs(MeshBuilder mb, Vector3 centre, float clear, int salt)
    {
        // The ribs of some vast beast, half sunk in the rock.
        for (var i = 0; i < 3; i++)
        {
            var spine = Around(centre, clear, i, 3, 20f, 70f, salt);
            // The spine runs along the circle round the track, and side, square to it, points in
            // towards the centre, so the ribs arch across that line.
            var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, spine - centre));
            var side = Vector3.Cross(Vector3.UnitY, along);
            for (var rib = 0; rib < 6; rib++)
            {
                var at = spine + along * ((rib - 2.5f) * 9f);
                // The ribs are largest in the middle of the spine: from first to last the radius
                // is 11, 13, 15, 15, 13, 11.
                var r = 16f - MathF.Abs(rib - 2.5f) * 2f;
                mb.Tint = Color.Lerp(new Color(0.86f, 0.82f, 0.72f), new Color(0.6f, 0.55f, 0.48f), Rand(i * 6 + rib, salt + 2));
                for (var k = 0; k < 14; k++)
                {
                    // Lowering the curve by 2 puts both ends of the rib under the floor.
                    Vector3 P(int j) => at + side * (MathF.Cos(MathF.PI * j / 14f) * r) + Vector3.UnitY * (MathF.Sin(MathF.PI * j / 14f) * r * 1.1f - 2f);
                    // A rib thins from 1.1 at one end to 0.82 at the other, and each piece starts
                    // with the radius the last one ended with, so no steps show.
                    mb.Frustum(P(k), P(k + 1), 1.1f - k * 0.02f, 1.1f - (k + 1) * 0.02f, 6);
                }
            }
        }
    }

    private static void Chains(MeshBuilder mb, Vector3 centre, float clear, int salt)
    {
        // Iron chains hanging out of the smoke, each link a ring turned a quarter from the last.
        for (var i = 0; i < 6; i++)
        {
            var top = Around(centre, clear, i, 6, 0f, 80f, salt, 90f);
            // The cast drops the fraction, so a hash of 0.5 gives 13 links.
            var links = 10 + (int)(Rand(i, salt + 2) * 6);
            for (var l = 0; l < links; l++)
            {
                // Links are 5.2 high between the centres of their tubes but hang only 4.2 apart,
                // so neighbours overlap by 1 and, being turned a quarter, pass through each other
                // like real links.
                var c = top - new Vector3(0, l * 4.2f, 0);
                var across = l % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ;
                mb.Tint = new Color(0.28f, 0.25f, 0.25f);
                for (var k = 0; k < 10; k++)
                {
                    Vector3 P(int j) => c + across * (MathF.Cos(MathF.PI * 2f * j / 10f) * 1.4f) + Vector3.UnitY * (MathF.Sin(MathF.PI * 2f * j / 10f) * 2.6f);
                    mb.Frustum(P(k), P(k + 1), 0.35f, 0.35f, 5);
                }
            }
        }
    }

    /// <summary>
    /// The material is shared by the near and far meshes, so both must come from the same kind of
    /// builder, solid with solid and glow with glow.
    /// </summary>
    private static void Render(GameObject go, Mesh mesh, Mesh far, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.SplitIntoChunks(ChunkSizes.Scenery).WithFar(far.SplitIntoChunks(ChunkSizes.Scenery), ChunkSizes.FarScenery);
        r.Material = material;
    }
}
