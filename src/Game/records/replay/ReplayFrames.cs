/// <summary>
/// The moving part of a replay: the tower's states at the physics steps at which something moved, in the match
/// snapshot format (<see cref="SnapshotCodec"/>). The first is a full state at step 0; each later one is written
/// against the one before it, so it holds only the blocks that moved, and only what changed of them. Each state
/// is stored as its length (a variable-length number) and its bytes.
/// </summary>
public sealed class ReplayFrames
{
    private byte[] data;
    private int length;
    private TowerSnapshot? last;

    public ReplayFrames(int capacity = 64 * 1024)
    {
        data = new byte[Math.Max(capacity, 256)];
    }

    private ReplayFrames(byte[] data, TowerSnapshot? last)
    {
        this.data = data;
        length = data.Length;
        this.last = last;
    }

    /// <summary>The last state written, if any.</summary>
    public TowerSnapshot? Last => last;

    /// <summary>The step of the last state written (-1 before the first).</summary>
    public int LastStep => last is null ? -1 : (int)last.Tick;

    public int Length => length;

    public ReadOnlySpan<byte> Bytes => data.AsSpan(0, length);

    /// <summary>Frames read back from their bytes, already checked (<see cref="ReplayFile"/>).</summary>
    internal static ReplayFrames FromChecked(byte[] bytes, TowerSnapshot last) => new(bytes, last);

    /// <summary>
    /// Adds the tower's state; a state no different from the last one is left out. Steps must rise and the block
    /// count stay the same. True when something was written.
    /// </summary>
    public bool Add(TowerSnapshot state)
    {
        if (last is not null)
        {
            if (state.Tick <= last.Tick)
                throw new ArgumentOutOfRangeException(nameof(state), "states are written in order of their steps");
            if (state.Count != last.Count)
                throw new ArgumentException("a replay's block count does not change", nameof(state));
            if (state.CountChanged(last) == 0)
                return false;
        }
        Ensure(WireWriter.MaxVarBytes + SnapshotCodec.MaxEncodedBytes(state.Count));
        // The state after its length; the length is known once the state is written.
        var start = length + WireWriter.MaxVarBytes;
        var written = SnapshotCodec.Write(data.AsSpan(start), state, last);
        var prefix = new WireWriter(data.AsSpan(length));
        prefix.VarUInt((uint)written);
        if (prefix.Length < WireWriter.MaxVarBytes)
            data.AsSpan(start, written).CopyTo(data.AsSpan(length + prefix.Length));
        length += prefix.Length + written;
        last = state;
        return true;
    }

    private void Ensure(int more)
    {
        if (length + more <= data.Length)
            return;
        Array.Resize(ref data, Math.Max(data.Length * 2, length + more));
    }
}
