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
/// A text label whose text may carry markup tags (&lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt;).
/// The tags are kept in <see cref="Text.Value"/> and left out of what is drawn.
/// </summary>
public partial class RichText : Text
{
    public override string DisplayText => TagPattern().Replace(Value, "");

    [GeneratedRegex(@"</?(b|i|u|s|color|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
}
