using Engine;

namespace Velkor.Ads;

/// <summary>
/// The boundary between an ad SDK and the adapter: the SDK raises its events on threads of its own, so every
/// handler is wrapped to run on the frame loop instead. Racing events (a reward and a close at once) then reach
/// the adapter one after the other, and scene objects are only ever touched from the frame loop. An event that
/// arrives after the owner was destroyed is dropped.
/// </summary>
public sealed class FrameLoopHop
{
    private readonly Component owner;
    private readonly SynchronizationContext frameLoop;

    public FrameLoopHop(Component owner)
    {
        this.owner = owner;
        frameLoop = owner.Runtime.Async.Context;
    }

    public EventHandler<T> Handler<T>(Action<object?, T> handler) =>
        (sender, e) => frameLoop.Post(_ => Run(() => handler(sender, e)), null);

    public Action<T> Callback<T>(Action<T> callback) =>
        value => frameLoop.Post(_ => Run(() => callback(value)), null);

    private void Run(Action call)
    {
        if (EngineObject.Alive(owner))
            call();
    }
}
