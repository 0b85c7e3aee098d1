using Engine;

/// <summary>
/// What a seat's hand is doing, as others see it (its sounds, the host's messages): which block it picked and
/// whether it holds it. A local pointer hand, a hand moved by intents on the host, and an online guest's picture of
/// a hand on the other machine all show it the same way.
/// </summary>
public interface IHandView
{
    /// <summary>The picked block, or null when none is picked or it has gone.</summary>
    SceneObject? Picked { get; }

    /// <summary>A grab is in progress on the picked block.</summary>
    bool IsHolding { get; }
}

/// <summary>A hand seen from messages: the other machine's, or this guest's own as sent to the host.</summary>
public sealed class HandView : IHandView
{
    private SceneObject? picked;

    public SceneObject? Picked => EngineObject.Alive(picked) && picked.ActiveInHierarchy ? picked : null;

    public bool IsHolding => Holding && Picked is not null;

    public bool Holding { get; private set; }

    public void Pick(SceneObject? block)
    {
        picked = block;
        Holding = false;
    }

    public void Hold(bool holding) => Holding = holding;

    /// <summary>A new turn: nothing picked, nothing held.</summary>
    public void Clear() => Pick(null);
}
