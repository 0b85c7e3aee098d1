using Engine.Storage;
using Engine.Tests.Robustness;

namespace Engine.Tests.Storage;

/// <summary>
/// Special files (a FIFO, a folder, a device, a link) at the paths the runtime writes, a full disk and a read-only
/// folder: nothing hangs, nothing throws, nothing outside the data folder changes, and the log says what is true.
/// </summary>
public sealed class WrittenFilesTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-written-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.WrittenKinds), MemberType = typeof(NonRegularFiles))]
    public void A_special_file_as_the_preferences_temporary_file_neither_hangs_the_save_nor_is_written_through(string kind)
    {
        var dir = NewFolder();
        NonRegularFiles.MakeSpecial(kind, Path.Combine(dir, Prefs.FileName + ".tmp"), out var target);
        using var w = new TestWorld(dataDir: dir);
        var prefs = w.Runtime.Prefs;
        prefs.SetInt("CurBlockNum", 4);
        NonRegularFiles.Within(Limit, () =>
        {
            prefs.Save();
            return 0;
        });
        if (target is not null)
            Assert.Equal(NonRegularFiles.LinkTargetText, File.ReadAllText(target));
        if (kind == "folder")
        {
            // Not ours to remove: the save fails, says so, and keeps the value for the next try.
            Assert.StartsWith($"Could not save preferences to {prefs.FilePath}: ", Assert.Single(w.Log));
            return;
        }
        Assert.Empty(w.Log);
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(RegularFile.Regular, RegularFile.KindOf(prefs.FilePath, followLinks: false));
        using var again = new TestWorld(dataDir: dir, keepDataDir: true);
        Assert.Equal(4, again.Runtime.Prefs.GetInt("CurBlockNum"));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.WrittenKinds), MemberType = typeof(NonRegularFiles))]
    public void A_special_file_as_the_log_is_refused_with_a_warning_and_the_run_goes_on(string kind)
    {
        var dir = NewFolder();
        var log = Path.Combine(dir, "game.log");
        NonRegularFiles.MakeSpecial(kind, log, out var target);
        using var r = NonRegularFiles.Within(Limit, () => new Runtime(new RuntimeOptions { DataDir = dir, LogToStandardError = false, CaptureLog = true }));
        r.Log.Info("still running");
        Assert.StartsWith($"Cannot write the log file {log}: it is ", r.Log.Texts[0]);
        Assert.Equal("still running", r.Log.Texts[^1]);
        if (target is not null)
            Assert.Equal(NonRegularFiles.LinkTargetText, File.ReadAllText(target));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.WrittenKinds), MemberType = typeof(NonRegularFiles))]
    public void A_special_file_as_the_lock_is_not_taken_for_another_instance(string kind)
    {
        var dir = NewFolder();
        NonRegularFiles.MakeSpecial(kind, Path.Combine(dir, "game.lock"), out var target);
        using var r = NonRegularFiles.Within(Limit, () => new Runtime(new RuntimeOptions { DataDir = dir, LogToStandardError = false, CaptureLog = true }));
        Assert.False(r.SharesDataFolder);
        Assert.Contains(r.Log.Texts, t => t.StartsWith($"Data folder {dir} cannot be locked ", StringComparison.Ordinal));
        Assert.DoesNotContain(r.Log.Texts, t => t.Contains("in use by another instance", StringComparison.Ordinal));
        if (target is not null)
            Assert.Equal(NonRegularFiles.LinkTargetText, File.ReadAllText(target));
    }

    [TmpfsFact]
    public void A_full_disk_is_said_once_and_neither_logging_nor_disposing_throws()
    {
        using var disk = new SmallTmpfs(64);
        var r = new Runtime(new RuntimeOptions { DataDir = disk.Path, LogToStandardError = false, CaptureLog = true });
        disk.Fill();
        for (var i = 0; i < 2000; i++)
            r.Log.Info($"line {i} " + new string('x', 100));
        r.Prefs.SetInt("CurBlockNum", 2);
        r.Prefs.Save();
        r.Dispose();
        Assert.True(r.Log.Texts.Count(t => t.Contains("can no longer be written", StringComparison.Ordinal)) == 1, string.Join("\n", r.Log.Texts.Where(t => !t.StartsWith("line ", StringComparison.Ordinal))));
        Assert.Contains(r.Log.Texts, t => t.StartsWith("Could not save preferences", StringComparison.Ordinal));
    }

    [TmpfsFact]
    public void A_read_only_data_folder_is_said_to_be_so_not_to_be_in_use_by_another_instance()
    {
        using var disk = new SmallTmpfs(64);
        disk.MakeReadOnly();
        using var r = new Runtime(new RuntimeOptions { DataDir = disk.Path, LogToStandardError = false, CaptureLog = true });
        Assert.False(r.SharesDataFolder);
        var said = Assert.Single(r.Log.Texts, t => t.StartsWith($"Data folder {disk.Path} cannot be locked ", StringComparison.Ordinal));
        Assert.Contains("Read-only file system", said);
        Assert.DoesNotContain(r.Log.Texts, t => t.Contains("in use by another instance", StringComparison.Ordinal));
    }
}
