using Engine;

namespace Velkor.UI;

/// <summary>An event that hands its listeners the drop zone concerned (none when a rejected drop hit no fail zone).</summary>
public sealed class DropEvent
{
    private readonly EngineEvent<UIDropzone?> inner = new();

    public int ListenerCount => inner.ListenerCount;

    public void AddListener(Action<UIDropzone?> listener) => inner.AddListener(listener);

    public void RemoveListener(Action<UIDropzone?> listener) => inner.RemoveListener(listener);

    public void RemoveAllListeners() => inner.RemoveAllListeners();

    public void Invoke(UIDropzone? zone) => inner.Invoke(zone);
}
