using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>Things that can stand where a program expects a small regular file.</summary>
public static class NonRegularFiles
{
    /// <summary>Kinds for a theory's table: a FIFO nobody writes to, an endless device, a file over the limit.</summary>
    public static TheoryData<string> Kinds => new() { "fifo", "device", "huge" };

    /// <summary>Puts a <paramref name="kind"/> at <paramref name="path"/>; returns the words the refusal should use.</summary>
    public static string Make(string kind, string path, long limit)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", [path]))
                    p.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo failed");
                return "a FIFO, not a regular file";
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return "a character device, not a regular file";
            case "huge":
                using (var f = new FileStream(path, FileMode.Create))
                {
                    f.Write(new byte[] { (byte)'{' });
                    f.SetLength(limit + 1);
                }
                return $"larger than {limit} bytes";
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Kinds for a theory of paths the app writes: a FIFO (opening it blocks), a folder, a character device, and a
    /// symbolic link to a regular file outside (writing through it would change that file).
    /// </summary>
    public static TheoryData<string> WrittenKinds => new() { "fifo", "folder", "device", "link" };

    /// <summary>
    /// Puts a <paramref name="kind"/> of <see cref="WrittenKinds"/> at <paramref name="path"/>. For "link",
    /// <paramref name="linkTarget"/> is the file it points to, holding <see cref="LinkTargetText"/>; check it is unchanged.
    /// </summary>
    public static void MakeSpecial(string kind, string path, out string? linkTarget)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        linkTarget = null;
        switch (kind)
        {
            case "fifo":
                Make("fifo", path, 0);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "device":
                // A real device node where one can be made (root, as in CI), else a link to one.
                if (Environment.IsPrivilegedProcess)
                {
                    using var p = Process.Start("mknod", [path, "c", "1", "5"]);
                    p.WaitForExit();
                    if (p.ExitCode == 0)
                        break;
                }
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link":
                linkTarget = Path.Combine(Path.GetTempPath(), "tovik-link-target-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(linkTarget, LinkTargetText);
                File.CreateSymbolicLink(path, linkTarget);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>What a link made by <see cref="MakeSpecial"/> points to holds, and must still hold.</summary>
    public const string LinkTargetText = "outside the data folder\n";

    /// <summary>Runs <paramref name="action"/> and fails instead of hanging when it does not return in time.</summary>
    public static T Within<T>(TimeSpan limit, Func<T> action)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(limit), $"did not return within {limit.TotalSeconds} s");
        return task.Result;
    }
}
