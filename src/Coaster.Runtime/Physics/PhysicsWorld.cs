using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Physics;

/// <summary>The physics of the world: bodies, colliders, triggers, ray casts, joints and trains on rails.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt) { _ = _world; }
    internal void OnObjectActivationChanged(GameObject go, bool active) { }
    internal void OnComponentAdded(Component c) { }
    internal void OnComponentRemoved(Component c) { }
}
