/*
 * Gives a test its own data folder, a capturing log and stores opened on both. Repeated calls to
 * Open share the folder and log, and Dispose only deletes the folder, so closing a store is left
 * to the caller.
 */
using Engine;
using Records;

namespace Records.Tests;

/// <summary>A temporary data folder with a record store on it and the store's log captured.</summary>
public sealed class StoreFolder : IDisposable
{
    /// <summary>
    /// A folder passed in may already exist, and it is deleted on Dispose just like a generated
    /// one.
    /// </summary>
    public StoreFolder(string? dir = null)
    {
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "tovik-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Log = new DevLog { Capture = true };
    }

    public string Dir { get; }

    public DevLog Log { get; }

    public string DatabasePath => Path.Combine(Dir, RecordStoreOptions.FileName);

    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    public SqliteRecordStore Open(bool secondInstance = false, int replaysKept = RecordStoreOptions.DefaultReplaysKept, long? maxPageCount = null)
    {
        var store = SqliteRecordStore.Open(new RecordStoreOptions
        {
            DataDir = Dir,
            Log = Log,
            SecondInstance = secondInstance,
            ReplaysKept = replaysKept,
            MaxPageCount = maxPageCount,
        });
        // Waits so that callers get a store that has finished opening; a timeout fails the
        // assertion, and a failed open throws from Wait.
        Assert.True(store.OpenedAsync().Wait(TimeSpan.FromSeconds(30)), "the store did not open");
        return store;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
