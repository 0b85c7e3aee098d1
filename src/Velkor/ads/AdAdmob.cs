using System.Globalization;
using Engine.Ads;

namespace Velkor.Ads;

/// <summary>
/// The adapter of the one ad network in use: once the SDK is initialised it loads a banner, an interstitial and
/// a rewarded video, and answers each rewarded-video request exactly once: <see cref="AdResultType.Sucess"/> when
/// the reward was earned, <see cref="AdResultType.Fail"/> when the video was closed first or was not there.
/// Every SDK event is handled on the frame loop (<see cref="FrameLoopHop"/>).
/// </summary>
public class AdAdmob : Adbase
{
    public const string InitializedLine = "Admob 초기화 성공";
    public const string RewardLine = "[동영상광고 보상지급]보상타입 :";
    public const string RewardCountLine = " / 보상개수 :";
    public const string ClosedLine = "보상형 광고 시청 종료";

    public bool isBannerUse = true;
    public bool isInterstitialUse = true;
    public bool isRewardUse = true;
    public string bannerID = AdNetworkSettings.PlaceholderBannerId;
    public string interstitialID = AdNetworkSettings.PlaceholderInterstitialId;
    public string rewardID = AdNetworkSettings.PlaceholderRewardId;
    public IBannerView? bannerAd;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardAd;
    public Action<AdResultType>? OnRewardResult;

    private FrameLoopHop? hop;
    private EventHandler<AdFailedToLoadEventArgs>? bannerFailed;
    private EventHandler<EventArgs>? interstitialClosed;
    private EventHandler<EventArgs>? rewardClosed;
    private EventHandler<Reward>? rewardEarned;
    private EventHandler<AdFailedToLoadEventArgs>? rewardFailed;

    /// <summary>The advertising SDK this adapter drives.</summary>
    protected virtual IAdNetwork Sdk => Runtime.Ads;

    private FrameLoopHop Hop => hop ??= new FrameLoopHop(this);

    public override void OnInitialize() => Sdk.Initialize(Hop.Callback<InitializationStatus>(OnSdkInitialized));

    public override void ShowRewardVideo(Action<AdResultType> result)
    {
        OnRewardResult = result;
        ShowRewardVideo();
    }

    /// <summary>Shows the video if one is loaded; otherwise fails the pending request at once and loads the next.</summary>
    public void ShowRewardVideo()
    {
        if (rewardAd is not null && rewardAd.IsLoaded())
        {
            rewardAd.Show();
            return;
        }
        // No video (or no rewarded ad object at all yet): the request is answered now rather than left waiting.
        Answer(AdResultType.Fail);
        if (rewardAd is not null)
            LoadRewardBasedVideo();
    }

    public void ShowInterstitial()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded())
            interstitialAd.Show();
    }

    public override void ShowBanner() => bannerAd?.Show();

    public override void HideBanner() => bannerAd?.Hide();

    protected void LoadBanner()
    {
        bannerAd = Sdk.CreateBannerView(bannerID, AdSize.Banner, AdPosition.Bottom);
        bannerAd.LoadAd(AdRequest.CreateDefault());
    }

    protected void LoadInterstitial()
    {
        if (interstitialAd is null || interstitialAd.IsLoaded() || string.IsNullOrEmpty(interstitialID))
            return;
        interstitialAd.LoadAd(AdRequest.CreateDefault());
    }

    protected void LoadRewardBasedVideo() => rewardAd?.LoadAd(AdRequest.CreateDefault());

    protected virtual void HandleRewardBasedVideoRewarded(object? sender, Reward e)
    {
        Log.Info(RewardLine + e.Type + RewardCountLine + e.Amount.ToString(CultureInfo.InvariantCulture));
        Answer(AdResultType.Sucess);
        LoadRewardBasedVideo();
    }

    protected void HandleRewardBasedVideoClosed(object? sender, EventArgs e)
    {
        Log.Info(ClosedLine);
        LoadRewardBasedVideo();
        Answer(AdResultType.Fail);
    }

    protected void RewardAd_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => Log.Info(e.ToString());

    protected override void OnDestroy()
    {
        if (isBannerUse && bannerAd is not null)
            bannerAd.OnAdFailedToLoad -= bannerFailed;
        if (isInterstitialUse && interstitialAd is not null)
            interstitialAd.OnAdClosed -= interstitialClosed;
        if (isRewardUse && rewardAd is not null)
        {
            rewardAd.OnAdClosed -= rewardClosed;
            rewardAd.OnUserEarnedReward -= rewardEarned;
            rewardAd.OnAdFailedToLoad -= rewardFailed;
        }
    }

    /// <summary>A copy starts uninitialised: the original's ad objects and pending request stay the original's.</summary>
    protected override void OnCloned(Engine.CloneMap map)
    {
        base.OnCloned(map);
        bannerAd = null;
        interstitialAd = null;
        rewardAd = null;
        OnRewardResult = null;
        hop = null;
        bannerFailed = null;
        interstitialClosed = null;
        rewardClosed = null;
        rewardEarned = null;
        rewardFailed = null;
    }

    private void OnSdkInitialized(InitializationStatus status)
    {
        _ = status; // every completion counts as success
        Log.Info(InitializedLine);
        if (isBannerUse)
        {
            LoadBanner();
            bannerFailed = Hop.Handler<AdFailedToLoadEventArgs>(BannerAd_OnAdFailedToLoad);
            bannerAd!.OnAdFailedToLoad += bannerFailed;
        }
        if (isInterstitialUse)
        {
            interstitialAd = Sdk.CreateInterstitialAd(interstitialID);
            LoadInterstitial();
            interstitialClosed = Hop.Handler<EventArgs>(InterstitialAd_OnAdClosed);
            interstitialAd.OnAdClosed += interstitialClosed;
        }
        if (isRewardUse)
        {
            rewardAd = Sdk.CreateRewardedAd(rewardID);
            LoadRewardBasedVideo();
            rewardClosed = Hop.Handler<EventArgs>(HandleRewardBasedVideoClosed);
            rewardEarned = Hop.Handler<Reward>((s, e) => HandleRewardBasedVideoRewarded(s, e));
            rewardFailed = Hop.Handler<AdFailedToLoadEventArgs>(RewardAd_OnAdFailedToLoad);
            rewardAd.OnAdClosed += rewardClosed;
            rewardAd.OnUserEarnedReward += rewardEarned;
            rewardAd.OnAdFailedToLoad += rewardFailed;
        }
    }

    /// <summary>Calls the pending request's callback once and clears it; nothing when none is pending.</summary>
    private void Answer(AdResultType result)
    {
        var pending = OnRewardResult;
        if (pending is null)
            return;
        OnRewardResult = null;
        pending(result);
    }

    private void BannerAd_OnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs e) => Log.Info(e.ToString());

    private void InterstitialAd_OnAdClosed(object? sender, EventArgs e) => LoadInterstitial();
}
