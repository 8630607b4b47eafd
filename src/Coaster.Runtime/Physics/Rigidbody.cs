using System.Numerics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Jitter2.LinearMath;

namespace Coaster.Runtime.Physics;

/// <summary>
/// A body simulated by the physics: it moves its object. Dynamic bodies fall, collide and answer forces;
/// kinematic ones (<see cref="IsKinematic"/>) follow their transform and ignore forces. A car of a
/// <see cref="RailTrain"/> on the rails is moved by the train instead; its forces go to the train.
/// <para>
/// Step rule for an awake dynamic body: v = (v + (g + F / m) * dt) / (1 + Drag * dt) and
/// w = (w + I^-1 * T * dt) / (1 + AngularDrag * dt), with the forces and torques added since the last step;
/// then the solver resolves contacts and joints and moves the body. Impulses and velocity changes apply at once.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal RailTrain? Train;
    internal int TrainCar = -1;
    internal bool Registered;
    internal bool Dirty;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            if (Body != null) Body.MassDirty = true;
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + Drag * dt).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag: each step the angular velocity is multiplied by 1 / (1 + AngularDrag * dt).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Held by its transform, unaffected by forces. On a train on the rails it holds the whole train still.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) World.Physics.RefreshMotion(Body);
        }
    }

    /// <summary>Stored for the renderer, which smooths the pose between steps when set.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Continuous collision detection against fast tunnelling.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null) Body.J.EnableCcd = value;
        }
    }

    /// <summary>True while a rail train carries this body along its rails.</summary>
    public bool IsOnRails => Train != null && Train.IsCarOnRails(this);

    public Vector3 Velocity
    {
        get
        {
            if (Train != null && Train.TryGetRailVelocity(this, out var rv)) return rv;
            if (Body != null) return _isKinematic ? Vector3.Zero : Body.J.Velocity.ToN();
            return _velocity;
        }
        set
        {
            if (Train != null && Train.TrySetRailVelocity(this, value)) return;
            _velocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.J.Velocity = value.ToJ();
                if (value != Vector3.Zero) Body.J.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get
        {
            if (Train != null && Train.TryGetRailAngularVelocity(this, out var w)) return w;
            if (Body != null) return _isKinematic ? Vector3.Zero : Body.J.AngularVelocity.ToN();
            return _angularVelocity;
        }
        set
        {
            if (Train != null && Train.IsCarOnRails(this)) return;
            _angularVelocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.J.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) Body.J.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's pose in the simulation (the same as its transform after each step).</summary>
    public Vector3 Position => Body != null ? Body.J.Position.ToN() : Transform.Position;
    public Quaternion Rotation => Body != null ? Body.J.Orientation.ToN() : Transform.Rotation;

    public bool IsSleeping => Body != null && !Body.J.IsActive;

    public void Sleep()
    {
        if (Body == null || _isKinematic) return;
        Body.J.Velocity = JVector.Zero;
        Body.J.AngularVelocity = JVector.Zero;
        Body.J.SetActivationState(false);
    }

    public void WakeUp() => Body?.J.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        if (Train != null && Train.TryAddRailForce(this, force, mode)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
        Body?.J.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        if (Train != null && Train.IsCarOnRails(this)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += InertiaTimes(torque); break;
            case ForceMode.Impulse: ChangeAngularVelocity(InverseInertiaTimes(torque)); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(torque); break;
        }
        Body?.J.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>: full strength at the centre, fading linearly to
    /// nothing at <paramref name="explosionRadius"/> (0 = no fading, no reach limit). The direction is taken
    /// from a point <paramref name="upwardsModifier"/> below the centre, which lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var p = Position;
        var distance = Vector3.Distance(p, explosionPosition);
        var falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = p - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    private void ChangeVelocity(Vector3 dv)
    {
        if (Body == null) { _velocity += dv; return; }
        Body.J.Velocity = (Body.J.Velocity.ToN() + dv).ToJ();
    }

    private void ChangeAngularVelocity(Vector3 dw)
    {
        if (Body == null) { _angularVelocity += dw; return; }
        Body.J.AngularVelocity = (Body.J.AngularVelocity.ToN() + dw).ToJ();
    }

    internal Vector3 InverseInertiaTimes(Vector3 torque)
    {
        if (Body == null) return torque / _mass;
        var inv = Body.J.Data.InverseInertiaWorld;
        return JVector.Transform(torque.ToJ(), inv).ToN();
    }

    private Vector3 InertiaTimes(Vector3 angularAcceleration)
    {
        // Inverse of the inverse inertia, by solving with the world matrix.
        if (Body == null) return angularAcceleration * _mass;
        var inv = Body.J.Data.InverseInertiaWorld;
        var m = inv.ToMatrix();
        if (!JMatrix.Inverse(m, out var i)) return angularAcceleration * _mass;
        return JVector.Transform(angularAcceleration.ToJ(), i).ToN();
    }

    internal Vector3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
