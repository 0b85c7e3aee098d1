namespace Engine;

/// <summary>A list of listeners that scene code binds (a button's click, a toggle's value change).</summary>
public sealed class EngineEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order added; a listener added meanwhile waits for the next call.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
            l();
    }
}

/// <summary>A list of listeners that take one value.</summary>
public sealed class EngineEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
            l(value);
    }
}

/// <summary>Something with an alpha a tween can fade (graphics, group-alpha, materials).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Something with a colour a tween can change.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
