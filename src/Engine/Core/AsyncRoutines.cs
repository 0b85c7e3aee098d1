using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Async routines on the main loop: continuations are posted to a synchronization context that the
/// runtime pumps once a frame, and frame awaitables resume in the task phase.
/// </summary>
public sealed class AsyncScheduler
{
    private readonly Runtime runtime;
    private readonly FrameSynchronizationContext context;
    private readonly List<Waiter> waiters = new();
    private readonly List<Waiter> ready = new();

    internal AsyncScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        context = new FrameSynchronizationContext();
    }

    public SynchronizationContext Context => context;

    internal Task Run(Component owner, Func<Task> routine)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            var task = routine();
            _ = task.ContinueWith(
                t =>
                {
                    if (t.IsFaulted && t.Exception is not null)
                    {
                        var ex = t.Exception.InnerException ?? t.Exception;
                        runtime.Log.Info($"Async routine of {owner} ended with {ex.GetType().Name}: {ex.Message}");
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
            return task;
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    internal void Register(Component owner, FrameWait wait, Action continuation, FrameAwaitable.State state)
    {
        waiters.Add(new Waiter(owner, wait.Anchor(runtime.Time), continuation, state));
    }

    /// <summary>Runs posted continuations and resumes frame awaitables whose waits are over.</summary>
    internal void Pump()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            context.RunPending(runtime.Log);
            // Take the waiters that are over out of the list in one compacting pass, then resume them in order.
            ready.Clear();
            var count = waiters.Count;
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var w = waiters[i];
                if (!w.Owner.IsActiveAndEnabled)
                {
                    w.State.Cancelled = true;
                    ready.Add(w);
                }
                else if (w.Wait.IsOver(runtime.Time))
                {
                    ready.Add(w);
                }
                else
                {
                    waiters[kept++] = w;
                }
            }
            waiters.RemoveRange(kept, count - kept);
            foreach (var w in ready)
            {
                try
                {
                    w.Continuation();
                }
                catch (Exception ex)
                {
                    runtime.Log.Error($"Async routine of {w.Owner} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
            ready.Clear();
            context.RunPending(runtime.Log);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private sealed record Waiter(Component Owner, FrameWait Wait, Action Continuation, FrameAwaitable.State State);

    private sealed class FrameSynchronizationContext : SynchronizationContext
    {
        private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

        public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

        public override void Send(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

        public override SynchronizationContext CreateCopy() => this;

        public void RunPending(DevLog log)
        {
            // Only what was queued before this pass; work posted meanwhile waits for the next frame.
            var n = queue.Count;
            for (var i = 0; i < n && queue.TryDequeue(out var item); i++)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception ex)
                {
                    log.Error($"Async continuation failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }
}

/// <summary>An awaitable frame wait owned by a component: it throws <see cref="OperationCanceledException"/> when the component stops first.</summary>
public readonly struct FrameAwaitable
{
    private readonly AsyncScheduler scheduler;
    private readonly Component owner;
    private readonly FrameWait wait;

    internal FrameAwaitable(AsyncScheduler scheduler, Component owner, FrameWait wait)
    {
        this.scheduler = scheduler;
        this.owner = owner;
        this.wait = wait;
    }

    public Awaiter GetAwaiter() => new(scheduler, owner, wait);

    public sealed class State
    {
        public bool Cancelled { get; set; }
    }

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly AsyncScheduler scheduler;
        private readonly Component owner;
        private readonly FrameWait wait;
        private readonly State state;

        internal Awaiter(AsyncScheduler scheduler, Component owner, FrameWait wait)
        {
            this.scheduler = scheduler;
            this.owner = owner;
            this.wait = wait;
            state = new State();
        }

        public bool IsCompleted => !owner.IsActiveAndEnabled;

        public void OnCompleted(Action continuation) => scheduler.Register(owner, wait, continuation, state);

        public void GetResult()
        {
            if (state.Cancelled || !owner.IsActiveAndEnabled)
                throw new OperationCanceledException($"{owner} stopped.");
        }
    }
}
