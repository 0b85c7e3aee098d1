using System.Net;

namespace Engine.Net;

/// <summary>Opens transports: hosting on a port, or joining a host by address. Both throw <see cref="NetStartException"/> when the network refuses.</summary>
public interface INetTransportFactory
{
    INetTransport Host(NetHandshake handshake, int port);

    INetTransport Join(NetHandshake handshake, IPAddress address, int port);
}

/// <summary>A transport could not start: the message says what went wrong, for a player to read.</summary>
public sealed class NetStartException(string message) : Exception(message);
