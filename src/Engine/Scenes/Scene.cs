namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects, in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The frame in which the scene's set-up ran (0 for scenes that exist from the start).</summary>
    public long LoadedFrame { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
            roots.Add(obj);
        obj.SetSceneRecursive(this);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }
}

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (survivors stay), then load.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}

/// <summary>
/// A scene load or unload that completes over frames, with progress from 0 to 1. A load's progress stops at
/// <see cref="ReadyProgress"/> (0.9) once the scene is read and stays there until the scene is activated; then the
/// operation is done at 1.
/// </summary>
public sealed class SceneOperation : IProgressOperation
{
    /// <summary>The progress of a load whose scene is read and waits for activation.</summary>
    public const float ReadyProgress = 0.9f;

    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public float Progress { get; internal set; }

    /// <summary>
    /// Whether a load may activate its scene once read (default true). While false the load holds at 0.9, and
    /// every scene operation started after it waits behind it.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>Completed without doing its work (unknown scene, nothing to unload).</summary>
    public bool Failed { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Raised once, on the main loop, when the operation completes (also when it failed).</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete(string? error)
    {
        if (IsDone)
            return;
        Failed = error is not null;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
