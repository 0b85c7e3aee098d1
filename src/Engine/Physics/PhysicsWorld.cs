using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The runtime's rigid-body world on Jitter2. Each frame it runs as many fixed 0.02 s steps as the scaled time
/// asks (none while the time scale is 0, at most <see cref="MaxStepsPerFrame"/>: the runtime's clock never gives
/// a frame more game time than that), keeping bodies and transforms in step, and calls trigger callbacks after
/// each step on the main thread.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>The layer that ray casts skip unless asked for it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    // Stability settings. Measured on towers of 3 x 0.6 x 1 blocks, three to a floor, crossed floors, at 0.02 s steps
    // and the default solver iterations (6, 4): the top blocks of an 18-floor tower creep 0.004 in 60 s at 4
    // substeps and 0.0009 at 8; a 50-floor tower stands only from 8 substeps (0.008). 8 keeps the game's towers
    // still with room to spare (18 floors: 0.002 in total over 120 s, sleeping on or off) and costs about twice 4
    // while awake; a tower at rest sleeps and costs almost nothing. These figures are at Jitter2's default solver
    // iterations; see LightSolver for the iterations a small world steps with.
    private const int DefaultSubsteps = 8;

    /// <summary>
    /// Awake bodies up to which <see cref="LightSolver"/> steps with fewer substeps and solver iterations: a 21-floor
    /// tower of three blocks a floor is 63 bodies.
    /// </summary>
    public const int LightSolverUpToAwake = 64;

    // Solver and relaxation iterations per substep. With 8 substeps and sleeping off, over 120 s the top blocks of
    // an 18-floor tower move 0.0014 at Jitter2's default (6, 4) and 0.0035 to 0.0047 at (3, 2), of a 21-floor tower
    // 0.0019 and 0.0047 to 0.0060, in Jitter2's regular order (0.0017 and 0.0019 at (3, 2) in the deterministic
    // order small worlds solve in); a one-step push slides a floor-9 block out at both. One relaxation pass is not
    // enough: at (3, 1) an off-centre push gives the block a false spin of 0.09 rad/s about its long axis (0.003 at
    // (3, 2)). Tall towers need the default: at (3, 2) a 100-floor tower's top moves 0.24 in 10 s against 0.05.
    private static readonly (int Solver, int Relaxation) DefaultIterations = (6, 4);

    // The light solver's substeps and iterations: 6 substeps of (2, 2) in place of 8 of (3, 2) is about 0.7 of the
    // awake step, and most of a headless match's time is such steps (a pushed tower stays awake half a second).
    // Over 120 s in the deterministic order the top blocks of an 18-floor tower move 0.0041 (sleeping off) and 0.0047
    // (on), of a 21-floor tower 0.0049, against 0.0017, 0.0030 and 0.0019 at 8 of (3, 2); every template's match
    // against the computer ends with the same turns and winner either way. 5 substeps let a 21-floor tower creep
    // 0.010 and change a match; 4, even at (4, 2), 0.009 to 0.016.
    internal const int LightSubsteps = 6;
    private static readonly (int Solver, int Relaxation) LightIterations = (2, 2);

    // A body that code moves pushes straight into its neighbours, and the light solver leaves more of that overlap
    // to spring apart: a block pulled out of the 18-floor tower along the pointer brought it down in two of three
    // tries at (3, 2) and in none at (6, 4). Steps from a code move until this many steps after the last one use the
    // full solver; a frame moves a held block once, and at 30 frames a second every second step has no move of its
    // own.
    private const int FullSolverAfterCodeMoveSteps = 10;

    // When a body counts as still, and how long an island must be still before it sleeps. Jitter2's default (below
    // 0.32 m/s and 0.32 rad/s for 1 s) both freezes slow motion (a block sliding at 0.2 m/s stops dead after a
    // second) and keeps a quiet tower awake for a whole second after every push: a push wakes every block and
    // restarts every timer, though the blocks left behind move at 0.03 m/s at most. The delay leaves room over the
    // slow start of a fall: the 18-floor match's last fall crept under 0.05 m/s for 0.36 s before it gathered speed.
    internal const float SleepSpeed = 0.05f;
    internal static readonly TimeSpan SleepDelay = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Awake bodies up to which a step solves in Jitter2's deterministic order: bit for bit the same in every process
    /// and on any number of threads, so a seed replays a match. Jitter2's regular order changes from one process to
    /// the next (the same 10-floor tower, pushed the same way, fell in one run of six). The deterministic one costs
    /// no more (0.91 of the regular awake step, side by side) and leaves towers of 18 and 21 floors stiller (0.0017
    /// against 0.0035 over 120 s), but a 100-floor tower's top creeps 0.8 in 10 s in it against 0.05, so large
    /// worlds keep the regular order.
    /// </summary>
    public const int DeterministicUpToAwake = 64;

    /// <summary>
    /// Awake bodies from which a step runs on Jitter2's worker threads (with <see cref="MultiThreaded"/>). Handing a
    /// step to them costs about 0.1 ms a substep; it pays only with many bodies in the full solver's regular order (99
    /// awake bodies: 4.76 ms single-threaded against 2.76), never in the light solver's deterministic one, where a
    /// tower is one island solved in order (51 bodies: 1.32 against 1.34 ms; whole headless matches ran 1.13 times as
    /// fast on one thread). So it starts just above <see cref="DeterministicUpToAwake"/>; the deterministic order
    /// gives the same result on any number of threads, so this changes no outcome.
    /// </summary>
    public const int MultiThreadedFromAwake = DeterministicUpToAwake + 1;

    private readonly Runtime runtime;
    private readonly World world;
    private readonly TriggerContacts triggers = new();
    private readonly Dictionary<SceneObject, PhysicsBody> byObject = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly List<PhysicsBody> forced = new();
    private readonly List<PhysicsBody> driven = new();
    private readonly List<PhysicsBody> waking = new();
    private readonly List<TriggerContacts.Overlap> entered = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int rayMask;
    private bool rayTriggers;
    private float accumulator;
    // Two: a frame slower than 0.04 s slows game time. Five let one slow frame queue up steps that made the next
    // frame slower still (2 to 3.5 steps a frame and up to twice the frame time while a tower was awake).
    private int maxStepsPerFrame = 2;
    private int awakeBodies;
    // The last step before which code moved a body that is not static (a held block follows the pointer so).
    private long codeMovedAtStep = -1;
    private long solverTicks;
    // Something changed since the last Jitter2 step (a body added, removed, moved, pushed, woken or reshaped, a
    // setting changed). A world with no awake body and no change stays exactly as it is, so its step is skipped.
    private bool touched = true;
    private bool disposed;
    private int substepCount = DefaultSubsteps;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            SubstepCount = DefaultSubsteps,
            // Friction model: Jitter2 combines the friction of two touching bodies by their maximum. Blocks carry a
            // low friction so that a push slides one out of its floor, and the board a high one so that the bottom
            // floor holds; the maximum gives block-on-board contacts the board's grip and block-on-block contacts
            // the blocks' slipperiness, which is what a stable but playable tower needs.
            NarrowPhaseFilter = triggers,
        };
        rayFilter = AcceptForRay;
        runtime.Assets.Types.Register<Rigidbody>();
        runtime.Assets.Types.Register<BoxCollider>();
        runtime.Assets.Types.Register<CylinderCollider>();
        MultiThreaded = Environment.ProcessorCount >= 4;
        UpdateGravityPerSubstep();
    }

    /// <summary>
    /// Substeps per 0.02 s step (1 or more); see the stability note on the default. Steps with the light solver run
    /// at most 6 of them.
    /// </summary>
    public int SubstepCount
    {
        get => substepCount;
        set
        {
            substepCount = Math.Max(1, value);
            world.SubstepCount = substepCount;
            UpdateGravityPerSubstep();
            Touch();
        }
    }

    /// <summary>Lets bodies at rest sleep (on by default). Sleeping is never visible to game code.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set
        {
            world.AllowDeactivation = value;
            Touch();
        }
    }

    /// <summary>Lets steps run on Jitter2's worker threads while many bodies are awake; on by default with four or more processors.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Steps with fewer substeps and solver iterations while at most <see cref="LightSolverUpToAwake"/> bodies are
    /// awake (on by default): 6 substeps of (2, 2) in place of 8 of Jitter2's default (6, 4), at about 0.4 of the
    /// cost; small towers stand still within 0.005 over 120 s. Steps around a code move of a body (a held block) keep
    /// the full solver. Off, every step uses the set substeps and Jitter2's default iterations.
    /// </summary>
    public bool LightSolver { get; set; } = true;

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value))
                return;
            world.Gravity = value.ToJitter();
            UpdateGravityPerSubstep();
            Touch();
        }
    }

    /// <summary>
    /// Cap on fixed steps in one frame (2 by default). The runtime's scaled clock moves at most this many steps a
    /// frame, so game time and physics stay together; time beyond it is dropped, never made up by later frames.
    /// </summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set => maxStepsPerFrame = Math.Max(1, value);
    }

    /// <summary>Fixed steps run since the runtime started.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// After each fixed step that moved anything, once transforms have the new poses and before trigger callbacks;
    /// skipped steps (nothing awake) raise nothing. Raised on the frame loop.
    /// </summary>
    public event Action? Stepped;

    /// <summary>Wall time spent inside Jitter2's steps since the runtime started: how much of a run is the simulation itself.</summary>
    public TimeSpan SolverTime => Stopwatch.GetElapsedTime(0, solverTicks);

    /// <summary>Objects that currently have a body in the world.</summary>
    public int BodyCount => bodies.Count;

    internal World JitterWorld => world;

    /// <summary>Gravity's velocity change per substep: what Jitter2 applies to a body under gravity in each substep.</summary>
    internal JVector GravityPerSubstep { get; private set; }

    /// <summary>
    /// Casts a ray against every enabled collider on the layers of <paramref name="layerMask"/> (triggers only when
    /// asked) and returns the nearest hit within <paramref name="maxDistance"/> (unlimited by default).
    /// Transforms written since the last step are taken into account.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f) || !JitterMath.IsFinite(ray.Origin))
            return false;
        SyncFromTransforms();
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        var origin = ray.Origin.ToJitter();
        var direction = ray.Direction.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, direction, rayFilter, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin, direction, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body || body.ColliderOf(shape) is not { } collider)
            return false;
        // The direction is normalised, so the hit parameter is the distance.
        hit = new RaycastHit(collider, ray.GetPoint(lambda), normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// A copy of every body with a solid collider as it is now (transforms written by code included), in a world of
    /// its own to try things in; see <see cref="PhysicsWorldCopy"/>. Forces queued for the next step are not copied.
    /// </summary>
    public PhysicsWorldCopy Copy()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        SyncFromTransforms();
        return new PhysicsWorldCopy(world, bodies, substepCount, LightSolver);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>Runs the fixed steps for <paramref name="scaledDelta"/> seconds of game time.</summary>
    internal void Simulate(float scaledDelta)
    {
        if (disposed)
            return;
        if (float.IsFinite(scaledDelta) && scaledDelta > 0f)
            accumulator += scaledDelta;
        var steps = 0;
        // A small tolerance so that frames of exactly 0.02 s are not lost to rounding.
        while (accumulator >= Clock.FixedDeltaTime - 1e-6f)
        {
            if (steps == maxStepsPerFrame)
            {
                accumulator = 0f;
                break;
            }
            accumulator = MathF.Max(0f, accumulator - Clock.FixedDeltaTime);
            StepOnce();
            steps++;
        }
    }

    /// <summary>
    /// Runs whole fixed steps now, outside game time, until no body is awake (at most <paramref name="maxSteps"/>):
    /// a scene built at rest, such as a tower just spawned, starts settled and asleep, as it would be after standing
    /// still for a moment, and its first game seconds cost nothing. The steps are the ones the frames would have run
    /// (the same solver rules, <see cref="Stepped"/> and triggers included), so what follows is the same. Does
    /// nothing while sleeping is off. Returns the steps run. Call it on the frame loop.
    /// </summary>
    public int Settle(int maxSteps)
    {
        var steps = 0;
        while (!disposed && world.AllowDeactivation && steps < maxSteps)
        {
            StepOnce();
            steps++;
            if (!touched && world.RigidBodies.ActiveCount == 0)
                break;
        }
        return steps;
    }

    /// <summary>Fixed steps whose Jitter2 step was skipped because nothing was awake and nothing had changed.</summary>
    public long SkippedSteps { get; private set; }

    /// <summary>One fixed step: code-moved transforms in, queued forces, the Jitter2 step, poses out, triggers.</summary>
    internal void StepOnce()
    {
        SyncFromTransforms();
        foreach (var body in forced)
            body.ApplyQueuedForce(Clock.FixedDeltaTime);
        forced.Clear();
        if (driven.Count > 0)
        {
            foreach (var body in driven)
                body.ApplyDrive(Clock.FixedDeltaTime);
            // A held body's pushes get the full solver, as one moved by code does.
            codeMovedAtStep = StepCount;
            touched = true;
        }
        StepCount++;
        // An empty or all-asleep world: Jitter2 would still walk its structures (30 to 70 µs) to change nothing.
        // Its activations apply only inside a step, so any change at all (touched) runs the step.
        if (!touched && world.RigidBodies.ActiveCount == 0)
        {
            SkippedSteps++;
            return;
        }
        touched = false;
        // Bodies woken by this step join the solver inside it: the larger of now and the last step's count.
        var solving = Math.Max(MovingCount(world.RigidBodies.Active), awakeBodies);
        var light = LightSolver && StepCount - codeMovedAtStep > FullSolverAfterCodeMoveSteps;
        var iterations = IterationsFor(solving, light);
        if (world.SolverIterations != iterations)
            world.SolverIterations = iterations;
        var substeps = SubstepsFor(solving, light, substepCount);
        if (world.SubstepCount != substeps)
        {
            // Each body's per-substep gravity (see PhysicsBody.ApplyGravity) was set for the old count.
            world.SubstepCount = substeps;
            UpdateGravityPerSubstep();
        }
        world.SolveMode = SolveModeFor(solving);
        var started = Stopwatch.GetTimestamp();
        world.Step(Clock.FixedDeltaTime, MultiThreaded && solving >= MultiThreadedFromAwake);
        solverTicks += Stopwatch.GetTimestamp() - started;
        foreach (var body in waking)
            body.ClearWake();
        waking.Clear();
        // Only awake bodies can have moved: Jitter2 keeps them at the front of its body set.
        var moving = 0;
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.MotionType != MotionType.Static)
                moving++;
            if (body.Tag is PhysicsBody ours)
                ours.PushToTransform();
        }
        awakeBodies = moving;
        Stepped?.Invoke();
        DispatchTriggers();
    }

    // Jitter2's active set can hold static bodies too (new ones, and all of them while sleeping is off); only the
    // others are solved.
    internal static int MovingCount(ReadOnlySpan<RigidBody> active)
    {
        var n = 0;
        foreach (var body in active)
        {
            if (body.MotionType != MotionType.Static)
                n++;
        }
        return n;
    }

    internal static void ApplySleepRule(RigidBody body)
    {
        body.DeactivationThreshold = (SleepSpeed, SleepSpeed);
        body.DeactivationTime = SleepDelay;
    }

    /// <summary>The order a step with this many awake bodies solves its contacts in.</summary>
    internal static SolveMode SolveModeFor(int awake) => awake <= DeterministicUpToAwake ? SolveMode.Deterministic : SolveMode.Regular;

    /// <summary>The substeps a step with this many awake bodies runs, of <paramref name="substeps"/> set.</summary>
    internal static int SubstepsFor(int awake, bool lightSolver, int substeps) =>
        lightSolver && awake <= LightSolverUpToAwake ? Math.Min(substeps, LightSubsteps) : substeps;

    /// <summary>The solver and relaxation iterations a step with this many awake bodies runs.</summary>
    internal static (int Solver, int Relaxation) IterationsFor(int awake, bool lightSolver) =>
        lightSolver && awake <= LightSolverUpToAwake ? LightIterations : DefaultIterations;

    internal void Attach(Collider collider)
    {
        if (disposed || collider.Body is not null)
            return;
        BodyOf(collider.SceneObject).AddCollider(collider);
    }

    internal void Detach(Collider collider)
    {
        var body = collider.Body;
        if (body is null)
            return;
        triggers.Forget(collider);
        if (disposed)
        {
            collider.Body = null;
            return;
        }
        body.RemoveCollider(collider);
        RemoveIfEmpty(body);
    }

    internal void Attach(Rigidbody rigid)
    {
        if (disposed || rigid.Body is not null)
            return;
        var body = BodyOf(rigid.SceneObject);
        if (body.Rigid is null)
            body.SetRigidbody(rigid);
    }

    internal void Detach(Rigidbody rigid)
    {
        var body = rigid.Body;
        if (body is null || !ReferenceEquals(body.Rigid, rigid))
            return;
        if (disposed)
        {
            rigid.Body = null;
            return;
        }
        body.SetRigidbody(null);
        RemoveIfEmpty(body);
    }

    internal void QueueForce(PhysicsBody body)
    {
        forced.Add(body);
        touched = true;
    }

    internal void SetDriven(PhysicsBody body, bool on)
    {
        if (body.Driven == on)
            return;
        body.Driven = on;
        if (on)
            driven.Add(body);
        else
            driven.Remove(body);
        touched = true;
    }

    internal void QueueWake(PhysicsBody body)
    {
        waking.Add(body);
        touched = true;
    }

    /// <summary>Notes a change to a body that the next step must see.</summary>
    internal void Touch() => touched = true;

    private PhysicsBody BodyOf(SceneObject owner)
    {
        if (byObject.TryGetValue(owner, out var body))
            return body;
        var created = world.CreateRigidBody();
        ApplySleepRule(created);
        body = new PhysicsBody(this, owner, created) { Index = bodies.Count };
        touched = true;
        byObject.Add(owner, body);
        bodies.Add(body);
        return body;
    }

    private void RemoveIfEmpty(PhysicsBody body)
    {
        if (!body.IsEmpty)
            return;
        if (body.ForceQueued)
        {
            body.CancelForce();
            forced.Remove(body);
        }
        if (body.WakePending)
        {
            body.ClearWake();
            waking.Remove(body);
        }
        SetDriven(body, false);
        byObject.Remove(body.Owner);
        var last = bodies[^1];
        bodies[body.Index] = last;
        last.Index = body.Index;
        bodies.RemoveAt(bodies.Count - 1);
        body.Detach();
        world.Remove(body.Body);
        touched = true;
    }

    internal void MarkDirty(PhysicsBody body) => dirtyBodies.Add(body);

    /// <summary>Teleports the bodies whose transforms code changed since the last sync; the rest cost nothing.</summary>
    private void SyncFromTransforms()
    {
        if (dirtyBodies.Count == 0)
            return;
        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            var body = dirtyBodies[i];
            body.Dirty = false;
            if (body.Index < bodies.Count && bodies[body.Index] == body && body.PullFromTransform())
                codeMovedAtStep = StepCount;
        }
        dirtyBodies.Clear();
    }

    private void DispatchTriggers()
    {
        triggers.Collect(entered);
        foreach (var (trigger, other, _) in entered)
        {
            if (trigger.Body is null || other.Body is null)
                continue;
            var components = trigger.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsAlive && c.Awoken)
                    runtime.Invoke(c, "OnTriggerEnter", () => c.OnTriggerEnter(other));
            }
        }
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body || body.ColliderOf(shape) is not { } collider)
            return false;
        if (collider.IsTrigger && !rayTriggers)
            return false;
        return (rayMask & (1 << (collider.SceneObject.Layer & 31))) != 0;
    }

    private void UpdateGravityPerSubstep()
    {
        GravityPerSubstep = world.Gravity * (Clock.FixedDeltaTime / world.SubstepCount);
        foreach (var body in bodies)
            body.ApplyGravity();
    }
}
