using System.Text;

namespace Engine.UI;

/// <summary>Glyph advances used to lay out text. The window backend installs real font metrics; headless runs use an approximation.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of one character at a font size (both in UI units).</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines at a font size, before line spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Deterministic advances close to a sans-serif font with Hangul glyphs: keeps headless layouts stable in tests.</summary>
public sealed class ApproximateGlyphMetrics : IGlyphMetrics
{
    public static ApproximateGlyphMetrics Instance { get; } = new();

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.28f,
            'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.26f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.36f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.82f,
            >= 'A' and <= 'Z' => 0.64f,
            >= '0' and <= '9' => 0.55f,
            >= 'a' and <= 'z' => 0.52f,
            >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xAC00 and <= 0xD7A3 => 0.92f,
            < 0x80 => 0.55f,
            _ => 0.9f,
        };
        return em * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>
/// One laid-out line: its text, its left edge and its top in the rectangle's local space (Y up), its width, and
/// where its first character stands in the laid-out text.
/// </summary>
public readonly record struct TextLine(string Text, float X, float Top, float Width, int Start = 0);

/// <summary>Breaks text into lines for a rectangle: explicit newlines, then word wrapping (long words break anywhere).</summary>
public static class TextLayout
{
    public static float Measure(ReadOnlySpan<char> text, float fontSize, bool bold, IGlyphMetrics metrics)
    {
        var w = 0f;
        foreach (var rune in text.EnumerateRunes())
            w += metrics.Advance(rune.Value, fontSize, bold);
        return w;
    }

    /// <summary>Lines of <paramref name="text"/> in <paramref name="rect"/>; without wrapping lines may run past the edges.</summary>
    public static List<TextLine> Layout(string text, Rect rect, float fontSize, bool bold, bool wrap, TextAnchor alignment, float lineSpacing, IGlyphMetrics metrics)
    {
        var raw = new List<(string Text, float Width, int Start)>();
        var offset = 0;
        foreach (var piece in text.Split('\n'))
        {
            var paragraph = piece.TrimEnd('\r');
            if (!wrap)
                raw.Add((paragraph, Measure(paragraph, fontSize, bold, metrics), offset));
            else
                Wrap(paragraph, offset, rect.Width, fontSize, bold, metrics, raw);
            offset += piece.Length + 1;
        }
        var lineHeight = metrics.LineHeight(fontSize) * lineSpacing;
        var total = raw.Count == 0 ? 0 : lineHeight * (raw.Count - 1) + metrics.LineHeight(fontSize);
        var ax = TextAnchorMath.X(alignment);
        var ay = TextAnchorMath.Y(alignment);
        var top = rect.YMin + total + (rect.Height - total) * ay;
        var lines = new List<TextLine>(raw.Count);
        foreach (var (line, width, start) in raw)
        {
            lines.Add(new TextLine(line, rect.XMin + (rect.Width - width) * ax, top, width, start));
            top -= lineHeight;
        }
        return lines;
    }

    private static void Wrap(string paragraph, int offset, float maxWidth, float fontSize, bool bold, IGlyphMetrics metrics, List<(string, float, int)> output)
    {
        var line = new StringBuilder();
        var lineWidth = 0f;
        var lineStart = -1;
        var i = 0;
        void Flush()
        {
            var text = line.ToString().TrimEnd(' ');
            output.Add((text, Measure(text, fontSize, bold, metrics), offset + Math.Max(0, lineStart)));
            line.Clear();
            lineWidth = 0;
            lineStart = -1;
        }
        while (i < paragraph.Length)
        {
            // The next word with the spaces that follow it.
            var start = i;
            while (i < paragraph.Length && paragraph[i] != ' ')
                i++;
            var wordEnd = i;
            while (i < paragraph.Length && paragraph[i] == ' ')
                i++;
            var word = paragraph.AsSpan(start, wordEnd - start);
            var spaces = paragraph.AsSpan(wordEnd, i - wordEnd);
            var wordWidth = Measure(word, fontSize, bold, metrics);
            if (line.Length > 0 && lineWidth + wordWidth > maxWidth + 0.01f)
                Flush();
            if (wordWidth > maxWidth + 0.01f)
            {
                // A word wider than the rectangle breaks between characters.
                var at = start;
                foreach (var rune in word.ToString().EnumerateRunes())
                {
                    var adv = metrics.Advance(rune.Value, fontSize, bold);
                    if (line.Length > 0 && lineWidth + adv > maxWidth + 0.01f)
                        Flush();
                    if (lineStart < 0)
                        lineStart = at;
                    line.Append(rune.ToString());
                    lineWidth += adv;
                    at += rune.Utf16SequenceLength;
                }
            }
            else
            {
                if (lineStart < 0)
                    lineStart = start;
                line.Append(word);
                lineWidth += wordWidth;
            }
            if (lineStart < 0)
                lineStart = wordEnd;
            line.Append(spaces);
            lineWidth += Measure(spaces, fontSize, bold, metrics);
        }
        Flush();
    }
}
