/*
 * Runs record keeping as a queue of closures that one background thread works through in order.
 * Open queues the opening step and starts the thread; later calls add reads and changes behind it.
 * Reads and changes hand back tasks that yield a fallback value when there is no database or
 * SQLite fails, whereas Keep returns nothing and reports trouble in the log. The connection is
 * touched just by the store's thread and so needs no lock; the access level is what other threads
 * may look at. Dispose ends the queue, and the thread drains it before closing the connection.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Microsoft.Data.Sqlite;

namespace Records;

/// <summary>
/// The records kept in an SQLite database in the data folder, with write-ahead logging. Every database call runs
/// on the store's one thread, in order: the frame loop only queues work. Opening runs there too, first: a database
/// that cannot be opened, is not a database or has a newer schema is moved aside whole (with its log files) and a
/// fresh one made; a folder that cannot be written is read only; a second instance on the folder reads only.
/// </summary>
public sealed class SqliteRecordStore : IRecordStore
{
    /// <summary>At quit, pending writes get this long to finish.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// SQLite's result code for a full database or disk; Write uses it to tell that case from other
    /// failures.
    /// </summary>
    private const int SqliteFull = 13;

    /// <summary>
    /// Hands work over first in, first out, and has no size limit, so adding to it does not block
    /// the caller.
    /// </summary>
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly RecordStoreOptions options;
    private readonly DevLog log;
    /// <summary>
    /// Null until OpenDatabase has run, and afterwards too if nothing could be opened. Work must
    /// test it when it runs, not when it is queued.
    /// </summary>
    private SqliteConnection? connection;
    /// <summary>
    /// Set on the store's thread and read from others, hence volatile. None covers both "not opened
    /// yet" and "opening failed".
    /// </summary>
    private volatile RecordStoreAccess access = RecordStoreAccess.None;
    private bool saidFull;
    private bool disposed;

    private SqliteRecordStore(RecordStoreOptions options)
    {
        this.options = options;
        log = options.Log;
        Path = System.IO.Path.Combine(options.DataDir, RecordStoreOptions.FileName);
        // At least 1, because Insert prunes right after storing a replay: 0 would remove the new
        // one, and SQLite takes a negative LIMIT as no limit.
        ReplaysKept = Math.Max(1, options.ReplaysKept);
        // A background thread does not keep the process alive, so a stuck write cannot hold up
        // quitting beyond the wait in Dispose.
        thread = new Thread(Run) { IsBackground = true, Name = "Records" };
    }

    public RecordStoreAccess Access => access;

    public string Path { get; }

    public int ReplaysKept { get; }

    /// <summary>Starts the store; the database opens on the store's thread, before any other work queued.</summary>
    public static SqliteRecordStore Open(RecordStoreOptions options)
    {
        var store = new SqliteRecordStore(options);
        // Queued before the thread starts and before a caller has the store, so nothing can get
        // ahead of it.
        store.queue.Add(store.OpenDatabase);
        store.thread.Start();
        return store;
    }

    /// <summary>Completes once the database is open (or known not to be); reports <see cref="Access"/>.</summary>
    public Task<RecordStoreAccess> OpenedAsync() => Run(_ => access, needsDatabase: false);

    /// <summary>
    /// Returns at once. The match and replay are read later on the store's thread, so the caller
    /// must not alter them after handing them over.
    /// </summary>
    public void Keep(MatchRecord match, Replay? replay)
    {
        // None is let through because the database may still be opening; the queued work tests
        // again once the outcome is known.
        if (disposed || access is not (RecordStoreAccess.ReadWrite or RecordStoreAccess.None))
            return;
        TryQueue(() =>
        {
            if (access != RecordStoreAccess.ReadWrite || connection is null)
                return;
            // Serialised here, on the store's thread, to spare the caller the time.
            var data = replay is null ? null : ReplayFile.Write(replay);
            Write(connection, match, data, $"match of {match.BeganUtc:u}");
        });
    }

    public Task<IReadOnlyList<MatchRecord>> ListAsync() => Run<IReadOnlyList<MatchRecord>>(c => RecordRows.List(c), needsDatabase: true, fallback: []);

    public Task<MatchRecord?> ReadAsync(long id) => Run(c => RecordRows.Read(c, id), needsDatabase: true, fallback: null);

    /// <summary>
    /// The lambda yields an int, so this binds to the non-generic Run, which skips the change
    /// unless access is ReadWrite. The task then still completes normally.
    /// </summary>
    public Task DeleteReplayAsync(long id) => Run(c => Change(c, "DELETE FROM replays WHERE match_id = $id", id), needsDatabase: true, fallback: 0);

    /// <summary>
    /// Turns and replays go too, through the schema's ON DELETE CASCADE, which works because
    /// OpenReadWrite turns foreign keys on.
    /// </summary>
    public Task ResetAsync() => Run(c => Change(c, "DELETE FROM matches", null), needsDatabase: true, fallback: 0);

    /// <summary>
    /// Queues a marker behind the work already waiting; when the marker runs, that work has been
    /// run. True does not mean each write succeeded, since Write logs its failures and carries on.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (disposed)
            return queue.Count == 0;
        var done = new ManualResetEventSlim();
        if (!TryQueue(done.Set))
            return false;
        return done.Wait(timeout);
    }

    /// <summary>Finishes pending writes (waiting at most <see cref="QuitWait"/>) and closes the database.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Lets the thread's loop end once the queue is empty; without it the loop would wait for
        // more work and Join would run out its time.
        queue.CompleteAdding();
        if (!thread.Join(QuitWait))
            log.Warning($"Records: writes still pending after {QuitWait.TotalSeconds:0} s at quit; the last match may not be kept.");
    }

    private bool TryQueue(Action work)
    {
        try
        {
            // Throws, rather than returning false, once adding is completed.
            return queue.TryAdd(work);
        }
        catch (InvalidOperationException)
        {
            // Adding was completed: the store is closing.
            return false;
        }
    }

    /// <summary>
    /// The task gets the read's result, or the fallback when there is no database, when reading
    /// fails in an expected way or when the store is closing.
    /// </summary>
    private Task<T> Run<T>(Func<SqliteConnection, T> read, bool needsDatabase, T fallback = default!)
    {
        // Without this option an awaiting caller's continuation could run on the store's thread
        // and hold up the work behind it.
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var queued = TryQueue(() =>
        {
            try
            {
                // With needsDatabase false the function runs even without a connection and is
                // handed null, so it must ignore its argument, as OpenedAsync does.
                if (connection is null)
                    result.SetResult(needsDatabase ? fallback : read(null!));
                else
                    result.SetResult(read(connection));
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException or FormatException)
            {
                log.Warning($"Records: reading {Path} failed: {ex.Message}");
                result.SetResult(fallback);
            }
        });
        // The closure will not run, so the task is completed here; otherwise its awaiter would
        // wait forever.
        if (!queued)
            result.SetResult(fallback);
        return result.Task;
    }

    /// <summary>
    /// Guards changes: access is tested when the work runs, after opening has settled it. The
    /// explicit type argument picks the generic Run; without it this method would call itself.
    /// </summary>
    private Task<int> Run(Func<SqliteConnection, int> change, bool needsDatabase, int fallback) =>
        Run<int>(c => access == RecordStoreAccess.ReadWrite ? change(c) : fallback, needsDatabase, fallback);

    // The store's thread.
    private void Run()
    {
        // Blocks while the queue is empty and ends when adding is completed and the rest has been
        // taken.
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                // One failed piece of work is logged and the next still runs; an exception leaving
                // this thread would end the process.
                log.Error($"Records: {ex.GetType().Name}: {ex.Message}");
            }
        }
        connection?.Dispose();
        connection = null;
    }

    /// <summary>
    /// ReadWrite is set last, after the connection is ready. When moving aside or the second
    /// attempt fails, access stays None and the connection null, so reads give their fallbacks and
    /// Keep stores nothing.
    /// </summary>
    private void OpenDatabase()
    {
        // A read-only open cannot create a file, so a missing database is left as no connection
        // instead of an error.
        var exists = File.Exists(Path);
        if (options.SecondInstance)
        {
            access = RecordStoreAccess.SecondInstance;
            connection = exists ? OpenReadOnly(writableFolder: true) : null;
            log.Warning($"Records: another instance owns the data folder; this one shows {Path} and keeps no matches.");
            return;
        }
        if (!FolderWritable())
        {
            access = RecordStoreAccess.ReadOnly;
            connection = exists ? OpenReadOnly(writableFolder: false) : null;
            log.Warning($"Records: the data folder {options.DataDir} cannot be written; records are shown read-only and no match is kept.");
            return;
        }
        try
        {
            connection = OpenReadWrite();
        }
        catch (UnusableDatabaseException ex)
        {
            if (!MoveAside(ex.Message))
                return;
            try
            {
                connection = OpenReadWrite();
            }
            catch (UnusableDatabaseException again)
            {
                log.Error($"Records: a fresh database {Path} cannot be made either ({again.Message}); no records this run.");
                return;
            }
        }
        access = RecordStoreAccess.ReadWrite;
    }

    /// <summary>
    /// Returns a connection that is checked and migrated, or throws with the connection closed, so
    /// that MoveAside can rename the file.
    /// </summary>
    private SqliteConnection OpenReadWrite()
    {
        // Without pooling, Dispose really closes the file instead of parking the handle for reuse.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 2,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            var version = RecordSchema.VersionOf(c);
            if (version > RecordSchema.Latest)
                throw new UnusableDatabaseException($"has schema version {version}, newer than this game's {RecordSchema.Latest}");
            Execute(c, "PRAGMA journal_mode = WAL");
            Execute(c, "PRAGMA synchronous = NORMAL");
            // This setting belongs to the connection, not the file, so it is needed at each open.
            Execute(c, "PRAGMA foreign_keys = ON");
            if (options.MaxPageCount is { } pages)
                Execute(c, $"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)}");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                // A sound file gives the single row "ok"; otherwise the first row describes a
                // problem and ends up in the log. This comes before Migrate so that a damaged file
                // is not migrated.
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                    throw new UnusableDatabaseException($"is damaged ({verdict})");
            }
            RecordSchema.Migrate(c);
            return c;
        }
        catch (SqliteException ex)
        {
            c.Dispose();
            throw new UnusableDatabaseException($"cannot be opened as a database ({ex.Message})");
        }
        catch
        {
            // Takes the version and damage refusals thrown above: close the file, then pass them
            // on unchanged.
            c.Dispose();
            throw;
        }
    }

    private SqliteConnection? OpenReadOnly(bool writableFolder)
    {
        // Without write access to the folder SQLite cannot make the WAL's shared-memory file: the file is then read
        // as it stands, which is what a folder nobody can write holds anyway.
        var source = writableFolder ? Path : new Uri(Path).AbsoluteUri + "?immutable=1";
        var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 2 };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            var version = RecordSchema.VersionOf(c);
            // Nothing can be migrated through a read-only connection, so an older schema is turned
            // down as well: version 2, for example, lacks the local_seat column that RecordRows
            // selects.
            if (version != RecordSchema.Latest)
            {
                log.Warning($"Records: {Path} has schema version {version} and this game reads {RecordSchema.Latest}; records are not shown.");
                c.Dispose();
                return null;
            }
            return c;
        }
        catch (SqliteException ex)
        {
            log.Warning($"Records: {Path} cannot be read ({ex.Message}); records are not shown.");
            c.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Tries a real write instead of reading permissions. The folder is created if missing, the
    /// process id keeps two processes' probes apart, and the probe file vanishes when closed.
    /// </summary>
    private bool FolderWritable()
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
            var probe = System.IO.Path.Combine(options.DataDir, $".records-probe-{Environment.ProcessId}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Moves the database and its log files aside under one stamped name; false when that fails too.</summary>
    private bool MoveAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.unusable-{stamp}";
        // A name already taken within the same second gets -2, then -3, so an earlier file is not
        // overwritten.
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{Path}.unusable-{stamp}-{n}";
        try
        {
            File.Move(Path, aside);
            // SQLite finds these files by the database's name plus suffix, so they take the new
            // name too. Left behind, an old log would sit beside the fresh database.
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(Path + suffix))
                    File.Move(Path + suffix, aside + suffix);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Records: database {Path} {why} and cannot be moved aside ({ex.Message}); no records this run.");
            return false;
        }
        log.Warning($"Records: database {Path} {why}; moved aside to {aside} and a fresh one made.");
        return true;
    }

    private void Write(SqliteConnection c, MatchRecord match, byte[]? replay, string what)
    {
        try
        {
            // Leaving the block without Commit rolls back, so a match is stored whole with its
            // turns and replay or not at all.
            using var transaction = c.BeginTransaction();
            RecordRows.Insert(c, transaction, match, replay, ReplaysKept);
            transaction.Commit();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteFull)
        {
            // Later matches are still tried, since space may be freed; the flag just keeps the log
            // from repeating itself.
            if (!saidFull)
                log.Warning($"Records: the disk holding {Path} is full; the {what} is not kept (said once).");
            saidFull = true;
        }
        catch (SqliteException ex)
        {
            log.Warning($"Records: the {what} is not kept: {ex.Message}");
        }
    }

    private static int Change(SqliteConnection c, string sql, long? id)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        // A null id means the statement has no $id parameter, as in ResetAsync.
        if (id is { } value)
            command.Parameters.AddWithValue("$id", value);
        return command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Signals that the file should be moved aside and replaced. The message follows the database's
    /// path in the log, so it starts with a verb, as in "is damaged".
    /// </summary>
    private sealed class UnusableDatabaseException(string message) : Exception(message);
}
