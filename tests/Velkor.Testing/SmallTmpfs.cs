using System.Diagnostics;

namespace Engine.Tests.Robustness;

/// <summary>
/// A small tmpfs mounted for one test, to fill up (a full disk) or remount read-only. Mounting needs root (CI runs
/// as root); <see cref="Unavailable"/> says why it cannot be had, for the test's skip reason.
/// </summary>
public sealed class SmallTmpfs : IDisposable
{
    private static readonly Lazy<string?> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux())
            return "a tmpfs needs Linux";
        if (!Environment.IsPrivilegedProcess)
            return "mounting a tmpfs needs root (CI runs as root)";
        try
        {
            using var probe = new SmallTmpfs(16);
            return null;
        }
        catch (InvalidOperationException ex)
        {
            return ex.Message;
        }
    });

    /// <summary>Why no tmpfs can be mounted here, or null when it can.</summary>
    public static string? Unavailable => Probe.Value;

    public SmallTmpfs(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tovik-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path) is { } fault)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"mount failed: {fault}");
        }
    }

    public string Path { get; }

    /// <summary>Fills the file system to the last byte with one file.</summary>
    public void Fill()
    {
        // Unbuffered, so that nothing is left to flush (and fail) on disposing.
        using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var chunk = new byte[4096];
        try
        {
            while (true)
            {
                f.Write(chunk);
                f.Flush();
            }
        }
        catch (IOException)
        {
            // No space left: what was meant.
        }
        try
        {
            // Single bytes fill what a 4 KiB chunk could not.
            while (true)
            {
                f.WriteByte(0);
                f.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Makes the file system read-only.</summary>
    public void MakeReadOnly() => Assert.Null(Run("mount", "-o", "remount,ro", Path));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path);
        }
        catch (IOException)
        {
        }
    }

    private static string? Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : error.Trim();
    }
}

/// <summary>A test that needs <see cref="SmallTmpfs"/>: skipped, with the reason, where none can be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (SmallTmpfs.Unavailable is { } why)
            Skip = why;
    }
}
