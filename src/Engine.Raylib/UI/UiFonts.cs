using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// The UI's Hangul-capable fonts. Atlases hold ASCII plus every other character the labels have shown, one
/// atlas per style and pixel size step, so text is rasterised at (or just above) the size it is drawn.
/// Characters seen later go into a small extra atlas of their own instead of re-rasterising everything
/// (a full rebuild of every size stalls a frame for a fifth of a second); after several such batches they are
/// merged back into one. Atlases have no mipmaps: text is drawn at or just below its atlas size, where bilinear
/// filtering is exact, and the mipmap chain of every atlas was a sixth of a second of start-up on a software GL.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Pixel sizes atlases are made at; a label uses the smallest at least as large as it needs.</summary>
    private static readonly int[] SizeSteps = [10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 112, 128, 144, 160, 192, 224, 256];

    private const int MetricsSize = 64;
    // raylib's padding around each glyph of a TTF atlas.
    private const int GlyphPadding = 4;
    private const int MaxBatches = 8;

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly DevLog log;
    private readonly List<int[]> batches = new();
    private readonly Dictionary<int, int> batchOf = new();
    private readonly List<int> pending = new();
    // The same as a set: a text of tens of thousands of new characters must not cost a scan of the list for each.
    private readonly HashSet<int> pendingSet = new();
    private readonly Dictionary<(bool Bold, int Size, int Batch), Font> atlases = new();
    // Advances in ems, read from the fonts' glyph data at MetricsSize; they hold whatever batch a character is in.
    private readonly Dictionary<(bool Bold, int Codepoint), float> ems = new();
    private readonly byte[]?[] fontData = new byte[]?[2];
    // The fonts' files and the first batch's advances (ASCII and a few signs), read and measured on a worker from the
    // start: the first frame with text waits for them instead of measuring them itself.
    private Task<FirstBatch>? firstBatch;
    private readonly int[] firstList;
    private bool reported;
    private bool fullReported;

    /// <summary>
    /// Most distinct characters the atlases hold. Text beyond it (a fetched table whose labels hold tens of
    /// thousands of distinct characters) draws the fallback glyph, so that memory and each atlas stay bounded; the
    /// game's own texts, a few hundred characters noted as they are first shown, stay far below it.
    /// </summary>
    internal const int MaxCharacters = 8192;

    /// <summary>Distinct characters noted so far (drawable or about to be).</summary>
    internal int CharacterCount => batchOf.Count + pendingSet.Count;

    public const string RegularFile = "fonts/NanumGothic.ttf";
    public const string BoldFile = "fonts/NanumGothicBold.ttf";

    /// <summary>The fonts from the app's assets folder, else from the backend's own files.</summary>
    public UiFonts(Engine.Assets.AssetStore assets, DevLog log)
        : this(assets.FindFile(RegularFile) ?? Path.Combine(assets.Root, RegularFile), assets.FindFile(BoldFile) ?? Path.Combine(assets.Root, BoldFile), log)
    {
    }

    public UiFonts(string regularPath, string boldPath, DevLog log)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath;
        this.log = log;
        for (var c = 32; c < 127; c++)
            Pend(c);
        foreach (var c in "·•…×°←→↑↓©")
            Pend(c);
        Commit();
        var first = batches[0];
        firstList = first;
        firstBatch = Task.Run(() =>
        {
            var regular = ReadFont(regularPath);
            var bold = ReadFont(boldPath);
            return new FirstBatch(regular, bold, regular is null ? null : Advances(regular, first), bold is null ? null : Advances(bold, first));
        });
    }

    private sealed record FirstBatch(byte[]? Regular, byte[]? Bold, float[]? RegularEms, float[]? BoldEms);

    /// <summary>Takes in what the worker read and measured at the start (waiting for it if need be).</summary>
    private void JoinFirstBatch()
    {
        if (firstBatch is not { } task)
            return;
        firstBatch = null;
        var first = task.Result;
        fontData[0] ??= first.Regular;
        fontData[1] ??= first.Bold;
        // Advances are the same whichever batch a character sits in later.
        for (var i = 0; i < firstList.Length; i++)
        {
            if (first.RegularEms is { } regular)
                ems.TryAdd((false, firstList[i]), regular[i]);
            if (first.BoldEms is { } bold)
                ems.TryAdd((true, firstList[i]), bold[i]);
        }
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
            if (cp < 32 || batchOf.ContainsKey(cp) || pendingSet.Contains(cp))
                continue;
            if (CharacterCount >= MaxCharacters)
            {
                if (!fullReported)
                {
                    fullReported = true;
                    log.Warning($"UI fonts: more than {MaxCharacters} distinct characters shown; further ones are drawn as '?'.");
                }
                continue;
            }
            Pend(cp);
            grew = true;
        }
        return grew;
    }

    private void Pend(int codepoint)
    {
        if (pendingSet.Add(codepoint))
            pending.Add(codepoint);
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
        pendingSet.Clear();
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

    /// <summary>Which atlas <see cref="For"/> takes <paramref name="codepoint"/> from at a size step.</summary>
    public (bool Bold, int Size, int Batch) AtlasKey(bool bold, int size, int codepoint) =>
        (bold, size, batchOf.TryGetValue(codepoint, out var b) ? b : 0);

    /// <summary>
    /// Builds the atlases of <paramref name="keys"/> not built yet: the glyphs of all of them are rasterised and
    /// packed at once on worker threads (that part needs no GL), then each becomes a texture here. The same
    /// calls as raylib's own font loading, in the same order, so the atlases are the same to the pixel; the
    /// lobby's first frame built six one after another (a fortieth of a second).
    /// </summary>
    public unsafe void Prepare(HashSet<(bool Bold, int Size, int Batch)> keys)
    {
        // Every frame asks; most find them all built, and nothing is allocated for that.
        var count = 0;
        foreach (var k in keys)
        {
            if (!atlases.ContainsKey(k))
                count++;
        }
        if (count < 2)
            return;
        var missing = keys.Where(k => !atlases.ContainsKey(k) && FontData(k.Bold) is not null).ToArray();
        var parts = new AtlasParts[missing.Length];
        Parallel.For(0, missing.Length, i => parts[i] = Rasterise(FontData(missing[i].Bold)!, missing[i].Size, batches[missing[i].Batch]));
        for (var i = 0; i < missing.Length; i++)
        {
            // A font that cannot be read is left to For, which falls back as raylib's own loading does.
            if (parts[i].Glyphs != null)
                atlases[missing[i]] = Upload(missing[i].Size, parts[i]);
        }
    }

    /// <summary>The font of rasterised parts, its atlas made a texture: the GL half of raylib's font loading.</summary>
    private static unsafe Font Upload(int size, AtlasParts part)
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = part.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(part.Atlas),
            Recs = part.Recs,
            Glyphs = part.Glyphs,
        };
        Raylib.UnloadImage(part.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The atlas that holds <paramref name="codepoint"/> at a size step.</summary>
    public unsafe Font For(bool bold, int size, int codepoint)
    {
        var key = AtlasKey(bold, size, codepoint);
        var batch = key.Batch;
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
            // The same path as atlases prepared together, so one built alone is the same to the pixel.
            var list = batches[batch];
            var part = FontData(bold) is { } data ? Rasterise(data, size, list) : default;
            if (part.Glyphs != null)
            {
                font = Upload(size, part);
            }
            else
            {
                font = Raylib.LoadFontEx(path, size, list, list.Length);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
        }
        atlases[key] = font;
        return font;
    }

    public void Dispose() => Unload();

    /// <summary>
    /// A character's advance as a share of the font size. Measured from the glyph data alone (no atlas is built
    /// for it), one batch at a time; a character not noted yet measures as the fallback glyph, uncached.
    /// </summary>
    internal float AdvanceEm(bool bold, int codepoint)
    {
        if (firstBatch is not null)
            JoinFirstBatch();
        if (ems.TryGetValue((bold, codepoint), out var em))
            return em;
        if (!batchOf.TryGetValue(codepoint, out var batch))
            return codepoint == '?' ? 0.5f : AdvanceEm(bold, '?');
        Measure(bold, batch);
        if (!ems.TryGetValue((bold, codepoint), out em))
        {
            em = 0.5f;
            ems[(bold, codepoint)] = em;
        }
        return em;
    }

    private unsafe void Measure(bool bold, int batch)
    {
        var list = batches[batch];
        var data = FontData(bold);
        if (data is null)
        {
            // No font file: the built-in font's own advances (it has a handful of glyphs, no Hangul).
            foreach (var cp in list)
            {
                var font = For(bold, MetricsSize, cp);
                var glyph = Raylib.GetGlyphInfo(font, cp);
                float adv = glyph.AdvanceX;
                if (adv <= 0)
                    adv = GlyphWidth(font, Raylib.GetGlyphIndex(font, cp));
                ems[(bold, cp)] = adv / Math.Max(1, font.BaseSize);
            }
            return;
        }
        if (Advances(data, list) is not { } advances)
            return;
        for (var i = 0; i < list.Length; i++)
            ems[(bold, list[i])] = advances[i];
    }

    /// <summary>The advances in ems of <paramref name="list"/> in a font, from its glyph data at MetricsSize; no GL, so any thread.</summary>
    private static unsafe float[]? Advances(byte[] data, int[] list)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = list)
            glyphs = Raylib.LoadFontData(bytes, data.Length, MetricsSize, codepoints, list.Length, FontType.Default);
        if (glyphs == null)
            return null;
        var advances = new float[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            float adv = glyphs[i].AdvanceX;
            if (adv <= 0)
                adv = glyphs[i].Image.Width;
            advances[i] = adv / MetricsSize;
        }
        Raylib.UnloadFontData(glyphs, list.Length);
        return advances;
    }

    private byte[]? FontData(bool bold)
    {
        if (firstBatch is not null)
            JoinFirstBatch();
        var i = bold ? 1 : 0;
        fontData[i] ??= ReadFont(bold ? boldPath : regularPath);
        return fontData[i];
    }

    private static byte[]? ReadFont(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// raylib's font loading without its texture upload: glyphs, their packed atlas image and rectangles; no GL, so
    /// any thread. Glyphs null when the font data cannot be read.
    /// </summary>
    internal static unsafe AtlasParts Rasterise(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* list = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, list, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return default;
        var atlas = Pack(glyphs, codepoints.Length, GlyphPadding, out var recs);
        // As raylib keeps them: each glyph's image cut from the packed atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new AtlasParts(glyphs, recs, atlas, codepoints.Length);
    }

    /// <summary>Widest atlas made; a taller one is made instead (GL 3.3 guarantees 8192 on a side here).</summary>
    internal const int MaxAtlasWidth = 8192;

    /// <summary>
    /// Packs the glyph images into one atlas in rows, the layout raylib's own atlas uses (each glyph with
    /// <paramref name="padding"/> around it, grey-alpha pixels), but sized from the rows actually packed: raylib sizes
    /// its atlas from an estimate and, with many large glyphs (hundreds of Hangul syllables at 58 pixels), runs out
    /// of room and drops the rest ("Failed to package character"). Here every glyph always gets its place.
    /// The rectangles are allocated with raylib's allocator, as the font frees them.
    /// </summary>
    internal static unsafe Raylib_cs.Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            area += (long)(img.Width + 2 * padding) * (img.Height + 2 * padding);
            widest = Math.Max(widest, img.Width + 2 * padding + padding);
        }
        var width = 64;
        while (width < MaxAtlasWidth && ((long)width * width < area * 5 / 4 || width < widest))
            width *= 2;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        int x = padding, y = padding, rowHeight = 0;
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (x + img.Width + padding > width && x > padding)
            {
                x = padding;
                y += rowHeight + 2 * padding;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x, y, img.Width, img.Height);
            x += img.Width + 2 * padding;
            rowHeight = Math.Max(rowHeight, img.Height);
        }
        var height = y + rowHeight + padding;
        height = Math.Max(4, (height + 3) / 4 * 4);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        // Grey 255 everywhere; the glyphs' coverage goes into alpha.
        for (var k = 0; k < width * height; k++)
        {
            pixels[2 * k] = 255;
            pixels[(2 * k) + 1] = 0;
        }
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale)
                continue;
            var source = (byte*)img.Data;
            int rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (var row = 0; row < img.Height; row++)
            {
                for (var col = 0; col < img.Width; col++)
                    pixels[(((ry + row) * width) + rx + col) * 2 + 1] = source[(row * img.Width) + col];
            }
        }
        return new Raylib_cs.Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
    }

    internal readonly unsafe struct AtlasParts(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Raylib_cs.Image Atlas { get; } = atlas;

        public int Count { get; } = count;

        /// <summary>Frees parts no font was made of (a font owns its glyphs and rectangles; the atlas is freed on upload).</summary>
        public void Free()
        {
            if (Glyphs == null)
                return;
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    private static unsafe float GlyphWidth(Font font, int index) =>
        index >= 0 && index < font.GlyphCount ? font.Recs[index].Width : font.BaseSize * 0.5f;

    private void Unload()
    {
        // Text drawn earlier this frame may still wait in raylib's batch with these atlases (see TextureCache.GetFile).
        if (atlases.Count > 0)
            Rlgl.DrawRenderBatchActive();
        var fallback = Raylib.GetFontDefault();
        foreach (var f in atlases.Values)
        {
            if (f.Texture.Id != fallback.Texture.Id)
                Raylib.UnloadFont(f);
        }
        atlases.Clear();
    }

    /// <summary>Glyph advances from the real fonts, scaled to the asked size.</summary>
    internal sealed class FontMetrics(UiFonts fonts) : IGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize, bool bold) => fonts.AdvanceEm(bold, codepoint) * fontSize;

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
