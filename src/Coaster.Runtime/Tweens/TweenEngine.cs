using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tweens;

/// <summary>The one tween engine of the world.</summary>
public sealed class TweenEngine
{
    private readonly World _world;

    internal TweenEngine(World world) => _world = world;

    internal void Update(float scaledDeltaTime, float unscaledDeltaTime) { _ = _world; }

    /// <summary>Cancels every tween that moves this object or one of its components.</summary>
    public void CancelFor(GameObject target) { }

    internal void CancelFor(Component target) { }
}
