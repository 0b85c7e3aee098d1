using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// Bytes that are not text in a stored file: every reader takes them the way it takes any other bad file (a warning
/// that names the file and the place, readable entries kept, the original moved aside), never an exception.
/// </summary>
public sealed class StoredTextTests
{
    /// <summary>The bytes of <paramref name="text"/> in UTF-8, with each "\xNN" written as the raw byte NN.</summary>
    public static byte[] Bytes(string text)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 3 < text.Length && text[i + 1] == 'x')
            {
                bytes.Add(Convert.ToByte(text.Substring(i + 2, 2), 16));
                i += 3;
                continue;
            }
            bytes.AddRange(Encoding.UTF8.GetBytes(text[i].ToString()));
        }
        return bytes.ToArray();
    }

    [Theory]
    [InlineData("Caf\\xE9", "byte 0xE9 at line 1, column 4 is not UTF-8 text")]
    [InlineData("ok\nCaf\\xE9 au lait", "byte 0xE9 at line 2, column 4 is not UTF-8 text")]
    [InlineData("\\xED\\xA0\\x80", "byte 0xED at line 1, column 1 is not UTF-8 text")]
    [InlineData("a\\xC0\\xAF", "byte 0xC0 at line 1, column 2 is not UTF-8 text")]
    [InlineData("end \\xEC\\x95", "byte 0xEC at line 1, column 5 is not UTF-8 text")]
    [InlineData("\\xEF\\xBB\\xBFok \\xFF", "byte 0xFF at line 1, column 7 is not UTF-8 text")]
    public void Bytes_that_are_not_utf8_are_refused_with_their_place(string text, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => StoredText.Decode(Bytes(text)));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_and_text_is_kept_whole()
    {
        Assert.Equal("탑 é", StoredText.Decode([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("탑 é")]));
    }

    [Theory]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", "Note": "Caf\xE9" }""", "key 'Note': the text at line 1, column 45 is not UTF-8 text")]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", "Note": "\xED\xA0\x80" }""", "key 'Note': the text at line 1, column 45 is not UTF-8 text")]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", "Note": "\ud800" }""", "key 'Note': the text at line 1, column 45 is not text: it holds a lone surrogate")]
    [InlineData("""{ "CurBlockNum": 3, "Sound": "Off", "Note": "x\udc00\ud800y" }""", "key 'Note': the text at line 1, column 45 is not text: it holds a lone surrogate")]
    [InlineData("""{ "CurBlockNum": 3, "Caf\xE9": 1, "Sound": "Off" }""", "a key: the text at line 1, column 21 is not UTF-8 text")]
    [InlineData("""{ "CurBlockNum": 3, "\udc00": "x", "Sound": "Off" }""", "a key: the text at line 1, column 21 is not text: it holds a lone surrogate")]
    public void A_preference_file_with_text_that_is_not_text_keeps_the_readable_keys_and_moves_the_original_aside(string content, string fault)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tovik-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var bytes = Bytes(content);
        File.WriteAllBytes(Path.Combine(dir, Prefs.FileName), bytes);
        using var w = new TestWorld(dataDir: dir);
        var prefs = w.Runtime.Prefs;
        Assert.Equal(3, prefs.GetInt("CurBlockNum"));
        Assert.Equal("Off", prefs.GetString("Sound"));
        Assert.False(prefs.HasKey("Note"));

        var line = Assert.Single(w.Runtime.Log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(Path.Combine(dir, Prefs.FileName), line.Text);
        Assert.True(line.Text.Contains(fault, StringComparison.Ordinal), line.Text);
        Assert.Contains("kept the 2 readable keys ('CurBlockNum', 'Sound')", line.Text);
        var aside = Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        using var again = new TestWorld(dataDir: dir, keepDataDir: true);
        Assert.Equal("Off", again.Runtime.Prefs.GetString("Sound"));
        Assert.Empty(again.Log);
    }
}
