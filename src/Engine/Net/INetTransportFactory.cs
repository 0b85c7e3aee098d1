using System.Net;

namespace Engine.Net;

/// <summary>Opens transports: hosting on a port, or joining a host by address. Both throw <see cref="NetStartException"/> when the network refuses.</summary>
public interface INetTransportFactory
{
    /// <summary>The app's connection key (an identifier of its matches, not a secret), sent in every handshake.</summary>
    string ConnectionKey { get; }

    /// <summary>The port hosting uses unless told otherwise.</summary>
    int DefaultPort { get; }

    /// <summary>Listens on <paramref name="port"/> of <paramref name="address"/> (null: the factory's bind address, by default every local address).</summary>
    INetTransport Host(NetHandshake handshake, int port, IPAddress? address = null);

    INetTransport Join(NetHandshake handshake, IPAddress address, int port);
}

/// <summary>A transport could not start: the message says what went wrong, for a player to read.</summary>
public sealed class NetStartException(string message) : Exception(message);
