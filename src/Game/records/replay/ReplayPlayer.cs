/// <summary>
/// The poses of a replay's blocks at any step. Opening reads the states once and keeps the tower's state at evenly
/// spaced key steps, so a seek starts from the nearest key before it and reads at most one interval of states.
/// </summary>
public sealed class ReplayPlayer
{
    /// <summary>Steps between key states: 5 s of play.</summary>
    public const int KeyInterval = 250;

    private readonly Replay replay;
    private readonly List<(int Step, int Offset, int Length)> frames = new();
    private readonly List<(TowerSnapshot State, int NextFrame)> keys = new();
    private readonly BlockPose[] poses;
    private TowerSnapshot current;
    private int step = -1;
    private int nextFrame;

    public ReplayPlayer(Replay replay)
    {
        this.replay = replay;
        poses = new BlockPose[replay.Blocks.Count];
        IndexFrames();
        var state = Read(0, null);
        var f = 1;
        for (var key = 0; key <= replay.StepCount; key += KeyInterval)
        {
            while (f < frames.Count && frames[f].Step <= key)
                state = Read(f++, state);
            keys.Add((state, f));
        }
        current = keys[0].State;
        nextFrame = keys[0].NextFrame;
        Seek(0);
    }

    public Replay Replay => replay;

    /// <summary>The step the poses show.</summary>
    public int Step => step;

    /// <summary>The tower's state at <see cref="Step"/>.</summary>
    public TowerSnapshot State => current;

    /// <summary>Every block's pose at <see cref="Step"/>, in the replay's block order.</summary>
    public ReadOnlySpan<BlockPose> Poses => poses;

    /// <summary>Shows the tower as it was at <paramref name="target"/> (clamped to the replay).</summary>
    public void Seek(int target)
    {
        target = Math.Clamp(target, 0, replay.StepCount);
        if (target < step || target - step > KeyInterval)
        {
            var key = keys[target / KeyInterval];
            current = key.State;
            nextFrame = key.NextFrame;
        }
        while (nextFrame < frames.Count && frames[nextFrame].Step <= target)
            current = Read(nextFrame++, current);
        step = target;
        for (var i = 0; i < poses.Length; i++)
        {
            ref readonly var b = ref current.Blocks[i];
            poses[i] = new BlockPose { Position = b.Position, Rotation = b.Rotation, Removed = !b.Present };
        }
    }

    private void IndexFrames()
    {
        var bytes = replay.Frames.Bytes;
        var at = 0;
        while (at < bytes.Length)
        {
            var r = new WireReader(bytes[at..]);
            r.VarUInt(out var length);
            var offset = at + r.Position;
            SnapshotCodec.TryReadHeader(bytes.Slice(offset, (int)length), out var header, out _);
            frames.Add(((int)header.Tick, offset, (int)length));
            at = offset + (int)length;
        }
    }

    private TowerSnapshot Read(int frame, TowerSnapshot? baseline)
    {
        var (_, offset, length) = frames[frame];
        if (!SnapshotCodec.TryRead(replay.Frames.Bytes.Slice(offset, length), baseline, out var state, out var error))
            throw new InvalidOperationException($"replay frame {frame} unreadable after its check: {error}");
        return state;
    }
}
