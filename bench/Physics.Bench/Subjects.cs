using System.Numerics;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Physics.Bench;

/// <summary>Something that runs one 0.02 s physics step of a tower.</summary>
internal interface ISubject : IDisposable
{
    void Step();
}

/// <summary>
/// Our layer in a runtime holding the tower as components. <see cref="Step"/> runs the physics slot of a frame
/// for 0.02 s (exactly one step, with transform sync and trigger dispatch); <see cref="Frame"/> runs a whole
/// runtime frame of 0.02 s, which adds the per-frame calls of every component.
/// </summary>
internal sealed class EngineSubject : ISubject
{
    private readonly Runtime runtime;
    private readonly string dataDir;

    public EngineSubject(int floors, bool sleeping, bool multiThreaded, bool lightSolver = true)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "tovik-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(new RuntimeOptions { DataDir = dataDir, LogToStandardError = false, LogToFile = false });
        runtime.Physics.AllowSleeping = sleeping;
        runtime.Physics.MultiThreaded = multiThreaded;
        runtime.Physics.LightSolver = lightSolver;
        var board = runtime.CreateObject("Board");
        board.Transform.Position = TowerLayout.BoardPosition;
        board.AddComponent<BoxCollider>(c =>
        {
            c.Size = TowerLayout.BoardSize;
            c.Material = new PhysicsMaterial(TowerLayout.BoardFriction, 0f);
        });
        var root = runtime.CreateObject("TovikBlockSet");
        var n = 0;
        foreach (var (position, rotation) in TowerLayout.Blocks(floors))
        {
            var block = runtime.CreateObject($"TovikBlock{++n}", root.Transform);
            block.Transform.SetPositionAndRotation(position, rotation);
            block.Transform.LocalScale = TowerLayout.BlockSize;
            block.AddComponent<BoxCollider>(c => c.Material = new PhysicsMaterial(TowerLayout.BlockFriction, 0f));
            block.AddComponent<Rigidbody>(r => r.Mass = TowerLayout.BlockMass);
        }
    }

    public ISubject Frame => new FrameRunner(runtime);

    public void Step() => runtime.Physics.Simulate(Clock.FixedDeltaTime);

    public void Dispose()
    {
        runtime.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}

internal sealed class FrameRunner(Runtime runtime) : ISubject
{
    public void Step() => runtime.Step(Clock.FixedDeltaTime);

    public void Dispose()
    {
    }
}

/// <summary>
/// The same bodies and settings in a bare Jitter2 world, stepped directly. It follows our layer's rules for substeps
/// and solver iterations (<see cref="PhysicsWorld.LightSolver"/>), solve order (<see cref="PhysicsWorld.DeterministicUpToAwake"/>;
/// off, always Jitter2's regular order), sleeping and, multithreaded, worker threads (only with
/// <see cref="PhysicsWorld.MultiThreadedFromAwake"/> awake bodies), so both sides do the same work.
/// </summary>
internal sealed class BareSubject : ISubject
{
    private readonly World world;
    private readonly bool multiThreaded;
    private readonly int substeps;
    private int awake;

    private readonly bool deterministic;

    public BareSubject(int floors, bool sleeping, bool multiThreaded, int substeps, bool deterministic = true)
    {
        this.multiThreaded = multiThreaded;
        this.substeps = substeps;
        this.deterministic = deterministic;
        world = new World { SubstepCount = substeps, AllowDeactivation = sleeping };
        var board = world.CreateRigidBody();
        board.AddShape(new BoxShape(Convert(TowerLayout.BoardSize)));
        board.Position = Convert(TowerLayout.BoardPosition);
        board.MotionType = MotionType.Static;
        board.Friction = TowerLayout.BoardFriction;
        foreach (var (position, rotation) in TowerLayout.Blocks(floors))
        {
            var body = world.CreateRigidBody();
            PhysicsWorld.ApplySleepRule(body);
            body.AddShape(new BoxShape(Convert(TowerLayout.BlockSize)));
            body.Position = Convert(position);
            body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            body.SetMassInertia(TowerLayout.BlockMass);
            body.Friction = TowerLayout.BlockFriction;
            body.Damping = (0f, body.Damping.angular);
        }
    }

    public void Step()
    {
        var solving = Math.Max(PhysicsWorld.MovingCount(world.RigidBodies.Active), awake);
        world.SolverIterations = PhysicsWorld.IterationsFor(solving, lightSolver: true);
        world.SubstepCount = PhysicsWorld.SubstepsFor(solving, lightSolver: true, substeps);
        world.SolveMode = deterministic ? PhysicsWorld.SolveModeFor(solving) : SolveMode.Regular;
        world.Step(Clock.FixedDeltaTime, multiThreaded && solving >= PhysicsWorld.MultiThreadedFromAwake);
        awake = PhysicsWorld.MovingCount(world.RigidBodies.Active);
    }

    public void Dispose() => world.Dispose();

    private static JVector Convert(Vector3 v) => new(v.X, v.Y, v.Z);
}
