using Engine.Ads;
using Engine.Assets;
using Engine.Audio;
using Engine.Device;
using Engine.Input;
using Engine.Physics;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>Where a runtime keeps its files and how it talks to the world.</summary>
public sealed class RuntimeOptions
{
    /// <summary>
    /// The app's name, given once here: the window title, the house ads and, in the plain form of
    /// <see cref="FileStem"/>, the data folder's lock and log files, screenshots and the default data folder.
    /// </summary>
    public string AppName { get; init; } = DefaultAppName;

    /// <summary>Name of the default data folder under the XDG data home; default: <see cref="FileStem"/>.</summary>
    public string? DataFolderName { get; init; }

    /// <summary>Folder of the preference store, log file and screenshots; default: XDG data home / <see cref="DataFolderName"/>.</summary>
    public string? DataDir { get; init; }

    /// <summary>The assets folder; default: "assets" beside the binaries.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>System language override by name ("Korean", "English", ...).</summary>
    public string? Language { get; init; }

    /// <summary>Report no network.</summary>
    public bool Offline { get; init; }

    public bool LogToStandardError { get; init; } = true;

    /// <summary>
    /// The least level that reaches standard error: warnings by default, so a player's terminal shows only what
    /// went wrong; the log file always has every line.
    /// </summary>
    public LogLevel StandardErrorLevel { get; init; } = LogLevel.Warning;

    public bool LogToFile { get; init; } = true;

    /// <summary>Keep log lines in memory (tests).</summary>
    public bool CaptureLog { get; init; }

    public IInputSource? InputSource { get; init; }

    /// <summary>The ad units and how the desktop ad network behaves.</summary>
    public AdNetworkSettings Ads { get; init; } = new();

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The name of an app that gives none.</summary>
    public const string DefaultAppName = "Game";

    /// <summary>
    /// <see cref="AppName"/> as a file name: lower case, with anything but letters, digits, '.', '_' and '-' turned into
    /// '-' ("Card Match" gives "card-match.log", "card-match.lock").
    /// </summary>
    public string FileStem => FileStemOf(AppName);

    /// <summary>The data folder: <see cref="DataDir"/>, or the default one when that is unset or blank.</summary>
    public string DataDirOrDefault => string.IsNullOrWhiteSpace(DataDir) ? DefaultDataDir(DataFolderName ?? FileStem) : DataDir;

    /// <summary><paramref name="folderName"/> under the XDG data home (~/.local/share when that is unset).</summary>
    public static string DefaultDataDir(string folderName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, folderName);
    }

    public static string FileStemOf(string appName)
    {
        var stem = new string((appName ?? "").Trim().ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '-').ToArray()).Trim('.');
        return stem.Length == 0 ? DefaultAppName.ToLowerInvariant() : stem;
    }
}

/// <summary>
/// One running engine: its objects, scenes and services, and the frame loop every host runs.
///
/// The frame, in order:
///  1. input (the host's source is polled; the ad overlay takes what is meant for it)
///  2. time (scaled and unscaled clocks advance; the scaled clock by at most <see cref="Clock.MaxDeltaTime"/>,
///     which the window host sets to <see cref="PhysicsWorld.MaxStepsPerFrame"/> fixed steps: a frame the machine
///     could not keep up with slows game time instead of piling physics steps onto the next frames), then the ad
///     network's loads and video (real time)
///  3. scene operations (pending loads and unloads advance one stage)
///  4. UI pointer events
///  5. fixed physics steps of 0.02 s for the scaled time accumulated (never more than
///     <see cref="PhysicsWorld.MaxStepsPerFrame"/>, two by default), then trigger callbacks
///  6. first-frame calls (<see cref="Component.Start"/>) of components not yet started
///  7. per-frame calls (<see cref="Component.Update"/>)
///  8. frame tasks, then async continuations
///  9. tweens
/// 10. after-all-work calls (<see cref="Component.LateUpdate"/>)
/// 11. deferred destruction
/// 12. preference store write-back, quit handling
/// The host then draws.
/// </summary>
public sealed class Runtime : IDisposable
{
    internal enum Moment
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    private readonly List<Component> components = new();
    private readonly Queue<Component> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<Component> pendingWake = new();
    private readonly List<Component> lateCalls = new();
    // Components whose class has a per-frame or after-all-work call of its own, in creation order: most (renderers,
    // colliders, layout) have neither, and calling their empty base methods was most of an idle frame's loop.
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly FrameCalls frameCalls = new();
    private int batchDepth;
    private bool anyDead;
    private volatile bool quitRequested;
    private bool disposed;
    private LogFileSink? logFile;
    private readonly DataFolderLock folderLock;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        // An empty folder name would put the files in whatever folder the process was started from.
        DataDir = Options.DataDirOrDefault;
        Log = new DevLog { Capture = Options.CaptureLog };
        if (Options.LogToStandardError)
            Log.AddSink(DevLog.StandardError(Options.StandardErrorLevel));
        folderLock = DataFolderLock.Acquire(DataDir, Options.FileStem);
        SharesDataFolder = folderLock.Slot > 1;
        var logName = folderLock.Slot <= DataFolderLock.MaxSlots ? folderLock.LogFileName : null;
        if (Options.LogToFile && logName is not null && LogFileSink.Open(Path.Combine(DataDir, logName), Log) is { } file)
        {
            logFile = file;
            Log.AddSink(file.Write);
        }
        if (folderLock.Problem is { } problem)
            Log.Warning($"Data folder {DataDir} cannot be locked ({problem}); preferences and the log are written only where the folder allows.");
        if (SharesDataFolder)
        {
            var logged = Options.LogToFile && logFile is not null ? $"writes its log to {logFile.Path}" : "writes no log file";
            Log.Warning($"Data folder {DataDir} is in use by another instance: this one keeps its preference changes in memory only and {logged}.");
        }
        Time = new Clock();
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Input = new InputState(Options.InputSource ?? new ScriptedInput());
        Tasks = new FrameTaskRunner(this);
        Async = new AsyncScheduler(this);
        Scenes = new SceneManager(this);
        Device = new DeviceServices(this);
        Prefs = new Prefs(this);
        Assets = new AssetStore(this, Options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Physics = new PhysicsWorld(this);
        Tweens = new Tweener(this);
        Audio = new AudioSystem(this);
        UI = new UiSystem(this);
        Cameras = new Engine.Rendering.CameraRegistry(this);
        Ads = new DesktopAdNetwork(Options.Ads, Screen, Log, () => Device.IsNetworkReachable, Options.AppName);
        Input.Interceptor = Ads;
        // The engine's own asset kinds; templates and text come with the store itself, sounds with the audio system.
        Assets.RegisterLoader([".png"], full => Sprite.FromFile(full, out var error) ?? throw new InvalidDataException(error ?? full));
    }

    public RuntimeOptions Options { get; }

    public string DataDir { get; }

    public DevLog Log { get; }

    /// <summary>Another instance owns the data folder: preferences stay in memory and the log has a file of its own.</summary>
    public bool SharesDataFolder { get; }

    public Clock Time { get; }

    public Screen Screen { get; }

    public InputState Input { get; }

    public FrameTaskRunner Tasks { get; }

    public AsyncScheduler Async { get; }

    public SceneManager Scenes { get; }

    public DeviceServices Device { get; }

    public Prefs Prefs { get; }

    public AssetStore Assets { get; }

    public PhysicsWorld Physics { get; }

    public Tweener Tweens { get; }

    public AudioSystem Audio { get; }

    public UiSystem UI { get; }

    /// <summary>The advertising network: the desktop house-ad network, drawn by the window host above the UI.</summary>
    public DesktopAdNetwork Ads { get; }

    /// <summary>
    /// Opens network transports for online play: set by the app (its transport package's factory); null when this
    /// runtime plays only on one machine, and online screens say so.
    /// </summary>
    public Engine.Net.INetTransportFactory? Net { get; set; }

    internal Engine.Rendering.CameraRegistry Cameras { get; }

    /// <summary>Set once the quit moment has run; hosts end their loop.</summary>
    public bool HasQuit { get; private set; }

    internal bool IsBatching => batchDepth > 0;

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => components;

    [ThreadStatic]
    private static Runtime? running;

    /// <summary>
    /// The runtime whose frame (or shutdown) runs on the calling thread; none between frames and on other threads.
    /// Class-wide by design: services registered per runtime answer for the runtime whose frame asks.
    /// </summary>
    public static Runtime? Running => running;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        if (HasQuit)
            return;
        var outer = running;
        running = this;
        try
        {
            StepFrame(deltaTime);
        }
        finally
        {
            running = outer;
        }
    }

    private void StepFrame(float deltaTime)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Async.Context);
        try
        {
            Input.BeginFrame(Time.FrameCount + 1);
            Time.Advance(deltaTime);
            Ads.Tick(Time.UnscaledDeltaTime);
            Scenes.Process();
            UI.Process();
            Physics.Simulate(Time.DeltaTime);
            RunStarts();
            RunUpdates();
            Tasks.Run();
            Async.Pump();
            Tweens.Update();
            RunLateUpdates();
            RunDestruction();
            Prefs.Tick();
            if (quitRequested)
                RunQuit();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Asks the loop to end after this frame; the quit moment reaches every live component first.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Creates an empty object under <paramref name="parent"/>; a root goes into <paramref name="scene"/> when given,
    /// else the scene being built or instantiated into, else the active scene.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null, Scene? scene = null)
    {
        scene = parent?.SceneObject.Scene ?? (scene is { IsLoaded: true } ? scene : Scenes.SceneForNewObjects());
        var obj = new SceneObject(this, name, scene);
        if (parent is null)
            scene.AddRoot(obj);
        else
            obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Creates an instance of a template; with a parent it keeps the template's local placement. Null gives null.</summary>
    public SceneObject? Instantiate(Template? template, Transform? parent = null, Scene? scene = null)
    {
        if (template is null)
            return null;
        using (Batch())
        using (Scenes.CreateInto(scene))
            return template.Create(this, parent);
    }

    /// <summary>
    /// Clones a live object with its children and components, as instantiating a template of it would: names, tags,
    /// layers, own active flags, local placements, and every component with its fields as they are now
    /// (<see cref="Component.OnCloned"/> points references into the original tree at the copies and gives each copy
    /// its own state). Under <paramref name="parent"/> the copy keeps the original's local placement; without one it
    /// takes the original's world placement, as a root of <paramref name="scene"/> (default: the scene being built,
    /// else the active scene). Creation moments run once the whole copy exists. A destroyed or null original gives null.
    /// </summary>
    public SceneObject? Instantiate(SceneObject? original, Transform? parent = null, Scene? scene = null)
    {
        if (!EngineObject.Alive(original))
            return null;
        using (Batch())
        using (Scenes.CreateInto(scene))
        {
            var map = new CloneMap(original);
            var copies = new List<Component>();
            var root = CloneTree(original, parent, map, copies);
            if (parent is null)
            {
                root.Transform.Position = original.Transform.Position;
                root.Transform.Rotation = original.Transform.Rotation;
                root.Transform.LocalScale = original.Transform.LossyScale;
            }
            foreach (var copy in copies)
                Invoke(copy, "clone", () => copy.OnCloned(map));
            return root;
        }
    }

    /// <summary>
    /// Defers the creation and enable moments of components added inside the batch until it ends,
    /// so that set-up code can assign fields first.
    /// </summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Destroys a scene object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (!EngineObject.Alive(obj))
            return;
        if (obj is SceneObject so)
        {
            if (so.IsDestroyRequested)
                return;
            so.IsDestroyRequested = true;
        }
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once, running the disable and destroy moments now.</summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject so when so.IsAlive:
                DestroyTree(so);
                var parent = so.Transform.Parent;
                if (parent is not null)
                    parent.DetachChild(so.Transform);
                else
                    so.Scene?.RemoveRoot(so);
                break;
            case Component c when c.IsAlive:
                c.DestroyNow();
                if (c.SceneObject.IsAlive)
                    c.SceneObject.DetachComponent(c);
                anyDead = true;
                break;
        }
    }

    /// <summary>Every live component of type T on active objects (or all, when asked), in creation order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive && (includeInactive || c.SceneObject.ActiveInHierarchy))
                list.Add(t);
        }
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive && (includeInactive || c.SceneObject.ActiveInHierarchy))
                return t;
        }
        return null;
    }

    /// <summary>
    /// Ends the runtime: every object still loaded (survivors too) gets its disable and destroy moments, so that
    /// class-wide listeners unsubscribe; then the preference store is written and the services are released.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        var outer = running;
        running = this;
        try
        {
            Release();
        }
        finally
        {
            running = outer;
        }
    }

    private void Release()
    {
        foreach (var scene in Scenes.LoadedScenes.Append(Scenes.SurvivorScene).ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
                DestroyImmediate(root);
        }
        RunDestruction();
        Prefs.Flush();
        Physics.Dispose();
        Audio.Dispose();
        Device.Dispose();
        logFile?.Dispose();
        folderLock.Dispose();
    }

    internal void Register(Component c)
    {
        components.Add(c);
        var (update, late) = frameCalls.Of(c.GetType());
        if (update)
            updaters.Add(c);
        if (late)
            lateUpdaters.Add(c);
        if (batchDepth > 0)
            pendingWake.Add(c);
        else
            c.TryWake();
    }

    internal void DeferWake(Component c)
    {
        if (!pendingWake.Contains(c))
            pendingWake.Add(c);
    }

    internal void QueueStart(Component c)
    {
        if (c.StartQueued)
            return;
        c.StartQueued = true;
        startQueue.Enqueue(c);
    }

    /// <summary>Calls one lifecycle moment (without a delegate, so the per-frame calls allocate nothing).</summary>
    internal void Invoke(Component c, Moment moment)
    {
        try
        {
            switch (moment)
            {
                case Moment.Awake:
                    c.Awake();
                    break;
                case Moment.OnEnable:
                    c.OnEnable();
                    break;
                case Moment.Start:
                    c.Start();
                    break;
                case Moment.Update:
                    c.Update();
                    break;
                case Moment.LateUpdate:
                    c.LateUpdate();
                    break;
                case Moment.OnDisable:
                    c.OnDisable();
                    break;
                case Moment.OnDestroy:
                    c.OnDestroy();
                    break;
                case Moment.OnApplicationQuit:
                    c.OnApplicationQuit();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{moment} of {c} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Calls one lifecycle moment; a failure is logged with the component and ends only that call.</summary>
    internal void Invoke(Component c, string moment, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error($"{moment} of {c} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void EndBatch()
    {
        if (--batchDepth > 0)
            return;
        var woken = pendingWake.ToArray();
        pendingWake.Clear();
        foreach (var c in woken)
            c.TryWake();
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var c = startQueue.Dequeue();
            c.StartQueued = false;
            if (c.Started || !c.IsAlive)
                continue;
            if (!c.IsActiveAndEnabled)
                continue; // re-queued when enabled again
            c.Started = true;
            Invoke(c, Moment.Start);
        }
    }

    private void RunUpdates()
    {
        // Components registered during the pass wait for the next frame.
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c.Started && c.IsActiveAndEnabled)
                Invoke(c, Moment.Update);
        }
    }

    private void RunLateUpdates()
    {
        lateCalls.Clear();
        foreach (var c in lateUpdaters)
        {
            if (c.Started && c.IsActiveAndEnabled)
                lateCalls.Add(c);
        }
        foreach (var c in lateCalls)
        {
            if (c.IsActiveAndEnabled)
                Invoke(c, Moment.LateUpdate);
        }
    }

    private void RunDestruction()
    {
        // Destroy moments may destroy more; keep going until nothing is queued.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
                DestroyImmediate(obj);
        }
        if (anyDead)
        {
            components.RemoveAll(IsDead);
            updaters.RemoveAll(IsDead);
            lateUpdaters.RemoveAll(IsDead);
            anyDead = false;
        }
    }

    private static bool IsDead(Component c) => !c.IsAlive;

    private SceneObject CloneTree(SceneObject original, Transform? parent, CloneMap map, List<Component> copies)
    {
        var obj = CreateObject(original.Name, parent);
        obj.Tag = original.Tag;
        obj.Layer = original.Layer;
        obj.Transform.LocalPosition = original.Transform.LocalPosition;
        obj.Transform.LocalRotation = original.Transform.LocalRotation;
        obj.Transform.LocalScale = original.Transform.LocalScale;
        if (!original.ActiveSelf)
            obj.SetActive(false);
        map.Add(original, obj);
        foreach (var component in original.Components)
        {
            if (!component.IsAlive)
                continue;
            var copy = component.CopyForClone();
            map.Add(component, copy);
            copies.Add(copy);
            obj.AddComponent(copy);
        }
        foreach (var child in original.Transform.Children.ToArray())
        {
            if (child.SceneObject.IsAlive)
                CloneTree(child.SceneObject, obj.Transform, map, copies);
        }
        return obj;
    }

    private void DestroyTree(SceneObject so)
    {
        foreach (var child in so.Transform.Children.ToArray())
            DestroyTree(child.SceneObject);
        foreach (var c in so.Components.ToArray())
            c.DestroyNow();
        so.MarkDestroyed();
        anyDead = true;
    }

    private void RunQuit()
    {
        quitRequested = false;
        foreach (var c in components.ToArray())
        {
            if (c.IsAlive && c.Awoken)
                Invoke(c, Moment.OnApplicationQuit);
        }
        Prefs.Flush();
        HasQuit = true;
    }

    private sealed class BatchScope(Runtime runtime) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
                return;
            done = true;
            runtime.EndBatch();
        }
    }
}
