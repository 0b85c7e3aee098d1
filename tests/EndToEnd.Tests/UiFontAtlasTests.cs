using Engine.Desktop.UI;
using Raylib_cs;

namespace EndToEnd.Tests;

/// <summary>
/// The UI's font atlases are rasterised on worker threads, several at once: raylib's glyph rasterising and atlas
/// packing must give the same pixels there as one at a time (no shared state between calls). No window needed.
/// </summary>
public sealed class UiFontAtlasTests
{
    private static readonly int[] Sizes = [12, 20, 26, 30, 44, 72, 112];

    [Theory]
    [InlineData("NanumGothic.ttf")]
    [InlineData("NanumGothicBold.ttf")]
    public void Atlases_rasterised_together_on_worker_threads_match_those_made_one_at_a_time(string file)
    {
        var data = File.ReadAllBytes(Path.Combine(Engine.Desktop.RaylibHost.FilesFolder, "fonts", file));
        var codepoints = Enumerable.Range(32, 95).Concat("가나다라마바사아자차카타파하소리켜기끄기".Select(c => (int)c)).Distinct().ToArray();
        var alone = Sizes.Select(size => Snapshot(UiFonts.Rasterise(data, size, codepoints))).ToArray();

        var together = new string[Sizes.Length * 4];
        Parallel.For(0, together.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => together[i] = Snapshot(UiFonts.Rasterise(data, Sizes[i % Sizes.Length], codepoints)));

        for (var i = 0; i < together.Length; i++)
            Assert.True(alone[i % Sizes.Length] == together[i], $"size {Sizes[i % Sizes.Length]}: the atlas made beside others differs");
    }

    /// <summary>
    /// Every character of the game's and the framework's own texts, both languages, at the large sizes the screens
    /// use, in one atlas (as the fonts hold them once their batches are merged): every glyph gets its own place in
    /// the atlas, inside it and apart from the others, with its pixels whole. raylib's own packer dropped glyphs
    /// here ("Failed to package character": the Korean result lost 퓨).
    /// </summary>
    [Theory]
    [MemberData(nameof(AtlasCases))]
    public unsafe void Every_glyph_of_every_text_gets_a_whole_place_in_one_atlas(string file, int size, int count)
    {
        var data = File.ReadAllBytes(Path.Combine(Engine.Desktop.RaylibHost.FilesFolder, "fonts", file));
        var all = AllTextCodepoints.Value;
        Assert.True(all.Count(c => c >= 0xAC00) > 120, "the texts hold fewer Hangul syllables than expected");
        // A batch of the characters a screen adds (a handful of new syllables), or all of them once merged.
        var codepoints = all.Where(c => c >= 0xAC00).Take(count).ToArray();
        var parts = UiFonts.Rasterise(data, size, codepoints);
        GlyphInfo* originals;
        fixed (byte* bytes = data)
        fixed (int* list = codepoints)
            originals = Raylib.LoadFontData(bytes, data.Length, size, list, codepoints.Length, FontType.Default);
        try
        {
            var atlas = parts.Atlas;
            var placed = new List<Rectangle>();
            for (var i = 0; i < codepoints.Length; i++)
            {
                var r = parts.Recs[i];
                var original = originals[i].Image;
                Assert.Equal(original.Width, (int)r.Width);
                Assert.Equal(original.Height, (int)r.Height);
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height, $"U+{codepoints[i]:X4} lies outside the atlas");
                foreach (var other in placed)
                {
                    var apart = r.X >= other.X + other.Width || other.X >= r.X + r.Width || r.Y >= other.Y + other.Height || other.Y >= r.Y + r.Height;
                    Assert.True(apart || r.Width == 0 || other.Width == 0, $"U+{codepoints[i]:X4} overlaps another glyph");
                }
                placed.Add(r);
                // The glyph's coverage, as rasterised, is the atlas's alpha under its rectangle.
                var source = (byte*)original.Data;
                var pixels = (byte*)atlas.Data;
                for (var y = 0; y < original.Height; y++)
                {
                    for (var x = 0; x < original.Width; x++)
                    {
                        var want = source[(y * original.Width) + x];
                        var got = pixels[((((int)r.Y + y) * atlas.Width) + (int)r.X + x) * 2 + 1];
                        if (want != got)
                            Assert.Fail($"U+{codepoints[i]:X4} is not whole in the atlas at ({x}, {y})");
                    }
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(originals, codepoints.Length);
            parts.Free();
        }
    }

    /// <summary>Both fonts at small, middle and the largest sizes, with batches of a few characters up to all of them.</summary>
    public static TheoryData<string, int, int> AtlasCases()
    {
        var cases = new TheoryData<string, int, int>();
        foreach (var file in new[] { "NanumGothic.ttf", "NanumGothicBold.ttf" })
        {
            foreach (var size in new[] { 20, 30, 60, 112, 256 })
            {
                foreach (var count in new[] { 1, 2, 3, 5, 8, 13, 1000 })
                    cases.Add(file, size, count);
            }
        }
        return cases;
    }

    /// <summary>ASCII and every character of the game's and the framework's text tables and fixed-language labels.</summary>
    private static readonly Lazy<int[]> AllTextCodepoints = new(CollectTextCodepoints);

    private static int[] CollectTextCodepoints()
    {
        var texts = new List<string>();
        foreach (var row in WTexts.Rows.Concat(OnlineTexts.Rows).Concat(Velkor.Popup.PopupTexts.Rows))
            texts.AddRange([row.Korean, row.English]);
        foreach (var (korean, english) in Cards.ControlLines)
            texts.AddRange([korean, english]);
        using (var world = new Engine.Tests.TestWorld(language: "Korean", assetsDir: Path.Combine(AppContext.BaseDirectory, "assets")))
        {
            var runtime = world.Runtime;
            WState.UseRuntime(runtime);
            GameScenes.RegisterAll(runtime);
            foreach (var scene in new[] { "Velkor", "Intro", "Robby", "CreateBlock2", "Game" })
            {
                runtime.Scenes.LoadSceneAsync(scene, Engine.Scenes.LoadSceneMode.Additive);
                world.Step(4);
            }
            foreach (var label in runtime.FindObjectsOfType<LocalizationText>(includeInactive: true))
                texts.AddRange([label.m_strKR, label.m_strEN]);
            foreach (var text in runtime.FindObjectsOfType<Engine.UI.Text>(includeInactive: true))
                texts.Add(text.Value);
            if (Velkor.Localization.LocalizationManager.Instance is { } service)
            {
                foreach (var (_, byLanguage) in service.Langs)
                    texts.AddRange(byLanguage.Values);
            }
            WState.ResetForLaunch();
        }
        return Enumerable.Range(32, 95).Concat(texts.SelectMany(t => t.EnumerateRunes().Select(r => r.Value)).Where(c => c >= 32)).Distinct().Order().ToArray();
    }

    /// <summary>Everything a font is made of (atlas pixels, glyph rectangles, metrics and images) as one hash, then freed.</summary>
    private static unsafe string Snapshot(UiFonts.AtlasParts parts)
    {
        Assert.True(parts.Glyphs != null, "the font data could not be read");
        try
        {
            using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            var atlas = parts.Atlas;
            hash.AppendData(new ReadOnlySpan<byte>(atlas.Data, Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format)));
            for (var i = 0; i < parts.Count; i++)
            {
                var r = parts.Recs[i];
                var g = parts.Glyphs[i];
                foreach (var v in new[] { r.X, r.Y, r.Width, r.Height, g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height })
                    hash.AppendData(BitConverter.GetBytes(v));
                hash.AppendData(new ReadOnlySpan<byte>(g.Image.Data, Raylib.GetPixelDataSize(g.Image.Width, g.Image.Height, g.Image.Format)));
            }
            return $"{atlas.Width}x{atlas.Height} {Convert.ToHexString(hash.GetHashAndReset())}";
        }
        finally
        {
            parts.Free();
        }
    }
}

/// <summary>raylib's own lines go into the developer log, at their level, instead of straight to standard error.</summary>
public sealed class NativeLogTests
{
    [Fact]
    public void Raylib_warnings_and_errors_reach_the_developer_log_at_their_level()
    {
        var log = new Engine.DevLog { Capture = true };
        Engine.Desktop.NativeLog.Install(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.TraceLog(TraceLogLevel.Warning, "FONT: probe warning");
        Raylib.TraceLog(TraceLogLevel.Error, "probe error");
        Assert.Contains(new Engine.LogLine(Engine.LogLevel.Warning, "raylib: FONT: probe warning"), log.Lines);
        Assert.Contains(new Engine.LogLine(Engine.LogLevel.Error, "raylib: probe error"), log.Lines);
    }
}
