using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Material sharedMaterial = new();
    private Material? ownMaterial;

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The material as assigned; changing it changes every renderer that shares it.</summary>
    public Material SharedMaterial
    {
        get => ownMaterial ?? sharedMaterial;
        set
        {
            sharedMaterial = value ?? throw new ArgumentNullException(nameof(value));
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so edits touch no other renderer.</summary>
    public Material Material
    {
        get => ownMaterial ??= sharedMaterial.Clone();
        set => ownMaterial = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool HasOwnMaterial => ownMaterial is not null;

    /// <summary>The copy shares the shared material and gets its own copy of an own material.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        ownMaterial = ownMaterial?.Clone();
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Says this renderer does not move: its object's placement, its mesh and its material stay as they are while
    /// it is drawn. The window backend then merges it with the other static renderers of the same look into one
    /// draw and keeps it in the cached shadow map. Moving or changing a static renderer is still drawn right (it is
    /// noticed and the merged geometry is rebuilt) but costs a rebuild each time, so leave moving things unmarked.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Template fields: "mesh" (Box, BevelBox, Cylinder, Plane, BoxOverlay, CylinderOverlay), "castShadows", "receiveShadows",
    /// "static", and the shared material's "color", "texture" (asset path), "textureScale", "shininess".
    /// </summary>
    protected internal override void ReadFields(Assets.TemplateFields fields)
    {
        var meshName = fields.String("mesh", Mesh.Name);
        var named = Mesh.Named.FirstOrDefault(m => m.Name == meshName);
        if (named is not null)
            Mesh = named;
        else if (fields.IsValidating)
            fields.Refuse("mesh", $"unknown mesh '{meshName}' (expected {string.Join(", ", Mesh.Named.Select(m => m.Name))})");
        CastShadows = fields.Bool("castShadows", CastShadows);
        ReceiveShadows = fields.Bool("receiveShadows", ReceiveShadows);
        IsStatic = fields.Bool("static", IsStatic);
        if (fields.Has("color") || fields.Has("texture") || fields.Has("textureScale") || fields.Has("shininess"))
        {
            var m = sharedMaterial;
            sharedMaterial = new Material
            {
                Color = fields.Color("color", m.Color),
                Texture = fields.String("texture", m.Texture),
                TextureScale = fields.Float("textureScale", m.TextureScale),
                Shininess = fields.Float("shininess", m.Shininess),
                Specular = m.Specular,
                Unlit = m.Unlit,
            };
            ownMaterial = null;
        }
    }

    /// <summary>The renderer should be drawn this frame.</summary>
    public bool IsVisible => IsAlive && IsActiveAndEnabled;

    public Bounds WorldBounds => Mesh.LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>
    /// Where a world ray first meets the mesh (box, plane or cylinder, in the object's scaled frame).
    /// The distance is in world units from the ray's origin.
    /// </summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        var world = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(world, out var toLocal))
            return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var local = new Ray(origin, direction);
        float localDistance;
        if (Mesh.Shape == MeshShape.Cylinder)
        {
            if (!IntersectUnitCylinder(local, out localDistance))
                return false;
        }
        else
        {
            var bounds = Mesh.LocalBounds;
            if (Mesh.Shape == MeshShape.Plane)
                bounds = new Bounds(bounds.Min - new Vector3(0f, 1e-4f, 0f), bounds.Max + new Vector3(0f, 1e-4f, 0f));
            if (!bounds.IntersectRay(local, out localDistance))
                return false;
        }
        var hit = Vector3.Transform(local.GetPoint(localDistance), world);
        distance = Vector3.Distance(ray.Origin, hit);
        return true;
    }

    // Radius 0.5 about Y, from y = -0.5 to 0.5: the side by the quadratic, the caps by the slab.
    private static bool IntersectUnitCylinder(Ray ray, out float distance)
    {
        distance = float.PositiveInfinity;
        var o = ray.Origin;
        var d = ray.Direction;
        var a = d.X * d.X + d.Z * d.Z;
        var b = 2f * (o.X * d.X + o.Z * d.Z);
        var c = o.X * o.X + o.Z * o.Z - 0.25f;
        if (c <= 0f && MathF.Abs(o.Y) <= 0.5f)
        {
            distance = 0f;
            return true;
        }
        if (a > 1e-12f)
        {
            var disc = b * b - 4f * a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / (2f * a);
                if (t >= 0f && MathF.Abs(o.Y + d.Y * t) <= 0.5f)
                    distance = t;
            }
        }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            foreach (var capY in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            {
                var t = (capY - o.Y) / d.Y;
                if (t < 0f || t >= distance)
                    continue;
                var x = o.X + d.X * t;
                var z = o.Z + d.Z * t;
                if (x * x + z * z <= 0.25f)
                    distance = t;
            }
        }
        return !float.IsPositiveInfinity(distance);
    }

    /// <summary>The visible renderer a ray meets first, by <see cref="IntersectRay"/>; null when it meets none.</summary>
    public static MeshRenderer? Pick(Runtime runtime, Ray ray, out float distance)
    {
        MeshRenderer? best = null;
        distance = float.PositiveInfinity;
        foreach (var c in runtime.AllComponents)
        {
            if (c is MeshRenderer r && r.IsVisible && r.IntersectRay(ray, out var d) && d < distance)
            {
                best = r;
                distance = d;
            }
        }
        return best;
    }
}
