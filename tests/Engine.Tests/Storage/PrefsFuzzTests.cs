using System.Text;
using System.Text.Json;
using Engine.Storage;
using Engine.Tests.Robustness;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// The preference store fed mutations of a real preference file through the fuzz harness: nothing escapes, every
/// warning names the file, and every entry the mutation left readable is still there with its value.
/// </summary>
public sealed class PrefsFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Mutated_preference_files_keep_every_readable_entry_and_name_the_file()
    {
        using var format = new PrefsFormat();
        var outcomes = FuzzHarness.Run(format, seed: 4242, cases: 1500, output.WriteLine);
        Assert.Contains(outcomes, o => o.Key.StartsWith("NotUtf8 ", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.Key.StartsWith("LoneSurrogate ", StringComparison.Ordinal));
    }
}

/// <summary>prefs.json for the fuzz harness: each input is a data folder's store, opened by a fresh runtime.</summary>
public sealed class PrefsFormat : FuzzFormat
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tovik-prefs-fuzz-" + Guid.NewGuid().ToString("N"));

    public PrefsFormat()
    {
        Samples = [RealFile()];
    }

    public override string Name => Prefs.FileName;

    public override IReadOnlyList<byte[]> Samples { get; }

    public override string Check(FuzzInput input)
    {
        // Every seventh file starts with a byte-order mark, as some editors write.
        var bom = input.Index % 7 == 0;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Prefs.FileName);
        File.WriteAllBytes(path, bom ? [.. Encoding.UTF8.Preamble, .. input.Bytes] : input.Bytes);
        try
        {
            using var world = new TestWorld(dataDir: dir, keepDataDir: true);
            var prefs = world.Runtime.Prefs;
            foreach (var line in world.Runtime.Log.Lines)
                Assert.True(line.Text.Contains(path, StringComparison.Ordinal), $"a warning without the file: {line.Text}");
            foreach (var (key, value) in Expected(input.Bytes, input.Baseline))
            {
                Assert.True(prefs.HasKey(key), $"lost '{key}'");
                if (value is int n)
                    Assert.Equal(n, prefs.GetInt(key, int.MinValue));
                else
                    Assert.Equal((string)value, prefs.GetString(key, "\u0000absent"));
            }
            return world.Runtime.Log.Lines.Count == 0 ? "read" : "warned";
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public override void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    /// <summary>The store's own file with the game's keys, as it writes it.</summary>
    private static byte[] RealFile()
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
        return File.ReadAllBytes(prefs.FilePath);
    }

    /// <summary>
    /// What must survive: for a file that still parses, each key whose last value is a string (that is text) or a
    /// 32-bit integer; for one that does not, the entries of the text it was made from that end, separator included,
    /// before the change.
    /// </summary>
    private static Dictionary<string, object> Expected(byte[] bytes, byte[] baseline)
    {
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 256 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return expected;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    continue;
                }
                expected.Remove(name);
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    try
                    {
                        expected[name] = p.Value.GetString()!;
                    }
                    catch (InvalidOperationException)
                    {
                        // Not text: named and left out; an earlier readable value under the same key may stay.
                        expected.Remove(name);
                    }
                }
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n))
                {
                    expected[name] = n;
                }
            }
            return expected;
        }
        catch (JsonException)
        {
        }
        var same = bytes.AsSpan().CommonPrefixLength(baseline);
        var reader = new Utf8JsonReader(baseline);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            object? value = reader.TokenType == JsonTokenType.String ? reader.GetString() : reader.TryGetInt32(out var n) ? n : null;
            var end = (int)reader.BytesConsumed;
            while (end < baseline.Length && baseline[end] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
                end++;
            if (end >= same)
                break;
            if (value is not null)
                expected[key] = value;
        }
        return expected;
    }
}
