using System.Numerics;
using Coaster.Runtime.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coaster.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    // Pairs are keyed by the two collider ids, smaller first; sets are compared with the last step's.
    private Dictionary<long, (Collider A, Collider B)> _triggerPairs = new();
    private Dictionary<long, (Collider A, Collider B)> _triggerPairsNext = new();
    private Dictionary<long, (Collider A, Collider B)> _touchPairs = new();
    private Dictionary<long, (Collider A, Collider B)> _touchPairsNext = new();
    private readonly Dictionary<long, List<ContactPoint>> _newContacts = new();
    private readonly Stack<List<ContactPoint>> _freeContactLists = new();

    // Handed to every collision notice and filled afresh for each: wheels meet new track triangles all
    // the time, and a new notice object per meeting would allocate in the step.
    private readonly Collision _collisionForA = new();
    private readonly Collision _collisionForB = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly List<long> _keyScratch = new();

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.Id < b.Id ? (a, b) : (b, a);

    /// <summary>Collider pairs that currently overlap with at least one trigger among them.</summary>
    internal int TriggerPairCount => _triggerPairs.Count;

    /// <summary>
    /// Solid contacts that Jitter found in its step (at least one dynamic body), read at once: setting a rail
    /// car's pose after the step clears its contact cache, and a free body that struck a car on the rails
    /// would otherwise go unheard on both sides.
    /// </summary>
    private void CollectSolverContacts()
    {
        _triggerPairsNext.Clear();
        _touchPairsNext.Clear();
        foreach (var list in _newContacts.Values)
        {
            list.Clear();
            _freeContactLists.Push(list);
        }
        _newContacts.Clear();

        foreach (ref var cd in _jw.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a == b) continue;
            var key = KeyOf(a, b);
            if (!_touchPairsNext.ContainsKey(key)) _touchPairsNext[key] = Ordered(a, b);
            if (_touchPairs.ContainsKey(key) || a.Body == null) continue;
            var p1 = a.Body.J.Position;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0) QueueJitterContact(key, cd, 0, cd.Contact0, p1, a);
            if ((cd.UsageMask & ContactData.MaskContact1) != 0) QueueJitterContact(key, cd, 1, cd.Contact1, p1, a);
            if ((cd.UsageMask & ContactData.MaskContact2) != 0) QueueJitterContact(key, cd, 2, cd.Contact2, p1, a);
            if ((cd.UsageMask & ContactData.MaskContact3) != 0) QueueJitterContact(key, cd, 3, cd.Contact3, p1, a);
        }

        // Jitter stores its contacts in the order the broadphase met the pairs, which follows a hash seeded
        // anew by every process; a collider made of many shapes (a track's triangles) would list its points
        // in a different order each run, and a behaviour reading the first point would see another one.
        _jitterScratch.Sort(static (x, y) =>
        {
            var c = x.Key1.CompareTo(y.Key1);
            if (c == 0) c = x.Key2.CompareTo(y.Key2);
            return c != 0 ? c : x.Slot.CompareTo(y.Slot);
        });
        foreach (var q in _jitterScratch) AddContact(q.Pair, q.Point);
        _jitterScratch.Clear();
    }

    /// <summary>One solver contact point waiting to be handed on, with the shape pair and slot it came from.</summary>
    private readonly record struct QueuedContact(long Pair, ulong Key1, ulong Key2, int Slot, ContactPoint Point);

    private readonly List<QueuedContact> _jitterScratch = new();

    private void DetectContacts()
    {
        // Triggers and kinematic contacts: every moving collider asks the tree what its shapes overlap.
        // Dynamic solids only need to ask while triggers exist; Jitter reports their solid contacts.
        foreach (var col in _colliders)
        {
            if (col.Body is not { } body || !body.IsMover || !col.IsLive) continue;
            var kinematic = body.J.MotionType == MotionType.Kinematic;
            if (!col.IsTrigger && !kinematic && _triggerCount == 0) continue;
            foreach (var shape in col.Shapes)
            {
                shape.CalculateBoundingBox(body.J.Orientation, body.J.Position, out var box);
                _queryHits.Clear();
                _jw.DynamicTree.Query(_queryHits, box);
                foreach (var proxy in _queryHits)
                {
                    if (proxy is not IColliderShape os || proxy is not RigidBodyShape other) continue;
                    var o = os.Owner;
                    if (o == col || o.Body == null || o.Body == body || !o.IsLive) continue;
                    // A pair of movers is looked at once, from the lower id (both ask whenever it matters).
                    if (o.Body.IsMover && o.Id < col.Id && (_triggerCount > 0 || o.Body.J.MotionType == MotionType.Kinematic)) continue;
                    if (!LayersCollide(col.GameObject.Layer, o.GameObject.Layer)) continue;
                    var key = KeyOf(col, o);
                    if (col.IsTrigger || o.IsTrigger)
                    {
                        if (_triggerPairsNext.ContainsKey(key)) continue;
                        if (Overlaps(shape, body, other, o.Body)) _triggerPairsNext[key] = Ordered(col, o);
                        continue;
                    }
                    // Solid against solid: Jitter reports pairs with a dynamic body; kinematic against static or
                    // kinematic (a train on its rails against an obstacle) is found here.
                    if (!kinematic || o.Body.J.MotionType == MotionType.Dynamic) continue;
                    if (_touchPairsNext.ContainsKey(key) || _noCollide.Contains(PairOf(body.J, o.Body.J))) continue;
                    if (ClearlyApart(shape, body, other)) continue;
                    if (!Overlaps(shape, body, other, o.Body)) continue;
                    _touchPairsNext[key] = Ordered(col, o);
                    if (!_touchPairs.ContainsKey(key))
                        AddContact(key, ContactBetween(shape, body, other, o.Body, col));
                }
            }
        }

        Dispatch();
    }

    private int _triggerCount;

    private static bool Overlaps(RigidBodyShape a, PhysicsBody ba, RigidBodyShape b, PhysicsBody bb)
    {
        var oa = ba.J.Orientation;
        var ob = bb.J.Orientation;
        var pa = ba.J.Position;
        var pb = bb.J.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Below this gap a sphere and a triangle go to the exact (GJK) test.</summary>
    private const float ApartMargin = 0.01f;

    /// <summary>
    /// A sphere farther than its radius (and a margin) from a triangle cannot touch it: the train's wheels run
    /// beside the track triangles every step, and this spares the GJK test for each of them.
    /// </summary>
    private static bool ClearlyApart(RigidBodyShape shape, PhysicsBody body, RigidBodyShape other)
    {
        if (other is not TriangleShape tri) return false;
        Vector3 center;
        float radius;
        switch (shape)
        {
            case SphereShape sphere:
                center = body.J.Position.ToN();
                radius = sphere.Radius;
                break;
            // Placed shapes only ever rotate and shift, so a placed sphere is still a sphere.
            case TransformedShape { OriginalShape: SphereShape sphere } placed:
                center = (body.J.Position + JVector.Transform(placed.Translation, body.J.Orientation)).ToN();
                radius = sphere.Radius;
                break;
            default:
                return false;
        }
        tri.GetWorldVertices(out var a, out var b, out var c);
        var limit = radius + ApartMargin;
        return Vector3.DistanceSquared(center, ClosestOnTriangle(center, a.ToN(), b.ToN(), c.ToN())) > limit * limit;
    }

    /// <summary>The point of triangle abc nearest p (by its Voronoi regions).</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    private static ContactPoint ContactBetween(RigidBodyShape a, PhysicsBody ba, RigidBodyShape b, PhysicsBody bb, Collider receiver)
    {
        var oa = ba.J.Orientation;
        var ob = bb.J.Orientation;
        var pa = ba.J.Position;
        var pb = bb.J.Position;
        NarrowPhase.Collision(a, b, oa, ob, pa, pb, out var pointA, out var pointB, out var normal, out _);
        var point = ((pointA + pointB) * 0.5f).ToN();
        return new ContactPoint(point, OrientNormal(normal.ToN(), point, receiver));
    }

    private void QueueJitterContact(long key, in ContactData cd, int slot, in ContactData.Contact c, JVector body1Position, Collider body1Collider)
    {
        var point = (c.RelativePosition1 + body1Position).ToN();
        _jitterScratch.Add(new QueuedContact(key, cd.Key.Key1, cd.Key.Key2, slot,
            new ContactPoint(point, OrientNormal(c.Normal.ToN(), point, body1Collider))));
    }

    /// <summary>Stored normals point away from the lower-id collider's partner, toward the lower-id collider.</summary>
    private static Vector3 OrientNormal(Vector3 n, Vector3 point, Collider toward)
    {
        if (n.LengthSquared() < 1e-12f) return Vector3.UnitY;
        n = Vector3.Normalize(n);
        var center = toward.Body?.J.Position.ToN() ?? toward.Transform.Position;
        return Vector3.Dot(center - point, n) < 0f ? -n : n;
    }

    private void AddContact(long key, ContactPoint cp)
    {
        if (!_newContacts.TryGetValue(key, out var list))
            _newContacts[key] = list = _freeContactLists.TryPop(out var free) ? free : new List<ContactPoint>(4);
        list.Add(cp);
    }

    private void Dispatch()
    {
        // Swap first so that behaviours reacting to a notice see the current state.
        var prevTriggers = _triggerPairs;
        var prevTouches = _touchPairs;
        _triggerPairs = _triggerPairsNext;
        _touchPairs = _touchPairsNext;
        _triggerPairsNext = prevTriggers;
        _touchPairsNext = prevTouches;

        // Leaves, then enters, then collisions; each in key order so runs repeat exactly.
        SortedKeys(prevTriggers, _triggerPairs);
        foreach (var key in _keyScratch)
        {
            var (a, b) = prevTriggers[key];
            Notify(a, Notice.TriggerExit, b);
            Notify(b, Notice.TriggerExit, a);
        }
        SortedKeys(_triggerPairs, prevTriggers);
        foreach (var key in _keyScratch)
        {
            var (a, b) = _triggerPairs[key];
            Notify(a, Notice.TriggerEnter, b);
            Notify(b, Notice.TriggerEnter, a);
        }
        SortedKeys(_touchPairs, prevTouches);
        foreach (var key in _keyScratch)
        {
            var (a, b) = _touchPairs[key];
            _newContacts.TryGetValue(key, out var contacts);
            var va = VelocityOf(a);
            var vb = VelocityOf(b);
            var forA = _collisionForA.Reset(b, va - vb);
            var forB = _collisionForB.Reset(a, vb - va);
            // Normals were stored pointing toward the first collider (a, or whichever was oriented).
            if (contacts != null)
                foreach (var c in contacts)
                {
                    var na = OrientNormal(c.Normal, c.Point, a);
                    forA.ContactList.Add(c with { Normal = na });
                    forB.ContactList.Add(c with { Normal = -na });
                }
            Notify(a, Notice.CollisionEnter, b, forA);
            Notify(b, Notice.CollisionEnter, a, forB);
        }
    }

    private static Vector3 VelocityOf(Collider c)
    {
        var rb = c.AttachedRigidbody;
        if (rb == null) return Vector3.Zero;
        if (rb.Body != null && rb.Body.J.MotionType == MotionType.Dynamic) return rb.Body.StepVelocity;
        return rb.Velocity;
    }

    private void SortedKeys(Dictionary<long, (Collider, Collider)> from, Dictionary<long, (Collider, Collider)> without)
    {
        _keyScratch.Clear();
        foreach (var k in from.Keys)
            if (!without.ContainsKey(k)) _keyScratch.Add(k);
        _keyScratch.Sort();
    }

    /// <summary>Behaviours on the collider's object and, when different, on its body's object hear the notice.</summary>
    private enum Notice { TriggerEnter, TriggerExit, CollisionEnter }

    // Told by kind rather than through a lambda: a closure per notice would allocate at every trigger.
    private static void Notify(Collider self, Notice notice, Collider other, Collision? collision = null)
    {
        if (self.GameObjectOrNull == null) return;
        NotifyObject(self.GameObject, notice, other, collision);
        var rb = self.AttachedRigidbody;
        if (rb != null && !rb.IsDestroyed && rb.GameObjectOrNull != null && rb.GameObject != self.GameObject)
            NotifyObject(rb.GameObject, notice, other, collision);
    }

    private static void NotifyObject(GameObject go, Notice notice, Collider other, Collision? collision)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                switch (notice)
                {
                    case Notice.TriggerEnter: b.OnTriggerEnter(other); break;
                    case Notice.TriggerExit: b.OnTriggerExit(other); break;
                    default: b.OnCollisionEnter(collision!); break;
                }
            }
            if (comps.Count <= i) break;
        }
    }
}
