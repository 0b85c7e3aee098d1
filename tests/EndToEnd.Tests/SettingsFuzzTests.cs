/*
 * Feeds mutated copies of one full settings file to the readers of its sections and checks what
 * they return. The test gives a SettingsFormat to FuzzHarness.Run, whose outcomes are keyed by the
 * kind of mutation and the word that Check returned. For each input, Check writes the bytes into a
 * temporary folder, loads each section from there and asserts on the values and the warnings.
 */
using System.Text;
using Engine;
using Engine.Ads;
using Engine.Tests.Robustness;
using Tovik;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// settings.json fed mutations of a full settings file through the fuzz harness, read by each of its sections'
/// readers: nothing escapes, every warning names the file, and every value that is taken is finite and in range.
/// </summary>
public sealed class SettingsFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Mutated_settings_files_give_values_in_range_or_a_warning_that_names_the_file()
    {
        using var format = new SettingsFormat();
        var outcomes = FuzzHarness.Run(format, seed: 2727, cases: 1500, output.WriteLine);
        // Without these two lines a run in which no extreme number or lone surrogate led to a
        // warning would still pass.
        Assert.Contains(outcomes, o => o.Key.StartsWith("ExtremeNumber warned", StringComparison.Ordinal));
        Assert.Contains(outcomes, o => o.Key.StartsWith("LoneSurrogate warned", StringComparison.Ordinal));
    }
}

/// <summary>settings.json for the fuzz harness: the window, localisation, ad, record and online sections read from one data folder.</summary>
public sealed class SettingsFormat : FuzzFormat
{
    private const string Sample = """
        { "window": { "width": 1600, "height": 900, "fullscreen": false, "vsync": true, "msaa": true, "fps": 60, "pinchPixelsPerStep": 40 },
          "localization": { "langURL": "https://docs.example.com/sheet/export?format=tsv" },
          "ads": { "banner": false, "bannerId": "house-pub-0000000000000000/0000000001", "interstitialId": "house-pub-0000000000000000/0000000002",
                   "rewardId": "house-pub-0000000000000000/0000000003", "failureRate": 0.1, "loadDelay": 1.0, "videoSeconds": 5, "seed": 7 },
          "records": { "replaysKept": 50 }, "online": { "connectionKey": "tovik-online-1" } }
        """;

    /// <summary>
    /// Shared by every case: each input overwrites the same file, and the folder lives until
    /// Dispose.
    /// </summary>
    private readonly TempFolder data = new();

    public override string Name => SettingsFile.FileName;

    public override IReadOnlyList<byte[]> Samples { get; } = [Encoding.UTF8.GetBytes(Sample)];

    public override string Check(FuzzInput input)
    {
        var path = data.File(SettingsFile.FileName);
        File.WriteAllBytes(path, input.Bytes);
        // A new log for each input, so the warnings checked and counted below come from this input
        // alone.
        var log = new DevLog { Capture = true };
        var window = WindowSettings.Load(data.Path, log);
        var url = LocalizationSettings.Load(data.Path, log).LangUrl;
        var kept = RecordSettings.Load(data.Path, log).ReplaysKept;
        var key = OnlineSettings.Load(data.Path, log).ConnectionKey;
        // This reader hands its warning back instead of taking the log, so it is logged here to
        // face the same path check and count towards "warned".
        var ads = AdSettingsFile.Load(data.Path, out var adsWarning);
        if (adsWarning is not null)
            log.Warning(adsWarning);
        foreach (var line in log.Texts)
            Assert.True(line.Contains(path, StringComparison.Ordinal), $"a warning without the file: {line}");
        // Null passes because it means no value was taken; a number must lie within the bounds,
        // both ends included.
        Assert.True(window.Width is null or (>= WindowSettings.MinWidth and <= WindowSettings.MaxSide), $"width {window.Width}");
        Assert.True(window.Height is null or (>= WindowSettings.MinHeight and <= WindowSettings.MaxSide), $"height {window.Height}");
        Assert.True(window.Fps is null or (>= 0 and <= WindowSettings.MaxFps), $"fps {window.Fps}");
        Assert.True(window.PinchPixelsPerStep is null or (>= WindowSettings.MinPinchPixelsPerStep and <= WindowSettings.MaxPinchPixelsPerStep), $"pinch {window.PinchPixelsPerStep}");
        // CheckUrl returns null for an address it accepts, so an address that was taken must pass
        // it again.
        Assert.True(url is null || LocalizationSettings.CheckUrl(url) is null, $"address {url}");
        Assert.Null(ads.Problem());
        // The count and the key below have no null to fall back on, so they must be usable even
        // when the file is unreadable.
        Assert.InRange(kept, 1, RecordSettings.MaxReplaysKept);
        Assert.False(string.IsNullOrWhiteSpace(key));
        // The two durations are tested as floats because a number such as 1e39 is finite as a
        // double but infinite as a float.
        Assert.True(double.IsFinite(ads.FailureRate) && float.IsFinite(ads.LoadDelay) && float.IsFinite(ads.VideoSeconds));
        return log.Texts.Count == 0 ? "read" : "warned";
    }

    public override void Dispose()
    {
        data.Dispose();
        base.Dispose();
    }
}
