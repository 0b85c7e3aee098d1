using Engine;
using Engine.Net;

/// <summary>
/// The host's side of an online match: it runs the match as two-player mode with the second seat remote. The
/// guest's intents move the second seat's <see cref="WIntentHand"/>; the host streams the tower at the physics rate
/// (each state written against the newest one the guest acknowledged, so only what moved travels, and a full state
/// until the guest has one), and sends whose turn it is, the picked blocks, the turn panels' texts and the result.
/// </summary>
public class WOnlineHost : Component, IOnlineMatch
{
    /// <summary>States kept for the guest's acknowledgements: a guest further behind than this gets a full state.</summary>
    public const int History = 128;

    public WOnlineSession? session;
    public WGameManager? manager;
    public SceneObject? player1;
    public SceneObject? player2;

    private readonly SnapshotWindow sent = new(History);
    private readonly byte[] buffer = new byte[MatchMessage.MaxBytes];
    private SnapshotBlocks? blocks;
    private WIntentHand? remote;
    private WIntentHand? local;
    private TowerSnapshot? acked;
    private TowerSnapshot? last;
    private long startStep;
    private WState.PlayerAutority turn;
    private readonly string[] panelTexts = ["", ""];
    private readonly int[] picks = [-1, -1];
    private readonly bool[] holds = new bool[2];
    private readonly IHandView?[] hands = new IHandView?[2];
    private bool resultSent;
    private TowerText? tower;
    private bool towerSent;

    /// <summary>Over once the result has gone out: whatever follows it (a rematch wish) reaches the guest after it.</summary>
    public bool IsOver => resultSent;

    public bool IsReady => blocks is not null && remote is not null;

    public bool ResultSeen { get; private set; }

    private uint unchangedSince;

    public bool IsSettled => last is not null && last.Tick - unchangedSince >= 50;

    public TowerSnapshot? Tower() => blocks?.Capture(last?.Tick ?? 0, last);

    /// <summary>Bytes of snapshots sent so far.</summary>
    public long SnapshotBytes { get; private set; }

    /// <summary>The newest state taken (sent, or unchanged from the one the guest has), for tests and benchmarks.</summary>
    public TowerSnapshot? LastSent => last;

    /// <summary>The tick of the newest state that travelled.</summary>
    public uint LastSentTick { get; private set; }

    protected override void Update()
    {
        if (session is null || manager is null)
            return;
        if (blocks is null)
        {
            if (manager.BlockSet is null || !Alive(manager.pTovik))
                return;
            Begin();
        }
        StreamTower();
        SendChanges();
    }

    private void Begin()
    {
        blocks = new SnapshotBlocks(manager!.pTovik!.Transform);
        startStep = Physics.StepCount;
        // The second seat's pointer hand stays off: the guest's intents move that seat.
        remote = SeatHand(player2, 1);
        if (session!.AutoPlay && !session.AutoPlayKeys)
            local = SeatHand(player1, 0);
        OnlineSeats.Give(SceneObject, local: player1, remote: player2, session, manager, seat: 0, new BodyHandDrive(), local);
        // Each seat is heard, and seen on the guest, through the hand that really moves it.
        hands[0] = local is not null ? local : Alive(player1) ? player1.GetComponent<WBlockDrag>() : null;
        hands[1] = remote;
        if (hands[0] is { } first && hands[1] is { } second)
            GetComponent<WMatchSounds>()?.HearHands(first, second);
        // The tower played (block set 0 when the stored one could not be loaded), named by its content's hash.
        tower = TowerText.Read(Assets, manager.TowerNumber, out var fault);
        if (tower is null)
            Log.Warning($"Online: this machine's tower {manager.TowerNumber} cannot be read again to be sent ({fault}); a guest that lacks it cannot join.");
        session.Send(MatchMessage.Start(manager.TowerNumber, Prefs.GetInt(WPrefKeys.TovikMat), manager.BlockSet!.m_nFloorNum, blocks.Count, tower?.Hash ?? new byte[TowerText.HashBytes]), NetDelivery.Reliable);
        turn = WState.playerAutority;
        session.Send(MatchMessage.Turn(Seat(turn)), NetDelivery.Reliable);
        Log.Info($"Online: hosting the match ({blocks.Count} blocks, {manager.BlockSet.m_nFloorNum} floors).");
    }

    private WIntentHand? SeatHand(SceneObject? seat, int index)
    {
        if (!Alive(seat))
            return null;
        var drag = seat.GetComponent<WBlockDrag>();
        return seat.AddComponent<WIntentHand>(h =>
        {
            h.seat = index;
            h.manager = manager;
            h.drag = drag;
            h.Blocks = blocks;
        });
    }

    private void StreamTower()
    {
        var tick = (uint)(Physics.StepCount - startStep);
        if (last is not null && tick == last.Tick)
            return;
        var now = blocks!.Capture(tick, last);
        if (last is null || now.CountChanged(last) > 0)
            unchangedSince = tick;
        last = now;
        // At rest, once the guest has this very state, nothing travels.
        if (acked is not null && now.CountChanged(acked) == 0)
            return;
        sent.Add(now);
        var length = MatchMessage.WriteSnapshot(buffer, now, acked);
        SnapshotBytes += length;
        LastSentTick = tick;
        session!.Send(buffer.AsSpan(0, length), NetDelivery.Sequenced);
    }

    private void SendChanges()
    {
        if (WState.playerAutority != turn && WState.playerAutority is WState.PlayerAutority.eShot_1p or WState.PlayerAutority.eShot_2p)
        {
            turn = WState.playerAutority;
            session!.Send(MatchMessage.Turn(Seat(turn)), NetDelivery.Reliable);
        }
        for (var seat = 0; seat < 2; seat++)
        {
            // The key, not the words shown here: the guest shows it in its own player's language.
            var text = manager!.Panel(seat)?.MessageKey ?? "";
            if (text != panelTexts[seat])
            {
                panelTexts[seat] = text;
                if (text == WCollisionCheck.MsgWait)
                    Log.Info("Online: a block is down; the tower is being judged.");
                session!.Send(MatchMessage.PanelText(seat, text), NetDelivery.Reliable);
            }
            var pick = PickOf(seat);
            if (pick != picks[seat] && pick >= 0)
                session!.Send(MatchMessage.Picked(seat, pick), NetDelivery.Reliable);
            picks[seat] = pick;
            var holding = hands[seat] is { IsHolding: true };
            if (holding != holds[seat])
                session!.Send(MatchMessage.Held(seat, holding), NetDelivery.Reliable);
            holds[seat] = holding;
        }
        if (manager!.IsOver && !resultSent)
        {
            resultSent = true;
            session!.Send(MatchMessage.Result(manager.Result ?? ""), NetDelivery.Reliable);
        }
    }

    private int PickOf(int seat)
    {
        var hand = seat == 0 ? local : remote;
        if (hand is not null)
            return hand.PickedId;
        var seatObj = seat == 0 ? player1 : player2;
        return blocks!.IdOf(seatObj?.GetComponent<WBlockDrag>()?._pickOBJ is { IsAlive: true } p ? p : null);
    }

    public string? Handle(in MatchMessage message, NetDelivery delivery)
    {
        if (blocks is null || remote is null)
            return null;
        switch (message.Kind)
        {
            case MatchMessageKind.Ack:
                if (message.NeedFull)
                    acked = null;
                else if (sent.TryGet(message.Tick, out var state))
                {
                    if (acked is null || state.Tick > acked.Tick)
                        acked = state;
                }
                else if (last is null || message.Tick > last.Tick)
                    return "ack of a state never sent";
                return null;
            case MatchMessageKind.Pick:
                return Noted(remote.TryPick(message.Block), "picked", message.Block);
            case MatchMessageKind.Grab:
                return Noted(remote.TryGrab(message.Block), "grabbed", message.Block);
            case MatchMessageKind.Drag:
                return remote.TryDrag(message.Target);
            case MatchMessageKind.Release:
                return remote.TryRelease();
            case MatchMessageKind.ResultSeen:
                if (!resultSent)
                    return "result seen before any result";
                if (!ResultSeen)
                    Log.Info("Online: the guest has the result.");
                ResultSeen = true;
                return null;
            case MatchMessageKind.TowerAsk:
                return SendTower();
            case MatchMessageKind.Forfeit:
                if (manager is { IsOver: false })
                {
                    Log.Info("Online: the other player forfeits.");
                    manager!.EndOnline("Winner : Player1", (MatchEnd.LeftEarly, 1));
                }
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
            manager.EndOnline("Winner : Player2", (MatchEnd.LeftEarly, 0));
    }

    /// <summary>The guest lacks this tower or has another: the template's text goes in parts, once a match.</summary>
    private string? SendTower()
    {
        if (towerSent)
            return "the tower asked for twice";
        towerSent = true;
        if (tower is null)
        {
            session!.Close(new NetReason(OnlineTexts.TowerCannotSend, "it cannot be read on the host"));
            return null;
        }
        var bytes = tower.Utf8;
        var parts = (bytes.Length + TowerReceiver.PartBytes - 1) / TowerReceiver.PartBytes;
        // Beyond what a guest takes, only the first part goes: the guest's own check names the size and refuses it.
        if (bytes.Length > TowerText.MaxBytes)
            Log.Warning($"Online: this tower is {bytes.Length / 1024} KB, more than the {TowerText.MaxBytes / 1024} KB a guest takes; the guest will refuse it.");
        var sending = bytes.Length > TowerText.MaxBytes ? 1 : parts;
        for (var i = 0; i < sending; i++)
        {
            var chunk = bytes.AsSpan(i * TowerReceiver.PartBytes, Math.Min(TowerReceiver.PartBytes, bytes.Length - i * TowerReceiver.PartBytes));
            session!.Send(MatchMessage.TowerPart(i, parts, bytes.Length, chunk), NetDelivery.Reliable);
        }
        Log.Info($"Online: the guest lacks this tower; sent its template ({bytes.Length} bytes in {sending} parts).");
        return null;
    }

    /// <summary>Logs the guest's picks and grabs that were applied, for following a match in the log.</summary>
    private string? Noted(string? fault, string act, int block)
    {
        if (fault is null)
            Log.Info($"Online: the guest {act} block {block}.");
        return fault;
    }

    public void ConnectionLost(string status)
    {
        if (manager is null || manager.IsOver)
            return;
        manager.Panel(0)?.SetMessage(status);
        manager.EndOnline("Winner : Player1", (MatchEnd.LeftEarly, 1));
    }

    private static int Seat(WState.PlayerAutority authority) => authority == WState.PlayerAutority.eShot_2p ? 1 : 0;
}
