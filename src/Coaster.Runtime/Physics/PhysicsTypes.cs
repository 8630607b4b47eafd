using System.Numerics;

namespace Coaster.Runtime.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass units, spread over the coming step: dv = F / m * dt.</summary>
    Force,
    /// <summary>An acceleration, spread over the coming step: dv = a * dt.</summary>
    Acceleration,
    /// <summary>An impulse, applied at once: dv = J / m.</summary>
    Impulse,
    /// <summary>A velocity change, applied at once.</summary>
    VelocityChange,
}

/// <summary>Whether the renderer smooths a body's pose between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}

/// <summary>Layer masks: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public static int Of(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), "Layers are 0..31.");
            mask |= 1 << l;
        }
        return mask;
    }

    public static int AllExcept(params int[] layers) => ~Of(layers);

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// <summary>What a ray cast found.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Scenes.GameObject GameObject => Collider.GameObject;
    public Scenes.Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
