using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A world of its own holding copies of the runtime world's solid bodies as they were when
/// <see cref="PhysicsWorld.Copy"/> made it: shapes, mass, material, pose, velocities, the gravity and rotation switches
/// (every body starts awake; at rest they fall asleep again as in the runtime world). It steps with the runtime world's fixed 0.02 s step, substeps, solver rule and gravity, and touches
/// nothing else: no transforms, no triggers (trigger volumes are left out), no callbacks. A place to try a push and
/// see what it would do.
/// </summary>
/// <remarks>
/// Made on the frame loop. Once made it shares nothing with the runtime, so it may be stepped on another thread
/// (one thread at a time). It holds unmanaged memory: dispose it.
/// </remarks>
public sealed class PhysicsWorldCopy : IDisposable
{
    private readonly World world;
    private readonly List<PhysicsBodyCopy> bodies = new();
    private readonly Dictionary<SceneObject, PhysicsBodyCopy> byObject = new();
    private readonly int substeps;
    private readonly bool lightSolver;
    private bool disposed;

    internal PhysicsWorldCopy(World source, IEnumerable<PhysicsBody> originals, int substeps, bool lightSolver)
    {
        this.substeps = substeps;
        this.lightSolver = lightSolver;
        world = new World
        {
            SubstepCount = substeps,
            Gravity = source.Gravity,
            AllowDeactivation = source.AllowDeactivation,
        };
        foreach (var original in originals)
        {
            var copy = CopyOf(original);
            if (copy is null)
                continue;
            bodies.Add(copy);
            byObject[original.Owner] = copy;
        }
    }

    /// <summary>Every copied body, static ones included.</summary>
    public IReadOnlyList<PhysicsBodyCopy> Bodies => bodies;

    /// <summary>Fixed steps run in this copy.</summary>
    public int StepCount { get; private set; }

    /// <summary>The copy of an object's body, or none when it had no solid collider at the time of the copy.</summary>
    public PhysicsBodyCopy? Find(SceneObject? obj) => obj is not null && byObject.TryGetValue(obj, out var copy) ? copy : null;

    /// <summary>Runs <paramref name="steps"/> fixed 0.02 s steps, single-threaded.</summary>
    public void Step(int steps = 1)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        for (var i = 0; i < steps; i++)
        {
            foreach (var body in bodies)
                body.ApplyQueued(Clock.FixedDeltaTime);
            var moving = PhysicsWorld.MovingCount(world.RigidBodies.Active);
            var iterations = PhysicsWorld.IterationsFor(moving, lightSolver);
            if (world.SolverIterations != iterations)
                world.SolverIterations = iterations;
            var count = PhysicsWorld.SubstepsFor(moving, lightSolver, substeps);
            if (world.SubstepCount != count)
            {
                world.SubstepCount = count;
                foreach (var body in bodies)
                    body.ApplyGravity(GravityPerSubstep);
            }
            world.SolveMode = PhysicsWorld.SolveModeFor(moving);
            world.Step(Clock.FixedDeltaTime, multiThread: false);
            StepCount++;
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        world.Dispose();
    }

    private JVector GravityPerSubstep => world.Gravity * (Clock.FixedDeltaTime / world.SubstepCount);

    private PhysicsBodyCopy? CopyOf(PhysicsBody original)
    {
        var scale = original.Transform.LossyScale;
        var shapes = new List<RigidBodyShape>();
        foreach (var collider in original.Colliders)
        {
            if (collider.IsTrigger)
                continue;
            var shape = collider.CreateShape(scale);
            if (collider.Center != Vector3.Zero)
                shape = new TransformedShape(shape, (collider.Center * scale).ToJitter());
            shapes.Add(shape);
        }
        if (shapes.Count == 0)
            return null;

        var from = original.Body;
        var body = world.CreateRigidBody();
        PhysicsWorld.ApplySleepRule(body);
        body.Damping = from.Damping;
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.Friction = from.Friction;
        body.Restitution = from.Restitution;
        body.MotionType = from.MotionType;
        if (from.MotionType == MotionType.Dynamic)
            body.SetMassInertia(original.Rigid!.Mass);
        body.AllowedMotion = from.AllowedMotion;
        body.Position = from.Position;
        body.Orientation = from.Orientation;
        var gravity = original.Rigid?.UseGravity ?? false;
        body.AffectedByGravity = gravity;
        if (from.MotionType == MotionType.Dynamic)
        {
            body.Velocity = from.Velocity;
            body.AngularVelocity = from.AngularVelocity;
            // As in the runtime world: gravity acts from the very next step (see PhysicsBody.ApplyGravity).
            ref var data = ref body.Data;
            data.DeltaVelocity = gravity ? GravityPerSubstep : JVector.Zero;
        }
        // A sleeping tower wakes when pushed, and a woken island steps differently from one that never slept (a
        // slide drifts apart by 0.07 in 0.8 s): the copy sleeps where the world does, so a push wakes it alike.
        if (from.MotionType == MotionType.Dynamic && !from.IsActive)
            body.SetActivationState(false);
        return new PhysicsBodyCopy(original.Owner, body);
    }
}

/// <summary>One body of a <see cref="PhysicsWorldCopy"/>: where it is now and how it moves, and pushes to try on it.</summary>
public sealed class PhysicsBodyCopy
{
    private readonly RigidBody body;
    private readonly List<(Vector3 Force, Vector3? Point)> queued = new();

    internal PhysicsBodyCopy(SceneObject source, RigidBody body)
    {
        Source = source;
        this.body = body;
        StartPosition = body.Position.ToNumerics();
        StartRotation = body.Orientation.ToNumerics();
    }

    /// <summary>The scene object whose body this copies.</summary>
    public SceneObject Source { get; }

    public bool IsStatic => body.MotionType == MotionType.Static;

    public Vector3 StartPosition { get; }

    public Quaternion StartRotation { get; }

    public Vector3 Position => body.Position.ToNumerics();

    public Quaternion Rotation => body.Orientation.ToNumerics();

    public Vector3 Velocity => body.Velocity.ToNumerics();

    public Vector3 AngularVelocity => body.AngularVelocity.ToNumerics();

    public bool IsSleeping => !IsStatic && !body.IsActive;

    /// <summary>How far the body has moved since the copy was made.</summary>
    public float Travel => Vector3.Distance(StartPosition, Position);

    /// <summary>As <see cref="Rigidbody.AddForce"/>: a force acts over the next step only; an impulse at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Add(force, null, mode);

    /// <summary>As <see cref="Rigidbody.AddForceAtPosition"/>: off the centre of mass a push also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force) => Add(force, point, mode);

    /// <summary>Gravity's velocity change for the next substep, after the copy changed its substep count (see PhysicsBody.ApplyGravity).</summary>
    internal void ApplyGravity(JVector perSubstep)
    {
        if (body.MotionType != MotionType.Dynamic)
            return;
        ref var data = ref body.Data;
        data.DeltaVelocity = body.AffectedByGravity ? perSubstep : JVector.Zero;
    }

    internal void ApplyQueued(float dt)
    {
        foreach (var (force, point) in queued)
            Apply(force * dt, point);
        queued.Clear();
    }

    private void Add(Vector3 force, Vector3? point, ForceMode mode)
    {
        if (body.MotionType != MotionType.Dynamic || !JitterMath.IsFinite(force))
            return;
        body.SetActivationState(true);
        if (mode == ForceMode.Impulse)
            Apply(force, point);
        else
            queued.Add((force, point));
    }

    private void Apply(Vector3 impulse, Vector3? point)
    {
        var j = impulse.ToJitter();
        if (point is { } p)
        {
            var at = p.ToJitter();
            body.ApplyImpulse(j, at, true);
        }
        else
        {
            body.ApplyImpulse(j, true);
        }
    }
}
