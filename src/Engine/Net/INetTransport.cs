namespace Engine.Net;

/// <summary>How a message travels: reliable and in order, or unreliable with only the newest kept (stale ones dropped).</summary>
public enum NetDelivery
{
    Reliable,
    Sequenced,
}

/// <summary>Why a connection ended.</summary>
public enum NetDisconnectKind
{
    /// <summary>The other side closed it.</summary>
    Left,

    /// <summary>Nothing heard from the other side for the timeout.</summary>
    TimedOut,

    /// <summary>The other side refused the connection (another app or version, or it was busy); the reason says which.</summary>
    Refused,

    /// <summary>No answer to the connection attempts, or the network failed.</summary>
    Failed,

    /// <summary>This side closed it.</summary>
    Closed,
}

/// <summary>A connection's end: its kind and a reason a player can read (in the English of its key until a side translates it).</summary>
public readonly record struct NetDisconnect(NetDisconnectKind Kind, NetReason Reason);

/// <summary>Bytes and packets through a transport since it started, both ways.</summary>
public readonly record struct NetTraffic(long BytesSent, long BytesReceived, long PacketsSent, long PacketsReceived);

/// <summary>Receives a message: the peer it came from, its bytes (valid only during the call) and how it travelled.</summary>
public delegate void NetReceiveHandler(int peer, ReadOnlySpan<byte> data, NetDelivery delivery);

/// <summary>
/// A message transport between this machine and its peers, in the engine's terms: peers by number, messages as
/// bytes, events raised only inside <see cref="Poll"/>, which the frame loop calls, so every handler runs on the
/// frame loop whatever thread the network uses underneath. The match protocol above it never sees a socket.
/// </summary>
public interface INetTransport : IDisposable
{
    /// <summary>A peer finished the handshake. Raised inside <see cref="Poll"/>, on the frame loop.</summary>
    event Action<int>? PeerConnected;

    /// <summary>A peer's connection ended (or, joining, the attempt failed or was refused). Raised inside <see cref="Poll"/>, on the frame loop.</summary>
    event Action<int, NetDisconnect>? PeerDisconnected;

    /// <summary>A host refused a joining peer: its address and why (the peer is told the same). Raised inside <see cref="Poll"/>, on the frame loop.</summary>
    event Action<string, NetReason>? PeerRefused;

    /// <summary>A message arrived. Raised inside <see cref="Poll"/>, on the frame loop.</summary>
    event NetReceiveHandler? Received;

    /// <summary>The port this side listens on (hosting) or uses (joining).</summary>
    int LocalPort { get; }

    NetTraffic Traffic { get; }

    /// <summary>Raises what arrived since the last call. Call once a frame, on the frame loop.</summary>
    void Poll();

    /// <summary>Sends to a connected peer; nothing happens for a peer that is gone.</summary>
    void Send(int peer, ReadOnlySpan<byte> data, NetDelivery delivery);

    /// <summary>Closes a peer's connection, telling it <paramref name="reason"/> (which it translates for its player).</summary>
    void Disconnect(int peer, NetReason reason);

    /// <summary>Round-trip time to a peer in milliseconds, or -1 when it is not connected.</summary>
    int RoundTripMs(int peer);
}
