using System.Numerics;
using Engine.Ads;
using Engine.UI;
using Tovik.Widgets;
using Velkor.Ads;
using Velkor.Firebase;

namespace Tovik.Framework;

/// <summary>
/// The ad service on the desktop house-ad network: a rewarded-video button with its reward counter, a request
/// that shows its answer, the interstitial and the banner; and the analytics hook's registration.
/// </summary>
internal sealed class AdsPage : FrameworkPage
{
    public const string RewardCaption = "Watch a video for a coin";

    /// <summary>The rewarded-video button's centre in window pixels (top-left origin) at 1280 x 720: the page's first button.</summary>
    public static readonly Vector2 RewardButtonCenter = new(
        FrameworkScene.PageLeft + ((FrameworkPageKit.Width - ((FrameworkPageKit.DefaultColumns - 1) * FrameworkPageKit.Gap)) / FrameworkPageKit.DefaultColumns / 2),
        FrameworkScene.PageTop + FrameworkPageKit.SectionHeight + 6 + (FrameworkPageKit.ButtonHeight / 2));

    private FrameworkBoard? board;
    private Text? rewardsLabel;
    private Text? answersLabel;
    private Text? adsLabel;
    private int rewards;
    private int successes;
    private int failures;
    private FullScreenAdKind lastShown;

    public override string Title => "Ads";

    /// <summary>Rewards earned through the rewarded-video button.</summary>
    public int Rewards => rewards;

    public override void Build(FrameworkPageKit kit)
    {
        board = kit.Board;
        kit.Section("Rewarded video  ·  보상형 광고");
        var reward = kit.Button(RewardCaption, () => kit.Board.Report("rewarded video asked for"), Theme.Accent);
        var movie = reward.SceneObject.AddComponent<AdMoviePlayButton>();
        movie.onRewardSucess.AddListener(() =>
        {
            rewards++;
            Refresh();
            kit.Board.Report($"reward earned ({rewards} in all)");
        });
        kit.Button("Ask and show the answer", () =>
        {
            if (AdManager.Instance is not { } ads)
            {
                kit.Board.Report("no ad service in the manager scene");
                return;
            }
            ads.ShowRewardVideo(Advertiser.Admob, result =>
            {
                if (result == AdResultType.Sucess)
                    successes++;
                else
                    failures++;
                Refresh();
                kit.Board.Report($"rewarded answer {result}");
            });
        });
        kit.Button("Ask another network", () =>
        {
            AdManager.Instance?.ShowRewardVideo(Advertiser.OtherNetwork, result => kit.Board.Report($"other network answered {result}"));
            kit.Board.Report("asked OtherNetwork: no adapter, so no answer comes");
        });
        rewardsLabel = kit.Label("");
        answersLabel = kit.Label("", Theme.Muted);

        kit.Section("Interstitial and banner  ·  전면 광고와 배너");
        kit.Button("Show the interstitial", () =>
        {
            if (Adapter() is not { } admob)
                return;
            var loaded = admob.interstitialAd?.IsLoaded() == true;
            admob.ShowInterstitial();
            kit.Board.Report(loaded ? "interstitial shown" : "no interstitial loaded yet");
        });
        kit.Button("Show the banner", () =>
        {
            if (Adapter() is not { } admob)
                return;
            admob.ShowBanner();
            kit.Board.Report(admob.bannerAd is null ? "no banner: it is off (settings.json, \"ads\": { \"banner\": true })" : "banner shown");
        });
        kit.Button("Hide the banner", () =>
        {
            AdManager.Instance?.HideBanner();
            kit.Board.Report("banners hidden");
        });
        adsLabel = kit.Label("", Theme.Muted);
        Refresh();
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        var runtime = board.Runtime;
        var shown = runtime.Ads.FullScreen;
        if (shown != lastShown)
        {
            if (lastShown != FullScreenAdKind.None && shown == FullScreenAdKind.None)
                board.Report($"{(lastShown == FullScreenAdKind.RewardedVideo ? "video" : "interstitial")} closed; rewards {rewards}");
            lastShown = shown;
        }
        var admob = AdManager.Instance?.dic_advertiser.GetValueOrDefault(Advertiser.Admob) as AdAdmob;
        if (adsLabel is not null)
        {
            adsLabel.Value = admob is null
                ? "No ad service."
                : $"banner {BannerState(runtime, admob)}  ·  interstitial {Loaded(admob.interstitialAd?.IsLoaded())}  ·  video {Loaded(admob.rewardAd?.IsLoaded())}"
                  + $"  ·  analytics hook {(FirebaseManager.Instance is null ? "absent" : "registered")}";
        }
        yield return $"rewards {rewards}";
    }

    private static string Loaded(bool? loaded) => loaded switch
    {
        null => "none",
        true => "loaded",
        false => "loading",
    };

    private static string BannerState(Engine.Runtime runtime, AdAdmob admob) =>
        admob.bannerAd is null ? "off" : runtime.Ads.View(runtime.Screen.Width, runtime.Screen.Height).Banners.Count > 0 ? "up" : "hidden or loading";

    private AdAdmob? Adapter()
    {
        if (AdManager.Instance?.dic_advertiser.GetValueOrDefault(Advertiser.Admob) is AdAdmob admob)
            return admob;
        board?.Report("no ad adapter in the manager scene");
        return null;
    }

    private void Refresh()
    {
        if (rewardsLabel is not null)
            rewardsLabel.Value = $"Coins earned from videos: {rewards}";
        if (answersLabel is not null)
            answersLabel.Value = $"Answers to the second button: Sucess {successes}  ·  Fail {failures}";
    }
}
