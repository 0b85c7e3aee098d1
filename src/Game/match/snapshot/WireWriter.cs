using System.Buffers.Binary;

/// <summary>
/// Writes the compact binary forms of the snapshot and the match's messages into a span: bytes, unsigned
/// variable-length integers (7 bits a byte, at most 5 bytes), zigzag-signed ones and little-endian floats.
/// Throws when the span is too short: callers size it from the form's own upper bound.
/// </summary>
public ref struct WireWriter(Span<byte> destination)
{
    private readonly Span<byte> buffer = destination;

    /// <summary>Bytes written so far.</summary>
    public int Length { get; private set; }

    public readonly ReadOnlySpan<byte> Written => buffer[..Length];

    public void Byte(byte value)
    {
        buffer[Length] = value;
        Length++;
    }

    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void VarInt(int value) => VarUInt((uint)((value << 1) ^ (value >> 31)));

    public void Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer[Length..], value);
        Length += 4;
    }

    /// <summary>Most bytes <see cref="VarUInt"/> and <see cref="VarInt"/> write.</summary>
    public const int MaxVarBytes = 5;
}
