using System.Text.RegularExpressions;

namespace Engine.UI;

/// <summary>A text label: its text, font size, style, alignment and wrapping inside its rectangle. Changing any of them lays it out again.</summary>
public class Text : Graphic
{
    private string value = "";
    private List<TextLine>? lines;
    private (string Text, Rect Rect, float Size, bool Bold, bool Wrap, TextAnchor Align, float Spacing, IGlyphMetrics? Metrics) layoutKey;

    public Text()
    {
        Color = new Color(0.1f, 0.1f, 0.12f);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        lines = null;
    }

    /// <summary>The text as set (for a rich-text label, with its tags).</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Font size in UI units.</summary>
    public float FontSize { get; set; } = 28;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width; otherwise only explicit newlines break.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The characters that are drawn.</summary>
    public virtual string DisplayText => value;

    /// <summary>The laid-out lines for the current text and rectangle.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            var metrics = Runtime.UI.GlyphMetrics;
            var key = (DisplayText, RectTransform.Rect, FontSize, Bold, Wrap, Alignment, LineSpacing, (IGlyphMetrics?)metrics);
            if (lines is null || key != layoutKey)
            {
                layoutKey = key;
                lines = TextLayout.Layout(key.Item1, key.Item2, FontSize, Bold, Wrap, Alignment, LineSpacing, metrics);
            }
            return lines;
        }
    }

    /// <summary>Width of the widest line without wrapping, and the height of all lines.</summary>
    public System.Numerics.Vector2 PreferredSize
    {
        get
        {
            var metrics = Runtime.UI.GlyphMetrics;
            var laid = TextLayout.Layout(DisplayText, new Rect(0, 0, float.MaxValue / 4, 0), FontSize, Bold, false, TextAnchor.UpperLeft, LineSpacing, metrics);
            var w = laid.Count == 0 ? 0 : laid.Max(l => l.Width);
            var h = laid.Count == 0 ? 0 : metrics.LineHeight(FontSize) * (1 + LineSpacing * (laid.Count - 1));
            return new System.Numerics.Vector2(w, h);
        }
    }

    public override string ToString() => $"{base.ToString()} \"{value}\"";
}

/// <summary>
/// A text label whose text may carry markup tags (&lt;color=#RRGGBB&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and
/// their closing tags). The tags are kept in <see cref="Text.Value"/> and left out of what is drawn; colour tags
/// colour their characters, the others are accepted and drawn plainly.
/// </summary>
public partial class RichText : Text
{
    private string? parsedFrom;
    private string display = "";
    private Color?[] colors = [];

    public override string DisplayText
    {
        get
        {
            Parse();
            return display;
        }
    }

    /// <summary>The colour a colour tag gives the character at an index of <see cref="DisplayText"/>, or none.</summary>
    public Color? ColorAt(int index)
    {
        Parse();
        return index >= 0 && index < colors.Length ? colors[index] : null;
    }

    [GeneratedRegex(@"<(/?)(b|i|u|s|color|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();

    private void Parse()
    {
        if (parsedFrom == Value)
            return;
        parsedFrom = Value;
        var text = new System.Text.StringBuilder();
        var colorList = new List<Color?>();
        var stack = new Stack<Color>();
        var last = 0;
        foreach (Match m in TagPattern().Matches(Value))
        {
            Append(Value.AsSpan(last, m.Index - last));
            last = m.Index + m.Length;
            if (!m.Groups[2].Value.Equals("color", StringComparison.OrdinalIgnoreCase))
                continue;
            if (m.Groups[1].Value == "/")
            {
                if (stack.Count > 0)
                    stack.Pop();
            }
            else if (Color.TryParseHex(m.Groups[3].Value.TrimStart('=').Trim('"'), out var c))
            {
                stack.Push(c);
            }
            else
            {
                stack.Push(stack.Count > 0 ? stack.Peek() : Color);
            }
        }
        Append(Value.AsSpan(last));
        display = text.ToString();
        colors = colorList.ToArray();

        void Append(ReadOnlySpan<char> part)
        {
            text.Append(part);
            for (var k = 0; k < part.Length; k++)
                colorList.Add(stack.Count > 0 ? stack.Peek() : null);
        }
    }
}
