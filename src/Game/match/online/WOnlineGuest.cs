using System.Numerics;
using Engine;
using Engine.Net;
using Engine.Physics;

/// <summary>
/// The guest's side of an online match: it shows the match the host runs. The tower's bodies stay still here (the
/// host's physics moves them), the floor trigger is off and the match controller follows the host's turns and
/// result. Snapshots are acknowledged and drawn interpolated one physics step behind the newest, so blocks glide
/// instead of jumping. The local seat (the second) sends its hand's intents to the host.
/// </summary>
public class WOnlineGuest : Component, IOnlineMatch, IHandIntents
{
    /// <summary>States kept as baselines for the host's deltas, and for drawing between.</summary>
    public const int History = 128;

    public WOnlineSession? session;
    public WGameManager? manager;
    public SceneObject? player1;
    public SceneObject? player2;
    public WCollisionCheck? floor;

    private readonly SnapshotWindow received = new(History);
    private readonly SnapshotTimeline timeline = new();
    private SnapshotBlocks? blocks;
    private long fullAskedFrame = -1000;
    private WBlockDrag? localHand;

    // The hands as this machine hears them: the host's from its messages, this guest's own from the intents it sends.
    private readonly HandView hostHand = new();
    private readonly HandView ownHand = new();
    private bool behind;

    public SnapshotBlocks? Blocks => blocks;

    public bool IsOver => manager is { IsOver: true };

    public bool IsReady => blocks is not null;

    public bool ResultSeen => IsOver;

    private float quietSeconds;

    public bool IsSettled => Newest is { } newest && timeline.DrawTick >= newest.Tick && quietSeconds >= 1f;

    public TowerSnapshot? Tower() => blocks?.Capture(Newest?.Tick ?? 0, Newest);

    /// <summary>The newest state from the host.</summary>
    public TowerSnapshot? Newest => timeline.Newest;

    /// <summary>The tick the tower is drawn at (between two states).</summary>
    public float DrawTick => timeline.DrawTick;

    /// <summary>States that came whole (the first, and after falling behind).</summary>
    public int FullStates { get; private set; }

    protected override void Update()
    {
        if (session is null || manager is null)
            return;
        if (blocks is null)
        {
            if (manager.BlockSet is null || !Alive(manager.pTovik))
                return;
            Begin();
            if (blocks is null)
                return;
        }
        quietSeconds += Time.UnscaledDeltaTime;
        Draw();
        // The host ends a hold when the turn or the match does; here the hand lets go too, so that no drag is
        // sent out of turn.
        if (localHand is { dragable: true } && (IsOver || WState.playerAutority != WState.PlayerAutority.eShot_2p))
            localHand.Release();
    }

    private void Begin()
    {
        var tower = new SnapshotBlocks(manager!.pTovik!.Transform);
        if (session!.StartInfo is { } start && start.BlockCount != tower.Count)
        {
            var reason = new NetReason(OnlineTexts.TowersDiffer, start.BlockCount.ToString(System.Globalization.CultureInfo.InvariantCulture), tower.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Log.Warning($"Online: {reason}; leaving.");
            session.Close(reason);
            return;
        }
        blocks = tower;
        manager.FollowsHost = true;
        for (var i = 0; i < tower.Count; i++)
        {
            if (tower[i]?.GetComponent<Rigidbody>() is { } body)
                body.IsKinematic = true;
        }
        if (Alive(floor))
            floor.SceneObject.SetActive(false);
        // The host's seat is the host's alone; this machine's pointer, keys and pad play the second seat, whose
        // acts travel to the host as intents.
        localHand = OnlineSeats.Give(SceneObject, local: player2, remote: player1, session, manager, seat: 1, new IntentHandDrive(this), this);
        GetComponent<WMatchSounds>()?.HearHands(hostHand, ownHand);
        Log.Info($"Online: joined the match ({tower.Count} blocks).");
    }

    public string? Handle(in MatchMessage message, NetDelivery delivery)
    {
        if (blocks is null)
            return null;
        switch (message.Kind)
        {
            case MatchMessageKind.Snapshot:
                return TakeSnapshot(message.Payload!);
            case MatchMessageKind.Turn:
                var authority = message.Seat == 0 ? WState.PlayerAutority.eShot_1p : WState.PlayerAutority.eShot_2p;
                if (authority != WState.playerAutority && !IsOver)
                {
                    hostHand.Clear();
                    ownHand.Clear();
                    // The floor's count mirrors the host's, which a new turn starts from nought.
                    if (Alive(floor))
                        floor.cntCheck = 0;
                    manager!.Panel(message.Seat == 0 ? 1 : 0)?.Close();
                    WState.playerAutority = authority;
                    manager.ChangePlayer(WState.EPlayMode.e1Pvs2P, authority);
                }
                return null;
            case MatchMessageKind.PanelText:
                manager!.Panel(message.Seat)?.SetMessage(message.Text);
                return null;
            case MatchMessageKind.Picked:
                if (message.Block < 0 || message.Block >= blocks.Count)
                    return "picked block not in the tower";
                // A block already off the table here: the pick's message came after the state that took it (a
                // resend after a drop), which is no fault.
                if (blocks[message.Block] is not { } block)
                    return null;
                if (message.Seat == 0)
                    hostHand.Pick(block);
                var seat = message.Seat == 0 ? player1 : player2;
                if (Alive(seat) && seat.GetComponent<WBlockDrag>() is { } drag && Alive(drag.selectedBlock))
                    WSelectionOverlay.Lay(drag.selectedBlock, block, drag.selectedBlockMesh, WBlockDrag.OverlayScale, WSelectionOverlay.SeatColor(seat.Name));
                return null;
            case MatchMessageKind.Held:
                if (message.Seat == 0)
                    hostHand.Hold(message.Holding);
                return null;
            case MatchMessageKind.Result:
                if (!IsOver)
                    manager!.EndOnline(message.Text);
                session!.Send(MatchMessage.Bare(MatchMessageKind.ResultSeen), NetDelivery.Reliable);
                return null;
            default:
                return null;
        }
    }

    /// <summary>Leaving the match scene (home, quit) leaves the online match too, but for a rematch.</summary>
    protected override void OnDestroy()
    {
        if (session is not null && Alive(session) && session.State != OnlineState.Ended && !session.Rematching)
            session.Close(new NetReason(OnlineTexts.LeftMatch));
    }

    public void Forfeit()
    {
        if (manager is { IsOver: false })
            manager.EndOnline("Winner : Player1", (MatchEnd.LeftEarly, 1));
    }

    public void ConnectionLost(string status)
    {
        if (manager is null || manager.IsOver)
            return;
        manager.Panel(1)?.SetMessage(status);
        manager.EndOnline("Winner : Player2", (MatchEnd.LeftEarly, 0));
    }

    private string? TakeSnapshot(byte[] payload)
    {
        if (!SnapshotCodec.TryReadHeader(payload, out var header, out var error))
            return "snapshot: " + error;
        if (Newest is { } newest && header.Tick <= newest.Tick)
            return null;
        TowerSnapshot? baseline = null;
        if (header.BaselineTick is { } b && !received.TryGet(b, out baseline))
        {
            // Fell behind the host's baselines: ask for a whole state (not every frame).
            if (Time.FrameCount - fullAskedFrame > 10)
            {
                if (!behind)
                    Log.Info($"Online: behind the host's states (no state {b} here); asking for a whole one.");
                behind = true;
                fullAskedFrame = Time.FrameCount;
                session!.Send(MatchMessage.Ack(0, needFull: true), NetDelivery.Sequenced);
            }
            return null;
        }
        if (!SnapshotCodec.TryRead(payload, baseline, out var state, out error))
            return "snapshot: " + error;
        if (state.Count != blocks!.Count)
            return "snapshot of another tower";
        if (header.IsFull)
        {
            FullStates++;
            if (behind)
                Log.Info($"Online: caught up from a whole state (tick {state.Tick}).");
            behind = false;
        }
        received.Add(state);
        if (Newest is null || state.CountChanged(Newest) > 0)
            quietSeconds = 0f;
        timeline.Add(state);
        session!.Send(MatchMessage.Ack(state.Tick, needFull: false), NetDelivery.Sequenced);
        return null;
    }

    private void Draw()
    {
        if (timeline.Advance(Time.DeltaTime / Engine.Clock.FixedDeltaTime) is not var (a, b, t))
            return;
        for (var i = 0; i < b.Count; i++)
        {
            var block = blocks![i];
            if (block is null)
                continue;
            var sb = b.Blocks[i];
            if (!sb.Present)
            {
                Hide(block);
                continue;
            }
            var sa = a.Blocks[i].Present ? a.Blocks[i] : sb;
            block.Transform.Position = Vector3.Lerp(sa.Position, sb.Position, t);
            block.Transform.Rotation = Quaternion.Slerp(sa.Rotation, sb.Rotation, t);
        }
    }

    /// <summary>A block the host took off the table (it reached the floor there): its overlay is parked, it leaves the view and the floor counts it.</summary>
    private void Hide(SceneObject block)
    {
        if (!block.ActiveSelf)
            return;
        if (Alive(floor))
            floor.cntCheck++;
        if (block.Transform.ChildCount > 0)
        {
            var overlay = block.Transform.GetChild(0);
            overlay.Position = WCollisionCheck.OverlayParking;
            overlay.SetParent(null);
        }
        block.SetActive(false);
    }

    void IHandIntents.Pick(int block)
    {
        ownHand.Pick(blocks?[block]);
        session?.Send(MatchMessage.Pick(block), NetDelivery.Reliable);
    }

    void IHandIntents.Grab(int block)
    {
        ownHand.Hold(blocks?[block] is { } b && b == ownHand.Picked);
        session?.Send(MatchMessage.Grab(block), NetDelivery.Reliable);
    }

    void IHandIntents.Drag(Vector3 target) => session?.Send(MatchMessage.Drag(target), NetDelivery.Reliable);

    void IHandIntents.Release()
    {
        ownHand.Hold(false);
        session?.Send(MatchMessage.Bare(MatchMessageKind.Release), NetDelivery.Reliable);
    }
}
