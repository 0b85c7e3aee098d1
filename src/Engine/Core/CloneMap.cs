namespace Engine;

/// <summary>
/// The originals of a cloned tree and their copies, handed to <see cref="Component.OnCloned"/>: a reference to an
/// object or component of the original tree maps to its copy; anything outside the tree maps to itself.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);

    internal CloneMap(SceneObject original)
    {
        Original = original;
    }

    /// <summary>The root that was cloned.</summary>
    public SceneObject Original { get; }

    /// <summary>The copy of <paramref name="original"/> when it belongs to the cloned tree, else <paramref name="original"/> itself.</summary>
    public T? Map<T>(T? original)
        where T : EngineObject => original is not null && copies.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>The copy's transform when <paramref name="original"/> is a transform in the cloned tree, else itself.</summary>
    public Transform? Map(Transform? original) => original is null ? null : Map(original.SceneObject)!.Transform;

    /// <summary>Maps every entry of a list of references, as <see cref="Map{T}"/> does.</summary>
    public T?[] MapAll<T>(IEnumerable<T?> originals)
        where T : EngineObject => originals.Select(Map).ToArray();

    internal void Add(EngineObject original, EngineObject copy) => copies[original] = copy;
}
