using System.Numerics;
using Coaster.Runtime.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Coaster.Runtime.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or
/// above it; without one it is static and follows its own transform. A trigger never pushes anything: it only
/// reports what enters and leaves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private Vector3 _center;

    internal int Id;
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool Registered;
    internal bool Dirty;
    internal bool CountedTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }

    /// <summary>Offset of the shape in the collider's own axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>The body that carries this collider, if any (static colliders have none).</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody ?? FindRigidbody();

    /// <summary>Live in the simulation: enabled, on an active object, not destroyed.</summary>
    public bool IsLive => _enabled && !IsDestroyed && GameObjectOrNull != null && GameObject.ActiveInHierarchy;

    public int Layer => GameObject.Layer;

    internal Rigidbody? FindRigidbody()
    {
        if (GameObjectOrNull == null) return null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>Marks the shape for a rebuild at the next physics sync (size, centre or flags changed).</summary>
    protected void Changed()
    {
        if (Registered && GameObjectOrNull != null) World.Physics.MarkColliderDirty(this);
    }

    /// <summary>Adds the Jitter shapes of this collider, placed at <paramref name="offset"/>/<paramref name="rotation"/> in the body's axes.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    internal static RigidBodyShape Place(RigidBodyShape shape, Collider owner, Vector3 offset, Quaternion rotation)
    {
        var identity = offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        if (identity) return shape;
        return new ColliderTransformed(owner, shape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        into.Add(Place(new ColliderBox(this, s.ToJ()), this, offset + Vector3.Transform(Center * scale, rotation), rotation));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var r = MathF.Max(1e-3f, _radius * MaxAbs(scale));
        into.Add(Place(new ColliderSphere(this, r), this, offset + Vector3.Transform(Center * scale, rotation), rotation));
    }
}

/// <summary>A capsule along one of its local axes (0 = X, 1 = Y, 2 = Z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0, 1 or 2.");
            _direction = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across) = _direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var r = MathF.Max(1e-3f, _radius * across);
        var length = MathF.Max(0f, _height * along - 2f * r);
        // Jitter's capsule runs along Y.
        var axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new ColliderCapsule(this, r, length), this, offset + Vector3.Transform(Center * scale, rotation), rotation * axis));
    }
}

/// <summary>
/// Triangles in the collider's local space. Meant for static track and scenery (and kinematic bodies);
/// on a dynamic body the triangles collide but the inertia is that of a unit box of the body's mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("Index out of range.", nameof(indices));
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        Changed();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        var tris = new List<JTriangle>(_indices.Length / 3);
        for (var i = 0; i < _indices.Length; i += 3)
        {
            var a = offset + Vector3.Transform((_vertices[_indices[i]] + Center) * scale, rotation);
            var b = offset + Vector3.Transform((_vertices[_indices[i + 1]] + Center) * scale, rotation);
            var c = offset + Vector3.Transform((_vertices[_indices[i + 2]] + Center) * scale, rotation);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            tris.Add(new JTriangle(a.ToJ(), b.ToJ(), c.ToJ()));
        }
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(tris.ToArray(), false);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}

/// <summary>One contact point of a collision, in world space; the normal points away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a behaviour hears when its collider or body touches another collider.</summary>
/// <summary>
/// A collision notice. The physics fills the same notice object for every collision it reports, so a
/// behaviour that keeps one beyond its OnCollisionEnter keeps a <see cref="Copy"/>.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        ContactList.AddRange(contacts);
        RelativeVelocity = relativeVelocity;
    }

    internal Collision()
    {
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts => ContactList;
    public int ContactCount => ContactList.Count;
    public ContactPoint GetContact(int index) => ContactList[index];
    public Vector3 RelativeVelocity { get; private set; }

    internal List<ContactPoint> ContactList { get; } = new(4);

    /// <summary>A notice of its own with the same contents, for keeping.</summary>
    public Collision Copy() => new(Collider, ContactList, RelativeVelocity);

    internal Collision Reset(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        ContactList.Clear();
        return this;
    }
}

internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTransformed(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
