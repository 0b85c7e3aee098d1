using System.Numerics;
using Engine.Physics;

namespace Game.Tests.Match.Snapshot;

/// <summary>The tower's snapshot form: what it keeps of a real tower in motion, what it leaves out, and what it refuses.</summary>
public sealed class SnapshotCodecTests
{
    [Fact]
    public void A_pushed_tower_travels_as_a_full_state_then_deltas_and_arrives_within_the_quantisation_step()
    {
        using var world = new MatchWorld();
        world.StartMatch(WState.EPlayMode.e1Pvs2P, blockSet: 1);
        var blocks = new SnapshotBlocks(world.Manager.pTovik!.Transform);
        Assert.Equal(18, blocks.Count);

        var sent = blocks.Capture(0);
        var full = SnapshotCodec.Encode(sent, null);
        Assert.True(SnapshotCodec.TryRead(full, null, out var received, out var error), error);
        AssertSame(sent, received);

        var pushed = blocks[7]!;
        pushed.GetComponent<Rigidbody>()!.AddForce(pushed.Transform.Forward * 3000f);
        var deltas = 0;
        for (uint tick = 1; tick <= 150; tick++)
        {
            world.Step(1);
            var now = blocks.Capture(tick, sent);
            var delta = SnapshotCodec.Encode(now, sent);
            Assert.True(SnapshotCodec.TryReadHeader(delta, out var header, out error), error);
            Assert.Equal(sent.Tick, header.BaselineTick);
            Assert.True(SnapshotCodec.TryRead(delta, received, out var next, out error), error);
            AssertSame(now, next);
            for (var i = 0; i < blocks.Count; i++)
            {
                if (blocks[i] is { } b)
                {
                    Assert.True(Vector3.Distance(b.Transform.Position, next.Blocks[i].Position) <= 0.5f / BlockState.PositionScale * MathF.Sqrt(3f) + 1e-5f);
                    Assert.True(Quaternion.Dot(b.Transform.Rotation, next.Blocks[i].Rotation) is > 0.99999f or < -0.99999f);
                }
            }
            if (now.CountChanged(sent) > 0)
                deltas++;
            sent = now;
            received = next;
        }
        Assert.True(deltas > 10, "the push moved nothing");
    }

    [Fact]
    public void Only_what_moved_is_written()
    {
        var rest = Tower(18);
        var atRest = SnapshotCodec.Encode(new TowerSnapshot(5, rest.Blocks), rest);
        Assert.True(atRest.Length <= 6, $"a delta with nothing moved takes {atRest.Length} bytes");

        var moved = (BlockState[])rest.Blocks.Clone();
        moved[4] = moved[4] with { X = moved[4].X + 3 };
        moved[9] = moved[9] with { Qy = (short)(moved[9].Qy + 2), Present = false };
        var delta = SnapshotCodec.Encode(new TowerSnapshot(6, moved), rest);
        var full = SnapshotCodec.Encode(new TowerSnapshot(6, moved), null);
        Assert.True(delta.Length <= 20, $"two small changes take {delta.Length} bytes");
        Assert.True(full.Length > 10 * delta.Length);
        Assert.True(SnapshotCodec.TryRead(delta, rest, out var read, out var error), error);
        Assert.Equal(moved, read.Blocks);
        Assert.False(read.Blocks[9].Present);
    }

    [Theory]
    [InlineData(new float[] { 1e30f, -1e30f, float.NaN }, new[] { BlockState.MaxQuantisedCoordinate, -BlockState.MaxQuantisedCoordinate, 0 })]
    [InlineData(new float[] { 0.5f, -0.25f, 9999.5f }, new[] { 2048, -1024, 40957952 })]
    public void Quantising_clamps_and_zeroes_what_physics_should_never_give(float[] position, int[] expected)
    {
        var s = BlockState.From(new Vector3(position[0], position[1], position[2]), new Quaternion(float.NaN, 0f, 0f, 1f));
        Assert.Equal(expected, new[] { s.X, s.Y, s.Z });
        Assert.Equal(Quaternion.Identity, s.Rotation);
        var turned = BlockState.From(Vector3.Zero, -Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
        Assert.True(turned.Qw > 0, "q and -q are one turn, kept with w >= 0");
        Assert.True(SnapshotCodec.TryRead(SnapshotCodec.Encode(new TowerSnapshot(1, [s, turned]), null), null, out var read, out var error), error);
        Assert.Equal([s, turned], read.Blocks);
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        var ok = SnapshotCodec.Encode(Tower(6), null);
        var data = new TheoryData<string, byte[], string>
        {
            { "empty", [], "empty" },
            { "another format", [2, 1, 0, 0, 0], "format 2" },
            { "unknown flag", [1, 3, 0, 0, 0], "flags" },
            { "too many blocks", [1, 1, 0, 0xAD, 0x02, 0], "block count" },
            { "entries above the count", [1, 1, 0, 2, 3], "entry count" },
            { "id past the end", [1, 1, 0, 2, 1, 2, 4], "block id" },
            { "unknown mask bit", [1, 1, 0, 2, 1, 0, 12], "mask" },
            { "coordinate out of range", [1, 1, 0, 1, 1, 0, 5, 0xFE, 0xFF, 0xFF, 0xFF, 0x0F, 0, 0], "position" },
            { "rotation of zero length", [1, 1, 0, 1, 1, 0, 6, 0, 0, 0, 0xFD, 0xFF, 0x03], "not a turn" },
            { "over-long number", [1, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 1, 0], "tick" },
            { "trailing bytes", [.. ok, 0], "after the last entry" },
            { "delta without its baseline", SnapshotCodec.Encode(new TowerSnapshot(9, Tower(6).Blocks), Tower(6, tick: 8)), "baseline" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_input_is_refused_with_its_reason(string name, byte[] bytes, string reason)
    {
        Assert.False(SnapshotCodec.TryRead(bytes, Tower(6, tick: 7), out var state, out var error), name);
        Assert.Null(state);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_of_a_state_is_refused()
    {
        var tower = Tower(18);
        var bytes = SnapshotCodec.Encode(tower, null);
        for (var length = 0; length < bytes.Length; length++)
            Assert.False(SnapshotCodec.TryRead(bytes.AsSpan(0, length), null, out _, out _), $"cut at {length} of {bytes.Length}");
    }

    private static TowerSnapshot Tower(int floors, uint tick = 0)
    {
        var blocks = new List<BlockState>();
        for (var f = 1; f <= floors; f++)
        {
            for (var i = 0; i < WTowerLayout.BlocksPerFloor; i++)
                blocks.Add(BlockState.From(WTowerLayout.BlockPosition(f, i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, WTowerLayout.Yaw(f) * MathF.PI / 180f)));
        }
        return new TowerSnapshot(tick, blocks.ToArray());
    }

    private static void AssertSame(TowerSnapshot expected, TowerSnapshot actual)
    {
        Assert.Equal(expected.Tick, actual.Tick);
        Assert.Equal(expected.Blocks, actual.Blocks);
    }
}
