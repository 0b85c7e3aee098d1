using System.Runtime.InteropServices;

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

    /// <summary>What <see cref="KindOf(string, bool)"/> says of a regular file.</summary>
    public const string Regular = "a regular file";

    /// <summary>What <see cref="KindOf(string, bool)"/> says of a symbolic link when links are not followed.</summary>
    public const string Link = "a symbolic link";

    /// <summary>What <paramref name="path"/> is (after symbolic links), or null when it does not exist.</summary>
    public static string? KindOf(string path) => KindOf(path, followLinks: true);

    /// <summary>
    /// What <paramref name="path"/> is, or null when it does not exist: after symbolic links, or with
    /// <paramref name="followLinks"/> false the entry itself (a link is <see cref="Link"/>, a dangling one included).
    /// </summary>
    public static string? KindOf(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (!followLinks && new FileInfo(path).LinkTarget is not null)
                return Link;
            return File.Exists(path) ? Regular : Directory.Exists(path) ? "a folder" : null;
        }
        var buffer = new byte[256];
        if (statx(AtCurrentFolder, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0)
            return File.Exists(path) || Directory.Exists(path) ? "a file that cannot be examined" : null;
        var mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => Regular,
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0xA000 => Link,
            _ => "a special file",
        };
    }

    /// <summary>
    /// Why the app must not write to <paramref name="path"/> (a folder, a FIFO, a device, a link: "it is a FIFO, not a
    /// regular file"), or null when it is a regular file or does not exist yet.
    /// </summary>
    public static string? WriteRefusal(string path) =>
        KindOf(path, followLinks: false) is { } kind && kind != Regular ? $"it is {kind}, not a regular file" : null;

    /// <summary>
    /// A new, empty file at <paramref name="path"/> for writing (a temporary file): whatever stood there (a stale
    /// temporary file, a link, a FIFO) is removed first, never opened, and the file is created exclusively, so
    /// nothing made in between is written through either. Throws <see cref="IOException"/> when it cannot be made.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        var kind = KindOf(path, followLinks: false);
        if (kind == "a folder")
            throw new IOException($"{path} is a folder");
        if (kind is not null)
            File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> whole or not at all: into a new temporary file beside
    /// it, flushed to disk, then renamed over it. A folder, FIFO, device or link at <paramref name="path"/> is refused
    /// with an <see cref="IOException"/>, and the temporary file is gone however the write ends.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        if (WriteRefusal(path) is { } refusal)
            throw new IOException(refusal);
        var temp = path + ".tmp";
        try
        {
            using (var stream = CreateNew(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes a file if it can; a failure is no fault of the caller's (a leftover temporary file).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            if (KindOf(path, followLinks: false) is { } kind && kind != "a folder")
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The bytes of a regular file of at most <paramref name="limit"/> bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static byte[] ReadAllBytes(string path, long limit = DefaultLimit)
    {
        var kind = KindOf(path) ?? throw new FileNotFoundException($"{path} does not exist", path);
        if (kind != Regular)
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

    /// <summary>
    /// The text of a regular file, as <see cref="ReadAllBytes"/>, decoded by <see cref="StoredText.Decode(ReadOnlySpan{byte})"/>:
    /// a byte that is not UTF-8 is an <see cref="InvalidDataException"/> that names its line and column.
    /// </summary>
    public static string ReadAllText(string path, long limit = DefaultLimit) => StoredText.Decode(ReadAllBytes(path, limit));

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;

    // struct statx is the same on every Linux architecture: stx_mode is the 16-bit field at byte 28.
    private const int ModeOffset = 28;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
