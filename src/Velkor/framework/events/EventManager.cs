using Engine;
using Engine.Scenes;

namespace Velkor.EventSystem;

/// <summary>The framework's kinds of event; a game adds its own by name with <see cref="EventKinds.Register"/>.</summary>
public enum EVENT_TYPE
{
    EVENT_CAMERA_NAVIGATION_ON = 0,
    EVENT_CAMERA_NAVIGATION_OFF = 1,
}

/// <summary>Something that hears posted events of the kinds it registered for.</summary>
public interface IEventListener
{
    void OnEvent(EVENT_TYPE Event_Type, Component Sender, object? Param);
}

/// <summary>
/// A broadcaster: listeners register per kind, and a post calls every live listener of its kind at once, in
/// registration order. Listeners whose objects were destroyed are skipped, and swept out each time a scene
/// finishes loading. The last broadcaster created is the registered one.
/// </summary>
public class EventManager : Component
{
    private static readonly Velkor.Util.ServiceRegistry<EventManager> instance = new();

    public Dictionary<EVENT_TYPE, List<IEventListener>> Listeners = new();

    private Action<Scene, LoadSceneMode>? sceneLoaded;

    public static EventManager? Instance => instance.Current;

    /// <summary>Adds <paramref name="Listener"/> at the end of the kind's list; a listener added twice is called twice.</summary>
    public void AddListener(EVENT_TYPE Event_Type, IEventListener Listener)
    {
        ArgumentNullException.ThrowIfNull(Listener);
        if (Listeners.TryGetValue(Event_Type, out var list))
        {
            list.Add(Listener);
            return;
        }
        Listeners.Add(Event_Type, [Listener]);
    }

    /// <summary>
    /// Calls every live listener of the kind. The list's length is read at every step, so a listener added during
    /// the dispatch is called in it too.
    /// </summary>
    public void PostNotification(EVENT_TYPE Event_Type, Component Sender, object? Param = null)
    {
        if (!Listeners.TryGetValue(Event_Type, out var list))
            return;
        for (var i = 0; i < list.Count; i++)
        {
            if (IsLive(list[i]))
                list[i].OnEvent(Event_Type, Sender, Param);
        }
    }

    public void RemoveEvent(EVENT_TYPE Event_Type) => Listeners.Remove(Event_Type);

    /// <summary>Drops the listeners that are gone; kinds left without listeners disappear.</summary>
    public void RemoveRedundancies()
    {
        var kept = new Dictionary<EVENT_TYPE, List<IEventListener>>();
        foreach (var (kind, list) in Listeners)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!IsLive(list[i]))
                    list.RemoveAt(i);
            }
            if (list.Count > 0)
                kept.Add(kind, list);
        }
        Listeners = kept;
    }

    protected override void Awake() => instance.Set(this);

    protected override void Start()
    {
        sceneLoaded = (_, _) => RemoveRedundancies();
        Scenes.SceneLoaded += sceneLoaded;
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
        if (sceneLoaded is not null)
            Scenes.SceneLoaded -= sceneLoaded;
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Listeners = new();
        sceneLoaded = null;
    }

    /// <summary>A listener that is an engine object is gone once destroyed; any other listener lives while referenced.</summary>
    private static bool IsLive(IEventListener listener) => listener is not EngineObject o || o.IsAlive;
}
