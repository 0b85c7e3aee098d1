using System.Numerics;
using Engine;

/// <summary>
/// The hand's acts as intents (an online guest's hand): the same gestures, keys and pad as the local hand, but the
/// block moves only when the host, which checks and applies each intent with the local hand's bounded pull, streams
/// it back. No force is ever sent: only which block, and where its centre should go. A target that did not move
/// since the last one sent is not sent again.
/// </summary>
public sealed class IntentHandDrive(IHandIntents intents) : IHandDrive
{
    /// <summary>Smallest change of the target worth another drag intent, in units.</summary>
    public const float TargetStep = 0.0005f;

    private Vector3? lastTarget;

    public void Picked(SceneObject block)
    {
        if (Id(block) is var id and >= 0)
            intents.Pick(id);
    }

    public void Grabbed(SceneObject block)
    {
        lastTarget = null;
        if (Id(block) is var id and >= 0)
            intents.Grab(id);
    }

    public void Pull(SceneObject block, Vector3 target)
    {
        if (lastTarget is { } last && Vector3.DistanceSquared(last, target) < TargetStep * TargetStep)
            return;
        lastTarget = target;
        intents.Drag(target);
    }

    public void LetGo(SceneObject block)
    {
        lastTarget = null;
        intents.Release();
    }

    private int Id(SceneObject block) => intents.Blocks?.IdOf(block) ?? -1;
}
