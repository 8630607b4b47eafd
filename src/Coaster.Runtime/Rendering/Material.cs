namespace Coaster.Runtime.Rendering;

/// <summary>How a surface looks: a colour (its alpha is the opacity), an optional texture, lit or not.</summary>
public sealed class Material
{
    public Material(string name, Color color, Texture2D? texture = null)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? Texture { get; set; }
    public bool Unlit { get; set; }
    public Color Emission { get; set; } = Color.Black;

    public float Opacity
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    public Material Clone() => new(Name, Color, Texture) { Unlit = Unlit, Emission = Emission };
}

/// <summary>The sky of a scene: a vertical gradient (top, horizon, bottom).</summary>
public sealed record SkyMaterial(string Name, Color Top, Color Horizon, Color Bottom);

/// <summary>Scene-wide look: sky, fog, ambient and the sun's colour.</summary>
public sealed class RenderSettings
{
    public SkyMaterial? Sky { get; set; } = new("Default", new Color(0.35f, 0.6f, 0.95f), new Color(0.8f, 0.9f, 1f), new Color(0.55f, 0.6f, 0.65f));
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.8f, 0.88f, 0.98f);
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 600f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
}
