using System.Numerics;
using Engine.Net;

namespace Game.Tests.Match.Online;

/// <summary>The online match's messages as the network delivers them: what is read back, and what is refused.</summary>
public sealed class MatchMessageTests
{
    private static readonly byte[] Hash = [.. Enumerable.Range(0, TowerText.HashBytes).Select(i => (byte)(i * 7))];
    private static readonly byte[] Chunk = [.. Enumerable.Range(0, TowerReceiver.PartBytes).Select(i => (byte)i)];

    public static TheoryData<string, byte[], MatchMessage> Valid() => new()
    {
        { "start", MatchMessage.Start(1, 3, 6, 18, Hash), new MatchMessage(MatchMessageKind.Start, BlockSet: 1, BlockType: 3, Floors: 6, BlockCount: 18, Hash: Hash) },
        { "tower part", MatchMessage.TowerPart(1, 3, 40000, Chunk), new MatchMessage(MatchMessageKind.TowerPart, Part: 1, Parts: 3, Total: 40000, Payload: Chunk) },
        { "tower ask", MatchMessage.Bare(MatchMessageKind.TowerAsk), new MatchMessage(MatchMessageKind.TowerAsk) },
        { "turn", MatchMessage.Turn(1), new MatchMessage(MatchMessageKind.Turn, Seat: 1) },
        { "picked", MatchMessage.Picked(0, 17), new MatchMessage(MatchMessageKind.Picked, Seat: 0, Block: 17) },
        { "held", MatchMessage.Held(1, true), new MatchMessage(MatchMessageKind.Held, Seat: 1, Holding: true) },
        { "let go", MatchMessage.Held(0, false), new MatchMessage(MatchMessageKind.Held, Seat: 0, Holding: false) },
        { "panel text", MatchMessage.PanelText(1, "Drag"), new MatchMessage(MatchMessageKind.PanelText, Seat: 1, Text: "Drag") },
        { "result", MatchMessage.Result("Winner : Player2"), new MatchMessage(MatchMessageKind.Result, Text: "Winner : Player2") },
        { "ack", MatchMessage.Ack(123456, needFull: true), new MatchMessage(MatchMessageKind.Ack, Tick: 123456, NeedFull: true) },
        { "pick", MatchMessage.Pick(4), new MatchMessage(MatchMessageKind.Pick, Block: 4) },
        { "grab", MatchMessage.Grab(299), new MatchMessage(MatchMessageKind.Grab, Block: 299) },
        { "drag", MatchMessage.Drag(new Vector3(1.5f, -2f, 999f)), new MatchMessage(MatchMessageKind.Drag, Target: new Vector3(1.5f, -2f, 999f)) },
        { "release", MatchMessage.Bare(MatchMessageKind.Release), new MatchMessage(MatchMessageKind.Release) },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Each_message_reads_back_as_written(string name, byte[] bytes, MatchMessage expected)
    {
        Assert.True(MatchMessage.TryRead(bytes, out var message, out var error), $"{name}: {error}");
        // Byte arrays compare by content.
        Assert.Equal(expected with { Hash = null, Payload = null }, message with { Hash = null, Payload = null });
        Assert.Equal(expected.Hash, message.Hash);
        Assert.Equal(expected.Payload, message.Payload);
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        byte[] Drag(float x) => MatchMessage.Drag(new Vector3(x, 0f, 0f));
        return new()
        {
            { "empty", [], "empty" },
            { "unknown kind", [99], "unknown kind" },
            { "drag target NaN", Drag(float.NaN), "not finite" },
            { "drag target infinite", Drag(float.PositiveInfinity), "not finite" },
            { "drag target far away", Drag(5000f), "out of range" },
            { "drag cut short", Drag(1f)[..9], "not finite" },
            { "seat 2", [(byte)MatchMessageKind.Turn, 2], "seat" },
            { "held flag not 0 or 1", [(byte)MatchMessageKind.Held, 0, 2], "held" },
            { "block id past the largest tower", MatchMessage.Pick(TowerSnapshot.MaxBlocks), "out of range" },
            { "text too long", [(byte)MatchMessageKind.Result, 200, .. new byte[200]], "result" },
            { "text with a control character", [(byte)MatchMessageKind.Result, 2, 0x41, 0x07], "result" },
            { "text not UTF-8", [(byte)MatchMessageKind.Result, 2, 0xC3, 0x28], "result" },
            { "bytes after the end", [.. MatchMessage.Bare(MatchMessageKind.Release), 0], "too many" },
            { "too large", [(byte)MatchMessageKind.Snapshot, .. new byte[MatchMessage.MaxBytes]], "above" },
            { "start without its tower hash", MatchMessage.Start(1, 3, 6, 18, Hash)[..^1], "hash" },
            { "tower part past its count", MatchMessage.TowerPart(3, 3, 40000, Chunk), "out of range" },
            { "tower part longer than a part", MatchMessage.TowerPart(0, 1, 40000, new byte[TowerReceiver.PartBytes + 1]), "out of range" },
            { "tower part cut short", MatchMessage.TowerPart(0, 1, 40000, Chunk)[..^1], "out of range" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_messages_are_refused_with_their_reason(string name, byte[] bytes, string reason)
    {
        Assert.False(MatchMessage.TryRead(bytes, out _, out var error), name);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("velkor-tower-match", 0, null)]
    [InlineData("another-game", 0, "connection key")]
    [InlineData("velkor-tower-match", 1, "protocol {1}, the host plays {0}")]
    public void The_handshake_refuses_another_key_or_version_and_says_which(string key, int versionAhead, string? fault)
    {
        var host = WOnlineSession.Handshake(null);
        var version = MatchMessage.ProtocolVersion + versionAhead;
        var check = host.Check(new NetHandshake(key, version).Encode());
        if (fault is null)
            Assert.Null(check);
        else
            Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, fault, MatchMessage.ProtocolVersion, version), check?.ToString(), StringComparison.Ordinal);
        Assert.NotNull(host.Check([3, 1, 2]));
        Assert.NotNull(host.Check([]));
    }
}
