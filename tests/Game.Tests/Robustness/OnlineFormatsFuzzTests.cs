using System.Numerics;
using Engine.Tests.Robustness;

namespace Game.Tests.Robustness;

/// <summary>
/// The tower snapshot and the online match's messages in the seeded fuzz harness, and through the byte mutator's
/// extra families (bytes inserted or removed, a huge variable-length number): nothing throws, and whatever is read
/// is in range.
/// </summary>
public sealed class OnlineFormatsFuzzTests
{
    [Fact]
    public void Snapshots_in_the_fuzz_harness()
    {
        using var format = new SnapshotFormat();
        var outcomes = FuzzHarness.Run(format, seed: 2626, cases: 6000);
        Assert.Contains(outcomes, o => o.Key.EndsWith(" read", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.Key.EndsWith(" refused", StringComparison.Ordinal));
        FeedByteMutations(format, seed: 2626);
    }

    [Fact]
    public void Match_messages_in_the_fuzz_harness()
    {
        using var format = new MatchMessageFormat();
        var outcomes = FuzzHarness.Run(format, seed: 2627, cases: 6000);
        Assert.Contains(outcomes, o => o.Key.EndsWith(" refused", StringComparison.Ordinal));
        FeedByteMutations(format, seed: 2627);
    }

    private static void FeedByteMutations(FuzzFormat format, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 20000; i++)
        {
            var sample = format.Samples[i % format.Samples.Count];
            var bytes = ByteMutator.Mutate(sample, random);
            format.Check(new FuzzInput(i, "ByteMutator", bytes, sample, sample));
        }
    }

    /// <summary>Full states and deltas of an 18-block tower, read against the delta's baseline.</summary>
    private sealed class SnapshotFormat : FuzzFormat
    {
        private readonly TowerSnapshot baseline;
        private readonly byte[][] samples;

        public SnapshotFormat()
        {
            var blocks = new BlockState[18];
            for (var i = 0; i < blocks.Length; i++)
                blocks[i] = BlockState.From(WTowerLayout.BlockPosition(i / 3 + 1, i % 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, WTowerLayout.Yaw(i / 3 + 1) * MathF.PI / 180f));
            baseline = new TowerSnapshot(3, blocks);
            var moved = (BlockState[])blocks.Clone();
            for (var i = 0; i < moved.Length; i += 2)
                moved[i] = BlockState.From(moved[i].Position + new Vector3(0.01f * i, -0.2f, 0.003f), Quaternion.CreateFromYawPitchRoll(0.1f * i, 0.05f, 0f), present: i != 4);
            samples = [SnapshotCodec.Encode(baseline, null), SnapshotCodec.Encode(new TowerSnapshot(4, moved), baseline)];
        }

        public override string Name => "tower snapshot";

        public override IReadOnlyList<byte[]> Samples => samples;

        public override FuzzShape Shape => FuzzShape.Binary;

        public override string Check(FuzzInput input)
        {
            if (!SnapshotCodec.TryRead(input.Bytes, baseline, out var state, out var error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                return "refused";
            }
            Assert.InRange(state.Count, 0, TowerSnapshot.MaxBlocks);
            foreach (var b in state.Blocks)
            {
                var p = b.Position;
                Assert.True(MathF.Abs(p.X) <= BlockState.MaxCoordinate && MathF.Abs(p.Y) <= BlockState.MaxCoordinate && MathF.Abs(p.Z) <= BlockState.MaxCoordinate);
                Assert.True(MathF.Abs(b.Rotation.Length() - 1f) < 1e-4f);
            }
            return "read";
        }
    }

    /// <summary>Every kind of message either side sends.</summary>
    private sealed class MatchMessageFormat : FuzzFormat
    {
        private static readonly byte[][] All =
        [
            MatchMessage.Start(1, 3, 6, 18, new byte[TowerText.HashBytes]), MatchMessage.TowerPart(0, 2, 200, "{\"name\": \"T\"}"u8), MatchMessage.Bare(MatchMessageKind.TowerAsk), MatchMessage.Turn(1), MatchMessage.Picked(0, 17), MatchMessage.Held(1, true), MatchMessage.PanelText(1, "Drag"),
            MatchMessage.Result("Winner : Player2"), MatchMessage.Ack(123456, needFull: false), MatchMessage.Pick(4), MatchMessage.Grab(5),
            MatchMessage.Drag(new Vector3(1.5f, -2f, 9f)), MatchMessage.Bare(MatchMessageKind.Release), MatchMessage.Bare(MatchMessageKind.Forfeit),
        ];

        public override string Name => "online match message";

        public override IReadOnlyList<byte[]> Samples => All;

        public override FuzzShape Shape => FuzzShape.Binary;

        public override string Check(FuzzInput input)
        {
            if (!MatchMessage.TryRead(input.Bytes, out var m, out var error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                return "refused";
            }
            Assert.InRange(m.Seat, 0, 1);
            Assert.InRange(m.Block, -1, TowerSnapshot.MaxBlocks - 1);
            Assert.True(float.IsFinite(m.Target.X) && float.IsFinite(m.Target.Y) && float.IsFinite(m.Target.Z));
            Assert.True(m.Text.Length <= MatchMessage.MaxTextBytes && !m.Text.Any(char.IsControl));
            Assert.True(m.Kind != MatchMessageKind.Start || m.Hash is { Length: TowerText.HashBytes });
            if (m.Kind == MatchMessageKind.TowerPart)
            {
                Assert.InRange(m.Part, 0, m.Parts - 1);
                Assert.InRange(m.Payload!.Length, 0, TowerReceiver.PartBytes);
                // The receiving side takes whatever passed the message check without throwing.
                new TowerReceiver(new byte[TowerText.HashBytes]).Take(m.Part, m.Parts, m.Total, m.Payload);
            }
            else if (m.Payload is { } payload)
                SnapshotCodec.TryRead(payload, null, out _, out _);
            return "read";
        }
    }
}
