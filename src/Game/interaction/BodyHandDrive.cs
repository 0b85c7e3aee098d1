using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The hand's acts on the block's own body: held, it has no gravity (and in free mode no turning) and is pulled
/// towards its target with at most <see cref="WBlockDrag.MaxForce"/> and <see cref="WBlockDrag.MaxSpeed"/>; let
/// go, it gets its gravity back and leaves no faster than the caps. A block without a body is placed at its target.
/// </summary>
public sealed class BodyHandDrive : IHandDrive
{
    private static bool IsFreeMode => WState.playMode == WState.EPlayMode.eFreeMode;

    public void Picked(SceneObject block)
    {
    }

    public void Grabbed(SceneObject block)
    {
        if (block.GetComponent<Rigidbody>() is not { } body)
            return;
        body.UseGravity = false;
        if (IsFreeMode)
            body.FreezeRotation = true;
    }

    public void Pull(SceneObject block, Vector3 target)
    {
        if (block.GetComponent<Rigidbody>() is { } body)
            body.Drive = new BodyDrive(target, WBlockDrag.MaxSpeed, WBlockDrag.MaxForce);
        else
            block.Transform.Position = target;
    }

    public void LetGo(SceneObject block)
    {
        if (block.GetComponent<Rigidbody>() is not { } body)
            return;
        body.Drive = null;
        body.UseGravity = true;
        body.Velocity = WBlockDrag.Capped(body.Velocity, WBlockDrag.MaxSpeed);
        body.AngularVelocity = WBlockDrag.Capped(body.AngularVelocity, WBlockDrag.MaxReleaseSpin);
        if (IsFreeMode)
            body.FreezeRotation = false;
    }
}
