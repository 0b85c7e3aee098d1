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

    /// <summary>Runs <paramref name="action"/> and fails instead of hanging when it does not return in time.</summary>
    public static T Within<T>(TimeSpan limit, Func<T> action)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(limit), $"did not return within {limit.TotalSeconds} s");
        return task.Result;
    }
}
