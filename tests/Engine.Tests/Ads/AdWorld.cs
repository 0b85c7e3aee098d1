using System.Collections.Concurrent;
using System.Numerics;
using Engine.Ads;

namespace Engine.Tests.Ads;

/// <summary>A headless world whose ad network's events are recorded with the thread that raised them.</summary>
public sealed class AdWorld : TestWorld
{
    public static readonly TimeSpan DeliveryBound = TimeSpan.FromSeconds(10);

    public AdWorld(AdNetworkSettings? ads = null, bool offline = false)
        : base(offline: offline, ads: ads ?? new AdNetworkSettings { FailureRate = 0, LoadDelay = 0.5f, VideoSeconds = 2f, Seed = 3 })
    {
        TestThread = Environment.CurrentManagedThreadId;
    }

    public DesktopAdNetwork Ads => Runtime.Ads;

    public int TestThread { get; }

    public ConcurrentQueue<Raised> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public AdLayout Layout => AdLayout.For(Runtime.Screen.Width, Runtime.Screen.Height);

    public void Record<T>(string name, T args) => Events.Enqueue(new Raised(name, args, Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));

    /// <summary>Waits (bounded) until the events queued so far have been raised.</summary>
    public void Delivered() => Assert.True(Ads.WaitForDeliveries(DeliveryBound), "ad events still on their way");

    /// <summary>Steps frames covering <paramref name="seconds"/> of real time, then lets the events arrive.</summary>
    public void Pass(float seconds)
    {
        Host.RunSeconds(seconds);
        Delivered();
    }

    /// <summary>A press and release at <paramref name="point"/> (screen pixels), one frame each.</summary>
    public void Click(Vector2 point)
    {
        Input.MovePointer(point);
        Step();
        Input.PressButton();
        Step();
        Input.ReleaseButton();
        Step();
    }

    public sealed record Raised(string Name, object? Args, int Thread, bool OnPool);
}
