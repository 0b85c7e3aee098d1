using System.Collections;
using Engine.Assets;
using Engine.Physics;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle moments in this order:
/// <see cref="Awake"/> (creation), <see cref="OnEnable"/>, <see cref="Start"/> (first frame),
/// <see cref="Update"/> (every frame), <see cref="LateUpdate"/> (after all per-frame work),
/// <see cref="OnDisable"/>, <see cref="OnDestroy"/>, <see cref="OnTriggerEnter"/> (physics) and
/// <see cref="OnApplicationQuit"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    private CancellationTokenSource? stopSource;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public string Name => SceneObject.Name;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (sceneObject is not null)
                RefreshEnabled();
        }
    }

    /// <summary>Enabled, its object active in the hierarchy, awake and alive: the state the enable/disable moments track.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    // Shortcuts to the engine services of the runtime this component lives in.
    protected Clock Time => Runtime.Time;

    protected Input.InputState Input => Runtime.Input;

    protected Scenes.SceneManager Scenes => Runtime.Scenes;

    protected AssetStore Assets => Runtime.Assets;

    protected PhysicsWorld Physics => Runtime.Physics;

    protected Storage.Prefs Prefs => Runtime.Prefs;

    protected Device.DeviceServices Device => Runtime.Device;

    protected DevLog Log => Runtime.Log;

    protected Tweening.Tweener Tweens => Runtime.Tweens;

    /// <summary>Cancelled when this component is disabled or destroyed; pass it to awaited work.</summary>
    public CancellationToken StopToken => (stopSource ??= new CancellationTokenSource()).Token;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a frame task; it runs at once up to its first wait.</summary>
    public FrameTask StartTask(IEnumerator routine) => Runtime.Tasks.Start(this, routine);

    public void StopTask(FrameTask? task) => task?.Stop();

    public void StopAllTasks() => Runtime.Tasks.StopAll(this);

    /// <summary>Runs an async routine on the main loop; its awaits of <see cref="NextFrame"/> and friends end with the component.</summary>
    public Task RunAsync(Func<Task> routine) => Runtime.Async.Run(this, routine);

    /// <summary>Resumes the awaiting routine on the next frame.</summary>
    public FrameAwaitable NextFrame() => new(Runtime.Async, this, FrameWait.OneFrame());

    /// <summary>Resumes after <paramref name="seconds"/> of scaled time.</summary>
    public FrameAwaitable Delay(float seconds) => new(Runtime.Async, this, FrameWait.Seconds(Runtime.Time, seconds));

    /// <summary>Resumes after <paramref name="seconds"/> of real time.</summary>
    public FrameAwaitable DelayUnscaled(float seconds) => new(Runtime.Async, this, FrameWait.UnscaledSeconds(Runtime.Time, seconds));

    /// <summary>Resumes once <paramref name="operation"/> is done.</summary>
    public FrameAwaitable Until(IFrameOperation operation) => new(Runtime.Async, this, FrameWait.Until(operation));

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(EngineObject? obj) => Runtime.Destroy(obj);

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of this component's own scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Runtime.CreateObject(name, parent, SceneObject.Scene);

    /// <summary>Clones a live object under <paramref name="parent"/>, or as a root of this component's own scene (see <see cref="Engine.Runtime.Instantiate(SceneObject, Transform, Engine.Scenes.Scene)"/>).</summary>
    public SceneObject? Instantiate(SceneObject? original, Transform? parent = null) => Runtime.Instantiate(original, parent, SceneObject.Scene);

    /// <summary>Instantiates a template under <paramref name="parent"/>, or as a root of this component's own scene, so it goes when that scene is unloaded.</summary>
    public SceneObject? Instantiate(Template? template, Transform? parent = null) => Runtime.Instantiate(template, parent, SceneObject.Scene);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A body's collider entered the trigger volume on this component's object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Names the components this one cannot work without (<c>required.Add&lt;AudioSource&gt;()</c>); they are added to
    /// the object before this one when it lacks them. Runs when the component is added, before it is attached.
    /// </summary>
    protected internal virtual void RequireComponents(RequiredComponents required)
    {
    }

    /// <summary>
    /// Runs on the copy of this component when its object is cloned (<see cref="Runtime.Instantiate(SceneObject, Transform?, Scenes.Scene?)"/>),
    /// once the whole tree is copied and before the copy's creation moment. Fields arrive as they are on the
    /// original (a shallow copy): override to point references into the original tree at their copies
    /// (<see cref="CloneMap.Map{T}"/>), to give the copy its own lists, tables and events, and to drop run-time state.
    /// Call the base first.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    /// <summary>Reads field values from a template. Unknown fields are reported by the reader, not here.</summary>
    protected internal virtual void ReadFields(TemplateFields fields)
    {
    }

    public override string ToString() => sceneObject is null ? GetType().Name : $"{GetType().Name} on '{sceneObject.Name}'";

    /// <summary>A copy of this component for a clone: every field as it is now, the engine's own state fresh.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.sceneObject = null;
        copy.stopSource = null;
        copy.IsActiveAndEnabled = false;
        copy.Awoken = false;
        copy.Started = false;
        copy.StartQueued = false;
        return copy;
    }

    internal void Bind(SceneObject owner)
    {
        if (sceneObject is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'.");
        sceneObject = owner;
    }

    /// <summary>Runs the creation moment if the object is active; otherwise it waits for the first activation.</summary>
    internal void TryWake()
    {
        if (Awoken || !IsAlive || sceneObject is null || !sceneObject.ActiveInHierarchy)
            return;
        Awoken = true;
        Runtime.Invoke(this, Runtime.Moment.Awake);
        RefreshEnabled();
    }

    internal void OnHierarchyActiveChanged()
    {
        if (!Awoken)
        {
            if (Runtime.IsBatching)
                Runtime.DeferWake(this);
            else
                TryWake();
            return;
        }
        RefreshEnabled();
    }

    internal void RefreshEnabled()
    {
        var want = Awoken && enabled && IsAlive && sceneObject is { IsAlive: true, ActiveInHierarchy: true };
        if (want == IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = want;
        if (want)
        {
            Runtime.Invoke(this, Runtime.Moment.OnEnable);
            if (!Started)
                Runtime.QueueStart(this);
        }
        else
        {
            StopRunning();
            Runtime.Invoke(this, Runtime.Moment.OnDisable);
        }
    }

    internal void DestroyNow()
    {
        if (!IsAlive)
            return;
        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            StopRunning();
            Runtime.Invoke(this, Runtime.Moment.OnDisable);
        }
        if (Awoken)
            Runtime.Invoke(this, Runtime.Moment.OnDestroy);
        IsAlive = false;
        StopRunning();
    }

    private void StopRunning()
    {
        Runtime.Tasks.StopAll(this);
        if (stopSource is not null)
        {
            stopSource.Cancel();
            stopSource.Dispose();
            stopSource = null;
        }
    }
}
