using System.Numerics;
using Engine.Assets;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A cylinder collider along the object's local Y axis. The radius scales with the larger of the X and Z scales.</summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value || !float.IsFinite(value))
                return;
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value || !float.IsFinite(value))
                return;
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>Template fields: "radius", "height", and those of every collider.</summary>
    protected internal override void ReadFields(TemplateFields fields)
    {
        base.ReadFields(fields);
        Radius = fields.Float("radius", Radius, TemplateLimits.MinSize, TemplateLimits.MaxSize);
        Height = fields.Float("height", Height, TemplateLimits.MinSize, TemplateLimits.MaxSize);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Extent(height * scale.Y), Extent(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))));
}
