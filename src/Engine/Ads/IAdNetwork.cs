namespace Engine.Ads;

/// <summary>
/// An advertising network as an app sees it: initialise once, then create banner views, interstitials and
/// rewarded ads for ad unit identifiers and load them with a request.
/// </summary>
/// <remarks>
/// Like a mobile advertising SDK, a network calls back on threads of its own, never on the frame loop: whoever
/// handles its callbacks and events hops onto the frame loop first (<see cref="AsyncScheduler.Context"/>).
/// </remarks>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is called once it is ready.</summary>
    /// <remarks>The completion callback is called on a thread-pool thread.</remarks>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>A banner view for <paramref name="adUnitId"/>; it shows itself once loaded, until hidden.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>A banner strip; each view loads and shows one ad.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    /// <summary>The load failed; the argument says why.</summary>
    /// <remarks>Raised on a thread-pool thread.</remarks>
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
}

/// <summary>A full-screen ad shown between screens.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded ad over the whole window; nothing when none is loaded.</summary>
    void Show();

    /// <summary>The player closed the ad.</summary>
    /// <remarks>Raised on a thread-pool thread.</remarks>
    event EventHandler<EventArgs>? OnAdClosed;
}

/// <summary>A full-screen video that earns the player a reward when watched to its end.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Plays the loaded video over the whole window; nothing when none is loaded.</summary>
    void Show();

    /// <summary>The video played to its end: the reward is earned (the video stays up until closed).</summary>
    /// <remarks>Raised on a thread-pool thread, possibly at the same time as <see cref="OnAdClosed"/>.</remarks>
    event EventHandler<Reward>? OnUserEarnedReward;

    /// <summary>The player closed the video, before or after the reward.</summary>
    /// <remarks>Raised on a thread-pool thread, possibly at the same time as <see cref="OnUserEarnedReward"/>.</remarks>
    event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>The load failed; the argument says why.</summary>
    /// <remarks>Raised on a thread-pool thread.</remarks>
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
}
