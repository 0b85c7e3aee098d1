using Engine;

namespace Records;

public sealed class RecordStoreOptions
{
    public const string FileName = "records.db";

    public const int DefaultReplaysKept = 50;

    public required string DataDir { get; init; }

    public required DevLog Log { get; init; }

    /// <summary>Another instance owns the data folder: read, never write.</summary>
    public bool SecondInstance { get; init; }

    /// <summary>Replays are kept for this many most recent matches (at least 1).</summary>
    public int ReplaysKept { get; init; } = DefaultReplaysKept;

    /// <summary>Caps the database at this many pages (tests: a disk that fills up).</summary>
    public long? MaxPageCount { get; init; }
}
