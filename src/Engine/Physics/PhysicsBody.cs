using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter2 body of one scene object: the shapes of its enabled colliders and the motion of its enabled
/// rigid body (static without one). Keeps body and transform in step: code that moves the transform teleports
/// the body; after a step an awake body writes its pose back.
/// </summary>
internal sealed class PhysicsBody : ITransformListener
{
    private readonly PhysicsWorld world;
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBodyShape> shapes = new(); // shapes[i] is the shape of colliders[i]
    private int syncedVersion;
    private Vector3 builtScale;
    private Vector3 pendingForce;
    private List<(Vector3 Force, Vector3 Point)>? pendingAt;
    private bool pushing;

    public PhysicsBody(PhysicsWorld world, SceneObject owner, RigidBody body)
    {
        this.world = world;
        Owner = owner;
        Transform = owner.Transform;
        Body = body;
        body.Tag = this;
        // No linear damping: a body keeps the velocity a force gave it, as game rules expect. Angular damping
        // stays at Jitter2's default, which helps a tower settle.
        body.Damping = (0f, body.Damping.angular);
        body.MotionType = MotionType.Static;
        body.Position = Transform.Position.ToJitter();
        body.Orientation = Transform.Rotation.ToJitter();
        syncedVersion = Transform.Version;
        builtScale = Transform.LossyScale;
        Transform.Listener = this;
    }

    /// <summary>Waiting in the world's list of bodies whose transforms code has changed.</summary>
    public bool Dirty { get; set; }

    public SceneObject Owner { get; }

    public Transform Transform { get; }

    public RigidBody Body { get; }

    public Rigidbody? Rigid { get; private set; }

    /// <summary>Place in the world's body list.</summary>
    public int Index { get; set; }

    /// <summary>Some collider of this body is a trigger: the narrow-phase filter looks closer only then.</summary>
    public bool HasTriggers { get; private set; }

    public bool IsEmpty => Rigid is null && colliders.Count == 0;

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>A force is waiting for the next step (the body is in the world's force queue).</summary>
    public bool ForceQueued { get; private set; }

    /// <summary>Something has asked the body to wake; Jitter2 wakes it at the start of the next step.</summary>
    public bool WakePending { get; private set; }

    /// <summary>Kept beside Jitter2's own flag: the per-step loops read it for every body.</summary>
    public bool IsStatic { get; private set; } = true;

    /// <summary>Asleep, with nothing (a force, a velocity, a transform written by code) about to wake it.</summary>
    public bool IsSleeping => !IsStatic && !Body.IsActive && !WakePending && Transform.Version == syncedVersion;

    public Vector3 Velocity => IsSleeping ? Vector3.Zero : Body.Velocity.ToNumerics();

    public Vector3 AngularVelocity => IsSleeping ? Vector3.Zero : Body.AngularVelocity.ToNumerics();

    public void AddCollider(Collider collider)
    {
        colliders.Add(collider);
        collider.Body = this;
        RebuildShapes();
    }

    public void RemoveCollider(Collider collider)
    {
        if (!colliders.Remove(collider))
            return;
        collider.Body = null;
        RebuildShapes();
    }

    public void SetRigidbody(Rigidbody? rigid)
    {
        if (Rigid is not null)
            Rigid.Body = null;
        Rigid = rigid;
        if (rigid is not null)
            rigid.Body = this;
        ApplyMotion();
        DriveChanged();
    }

    public void CollectContacts(List<SceneObject> into)
    {
        foreach (var arbiter in Body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, Body) ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is PhysicsBody body && !into.Contains(body.Owner))
                into.Add(body.Owner);
        }
    }

    /// <summary>In the world's list of driven bodies.</summary>
    public bool Driven { get; set; }

    /// <summary>The rigid body's drive was set or cleared: the world's list of driven bodies follows.</summary>
    public void DriveChanged() => world.SetDriven(this, Rigid?.Drive is not null);

    /// <summary>One step of the rigid body's drive, before the solve: an impulse, and the body kept awake while it moves.</summary>
    public void ApplyDrive(float dt)
    {
        if (Rigid?.Drive is not { } drive || Body.MotionType != MotionType.Dynamic)
            return;
        var impulse = drive.StepImpulse(Body.Position.ToNumerics(), Body.Velocity.ToNumerics(), Rigid.Mass, dt);
        // A body held still at its target may sleep like any other; a pull that moves it wakes it.
        if (impulse.LengthSquared() < 1e-10f && !Body.IsActive)
            return;
        Body.ApplyImpulse(impulse.ToJitter(), true);
    }

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        for (var i = 0; i < shapes.Count; i++)
        {
            if (ReferenceEquals(shapes[i], shape))
                return colliders[i];
        }
        return null;
    }

    /// <summary>Recreates every shape from the colliders' current sizes and the object's lossy scale.</summary>
    public void RebuildShapes()
    {
        world.Touch();
        if (Body.Shapes.Count > 0)
            Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        var scale = Transform.LossyScale;
        builtScale = scale;
        HasTriggers = false;
        foreach (var c in colliders)
        {
            var shape = c.CreateShape(scale);
            if (c.Center != Vector3.Zero)
                shape = new TransformedShape(shape, (c.Center * scale).ToJitter());
            shapes.Add(shape);
            HasTriggers |= c.IsTrigger;
        }
        if (shapes.Count > 0)
            Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        ApplyMaterial();
        ApplyMotion();
    }

    /// <summary>Friction and restitution are per body in Jitter2: the first solid collider's material gives them.</summary>
    public void ApplyMaterial()
    {
        var material = colliders.Count > 0 ? colliders[0].Material : PhysicsMaterial.Default;
        foreach (var c in colliders)
        {
            if (!c.IsTrigger)
            {
                material = c.Material;
                break;
            }
        }
        world.Touch();
        Body.Friction = material.Friction;
        Body.Restitution = material.Restitution;
    }

    public void ApplyMotion()
    {
        world.Touch();
        var want = Rigid is null ? MotionType.Static : Rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != want)
            Body.MotionType = want;
        IsStatic = want == MotionType.Static;
        if (want == MotionType.Dynamic)
            Body.SetMassInertia(Rigid!.Mass);
        var axes = Rigid is { FreezeRotation: true } ? MotionAxes.Linear : MotionAxes.All;
        if (Body.AllowedMotion != axes)
            Body.AllowedMotion = axes;
        ApplyGravity();
    }

    /// <summary>
    /// Jitter2 turns gravity into the per-substep velocity change (DeltaVelocity) at the end of a step and applies
    /// it during the following one, so a switch (and a new body) would act one step late. Since this layer never
    /// uses Jitter2's force accumulator, that change is exactly the gravity term: set it here so the switch acts
    /// in the very next step.
    /// </summary>
    public void ApplyGravity()
    {
        world.Touch();
        var on = Rigid?.UseGravity ?? false;
        if (Body.AffectedByGravity != on)
            Body.AffectedByGravity = on;
        if (Body.MotionType != MotionType.Dynamic)
            return;
        ref var data = ref Body.Data;
        data.DeltaVelocity = on ? world.GravityPerSubstep : JVector.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (Body.MotionType != MotionType.Dynamic)
            return;
        MarkWake();
        if (mode == ForceMode.Impulse)
        {
            world.Touch();
            Body.ApplyImpulse(force.ToJitter(), true);
            return;
        }
        pendingForce += force;
        if (!ForceQueued)
        {
            ForceQueued = true;
            world.QueueForce(this);
        }
    }

    /// <summary>A force at a world point: as <see cref="AddForce"/>, and off the centre of mass it turns the body too.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode)
    {
        if (Body.MotionType != MotionType.Dynamic)
            return;
        MarkWake();
        if (mode == ForceMode.Impulse)
        {
            Body.ApplyImpulse(force.ToJitter(), point.ToJitter(), true);
            return;
        }
        (pendingAt ??= new()).Add((force, point));
        if (!ForceQueued)
        {
            ForceQueued = true;
            world.QueueForce(this);
        }
    }

    /// <summary>
    /// Jitter2's own AddForce acts one step late; an impulse of F × dt at the start of the step gives the
    /// velocity change F / m × dt within this step, as a force acting over it would.
    /// </summary>
    public void ApplyQueuedForce(float dt)
    {
        ForceQueued = false;
        var impulse = pendingForce * dt;
        pendingForce = Vector3.Zero;
        if (Body.MotionType == MotionType.Dynamic)
        {
            Body.ApplyImpulse(impulse.ToJitter(), true);
            if (pendingAt is { Count: > 0 })
            {
                foreach (var (force, point) in pendingAt)
                    Body.ApplyImpulse((force * dt).ToJitter(), point.ToJitter(), true);
            }
        }
        pendingAt?.Clear();
    }

    /// <summary>Drops a queued force without applying it (the body left the world).</summary>
    public void CancelForce()
    {
        ForceQueued = false;
        pendingForce = Vector3.Zero;
        pendingAt?.Clear();
    }

    public void SetVelocity(Vector3 velocity)
    {
        if (IsStatic)
            return;
        world.Touch();
        Body.Velocity = velocity.ToJitter();
        WakeUp();
    }

    public void SetAngularVelocity(Vector3 velocity)
    {
        if (IsStatic)
            return;
        world.Touch();
        Body.AngularVelocity = velocity.ToJitter();
        WakeUp();
    }

    /// <summary>
    /// Jitter2 wakes a body through its island: every body it touches, and what those touch, wakes at the start of
    /// the next step, before that step's solve. So a push, teleport, velocity write or gravity switch on a block of
    /// a sleeping tower meets neighbours that resist as awake ones would (measured: the same travel within 1%).
    /// </summary>
    public void WakeUp()
    {
        if (IsStatic)
            return;
        Body.SetActivationState(true);
        MarkWake();
    }

    /// <summary>Called by the world after the step that acted on the wake request.</summary>
    public void ClearWake() => WakePending = false;

    /// <summary>
    /// Teleports the body when code has moved, turned or rescaled the object since the last sync; true when that
    /// moved a body that is not static.
    /// </summary>
    public bool PullFromTransform()
    {
        var version = Transform.Version;
        if (version == syncedVersion)
            return false;
        syncedVersion = version;
        if (Transform.LossyScale != builtScale)
            RebuildShapes();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var moved = false;
        if (Body.Position.ToNumerics() != position)
        {
            Body.Position = position.ToJitter();
            moved = true;
        }
        if (Body.Orientation.ToNumerics() != rotation)
        {
            Body.Orientation = rotation.ToJitter();
            moved = true;
        }
        if (!moved)
            return false;
        world.Touch();
        if (!IsStatic)
            MarkWake();
        // Bounds in the broad-phase tree follow only at the next step; queries made before it need them now.
        foreach (var shape in shapes)
            world.JitterWorld.DynamicTree.Update(shape);
        return !IsStatic;
    }

    /// <summary>Writes an awake body's pose to its transform.</summary>
    public void PushToTransform()
    {
        if (IsStatic)
            return;
        pushing = true;
        Transform.SetPositionAndRotation(Body.Position.ToNumerics(), Body.Orientation.ToNumerics());
        pushing = false;
        syncedVersion = Transform.Version;
    }

    public void TransformChanged()
    {
        if (pushing || Dirty)
            return;
        Dirty = true;
        world.MarkDirty(this);
    }

    /// <summary>Stops listening once the body has left the world.</summary>
    public void Detach()
    {
        if (Transform.Listener == this)
            Transform.Listener = null;
    }

    public override string ToString() => Owner.Name;

    private void MarkWake()
    {
        if (WakePending)
            return;
        WakePending = true;
        world.QueueWake(this);
    }
}
