using System.Net;
using LiteNetLib;

namespace Engine.Net;

/// <summary>
/// <see cref="INetTransport"/> over LiteNetLib (reliable UDP). A host listens on a port and takes up to
/// <c>maxPeers</c> peers whose handshake matches its own; a guest joins one host. LiteNetLib receives on its own
/// thread and queues its events; <see cref="Poll"/> hands them out on the caller's thread (the frame loop). Nothing
/// broadcasts: a host is reached only by its address.
/// </summary>
public sealed class LiteNetTransport : INetTransport
{
    /// <summary>The port a host listens on unless told otherwise.</summary>
    public const int DefaultPort = 7777;

    /// <summary>Seconds without a word from a peer before its connection counts as lost.</summary>
    public const int TimeoutSeconds = 10;

    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly NetHandshake handshake;
    private readonly int maxPeers;
    private readonly Dictionary<int, NetPeer> peers = [];
    private readonly HashSet<int> closedHere = [];

    private LiteNetTransport(NetHandshake handshake, int maxPeers)
    {
        this.handshake = handshake;
        this.maxPeers = maxPeers;
        manager = new NetManager(listener)
        {
            DisconnectTimeout = TimeoutSeconds * 1000,
            EnableStatistics = true,
            // Keep LiteNetLib's events for Poll: handlers run on the frame loop.
            UnsyncedEvents = false,
            BroadcastReceiveEnabled = false,
            UnconnectedMessagesEnabled = false,
            IPv6Enabled = false,
        };
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += peer =>
        {
            peers[peer.Id] = peer;
            PeerConnected?.Invoke(peer.Id);
        };
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            try
            {
                Received?.Invoke(peer.Id, reader.GetRemainingBytesSpan(), method == DeliveryMethod.Sequenced ? NetDelivery.Sequenced : NetDelivery.Reliable);
            }
            finally
            {
                reader.Recycle();
            }
        };
    }

    /// <inheritdoc/>
    public event Action<int>? PeerConnected;

    /// <inheritdoc/>
    public event Action<int, NetDisconnect>? PeerDisconnected;

    /// <inheritdoc/>
    public event NetReceiveHandler? Received;

    /// <inheritdoc/>
    public event Action<string, NetReason>? PeerRefused;

    public int LocalPort => manager.LocalPort;

    public NetTraffic Traffic => new(manager.Statistics.BytesSent, manager.Statistics.BytesReceived, manager.Statistics.PacketsSent, manager.Statistics.PacketsReceived);

    /// <summary>Listens on <paramref name="port"/> (0: any free port) of <paramref name="address"/> (default: every local address).</summary>
    /// <exception cref="NetStartException">The port could not be opened (in use, or not allowed).</exception>
    public static LiteNetTransport Host(NetHandshake handshake, int port = DefaultPort, IPAddress? address = null, int maxPeers = 1)
    {
        var transport = new LiteNetTransport(handshake, maxPeers);
        if (!transport.manager.Start(address ?? IPAddress.Any, IPAddress.IPv6Any, port))
            throw new NetStartException($"port {port} could not be opened (in use by another program, or not allowed)");
        return transport;
    }

    /// <summary>Starts joining the host at <paramref name="address"/>:<paramref name="port"/>; the outcome comes through the events.</summary>
    public static LiteNetTransport Join(NetHandshake handshake, IPAddress address, int port)
    {
        var transport = new LiteNetTransport(handshake, 1);
        if (!transport.manager.Start())
            throw new NetStartException("no local port could be opened");
        var peer = transport.manager.Connect(new IPEndPoint(address, port), handshake.Encode());
        if (peer is null)
            throw new NetStartException($"could not start a connection to {address}:{port}");
        return transport;
    }

    public void Poll() => manager.PollEvents();

    public void Send(int peer, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (peers.TryGetValue(peer, out var p) && p.ConnectionState == ConnectionState.Connected)
            p.Send(data, delivery == NetDelivery.Sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
    }

    public void Disconnect(int peer, NetReason reason)
    {
        if (!peers.TryGetValue(peer, out var p))
            return;
        closedHere.Add(peer);
        manager.DisconnectPeer(p, reason.Encode());
    }

    public int RoundTripMs(int peer) =>
        peers.TryGetValue(peer, out var p) && p.ConnectionState == ConnectionState.Connected ? p.RoundTripTime : -1;

    public void Dispose()
    {
        manager.DisconnectAll();
        manager.Stop(true);
    }

    private void OnRequest(ConnectionRequest request)
    {
        var fault = handshake.Check(request.Data.GetRemainingBytesSpan());
        if (fault is null && manager.ConnectedPeersCount >= maxPeers)
            fault = new NetReason(NetReason.HostFull);
        if (fault is not { } refusal)
        {
            request.Accept();
            return;
        }
        request.Reject(refusal.Encode());
        PeerRefused?.Invoke(request.RemoteEndPoint.ToString(), refusal);
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        peers.Remove(peer.Id);
        var said = info.AdditionalData is { AvailableBytes: > 0 } data ? NetReason.Decode(data.GetRemainingBytesSpan()) : default;
        var end = closedHere.Remove(peer.Id)
            ? new NetDisconnect(NetDisconnectKind.Closed, said)
            : info.Reason switch
            {
                DisconnectReason.ConnectionRejected => new NetDisconnect(NetDisconnectKind.Refused, said.IsEmpty ? new NetReason(NetReason.RefusedByHost) : said),
                DisconnectReason.Timeout => new NetDisconnect(NetDisconnectKind.TimedOut, new NetReason(NetReason.NothingHeard, TimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture))),
                DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => new NetDisconnect(NetDisconnectKind.Left, said),
                DisconnectReason.ConnectionFailed => new NetDisconnect(NetDisconnectKind.Failed, new NetReason(NetReason.NoAnswer)),
                _ => new NetDisconnect(NetDisconnectKind.Failed, new NetReason(info.Reason.ToString())),
            };
        PeerDisconnected?.Invoke(peer.Id, end);
    }
}

/// <summary>Opens <see cref="LiteNetTransport"/>s; the app sets one on <see cref="Runtime.Net"/>.</summary>
public sealed class LiteNetTransports(string connectionKey, int defaultPort = LiteNetTransport.DefaultPort, IPAddress? bindAddress = null) : INetTransportFactory
{
    public string ConnectionKey { get; } = connectionKey;

    public int DefaultPort { get; } = defaultPort;

    public INetTransport Host(NetHandshake handshake, int port, IPAddress? address = null) => LiteNetTransport.Host(handshake, port, address ?? bindAddress);

    public INetTransport Join(NetHandshake handshake, IPAddress address, int port) => LiteNetTransport.Join(handshake, address, port);
}
