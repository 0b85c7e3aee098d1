namespace Velkor.Ads;

/// <summary>The ad networks the service knows; an adapter serves one of them.</summary>
public enum Advertiser
{
    Admob = 0,
    OtherNetwork = 1,
}

/// <summary>The answer to a rewarded-video request.</summary>
public enum AdResultType
{
    Sucess = 0,
    Fail = 1,
}

/// <summary>The kinds of ad the service speaks of.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Reward = 2,
    Custom = 3,
}
