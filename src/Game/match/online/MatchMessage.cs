using System.Numerics;
using System.Text;

/// <summary>The kinds of message an online match sends; the first byte of every message.</summary>
public enum MatchMessageKind : byte
{
    // Host to guest.
    Start = 1,
    Snapshot = 2,
    Turn = 3,
    Picked = 4,
    PanelText = 5,
    Result = 6,
    RematchAsked = 7,
    TowerPart = 8,
    Held = 9,

    // Guest to host.
    Ack = 20,
    Pick = 21,
    Grab = 22,
    Drag = 23,
    Release = 24,
    Forfeit = 25,
    Rematch = 26,
    TowerAsk = 27,
    ResultSeen = 28,
}

/// <summary>
/// One message of the online match protocol, decoded. The host is the authority: it sends the match's start, the
/// tower's snapshots, whose turn it is, the picked block, whether a seat holds its block, the turn panel's text and the result, and its tower's
/// template in parts when the guest asks; the guest sends only acknowledgements and its hand's intents (pick, grab,
/// drag target, release), a forfeit, a rematch wish, and the wish for the host's tower when its own differs.
/// <see cref="TryRead"/> checks kind, length, counts and finite numbers; the match checks seat, turn and block ids.
/// </summary>
public readonly record struct MatchMessage(MatchMessageKind Kind, int Seat = 0, int Block = -1, uint Tick = 0, Vector3 Target = default, string Text = "", int Floors = 0, int BlockSet = 0, int BlockType = 0, int BlockCount = 0, bool NeedFull = false, byte[]? Payload = null, byte[]? Hash = null, int Part = 0, int Parts = 0, int Total = 0, bool Holding = false)
{
    /// <summary>The protocol version sent in the handshake; raise it with any change of the messages.</summary>
    public const int ProtocolVersion = 4;

    /// <summary>Longest text (result, panel message), in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 96;

    /// <summary>Largest message: a snapshot of the largest tower, or a part of a tower's template.</summary>
    public static int MaxBytes => 1 + Math.Max(SnapshotCodec.MaxEncodedBytesAny, 4 * WireWriter.MaxVarBytes + TowerReceiver.PartBytes);

    /// <summary>Farthest a drag target may be from the origin.</summary>
    public const float MaxTargetCoordinate = 1000f;

    /// <summary>Host to guest: sent from host or guest and to which seat.</summary>
    public bool FromHost => (byte)Kind < 20;

    /// <summary>The match's start: the host's tower number, block type, floors and blocks, and its template's content hash.</summary>
    public static byte[] Start(int blockSet, int blockType, int floors, int blockCount, ReadOnlySpan<byte> towerHash)
    {
        if (towerHash.Length != TowerText.HashBytes)
            throw new ArgumentException($"A tower hash has {TowerText.HashBytes} bytes.", nameof(towerHash));
        var hash = towerHash.ToArray();
        return Build(MatchMessageKind.Start, (ref WireWriter w) =>
        {
            w.VarUInt((uint)blockSet);
            w.VarUInt((uint)blockType);
            w.VarUInt((uint)floors);
            w.VarUInt((uint)blockCount);
            foreach (var b in hash)
                w.Byte(b);
        });
    }

    /// <summary>Part <paramref name="part"/> of <paramref name="parts"/> of the host's tower text of <paramref name="total"/> bytes.</summary>
    public static byte[] TowerPart(int part, int parts, int total, ReadOnlySpan<byte> chunk)
    {
        var buffer = new byte[1 + 4 * WireWriter.MaxVarBytes + chunk.Length];
        var w = new WireWriter(buffer);
        w.Byte((byte)MatchMessageKind.TowerPart);
        w.VarUInt((uint)part);
        w.VarUInt((uint)parts);
        w.VarUInt((uint)total);
        w.VarUInt((uint)chunk.Length);
        foreach (var b in chunk)
            w.Byte(b);
        return w.Written.ToArray();
    }

    /// <summary>A snapshot message written into <paramref name="destination"/> (at least <see cref="MaxBytes"/> long); returns its length.</summary>
    public static int WriteSnapshot(Span<byte> destination, TowerSnapshot state, TowerSnapshot? baseline)
    {
        destination[0] = (byte)MatchMessageKind.Snapshot;
        return 1 + SnapshotCodec.Write(destination[1..], state, baseline);
    }

    public static byte[] Turn(int seat) => Build(MatchMessageKind.Turn, (ref WireWriter w) => w.Byte((byte)seat));

    public static byte[] Picked(int seat, int block) => Build(MatchMessageKind.Picked, (ref WireWriter w) =>
    {
        w.Byte((byte)seat);
        w.VarUInt((uint)block);
    });

    /// <summary>A seat grabbed its picked block (<paramref name="holding"/>) or let it go.</summary>
    public static byte[] Held(int seat, bool holding) => Build(MatchMessageKind.Held, (ref WireWriter w) =>
    {
        w.Byte((byte)seat);
        w.Byte(holding ? (byte)1 : (byte)0);
    });

    public static byte[] PanelText(int seat, string text) => Build(MatchMessageKind.PanelText, (ref WireWriter w) =>
    {
        w.Byte((byte)seat);
        WriteText(ref w, text);
    });

    public static byte[] Result(string text) => Build(MatchMessageKind.Result, (ref WireWriter w) => WriteText(ref w, text));

    public static byte[] Ack(uint tick, bool needFull) => Build(MatchMessageKind.Ack, (ref WireWriter w) =>
    {
        w.VarUInt(tick);
        w.Byte(needFull ? (byte)1 : (byte)0);
    });

    public static byte[] Pick(int block) => Build(MatchMessageKind.Pick, (ref WireWriter w) => w.VarUInt((uint)block));

    public static byte[] Grab(int block) => Build(MatchMessageKind.Grab, (ref WireWriter w) => w.VarUInt((uint)block));

    public static byte[] Drag(Vector3 target) => Build(MatchMessageKind.Drag, (ref WireWriter w) =>
    {
        w.Float(target.X);
        w.Float(target.Y);
        w.Float(target.Z);
    });

    public static byte[] Bare(MatchMessageKind kind) => [(byte)kind];

    /// <summary>Decodes a message; false, with the reason, for an unknown kind, a wrong length, a count out of range or a number that is not finite.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out MatchMessage message, out string error)
    {
        message = default;
        error = "";
        if (data.Length == 0)
            return Fail("empty", out error);
        if (data.Length > MaxBytes)
            return Fail($"{data.Length} bytes, above {MaxBytes}", out error);
        var kind = (MatchMessageKind)data[0];
        var r = new WireReader(data[1..]);
        switch (kind)
        {
            case MatchMessageKind.Start:
                if (!r.VarUInt(out var set) || !r.VarUInt(out var type) || !r.VarUInt(out var floors) || !r.VarUInt(out var count)
                    || set > 99 || type > 9 || floors is < 1 or > WBlockSet.MaxFloors || count > TowerSnapshot.MaxBlocks)
                    return Fail("start: fields missing or out of range", out error);
                if (r.Remaining < TowerText.HashBytes)
                    return Fail("start: tower hash missing", out error);
                var hash = new byte[TowerText.HashBytes];
                for (var i = 0; i < hash.Length; i++)
                    r.Byte(out hash[i]);
                message = new MatchMessage(kind, BlockSet: (int)set, BlockType: (int)type, Floors: (int)floors, BlockCount: (int)count, Hash: hash);
                break;
            case MatchMessageKind.TowerPart:
                if (!r.VarUInt(out var part) || !r.VarUInt(out var parts) || !r.VarUInt(out var total) || !r.VarUInt(out var length))
                    return Fail("tower part: fields missing", out error);
                if (parts == 0 || part >= parts || total > int.MaxValue || length > TowerReceiver.PartBytes || length != r.Remaining)
                    return Fail("tower part: place, size or length out of range", out error);
                var chunk = new byte[length];
                for (var i = 0; i < chunk.Length; i++)
                    r.Byte(out chunk[i]);
                message = new MatchMessage(kind, Part: (int)part, Parts: (int)parts, Total: (int)total, Payload: chunk);
                break;
            case MatchMessageKind.Snapshot:
                message = new MatchMessage(kind, Payload: data[1..].ToArray());
                return true;
            case MatchMessageKind.Turn:
                if (!r.Byte(out var seat) || seat > 1)
                    return Fail("turn: seat missing or not 0 or 1", out error);
                message = new MatchMessage(kind, Seat: seat);
                break;
            case MatchMessageKind.Picked:
                if (!r.Byte(out seat) || seat > 1 || !r.VarUInt(out var block) || block >= TowerSnapshot.MaxBlocks)
                    return Fail("picked: seat or block out of range", out error);
                message = new MatchMessage(kind, Seat: seat, Block: (int)block);
                break;
            case MatchMessageKind.Held:
                if (!r.Byte(out seat) || seat > 1 || !r.Byte(out var holding) || holding > 1)
                    return Fail("held: seat or flag out of range", out error);
                message = new MatchMessage(kind, Seat: seat, Holding: holding == 1);
                break;
            case MatchMessageKind.PanelText:
                if (!r.Byte(out seat) || seat > 1 || !ReadText(ref r, out var panelText))
                    return Fail("panel text: seat or text out of range", out error);
                message = new MatchMessage(kind, Seat: seat, Text: panelText);
                break;
            case MatchMessageKind.Result:
                if (!ReadText(ref r, out var result) || result.Length == 0)
                    return Fail("result: text missing or too long", out error);
                message = new MatchMessage(kind, Text: result);
                break;
            case MatchMessageKind.Ack:
                if (!r.VarUInt(out var tick) || !r.Byte(out var flags) || flags > 1)
                    return Fail("ack: tick or flags missing", out error);
                message = new MatchMessage(kind, Tick: tick, NeedFull: flags == 1);
                break;
            case MatchMessageKind.Pick or MatchMessageKind.Grab:
                if (!r.VarUInt(out block) || block >= TowerSnapshot.MaxBlocks)
                    return Fail($"{kind}: block id missing or out of range", out error);
                message = new MatchMessage(kind, Block: (int)block);
                break;
            case MatchMessageKind.Drag:
                if (!r.Float(out var x) || !r.Float(out var y) || !r.Float(out var z))
                    return Fail("drag: target missing or not finite", out error);
                if (MathF.Abs(x) > MaxTargetCoordinate || MathF.Abs(y) > MaxTargetCoordinate || MathF.Abs(z) > MaxTargetCoordinate)
                    return Fail("drag: target out of range", out error);
                message = new MatchMessage(kind, Target: new Vector3(x, y, z));
                break;
            case MatchMessageKind.Release or MatchMessageKind.Forfeit or MatchMessageKind.Rematch or MatchMessageKind.RematchAsked or MatchMessageKind.TowerAsk or MatchMessageKind.ResultSeen:
                message = new MatchMessage(kind);
                break;
            default:
                return Fail($"unknown kind {(byte)kind}", out error);
        }
        if (!r.AtEnd)
            return Fail($"{kind}: {r.Remaining} bytes too many", out error);
        return true;
    }

    private delegate void Body(ref WireWriter w);

    private static byte[] Build(MatchMessageKind kind, Body body)
    {
        Span<byte> buffer = stackalloc byte[1 + 2 * WireWriter.MaxVarBytes + 16 + MaxTextBytes];
        var w = new WireWriter(buffer);
        w.Byte((byte)kind);
        body(ref w);
        return w.Written.ToArray();
    }

    private static void WriteText(ref WireWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var length = Math.Min(bytes.Length, MaxTextBytes);
        w.VarUInt((uint)length);
        foreach (var b in bytes.AsSpan(0, length))
            w.Byte(b);
    }

    private static bool ReadText(ref WireReader r, out string text)
    {
        text = "";
        if (!r.VarUInt(out var length) || length > MaxTextBytes || length > r.Remaining)
            return false;
        Span<byte> bytes = stackalloc byte[(int)length];
        for (var i = 0; i < bytes.Length; i++)
            r.Byte(out bytes[i]);
        text = Encoding.UTF8.GetString(bytes);
        foreach (var c in text)
        {
            if (char.IsControl(c) || c == '\uFFFD')
                return false;
        }
        return true;
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
