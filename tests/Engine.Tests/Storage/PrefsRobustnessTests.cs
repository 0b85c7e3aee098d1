using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Preference files that are partly readable, or not files at all.</summary>
public class PrefsRobustnessTests
{
    [Theory]
    [InlineData("""{ "CurBlockNum": 3, "Scale": 1.5, "Sound": "Off" }""", "key 'Scale' holds neither")]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", "On": true, "Gone": null, "List": [1, [2]], "Obj": { "a": 1 } }""", "keys 'On', 'Gone', 'List', 'Obj' hold neither")]
    [InlineData("""{ "CurBlockNum": 3, "Big": 99999999999, "Sound": "Off" }""", "key 'Big' holds neither")]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", "Cut": 12""", "invalid JSON at line 1, column 46")]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", "Cut": "unfinish""", "invalid JSON")]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", ! }""", "invalid JSON")]
    public void A_file_with_unreadable_entries_keeps_every_readable_one_and_names_the_rest(string content, string fault)
    {
        using var w = new TestWorld(dataDir: FolderWith(content));
        var prefs = w.Runtime.Prefs;
        Assert.Equal(3, prefs.GetInt("CurBlockNum"));
        Assert.Equal("Off", prefs.GetString("Sound"));
        Assert.Equal(2, new[] { "CurBlockNum", "Sound", "Scale", "On", "Gone", "List", "Obj", "Big", "Cut" }.Count(prefs.HasKey));

        var line = Assert.Single(w.Runtime.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.True(line.Text.Contains(fault, StringComparison.Ordinal), line.Text);
        Assert.Contains("kept the 2 readable keys ('CurBlockNum', 'Sound')", line.Text);
        // The original is kept whole beside the store, and the file on disk now holds the readable keys.
        var aside = Assert.Single(Directory.GetFiles(w.DataDir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, line.Text);
        using var again = new TestWorld(dataDir: w.DataDir, keepDataDir: true);
        Assert.Equal(3, again.Runtime.Prefs.GetInt("CurBlockNum"));
        Assert.Equal("Off", again.Runtime.Prefs.GetString("Sound"));
        Assert.Empty(again.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_byte_order_mark_is_accepted(bool indented)
    {
        var json = indented ? "{\n  \"CurBlockNum\": 4,\n  \"Sound\": \"On\"\n}\n" : """{"CurBlockNum":4,"Sound":"On"}""";
        var dir = FolderWith("");
        File.WriteAllBytes(Path.Combine(dir, Prefs.FileName), [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(json)]);
        using var w = new TestWorld(dataDir: dir);
        Assert.Equal(4, w.Runtime.Prefs.GetInt("CurBlockNum"));
        Assert.Equal("On", w.Runtime.Prefs.GetString("Sound"));
        Assert.Empty(w.Log);
        Assert.Empty(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_preference_path_that_is_no_regular_file_is_refused_at_once_and_never_written_over(string kind)
    {
        var dir = FolderWith("");
        var path = Path.Combine(dir, Prefs.FileName);
        File.Delete(path);
        var words = NonRegularFiles.Make(kind, path, Prefs.MaxFileBytes);
        var before = RegularFile.KindOf(path);
        using var w = NonRegularFiles.Within(TimeSpan.FromSeconds(20), () => new TestWorld(dataDir: dir));
        var line = Assert.Single(w.Runtime.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"Preference file {path} cannot be read (it is {words})", line.Text);
        Assert.Contains("kept in memory only", line.Text);

        // The game goes on with the store in memory; the special file stays what it was.
        w.Runtime.Prefs.SetInt("CurBlockNum", 2);
        w.Runtime.Prefs.Save();
        w.Step(90);
        Assert.Equal(2, w.Runtime.Prefs.GetInt("CurBlockNum"));
        Assert.Equal(before, RegularFile.KindOf(path));
        if (kind == "huge")
            Assert.Equal(Prefs.MaxFileBytes + 1, new FileInfo(path).Length);
        Assert.Single(w.Log);
    }

    private static string FolderWith(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), content);
        return dir;
    }
}
