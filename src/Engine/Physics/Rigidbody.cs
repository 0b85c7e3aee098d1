using System.Numerics;
using Engine.Assets;

namespace Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on the same object give its shape.
/// Sleeping is an optimisation only: a sleeping body reports zero velocity and wakes on a force, an impulse,
/// a velocity change or a transform written by code.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool freezeRotation;
    private bool isKinematic;
    private BodyDrive? drive;

    /// <summary>Mass in kilograms; values below 1e-7 are raised to it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value))
                return;
            mass = MathF.Max(value, 1e-7f);
            Body?.ApplyMotion();
        }
    }

    /// <summary>Whether the world's gravity pulls this body; a change acts from the next step on and wakes the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value)
                return;
            useGravity = value;
            Body?.ApplyGravity();
            // A body that fell asleep while weightless (a block held still in the air) must fall once gravity is back.
            Body?.WakeUp();
        }
    }

    /// <summary>Holds the body's orientation: contacts and forces move it but never turn it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value)
                return;
            freezeRotation = value;
            Body?.ApplyMotion();
        }
    }

    /// <summary>A kinematic body is moved only by code (its transform or velocity) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            Body?.ApplyMotion();
        }
    }

    /// <summary>Linear velocity in world units per second; zero while sleeping or disabled.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warning($"{this}: ignored a non-finite velocity {value}.");
                return;
            }
            Body?.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; zero while sleeping or disabled.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warning($"{this}: ignored a non-finite angular velocity {value}.");
                return;
            }
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>
    /// A bounded pull towards a point, applied before every fixed step until set to null (see <see cref="BodyDrive"/>);
    /// set it again each frame to move the target. An invalid drive (a non-finite target, a speed or force not above 0)
    /// is ignored with a warning. Acts on dynamic bodies only; gravity and contacts act as usual.
    /// </summary>
    public BodyDrive? Drive
    {
        get => drive;
        set
        {
            if (value is { IsValid: false })
            {
                Log.Warning($"{this}: ignored an invalid drive {value}.");
                return;
            }
            var was = drive is not null;
            drive = value;
            if (was != (value is not null))
                Body?.DriveChanged();
        }
    }

    /// <summary>The body is at rest and skipped by the solver until something wakes it.</summary>
    public bool IsSleeping => Body?.IsSleeping ?? false;

    internal PhysicsBody? Body { get; set; }

    /// <summary>The copy gets a body of its own when it wakes.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Body = null;
        drive = null;
    }

    /// <summary>
    /// Adds a force through the centre of mass. <see cref="ForceMode.Force"/> acts for exactly the next fixed step
    /// (velocity change F / m × 0.02 in that step); <see cref="ForceMode.Impulse"/> changes the velocity at once.
    /// Ignored while the body is disabled or kinematic.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force))
        {
            Log.Warning($"{this}: ignored a non-finite force {force}.");
            return;
        }
        Body?.AddForce(force, mode);
    }

    /// <summary>
    /// A force at a world point, acting over the next step as <see cref="AddForce"/> does (or at once as an impulse);
    /// off the centre of mass it turns the body too.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(point))
            return;
        Body?.AddForceAtPosition(force, point, mode);
    }

    public void WakeUp() => Body?.WakeUp();

    /// <summary>
    /// Adds to <paramref name="into"/> the objects whose bodies touch this one after the last step (contacts the
    /// solver keeps, including ones about to touch); nothing while disabled. Call on the frame loop.
    /// </summary>
    public void GetContacts(List<SceneObject> into) => Body?.CollectContacts(into);

    /// <summary>Template fields: "mass", "useGravity", "freezeRotation", "isKinematic".</summary>
    protected internal override void ReadFields(TemplateFields fields)
    {
        Mass = fields.Float("mass", Mass, TemplateLimits.MinMass, TemplateLimits.MaxMass);
        UseGravity = fields.Bool("useGravity", UseGravity);
        FreezeRotation = fields.Bool("freezeRotation", FreezeRotation);
        IsKinematic = fields.Bool("isKinematic", IsKinematic);
    }

    protected internal override void OnEnable() => Runtime.Physics.Attach(this);

    protected internal override void OnDisable() => Runtime.Physics.Detach(this);
}
