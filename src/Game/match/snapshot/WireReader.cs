using System.Buffers.Binary;

/// <summary>
/// Reads what <see cref="WireWriter"/> writes from bytes that may come from anyone: every read says whether it
/// succeeded instead of throwing, a variable-length integer longer than 5 bytes or above 32 bits is refused,
/// and a float that is not finite is refused.
/// </summary>
public ref struct WireReader(ReadOnlySpan<byte> source)
{
    private readonly ReadOnlySpan<byte> data = source;

    public int Position { get; private set; }

    public readonly int Remaining => data.Length - Position;

    public readonly bool AtEnd => Position == data.Length;

    public bool Byte(out byte value)
    {
        if (Position >= data.Length)
        {
            value = 0;
            return false;
        }
        value = data[Position];
        Position++;
        return true;
    }

    public bool VarUInt(out uint value)
    {
        value = 0;
        for (var i = 0; i < WireWriter.MaxVarBytes; i++)
        {
            if (!Byte(out var b))
                return false;
            // The fifth byte carries the top 4 bits only.
            if (i == WireWriter.MaxVarBytes - 1 && b > 0x0F)
                return false;
            value |= (uint)(b & 0x7F) << (7 * i);
            if (b < 0x80)
                return true;
        }
        return false;
    }

    public bool VarInt(out int value)
    {
        if (!VarUInt(out var raw))
        {
            value = 0;
            return false;
        }
        value = (int)(raw >> 1) ^ -(int)(raw & 1);
        return true;
    }

    /// <summary>A little-endian float; false at the end of the data or for NaN and infinities.</summary>
    public bool Float(out float value)
    {
        if (Remaining < 4)
        {
            value = 0f;
            return false;
        }
        value = BinaryPrimitives.ReadSingleLittleEndian(data[Position..]);
        Position += 4;
        return float.IsFinite(value);
    }
}
