using Engine.Storage;

namespace Engine.Tests.Storage;

public class PrefsTests
{
    private static string PrefsFile(TestWorld w) => Path.Combine(w.DataDir, Prefs.FileName);

    [Fact]
    public void Absent_keys_read_zero_or_empty_and_keys_are_case_sensitive()
    {
        using var w = new TestWorld();
        var prefs = w.Runtime.Prefs;
        Assert.Equal(0, prefs.GetInt("CurBlockNum"));
        Assert.Equal("", prefs.GetString("Sound"));
        Assert.False(prefs.HasKey("Sound"));

        prefs.SetInt("CurBlockNum", 3);
        prefs.SetString("Sound", "Off");
        Assert.Equal(3, prefs.GetInt("CurBlockNum"));
        Assert.Equal(0, prefs.GetInt("curblocknum"));
        Assert.Equal("Off", prefs.GetString("Sound"));
        Assert.Equal("", prefs.GetString("sound"));

        // A key holds one value; reading it as the other kind gives the absent value.
        prefs.SetString("CurBlockNum", "three");
        Assert.Equal(0, prefs.GetInt("CurBlockNum"));
        prefs.DeleteKey("Sound");
        Assert.False(prefs.HasKey("Sound"));
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("CurBlockNum"));
    }

    [Fact]
    public void Values_survive_a_restart_in_the_same_data_folder()
    {
        string dir;
        using (var first = new TestWorld())
        {
            dir = first.DataDir;
            first.Runtime.Prefs.SetInt("GameCnt", int.MinValue);
            first.Runtime.Prefs.SetInt("TovikMat", 5);
            first.Runtime.Prefs.SetString("TovikType", "Gold \"금\"\n");
            first.Runtime.Prefs.SetString("", "empty key");
            // The world deletes its folder when disposed, so save and keep a copy for the second run.
            first.Runtime.Prefs.Save();
            CopyFolder(dir, dir + "-copy");
        }
        using var second = new TestWorld(dataDir: dir + "-copy");
        Assert.Equal(int.MinValue, second.Runtime.Prefs.GetInt("GameCnt"));
        Assert.Equal(5, second.Runtime.Prefs.GetInt("TovikMat"));
        Assert.Equal("Gold \"금\"\n", second.Runtime.Prefs.GetString("TovikType"));
        Assert.Equal("empty key", second.Runtime.Prefs.GetString(""));
        Assert.Empty(second.Log);
    }

    [Fact]
    public void Disposing_the_runtime_writes_pending_changes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new Runtime(new RuntimeOptions { DataDir = dir, LogToStandardError = false, LogToFile = false });
            first.Prefs.SetString("Sound", "Off");
            first.Dispose();
            using var second = new Runtime(new RuntimeOptions { DataDir = dir, LogToStandardError = false, LogToFile = false });
            Assert.Equal("Off", second.Prefs.GetString("Sound"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Quitting_writes_pending_changes()
    {
        using var w = new TestWorld();
        w.Runtime.Prefs.SetInt("GameCnt", 0);
        w.Runtime.Device.Quit();
        w.Step();
        Assert.True(w.Runtime.HasQuit);
        Assert.True(File.Exists(PrefsFile(w)));
        Assert.False(w.Runtime.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void Writes_wait_for_a_second_of_unscaled_time_after_the_last_change()
    {
        using var w = new TestWorld();
        w.Runtime.Time.TimeScale = 0f; // the delay runs on real time, not game time
        w.Runtime.Prefs.SetInt("CurThema", 2);
        w.Step(30);
        w.Runtime.Prefs.SetInt("CurThema", 3);
        w.Step(45);
        Assert.False(File.Exists(PrefsFile(w)));
        w.Step(20);
        Assert.True(File.Exists(PrefsFile(w)));
        Assert.Contains("\"CurThema\": 3", File.ReadAllText(PrefsFile(w)));
        Assert.False(w.Runtime.Prefs.HasUnsavedChanges);

        // Setting the value it already has is no change.
        w.Runtime.Prefs.SetInt("CurThema", 3);
        Assert.False(w.Runtime.Prefs.HasUnsavedChanges);
    }

    [Theory]
    [InlineData("{ \"CurBlockNum\": 3", "invalid JSON")]
    [InlineData("", "invalid JSON")]
    [InlineData("\u0000\u0001garbage", "invalid JSON")]
    [InlineData("[1, 2]", "expected an object of keys")]
    [InlineData("{ \"CurBlockNum\": 1.5 }", "key 'CurBlockNum' holds neither a 32-bit integer nor a string")]
    [InlineData("{ \"GameCnt\": 99999999999 }", "key 'GameCnt' holds neither")]
    [InlineData("{ \"Sound\": true }", "key 'Sound' holds neither")]
    [InlineData("{ \"Sound\": null }", "key 'Sound' holds neither")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content, string fault)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), content);
        using var w = new TestWorld(dataDir: dir);
        var prefs = w.Runtime.Prefs;
        Assert.False(prefs.HasKey("CurBlockNum"));
        Assert.False(prefs.HasKey("Sound"));

        var aside = Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsFile(w)));
        var line = Assert.Single(w.Runtime.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"Preference file {PrefsFile(w)} is unusable (", line.Text);
        Assert.Contains(fault, line.Text);
        Assert.Contains($"moved it to {aside}", line.Text);

        // The store works normally afterwards.
        prefs.SetInt("CurBlockNum", 1);
        prefs.Save();
        Assert.Contains("\"CurBlockNum\": 1", File.ReadAllText(PrefsFile(w)));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_whole_logs_and_retries_on_the_next_change()
    {
        using var w = new TestWorld();
        var prefs = w.Runtime.Prefs;
        prefs.SetInt("CurBlockNum", 1);
        prefs.Save();
        var before = File.ReadAllText(PrefsFile(w));

        // A folder where the temporary file should go makes the write fail before the rename.
        var temp = PrefsFile(w) + ".tmp";
        Directory.CreateDirectory(temp);
        prefs.SetInt("CurBlockNum", 2);
        prefs.Save();
        Assert.Equal(before, File.ReadAllText(PrefsFile(w)));
        Assert.StartsWith($"Could not save preferences to {PrefsFile(w)}: ", Assert.Single(w.Log));
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Equal(2, prefs.GetInt("CurBlockNum"));

        // No retry every frame while nothing changes.
        w.Step(120);
        Assert.Single(w.Log);

        Directory.Delete(temp);
        prefs.SetString("Sound", "On");
        w.Step(70);
        Assert.False(prefs.HasUnsavedChanges);
        using (var second = new TestWorld(dataDir: CopyOf(w.DataDir)))
        {
            Assert.Equal(2, second.Runtime.Prefs.GetInt("CurBlockNum"));
            Assert.Equal("On", second.Runtime.Prefs.GetString("Sound"));
        }
        Assert.Equal(new[] { Prefs.FileName }, Directory.GetFileSystemEntries(w.DataDir).Select(Path.GetFileName).Where(n => n!.StartsWith("prefs", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_write_leaves_a_complete_file_and_no_temporary_file()
    {
        using var w = new TestWorld();
        var prefs = w.Runtime.Prefs;
        for (var i = 0; i < 50; i++)
        {
            prefs.SetInt("Key" + i, i);
            prefs.SetString("Text" + i, new string('x', i * 100));
            prefs.Save();
            // Whatever is on disk after each write parses as a whole store.
            using var copy = new TestWorld(dataDir: CopyOf(w.DataDir));
            Assert.Equal(i, copy.Runtime.Prefs.GetInt("Key" + i));
            Assert.Empty(copy.Log);
            Assert.False(File.Exists(PrefsFile(w) + ".tmp"));
        }
    }

    private static string CopyOf(string dir)
    {
        var copy = dir + "-copy-" + Guid.NewGuid().ToString("N")[..6];
        CopyFolder(dir, copy);
        return copy;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
