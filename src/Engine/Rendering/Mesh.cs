using System.Numerics;

namespace Engine.Rendering;

/// <summary>The built-in shapes a mesh can have; the window backend builds the geometry for each.</summary>
public enum MeshShape
{
    /// <summary>A unit cube centred on the origin.</summary>
    Box,

    /// <summary>A cylinder of radius 0.5 and height 1 about the local Y axis, centred on the origin.</summary>
    Cylinder,

    /// <summary>A 1 x 1 square in the XZ plane facing up.</summary>
    Plane,
}

/// <summary>
/// Geometry by shape, shared between renderers. Sizes come from the object's scale.
/// Overlay meshes are the same shapes for the see-through selection marks around blocks: drawn with the
/// transparent objects, back to front, and never casting shadows.
/// </summary>
public sealed class Mesh
{
    private Mesh(string name, MeshShape shape, bool isOverlay, float bevel = 0f)
    {
        Name = name;
        Shape = shape;
        IsOverlay = isOverlay;
        Bevel = bevel;
        LocalBounds = shape == MeshShape.Plane
            ? new Bounds(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f))
            : new Bounds(new Vector3(-0.5f), new Vector3(0.5f));
    }

    public static Mesh Box { get; } = new("Box", MeshShape.Box, false);

    public static Mesh Cylinder { get; } = new("Cylinder", MeshShape.Cylinder, false);

    public static Mesh Plane { get; } = new("Plane", MeshShape.Plane, false);

    /// <summary>
    /// A box with rounded edges and corners of <see cref="Bevel"/> world units, whatever the object's scale: the
    /// blocks' look. For picking, physics and overlays it is a box.
    /// </summary>
    public static Mesh BevelBox { get; } = new("BevelBox", MeshShape.Box, false, 0.05f);

    public static Mesh BoxOverlay { get; } = new("BoxOverlay", MeshShape.Box, true);


    public static Mesh CylinderOverlay { get; } = new("CylinderOverlay", MeshShape.Cylinder, true);

    /// <summary>The meshes a template's "mesh" field can name (after them all: statics start in order).</summary>
    public static IReadOnlyList<Mesh> Named { get; } = [Box, BevelBox, Cylinder, Plane, BoxOverlay, CylinderOverlay];

    public string Name { get; }

    public MeshShape Shape { get; }

    /// <summary>Drawn with the transparent objects and without casting shadows.</summary>
    public bool IsOverlay { get; }

    /// <summary>Radius of the rounded edges in world units (the object's own scale does not stretch it); 0 for sharp.</summary>
    public float Bevel { get; }

    public Bounds LocalBounds { get; }

    /// <summary>The overlay mesh of the same shape (itself for a plane).</summary>
    public Mesh Overlay => Shape switch
    {
        MeshShape.Box => BoxOverlay,
        MeshShape.Cylinder => CylinderOverlay,
        _ => this,
    };

    public override string ToString() => Name;
}
