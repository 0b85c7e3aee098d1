using System.Text;
using System.Text.Json;
using Engine.Storage;
using Engine.Tests.Robustness;

namespace Engine.Tests.Storage;

/// <summary>
/// The preference store fed mutations of a real preference file: nothing escapes, every warning names the file,
/// and every entry the mutation left readable is still there with its value.
/// </summary>
public sealed class PrefsFuzzTests
{
    private const int Mutations = 1500;
    private const int Seed = 4242;

    [Fact]
    public void Mutated_preference_files_keep_every_readable_entry_and_name_the_file()
    {
        var source = RealFile();
        var mutator = new Mutator(Seed);
        var dir = Path.Combine(Path.GetTempPath(), "tovik-prefs-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var i = 0; i < Mutations; i++)
            {
                var text = mutator.Mutate(source, out var kind, out var baseline);
                var bom = i % 7 == 0;
                Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, Prefs.FileName);
                File.WriteAllBytes(path, bom ? [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)] : Encoding.UTF8.GetBytes(text));

                using (var world = new TestWorld(dataDir: dir, keepDataDir: true))
                {
                    var prefs = world.Runtime.Prefs;
                    foreach (var line in world.Runtime.Log.Lines)
                        Assert.True(line.Text.Contains(path, StringComparison.Ordinal), $"mutation {i} ({kind}): a warning without the file: {line.Text}");
                    foreach (var (key, value) in Expected(text, baseline))
                    {
                        Assert.True(prefs.HasKey(key), $"mutation {i} ({kind}): lost '{key}' from {text}");
                        if (value is int n)
                            Assert.Equal(n, prefs.GetInt(key, int.MinValue));
                        else
                            Assert.Equal((string)value, prefs.GetString(key, "\u0000absent"));
                    }
                }
                Directory.Delete(dir, recursive: true);
            }
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The store's own file with the game's keys, as it writes it.</summary>
    private static string RealFile()
    {
        using var world = new TestWorld();
        var prefs = world.Runtime.Prefs;
        prefs.SetInt("CurBlockNum", 3);
        prefs.SetInt("CurThema", 2);
        prefs.SetString("Sound", "Off");
        prefs.SetInt("GameCnt", 7);
        prefs.SetInt("TovikMat", 4);
        prefs.SetString("TovikType", "Gold");
        prefs.SetString("Note", "탑 \"quoted\" \\ slash");
        prefs.Save();
        return File.ReadAllText(prefs.FilePath);
    }

    /// <summary>
    /// What must survive: for a file that still parses, each key whose last value is a string or a 32-bit integer;
    /// for one that does not, the entries of the text it was made from that end, separator included, before the change.
    /// </summary>
    private static Dictionary<string, object> Expected(string text, string baseline)
    {
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 256 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return expected;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                    expected[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
                    expected[p.Name] = n;
                else
                    expected.Remove(p.Name);
            }
            return expected;
        }
        catch (JsonException)
        {
        }
        var same = Encoding.UTF8.GetBytes(text).Zip(Encoding.UTF8.GetBytes(baseline)).TakeWhile(p => p.First == p.Second).Count();
        var bytes = Encoding.UTF8.GetBytes(baseline);
        var reader = new Utf8JsonReader(bytes);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            object? value = reader.TokenType == JsonTokenType.String ? reader.GetString() : reader.TryGetInt32(out var n) ? n : null;
            var end = (int)reader.BytesConsumed;
            while (end < bytes.Length && bytes[end] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
                end++;
            if (end >= same)
                break;
            if (value is not null)
                expected[key] = value;
        }
        return expected;
    }
}
