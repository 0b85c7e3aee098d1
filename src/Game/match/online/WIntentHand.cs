using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A seat's hand on the host, moved by intents instead of the pointer: the remote guest's, or the stand-in player's.
/// It keeps the rules of the pointer's hand (<see cref="WBlockDrag"/>): only on the seat's turn, only a draggable
/// block still in the tower, a pick only while the seat may still choose, a grab only of the picked block, gravity
/// off while held, and a drag of more than <see cref="WBlockDrag.OutwardLimit"/> outward makes the choice final. A
/// held block is pulled towards its target through the physics with the pointer hand's caps
/// (<see cref="WBlockDrag.MaxSpeed"/>, <see cref="WBlockDrag.MaxForce"/>), so it slides along its neighbours and
/// jams where the tower holds it, and leaves the hand no faster than the pointer's: no intent can fling it or push
/// it through other blocks. Every intent returns null when applied, or why it was not.
/// </summary>
public class WIntentHand : Component, IHandIntents, IHandView
{
    /// <summary>Fastest a held block without a body follows its target, in units a second.</summary>
    public const float MaxSpeed = 8f;

    /// <summary>The seat: 0 first player, 1 second.</summary>
    public int seat;

    public WGameManager? manager;

    /// <summary>The seat's pointer hand (disabled): its overlay, meshes, panel and the "may still choose" flag.</summary>
    public WBlockDrag? drag;

    private SceneObject? picked;
    private bool held;
    private float grabDistance;
    private Vector3? target;

    public SnapshotBlocks? Blocks { get; set; }

    /// <summary>The picked block's id, or -1.</summary>
    public int PickedId => Blocks?.IdOf(EngineObject.Alive(picked) ? picked : null) ?? -1;

    public bool IsHolding => held && EngineObject.Alive(picked);

    public SceneObject? Picked => EngineObject.Alive(picked) && picked.ActiveInHierarchy ? picked : null;

    void IHandIntents.Pick(int block) => TryPick(block);

    void IHandIntents.Grab(int block) => TryGrab(block);

    void IHandIntents.Drag(Vector3 target) => TryDrag(target);

    void IHandIntents.Release() => TryRelease();

    public string? TryPick(int id)
    {
        if (TurnFault() is { } fault)
            return fault;
        if (held)
            return "pick while holding a block";
        if (drag is { isSelectPossible: false })
            return "pick after the choice was final";
        var block = Blocks?[id];
        if (block is null || !WBlockDrag.IsDraggable(block))
            return "pick of a block not in the tower";
        picked = block;
        if (drag is not null && EngineObject.Alive(drag.selectedBlock))
            WSelectionOverlay.Lay(drag.selectedBlock, block, drag.selectedBlockMesh, WBlockDrag.OverlayScale, WSelectionOverlay.SeatColor(drag.SceneObject.Name));
        drag?.topPanel?.SetMessage("Drag");
        return null;
    }

    public string? TryGrab(int id)
    {
        if (TurnFault() is { } fault)
            return fault;
        var block = Blocks?[id];
        if (block is null || block != picked)
            return "grab of a block not picked";
        if (block.GetComponent<Rigidbody>() is { } body)
            body.UseGravity = false;
        held = true;
        target = null;
        grabDistance = block.Transform.Position.Length();
        return null;
    }

    public string? TryDrag(Vector3 to)
    {
        if (TurnFault() is { } fault)
            return fault;
        // The held block reached the floor while the hand still moved: the drags in flight are no fault.
        if (held && !EngineObject.Alive(picked))
            return null;
        if (!IsHolding)
            return "drag without a held block";
        target = to;
        return null;
    }

    public string? TryRelease()
    {
        if (!IsHolding)
        {
            held = false;
            return null;
        }
        LetGo();
        return null;
    }

    protected override void Update()
    {
        if (!IsHolding)
            return;
        // The turn ended or the match is over while the block was held: it goes back to physics.
        if (TurnFault() is not null)
        {
            LetGo();
            return;
        }
        if (target is not { } to)
            return;
        var block = picked!.Transform;
        var position = block.Position;
        if (picked.GetComponent<Rigidbody>() is { } body)
        {
            // The same bounded pull as the pointer's hand; the block keeps its height, as in the turn-based modes.
            body.Drive = new BodyDrive(new Vector3(to.X, position.Y, to.Z), WBlockDrag.MaxSpeed, WBlockDrag.MaxForce);
        }
        else
        {
            var step = new Vector3(to.X - position.X, 0f, to.Z - position.Z);
            var most = MaxSpeed * Time.DeltaTime;
            if (step.Length() > most)
                step = Vector3.Normalize(step) * most;
            block.Position = position + step;
        }
        if (drag is not null && new Vector3(to.X, position.Y, to.Z).Length() - grabDistance > WBlockDrag.OutwardLimit)
            drag.isSelectPossible = false;
    }

    private void LetGo()
    {
        if (EngineObject.Alive(picked) && picked.GetComponent<Rigidbody>() is { } body)
        {
            body.Drive = null;
            body.UseGravity = true;
            body.Velocity = WBlockDrag.Capped(body.Velocity, WBlockDrag.MaxSpeed);
            body.AngularVelocity = WBlockDrag.Capped(body.AngularVelocity, WBlockDrag.MaxReleaseSpin);
        }
        held = false;
        target = null;
        drag?.topPanel?.SetMessage("Drag");
    }

    private string? TurnFault()
    {
        if (manager is null || manager.IsOver)
            return "intent after the match ended";
        var mine = seat == 0 ? WState.PlayerAutority.eShot_1p : WState.PlayerAutority.eShot_2p;
        return WState.playerAutority == mine ? null : "intent out of turn";
    }
}
