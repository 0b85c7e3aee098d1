using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Reads a preference file entry by entry, keeping every entry that can be read: one of a type the store
/// does not hold (a fraction, true, null, a list) is left out and named, and a file cut short keeps the
/// entries before the cut. An entry counts only once the comma or brace after it is there, so a number
/// cut in the middle ("12" of "123") is never taken for a value.
/// </summary>
internal static class PrefsFileReader
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 256 };

    /// <summary>Adds the readable entries to <paramref name="values"/>; returns what was wrong, empty for a sound file.</summary>
    public static List<string> Read(byte[] bytes, Dictionary<string, object> values)
    {
        var faults = new List<string>();
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        var unreadable = new List<string>();
        var undecodable = new List<string>();
        var reader = new Utf8JsonReader(span, Options);
        try
        {
            if (!reader.Read())
            {
                faults.Add("invalid JSON at line 1, column 1");
                return faults;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                faults.Add("expected an object of keys");
                return faults;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // A key or text that is not UTF-8 (or escapes a lone surrogate) is named by its place and left out.
                var key = StoredText.TryGetString(ref reader, span, out var keyFault);
                reader.Read();
                string? valueFault = null;
                object? value = reader.TokenType switch
                {
                    JsonTokenType.String => StoredText.TryGetString(ref reader, span, out valueFault),
                    JsonTokenType.Number when reader.TryGetInt32(out var i) => i,
                    _ => null,
                };
                if (value is null)
                    reader.Skip();
                if (!Complete(span, (int)reader.BytesConsumed))
                    break;
                if (key is null)
                    undecodable.Add($"a key: {keyFault}");
                else if (valueFault is not null)
                    undecodable.Add($"key '{key}': {valueFault}");
                else if (value is null)
                    unreadable.Add(key);
                else
                    values[key] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                faults.Add("the file breaks off after the readable keys");
        }
        catch (JsonException ex)
        {
            faults.Add($"invalid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}");
        }
        faults.InsertRange(0, undecodable);
        if (unreadable.Count > 0)
        {
            var names = string.Join(", ", unreadable.Distinct(StringComparer.Ordinal).Select(k => $"'{k}'"));
            faults.Insert(0, unreadable.Count == 1 ? $"key {names} holds neither a 32-bit integer nor a string" : $"keys {names} hold neither a 32-bit integer nor a string");
        }
        return faults;
    }

    /// <summary>Whether the value that ends at <paramref name="end"/> is followed by a comma or the closing brace.</summary>
    private static bool Complete(ReadOnlySpan<byte> json, int end)
    {
        for (var i = end; i < json.Length; i++)
        {
            switch (json[i])
            {
                case (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n':
                    continue;
                case (byte)',' or (byte)'}':
                    return true;
                default:
                    return false;
            }
        }
        return false;
    }
}
