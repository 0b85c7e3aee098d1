namespace Records.Tests;

/// <summary>
/// A data folder that can be made read-only for real. Root ignores permission bits, so as root the folder is a
/// small tmpfs mounted for the test and remounted read-only; otherwise the folder's write bits are taken away.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool mounted;

    private ReadOnlyFolder(StoreFolder folder, bool mounted)
    {
        Folder = folder;
        this.mounted = mounted;
    }

    public StoreFolder Folder { get; }

    public static ReadOnlyFolder Make()
    {
        var folder = new StoreFolder();
        if (Environment.UserName != "root")
            return new ReadOnlyFolder(folder, false);
        var code = StoreFolder.Run("mount", "-t", "tmpfs", "-o", "size=16m", "tmpfs", folder.Dir);
        Assert.True(code == 0, $"mounting a tmpfs on {folder.Dir} failed ({code}): a root test run needs it for a read-only folder");
        return new ReadOnlyFolder(folder, true);
    }

    public void MakeReadOnly()
    {
        var code = mounted
            ? StoreFolder.Run("mount", "-o", "remount,ro", Folder.Dir)
            : StoreFolder.Run("chmod", "a-w", Folder.Dir);
        Assert.Equal(0, code);
    }

    public void Dispose()
    {
        if (mounted)
            StoreFolder.Run("umount", Folder.Dir);
        else
            StoreFolder.Run("chmod", "u+w", Folder.Dir);
        Folder.Dispose();
    }
}
