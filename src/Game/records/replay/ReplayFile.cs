/*
 * Turns a replay into bytes and back, checking what it reads. Write joins the JSON description and
 * the frames into one body, compresses it and puts a plain 16-byte header in front. Read goes the
 * other way, and each stage relies on the one before: the header bounds the body, inflating must
 * give exactly the announced length, Check passes the description, and CheckFrames uses its block
 * and step counts. The frames reach ReplayFrames.FromChecked only after that. The description
 * classes define the JSON, so a change to them changes the format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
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

    /// <summary>
    /// Stored in 16 bits. Read accepts exactly this number, so raising it makes files with the
    /// former number unreadable unless Read learns to take them too.
    /// </summary>
    public const int Version = 1;

    /// <summary>Largest file read: a two-hour match of the tallest tower, compressed, is far below it.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Largest body once decompressed: a bound on what a small file can inflate to.</summary>
    public const int MaxBodyBytes = 96 * 1024 * 1024;

    /// <summary>
    /// Bounds the JSON before it is parsed; MaxBodyBytes alone would let the description fill
    /// nearly the whole body.
    /// </summary>
    public const int MaxDescriptionBytes = 1024 * 1024;

    /// <summary>Most blocks: as many as a snapshot can carry.</summary>
    public const int MaxBlocks = TowerSnapshot.MaxBlocks;

    /// <summary>Most steps: two hours at the physics rate.</summary>
    public const int MaxSteps = 2 * 60 * 60 * 50;

    public const int MaxTurns = 10_000;

    /// <summary>
    /// Counted in UTF-16 units, for each text that Check passes to Text.
    /// </summary>
    public const int MaxText = 200;

    /// <summary>
    /// Bytes 0 to 7 hold the mark, 8 and 9 the version, 12 to 15 the body's length; 10 and 11 carry
    /// nothing and Read does not look at them. The compressed data starts at 16.
    /// </summary>
    private const int HeaderBytes = 16;

    /// <summary>
    /// Has to stay 8 bytes long: Read compares it with the first 8 bytes, and the version follows
    /// directly.
    /// </summary>
    private static ReadOnlySpan<byte> Mark => "TOVIKRPL"u8;

    /// <param name="compression">How hard deflate works; any level reads back alike.</param>
    public static byte[] Write(Replay replay, CompressionLevel compression = CompressionLevel.Optimal)
    {
        var description = JsonSerializer.SerializeToUtf8Bytes(Describe(replay), ReplayJson.Default.ReplayDescription);
        var frames = replay.Frames.Bytes;
        // A description of 300 bytes and 5000 bytes of frames make a body of 5304: the length in
        // bytes 0 to 3, the JSON in 4 to 303, the frames from 304. The frames need no length of
        // their own, as they run to the body's end.
        var body = new byte[4 + description.Length + frames.Length];
        BinaryPrimitives.WriteInt32LittleEndian(body, description.Length);
        description.CopyTo(body.AsSpan(4));
        frames.CopyTo(body.AsSpan(4 + description.Length));

        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderBytes];
        Mark.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], Version);
        // This is the length before compression; Read uses it to size its buffer and to tell
        // whether data is missing or left over.
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], body.Length);
        output.Write(header);
        // Disposing the deflate stream writes out its last bytes, so it has to end before the
        // output is taken. leaveOpen keeps it from closing the output with it.
        using (var deflate = new DeflateStream(output, compression, leaveOpen: true))
            deflate.Write(body);
        return output.ToArray();
    }

    /// <summary>Reads and checks a replay; throws <see cref="ReplayFormatException"/> saying what is wrong.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes)
            throw new ReplayFormatException($"it is {bytes.Length} bytes, more than the {MaxFileBytes} a replay may have");
        // The length is tested first, so the slices and header reads that follow stay inside the
        // bytes.
        if (bytes.Length < HeaderBytes || !bytes[..8].SequenceEqual(Mark))
            throw new ReplayFormatException("it is not a replay (its first bytes are not a replay's)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (version != Version)
            throw new ReplayFormatException($"it is a replay of format {version}; this game reads format {Version}");
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        // At least 4, because the body begins with the description's length. Negative lengths fail
        // here too, and the upper bound limits what Inflate allocates.
        if (bodyLength < 4 || bodyLength > MaxBodyBytes)
            throw new ReplayFormatException($"its body length {bodyLength} is out of range");
        var body = Inflate(bytes[HeaderBytes..], bodyLength);

        var descriptionLength = BinaryPrimitives.ReadInt32LittleEndian(body);
        // The shortest JSON object, {}, takes 2 bytes. The last test leaves out the 4 bytes of the
        // length itself, so the slice below cannot run past the body.
        if (descriptionLength < 2 || descriptionLength > MaxDescriptionBytes || descriptionLength > body.Length - 4)
            throw new ReplayFormatException($"its description length {descriptionLength} is out of range");
        ReplayDescription? description;
        try
        {
            description = JsonSerializer.Deserialize(body.AsSpan(4, descriptionLength), ReplayJson.Default.ReplayDescription);
        }
        catch (JsonException ex)
        {
            // Turned into the format's own exception because that is the one ReplayExport.Read and
            // the records screen catch.
            throw new ReplayFormatException($"its description is not valid: {ex.Message}");
        }
        // The JSON literal null parses without an error but gives no object.
        if (description is null)
            throw new ReplayFormatException("its description is empty");
        var frameBytes = body.AsSpan(4 + descriptionLength).ToArray();
        // Has to come before CheckFrames, which measures the states against the block count and
        // step count passed here.
        var (match, blocks) = Check(description);
        var last = CheckFrames(frameBytes, blocks.Count, description.Steps);
        return new Replay(match, blocks, ReplayFrames.FromChecked(frameBytes, last), description.Steps);
    }

    private static byte[] Inflate(ReadOnlySpan<byte> compressed, int bodyLength)
    {
        // Allocates the full announced size at once, so the caller must already have bounded
        // bodyLength.
        var body = new byte[bodyLength];
        try
        {
            using var input = new MemoryStream(compressed.ToArray(), writable: false);
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            var read = 0;
            while (read < bodyLength)
            {
                // A read may return fewer bytes than asked for, hence the loop; 0 means the
                // compressed data has ended.
                var n = deflate.Read(body, read, bodyLength - read);
                if (n == 0)
                    break;
                read += n;
            }
            if (read < bodyLength)
                throw new ReplayFormatException($"it is cut short ({read} of {bodyLength} bytes)");
            // Asks for one byte beyond the announced length. Without this, surplus data would go
            // unnoticed, as the loop stops once the body is full.
            if (deflate.ReadByte() >= 0)
                throw new ReplayFormatException($"it holds more than the {bodyLength} bytes it announces");
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayFormatException($"its compressed data is damaged ({ex.Message})");
        }
        return body;
    }

    /// <summary>
    /// Throws on values out of range but fills some gaps: missing seats and turns become empty
    /// lists, missing titles empty texts, and an end before the start is set to the start.
    /// </summary>
    private static (MatchRecord Match, IReadOnlyList<string> Blocks) Check(ReplayDescription d)
    {
        if (d.Steps < 1 || d.Steps > MaxSteps)
            throw new ReplayFormatException($"its length of {d.Steps} steps is out of range (1 to {MaxSteps})");
        if (d.Tower < 0 || d.Tower > 999)
            throw new ReplayFormatException($"its tower number {d.Tower} is out of range");
        if (d.Floors < 1 || d.Floors > WBlockSet.MaxFloors)
            throw new ReplayFormatException($"its floor count {d.Floors} is out of range");
        // A missing list, an empty one and one that is too long share this message.
        if (d.Blocks is null || d.Blocks.Length < 1 || d.Blocks.Length > MaxBlocks)
            throw new ReplayFormatException($"its block list is missing or has more than {MaxBlocks} blocks");
        foreach (var b in d.Blocks)
            Text(b, "a block name", required: true);
        // An enum read from a JSON number may hold a value with no member, so it has to be tested
        // here.
        if (!Enum.IsDefined(d.Mode))
            throw new ReplayFormatException($"its mode {(int)d.Mode} is unknown");
        if (!Enum.IsDefined(d.End))
            throw new ReplayFormatException($"its ending {(int)d.End} is unknown");
        if (d.LocalSeat < 0 || d.LocalSeat > MatchSeats.Computer)
            throw new ReplayFormatException($"its seat {d.LocalSeat} is unknown");
        // No winner is allowed; the range applies only when a seat is given.
        if (d.Winner is { } w && (w < 0 || w > MatchSeats.Computer))
            throw new ReplayFormatException($"its winning seat {w} is unknown");
        if (d.BlockType < 0 || d.BlockType > 99)
            throw new ReplayFormatException($"its block type {d.BlockType} is out of range");
        // NaN makes each of these comparisons false and would slip through the range test, so
        // finiteness is tested separately.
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
            // A JSON array can hold null elements whatever its declared type. A turn may start at
            // the very last step, hence Step is refused only above d.Steps.
            if (t is null || t.Seat < 0 || t.Seat > MatchSeats.Computer || !Enum.IsDefined(t.End)
                || !float.IsFinite(t.Seconds) || t.Seconds < 0 || t.Step < 0 || t.Step > d.Steps)
                throw new ReplayFormatException("one of its turns is out of range");
            Text(t.Block, "a turn's block", required: false);
            list.Add(new TurnRecord(t.Seat, t.Block, t.Seconds, t.End, t.Step));
        }
        // SpecifyKind only labels the times as UTC and does not shift them. The texts in here are
        // checked as they are assigned, so a bad one throws before a match exists.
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
            LocalSeat = d.LocalSeat,
            End = d.End,
            FinalHeight = d.FinalHeight,
        };
        return (match, d.Blocks);
    }

    /// <summary>
    /// Returns the text unchanged, so that it can be checked in the middle of an assignment. Null
    /// passes only when the text isn't required.
    /// </summary>
    private static string? Text(string? text, string what, bool required)
    {
        if (text is null)
            return required ? throw new ReplayFormatException($"{what} is missing") : null;
        if (text.Length > MaxText)
            throw new ReplayFormatException($"{what} is longer than {MaxText} characters");
        foreach (var c in text)
        {
            // Looks at single UTF-16 units, so a character stored as a surrogate pair, such as an
            // emoji, is refused as well.
            if (char.IsControl(c) || char.IsSurrogate(c))
                throw new ReplayFormatException($"{what} holds a control character");
        }
        return text;
    }

    /// <summary>
    /// Reads every state once: each in the snapshot format and readable against the one before, the first a full
    /// state at step 0, steps rising and within the replay, the block count the description's.
    /// </summary>
    private static TowerSnapshot CheckFrames(ReadOnlySpan<byte> frames, int blocks, int steps)
    {
        // The offset of the next state's length prefix.
        var at = 0;
        TowerSnapshot? last = null;
        while (at < frames.Length)
        {
            var r = new WireReader(frames[at..]);
            // The length is compared before it is cast to int, so a huge one can't turn negative.
            // With a 1-byte prefix at 0 and a length of 40, the state lies in bytes 1 to 40 and
            // the next prefix at 41. A length of 0 is refused.
            if (!r.VarUInt(out var length) || length == 0 || length > frames.Length - at - r.Position)
                throw new ReplayFormatException($"a state after step {last?.Tick ?? 0} is cut short");
            var state = frames.Slice(at + r.Position, (int)length);
            at += r.Position + (int)length;
            // The state is read against the one before it, since later states hold only the blocks
            // that moved. The header is read first because IsFull is needed below.
            if (!SnapshotCodec.TryReadHeader(state, out var header, out var error) || !SnapshotCodec.TryRead(state, last, out var read, out error))
                throw new ReplayFormatException($"a state after step {last?.Tick ?? 0} is not readable: {error}");
            // Steps must rise strictly: 0, 3, 7 passes, while 0, 3, 3 is refused.
            if (last is null ? !header.IsFull || read.Tick != 0 : read.Tick <= last.Tick)
                throw new ReplayFormatException($"its states are out of order at step {read.Tick}");
            // The last state may lie before the end, as nothing is stored for steps in which no
            // block moved.
            if (read.Tick > steps)
                throw new ReplayFormatException($"a state at step {read.Tick} is past its end at {steps}");
            // Keeps the blocks in a state in line with the names in the description, which are
            // matched by index.
            if (read.Count != blocks)
                throw new ReplayFormatException($"a state has {read.Count} blocks, its description {blocks}");
            last = read;
        }
        // Reached with null only when there are no frame bytes and the loop never ran.
        return last ?? throw new ReplayFormatException("it has no states");
    }

    /// <summary>
    /// The counterpart of Check: a value added to the description has to be filled here and checked
    /// and copied there, or it is lost between writing and reading.
    /// </summary>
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
            LocalSeat = m.LocalSeat,
            End = m.End,
            FinalHeight = m.FinalHeight,
            Blocks = [.. replay.Blocks],
            Turns = [.. m.Turns.Select(t => new ReplayTurn { Seat = t.Seat, Block = t.Block, Seconds = t.Seconds, End = t.End, Step = t.StartStep })],
        };
    }
}

/// <summary>The JSON description at the head of a replay's body.</summary>
public sealed class ReplayDescription
{
    /// <summary>
    /// A file without this value reads as 0, which Check refuses. The property names become the
    /// JSON keys in camel case, so renaming one stops existing files from filling it.
    /// </summary>
    public int Steps { get; set; }
    public int Tower { get; set; }
    /// <summary>
    /// Null is accepted here and becomes an empty text in the match.
    /// </summary>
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
    /// <summary>
    /// Null stands for a match without a winner and differs from 0, which is a valid seat number.
    /// </summary>
    public int? Winner { get; set; }
    public int LocalSeat { get; set; }
    public MatchEnd End { get; set; }
    public float FinalHeight { get; set; }
    /// <summary>
    /// The order matters: a block's index in the frames is its place in this array.
    /// </summary>
    public string[]? Blocks { get; set; }
    public ReplayTurn[]? Turns { get; set; }
}

/// <summary>
/// One turn as stored in the JSON; Check turns it into a TurnRecord once its numbers and text have
/// passed.
/// </summary>
public sealed class ReplayTurn
{
    public int Seat { get; set; }
    public string? Block { get; set; }
    public float Seconds { get; set; }
    public TurnEnd End { get; set; }
    /// <summary>
    /// The step at which the turn began, from 0 to the replay's Steps; the viewer places the turn's
    /// mark by it.
    /// </summary>
    public int Step { get; set; }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase, MaxDepth = 8)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ReplayDescription))]
internal sealed partial class ReplayJson : System.Text.Json.Serialization.JsonSerializerContext;
