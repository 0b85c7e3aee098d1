using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

/// <summary>
/// The stored and exported form of a <see cref="Replay"/>: an 8-byte mark, a version, the body's length, and the
/// body compressed with deflate. The body is the match's description as JSON (length first) followed by the
/// frames. Reading treats the bytes as hostile: every length, count, index, number and text is checked against
/// limits before it is used, and a fault is a <see cref="ReplayFormatException"/> that says what is wrong.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".tovikreplay";

    public const int Version = 1;

    /// <summary>Largest file read: a two-hour match of the tallest tower, compressed, is far below it.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Largest body once decompressed: a bound on what a small file can inflate to.</summary>
    public const int MaxBodyBytes = 96 * 1024 * 1024;

    public const int MaxDescriptionBytes = 1024 * 1024;

    /// <summary>Most blocks: three to a floor on the tallest template, with room.</summary>
    public const int MaxBlocks = 3 * WBlockSet.MaxFloors + 60;

    /// <summary>Most steps: two hours at the physics rate.</summary>
    public const int MaxSteps = 2 * 60 * 60 * 50;

    public const int MaxTurns = 10_000;

    public const int MaxText = 200;

    /// <summary>Poses further than this from the room's centre are not a tower's.</summary>
    public const float MaxCoordinate = 10_000f;

    private const int HeaderBytes = 16;

    private static ReadOnlySpan<byte> Mark => "TOVIKRPL"u8;

    public static byte[] Write(Replay replay)
    {
        var description = JsonSerializer.SerializeToUtf8Bytes(Describe(replay), ReplayJson.Default.ReplayDescription);
        var frames = replay.Frames.Bytes;
        var body = new byte[4 + description.Length + frames.Length];
        BinaryPrimitives.WriteInt32LittleEndian(body, description.Length);
        description.CopyTo(body.AsSpan(4));
        frames.CopyTo(body.AsSpan(4 + description.Length));

        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderBytes];
        Mark.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], body.Length);
        output.Write(header);
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }

    /// <summary>Reads and checks a replay; throws <see cref="ReplayFormatException"/> saying what is wrong.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes)
            throw new ReplayFormatException($"it is {bytes.Length} bytes, more than the {MaxFileBytes} a replay may have");
        if (bytes.Length < HeaderBytes || !bytes[..8].SequenceEqual(Mark))
            throw new ReplayFormatException("it is not a replay (its first bytes are not a replay's)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (version != Version)
            throw new ReplayFormatException($"it is a replay of format {version}; this game reads format {Version}");
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        if (bodyLength < 4 || bodyLength > MaxBodyBytes)
            throw new ReplayFormatException($"its body length {bodyLength} is out of range");
        var body = Inflate(bytes[HeaderBytes..], bodyLength);

        var descriptionLength = BinaryPrimitives.ReadInt32LittleEndian(body);
        if (descriptionLength < 2 || descriptionLength > MaxDescriptionBytes || descriptionLength > body.Length - 4)
            throw new ReplayFormatException($"its description length {descriptionLength} is out of range");
        ReplayDescription? description;
        try
        {
            description = JsonSerializer.Deserialize(body.AsSpan(4, descriptionLength), ReplayJson.Default.ReplayDescription);
        }
        catch (JsonException ex)
        {
            throw new ReplayFormatException($"its description is not valid: {ex.Message}");
        }
        if (description is null)
            throw new ReplayFormatException("its description is empty");
        var frameBytes = body.AsSpan(4 + descriptionLength).ToArray();
        var (match, blocks) = Check(description);
        var last = CheckFrames(frameBytes, blocks.Count, description.Steps);
        return new Replay(match, blocks, ReplayFrames.FromBytes(frameBytes, last), description.Steps);
    }

    private static byte[] Inflate(ReadOnlySpan<byte> compressed, int bodyLength)
    {
        var body = new byte[bodyLength];
        try
        {
            using var input = new MemoryStream(compressed.ToArray(), writable: false);
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            var read = 0;
            while (read < bodyLength)
            {
                var n = deflate.Read(body, read, bodyLength - read);
                if (n == 0)
                    break;
                read += n;
            }
            if (read < bodyLength)
                throw new ReplayFormatException($"it is cut short ({read} of {bodyLength} bytes)");
            if (deflate.ReadByte() >= 0)
                throw new ReplayFormatException($"it holds more than the {bodyLength} bytes it announces");
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayFormatException($"its compressed data is damaged ({ex.Message})");
        }
        return body;
    }

    private static (MatchRecord Match, IReadOnlyList<string> Blocks) Check(ReplayDescription d)
    {
        if (d.Steps < 1 || d.Steps > MaxSteps)
            throw new ReplayFormatException($"its length of {d.Steps} steps is out of range (1 to {MaxSteps})");
        if (d.Tower < 0 || d.Tower > 999)
            throw new ReplayFormatException($"its tower number {d.Tower} is out of range");
        if (d.Floors < 1 || d.Floors > WBlockSet.MaxFloors)
            throw new ReplayFormatException($"its floor count {d.Floors} is out of range");
        if (d.Blocks is null || d.Blocks.Length < 1 || d.Blocks.Length > MaxBlocks)
            throw new ReplayFormatException($"its block list is missing or has more than {MaxBlocks} blocks");
        foreach (var b in d.Blocks)
            Text(b, "a block name", required: true);
        if (!Enum.IsDefined(d.Mode))
            throw new ReplayFormatException($"its mode {(int)d.Mode} is unknown");
        if (!Enum.IsDefined(d.End))
            throw new ReplayFormatException($"its ending {(int)d.End} is unknown");
        if (d.Winner is { } w && (w < 0 || w > MatchSeats.Computer))
            throw new ReplayFormatException($"its winning seat {w} is unknown");
        if (d.BlockType < 0 || d.BlockType > 99)
            throw new ReplayFormatException($"its block type {d.BlockType} is out of range");
        if (!float.IsFinite(d.FinalHeight) || !float.IsFinite(d.Seconds) || d.Seconds < 0 || d.Seconds > MaxSteps)
            throw new ReplayFormatException("its height or length is not a number in range");
        var seats = d.Seats ?? [];
        if (seats.Length > 8)
            throw new ReplayFormatException("it has more than 8 seats");
        foreach (var s in seats)
            Text(s, "a seat name", required: true);
        var turns = d.Turns ?? [];
        if (turns.Length > MaxTurns)
            throw new ReplayFormatException($"it has more than {MaxTurns} turns");
        var list = new List<TurnRecord>(turns.Length);
        foreach (var t in turns)
        {
            if (t is null || t.Seat < 0 || t.Seat > MatchSeats.Computer || !Enum.IsDefined(t.End)
                || !float.IsFinite(t.Seconds) || t.Seconds < 0 || t.Step < 0 || t.Step > d.Steps)
                throw new ReplayFormatException("one of its turns is out of range");
            Text(t.Block, "a turn's block", required: false);
            list.Add(new TurnRecord(t.Seat, t.Block, t.Seconds, t.End, t.Step));
        }
        var match = new MatchRecord
        {
            BeganUtc = DateTime.SpecifyKind(d.Began, DateTimeKind.Utc),
            EndedUtc = DateTime.SpecifyKind(d.Ended < d.Began ? d.Began : d.Ended, DateTimeKind.Utc),
            GameSeconds = d.Seconds,
            Mode = d.Mode,
            ComputerLevel = Text(d.Level, "the computer level", required: false),
            Tower = d.Tower,
            TowerTitleEn = Text(d.TitleEn, "the tower's title", required: false) ?? "",
            TowerTitleKr = Text(d.TitleKr, "the tower's title", required: false) ?? "",
            Floors = d.Floors,
            BlockType = d.BlockType,
            Seats = seats,
            Turns = list,
            ResultKey = Text(d.ResultKey, "the result", required: false),
            WinnerSeat = d.Winner,
            End = d.End,
            FinalHeight = d.FinalHeight,
        };
        return (match, d.Blocks);
    }

    private static string? Text(string? text, string what, bool required)
    {
        if (text is null)
            return required ? throw new ReplayFormatException($"{what} is missing") : null;
        if (text.Length > MaxText)
            throw new ReplayFormatException($"{what} is longer than {MaxText} characters");
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c))
                throw new ReplayFormatException($"{what} holds a control character");
        }
        return text;
    }

    /// <summary>Walks every frame once: steps in order and in range, indices known, numbers finite, every block placed at step 0.</summary>
    private static int CheckFrames(ReadOnlySpan<byte> frames, int blocks, int steps)
    {
        var at = 0;
        var step = -1;
        var placed = new bool[blocks];
        var placedCount = 0;
        while (at < frames.Length)
        {
            if (frames.Length - at < 6)
                throw new ReplayFormatException("its frames are cut short");
            var delta = BinaryPrimitives.ReadInt32LittleEndian(frames[at..]);
            var count = BinaryPrimitives.ReadUInt16LittleEndian(frames[(at + 4)..]);
            at += 6;
            if (step < 0 ? delta != 0 : delta < 1)
                throw new ReplayFormatException("its frames are out of order");
            step = step < 0 ? 0 : step + delta;
            if (step > steps || count == 0 || count > blocks * 2)
                throw new ReplayFormatException($"a frame at step {step} is out of range");
            for (var i = 0; i < count; i++)
            {
                if (frames.Length - at < 3)
                    throw new ReplayFormatException("its frames are cut short");
                var block = BinaryPrimitives.ReadUInt16LittleEndian(frames[at..]);
                var kind = frames[at + 2];
                at += 3;
                if (block >= blocks)
                    throw new ReplayFormatException($"a frame names block {block} of {blocks}");
                if (kind == ReplayFrames.Moved)
                {
                    if (frames.Length - at < 28)
                        throw new ReplayFormatException("its frames are cut short");
                    CheckPose(frames.Slice(at, 28), step);
                    at += 28;
                    if (step == 0 && !placed[block])
                    {
                        placed[block] = true;
                        placedCount++;
                    }
                }
                else if (kind != ReplayFrames.Removed)
                {
                    throw new ReplayFormatException($"a frame at step {step} has an unknown entry kind {kind}");
                }
            }
            if (step == 0 && placedCount != blocks)
                throw new ReplayFormatException("its first frame does not place every block");
        }
        if (step < 0)
            throw new ReplayFormatException("it has no frames");
        return step;
    }

    private static void CheckPose(ReadOnlySpan<byte> pose, int step)
    {
        var rotationLength = 0f;
        for (var i = 0; i < 7; i++)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(pose[(i * 4)..]);
            if (!float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate)
                throw new ReplayFormatException($"a pose at step {step} is not a number in range");
            if (i >= 3)
                rotationLength += v * v;
        }
        if (rotationLength < 0.81f || rotationLength > 1.21f)
            throw new ReplayFormatException($"a rotation at step {step} is not a rotation");
    }

    private static ReplayDescription Describe(Replay replay)
    {
        var m = replay.Match;
        return new ReplayDescription
        {
            Steps = replay.StepCount,
            Tower = m.Tower,
            TitleEn = m.TowerTitleEn,
            TitleKr = m.TowerTitleKr,
            Floors = m.Floors,
            BlockType = m.BlockType,
            Mode = m.Mode,
            Level = m.ComputerLevel,
            Seats = [.. m.Seats],
            Began = m.BeganUtc,
            Ended = m.EndedUtc,
            Seconds = m.GameSeconds,
            ResultKey = m.ResultKey,
            Winner = m.WinnerSeat,
            End = m.End,
            FinalHeight = m.FinalHeight,
            Blocks = [.. replay.Blocks],
            Turns = [.. m.Turns.Select(t => new ReplayTurn { Seat = t.Seat, Block = t.Block, Seconds = t.Seconds, End = t.End, Step = t.StartStep })],
        };
    }

    internal static Vector3 ReadVector(ReadOnlySpan<byte> s) =>
        new(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]));

    internal static Quaternion ReadRotation(ReadOnlySpan<byte> s) =>
        Quaternion.Normalize(new Quaternion(ReadVector(s), BinaryPrimitives.ReadSingleLittleEndian(s[12..])));
}

/// <summary>The JSON description at the head of a replay's body.</summary>
public sealed class ReplayDescription
{
    public int Steps { get; set; }
    public int Tower { get; set; }
    public string? TitleEn { get; set; }
    public string? TitleKr { get; set; }
    public int Floors { get; set; }
    public int BlockType { get; set; }
    public MatchMode Mode { get; set; }
    public string? Level { get; set; }
    public string[]? Seats { get; set; }
    public DateTime Began { get; set; }
    public DateTime Ended { get; set; }
    public float Seconds { get; set; }
    public string? ResultKey { get; set; }
    public int? Winner { get; set; }
    public MatchEnd End { get; set; }
    public float FinalHeight { get; set; }
    public string[]? Blocks { get; set; }
    public ReplayTurn[]? Turns { get; set; }
}

public sealed class ReplayTurn
{
    public int Seat { get; set; }
    public string? Block { get; set; }
    public float Seconds { get; set; }
    public TurnEnd End { get; set; }
    public int Step { get; set; }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase, MaxDepth = 8)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ReplayDescription))]
internal sealed partial class ReplayJson : System.Text.Json.Serialization.JsonSerializerContext;
