using Velkor.Ads;

namespace EndToEnd.Tests.Framework;

/// <summary>The "ads" section of settings.json and --offline, as the app reads them (headless runs of the manager scene).</summary>
public sealed class AdSettingsTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs the manager scene headless until <paramref name="until"/> has been logged (each line checked once it is
    /// there; the loop is unpaced, so frames alone say nothing about when the network's pool threads got to run),
    /// then ends the run and returns what it printed.
    /// </summary>
    private static IReadOnlyList<string> Run(string? settings, Func<IReadOnlyList<string>, bool> until, params string[] extra)
    {
        using var data = new TempFolder();
        if (settings is not null)
            File.WriteAllText(data.File("settings.json"), settings);
        using var app = AppProcess.Start(["--headless", "--scene", "Velkor", "--data-dir", data.Path, .. extra]);
        var deadline = DateTime.UtcNow + Bound;
        while (!until(app.AppLines))
        {
            Assert.True(DateTime.UtcNow < deadline && !app.HasExited, "expected lines not seen:\n" + string.Join('\n', app.Lines));
            Thread.Sleep(50);
        }
        return app.AppLines;
    }

    [Fact]
    public void Defaults_load_every_ad_but_the_banner()
    {
        var lines = Run("""{ "ads": { "failureRate": 0, "loadDelay": 0.2 } }""", seen => seen.Count(l => l.EndsWith(" loaded", StringComparison.Ordinal)) >= 2);
        Assert.Contains(AdAdmob.InitializedLine, lines);
        Assert.Contains("Ad network: interstitial loaded", lines);
        Assert.Contains("Ad network: rewarded video loaded", lines);
        Assert.DoesNotContain(lines, l => l.Contains("banner", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_unit_and_a_malformed_one_fail_their_loads_with_the_reason()
    {
        // No random no-fill: the interstitial this waits for would otherwise fail one run in ten, and is not retried.
        var lines = Run("""{ "ads": { "banner": true, "bannerId": "ca-app-pub-123/456", "rewardId": "", "loadDelay": 0, "failureRate": 0 } }""",
            seen => seen.Count(l => l.StartsWith("Ad failed to load", StringComparison.Ordinal)) >= 2 && seen.Any(l => l.EndsWith("interstitial loaded", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("Ad failed to load (InvalidRequest, unit ''): the ad unit identifier is empty", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Ad failed to load (InvalidRequest, unit 'ca-app-pub-123/456'): 'ca-app-pub-123/456' is not an ad unit identifier", StringComparison.Ordinal));
        Assert.Contains("Ad network: interstitial loaded", lines);
    }

    [Fact]
    public void Offline_every_load_fails()
    {
        var lines = Run("""{ "ads": { "banner": true, "loadDelay": 0.2 } }""", seen => seen.Count(l => l.Contains("load failed: no network connection", StringComparison.Ordinal)) >= 3, "--offline");
        Assert.Contains(lines, l => l.Contains("Ad network: banner load failed: no network connection", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Ad network: rewarded video load failed: no network connection", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.EndsWith(" loaded", StringComparison.Ordinal) && l.Contains("Ad network:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "ads": { "failureRate": 2 } }""", "\"ads\": failureRate must be between 0 and 1")]
    [InlineData("""{ "ads": { "loadDelay": "soon" } }""", "ignored:")]
    [InlineData("""{ "ads": [] }""", "\"ads\" is not an object")]
    public void A_section_that_cannot_be_used_is_named_in_a_warning_and_the_defaults_apply(string settings, string reason)
    {
        var lines = Run(settings, seen => seen.Contains(AdAdmob.InitializedLine));
        Assert.Contains(lines, l => l.Contains("Ad settings in ", StringComparison.Ordinal) && l.Contains("settings.json", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Contains(AdAdmob.InitializedLine, lines);
    }
}
