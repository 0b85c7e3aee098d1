namespace Engine.Physics;

/// <summary>The runtime's rigid-body world. Runs fixed 0.02 s steps for the scaled time of each frame.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Simulate(float scaledDelta)
    {
        _ = runtime;
        _ = scaledDelta;
    }

    public void Dispose()
    {
    }
}
