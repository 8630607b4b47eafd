using System.Numerics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Coaster.Runtime.Physics;

/// <summary>One Jitter body and what it stands for: a <see cref="Physics.Rigidbody"/>, or a static collider of its own.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody j, Transform transform, Rigidbody? rigidbody, Collider? staticCollider)
    {
        J = j;
        Transform = transform;
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
    }

    public readonly RigidBody J;
    public readonly Transform Transform;
    /// <summary>
    /// One of Rigidbody and StaticCollider is set and the other is null: CreateBody passes the
    /// first, and Attach passes the second when FindRigidbody finds nothing.
    /// </summary>
    public readonly Rigidbody? Rigidbody;
    public readonly Collider? StaticCollider;
    /// <summary>
    /// Filled by Attach and emptied by Detach and RemoveBody. A static body holds just its own
    /// collider here.
    /// </summary>
    public readonly List<Collider> Colliders = new();
    /// <summary>
    /// The transform version last copied into or out of the body. While it equals
    /// Transform.Version, PushTransforms leaves the body alone.
    /// </summary>
    public int Version = -1;
    /// <summary>
    /// Set when shapes are added to or removed from a rigidbody's body. Sync then computes the mass
    /// once, after the whole batch of colliders, and not once per shape.
    /// </summary>
    public bool MassDirty;
    /// <summary>
    /// Makes the body kinematic even when Rigidbody.IsKinematic is false, and makes WriteBack copy
    /// its pose to the transform although it is not dynamic.
    /// </summary>
    public bool RailDriven;
    /// <summary>
    /// Number of transforms above this one, recomputed in WriteBack to sort parents before
    /// children.
    /// </summary>
    public int Depth;
    /// <summary>Velocity going into the solver this step: what a collision reports as the approach.</summary>
    public Vector3 StepVelocity;

    /// <summary>
    /// Kinematic bodies count as movers too, not only dynamic ones.
    /// </summary>
    public bool IsMover => J.MotionType != MotionType.Static;
}

/// <summary>
/// The physics of the world: bodies, colliders, triggers, ray casts, joints and trains on rails, with
/// Jitter2 inside (single-threaded, in its deterministic solve mode, so runs repeat bit for bit). Game code talks to <see cref="Rigidbody"/>,
/// the collider components, the joint components, <see cref="RailPiece"/> and <see cref="RailTrain"/>;
/// the world only adds queries and the layer collision switches.
/// <para>
/// One step: settle added/removed/switched components; push moved transforms into the bodies; advance the
/// trains on their rails; apply forces, gravity and drag; let Jitter solve; catch bodies that fell through
/// the floor; write the poses back; then find trigger and contact changes and tell the behaviours.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scenes.World _world;
    private JWorld _jw;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    /// <summary>
    /// The dirty lists hold a component at most once, because its Dirty flag is set on entry and
    /// cleared only when Sync takes it off.
    /// </summary>
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Joint> _dirtyJoints = new();
    /// <summary>
    /// Leads from a Jitter shape id, as found in contact keys, back to the collider. Attach adds
    /// the entries and UnmapShapes removes them together with col.Shapes, so the two must change
    /// together.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    /// <summary>
    /// Body id pairs, smaller id first, that must not collide because a joint with EnableCollision
    /// off links them.
    /// </summary>
    private readonly HashSet<(ulong, ulong)> _noCollide = new();
    /// <summary>
    /// One bit mask per layer, kept symmetric. Ignoring layers 2 and 5 sets bit 5 (value 32) in
    /// entry 2 and bit 2 (value 4) in entry 5.
    /// </summary>
    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly List<PhysicsBody> _writeOrder = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    /// <summary>
    /// Only ever counts up, so sorting colliders by Id gives the order in which they were
    /// registered.
    /// </summary>
    private int _nextColliderId;
    private long _stepCount;

    internal PhysicsWorld(Scenes.World world)
    {
        _world = world;
        _jw = NewJitterWorld();
        Rails = new RailNetwork(this);
    }

    private JWorld NewJitterWorld()
    {
        var jw = new JWorld
        {
            // Gravity and drag are applied by this layer (see Rigidbody); Jitter's damping is off on every body.
            Gravity = JVector.Zero,
            AllowDeactivation = true,
            SubstepCount = 1,
            // The broadphase hands pairs over in the order of a hash set seeded anew by every process, and the
            // regular solver takes contacts in the order they were made: two runs of one wreck parted at the
            // first touch. This mode solves in an order of its own making, whatever the pairs' order.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        jw.BroadPhaseFilter = new LayerFilter(this);
        jw.DynamicTree.Filter = CanEverCollide;
        return jw;
    }

    /// <summary>
    /// Once a scene's objects are gone and nothing physical is left, the solver starts again from a new
    /// world: its broadphase tree and contact order then depend on the scene alone, not on what was loaded
    /// before, so a level plays the same after a reload as after a fresh start (a replay depends on that).
    /// </summary>
    internal void RestartIfEmpty()
    {
        Sync();
        if (_rigidbodies.Count > 0 || _colliders.Count > 0 || _joints.Count > 0) return;
        _shapeOwners.Clear();
        _noCollide.Clear();
        _nextColliderId = 0;
        _jw.Dispose();
        _jw = NewJitterWorld();
    }

    /// <summary>Gravity in units per second squared (default 9.81 downward).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>A floor far below everything: a dynamic body that reaches it stops there and sleeps.</summary>
    public float FloorHeight { get; set; } = -500f;

    /// <summary>Whether ray casts see trigger volumes unless asked otherwise (off: the ground probe must not hit triggers).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount => _stepCount;

    /// <summary>The active rail pieces and the queries on them.</summary>
    public RailNetwork Rails { get; }

    internal JWorld Jitter => _jw;
    internal Scenes.World World => _world;
    internal IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;
    internal IReadOnlyList<Collider> Colliders => _colliders;

    // ---------------------------------------------------------------- layers

    /// <summary>Switches collisions (and trigger notices) between two layers off (<paramref name="ignore"/> true) or back on.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // Both layers are checked before either mask is written, so a bad argument cannot leave
        // the table half changed.
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
            // The filter only decides about pairs it is asked for from now on, so contacts that
            // already exist are removed by hand. Switching collisions back on needs no such step,
            // as the filter then lets the pair through again.
            DropContactsBetweenIgnoredLayers();
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>The whole layer collision matrix, one bit mask of ignored layers per layer (to save and put back).</summary>
    public uint[] IgnoredLayerMasks
    {
        get => (uint[])_ignoredLayers.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _ignoredLayers.Length) throw new ArgumentException("One mask per layer (32).", nameof(value));
            value.CopyTo(_ignoredLayers, 0);
            DropContactsBetweenIgnoredLayers();
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        // Reading one direction is enough, because IgnoreLayerCollision writes both.
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    internal bool LayersCollide(int a, int b) => (_ignoredLayers[a] & (1u << b)) == 0;

    /// <summary>
    /// C# takes the shift count of a uint modulo 32, so without this check 1u &lt;&lt; 32 would
    /// silently mean layer 0.
    /// </summary>
    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
    }

    private void DropContactsBetweenIgnoredLayers()
    {
        // Keys are collected first and the arbiters removed afterwards, because a removal changes
        // the contact buffer that the loop walks by reference.
        var doomed = new List<(ulong, ulong)>();
        foreach (ref var cd in _jw.RawData.Contacts)
        {
            // A contact whose shapes are not both mapped to colliders has no layers to compare and
            // is left as it is.
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) doomed.Add((cd.Key.Key1, cd.Key.Key2));
        }
        foreach (var (k1, k2) in doomed)
            if (_jw.GetArbiter(k1, k2, out var arbiter)) _jw.Remove(arbiter);
    }

    /// <summary>
    /// The broadphase's pair filter. Jitter only ever collides pairs with a dynamic body in them, so the others
    /// (a train's kinematic bodies over thousands of track triangles, static against static) stay out of the
    /// pair set it walks every step. A body that turns dynamic is re-inserted at once (see RefreshMotion).
    /// </summary>
    private static bool CanEverCollide(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Proxies other than rigid body shapes are not judged here and stay in the pair set.
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        if (ja == jb) return false;
        // Kinematic against static gives false, dynamic against static gives true. A shape that
        // has no body yet is let through, since its motion type is unknown.
        return ja is null || jb is null || ja.MotionType == MotionType.Dynamic || jb.MotionType == MotionType.Dynamic;
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            // Refusing the pair here means a trigger never gets a solver contact and so never
            // pushes anything.
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!owner.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
            // The count test spares the id lookups for each pair while no joint suppresses
            // collisions.
            if (owner._noCollide.Count > 0 && a.Body != null && b.Body != null)
            {
                var ia = a.Body.J.RigidBodyId;
                var ib = b.Body.J.RigidBodyId;
                // The ids must be ordered as in PairOf, or the lookup would miss pairs that were
                // stored the other way round.
                if (owner._noCollide.Contains(ia < ib ? (ia, ib) : (ib, ia))) return false;
            }
            return true;
        }
    }

    // ---------------------------------------------------------------- registration (called by World / GameObject)

    internal void OnObjectActivationChanged(GameObject go)
    {
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case Rigidbody rb when rb.Registered: MarkBodyDirty(rb); break;
                case Collider col when col.Registered: MarkColliderDirty(col); break;
                case Joint j when j.Registered: MarkJointDirty(j); break;
            }
        }
    }

    /// <summary>
    /// Bodies, colliders and joints are only listed here, and their Jitter side is made by the next
    /// Sync. Adding several components in a row thus costs one build, whatever order they come in.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Rigidbody rb:
                rb.Registered = true;
                _rigidbodies.Add(rb);
                MarkBodyDirty(rb);
                break;
            case Collider col:
                col.Id = ++_nextColliderId;
                col.Registered = true;
                _colliders.Add(col);
                MarkColliderDirty(col);
                break;
            case Joint j:
                j.Registered = true;
                _joints.Add(j);
                MarkJointDirty(j);
                break;
            case RailPiece piece:
                Rails.Add(piece);
                break;
            case RailTrain train:
                Rails.AddTrain(train);
                break;
        }
    }

    /// <summary>
    /// Unlike adding, removing takes the Jitter side down at once. The component may still sit on a
    /// dirty list, where Sync sees Registered false and builds nothing for it.
    /// </summary>
    internal void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Rigidbody rb:
                rb.Registered = false;
                rb.Train?.ForgetBody(rb);
                _rigidbodies.Remove(rb);
                if (rb.Body != null) RemoveBody(rb.Body);
                // The colliders that belonged to this body have to look for another one, or become
                // static bodies of their own.
                MarkCollidersBelow(rb.GameObject);
                break;
            case Collider col:
                // Cleared before Detach and the list removal, so nothing that runs from here on
                // can attach the collider again.
                col.Registered = false;
                Detach(col);
                _colliders.Remove(col);
                break;
            case Joint j:
                j.Registered = false;
                DestroyJoint(j);
                _joints.Remove(j);
                break;
            case RailPiece piece:
                Rails.Remove(piece);
                break;
            case RailTrain train:
                Rails.RemoveTrain(train);
                break;
        }
    }

    /// <summary>
    /// Marking twice is harmless: the flag lets the second call return. Sync clears the flag before
    /// it handles the component, so a mark made during that work counts as a new one.
    /// </summary>
    internal void MarkBodyDirty(Rigidbody rb)
    {
        if (rb.Dirty) return;
        rb.Dirty = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkColliderDirty(Collider col)
    {
        if (col.Dirty) return;
        col.Dirty = true;
        _dirtyColliders.Add(col);
    }

    internal void MarkJointDirty(Joint j)
    {
        if (j.Dirty) return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
    }

    /// <summary>
    /// A body that appears or disappears changes which body the colliders under it belong to, so
    /// they are all attached afresh.
    /// </summary>
    private void MarkCollidersBelow(GameObject go)
    {
        foreach (var col in go.GetComponentsInChildren<Collider>(true))
            if (col.Registered) MarkColliderDirty(col);
    }

    /// <summary>Brings the Jitter side in line with the components: bodies, shapes, masses and joints.</summary>
    internal void Sync()
    {
        // Handling one list can fill another, so the lists are drained until they are empty. At
        // most eight passes run, which keeps components that mark each other from looping forever;
        // anything left over waits for the next Sync.
        var guard = 0;
        while ((_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0 || _dirtyJoints.Count > 0) && guard++ < 8)
        {
            if (_dirtyBodies.Count > 0)
            {
                // Works on a copy with the list already cleared, so marks made inside the loop are
                // kept for a later pass and do not disturb the enumeration.
                var bodies = _dirtyBodies.ToArray();
                _dirtyBodies.Clear();
                foreach (var rb in bodies)
                {
                    rb.Dirty = false;
                    if (!rb.Registered) continue;
                    var live = !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;
                    if (live && rb.Body == null)
                    {
                        CreateBody(rb);
                        MarkCollidersBelow(rb.GameObject);
                        // A joint that found one of its bodies missing gave up without asking to
                        // be tried again, so the arrival of a body has to mark it.
                        foreach (var j in _joints)
                            if (j.ConnectedBody == rb || j.GameObject == rb.GameObject) MarkJointDirty(j);
                    }
                    else if (!live && rb.Body != null)
                    {
                        RemoveBody(rb.Body);
                        MarkCollidersBelow(rb.GameObject);
                    }
                }
            }

            if (_dirtyColliders.Count > 0)
            {
                var cols = _dirtyColliders.ToArray();
                _dirtyColliders.Clear();
                foreach (var col in cols)
                {
                    col.Dirty = false;
                    // A collider is always taken off and rebuilt from scratch. A new size, trigger
                    // flag, parent or scale therefore needs no path of its own.
                    Detach(col);
                    if (!col.Registered || col.IsDestroyed) continue;
                    if (col.IsLive) Attach(col);
                }
            }

            // Has to follow the colliders, since the inertia is computed from the shapes they have
            // just added or removed.
            foreach (var rb in _rigidbodies)
                if (rb.Body is { MassDirty: true } body) ApplyMass(body);

            if (_dirtyJoints.Count > 0)
            {
                var joints = _dirtyJoints.ToArray();
                _dirtyJoints.Clear();
                foreach (var j in joints)
                {
                    j.Dirty = false;
                    // Drops the old constraint first, so a joint marked for changed settings is
                    // rebuilt and not doubled. It does nothing when there is no handle.
                    DestroyJoint(j);
                    if (j.Registered) TryBuildJoint(j);
                }
            }
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var j = _jw.CreateRigidBody();
        var t = rb.Transform;
        j.Position = t.Position.ToJ();
        j.Orientation = t.Rotation.ToJ();
        j.Damping = (0f, 0f);
        j.AffectedByGravity = false;
        j.Tag = rb;
        j.EnableCcd = rb.ContinuousCollision;
        // Recording the current version keeps the next PushTransforms from taking the starting
        // pose for a teleport.
        var body = new PhysicsBody(j, t, rb, null) { Version = t.Version };
        rb.Body = body;
        // The body has no shapes yet, so this gives it the fallback inertia. Attach sets MassDirty
        // and Sync replaces the value once the colliders are on.
        ApplyMass(body);
        RefreshMotion(body);
        // Gives back the velocities that RemoveBody stored, so a body that was switched off moves
        // on as before. RefreshMotion must have set the motion type already; a kinematic body
        // starts at rest.
        if (!rb.IsKinematic && j.MotionType == MotionType.Dynamic)
        {
            j.Velocity = rb.StoredVelocity.ToJ();
            j.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        rb.Train?.OnBodyCreated(rb);
    }

    private void RemoveBody(PhysicsBody body)
    {
        // Constraints go before the body they hold. Marking them dirty lets Sync rebuild them if
        // the body returns; it only touches the dirty list, so walking _joints here is allowed.
        foreach (var j in _joints)
            if (j.HandleBody1 == body || j.HandleBody2 == body)
            {
                DestroyJoint(j);
                MarkJointDirty(j);
            }
        if (body.Rigidbody is { } rb)
        {
            // The velocity of a kinematic body is not kept, because it comes from the rails or is
            // zero and is no momentum of its own.
            if (body.J.MotionType == MotionType.Dynamic)
            {
                rb.StoredVelocity = body.J.Velocity.ToN();
                rb.StoredAngularVelocity = body.J.AngularVelocity.ToN();
            }
            rb.Body = null;
        }
        // The shapes leave Jitter together with the body below, so only the bookkeeping is undone
        // here. Colliders still registered are marked to find a new home.
        foreach (var col in body.Colliders.ToArray())
        {
            UnmapShapes(col);
            col.Body = null;
            if (col.CountedTrigger) { col.CountedTrigger = false; _triggerCount--; }
            if (col.Registered) MarkColliderDirty(col);
        }
        body.Colliders.Clear();
        _jw.Remove(body.J);
    }

    /// <summary>Jitter's motion type from the game's flag and the rails: rail cars and held bodies are kinematic.</summary>
    internal void RefreshMotion(PhysicsBody body)
    {
        // The body of a static collider has no rigidbody and stays static.
        if (body.Rigidbody is not { } rb) return;
        var kinematic = rb.IsKinematic || body.RailDriven;
        var want = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.J.MotionType != want)
        {
            body.J.MotionType = want;
            // Its pairs with static and kinematic shapes were left out of the broadphase (CanEverCollide).
            if (want == MotionType.Dynamic)
                foreach (var shape in body.J.Shapes) _jw.DynamicTree.Update(shape);
        }
        // Only the game's own flag stops the body. One that is kinematic because of the rails
        // keeps its velocity, which SetKinematicMotion sets for the solver.
        if (rb.IsKinematic)
        {
            body.J.Velocity = JVector.Zero;
            body.J.AngularVelocity = JVector.Zero;
        }
        if (want == MotionType.Dynamic) body.J.SetActivationState(true);
    }

    private void ApplyMass(PhysicsBody body)
    {
        body.MassDirty = false;
        if (body.Rigidbody is not { } rb) return;
        var convex = false;
        foreach (var s in body.J.Shapes)
            if (s is not TriangleShape) { convex = true; break; }
        // With convex shapes only, Jitter derives the inertia from the shapes and scales it to the
        // mass. A body with triangles or without shapes takes the fixed inertia below.
        if (convex && !HasTriangles(body.J))
        {
            body.J.SetMassInertia(rb.Mass);
        }
        else
        {
            var i = JSymmetricMatrix.Identity;
            // The inertia of a solid cube with side 1: m / 12 * (1 + 1) = m / 6 about each axis. A
            // mass of 12 gives 2.
            var m = rb.Mass / 6f;
            body.J.SetMassInertia(new JSymmetricMatrix(m, 0, 0, m, 0, m), rb.Mass, false);
            _ = i;
        }
    }

    private static bool HasTriangles(RigidBody j)
    {
        foreach (var s in j.Shapes)
            if (s is TriangleShape) return true;
        return false;
    }

    private void Attach(Collider col)
    {
        var rb = col.FindRigidbody();
        var ct = col.Transform;
        PhysicsBody body;
        Vector3 offset;
        Quaternion rotation;
        if (rb != null)
        {
            if (rb.Body == null) return; // the body is not live; it re-dirties its colliders when it is
            body = rb.Body;
            // Puts the collider's pose into the body's frame, without scale, as a Jitter body has
            // none; the scale goes into the shapes through LossyScale. With the body at (10, 0, 0)
            // turned 90 degrees about Y and the collider at (10, 0, 2), the difference (0, 0, 2)
            // becomes the offset (-2, 0, 0).
            var inv = Quaternion.Inverse(body.Transform.Rotation);
            offset = Vector3.Transform(ct.Position - body.Transform.Position, inv);
            rotation = Quaternion.Normalize(inv * ct.Rotation);
        }
        else
        {
            // Without a rigidbody the collider gets a static body at its own pose, so its shapes
            // need no offset and moving the transform only means moving that body.
            var j = _jw.CreateRigidBody();
            j.MotionType = MotionType.Static;
            j.Position = ct.Position.ToJ();
            j.Orientation = ct.Rotation.ToJ();
            j.Tag = col;
            body = new PhysicsBody(j, ct, null, col) { Version = ct.Version };
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        // The list is reused from call to call, so it must be empty before BuildShapes fills it.
        _shapeScratch.Clear();
        col.BuildShapes(_shapeScratch, offset, rotation, ct.LossyScale);
        foreach (var shape in _shapeScratch)
        {
            // Preserve leaves the mass alone for each shape; MassDirty below has it computed once
            // for all of them.
            body.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape.ShapeId] = col;
            col.Shapes.Add(shape);
        }
        col.Body = body;
        body.Colliders.Add(col);
        // CountedTrigger remembers that this collider was counted. IsTrigger may have changed by
        // the time it is detached, and the count would drift if that were asked instead.
        if (col.IsTrigger) { col.CountedTrigger = true; _triggerCount++; }
        if (body.Rigidbody != null) body.MassDirty = true;
    }

    private void Detach(Collider col)
    {
        var body = col.Body;
        if (body == null) return;
        col.Body = null;
        if (col.CountedTrigger) { col.CountedTrigger = false; _triggerCount--; }
        body.Colliders.Remove(col);
        // A static body exists for this collider alone, so removing the body takes the shapes
        // along.
        if (body.StaticCollider == col)
        {
            UnmapShapes(col);
            _jw.Remove(body.J);
            return;
        }
        // Must run before UnmapShapes, which empties the list being walked here.
        foreach (var s in col.Shapes) body.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        UnmapShapes(col);
        body.MassDirty = true;
    }

    private void UnmapShapes(Collider col)
    {
        foreach (var s in col.Shapes) _shapeOwners.Remove(s.ShapeId);
        col.Shapes.Clear();
    }

    // ---------------------------------------------------------------- joints

    private void TryBuildJoint(Joint j)
    {
        // Every early return leaves the joint without a handle. It is tried again when something
        // marks it, such as an activation change or Sync creating one of its bodies.
        if (j.IsDestroyed || !j.Enabled || !j.GameObject.ActiveInHierarchy) return;
        var own = j.GetComponent<Rigidbody>();
        if (own?.Body == null) return;
        PhysicsBody? other = null;
        RigidBody otherJ;
        // A joint that never had a connected body is tied to the world through NullBody. One whose
        // connected body was set but is gone or not live is not built, so it does not suddenly pin
        // its owner in place.
        if (j.ConnectedWasSet)
        {
            var cb = j.ConnectedBody;
            if (cb == null || cb.IsDestroyed || cb.Body == null) return;
            other = cb.Body;
            otherJ = other.J;
        }
        else
        {
            otherJ = _jw.NullBody;
        }
        // The anchor is stored in the joint's local space and handed to Create in world space.
        var anchor = j.Transform.TransformPoint(j.Anchor);
        j.Handle = j.Create(_jw, own.Body.J, otherJ, anchor);
        j.HandleBody1 = own.Body;
        j.HandleBody2 = other;
        if (other != null && !j.EnableCollision) _noCollide.Add(PairOf(own.Body.J, other.J));
    }

    /// <summary>
    /// Reads the body ids through HandleBody1 and HandleBody2, so RemoveBody calls it while both
    /// Jitter bodies still exist.
    /// </summary>
    private void DestroyJoint(Joint j)
    {
        if (j.Handle == null) return;
        Joint.Destroy(_jw, j.Handle);
        if (j.HandleBody1 != null && j.HandleBody2 != null)
        {
            var pair = PairOf(j.HandleBody1.J, j.HandleBody2.J);
            var stillJoined = false;
            // Two joints may link the same bodies. The pair may collide again only when no other
            // built joint with EnableCollision off still holds it.
            foreach (var o in _joints)
                if (o != j && o.Handle != null && o.HandleBody1 != null && o.HandleBody2 != null && !o.EnableCollision &&
                    PairOf(o.HandleBody1.J, o.HandleBody2.J) == pair) stillJoined = true;
            if (!stillJoined) _noCollide.Remove(pair);
        }
        j.Handle = null;
        j.HandleBody1 = null;
        j.HandleBody2 = null;
    }

    /// <summary>
    /// Puts the smaller id first, so bodies 7 and 3 give (3, 7) whichever is passed first.
    /// </summary>
    private static (ulong, ulong) PairOf(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        Sync();
        PushTransforms();
        Rails.PreStep(dt);
        ApplyForces(dt);
        _jw.Step(dt, false);
        CollectSolverContacts();
        Rails.PostStep(dt);
        CatchFalling();
        WriteBack();
        _stepCount++;
        DetectContacts();
        Rails.AfterContacts();
    }

    /// <summary>Transforms moved by game code since the last step teleport their bodies.</summary>
    private void PushTransforms()
    {
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body is not { } body) continue;
            var t = body.Transform;
            if (t.Version == body.Version) continue;
            // Taken over before the test below, so a touch that moved nothing is not examined
            // again next step. The limits are 0.001 units (squared 1e-6) and about 0.16 degrees;
            // the absolute value is needed because q and -q are the same rotation.
            body.Version = t.Version;
            // A transform touched without being moved (re-parented in place, set to where it already is) is no
            // teleport: a train on the rails keeps its speed.
            if (Vector3.DistanceSquared(body.J.Position.ToN(), t.Position) < 1e-6f
                && MathF.Abs(Quaternion.Dot(body.J.Orientation.ToN(), t.Rotation)) > 0.999999f) continue;
            body.J.Position = t.Position.ToJ();
            body.J.Orientation = t.Rotation.ToJ();
            rb.Train?.OnCarTeleported(rb);
            // A sleeping body would hang at its new place, so a teleported dynamic body is woken.
            if (!body.RailDriven && body.J.MotionType == MotionType.Dynamic) body.J.SetActivationState(true);
        }
        foreach (var col in _colliders)
        {
            // Only colliders with a static body of their own are moved here; the others ride along
            // with their rigidbody's body.
            if (col.Body is not { } body || body.StaticCollider != col) continue;
            var t = body.Transform;
            if (t.Version == body.Version) continue;
            body.Version = t.Version;
            body.J.Position = t.Position.ToJ();
            body.J.Orientation = t.Rotation.ToJ();
        }
    }

    private void ApplyForces(float dt)
    {
        var g = Gravity;
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body;
            // Kinematic and sleeping bodies keep this value for the step. For a body that takes
            // forces it is replaced below by the velocity after forces and drag.
            if (body != null) body.StepVelocity = body.J.Velocity.ToN();
            if (body == null || body.J.MotionType != MotionType.Dynamic)
            {
                // Forces on a body that cannot respond are dropped, so they do not pile up and
                // burst out when it turns dynamic.
                rb.PendingForce = Vector3.Zero;
                rb.PendingTorque = Vector3.Zero;
                continue;
            }
            var pending = rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero;
            // Skipping sleepers keeps gravity from building up speed in a body that does not move.
            if (!body.J.IsActive && !pending) continue;
            // Written through the raw data: the property setters would wake the body every step.
            ref var data = ref body.J.Data;
            var v = data.Velocity.ToN();
            var a = rb.PendingForce / rb.Mass;
            // Added as an acceleration, after the division by mass, so heavy and light bodies fall
            // alike.
            if (rb.UseGravity) a += g;
            // Dividing by 1 + drag * dt can slow the body but never turn it round, however large
            // the drag. With no acceleration, a speed of 10, a drag of 2 and a dt of 0.02 this
            // gives 10 / 1.04, about 9.62.
            v = (v + a * dt) / (1f + rb.Drag * dt);
            var w = data.AngularVelocity.ToN();
            if (rb.PendingTorque != Vector3.Zero) w += rb.InverseInertiaTimes(rb.PendingTorque) * dt;
            w /= 1f + rb.AngularDrag * dt;
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
            body.StepVelocity = v;
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }
    }

    private void CatchFalling()
    {
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body is not { } body || body.J.MotionType != MotionType.Dynamic) continue;
            var p = body.J.Position;
            // A body resting exactly at FloorHeight passes this test, so one caught earlier is not
            // handled again each step.
            if (p.Y >= FloorHeight) continue;
            body.J.Position = new JVector(p.X, FloorHeight, p.Z);
            body.J.Velocity = JVector.Zero;
            body.J.AngularVelocity = JVector.Zero;
            // Put to sleep, so ApplyForces no longer adds gravity and the body stays where it was
            // caught.
            body.J.SetActivationState(false);
        }
    }

    /// <summary>Simulated poses go back to the transforms, parents before children.</summary>
    private void WriteBack()
    {
        _writeOrder.Clear();
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body is not { } body) continue;
            // Other kinematic bodies are moved by their transforms, so there is nothing to copy
            // back.
            if (body.J.MotionType != MotionType.Dynamic && !body.RailDriven) continue;
            var depth = 0;
            for (var p = body.Transform.Parent; p != null; p = p.Parent) depth++;
            body.Depth = depth;
            // Insertion sort by depth: a new body moves left past deeper ones, so depths 2, 0, 1
            // end as 0, 1, 2. Writing a parent carries its children along, so a child written
            // first would be displaced again.
            var i = _writeOrder.Count;
            _writeOrder.Add(body);
            while (i > 0 && _writeOrder[i - 1].Depth > depth)
            {
                _writeOrder[i] = _writeOrder[i - 1];
                i--;
            }
            _writeOrder[i] = body;
        }
        foreach (var body in _writeOrder)
            body.Transform.SetPositionAndRotation(body.J.Position.ToN(), body.J.Orientation.ToN());
        // Versions are recorded only after every pose is written, because writing a parent may
        // also change a child. Otherwise the next PushTransforms would take these writes for moves
        // by game code.
        foreach (var rb in _rigidbodies)
            if (rb.Body is { } body) body.Version = body.Transform.Version;
        foreach (var col in _colliders)
            if (col.Body is { } body && body.StaticCollider == col) body.Version = body.Transform.Version;
    }

    // ---------------------------------------------------------------- rail hooks

    internal void SetRailDriven(Rigidbody rb, bool driven)
    {
        // The flag lives on the PhysicsBody, so a body that is created anew starts with it off;
        // CreateBody tells the train through OnBodyCreated.
        if (rb.Body is not { } body || body.RailDriven == driven) return;
        body.RailDriven = driven;
        RefreshMotion(body);
    }

    /// <summary>Poses a kinematic rail body at the start of the step, moving so that it arrives at the end pose.</summary>
    internal static void SetKinematicMotion(Rigidbody rb, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        if (rb.Body is not { } body) return;
        // Only the pose is placed here; Jitter moves the body on by its velocity during the step.
        // Placed at x = 4 with 3 units per second and a dt of 0.02, it ends at 4.06.
        Place(body.J, position.ToJ(), rotation.ToJ());
        body.J.Velocity = velocity.ToJ();
        body.J.AngularVelocity = angularVelocity.ToJ();
    }

    /// <summary>
    /// Changes the pose alone and leaves both velocities as they are.
    /// </summary>
    internal static void SetPose(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        if (rb.Body is not { } body) return;
        Place(body.J, position.ToJ(), rotation.ToJ());
    }

    /// <summary>
    /// Teleports a body. Jitter's setters re-insert every shape into the broadphase tree with a tight box, twice
    /// (position, then orientation); rail bodies are placed like this several times a step, so a kinematic body
    /// does the same work once and keeps its tree leaf while the leaf's box still holds the shape. Whatever else
    /// the setters do (drop cached contacts, keep the body awake) is done here too.
    /// </summary>
    private static void Place(RigidBody j, in JVector position, in JQuaternion orientation)
    {
        // The shortcut below is for kinematic bodies without continuous collision; all others go
        // through Jitter's own setters.
        if (j.MotionType != MotionType.Kinematic || j.EnableCcd)
        {
            j.Position = position;
            j.Orientation = orientation;
            return;
        }
        // Writing the raw data bypasses the setters, so each of their side effects that matters
        // has to be repeated by hand below.
        ref var data = ref j.Data;
        data.Position = position;
        data.Orientation = orientation;
        j.ClearContactCache();
        j.SetActivationState(true);
        var tree = j.World.DynamicTree;
        foreach (var shape in j.Shapes)
        {
            // The box must be refreshed before the test, which compares it with the larger box
            // stored in the tree leaf. While that one still holds the shape, the tree stays valid
            // without an update.
            shape.UpdateWorldBoundingBox();
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape);
        }
    }

    internal static void SetDynamicState(Rigidbody rb, Vector3 velocity, Vector3 angularVelocity)
    {
        if (rb.Body is not { } body) return;
        body.J.Velocity = velocity.ToJ();
        body.J.AngularVelocity = angularVelocity.ToJ();
        // Velocity alone would not move a sleeping body, so it is woken as well.
        body.J.SetActivationState(true);
    }

    private bool _disposed;

    /// <summary>Frees Jitter's world (its bodies and contacts live in unmanaged memory). Only at the end of the world's life.</summary>
    public void Dispose()
    {
        // A second call returns here, so the unmanaged memory is freed just once.
        if (_disposed) return;
        _disposed = true;
        _jw.Dispose();
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, QueriesHitTriggers, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        // The direction may have any length above 1e-6. The negated comparison also turns away a
        // NaN distance, which a plain <= test would let through.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        // Settles components but does not copy moved transforms, so existing bodies are met at the
        // pose Jitter holds.
        Sync();
        var dir = Vector3.Normalize(direction);
        // The tree's filter reads the query from fields (one thread, no nesting), so a ray cast allocates nothing.
        _ray = new RayQuery(origin, dir, layerMask, hitTriggers) { TriDistance = maxDistance };
        // The delegate is created once and kept, because making one from the method for each cast
        // would allocate.
        _rayPre ??= RayPre;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = _jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, null, out proxy, out normal, out lambda);
        else
            found = _jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        // The shared field is cleared once the result is copied out, so it does not keep a
        // collider alive between casts.
        var q = _ray;
        _ray = default;
        // RayPre refuses triangles to Jitter, so found and lambda speak only of other shapes and
        // the two results are compared here. A triangle at 4 beats a box at 6; when nothing was
        // found, lambda is not read.
        if (q.TriOwner != null && (!found || q.TriDistance < lambda))
        {
            hit = new RaycastHit(q.TriOwner, origin + dir * q.TriDistance, q.TriNormal, q.TriDistance);
            return true;
        }
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(shape.Owner, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>The ray being cast and the nearest triangle met so far.</summary>
    private struct RayQuery(Vector3 origin, Vector3 dir, int layerMask, bool hitTriggers)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Dir = dir;
        public readonly int LayerMask = layerMask;
        public readonly bool HitTriggers = hitTriggers;
        /// <summary>
        /// Null means that no triangle was hit. TriDistance starts at the maximum distance, so it
        /// serves as both the range limit and the nearest hit so far.
        /// </summary>
        public Collider? TriOwner;
        public float TriDistance;
        public Vector3 TriNormal;
    }

    private RayQuery _ray;
    private DynamicTree.RayCastFilterPre? _rayPre;

    // Triangles are tested here, edges included: Jitter's own test lets a ray slip through a shared edge.
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s || !s.Owner.IsLive || !LayerMask.Contains(_ray.LayerMask, s.Owner.GameObject.Layer) ||
            (!_ray.HitTriggers && s.Owner.IsTrigger)) return false;
        // Returning true hands the other shapes to Jitter's own ray test.
        if (proxy is not ColliderTriangle tri) return true;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        if (RayTriangle(_ray.Origin, _ray.Dir, ja.ToN(), jb.ToN(), jc.ToN(), out var t, out var n) && t < _ray.TriDistance)
        {
            _ray.TriDistance = t;
            _ray.TriOwner = s.Owner;
            _ray.TriNormal = n;
        }
        // Refused even after a hit: the result already sits in _ray, and Jitter must not test the
        // triangle again.
        return false;
    }

    /// <summary>
    /// Solves o + t * d = a + u * e1 + v * e2 by the Möller-Trumbore method; t is a distance
    /// because d has length 1. For a (0,0,0), b (1,0,0), c (0,0,1) and a ray from (0.25, 2, 0.25)
    /// straight down, det is -1, u and v are 0.25 and t is 2. The normal (0,-1,0) points along the
    /// ray and is flipped to (0,1,0).
    /// </summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero the ray runs parallel to the triangle or the triangle has no area. The
        // absolute value lets both faces be hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        // Widens each triangle slightly, so that rounding cannot make a ray along a shared edge
        // miss both neighbours.
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        // The plane is met behind the origin, which is no hit.
        if (t < 0f) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        // The normal faces against the ray whatever the winding of the vertices.
        if (Vector3.Dot(normal, d) > 0f) normal = -normal;
        return true;
    }

    /// <summary>
    /// The shorter overloads all end in the full one, with QueriesHitTriggers deciding about
    /// triggers.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(origin, direction, float.PositiveInfinity, LayerMask.Everything, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, LayerMask.Everything, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Colliders whose shapes overlap a sphere, in the order they were made.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        // Unlike the shorter ray casts, this does not consult QueriesHitTriggers; only the
        // hitTriggers argument counts.
        Sync();
        var result = new List<Collider>();
        // The lower limit keeps the probe a valid shape, so a radius of 0 tests a tiny sphere
        // around the point.
        var probe = new SphereShape(MathF.Max(radius, 1e-4f));
        var box = new JBoundingBox(center.ToJ() - new JVector(radius), center.ToJ() + new JVector(radius));
        var hits = new List<IDynamicTreeProxy>();
        // The box query is only a coarse choice of candidates; NarrowPhase.Overlap below makes the
        // exact test.
        _jw.DynamicTree.Query(hits, box);
        var c = center.ToJ();
        var identity = JQuaternion.Identity;
        foreach (var p in hits)
        {
            if (p is not IColliderShape s || p is not RigidBodyShape rs || rs.RigidBody is not { } rbj) continue;
            var owner = s.Owner;
            if (!owner.IsLive || !LayerMask.Contains(layerMask, owner.GameObject.Layer) || (!hitTriggers && owner.IsTrigger)) continue;
            // A collider may own many shapes, such as the triangles of a mesh, but is reported
            // once, and its other shapes need no further test.
            if (result.Contains(owner)) continue;
            var ori = rbj.Orientation;
            var pos = rbj.Position;
            if (NarrowPhase.Overlap(probe, rs, identity, ori, c, pos)) result.Add(owner);
        }
        // The tree returns hits in an order that depends on its layout, so sorting by Id makes the
        // result repeatable.
        result.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return result;
    }
}
