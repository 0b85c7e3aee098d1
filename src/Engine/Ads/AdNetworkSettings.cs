using System.Text.RegularExpressions;

namespace Engine.Ads;

/// <summary>
/// The app's ad units and how the desktop ad network behaves: how long a load takes and how often it comes back
/// without an ad. Read from the "ads" section of settings.json.
/// </summary>
public sealed class AdNetworkSettings
{
    // Placeholders of the network's form (prefix, 16-digit publisher, slash, 10-digit unit); no real account's.
    public const string PlaceholderBannerId = "house-pub-0000000000000000/0000000001";
    public const string PlaceholderInterstitialId = "house-pub-0000000000000000/0000000002";
    public const string PlaceholderRewardId = "house-pub-0000000000000000/0000000003";

    /// <summary>
    /// Whether the app puts up its banner. Off by default: the game's screens keep their main buttons along the
    /// bottom edge, where the banner goes.
    /// </summary>
    public bool Banner { get; init; }

    public string BannerId { get; init; } = PlaceholderBannerId;

    public string InterstitialId { get; init; } = PlaceholderInterstitialId;

    public string RewardId { get; init; } = PlaceholderRewardId;

    /// <summary>Share of loads, 0 to 1, that come back without an ad.</summary>
    public double FailureRate { get; init; } = 0.1;

    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>Seconds a rewarded video plays before the reward is earned.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Seed of the failure draws; none draws differently each run.</summary>
    public int? Seed { get; init; }

    /// <summary>A description of the first value out of range, or none when all are usable.</summary>
    public string? Problem()
    {
        if (double.IsNaN(FailureRate) || FailureRate is < 0 or > 1)
            return "failureRate must be between 0 and 1";
        if (float.IsNaN(LoadDelay) || LoadDelay is < 0 or > 60)
            return "loadDelay must be between 0 and 60 seconds";
        if (float.IsNaN(VideoSeconds) || VideoSeconds is < 0.5f or > 120)
            return "videoSeconds must be between 0.5 and 120";
        return null;
    }
}

/// <summary>The form of an ad unit identifier: a text prefix, a 16-digit publisher number, a slash, a 10-digit unit number.</summary>
public static partial class AdUnitId
{
    private const int ShownLength = 60;

    /// <summary>Null when <paramref name="id"/> has the network's form, else why not.</summary>
    public static string? Problem(string? id)
    {
        if (string.IsNullOrWhiteSpace(id))
            return "the ad unit identifier is empty";
        if (!Form().IsMatch(id))
            return $"'{Shown(id)}' is not an ad unit identifier (expected prefix-<16-digit publisher>/<10-digit unit>)";
        return null;
    }

    /// <summary>The identifier as a log line may show it: printable and bounded.</summary>
    public static string Shown(string? id)
    {
        if (id is null)
            return "";
        var clean = new string(id.Select(c => char.IsControl(c) ? '?' : c).Take(ShownLength + 1).ToArray());
        return clean.Length > ShownLength ? clean[..ShownLength] + "..." : clean;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*(-[A-Za-z0-9]+)*-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex Form();
}
