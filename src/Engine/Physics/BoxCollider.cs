using System.Numerics;
using Engine.Assets;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> gives its full extents before scaling (a unit box by default).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value || !JitterMath.IsFinite(value))
                return;
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>Template fields: "size", and those of every collider.</summary>
    protected internal override void ReadFields(TemplateFields fields)
    {
        base.ReadFields(fields);
        Size = fields.Vector3("size", Size, TemplateLimits.MinSize, TemplateLimits.MaxSize);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
}
