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
