using Engine;
using Engine.Desktop.UI;

namespace EndToEnd.Tests;

/// <summary>Fetched text of tens of thousands of distinct characters: the fonts note only up to their bound, then '?'.</summary>
public sealed class UiFontBoundTests
{
    private static string Font(string file) => Path.Combine(Engine.Desktop.RaylibHost.FilesFolder, "fonts", file);

    [Fact]
    public void A_text_of_32000_distinct_characters_fills_the_atlases_only_to_their_bound_and_says_so_once()
    {
        var log = new DevLog { Capture = true };
        using var fonts = new UiFonts(Font("NanumGothic.ttf"), Font("NanumGothicBold.ttf"), log);
        // CJK ideographs and Hangul syllables, none of them surrogates.
        var text = string.Concat(Enumerable.Range(0, 32_000).Select(i => char.ConvertFromUtf32(0x4E00 + i)));
        Assert.True(fonts.Add(text));
        fonts.Commit();
        Assert.Equal(UiFonts.MaxCharacters, fonts.CharacterCount);

        // Beyond the bound nothing more is noted, and such characters measure as the fallback glyph.
        Assert.False(fonts.Add(text));
        Assert.False(fonts.Add("\uAC00\uAC01" + char.ConvertFromUtf32(0x1F600)));
        Assert.Equal(UiFonts.MaxCharacters, fonts.CharacterCount);
        Assert.Equal(fonts.AdvanceEm(false, '?'), fonts.AdvanceEm(false, 0x4E00 + 31_999));
        Assert.Single(log.Texts, t => t == $"UI fonts: more than {UiFonts.MaxCharacters} distinct characters shown; further ones are drawn as '?'.");
    }
}
