using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Engine.Net;

/// <summary>
/// What a joining peer says first: the app's connection key (an identifier that keeps other programs' packets out,
/// not a secret) and its protocol version. The host compares both with its own and refuses a peer that differs,
/// saying which in the refusal, so both sides can show why.
/// </summary>
public sealed record NetHandshake(string ConnectionKey, int ProtocolVersion)
{
    /// <summary>Longest key accepted, in bytes.</summary>
    public const int MaxKeyBytes = 64;

    /// <summary>The handshake as sent: the key's length, the key in UTF-8 and the version, little-endian.</summary>
    public byte[] Encode()
    {
        var key = Encoding.UTF8.GetBytes(ConnectionKey);
        if (key.Length > MaxKeyBytes)
            throw new ArgumentException($"The connection key is longer than {MaxKeyBytes} bytes.");
        var bytes = new byte[1 + key.Length + 4];
        bytes[0] = (byte)key.Length;
        key.CopyTo(bytes, 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + key.Length), ProtocolVersion);
        return bytes;
    }

    /// <summary>Null when <paramref name="data"/> is an acceptable handshake; otherwise why the peer is refused.</summary>
    public NetReason? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 5 || data[0] > MaxKeyBytes || data.Length != 1 + data[0] + 4)
            return new NetReason(NetReason.NoHandshake);
        var key = data.Slice(1, data[0]);
        if (!key.SequenceEqual(Encoding.UTF8.GetBytes(ConnectionKey)))
            return new NetReason(NetReason.KeyDiffers);
        var version = BinaryPrimitives.ReadInt32LittleEndian(data[(1 + data[0])..]);
        if (version != ProtocolVersion)
            return new NetReason(NetReason.VersionDiffers, version.ToString(CultureInfo.InvariantCulture), ProtocolVersion.ToString(CultureInfo.InvariantCulture));
        return null;
    }
}
