using Engine;
using Engine.Rendering;

/// <summary>The materials of the six block types shown by the block-type chooser.</summary>
public static class BlockTypeMaterials
{
    public const string Folder = "textures/screens/blocks/";

    /// <summary>Eleven bright colours for the many-coloured type.</summary>
    public static readonly Color[] Bright =
    [
        new(0.95f, 0.22f, 0.24f), // red
        new(1f, 0.55f, 0.1f), // orange
        new(1f, 0.85f, 0.1f), // yellow
        new(0.55f, 0.85f, 0.15f), // lime
        new(0.1f, 0.7f, 0.3f), // green
        new(0.1f, 0.78f, 0.8f), // turquoise
        new(0.15f, 0.55f, 1f), // sky blue
        new(0.25f, 0.3f, 0.9f), // blue
        new(0.6f, 0.3f, 0.95f), // violet
        new(0.95f, 0.35f, 0.75f), // pink
        new(0.98f, 0.98f, 0.98f), // white
    ];

    /// <summary>By type number: Basic, Wood, Brick, Ice, ColorFull, Gold.</summary>
    public static Material[] ByType() =>
    [
        Textured("basic", 8f),
        Textured("wood_0", 8f),
        Textured("brick_0", 2f),
        Ice(),
        Plastic(Bright[0]),
        Textured("gold", 96f),
    ];

    public static Material[] Woods() => [Textured("wood_0", 8f), Textured("wood_1", 8f), Textured("wood_2", 8f), Textured("wood_3", 8f)];

    public static Material[] Bricks() => [Textured("brick_0", 2f), Textured("brick_1", 2f), Textured("brick_2", 2f)];

    public static Material[] Colours() => Bright.Select(Plastic).ToArray();

    private static Material Textured(string texture, float shininess) => new()
    {
        Color = Color.White,
        Texture = Folder + texture,
        Shininess = shininess,
    };

    // Opaque on purpose: see-through blocks packed into a tower draw in the wrong order against each other;
    // the frosted texture and a strong highlight give the ice look.
    private static Material Ice() => new()
    {
        Color = new Color(0.9f, 0.97f, 1f),
        Texture = Folder + "ice",
        Shininess = 64f,
    };

    private static Material Plastic(Color colour) => new()
    {
        Color = colour,
        Texture = Folder + "plastic",
        Shininess = 48f,
    };
}
