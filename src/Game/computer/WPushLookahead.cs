using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The hard computer's look ahead: each candidate push is tried in its own copy of the physics world, stepped on
/// worker threads, and scored by how settled it leaves the tower. Lower scores are better.
/// </summary>
public sealed class WPushLookahead : IDisposable
{
    /// <summary>Game time each try is followed for: the block is out and the tower has shown whether it holds.</summary>
    public const float TrySeconds = 2.2f;

    /// <summary>Added when the pushed block is still in the tower at the end of the try.</summary>
    public const float StuckPenalty = 6f;

    /// <summary>Added for every other block that has dropped from its floor.</summary>
    public const float FallenPenalty = 10f;

    private readonly List<(PhysicsWorldCopy World, Candidate Push)> tries = new();
    private readonly long started = System.Diagnostics.Stopwatch.GetTimestamp();
    private long ended;
    private Task<float[]>? running;

    /// <summary>A push to try: the block, the force and where on the block it acts (its centre when none).</summary>
    public readonly record struct Candidate(SceneObject Block, Vector3 Force, Vector3? Point = null);

    /// <summary>Copies the world once per candidate (on the frame loop) and starts the tries on worker threads.</summary>
    public WPushLookahead(PhysicsWorld physics, IReadOnlyList<Candidate> candidates, bool parallel = true)
    {
        foreach (var c in candidates)
            tries.Add((physics.Copy(), c));
        Candidates = candidates;
        var steps = (int)MathF.Round(TrySeconds / Clock.FixedDeltaTime);
        running = parallel
            ? Task.WhenAll(tries.Select(t => Task.Run(() => Timed(t.World, t.Push, steps))))
            : Task.FromResult(tries.Select(t => Timed(t.World, t.Push, steps)).ToArray());
    }

    /// <summary>Wall time from the copies to the end of the last try (so far, while tries still run).</summary>
    public TimeSpan ThinkTime => System.Diagnostics.Stopwatch.GetElapsedTime(started, IsDone ? Interlocked.Read(ref ended) : System.Diagnostics.Stopwatch.GetTimestamp());

    public IReadOnlyList<Candidate> Candidates { get; }

    public bool IsDone => running is { IsCompleted: true };

    /// <summary>The scores, in candidate order; waits for the tries still running.</summary>
    public float[] Scores()
    {
        var task = running ?? throw new ObjectDisposedException(nameof(WPushLookahead));
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The candidate that leaves the tower most settled (the first of equal ones), or none without candidates.</summary>
    public Candidate? Best()
    {
        if (Candidates.Count == 0)
            return null;
        var scores = Scores();
        var best = 0;
        for (var i = 1; i < scores.Length; i++)
        {
            if (scores[i] < scores[best])
                best = i;
        }
        return Candidates[best];
    }

    /// <summary>
    /// Follows one push: the pushed block should be out (moved well away or dropped), and every other block should
    /// have stayed where it was. The score adds the others' travel to the penalties.
    /// </summary>
    public static float Score(PhysicsWorldCopy world, Candidate push, int steps)
    {
        var pushed = world.Find(push.Block);
        if (pushed is null)
            return float.MaxValue;
        if (push.Point is { } point)
            pushed.AddForceAtPosition(push.Force, point);
        else
            pushed.AddForce(push.Force);
        world.Step(steps);

        var score = 0f;
        var dropped = pushed.StartPosition.Y - pushed.Position.Y;
        if (pushed.Travel < 2f && dropped < 0.4f)
            score += StuckPenalty;
        foreach (var body in world.Bodies)
        {
            if (body == pushed || body.IsStatic || !IsBlock(body.Source))
                continue;
            score += MathF.Min(body.Travel, 3f);
            if (body.StartPosition.Y - body.Position.Y > 0.4f)
                score += FallenPenalty;
        }
        return score;
    }

    // Called from worker threads: the latest end is kept.
    private float Timed(PhysicsWorldCopy world, Candidate push, int steps)
    {
        var score = Score(world, push, steps);
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        long seen;
        while ((seen = Interlocked.Read(ref ended)) < now && Interlocked.CompareExchange(ref ended, now, seen) != seen)
        {
        }
        return score;
    }

    public void Dispose()
    {
        if (running is null)
            return;
        try
        {
            running.Wait();
        }
        catch (AggregateException)
        {
            // A failed try has nothing left to release beyond its world.
        }
        foreach (var (world, _) in tries)
            world.Dispose();
        tries.Clear();
        running = null;
    }

    private static bool IsBlock(SceneObject obj) => obj.CompareTag("Draggable") || obj.CompareTag("FixBlock");
}
