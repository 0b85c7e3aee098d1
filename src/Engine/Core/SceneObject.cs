using Engine.Scenes;

namespace Engine;

/// <summary>
/// An object in a scene: a name, tag, layer, own active flag, a transform and components.
/// Created through <see cref="Runtime.CreateObject"/>, a component's helpers, or by instantiating a template.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number, 0 to 31 (used by ray-cast masks).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destruction has been requested for the end of this frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as the engine's own per-frame walks read them, without an interface call per item.</summary>
    internal List<Component> ComponentList => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
            return;
        activeSelf = value;
        RefreshActive();
        // Nothing below an inactive object is laid out: one that wakes is laid out whole; a grid counts active children.
        if (value)
            UI.LayoutMarks.Changed(Transform);
        if (Transform.Parent is { PlacesChildren: true } parent)
            UI.LayoutMarks.Changed(parent);
    }

    /// <summary>
    /// Adds a component; <paramref name="configure"/> runs before the component's creation moment. Components the new
    /// one requires (<see cref="Component.RequireComponents"/>) are added before it when the object lacks them.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (used by template loading).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
                list.Add(t);
        }
        return list;
    }

    /// <summary>First component of type T on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void DetachComponent(Component c) => components.Remove(c);

    internal void MarkDestroyed()
    {
        IsAlive = false;
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            if (oldParent is not null)
                Runtime.Scenes.AdoptRoot(this, oldParent.SceneObject.Scene);
        }
        else
        {
            if (oldParent is null)
                Scene?.RemoveRoot(this);
            SetSceneRecursive(parent.SceneObject.Scene);
        }
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children)
            c.SceneObject.SetSceneRecursive(scene);
    }

    private void Attach(Component c)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // What the component needs goes on first, so it is there (and created first) when the component wakes.
        c.RequireComponents(new RequiredComponents(this));
        c.Bind(this);
        components.Add(c);
        Runtime.Register(c);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
                list.Add(t);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    private void RefreshActive()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = activeSelf && parentActive;
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        foreach (var c in components.ToArray())
            c.OnHierarchyActiveChanged();
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.RefreshActive();
    }
}
