using System.Numerics;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Rendering;

/// <summary>Draws a mesh with a material at its object's pose, while the object is active and the renderer enabled.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled { get; set; } = true;
    public bool CastShadows { get; set; } = true;
}

/// <summary>A text drawn in the 3-D scene (menu signs, tapped labels).</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public float CharacterSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
}

public enum LightType { Directional, Point }

/// <summary>A light; the first active directional light is the sun.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Enabled { get; set; } = true;
    public Vector3 Direction => Transform.Forward;
}
