using System.Globalization;
using System.Text;

namespace Engine.Device;

/// <summary>
/// Appends developer log lines to a file with a UTC timestamp each. A file over <see cref="RollOverBytes"/>
/// at start-up is kept as "name.1" and a new one begun, so the log never grows without bound.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const long RollOverBytes = 4L * 1024 * 1024;

    private readonly object gate = new();
    private StreamWriter? writer;

    private LogFileSink(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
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
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RollOverBytes)
                File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new LogFileSink(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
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
        lock (gate)
        {
            try
            {
                writer?.WriteLine($"{stamp} [{level}] {line.Text}");
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk must not take the game down; standard error still has the line.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
