namespace Engine.Assets;

/// <summary>
/// The placement and sizes a template may give. Physics keeps its bodies in a tree of bounding boxes that breaks
/// down on absurd extents (a block scaled by 1e8 loses its place in the tree), so such values are refused when the
/// file is read, not met later in a running scene.
/// </summary>
public static class TemplateLimits
{
    /// <summary>Largest distance of any object from its template's origin, in world units.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>Smallest and largest scale of an object, its parents' scales included.</summary>
    public const float MinScale = 0.001f;

    public const float MaxScale = 1_000f;

    /// <summary>Largest Euler angle in degrees (several turns are fine; beyond, the angle has lost its precision).</summary>
    public const float MaxDegrees = 36_000f;

    /// <summary>Smallest and largest collider extent (size, radius, height) before scaling.</summary>
    public const float MinSize = 0.001f;

    public const float MaxSize = 1_000f;

    /// <summary>Smallest and largest body mass.</summary>
    public const float MinMass = 0.001f;

    public const float MaxMass = 1_000_000f;
}
