using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Makes tweens and runs them once a frame, after frame tasks and async continuations, in creation order.
/// A tween made during a frame takes its first step in the next frame. Kill and is-tweening queries with a
/// scene object, its transform or one of its components reach every tween filed under that object.
/// </summary>
public sealed class Tweener
{
    private readonly Runtime runtime;
    private readonly List<Tween> tweens = new();

    internal Tweener(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Tweens still playing (those waiting out a delay included).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.IsPlaying)
                    n++;
            }
            return n;
        }
    }

    internal long Frame => runtime.Time.FrameCount;

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) =>
        Add(new PositionTween(this, NotNull(target), to, duration, local: false));

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration) =>
        Add(new PositionTween(this, NotNull(target), to, duration, local: true));

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(new ScaleTween(this, NotNull(target), to, duration));

    /// <summary>
    /// Turns a transform's world rotation to Euler degrees <paramref name="toEuler"/>, each angle as a plain number
    /// from the current Euler angles (0 to 360): (0, 0, -360) from zero is one full turn backwards about Z.
    /// </summary>
    public Tween Rotate(Transform target, Vector3 toEuler, float duration) =>
        Add(new EulerRotationTween(this, NotNull(target), toEuler, duration, local: false));

    /// <summary>Turns a transform's world rotation to <paramref name="to"/> along the shortest arc.</summary>
    public Tween Rotate(Transform target, Quaternion to, float duration) =>
        Add(new QuaternionRotationTween(this, NotNull(target), to, duration));

    /// <summary>As <see cref="Rotate(Transform, Vector3, float)"/> on the local rotation.</summary>
    public Tween RotateLocal(Transform target, Vector3 toEuler, float duration) =>
        Add(new EulerRotationTween(this, NotNull(target), toEuler, duration, local: true));

    /// <summary>Moves a UI rectangle's anchored position (x, y) to <paramref name="to"/>.</summary>
    public Tween AnchorPos(IAnchored target, Vector2 to, float duration) =>
        Add(new AnchorTween(this, NotNull(target), new Vector3(to, 0f), duration, AnchorAxes.XY));

    /// <summary>Moves a UI rectangle's anchored position with its depth (x, y, z) to <paramref name="to"/>.</summary>
    public Tween AnchorPos(IAnchored target, Vector3 to, float duration) =>
        Add(new AnchorTween(this, NotNull(target), to, duration, AnchorAxes.XYZ));

    /// <summary>Moves only the x of a UI rectangle's anchored position.</summary>
    public Tween AnchorPosX(IAnchored target, float to, float duration) =>
        Add(new AnchorTween(this, NotNull(target), new Vector3(to, 0f, 0f), duration, AnchorAxes.X));

    /// <summary>Moves only the y of a UI rectangle's anchored position.</summary>
    public Tween AnchorPosY(IAnchored target, float to, float duration) =>
        Add(new AnchorTween(this, NotNull(target), new Vector3(0f, to, 0f), duration, AnchorAxes.Y));

    /// <summary>Fades an alpha to <paramref name="to"/>.</summary>
    public Tween Fade(IHasAlpha target, float to, float duration) =>
        Add(new AlphaTween(this, NotNull(target), to, duration));

    /// <summary>Changes a colour (alpha included) to <paramref name="to"/>.</summary>
    public Tween ColorTo(IHasColor target, Color to, float duration) =>
        Add(new ColorTween(this, NotNull(target), to, duration));

    /// <summary>Hands <paramref name="setter"/> a number going from <paramref name="from"/> to <paramref name="to"/> on every step. No target unless one is set.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter) =>
        Add(new FloatTween(this, from, to, duration, NotNull(setter)));

    public Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Add(new Vector2ValueTween(this, from, to, duration, NotNull(setter)));

    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Add(new Vector3ValueTween(this, from, to, duration, NotNull(setter)));

    /// <summary>Kills every playing tween filed under <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null)
            return 0;
        var n = 0;
        // Completion callbacks may start new tweens; they are not this call's business.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsPlaying && Matches(t, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>True when a playing tween (one waiting out its delay included) is filed under <paramref name="target"/>.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null)
            return false;
        foreach (var t in tweens)
        {
            if (t.IsPlaying && Matches(t, target))
                return true;
        }
        return false;
    }

    /// <summary>Kills every playing tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsPlaying)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>The scene object an engine-side target lives on, if it lives on one.</summary>
    internal static SceneObject? OwnerOf(object? target) => target switch
    {
        SceneObject so => so,
        Transform tr => tr.SceneObject,
        Component c => c.SceneObject,
        _ => null,
    };

    internal void Report(Tween tween, string callback, Exception ex) =>
        runtime.Log.Error($"{callback} of {tween} failed: {ex.GetType().Name}: {ex.Message}");

    internal void Update()
    {
        var frame = Frame;
        var scaled = runtime.Time.DeltaTime;
        var unscaled = runtime.Time.UnscaledDeltaTime;
        // Tweens added by callbacks during this pass land beyond count and wait for the next frame anyway.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsPlaying && t.CreatedFrame != frame)
                t.Step(t.IsUnscaled ? unscaled : scaled);
        }
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsPlaying)
                tweens[kept++] = t;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private static bool Matches(Tween tween, object target)
    {
        if (ReferenceEquals(tween.Target, target))
            return true;
        var owner = tween.TargetOwner;
        return owner is not null && ReferenceEquals(owner, OwnerOf(target));
    }

    private static T NotNull<T>(T value)
        where T : class => value ?? throw new ArgumentNullException(nameof(value), "A tween needs something to animate.");

    private Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }
}
