using System.Runtime.CompilerServices;
using Engine;

namespace Velkor.Util;

/// <summary>
/// The registration behind a single-instance service's static <c>Instance</c>, kept per runtime. Asked during a
/// runtime's frame it answers with that runtime's service; asked between frames or from another thread, with the
/// runtime that registered last. With one runtime alive that is exactly a single process-wide registration; with two,
/// each runtime's frames see their own services.
/// </summary>
/// <remarks>Class-wide by design, as <c>Instance</c> is; thread-safe.</remarks>
public sealed class ServiceRegistry<T>
    where T : Component
{
    private readonly object gate = new();
    // Weak on the runtime, so a runtime that is gone leaves nothing behind.
    private readonly ConditionalWeakTable<Runtime, Slot> slots = new();
    private WeakReference<Runtime>? lastRegistered;

    /// <summary>The live service for the asking runtime (see the class), or none.</summary>
    public T? Current
    {
        get
        {
            lock (gate)
            {
                var runtime = Runtime.Running;
                if (runtime is null && lastRegistered is not null && lastRegistered.TryGetTarget(out var last))
                    runtime = last;
                return runtime is null ? null : Live(runtime);
            }
        }
    }

    /// <summary>The live service registered in <paramref name="runtime"/>, or none.</summary>
    public T? For(Runtime runtime)
    {
        lock (gate)
            return Live(runtime);
    }

    /// <summary>Registers <paramref name="service"/> in its runtime, in place of whatever was there.</summary>
    public void Set(T service)
    {
        lock (gate)
        {
            slots.GetOrCreateValue(service.Runtime).Service = service;
            lastRegistered = new WeakReference<Runtime>(service.Runtime);
        }
    }

    /// <summary>Clears the registration of <paramref name="service"/>'s runtime, whoever holds it (last-wins services).</summary>
    public void Clear(T service)
    {
        lock (gate)
        {
            if (slots.TryGetValue(service.Runtime, out var slot))
                slot.Service = null;
        }
    }

    /// <summary>Clears the registration of <paramref name="service"/>'s runtime only when it holds that very service.</summary>
    public void ClearIfHeld(T service)
    {
        lock (gate)
        {
            if (slots.TryGetValue(service.Runtime, out var slot) && ReferenceEquals(slot.Service, service))
                slot.Service = null;
        }
    }

    private T? Live(Runtime runtime) =>
        slots.TryGetValue(runtime, out var slot) && slot.Service is { } service && service.IsAlive ? service : null;

    private sealed class Slot
    {
        public T? Service;
    }
}
