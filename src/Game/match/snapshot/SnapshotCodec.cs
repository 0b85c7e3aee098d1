using System.Diagnostics.CodeAnalysis;

/// <summary>
/// The binary form of a <see cref="TowerSnapshot"/>, for the network and for replays. A state is written against a
/// baseline the reader already has (only the blocks that differ from it, and of those only the parts that differ,
/// as small whole-number differences) or, without one, as a full state (written against
/// <see cref="TowerSnapshot.Origin"/>). Layout: format version, flags (bit 0: full), tick, the baseline's tick
/// (deltas only), block count, entry count, then per entry the gap to the previous block id, a mask (bit 0:
/// position follows, bit 1: rotation follows, bit 2: the block is present) and the zigzag differences. The reader
/// treats its input as hostile: anything out of form or out of range is refused with a reason, never thrown.
/// </summary>
public static class SnapshotCodec
{
    public const byte FormatVersion = 1;

    private const byte FlagFull = 1;
    private const byte MaskPosition = 1;
    private const byte MaskRotation = 2;
    private const byte MaskPresent = 4;
    private const byte MaskKnown = MaskPosition | MaskRotation | MaskPresent;

    private const int HeaderBytes = 2 + 4 * WireWriter.MaxVarBytes;
    private const int EntryBytes = WireWriter.MaxVarBytes + 1 + 7 * WireWriter.MaxVarBytes;

    /// <summary>Most bytes a snapshot of <paramref name="blocks"/> blocks takes.</summary>
    public static int MaxEncodedBytes(int blocks) => HeaderBytes + blocks * EntryBytes;

    /// <summary>Most bytes any snapshot takes (the largest tower, every block changed).</summary>
    public static int MaxEncodedBytesAny => MaxEncodedBytes(TowerSnapshot.MaxBlocks);

    /// <summary>
    /// Writes <paramref name="state"/> against <paramref name="baseline"/> (null, or another block count: a full
    /// state) into <paramref name="destination"/>, at least <see cref="MaxEncodedBytes"/> long; returns the length.
    /// </summary>
    public static int Write(Span<byte> destination, TowerSnapshot state, TowerSnapshot? baseline)
    {
        var full = baseline is null || baseline.Count != state.Count;
        var from = full ? TowerSnapshot.Origin(state.Count) : baseline!;
        var w = new WireWriter(destination);
        w.Byte(FormatVersion);
        w.Byte(full ? FlagFull : (byte)0);
        w.VarUInt(state.Tick);
        if (!full)
            w.VarUInt(baseline!.Tick);
        w.VarUInt((uint)state.Count);
        var entries = 0;
        for (var i = 0; i < state.Count; i++)
        {
            if (state.Blocks[i] != from.Blocks[i])
                entries++;
        }
        w.VarUInt((uint)entries);
        var previous = -1;
        for (var i = 0; i < state.Count; i++)
        {
            ref readonly var now = ref state.Blocks[i];
            ref readonly var was = ref from.Blocks[i];
            if (now == was)
                continue;
            w.VarUInt((uint)(i - previous - 1));
            previous = i;
            var mask = (byte)((now.SamePosition(was) ? 0 : MaskPosition) | (now.SameRotation(was) ? 0 : MaskRotation) | (now.Present ? MaskPresent : 0));
            w.Byte(mask);
            if ((mask & MaskPosition) != 0)
            {
                w.VarInt(now.X - was.X);
                w.VarInt(now.Y - was.Y);
                w.VarInt(now.Z - was.Z);
            }
            if ((mask & MaskRotation) != 0)
            {
                w.VarInt(now.Qx - was.Qx);
                w.VarInt(now.Qy - was.Qy);
                w.VarInt(now.Qz - was.Qz);
                w.VarInt(now.Qw - was.Qw);
            }
        }
        return w.Length;
    }

    /// <summary>The written form of <paramref name="state"/> against <paramref name="baseline"/>, as its own array.</summary>
    public static byte[] Encode(TowerSnapshot state, TowerSnapshot? baseline)
    {
        var buffer = new byte[MaxEncodedBytes(state.Count)];
        return buffer.AsSpan(0, Write(buffer, state, baseline)).ToArray();
    }

    /// <summary>Reads the header only: which baseline the data needs, before looking it up.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out SnapshotHeader header, [NotNullWhen(false)] out string? error)
    {
        var r = new WireReader(data);
        return ReadHeader(ref r, out header, out error);
    }

    /// <summary>
    /// Reads a snapshot. A delta needs <paramref name="baseline"/> to be the state at its baseline tick with the same
    /// block count; a full state ignores it. False, with the reason, for anything else.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, TowerSnapshot? baseline, [NotNullWhen(true)] out TowerSnapshot? state, [NotNullWhen(false)] out string? error)
    {
        state = null;
        var r = new WireReader(data);
        if (!ReadHeader(ref r, out var header, out error))
            return false;
        TowerSnapshot from;
        if (header.IsFull)
            from = TowerSnapshot.Origin(header.BlockCount);
        else if (baseline is null || baseline.Tick != header.BaselineTick)
            return Fail($"needs the state of tick {header.BaselineTick} as its baseline", out error);
        else if (baseline.Count != header.BlockCount)
            return Fail($"has {header.BlockCount} blocks, its baseline {baseline.Count}", out error);
        else
            from = baseline;
        if (!r.VarUInt(out var entries) || entries > header.BlockCount)
            return Fail("entry count missing or above the block count", out error);
        var blocks = (BlockState[])from.Blocks.Clone();
        var id = -1;
        for (var e = 0; e < entries; e++)
        {
            if (!r.VarUInt(out var gap) || gap >= (uint)header.BlockCount || (id += (int)gap + 1) >= header.BlockCount)
                return Fail($"entry {e}: block id out of range", out error);
            if (!r.Byte(out var mask) || (mask & ~MaskKnown) != 0)
                return Fail($"entry {e}: bad mask", out error);
            var b = blocks[id];
            int x = b.X, y = b.Y, z = b.Z, qx = b.Qx, qy = b.Qy, qz = b.Qz, qw = b.Qw;
            if ((mask & MaskPosition) != 0
                && !(Add(ref r, ref x, BlockState.MaxQuantisedCoordinate) && Add(ref r, ref y, BlockState.MaxQuantisedCoordinate) && Add(ref r, ref z, BlockState.MaxQuantisedCoordinate)))
                return Fail($"entry {e}: position missing or out of range", out error);
            if ((mask & MaskRotation) != 0)
            {
                const int limit = (int)BlockState.RotationScale;
                if (!(Add(ref r, ref qx, limit) && Add(ref r, ref qy, limit) && Add(ref r, ref qz, limit) && Add(ref r, ref qw, limit)))
                    return Fail($"entry {e}: rotation missing or out of range", out error);
                // A unit quaternion's components cannot all be near zero; half its length is far below any real one.
                var lengthSquared = (long)qx * qx + (long)qy * qy + (long)qz * qz + (long)qw * qw;
                if (lengthSquared < (long)limit * limit / 4)
                    return Fail($"entry {e}: rotation is not a turn", out error);
            }
            blocks[id] = new BlockState(x, y, z, (short)qx, (short)qy, (short)qz, (short)qw, (mask & MaskPresent) != 0);
        }
        if (!r.AtEnd)
            return Fail($"{r.Remaining} bytes after the last entry", out error);
        state = new TowerSnapshot(header.Tick, blocks);
        return true;
    }

    private static bool ReadHeader(ref WireReader r, out SnapshotHeader header, [NotNullWhen(false)] out string? error)
    {
        header = default;
        if (!r.Byte(out var version))
            return Fail("empty", out error);
        if (version != FormatVersion)
            return Fail($"format {version}, this build reads {FormatVersion}", out error);
        if (!r.Byte(out var flags) || (flags & ~FlagFull) != 0)
            return Fail("flags missing or unknown", out error);
        if (!r.VarUInt(out var tick))
            return Fail("tick missing", out error);
        uint baselineTick = 0;
        var full = (flags & FlagFull) != 0;
        if (!full && !r.VarUInt(out baselineTick))
            return Fail("baseline tick missing", out error);
        if (!r.VarUInt(out var count) || count > TowerSnapshot.MaxBlocks)
            return Fail($"block count missing or above {TowerSnapshot.MaxBlocks}", out error);
        header = new SnapshotHeader(tick, full ? null : baselineTick, (int)count);
        error = null;
        return true;
    }

    private static bool Add(ref WireReader r, ref int value, int limit)
    {
        if (!r.VarInt(out var delta))
            return false;
        var sum = (long)value + delta;
        if (sum < -limit || sum > limit)
            return false;
        value = (int)sum;
        return true;
    }

    private static bool Fail(string reason, [NotNull] out string? error)
    {
        error = reason;
        return false;
    }
}

/// <summary>What a snapshot's header says: its tick, the tick of the baseline it needs (none: a full state) and its block count.</summary>
public readonly record struct SnapshotHeader(uint Tick, uint? BaselineTick, int BlockCount)
{
    public bool IsFull => BaselineTick is null;
}
