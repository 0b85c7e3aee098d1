namespace Engine.Tweening;

/// <summary>Runs tweens once a frame after frame tasks.</summary>
public sealed class Tweener
{
    private readonly Runtime runtime;

    internal Tweener(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Update()
    {
        _ = runtime;
    }
}
