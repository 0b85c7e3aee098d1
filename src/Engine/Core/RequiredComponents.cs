namespace Engine;

/// <summary>
/// Passed to <see cref="Component.RequireComponents"/> while a component is being added: each
/// <see cref="Add{T}"/> puts a component of that type on the object first, unless one is there already.
/// </summary>
public readonly struct RequiredComponents
{
    private readonly SceneObject owner;

    internal RequiredComponents(SceneObject owner)
    {
        this.owner = owner;
    }

    /// <summary>The object the component is being added to.</summary>
    public SceneObject SceneObject => owner;

    /// <summary>The object's <typeparamref name="T"/>, added now (with its own requirements) when it has none.</summary>
    public T Add<T>()
        where T : Component, new() => owner.GetComponent<T>() ?? owner.AddComponent<T>();
}
