using System.Globalization;
using System.Text;

namespace Engine.Device;

/// <summary>
/// Appends developer log lines to a file with a UTC timestamp each. A file over <see cref="RollOverBytes"/>
/// at start-up is kept as "name.1" and a new one begun, so the log never grows without bound. Nothing here throws:
/// a path that is not a regular file (a FIFO would hang the start, a link would write outside the data folder) is
/// refused at opening, and the first write that fails (a full disk) closes the file, said once in the log's other sinks.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const long RollOverBytes = 4L * 1024 * 1024;

    private readonly object gate = new();
    private readonly DevLog log;
    private StreamWriter? writer;

    private LogFileSink(string path, StreamWriter writer, DevLog log)
    {
        Path = path;
        this.writer = writer;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>Opens <paramref name="path"/> for appending; null (with a warning in <paramref name="log"/>) if it cannot be opened.</summary>
    public static LogFileSink? Open(string path, DevLog log)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (Storage.RegularFile.WriteRefusal(path) is { } refusal)
                throw new IOException(refusal);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RollOverBytes)
            {
                if (Storage.RegularFile.WriteRefusal(path + ".1") is { } old)
                    throw new IOException($"{path}.1 cannot take the old log: {old}");
                File.Move(path, path + ".1", overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFileSink(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Cannot write the log file {path}: {ex.Message}");
            return null;
        }
    }

    public void Write(LogLine line)
    {
        var level = line.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string? failure = null;
        lock (gate)
        {
            if (writer is null)
                return;
            try
            {
                writer.WriteLine($"{stamp} [{level}] {line.Text}");
            }
            catch (Exception ex)
            {
                // A full disk must not take the game down: the file is closed and the other sinks hear of it once.
                failure = ex.Message;
                Close();
            }
        }
        if (failure is not null)
            log.Warning($"The log file {Path} can no longer be written ({failure}); later lines go to standard error only.");
    }

    public void Dispose()
    {
        lock (gate)
            Close();
    }

    private void Close()
    {
        var closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // What the buffer still held cannot reach a full disk; dropping it is all that is left.
        }
    }
}
