using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// The UI's Hangul-capable fonts. Atlases hold ASCII plus every other character the labels have shown, one
/// atlas per style and pixel size step, so text is rasterised at (or just above) the size it is drawn.
/// Characters seen later go into a small extra atlas of their own instead of re-rasterising everything
/// (a full rebuild of every size stalls a frame for a fifth of a second); after several such batches they are
/// merged back into one.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Pixel sizes atlases are made at; a label uses the smallest at least as large as it needs.</summary>
    private static readonly int[] SizeSteps = [10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 112, 128, 144, 160, 192, 224, 256];

    private const int MetricsSize = 64;
    private const int MaxBatches = 8;

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly DevLog log;
    private readonly List<int[]> batches = new();
    private readonly Dictionary<int, int> batchOf = new();
    private readonly List<int> pending = new();
    private readonly Dictionary<(bool Bold, int Size, int Batch), Font> atlases = new();
    private bool reported;

    public UiFonts(string fontsFolder, DevLog log)
    {
        regularPath = Path.Combine(fontsFolder, "NanumGothic.ttf");
        boldPath = Path.Combine(fontsFolder, "NanumGothicBold.ttf");
        this.log = log;
        for (var c = 32; c < 127; c++)
            pending.Add(c);
        foreach (var c in "·•…×°←→↑↓©")
            pending.Add(c);
        Commit();
    }

    /// <summary>Advances from the real fonts; a new instance whenever characters are added, so labels lay out again.</summary>
    public FontMetrics Metrics { get; private set; } = null!;

    /// <summary>Notes the characters of a text; true when some were new (call <see cref="Commit"/> before drawing).</summary>
    public bool Add(string text)
    {
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp >= 32 && !batchOf.ContainsKey(cp) && !pending.Contains(cp))
            {
                pending.Add(cp);
                grew = true;
            }
        }
        return grew;
    }

    /// <summary>Makes the noted characters drawable: a new batch, or one merged set once there are many batches.</summary>
    public void Commit()
    {
        if (pending.Count == 0)
            return;
        if (batches.Count >= MaxBatches)
        {
            pending.AddRange(batchOf.Keys);
            batches.Clear();
            batchOf.Clear();
            Unload();
        }
        var batch = pending.Distinct().Order().ToArray();
        pending.Clear();
        foreach (var cp in batch)
            batchOf[cp] = batches.Count;
        batches.Add(batch);
        Metrics = new FontMetrics(this);
    }

    /// <summary>The size step for text drawn at <paramref name="pixelSize"/>.</summary>
    public static int SizeStep(float pixelSize)
    {
        foreach (var s in SizeSteps)
        {
            if (s >= pixelSize - 0.01f)
                return s;
        }
        return SizeSteps[^1];
    }

    /// <summary>The atlas that holds <paramref name="codepoint"/> at a size step.</summary>
    public Font For(bool bold, int size, int codepoint)
    {
        var batch = batchOf.TryGetValue(codepoint, out var b) ? b : 0;
        var key = (bold, size, batch);
        if (atlases.TryGetValue(key, out var font))
            return font;
        var path = bold ? boldPath : regularPath;
        if (!File.Exists(path))
        {
            if (!reported)
                log.Error($"UI font '{path}' is missing; text falls back to the built-in font, which has no Hangul.");
            reported = true;
            font = Raylib.GetFontDefault();
        }
        else
        {
            var list = batches[batch];
            font = Raylib.LoadFontEx(path, size, list, list.Length);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        atlases[key] = font;
        return font;
    }

    public void Dispose() => Unload();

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
                var font = fonts.For(bold, MetricsSize, codepoint);
                var glyph = Raylib.GetGlyphInfo(font, codepoint);
                float adv = glyph.AdvanceX;
                if (adv <= 0)
                    adv = GlyphWidth(font, Raylib.GetGlyphIndex(font, codepoint));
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
