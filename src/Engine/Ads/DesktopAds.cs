namespace Engine.Ads;

internal enum AdState
{
    Idle,
    Loading,
    Loaded,
}

/// <summary>One ad object of the desktop network; its state is guarded by the network's lock.</summary>
public abstract class DesktopAd
{
    private protected DesktopAd(DesktopAdNetwork network, string adUnitId, string kind)
    {
        Network = network;
        AdUnitId = adUnitId ?? "";
        Kind = kind;
    }

    public string AdUnitId { get; }

    /// <summary>"banner", "interstitial" or "rewarded video", for log lines.</summary>
    public string Kind { get; }

    internal AdState State { get; set; }

    internal float LoadLeft { get; set; }

    /// <summary>Why the load in flight will be refused (a bad unit id), or none.</summary>
    internal string? Refusal { get; set; }

    private protected DesktopAdNetwork Network { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.Load(this);
    }

    internal virtual void RaiseFailedToLoad(AdFailedToLoadEventArgs args)
    {
    }

    internal virtual void RaiseClosed()
    {
    }
}

public sealed class DesktopBannerView : DesktopAd, IBannerView
{
    internal DesktopBannerView(DesktopAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId, "banner")
    {
        Size = size;
        Position = position;
    }

    /// <inheritdoc/>
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Shown once loaded unless hidden.</summary>
    internal bool Visible { get; set; } = true;

    public void Show() => Network.SetBannerVisible(this, true);

    public void Hide() => Network.SetBannerVisible(this, false);

    internal override void RaiseFailedToLoad(AdFailedToLoadEventArgs args) => OnAdFailedToLoad?.Invoke(this, args);
}

public sealed class DesktopInterstitialAd : DesktopAd, IInterstitialAd
{
    internal DesktopInterstitialAd(DesktopAdNetwork network, string adUnitId)
        : base(network, adUnitId, "interstitial")
    {
    }

    /// <inheritdoc/>
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsLoaded() => Network.IsLoaded(this);

    public void Show() => Network.Show(this, FullScreenAdKind.Interstitial);

    internal override void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

public sealed class DesktopRewardedAd : DesktopAd, IRewardedAd
{
    internal DesktopRewardedAd(DesktopAdNetwork network, string adUnitId)
        : base(network, adUnitId, "rewarded video")
    {
    }

    /// <inheritdoc/>
    public event EventHandler<Reward>? OnUserEarnedReward;

    /// <inheritdoc/>
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <inheritdoc/>
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public bool IsLoaded() => Network.IsLoaded(this);

    public void Show() => Network.Show(this, FullScreenAdKind.RewardedVideo);

    /// <summary>Raises the earned-reward event on the calling thread (the network calls it from the thread pool).</summary>
    internal void RaiseEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(this, reward);

    internal override void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    internal override void RaiseFailedToLoad(AdFailedToLoadEventArgs args) => OnAdFailedToLoad?.Invoke(this, args);
}
