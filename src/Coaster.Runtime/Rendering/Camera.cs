using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Rendering;

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A camera looking along its +Z. The active camera is the enabled camera tagged "MainCamera" with the
/// highest depth, else any enabled camera. Screen points have their origin at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public Color ClearColor { get; set; } = new(0.2f, 0.3f, 0.5f);

    /// <summary>Set to force an aspect; 0 uses the screen's.</summary>
    public float AspectOverride { get; set; }

    public float Aspect
    {
        get
        {
            if (AspectOverride > 0f) return AspectOverride;
            var s = World.Input.ScreenSize;
            return s.Y <= 0 ? 16f / 9f : s.X / s.Y;
        }
    }

    public static Camera? FindActive(World world)
    {
        Camera? best = null;
        foreach (var c in world.FindObjectsOfType<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            var main = c.GameObject.CompareTag("MainCamera");
            if (best == null) { best = c; continue; }
            var bestMain = best.GameObject.CompareTag("MainCamera");
            if ((main && !bestMain) || (main == bestMain && c.Depth > best.Depth)) best = c;
        }
        return best;
    }

    /// <summary>View matrix in the game's left-handed space (row vectors: world * View).</summary>
    public Matrix4x4 View
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = World.Input.ScreenSize;
        var nx = size.X <= 0 ? 0 : screen.X / size.X * 2f - 1f;
        var ny = size.Y <= 0 ? 0 : screen.Y / size.Y * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var half = new Vector2(OrthographicSize * Aspect, OrthographicSize);
            var origin = Transform.Position + Vector3.Transform(new Vector3(nx * half.X, ny * half.Y, 0), rot);
            return new Ray(origin, Transform.Forward);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dirLocal = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dirLocal, rot));
    }

    /// <summary>Screen point (pixels, origin bottom left) and depth along the view of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, View);
        var size = World.Input.ScreenSize;
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, local.Z);
    }
}
