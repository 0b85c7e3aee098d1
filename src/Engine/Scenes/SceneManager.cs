namespace Engine.Scenes;

/// <summary>
/// Scenes by name: a registry of set-up functions (a scene's set-up code is its scene data), the loaded
/// scenes in load order, the active scene, and loads and unloads that complete over frames, one at a time.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects marked to survive unloads.</summary>
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private readonly Runtime runtime;
    private readonly Dictionary<string, Registration> registry = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly Queue<Pending> pending = new();
    private Scene? building;
    private Scene? active;
    private Scene? survivors;
    private Scene? creationTarget;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Raised after a scene's set-up has run.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Loaded scenes in load order (the survivor scene is not among them).</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public int SceneCount => loaded.Count;

    public Scene? ActiveScene => active;

    /// <summary>
    /// A load or unload is under way that finishes within a frame or two: not a load held back
    /// (<see cref="SceneOperation.AllowSceneActivation"/> false) nor one read over several frames.
    /// </summary>
    public bool QuickChangePending => pending.Count > 0 && pending.Peek() is var p
        && (!p.Operation.IsLoad || (p.Operation.AllowSceneActivation && (!registry.TryGetValue(p.Operation.SceneName, out var r) || r.LoadFrames <= 1)));

    /// <summary>Objects marked to survive unloads live here.</summary>
    public Scene SurvivorScene => survivors ??= new Scene(SurvivorSceneName) { IsLoaded = true };

    public IReadOnlyCollection<string> RegisteredNames => registry.Keys;

    /// <summary>
    /// Registers (or replaces) the set-up function of a scene name. <paramref name="loadFrames"/> is how many frames
    /// a load spends reading the scene before it reaches 0.9 (a heavy scene, or a demonstration of a progress bar).
    /// </summary>
    public void Register(string name, Action<Scene> setup, int loadFrames = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(loadFrames, 1);
        registry[name] = new Registration(setup, loadFrames);
    }

    public bool IsRegistered(string name) => registry.ContainsKey(name);

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene))
            return false;
        active = scene;
        return true;
    }

    /// <summary>Starts loading a scene; it completes over the next frames, never inside this call.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, isLoad: true);
        pending.Enqueue(new Pending(op, mode));
        return op;
    }

    /// <summary>Starts unloading a loaded scene by name.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name, isLoad: false);
        pending.Enqueue(new Pending(op, LoadSceneMode.Additive));
        return op;
    }

    public SceneOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.Name);

    /// <summary>Moves a root object (a child is moved with its root) into the survivor scene.</summary>
    public void MarkSurvivor(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.Scene?.RemoveRoot(root);
        SurvivorScene.AddRoot(root);
    }

    /// <summary>Sends root objects created inside the scope into <paramref name="scene"/> (when loaded).</summary>
    internal IDisposable CreateInto(Scene? scene)
    {
        var outer = creationTarget;
        if (scene is { IsLoaded: true })
            creationTarget = scene;
        return new Restore(() => creationTarget = outer);
    }

    internal Scene SceneForNewObjects()
    {
        if (creationTarget is not null)
            return creationTarget;
        if (building is not null)
            return building;
        if (active is not null)
            return active;
        // Objects made before any scene was loaded (tests, tools) get an implicit scene.
        var scene = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(scene);
        active = scene;
        return scene;
    }

    internal void AdoptRoot(SceneObject obj, Scene? scene) => (scene ?? SceneForNewObjects()).AddRoot(obj);

    /// <summary>
    /// Advances the oldest pending operation by one stage. A load reads its scene over its registered frames, its
    /// progress climbing to 0.9; there it waits until activation is allowed, and the next frame runs the set-up and
    /// completes it. An unload reports 0.5 for one frame, then completes. Operations behind a held load wait.
    /// </summary>
    internal void Process()
    {
        if (pending.Count == 0)
            return;
        var p = pending.Peek();
        var op = p.Operation;
        if (op.IsLoad)
        {
            var frames = registry.TryGetValue(op.SceneName, out var r) ? r.LoadFrames : 1;
            if (p.FramesRead < frames)
            {
                p.FramesRead++;
                op.Progress = p.FramesRead == frames ? SceneOperation.ReadyProgress : (float)(0.9 * p.FramesRead / frames);
                return;
            }
            if (!op.AllowSceneActivation)
                return;
        }
        else if (!p.Started)
        {
            p.Started = true;
            op.Progress = 0.5f;
            return;
        }
        pending.Dequeue();
        if (p.Operation.IsLoad)
            FinishLoad(p.Operation, p.Mode);
        else
            FinishUnload(p.Operation);
    }

    private void FinishLoad(SceneOperation op, LoadSceneMode mode)
    {
        if (!registry.TryGetValue(op.SceneName, out var registration))
        {
            var known = registry.Count == 0 ? "none" : string.Join(", ", registry.Keys.Order(StringComparer.Ordinal));
            var error = $"Scene '{op.SceneName}' cannot be loaded: no scene of that name is registered (registered: {known}).";
            runtime.Log.Error(error);
            Complete(op, error);
            return;
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray())
                Unload(s);
        }
        var scene = new Scene(op.SceneName);
        loaded.Add(scene);
        scene.IsLoaded = true;
        scene.LoadedFrame = runtime.Time.FrameCount;
        if (mode == LoadSceneMode.Single || active is null)
            active = scene;
        var outer = building;
        building = scene;
        string? failure = null;
        try
        {
            using (runtime.Batch())
                registration.Setup(scene);
        }
        catch (Exception ex)
        {
            // What the set-up built stays loaded (it may be usable), but the operation says it failed.
            failure = $"Scene '{op.SceneName}' set-up failed: {ex.GetType().Name}: {ex.Message}";
            runtime.Log.Error(failure);
        }
        finally
        {
            building = outer;
        }
        Complete(op, failure);
        Notify(() => SceneLoaded?.Invoke(scene, mode), "scene-loaded");
    }

    private void Complete(SceneOperation op, string? error) => Notify(() => op.Complete(error), "scene-operation completion");

    /// <summary>Listeners are user code: a failing one is logged and the loop goes on.</summary>
    private void Notify(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"A {what} listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void FinishUnload(SceneOperation op)
    {
        var scene = GetSceneByName(op.SceneName);
        if (scene is null)
        {
            var error = $"Scene '{op.SceneName}' cannot be unloaded: it is not loaded.";
            runtime.Log.Error(error);
            Complete(op, error);
            return;
        }
        Unload(scene);
        Complete(op, null);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            runtime.DestroyImmediate(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene)
            active = loaded.Count > 0 ? loaded[0] : null;
        Notify(() => SceneUnloaded?.Invoke(scene), "scene-unloaded");
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    private sealed record Registration(Action<Scene> Setup, int LoadFrames);

    private sealed class Pending(SceneOperation operation, LoadSceneMode mode)
    {
        public int FramesRead { get; set; }

        public SceneOperation Operation { get; } = operation;

        public LoadSceneMode Mode { get; } = mode;

        public bool Started { get; set; }
    }
}
