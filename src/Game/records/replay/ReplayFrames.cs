using System.Buffers.Binary;
using System.Numerics;

/// <summary>
/// The moving part of a replay: for each physics step at which something moved, the blocks that moved and their
/// new poses. A step is written as its distance from the last written step and the number of blocks in it; each
/// block as its index, a kind byte (0 moved, 1 removed) and, when moved, position and rotation as 32-bit floats.
/// </summary>
public sealed class ReplayFrames
{
    public const byte Moved = 0;
    public const byte Removed = 1;

    /// <summary>Bytes of one moved block: index (2), kind (1), 3 + 4 floats.</summary>
    public const int MovedEntryBytes = 3 + 7 * 4;

    private byte[] data;
    private int length;
    private int lastStep = -1;
    private int countAt = -1;
    private int countInStep;

    public ReplayFrames(int capacity = 64 * 1024)
    {
        data = new byte[Math.Max(capacity, 256)];
    }

    private ReplayFrames(byte[] data, int length, int lastStep)
    {
        this.data = data;
        this.length = length;
        this.lastStep = lastStep;
    }

    /// <summary>The last step written (-1 before the first).</summary>
    public int LastStep => lastStep;

    public int Length => length;

    public ReadOnlySpan<byte> Bytes => data.AsSpan(0, length);

    /// <summary>Frames read back from their bytes; the bytes are checked by <see cref="ReplayReader"/> as they are read.</summary>
    public static ReplayFrames FromBytes(byte[] bytes, int lastStep) => new(bytes, bytes.Length, lastStep);

    /// <summary>Adds one block's pose at <paramref name="step"/> (never earlier than the last step written).</summary>
    public void AddMoved(int step, int block, Vector3 position, Quaternion rotation)
    {
        var span = Entry(step, block, Moved, 28);
        BinaryPrimitives.WriteSingleLittleEndian(span, position.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], rotation.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], rotation.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[20..], rotation.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[24..], rotation.W);
    }

    /// <summary>Marks a block as gone from <paramref name="step"/> on.</summary>
    public void AddRemoved(int step, int block) => Entry(step, block, Removed, 0);

    private Span<byte> Entry(int step, int block, byte kind, int payload)
    {
        if (step < lastStep)
            throw new ArgumentOutOfRangeException(nameof(step), "steps are written in order");
        if ((uint)block > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(block));
        if (step != lastStep || countAt < 0)
        {
            // A step header: distance from the last step (4 bytes) and the entry count (2 bytes), filled in as entries come.
            Ensure(6);
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(length), step - Math.Max(lastStep, 0));
            countAt = length + 4;
            countInStep = 0;
            length += 6;
            lastStep = step;
        }
        Ensure(3 + payload);
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(length), (ushort)block);
        data[length + 2] = kind;
        var span = data.AsSpan(length + 3, payload);
        length += 3 + payload;
        countInStep++;
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(countAt), (ushort)countInStep);
        return span;
    }

    private void Ensure(int more)
    {
        if (length + more <= data.Length)
            return;
        Array.Resize(ref data, Math.Max(data.Length * 2, length + more));
    }
}
