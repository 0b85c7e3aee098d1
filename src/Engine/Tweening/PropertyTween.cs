namespace Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>: read at the start, interpolated towards the end, written back.</summary>
internal abstract class PropertyTween<T> : Tween
    where T : struct
{
    private readonly T given;
    private T start;
    private T end;

    protected PropertyTween(Tweener owner, string kind, float duration, object? subject, T to)
        : base(owner, kind, duration, subject)
    {
        given = to;
        end = to;
    }

    protected abstract T Read();

    protected abstract void Write(T value);

    /// <summary>Unclamped interpolation; the overshooting curves go past both ends.</summary>
    protected abstract T Lerp(T from, T to, float k);

    protected abstract T Offset(T from, T by);

    private protected override void Begin(bool relative)
    {
        start = Read();
        end = relative ? Offset(start, given) : given;
    }

    private protected override void Apply(float k)
    {
        // The ends are written exactly so that a finished tween lands on its value, not a rounding of it.
        if (k == 0f)
            Write(start);
        else if (k == 1f)
            Write(end);
        else
            Write(Lerp(start, end, k));
    }
}
