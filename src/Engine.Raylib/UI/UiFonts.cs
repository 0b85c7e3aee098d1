using System.Text;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// The UI's Hangul-capable fonts. Atlases hold ASCII plus every other character the labels have shown; when a
/// label shows a new character the atlases are rebuilt. One atlas per style and pixel size step, so text is
/// rasterised at (or just above) the size it is drawn.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Pixel sizes atlases are made at; a label uses the smallest at least as large as it needs.</summary>
    private static readonly int[] SizeSteps = [10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 112, 128, 144, 160, 192, 224, 256];

    private const int MetricsSize = 64;

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly Dictionary<(bool Bold, int Size), Font> atlases = new();
    private readonly SortedSet<int> codepoints = new();
    private readonly DevLog log;
    private bool reported;

    public UiFonts(string fontsFolder, DevLog log)
    {
        regularPath = Path.Combine(fontsFolder, "NanumGothic.ttf");
        boldPath = Path.Combine(fontsFolder, "NanumGothicBold.ttf");
        this.log = log;
        for (var c = 32; c < 127; c++)
            codepoints.Add(c);
        foreach (var c in "·•…×°←→↑↓©%")
            codepoints.Add(c);
        Metrics = new FontMetrics(this);
    }

    /// <summary>Advances from the real fonts; replaced by a new instance whenever the atlases are rebuilt, so labels lay out again.</summary>
    public FontMetrics Metrics { get; private set; }

    /// <summary>Adds the characters of a text; true when the set grew.</summary>
    public bool Add(string text)
    {
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && codepoints.Add(rune.Value))
                grew = true;
        }
        return grew;
    }

    /// <summary>Drops every atlas so the next use rasterises the grown character set.</summary>
    public void Rebuild()
    {
        Unload();
        Metrics = new FontMetrics(this);
    }

    public Font Get(bool bold, float pixelSize)
    {
        var size = SizeSteps[^1];
        foreach (var s in SizeSteps)
        {
            if (s >= pixelSize - 0.01f)
            {
                size = s;
                break;
            }
        }
        return Atlas(bold, size);
    }

    public void Dispose() => Unload();

    private Font Atlas(bool bold, int size)
    {
        if (atlases.TryGetValue((bold, size), out var font))
            return font;
        var path = bold ? boldPath : regularPath;
        var list = codepoints.ToArray();
        if (!File.Exists(path))
        {
            if (!reported)
                log.Error($"UI font '{path}' is missing; text falls back to the built-in font, which has no Hangul.");
            reported = true;
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = Raylib.LoadFontEx(path, size, list, list.Length);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        atlases[(bold, size)] = font;
        return font;
    }

    private void Unload()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var f in atlases.Values)
        {
            if (f.Texture.Id != fallback.Texture.Id)
                Raylib.UnloadFont(f);
        }
        atlases.Clear();
    }

    /// <summary>Glyph advances measured on a large atlas, scaled to the asked size.</summary>
    internal sealed class FontMetrics(UiFonts fonts) : IGlyphMetrics
    {
        private readonly Dictionary<(int, bool), float> advances = new();

        public float Advance(int codepoint, float fontSize, bool bold)
        {
            if (!advances.TryGetValue((codepoint, bold), out var em))
            {
                var font = fonts.Atlas(bold, MetricsSize);
                var glyph = Raylib.GetGlyphInfo(font, codepoint);
                var index = Raylib.GetGlyphIndex(font, codepoint);
                float adv = glyph.AdvanceX;
                if (adv <= 0)
                    adv = GlyphWidth(font, index);
                em = adv / Math.Max(1, font.BaseSize);
                advances[(codepoint, bold)] = em;
            }
            return em * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;

        private static unsafe float GlyphWidth(Font font, int index) =>
            index >= 0 && index < font.GlyphCount ? font.Recs[index].Width : font.BaseSize * 0.5f;
    }
}
