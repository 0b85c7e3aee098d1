namespace Engine;

/// <summary>Something a frame task or async routine can wait for that finishes over frames (scene loads, requests).</summary>
public interface IFrameOperation
{
    bool IsDone { get; }
}

/// <summary>An operation that also says how far it has come, from 0 to 1 (a scene load, a download).</summary>
public interface IProgressOperation : IFrameOperation
{
    float Progress { get; }
}

/// <summary>Wait for seconds of scaled time (stands still at time scale 0).</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>Wait for seconds of real time, whatever the time scale.</summary>
public sealed record WaitUnscaledSeconds(float Seconds);

/// <summary>
/// A resolved wait: a condition checked once a frame in the task phase.
/// Every wait lasts at least until the next frame.
/// </summary>
public readonly struct FrameWait
{
    private readonly Kind kind;
    private readonly double until;
    private readonly long frame;
    private readonly object? target;

    private FrameWait(Kind kind, double until, long frame, object? target)
    {
        this.kind = kind;
        this.until = until;
        this.frame = frame;
        this.target = target;
    }

    private enum Kind
    {
        Frame,
        Scaled,
        Unscaled,
        Operation,
        Task,
        SystemTask,
    }

    public static FrameWait OneFrame(Clock? clock = null) => new(Kind.Frame, 0, clock?.FrameCount ?? -1, null);

    public static FrameWait Seconds(Clock clock, float seconds) => new(Kind.Scaled, clock.Time + Math.Max(0f, seconds), clock.FrameCount, null);

    public static FrameWait UnscaledSeconds(Clock clock, float seconds) => new(Kind.Unscaled, clock.UnscaledTime + Math.Max(0f, seconds), clock.FrameCount, null);

    public static FrameWait Until(IFrameOperation operation) => new(Kind.Operation, 0, -1, operation);

    public static FrameWait Until(FrameTask task) => new(Kind.Task, 0, -1, task);

    public static FrameWait Until(Task task) => new(Kind.SystemTask, 0, -1, task);

    /// <summary>Turns what a routine yielded into a wait; null means one frame.</summary>
    public static FrameWait From(object? yielded, Clock clock) => yielded switch
    {
        null => new(Kind.Frame, 0, clock.FrameCount, null),
        WaitSeconds s => Seconds(clock, s.Seconds),
        WaitUnscaledSeconds u => UnscaledSeconds(clock, u.Seconds),
        FrameTask t => Until(t),
        IFrameOperation op => Until(op),
        Task t => Until(t),
        _ => new(Kind.Frame, 0, clock.FrameCount, null),
    };

    /// <summary>Binds a wait made without a clock to the current frame.</summary>
    internal FrameWait Anchor(Clock clock) => kind == Kind.Frame && frame < 0 ? new(Kind.Frame, 0, clock.FrameCount, null) : this;

    public bool IsOver(Clock clock) => kind switch
    {
        Kind.Frame => clock.FrameCount > frame,
        Kind.Scaled => clock.FrameCount > frame && clock.Time >= until - 1e-9,
        Kind.Unscaled => clock.FrameCount > frame && clock.UnscaledTime >= until - 1e-9,
        Kind.Operation => ((IFrameOperation)target!).IsDone,
        Kind.Task => ((FrameTask)target!).IsDone,
        Kind.SystemTask => ((Task)target!).IsCompleted,
        _ => true,
    };
}
