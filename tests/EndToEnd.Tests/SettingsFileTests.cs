using Engine;
using Tovik;

namespace EndToEnd.Tests;

/// <summary>settings.json read in process: numbers that are not finite or out of range, and sections that stand alone.</summary>
public sealed class SettingsFileTests
{
    private static (WindowSettings Window, string? LangUrl, Engine.Ads.AdNetworkSettings Ads, IReadOnlyList<string> Log) Read(string json)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(SettingsFile.FileName), json);
        var log = new DevLog { Capture = true };
        var window = WindowSettings.Load(data.Path, log);
        var url = LocalizationSettings.Load(data.Path, log).LangUrl;
        var ads = AdSettingsFile.Load(data.Path, out var adsWarning);
        if (adsWarning is not null)
            log.Warning(adsWarning);
        return (window, url, ads, log.Texts);
    }

    [Theory]
    // Too large for a float: reads as infinity, which wiped the 3D view at the first wheel step.
    [InlineData("""{ "window": { "pinchPixelsPerStep": 1e39 } }""", "pinchPixelsPerStep must be a finite number from 1 to 10000")]
    [InlineData("""{ "window": { "pinchPixelsPerStep": -1e39 } }""", "pinchPixelsPerStep must be a finite number from 1 to 10000")]
    [InlineData("""{ "window": { "pinchPixelsPerStep": 1e-30 } }""", "pinchPixelsPerStep must be from 1 to 10000")]
    [InlineData("""{ "window": { "pinchPixelsPerStep": 0 } }""", "pinchPixelsPerStep must be from 1 to 10000, not 0")]
    [InlineData("""{ "window": { "fps": 2000000000 } }""", "fps must be from 0 to 10000")]
    [InlineData("""{ "window": { "width": 1e39 } }""", "The JSON value could not be converted")]
    [InlineData("""{ "ads": { "failureRate": 1e309 } }""", "failureRate must be between 0 and 1")]
    [InlineData("""{ "ads": { "loadDelay": 1e39 } }""", "loadDelay must be between 0 and 60 seconds")]
    [InlineData("""{ "ads": { "videoSeconds": -1e39 } }""", "videoSeconds must be between 0.5 and 120")]
    public void A_number_that_is_not_finite_or_out_of_range_is_named_and_its_section_defaulted(string json, string fault)
    {
        var (window, _, ads, log) = Read(json);
        var line = Assert.Single(log);
        Assert.True(line.Contains(fault, StringComparison.Ordinal), line);
        Assert.Null(window.PinchPixelsPerStep);
        Assert.Null(window.Fps);
        Assert.Equal(new Engine.Ads.AdNetworkSettings().FailureRate, ads.FailureRate);
        Assert.Equal(new Engine.Ads.AdNetworkSettings().LoadDelay, ads.LoadDelay);
    }

    [Fact]
    public void Text_that_is_not_text_in_one_section_leaves_the_others_in_force()
    {
        var (window, url, ads, log) = Read("""
            { "window": { "fps": 30, "pinchPixelsPerStep": 25 },
              "localization": { "langURL": "https://example.com/\ud800" },
              "ads": { "failureRate": 0.5 } }
            """);
        Assert.Equal(30, window.Fps);
        Assert.Equal(25f, window.PinchPixelsPerStep);
        Assert.Equal(0.5, ads.FailureRate);
        Assert.Null(url);
        Assert.Contains("the text at $.localization.langURL is not UTF-8 text or holds a lone surrogate", Assert.Single(log));
    }
}
