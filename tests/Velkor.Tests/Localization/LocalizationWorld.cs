using Engine.Tests;
using Velkor.Localization;

namespace Velkor.Tests.Localization;

/// <summary>A headless world with a localisation service, fetching from the URLs a test gives it.</summary>
public sealed class LocalizationWorld : TestWorld
{
    /// <summary>Plenty of frames for a request to 127.0.0.1 to come back; a frame of this world costs microseconds.</summary>
    public const int FetchFrames = 2_000_000;

    public LocalizationWorld(string language = "Korean")
        : base(language: language)
    {
        Manager = Runtime.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        Step();
    }

    public LocalizationManager Manager { get; }

    /// <summary>The table's keys but the framework's own rows, which every table keeps.</summary>
    public IEnumerable<string> GameKeys => Manager.Langs.Keys.Where(k => !k.StartsWith(FrameworkTexts.KeyPrefix, StringComparison.Ordinal));

    /// <summary>Lines the fetch ended with (the runtime writes a failed async routine to the log).</summary>
    public IEnumerable<string> FetchFailures => Log.Where(l => l.Contains(nameof(LocalizationManager), StringComparison.Ordinal) && l.Contains(" ended with ", StringComparison.Ordinal));

    public void StartFetch(string url)
    {
        Manager.langURL = url;
        Manager.GetLocalizationText();
    }

    /// <summary>Steps frames until the condition holds; fails the test past <see cref="FetchFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        Assert.True(Host.RunUntil(condition, FetchFrames), $"{what} did not happen within {FetchFrames} frames; log:\n{string.Join('\n', Log)}");
    }

    /// <summary>Fetches and waits for the table to arrive or the fetch to fail.</summary>
    public void Fetch(string url)
    {
        var failures = FetchFailures.Count();
        var before = Manager.Langs;
        StartFetch(url);
        StepUntil(() => !ReferenceEquals(Manager.Langs, before) || FetchFailures.Count() > failures, "the fetch's end");
    }
}
