using System.Net;
using Engine;
using Engine.Net;
using Velkor.SceneManageMent;

/// <summary>Which side of an online match this machine is.</summary>
public enum OnlineRole
{
    Host,
    Guest,
}

/// <summary>What is happening on the connection, for the screens.</summary>
public enum OnlineState
{
    /// <summary>Hosting: waiting for the other player.</summary>
    Waiting,

    /// <summary>Joining: the handshake is under way.</summary>
    Connecting,

    /// <summary>Both players are in; the match runs.</summary>
    Playing,

    /// <summary>The connection ended (left, timed out, refused, failed, or closed here).</summary>
    Ended,
}

/// <summary>
/// One online match's connection, on an object that survives scene changes: opens the transport (hosting or
/// joining), polls it once a frame so that every network event is handled on the frame loop, guards what the other
/// side sends (<see cref="MessageGate"/>), starts the match scene when both players are in and hands the match's
/// messages to the side that plays it (<see cref="WOnlineHost"/> or <see cref="WOnlineGuest"/>). A connection that
/// ends shows "Connection lost" in the match, gives the player who stayed the result, and goes back to the lobby
/// (or, in an unattended run, quits).
/// </summary>
public class WOnlineSession : Component
{
    /// <summary>The connection key unless the settings give another: an identifier of this game's matches, not a secret.</summary>
    public const string DefaultConnectionKey = "velkor-tower-match";

    /// <summary>The port a host listens on unless told otherwise.</summary>
    public const int DefaultPort = 7777;

    /// <summary>Preference: the address last joined, as "host:port".</summary>
    public const string LastAddressKey = "OnlineLastAddress";

    /// <summary>Seconds the result or the lost connection stays up before an unattended run quits or the lobby returns.</summary>
    public const float EndSeconds = 3f;

    private INetTransport? transport;
    private MessageGate? gate;
    private float endTimer = -1f;

    public OnlineRole Role { get; private set; }

    public OnlineState State { get; private set; }

    /// <summary>The other side's peer number, or -1.</summary>
    public int Peer { get; private set; } = -1;

    /// <summary>What the screens show about the connection, in English (the log's words); <see cref="StatusLine"/> translates.</summary>
    public string Status => StatusLine.ToString();

    /// <summary>What the screens show about the connection: a text key with its values (<see cref="OnlineTexts.Show(OnlineLine)"/>).</summary>
    public OnlineLine StatusLine { get; private set; }

    /// <summary>Where the guest joined, as "host:port".</summary>
    public string Address { get; private set; } = "";

    public int Port => transport?.LocalPort ?? 0;

    /// <summary>The local seat plays itself (<see cref="WAutoPlayer"/> through intents).</summary>
    public bool AutoPlay { get; set; }

    /// <summary>With <see cref="AutoPlay"/> in a headless run: the stand-in plays on the keys, through the keyboard hand.</summary>
    public bool AutoPlayKeys { get; set; }

    /// <summary>The stand-in player's pause before each push.</summary>
    public float ThinkSeconds { get; set; } = 1.5f;

    /// <summary>Unattended runs: matches to play, each after the last with a rematch both sides ask for.</summary>
    public int Matches { get; set; } = 1;

    /// <summary>A new match of this session began (after a rematch): the unattended run counts it.</summary>
    public void MatchBegan()
    {
        Rematching = false;
        rematchPending = false;
        if (overFor > 0f)
            Matches--;
        overFor = 0f;
        towerWritten = false;
    }

    /// <summary>Quit the app once the match is over and the other side has it (unattended runs).</summary>
    public bool QuitWhenOver { get; set; }

    /// <summary>The match played now, if the match scene is loaded.</summary>
    public IOnlineMatch? Match { get; set; }

    public INetTransport? Transport => transport;

    /// <summary>Round-trip time to the other side in milliseconds, or -1.</summary>
    public int RoundTripMs => Peer >= 0 && transport is not null ? transport.RoundTripMs(Peer) : -1;

    public NetTraffic Traffic => transport?.Traffic ?? default;

    /// <summary>How the session ended, once it has.</summary>
    public NetDisconnect? End { get; private set; }

    /// <summary>The session of this runtime, if one is open.</summary>
    public static WOnlineSession? Find(Runtime runtime) => runtime.FindObjectOfType<WOnlineSession>() is { IsAlive: true } s && !s.SceneObject.IsDestroyRequested ? s : null;

    /// <summary>Hosts on <paramref name="port"/>; null, with the reason in <paramref name="error"/>, when the port cannot be opened.</summary>
    public static WOnlineSession? Host(Runtime runtime, NetHandshake handshake, int port, out string? error, IPAddress? address = null) =>
        Open(runtime, OnlineRole.Host, $"port {port}", f => f.Host(handshake, port, address), out error);

    /// <summary>Joins the host at <paramref name="address"/>:<paramref name="port"/>; null, with the reason, when that cannot start.</summary>
    public static WOnlineSession? Join(Runtime runtime, NetHandshake handshake, IPAddress address, int port, out string? error) =>
        Open(runtime, OnlineRole.Guest, $"{address}:{port}", f => f.Join(handshake, address, port), out error);

    /// <summary>The handshake this build sends and expects, with the connection key from the settings.</summary>
    public static NetHandshake Handshake(string? connectionKey) => new(string.IsNullOrWhiteSpace(connectionKey) ? DefaultConnectionKey : connectionKey, MatchMessage.ProtocolVersion);

    private static WOnlineSession? Open(Runtime runtime, OnlineRole role, string where, Func<INetTransportFactory, INetTransport> open, out string? error)
    {
        error = null;
        if (runtime.Net is not { } factory)
        {
            error = "this build has no network transport";
            return null;
        }
        Find(runtime)?.Close(new NetReason(OnlineTexts.NewMatch));
        INetTransport transport;
        try
        {
            transport = open(factory);
        }
        catch (NetStartException ex)
        {
            error = ex.Message;
            runtime.Log.Warning($"Online: cannot open {where}: {ex.Message}.");
            return null;
        }
        var obj = runtime.CreateObject("OnlineSession");
        runtime.Scenes.MarkSurvivor(obj);
        var session = obj.AddComponent<WOnlineSession>();
        session.Attach(role, transport, where);
        return session;
    }

    /// <summary>Sends to the other side; nothing happens before it is connected.</summary>
    public void Send(ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (Peer >= 0)
            transport?.Send(Peer, data, delivery);
    }

    /// <summary>Counts a bad message from the other side (logged once per kind); drops the peer after too many.</summary>
    public void Bad(string kind, string detail)
    {
        if (gate is null)
            return;
        gate.Bad(kind, detail);
        if (gate.ShouldDrop && Peer >= 0 && !dropping)
        {
            dropping = true;
            Log.Warning($"Online: {MessageGate.MaxBad} bad messages from the other side; disconnecting it.");
            transport?.Disconnect(Peer, new NetReason(OnlineTexts.TooManyBad));
        }
    }

    /// <summary>Ends the session here (cancel, forfeit, leaving the match), telling the other side why.</summary>
    public void Close(NetReason reason)
    {
        closing = true;
        if (Peer >= 0)
            transport?.Disconnect(Peer, reason);
        transport?.Poll();
        Finish(new NetDisconnect(NetDisconnectKind.Closed, reason));
        Destroy(SceneObject);
        // Nobody is there to move on in an unattended run (a guest leaving a tower it cannot play): it ends.
        if (QuitWhenOver)
        {
            Log.Info("Online: unattended run over; quitting.");
            Runtime.RequestQuit();
        }
    }

    protected override void Update()
    {
        gate?.Refill(Time.UnscaledDeltaTime);
        DeliverHeld();
        transport?.Poll();
        Listen();
        if (endTimer >= 0f)
        {
            endTimer -= Time.UnscaledDeltaTime;
            if (endTimer < 0f)
                AfterEnd();
        }
        else if (State == OnlineState.Playing && QuitWhenOver && Match is { IsOver: true } match)
        {
            // An unattended run ends a moment after its result and once the tower is still (or a while later), so
            // that the result has reached the other side and the two towers can be compared.
            overFor += Time.UnscaledDeltaTime;
            if (match.IsSettled || overFor > MaxSettleSeconds)
            {
                WriteTower();
                if (Matches > 1)
                    PressRematch();
                else if (Role == OnlineRole.Guest || match.ResultSeen || overFor > MaxSettleSeconds + ResultSeenSeconds)
                    endTimer = EndSeconds;
                // The host stays until the guest says it has the result: a guest starved of processor time may
                // still be loading the match when the host's result is decided.
            }
        }
    }

    /// <summary>
    /// Seconds without a single packet from the other side (the transport's keep-alives come every second even
    /// at rest) after which the link counts as quiet: the match says it is waiting to hear from the other player
    /// again, until a packet comes or the transport gives up.
    /// </summary>
    public const float QuietAfterSeconds = 2f;

    private long packetsHeard;

    /// <summary>Seconds since the last packet from the other side while playing.</summary>
    public float QuietSeconds { get; private set; }

    /// <summary>Nothing has come from the other side for <see cref="QuietAfterSeconds"/> while playing.</summary>
    public bool IsQuiet => State == OnlineState.Playing && QuietSeconds >= QuietAfterSeconds;

    private void Listen()
    {
        if (State != OnlineState.Playing || transport is null)
        {
            QuietSeconds = 0f;
            return;
        }
        var heard = transport.Traffic.PacketsReceived;
        if (heard != packetsHeard)
        {
            if (IsQuiet)
                Log.Info($"Online: the other side is heard again after {QuietSeconds:0.0} s.");
            packetsHeard = heard;
            QuietSeconds = 0f;
            return;
        }
        var was = IsQuiet;
        QuietSeconds += Time.UnscaledDeltaTime;
        if (IsQuiet && !was)
            Log.Info($"Online: nothing heard from the other side for {QuietAfterSeconds:0} s; waiting for it.");
    }

    /// <summary>Longest an unattended host waits, beyond the settling, for the guest to say it has the result.</summary>
    public const float ResultSeenSeconds = 20f;

    /// <summary>Longest an unattended run waits for the tower to come to rest after the result.</summary>
    public const float MaxSettleSeconds = 15f;

    /// <summary>File in the data folder where an unattended run leaves the tower as it ended (a full snapshot).</summary>
    public const string TowerFile = "online-tower.snap";

    private float overFor;
    private bool closing;
    private bool dropping;
    private bool towerWritten;

    private void WriteTower()
    {
        if (towerWritten || Match?.Tower() is not { } tower)
            return;
        towerWritten = true;
        var path = Path.Combine(Runtime.DataDir, TowerFile);
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, SnapshotCodec.Encode(tower, null));
            File.Move(temporary, path, overwrite: true);
            Log.Info($"Online: the tower as it ended is in {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: cannot write {path}: {ex.Message}");
        }
    }

    protected override void OnDestroy()
    {
        transport?.Dispose();
        transport = null;
    }

    private void Attach(OnlineRole role, INetTransport net, string where)
    {
        Role = role;
        transport = net;
        State = role == OnlineRole.Host ? OnlineState.Waiting : OnlineState.Connecting;
        Address = where;
        StatusLine = role == OnlineRole.Host ? new OnlineLine(OnlineTexts.Waiting, net.LocalPort.ToString(System.Globalization.CultureInfo.InvariantCulture)) : new OnlineLine(OnlineTexts.Connecting, where);
        Log.Info($"Online: {Status}.");
        net.PeerConnected += OnConnected;
        net.PeerDisconnected += OnDisconnected;
        net.Received += OnReceived;
        net.PeerRefused += (address, reason) => Log.Warning($"Online: refused a peer from {address}: {reason}.");
    }

    private void OnConnected(int peer)
    {
        Peer = peer;
        gate = new MessageGate(Log, Role == OnlineRole.Host ? "the guest" : "the host");
        State = OnlineState.Playing;
        StatusLine = new OnlineLine(OnlineTexts.Connected);
        Log.Info($"Online: connected ({(Role == OnlineRole.Host ? "the other player joined" : "joined " + Address)}).");
        if (Role == OnlineRole.Host)
            LoadMatch();
    }

    private void OnDisconnected(int peer, NetDisconnect end)
    {
        if (Peer >= 0 && peer != Peer)
            return;
        Finish(end);
    }

    private void Finish(NetDisconnect end, OnlineLine? line = null)
    {
        if (State == OnlineState.Ended)
            return;
        var wasPlaying = State == OnlineState.Playing;
        State = OnlineState.Ended;
        End = end;
        Peer = -1;
        var afterMatch = Match is { IsOver: true };
        StatusLine = line ?? (afterMatch ? new OnlineLine(OnlineTexts.OverAndClosed) : end.Kind switch
        {
            NetDisconnectKind.Refused => new OnlineLine(new NetReason(OnlineTexts.RefusedBecause), end.Reason),
            NetDisconnectKind.Failed => new OnlineLine(new NetReason(OnlineTexts.CouldNotConnect), end.Reason),
            NetDisconnectKind.Closed => new OnlineLine(OnlineTexts.Closed),
            _ => new OnlineLine(new NetReason(OnlineTexts.Lost)),
        });
        Log.Info($"Online: {Status}{(!end.Reason.IsEmpty && end.Kind != NetDisconnectKind.Refused && end.Kind != NetDisconnectKind.Failed ? $" ({end.Reason})" : "")}.");
        // Closed here on purpose (cancel, leaving): the one closing moves on by itself.
        if (closing)
            return;
        if (wasPlaying)
            Match?.ConnectionLost(Status);
        endTimer = EndSeconds;
    }

    private void AfterEnd()
    {
        if (QuitWhenOver)
        {
            WriteTower();
            Log.Info("Online: unattended run over; quitting.");
            Runtime.RequestQuit();
            return;
        }
        if (State == OnlineState.Ended)
        {
            if (Match is not null || matchRequested)
                WSceneRequest.Load(this, SceneType.Robby);
            Destroy(SceneObject);
        }
    }

    private void OnReceived(int peer, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (peer != Peer || gate is null)
            return;
        if (!gate.Admit())
        {
            Bad("rate", "over the budget");
            return;
        }
        if (!MatchMessage.TryRead(data, out var message, out var error))
        {
            Bad(data.Length > 0 ? $"kind {data[0]}" : "empty", error);
            return;
        }
        // Each side takes only the other side's kinds of message.
        if (message.FromHost != (Role == OnlineRole.Guest))
        {
            Bad($"{message.Kind} from the wrong side", "not a message this side takes");
            return;
        }
        if (message.Kind == MatchMessageKind.Start && Role == OnlineRole.Guest)
        {
            StartAsGuest(message);
            return;
        }
        if (message.Kind == MatchMessageKind.TowerPart)
        {
            TakeTowerPart(message);
            return;
        }
        if (message.Kind is MatchMessageKind.Rematch or MatchMessageKind.RematchAsked)
        {
            if (Match is not { IsOver: true } || rematchPending)
                Bad("rematch during the match", "a rematch is asked for only after a result");
            else
            {
                OtherWantsRematch = true;
                TryRematch();
            }
            return;
        }
        if (Match is Component { IsAlive: false })
            Match = null;
        if (Match is { IsReady: true } match && held.Count == 0)
            Deliver(match, message, delivery);
        else if (matchRequested || started)
            Hold(message, delivery);
    }

    /// <summary>Most messages kept for a match that is still loading: a few seconds of the host's stream.</summary>
    public const int MaxHeld = 2048;

    // Messages of a match that is still loading here (the host's first turn and panel texts come right after its
    // start, and under load the guest's scene takes a while): dropping them would leave this side on the wrong turn.
    private readonly Queue<(MatchMessage Message, NetDelivery Delivery)> held = new();
    private bool heldOverflowLogged;

    private void Hold(in MatchMessage message, NetDelivery delivery)
    {
        if (held.Count >= MaxHeld)
        {
            // The oldest go first; a guest that missed states asks for a whole one.
            held.Dequeue();
            if (!heldOverflowLogged)
            {
                heldOverflowLogged = true;
                Log.Warning($"Online: more than {MaxHeld} messages arrived before the match was ready; the oldest were dropped.");
            }
        }
        held.Enqueue((message, delivery));
    }

    private void DeliverHeld()
    {
        if (held.Count == 0 || Match is not { IsReady: true } match || Match is Component { IsAlive: false })
            return;
        while (held.Count > 0 && ReferenceEquals(Match, match))
        {
            var (message, delivery) = held.Dequeue();
            Deliver(match, message, delivery);
        }
    }

    private void Deliver(IOnlineMatch match, in MatchMessage message, NetDelivery delivery)
    {
        if (match.Handle(message, delivery) is { } fault)
            Bad(fault, $"{message.Kind}");
    }

    private bool started;

    private void StartAsGuest(MatchMessage start)
    {
        if (started && rematchAgreed)
        {
            rematchAgreed = false;
            Rematching = true;
        }
        else if (started)
        {
            Bad("second start", "the match already started");
            return;
        }
        started = true;
        NewMatchComing();
        Prefs.SetInt(WPrefKeys.CurBlockNum, start.BlockSet);
        Prefs.SetInt(WPrefKeys.TovikMat, start.BlockType);
        StartInfo = start;
        var hash = start.Hash!;
        if (HostTower is not null && hostTowerHash.AsSpan().SequenceEqual(hash))
        {
            LoadMatch();
            return;
        }
        HostTower = null;
        var own = TowerText.Read(Runtime.Assets, start.BlockSet, out var fault);
        if (own is not null && own.Hash.AsSpan().SequenceEqual(hash))
        {
            LoadMatch();
            return;
        }
        // The host's tower is missing here or differs: it comes from the host, checked like a template file.
        Log.Info(own is null
            ? $"Online: the host plays tower {start.BlockSet}, which this machine lacks ({fault}); asking the host for it."
            : $"Online: the host's tower {start.BlockSet} differs from this machine's ({TowerText.Short(hash)}, here {TowerText.Short(own.Hash)}); asking the host for it.");
        tower = new TowerReceiver(hash);
        StatusLine = new OnlineLine(OnlineTexts.TowerArriving, "0", "?");
        Send(MatchMessage.Bare(MatchMessageKind.TowerAsk), NetDelivery.Reliable);
    }

    private TowerReceiver? tower;
    private byte[] hostTowerHash = [];

    /// <summary>The host's tower as it came from the host (this machine lacked it or had another), for the guest's matches of this session.</summary>
    public Engine.Assets.Template? HostTower { get; private set; }

    /// <summary>The guest is taking the host's tower.</summary>
    public bool ReceivingTower => tower is not null;

    private void TakeTowerPart(in MatchMessage part)
    {
        if (tower is null)
        {
            Bad("tower part not asked for", "no tower is being received");
            return;
        }
        if (tower.Take(part.Part, part.Parts, part.Total, part.Payload) is { } refused)
        {
            RefuseTower(refused);
            return;
        }
        StatusLine = new OnlineLine(OnlineTexts.TowerArriving, Kb(tower.Received), Kb(tower.Total));
        if (!tower.IsComplete)
            return;
        var received = tower;
        tower = null;
        if (received.Finish(Runtime.Assets, out var refusal) is not { } template)
        {
            RefuseTower(refusal!.Value);
            return;
        }
        HostTower = template;
        hostTowerHash = received.ExpectedHash;
        Log.Info($"Online: the host's tower arrived ({received.Total} bytes, {TowerText.Short(received.ExpectedHash)}) and was checked like a template file; it is kept in memory for this session.");
        LoadMatch();
    }

    /// <summary>The host's tower failed a check: the join ends, and both sides say why.</summary>
    private void RefuseTower(NetReason reason)
    {
        tower = null;
        Log.Warning($"Online: the host's tower is refused: {reason}.");
        if (Peer >= 0)
            transport?.Disconnect(Peer, reason);
        Finish(new NetDisconnect(NetDisconnectKind.Closed, reason), new OnlineLine(new NetReason(OnlineTexts.TowerRefused), reason));
    }

    private static string Kb(int bytes) => ((bytes + 1023) / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private bool rematchAgreed;

    /// <summary>Both asked for the rematch; it has not begun yet.</summary>
    private bool rematchPending;

    /// <summary>This side pressed "Rematch" after the result.</summary>
    public bool WantsRematch { get; private set; }

    /// <summary>The other side pressed "Rematch" after the result.</summary>
    public bool OtherWantsRematch { get; private set; }

    /// <summary>A new match is being loaded for a rematch: leaving the old match scene does not end the session.</summary>
    public bool Rematching { get; set; }

    /// <summary>This player presses "Rematch" after a result; the new match starts once both have.</summary>
    public void PressRematch()
    {
        if (State != OnlineState.Playing || Match is not { IsOver: true } || WantsRematch || rematchPending)
            return;
        WantsRematch = true;
        Log.Info("Online: rematch asked for.");
        Send(MatchMessage.Bare(Role == OnlineRole.Host ? MatchMessageKind.RematchAsked : MatchMessageKind.Rematch), NetDelivery.Reliable);
        TryRematch();
    }

    private void TryRematch()
    {
        if (!WantsRematch || !OtherWantsRematch)
            return;
        WantsRematch = false;
        OtherWantsRematch = false;
        rematchPending = true;
        Log.Info("Online: both players want a rematch.");
        // The host starts the new match; the guest follows the host's next start message.
        if (Role == OnlineRole.Host)
        {
            Rematching = true;
            LoadMatch();
        }
        else
            rematchAgreed = true;
    }

    /// <summary>This player leaves a match under way: it is lost here, and the other side is told and wins.</summary>
    public void Forfeit()
    {
        if (Match is { IsOver: false } match)
            match.Forfeit();
        Close(new NetReason(OnlineTexts.Forfeits));
    }

    /// <summary>The host's start message, on the guest.</summary>
    public MatchMessage? StartInfo { get; private set; }

    private bool matchRequested;

    /// <summary>The match shown now is over; what arrives from here on belongs to the one coming (the guest may first wait for the host's tower).</summary>
    private void NewMatchComing()
    {
        Match = null;
        held.Clear();
    }

    private void LoadMatch()
    {
        if (Role == OnlineRole.Host)
            NewMatchComing();
        matchRequested = true;
        WState.playMode = WState.EPlayMode.e1Pvs2P;
        WSceneRequest.Load(this, SceneType.Game);
    }
}

/// <summary>The side of an online match that plays it: takes the other side's messages and hears of a lost connection. Called on the frame loop.</summary>
public interface IOnlineMatch
{
    bool IsOver { get; }

    /// <summary>The tower is built and the match takes messages; until then the session holds them.</summary>
    bool IsReady { get; }

    /// <summary>The other side has the result (the host hears it from the guest; the guest has it once it is over).</summary>
    bool ResultSeen { get; }

    /// <summary>The tower has not moved for a second.</summary>
    bool IsSettled { get; }

    /// <summary>The tower as this side has it now, once it is built.</summary>
    TowerSnapshot? Tower();

    /// <summary>Applies a checked message; returns null, or why it was refused (counted as a bad message).</summary>
    string? Handle(in MatchMessage message, NetDelivery delivery);

    /// <summary>The connection ended during the match.</summary>
    void ConnectionLost(string status);

    /// <summary>This side's player gives the match up.</summary>
    void Forfeit();
}
