namespace Engine.Storage;

/// <summary>
/// An advisory lock on the data folder, so that two instances started on one folder never write the same files.
/// The first instance holds "NAME.lock" and owns the preference file and "NAME.log" (NAME: the app's
/// <see cref="RuntimeOptions.FileStem"/>); a later one takes the next free "NAME-N.lock" and writes "NAME-N.log". The lock is a record lock on the open file, so it goes with the
/// process however the process ends, and it binds other processes only: runtimes inside one process do not see it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Instances beyond this many on one folder get no log file of their own.</summary>
    public const int MaxSlots = 8;

    private FileStream? stream;

    private readonly string stem;

    private DataFolderLock(string stem, int slot, FileStream? stream, string? problem = null)
    {
        this.stem = stem;
        Slot = slot;
        this.stream = stream;
        Problem = problem;
    }

    /// <summary>1 for the folder's owner, 2 and up for later instances.</summary>
    public int Slot { get; }

    /// <summary>Why no lock could be taken (the folder cannot be written, a lock file is not a regular file), or none.</summary>
    public string? Problem { get; }

    /// <summary>The log file of this instance's slot.</summary>
    public string LogFileName => Slot == 1 ? $"{stem}.log" : $"{stem}-{Slot}.log";

    /// <summary>
    /// Takes the first free slot. A folder where no lock file can be made (read-only, missing, a lock file that is
    /// not a regular file) counts as owned, with <see cref="Problem"/> saying why: the instance will find out what it
    /// can write when it writes, and is not told that another instance has the folder.
    /// </summary>
    public static DataFolderLock Acquire(string dataDir, string fileStem)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderLock(fileStem, 1, null, ex.Message);
        }
        for (var slot = 1; slot <= MaxSlots; slot++)
        {
            var path = Path.Combine(dataDir, slot == 1 ? $"{fileStem}.lock" : $"{fileStem}-{slot}.lock");
            // A FIFO here would hang the open; a link would lock (and make) a file elsewhere.
            if (RegularFile.WriteRefusal(path) is { } refusal)
                return new DataFolderLock(fileStem, 1, null, $"{path}: {refusal}");
            FileStream stream;
            try
            {
                // A record lock, not FileShare.None: that would also shut out anyone copying the folder.
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The folder cannot be written (read-only, full, no permission): nobody else holds it for that.
                return new DataFolderLock(fileStem, 1, null, ex.Message);
            }
            try
            {
                if (!OperatingSystem.IsMacOS())
                    stream.Lock(0, 1);
                return new DataFolderLock(fileStem, slot, stream);
            }
            catch (IOException)
            {
                // Held by another instance: try the next slot.
                stream.Dispose();
            }
            catch (PlatformNotSupportedException)
            {
                stream.Dispose();
                return new DataFolderLock(fileStem, 1, null);
            }
        }
        return new DataFolderLock(fileStem, MaxSlots + 1, null);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
