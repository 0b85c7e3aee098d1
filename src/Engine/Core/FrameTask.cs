using System.Collections;

namespace Engine;

/// <summary>
/// An iterator routine owned by a component that runs across frames. Yield null for one frame,
/// <see cref="WaitSeconds"/>, <see cref="WaitUnscaledSeconds"/>, an <see cref="IFrameOperation"/>,
/// a <see cref="Task"/>, another <see cref="FrameTask"/>, or a nested <see cref="IEnumerator"/> (run in place).
/// </summary>
public sealed class FrameTask : IFrameOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private FrameWait wait;

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Stopped from outside or with its component, rather than run to its end.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>The failure that ended the routine, if one did.</summary>
    public Exception? Failure { get; private set; }

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        IsStopped = true;
        stack.Clear();
    }

    /// <summary>Advances the routine to its next wait, if its current wait is over.</summary>
    internal void Tick(Clock clock, DevLog log, bool first)
    {
        if (IsDone)
            return;
        if (!first && !wait.IsOver(clock))
            return;
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                if (IsDone)
                    return;
                if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }
                wait = FrameWait.From(top.Current, clock);
                return;
            }
            IsDone = true;
        }
        catch (Exception ex)
        {
            Failure = ex;
            IsDone = true;
            stack.Clear();
            log.Error($"Frame task of {Owner} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}

/// <summary>Runs every live frame task once a frame, in start order.</summary>
public sealed class FrameTaskRunner
{
    private readonly List<FrameTask> tasks = new();
    private readonly Runtime runtime;

    internal FrameTaskRunner(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int Count => tasks.Count(t => !t.IsDone);

    internal FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            runtime.Log.Warning($"Frame task not started: {owner} is inactive or disabled.");
            task.Stop();
            return task;
        }
        tasks.Add(task);
        task.Tick(runtime.Time, runtime.Log, first: true);
        return task;
    }

    internal void StopAll(Component owner)
    {
        foreach (var t in tasks)
        {
            if (t.Owner == owner)
                t.Stop();
        }
    }

    internal void Run()
    {
        // Tasks started during this pass already ran their first part; they wait for the next frame.
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (!t.IsDone && !t.Owner.IsActiveAndEnabled)
                t.Stop();
            t.Tick(runtime.Time, runtime.Log, first: false);
        }
        tasks.RemoveAll(t => t.IsDone);
    }
}
