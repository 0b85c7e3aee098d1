using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Reads files that the user or a tool may have replaced with something else. Opening a FIFO blocks until a
/// writer comes and a device such as /dev/zero never ends, so only regular files are opened, and never more
/// than a size limit is read. Refusals are <see cref="InvalidDataException"/>s whose message says what the
/// path is ("is a FIFO, not a regular file"; "is larger than 1048576 bytes").
/// </summary>
public static partial class RegularFile
{
    /// <summary>Limit for the small text files the game keeps (preferences, settings, templates).</summary>
    public const long DefaultLimit = 16L * 1024 * 1024;

    /// <summary>What <paramref name="path"/> is (after symbolic links), or null when it does not exist.</summary>
    public static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? "a regular file" : Directory.Exists(path) ? "a folder" : null;
        var buffer = new byte[256];
        if (statx(AtCurrentFolder, path, 0, StatxType | StatxSize, buffer) != 0)
            return File.Exists(path) || Directory.Exists(path) ? "a file that cannot be examined" : null;
        var mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => "a regular file",
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
    }

    /// <summary>The bytes of a regular file of at most <paramref name="limit"/> bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static byte[] ReadAllBytes(string path, long limit = DefaultLimit)
    {
        var kind = KindOf(path) ?? throw new FileNotFoundException($"{path} does not exist", path);
        if (kind != "a regular file")
            throw new InvalidDataException($"it is {kind}, not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        // Counted as read, not from the stated length: a file can grow while it is read.
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > limit)
                throw new InvalidDataException($"it is larger than {limit} bytes");
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a regular file (UTF-8, a byte-order mark skipped), as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long limit = DefaultLimit)
    {
        var bytes = ReadAllBytes(path, limit);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;

    // struct statx is the same on every Linux architecture: stx_mode is the 16-bit field at byte 28.
    private const int ModeOffset = 28;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
