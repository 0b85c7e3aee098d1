using System.Buffers.Binary;

/// <summary>
/// The poses of a replay's blocks at any step. Opening walks the frames once and keeps every block's pose at
/// evenly spaced key steps, so a seek copies the nearest key before it and applies at most one interval of frames.
/// </summary>
public sealed class ReplayPlayer
{
    /// <summary>Steps between key poses: 5 s of play.</summary>
    public const int KeyInterval = 250;

    private readonly Replay replay;
    private readonly List<(int Step, int Offset)> frames = new();
    private readonly List<BlockPose[]> keys = new();
    private readonly List<int> keyFrame = new();
    private readonly BlockPose[] poses;
    private int step = -1;
    private int nextFrame;

    public ReplayPlayer(Replay replay)
    {
        this.replay = replay;
        poses = new BlockPose[replay.Blocks.Count];
        IndexFrames();
        var walk = new BlockPose[poses.Length];
        var f = 0;
        for (var key = 0; key <= replay.StepCount; key += KeyInterval)
        {
            while (f < frames.Count && frames[f].Step <= key)
                Apply(walk, f++);
            keys.Add((BlockPose[])walk.Clone());
            keyFrame.Add(f);
        }
        Seek(0);
    }

    public Replay Replay => replay;

    /// <summary>The step the poses show.</summary>
    public int Step => step;

    /// <summary>Every block's pose at <see cref="Step"/>, in the replay's block order.</summary>
    public ReadOnlySpan<BlockPose> Poses => poses;

    /// <summary>Shows the tower as it was at <paramref name="target"/> (clamped to the replay).</summary>
    public void Seek(int target)
    {
        target = Math.Clamp(target, 0, replay.StepCount);
        if (target < step || target - step > KeyInterval)
        {
            var k = target / KeyInterval;
            keys[k].CopyTo(poses, 0);
            nextFrame = keyFrame[k];
        }
        while (nextFrame < frames.Count && frames[nextFrame].Step <= target)
            Apply(poses, nextFrame++);
        step = target;
    }

    private void IndexFrames()
    {
        var bytes = replay.Frames.Bytes;
        var at = 0;
        var s = 0;
        while (at < bytes.Length)
        {
            s += BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
            var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(at + 4)..]);
            frames.Add((s, at));
            at += 6;
            for (var i = 0; i < count; i++)
                at += bytes[at + 2] == ReplayFrames.Moved ? 3 + 28 : 3;
        }
    }

    private void Apply(BlockPose[] target, int frame)
    {
        var bytes = replay.Frames.Bytes;
        var at = frames[frame].Offset;
        var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(at + 4)..]);
        at += 6;
        for (var i = 0; i < count; i++)
        {
            var block = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            var kind = bytes[at + 2];
            at += 3;
            ref var pose = ref target[block];
            if (kind == ReplayFrames.Moved)
            {
                pose.Position = ReplayFile.ReadVector(bytes[at..]);
                pose.Rotation = ReplayFile.ReadRotation(bytes[(at + 12)..]);
                pose.Removed = false;
                at += 28;
            }
            else
            {
                pose.Removed = true;
            }
        }
    }
}
