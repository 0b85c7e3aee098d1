using System.Text;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The one way stored and fetched text is decoded: strict UTF-8 (a byte-order mark skipped), so that a byte that is
/// not UTF-8 (what an editor saving Latin-1 writes for "é") or an escaped lone surrogate in JSON is a fault of the
/// file with a place, never a replacement character and never an exception outside the readers' bad-file path.
/// Every fault is an <see cref="InvalidDataException"/> whose message says where ("byte 0xE9 at line 3, column 12
/// is not UTF-8 text"; "the text at $.localization.langURL holds a lone surrogate").
/// </summary>
public static class StoredText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of <paramref name="bytes"/>; throws <see cref="InvalidDataException"/> at the first byte that is not UTF-8.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        var start = bytes.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var body = bytes[start..];
        if (System.Text.Unicode.Utf8.IsValid(body))
            return Strict.GetString(body);
        throw new InvalidDataException(FirstFault(bytes, start));
    }

    /// <summary>Decodes with <paramref name="encoding"/>, refusing what it cannot decode; UTF-8 goes the strict way above.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes, Encoding encoding)
    {
        if (encoding.CodePage == Encoding.UTF8.CodePage)
            return Decode(bytes);
        var strict = Encoding.GetEncoding(encoding.CodePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        try
        {
            return strict.GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            throw new InvalidDataException($"byte {ex.Index + 1} is not {encoding.WebName} text", ex);
        }
    }

    /// <summary>
    /// The string value the reader stands on, or null with <paramref name="fault"/> saying where when its bytes are
    /// not UTF-8 or its escapes make a lone surrogate. <paramref name="whole"/> is the reader's input, for the place.
    /// </summary>
    public static string? TryGetString(ref Utf8JsonReader reader, ReadOnlySpan<byte> whole, out string? fault)
    {
        try
        {
            fault = null;
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            var (line, column) = Place(whole, (int)reader.TokenStartIndex);
            fault = $"the text at line {line}, column {column} is {Why(whole.Slice((int)reader.TokenStartIndex))}";
            return null;
        }
    }

    /// <summary>
    /// Checks every string and property name under <paramref name="element"/>; throws <see cref="InvalidDataException"/>
    /// naming the JSON path (<paramref name="path"/> is the element's own, "$.window") of the first that is not text.
    /// </summary>
    public static void CheckJson(JsonElement element, string path = "$")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                if (!Readable(element))
                    throw new InvalidDataException($"the text at {path} is not UTF-8 text or holds a lone surrogate");
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                    CheckJson(item, $"{path}[{i++}]");
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new InvalidDataException($"a name in {path} is not UTF-8 text or holds a lone surrogate");
                    }
                    CheckJson(property.Value, $"{path}.{name}");
                }
                break;
        }
    }

    /// <summary>The 1-based line and column (in bytes) of <paramref name="offset"/> in <paramref name="text"/>.</summary>
    public static (int Line, int Column) Place(ReadOnlySpan<byte> text, int offset)
    {
        offset = Math.Clamp(offset, 0, text.Length);
        var before = text[..offset];
        var line = before.Count((byte)'\n') + 1;
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (line, offset - lineStart + 1);
    }

    private static bool Readable(JsonElement element)
    {
        try
        {
            element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string Why(ReadOnlySpan<byte> token) =>
        System.Text.Unicode.Utf8.IsValid(token[..Math.Min(token.Length, TokenEnd(token))]) ? "not text: it holds a lone surrogate" : "not UTF-8 text";

    private static int TokenEnd(ReadOnlySpan<byte> token)
    {
        for (var i = 1; i < token.Length; i++)
        {
            if (token[i] == (byte)'\\')
                i++;
            else if (token[i] == (byte)'"')
                return i + 1;
        }
        return token.Length;
    }

    private static string FirstFault(ReadOnlySpan<byte> bytes, int start)
    {
        var offset = start;
        var rest = bytes[start..];
        while (!rest.IsEmpty)
        {
            var status = Rune.DecodeFromUtf8(rest, out _, out var used);
            if (status != System.Buffers.OperationStatus.Done)
                break;
            offset += used;
            rest = rest[used..];
        }
        var (line, column) = Place(bytes, offset);
        return $"byte 0x{bytes[offset]:X2} at line {line}, column {column} is not UTF-8 text";
    }
}
