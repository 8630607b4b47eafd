using System.Numerics;
using Coaster.Runtime.Rendering;

namespace Coaster.Desktop.Rendering;

/// <summary>
/// The game's left-handed camera (Y up, +Z forward, +X right, row vectors) as OpenGL matrices. The view
/// mirrors Z so the camera looks down OpenGL's -Z; the projection is OpenGL's (depth -1..1).
/// Matrices are System.Numerics row-vector ones; Raylib wants them transposed.
/// </summary>
internal static class ViewMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera) => camera.View * MirrorZ;

    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var v);
        return v * MirrorZ;
    }

    public static Matrix4x4 Projection(Camera camera, float aspect) =>
        camera.Orthographic
            ? Orthographic(camera.OrthographicSize, aspect, camera.NearClip, camera.FarClip)
            : Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) =>
        new(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>Where a world point lands on screen (pixels, origin bottom left) through view and projection; null behind the camera.</summary>
    public static Vector2? ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * screen.X, (ndc.Y + 1f) * 0.5f * screen.Y);
    }
}
