using System.Numerics;
using Coaster.Runtime.Scenes;
using JWorld = Jitter2.World;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Coaster.Runtime.Physics;

/// <summary>
/// Couples the body on this object to <see cref="ConnectedBody"/> (or to the world when none is set).
/// The joint is built from the bodies' poses when both are live and removed when either object is switched
/// off or destroyed, or the joint is disabled; a joint whose connected body was destroyed stays removed.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    private bool _enabled = true;
    private bool _enableCollision;
    private Vector3 _anchor;

    internal object? Handle;
    internal PhysicsBody? HandleBody1;
    internal PhysicsBody? HandleBody2;
    internal bool Registered;
    internal bool Dirty;
    internal bool ConnectedWasSet;

    /// <summary>The other body; null anchors this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; ConnectedWasSet = value != null; Changed(); }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Changed(); }
    }

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Changed(); }
    }

    /// <summary>True while the joint is built in the simulation.</summary>
    public bool IsConnected => Handle != null;

    protected void Changed()
    {
        if (Registered && GameObjectOrNull != null) World.Physics.MarkJointDirty(this);
    }

    internal abstract object Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld);

    internal static void Destroy(JWorld world, object handle)
    {
        switch (handle)
        {
            case Jitter2.Dynamics.Constraints.Joint j: j.Remove(); break;
            case Constraint c when c.IsValid: world.Remove(c); break;
        }
    }
}

/// <summary>A ball-and-socket joint: the anchor points stay together, any rotation is free.</summary>
public sealed class BallJoint : Joint
{
    internal override object Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld)
    {
        var bs = world.CreateConstraint<BallSocket>(body1, body2);
        bs.Initialize(anchorWorld.ToJ());
        return bs;
    }
}

/// <summary>A hinge about <see cref="Axis"/> (in this object's local space) through the anchor.</summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;

    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; Changed(); }
    }

    internal override object Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld)
    {
        var axis = Vector3.TransformNormal(_axis, Transform.LocalToWorld);
        axis = axis.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(axis);
        return new Jitter2.Dynamics.Constraints.HingeJoint(world, body1, body2, anchorWorld.ToJ(), axis.ToJ(), JointDrive.None);
    }
}

/// <summary>Holds the two bodies in their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override object Create(JWorld world, RigidBody body1, RigidBody body2, Vector3 anchorWorld) =>
        new WeldJoint(world, body1, body2, anchorWorld.ToJ());
}
