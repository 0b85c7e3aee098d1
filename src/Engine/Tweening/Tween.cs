namespace Engine.Tweening;

/// <summary>
/// One running animation of a value from its start to an end over a duration. Made by <see cref="Tweener"/>;
/// the fluent setters may be called right after creation (the tween takes its first step in the next frame's
/// tween phase) or at any time later. Start values are read when the delay is over.
/// </summary>
public abstract class Tween
{
    // Float frame times summed over a whole duration fall short of it by rounding; this much short still counts as there.
    private const double TimeEpsilon = 1e-5;

    private readonly Tweener owner;
    private readonly string kind;
    private readonly EngineObject? subjectObject;
    private readonly SceneObject? subjectOwner;
    private EngineObject? targetObject;
    private SceneObject? targetOwner;
    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;
    private float delayLeft;
    private double position;
    private long cycle;
    private bool started;

    private Phase state;

    private protected Tween(Tweener owner, string kind, float duration, object? subject)
    {
        this.owner = owner;
        this.kind = kind;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        subjectObject = subject as EngineObject;
        subjectOwner = Tweener.OwnerOf(subject);
        SetTarget(subject);
        CreatedFrame = owner.Frame;
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; }

    /// <summary>Seconds before the first cycle starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of cycles; -1 repeats without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>What <see cref="Tweener.Kill"/> and <see cref="Tweener.IsTweening"/> find this tween by; the animated object unless set.</summary>
    public object? Target { get; private set; }

    /// <summary>Neither complete nor killed (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => state == Phase.Playing;

    /// <summary>Ran to its end, or was killed with completion.</summary>
    public bool IsComplete => state == Phase.Complete;

    internal long CreatedFrame { get; }

    internal SceneObject? TargetOwner => targetOwner;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        var d = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (!started)
            delayLeft += d - Delay;
        Delay = d;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> cycles in all (-1: without end; 0 or 1: once).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(count, 1);
        LoopType = type;
        return this;
    }

    /// <summary>Runs on real time (true) or on the game's scaled time (false, the default).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value read when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    /// <summary>Files the tween under <paramref name="target"/> for kill and is-tweening queries; a destroyed engine object ends it quietly.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        targetObject = target as EngineObject;
        targetOwner = Tweener.OwnerOf(target);
        return this;
    }

    /// <summary>Called once, when the delay is over and the start value has been read (replaces an earlier one).</summary>
    public Tween OnStart(Action? callback)
    {
        onStart = callback;
        return this;
    }

    /// <summary>Called after every step that wrote the value, the last one included (replaces an earlier one).</summary>
    public Tween OnUpdate(Action? callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the last cycle ends, or on a kill with completion (replaces an earlier one).</summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value and runs its
    /// completion callback (an endless tween jumps to its end value).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (state != Phase.Playing)
            return;
        if (!complete || IsGone())
        {
            state = Phase.Killed;
            return;
        }
        if (!started)
            StartNow();
        if (state == Phase.Playing)
            Finish();
    }

    public override string ToString()
    {
        if (targetOwner is not null)
            return $"{kind} tween on '{targetOwner.Name}'";
        return Target is null ? $"{kind} tween" : $"{kind} tween on '{Target}'";
    }

    /// <summary>Reads the start value; <paramref name="relative"/> turns the given end value into an offset from it.</summary>
    private protected abstract void Begin(bool relative);

    /// <summary>Writes the value at eased progress <paramref name="k"/> (0 start, 1 end; may leave 0..1).</summary>
    private protected abstract void Apply(float k);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of this tween's clock.</summary>
    internal void Step(float deltaTime)
    {
        if (state != Phase.Playing)
            return;
        if (IsGone())
        {
            state = Phase.Killed;
            return;
        }
        double time = deltaTime;
        if (!started)
        {
            if (time < delayLeft - TimeEpsilon)
            {
                delayLeft -= deltaTime;
                return;
            }
            time = Math.Max(0.0, time - delayLeft);
            delayLeft = 0f;
            StartNow();
            if (state != Phase.Playing)
                return;
        }
        if (Duration <= 0f)
        {
            Finish();
            return;
        }
        position += time;
        var passed = (long)Math.Floor((position + TimeEpsilon) / Duration);
        if (passed > 0)
        {
            if (Loops >= 0 && cycle + passed >= Loops)
            {
                Finish();
                return;
            }
            cycle += passed;
            position = Math.Max(0.0, position - passed * (double)Duration);
        }
        Write((float)(position / Duration));
        Call("OnUpdate", onUpdate);
    }

    private void StartNow()
    {
        started = true;
        try
        {
            Begin(IsRelative);
        }
        catch (Exception ex)
        {
            owner.Report(this, "Start", ex);
        }
        Call("OnStart", onStart);
    }

    private void Finish()
    {
        // An endless tween has no last cycle; it ends on its forward end.
        var last = Loops < 0 ? 0 : Loops - 1;
        var reversed = LoopType == LoopType.Yoyo && last % 2 == 1;
        state = Phase.Complete;
        Guard(reversed ? 0f : 1f);
        Call("OnUpdate", onUpdate);
        Call("OnComplete", onComplete);
    }

    private void Write(float u)
    {
        var reversed = LoopType == LoopType.Yoyo && cycle % 2 == 1;
        Guard(Easing.Evaluate(Ease, reversed ? 1f - u : u));
    }

    private void Guard(float k)
    {
        try
        {
            Apply(k);
        }
        catch (Exception ex)
        {
            owner.Report(this, "Step", ex);
        }
    }

    private void Call(string name, Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            owner.Report(this, name, ex);
        }
    }

    private bool IsGone() =>
        (subjectObject is not null && !subjectObject.IsAlive)
        || (subjectOwner is not null && !subjectOwner.IsAlive)
        || (targetObject is not null && !targetObject.IsAlive)
        || (targetOwner is not null && !targetOwner.IsAlive);

    private enum Phase
    {
        Playing,
        Complete,
        Killed,
    }
}
