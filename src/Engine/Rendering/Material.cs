namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (with alpha: below 1 it is drawn as transparent), an optional texture and shininess.
/// Shared between renderers until one asks for its own copy (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, string? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    /// <summary>Texture path under the assets folder without extension ("textures/Wood"); null for none.</summary>
    public string? Texture { get; set; }

    /// <summary>Texture repeats across the surface.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>Specular exponent; 0 turns highlights off.</summary>
    public float Shininess { get; set; } = 24f;

    /// <summary>Strength of the highlights, 0 to 1.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>Darkening of a box's face edges, 0 to 1 (boxes only), so stacked blocks read as pieces.</summary>
    public float EdgeDarkening { get; set; } = 0.3f;

    /// <summary>Unlit materials show their colour as is (no light, no shadow).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        Texture = Texture,
        TextureScale = TextureScale,
        Shininess = Shininess,
        Specular = Specular,
        EdgeDarkening = EdgeDarkening,
        Unlit = Unlit,
    };

    public override string ToString() => Name;
}
