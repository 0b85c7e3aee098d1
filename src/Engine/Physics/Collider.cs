using System.Numerics;
using Engine.Assets;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the rigid body on the same object; without one it is static.
/// A trigger collider pushes nothing and reports bodies entering it through <see cref="Component.OnTriggerEnter"/>.
/// Sizes and the centre are in the object's local space and are multiplied by its lossy scale.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private PhysicsMaterial material = PhysicsMaterial.Default;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value || !JitterMath.IsFinite(value))
                return;
            center = value;
            ShapeChanged();
        }
    }

    public PhysicsMaterial Material
    {
        get => material;
        set
        {
            if (material == value)
                return;
            material = value;
            Body?.ApplyMaterial();
        }
    }

    /// <summary>The enabled rigid body on this collider's object, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigid;

    /// <summary>The world body this collider is part of while it is enabled.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The copy joins a body of its own when it wakes.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Body = null;
    }

    /// <summary>Builds the shape in the object's local space, without the centre offset, for the given lossy scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Template fields: "isTrigger", "center", "friction", "restitution".</summary>
    protected internal override void ReadFields(TemplateFields fields)
    {
        IsTrigger = fields.Bool("isTrigger", IsTrigger);
        Center = fields.Vector3("center", Center, -TemplateLimits.MaxSize, TemplateLimits.MaxSize);
        Material = new PhysicsMaterial(fields.Float("friction", Material.Friction), fields.Float("restitution", Material.Restitution));
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Attach(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Detach(this);

    /// <summary>Rebuilds the body's shapes after a size, centre or trigger change.</summary>
    private protected void ShapeChanged() => Body?.RebuildShapes();

    /// <summary>A size component that Jitter2 accepts: its magnitude, and never zero.</summary>
    private protected static float Extent(float value) => MathF.Max(MathF.Abs(value), 1e-4f);
}
