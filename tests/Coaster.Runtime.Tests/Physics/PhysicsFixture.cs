/*
 * Supplies the scene builders and the notice recorder that the physics tests share. A test makes a
 * world, adds boxes and then bodies to them, attaches a log where it wants to listen, and advances
 * time through Steps. Time moves only in those calls, so results are read between them.
 */
using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests.Physics;

/// <summary>Small builders for physics scenes: one fixed step per 0.02 s frame.</summary>
internal static class Phys
{
    public const float Dt = 0.02f;

    public static World NewWorld() => new();

    public static void Steps(World w, int n)
    {
        // Time passes in whole frames of Dt, so n = 50 is one second; zero or a negative n does
        // nothing.
        for (var i = 0; i < n; i++) w.Frame(Dt);
    }

    public static GameObject Box(World w, string name, Vector3 position, Vector3 size, int layer = 0,
        bool trigger = false, Transform? parent = null, string tag = "Untagged")
    {
        var go = new GameObject(w, name, parent) { Layer = layer, Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(GameObject go, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>
    /// Subtracting half the thickness puts the top face at y: for y = 0 the box spans -1 to 0.
    /// </summary>
    public static GameObject Ground(World w, int layer = 0, float y = 0f) =>
        Box(w, "Ground", new Vector3(0, y - 0.5f, 0), new Vector3(200, 1, 200), layer);
}

/// <summary>Writes every physics notice it hears as text, e.g. "enter:Trigger".</summary>
internal sealed class NoticeLog : Behaviour
{
    /// <summary>
    /// Entries stay in order of arrival and are never cleared here, so a test compares the full
    /// history since the log was attached.
    /// </summary>
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("hit:" + collision.Collider.Name);
        // Tests read the details many steps after the hit, so a copy is kept instead of the object
        // passed to the handler.
        Collisions.Add(collision.Copy());
    }
}
