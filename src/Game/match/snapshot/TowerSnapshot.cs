/// <summary>
/// The state of every block of a tower at one physics step. Block ids are indices into the tower's blocks in the
/// order <see cref="SnapshotBlocks"/> lists them, the same on every machine that builds the same template.
/// </summary>
public sealed class TowerSnapshot
{
    /// <summary>Most blocks a tower can have: three to a floor, on the tallest template.</summary>
    public const int MaxBlocks = WTowerLayout.BlocksPerFloor * WBlockSet.MaxFloors;

    public TowerSnapshot(uint tick, BlockState[] blocks)
    {
        if (blocks.Length > MaxBlocks)
            throw new ArgumentException($"A tower has at most {MaxBlocks} blocks, not {blocks.Length}.", nameof(blocks));
        Tick = tick;
        Blocks = blocks;
    }

    /// <summary>The physics step this state was taken at, counted from the match's start.</summary>
    public uint Tick { get; }

    /// <summary>One state per block, by block id. Owned by the snapshot: copy before changing.</summary>
    public BlockState[] Blocks { get; }

    public int Count => Blocks.Length;

    /// <summary>The state each block starts from when a full state is written or read (see <see cref="BlockState.Origin"/>).</summary>
    public static TowerSnapshot Origin(int count)
    {
        var blocks = new BlockState[count];
        Array.Fill(blocks, BlockState.Origin);
        return new TowerSnapshot(0, blocks);
    }

    /// <summary>Blocks whose state differs from <paramref name="baseline"/>'s (same count), or all of them without one.</summary>
    public int CountChanged(TowerSnapshot? baseline)
    {
        if (baseline is null || baseline.Count != Count)
            return Count;
        var changed = 0;
        for (var i = 0; i < Count; i++)
        {
            if (Blocks[i] != baseline.Blocks[i])
                changed++;
        }
        return changed;
    }

    /// <summary>The largest distance, in world units, between a block here and the same block in <paramref name="other"/>.</summary>
    public float MaxDistance(TowerSnapshot other)
    {
        var max = 0f;
        for (var i = 0; i < Math.Min(Count, other.Count); i++)
        {
            if (Blocks[i].Present && other.Blocks[i].Present)
                max = MathF.Max(max, System.Numerics.Vector3.Distance(Blocks[i].Position, other.Blocks[i].Position));
        }
        return max;
    }
}
