/// <summary>What the store can do with the data folder it was given.</summary>
public enum RecordStoreAccess
{
    /// <summary>Reads and writes.</summary>
    ReadWrite = 0,

    /// <summary>The folder cannot be written: records are shown, nothing is kept.</summary>
    ReadOnly = 1,

    /// <summary>Another instance owns the data folder: this one reads and leaves writing to it.</summary>
    SecondInstance = 2,

    /// <summary>No records at all (none could be opened, or none were asked for).</summary>
    None = 3,
}

/// <summary>
/// Where finished matches are kept. Writing never blocks the caller: a match handed to <see cref="Keep"/> is written
/// on the store's own thread. Reads run there too and complete their tasks from it; an awaiting frame-loop routine
/// continues on the frame loop.
/// </summary>
public interface IRecordStore : IDisposable
{
    RecordStoreAccess Access { get; }

    /// <summary>The database file, for messages.</summary>
    string Path { get; }

    /// <summary>Replays kept for this many most recent matches; older matches lose theirs.</summary>
    int ReplaysKept { get; }

    /// <summary>
    /// Queues a finished (or abandoned) match and its replay to be written. Called on the frame loop; returns at
    /// once. Neither may change afterwards: the store encodes the replay on its own thread.
    /// </summary>
    void Keep(MatchRecord match, Replay? replay);

    /// <summary>Every kept match, newest first, without turns or replay bytes.</summary>
    Task<IReadOnlyList<MatchRecord>> ListAsync();

    /// <summary>One match with its turns and replay; none when it is not kept.</summary>
    Task<MatchRecord?> ReadAsync(long id);

    /// <summary>Removes one match's replay (the match stays in the records).</summary>
    Task DeleteReplayAsync(long id);

    /// <summary>Removes every match.</summary>
    Task ResetAsync();

    /// <summary>Waits up to <paramref name="timeout"/> for queued writes; false when some are still pending.</summary>
    bool Flush(TimeSpan timeout);
}
