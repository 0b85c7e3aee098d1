using System.Numerics;
using Engine.Ads;
using Engine.Input;

namespace Engine.Tests.Ads;

public class DesktopAdNetworkTests
{
    private const string Unit = AdNetworkSettings.PlaceholderRewardId;

    [Fact]
    public void Initialisation_completes_on_a_pool_thread()
    {
        using var world = new AdWorld();
        world.Ads.Initialize(status => world.Record("init", status));
        world.Delivered();

        var init = Assert.Single(world.Events);
        Assert.True(init.OnPool);
        Assert.NotEqual(world.TestThread, init.Thread);
        Assert.Equal(world.Ads.Name, ((InitializationStatus)init.Args!).NetworkName);
    }

    [Fact]
    public void A_load_takes_the_configured_delay_of_real_time()
    {
        using var world = new AdWorld();
        world.Runtime.Time.TimeScale = 0f; // a pausing popup does not hold up the ad network
        var ad = world.Ads.CreateRewardedAd(Unit);
        ad.LoadAd(AdRequest.CreateDefault());

        world.Pass(0.4f);
        Assert.False(ad.IsLoaded());
        world.Pass(0.2f);
        Assert.True(ad.IsLoaded());
        Assert.Contains("Ad network: rewarded video loaded", world.Log);
    }

    [Theory]
    [InlineData("", "the ad unit identifier is empty")]
    [InlineData("   ", "the ad unit identifier is empty")]
    [InlineData("house-pub-000000000000000/0000000003", "is not an ad unit identifier")] // 15-digit publisher
    [InlineData("house-pub-0000000000000000-0000000003", "is not an ad unit identifier")] // no slash
    [InlineData("0000000000000000/0000000003", "is not an ad unit identifier")] // no prefix
    [InlineData("house-pub-0000000000000000/00000000031", "is not an ad unit identifier")] // 11-digit unit
    public void Empty_or_malformed_unit_ids_fail_the_load_with_the_reason(string id, string reason)
    {
        using var world = new AdWorld();
        var ad = world.Ads.CreateRewardedAd(id);
        ad.OnAdFailedToLoad += (_, e) => world.Record("failed", e);
        ad.LoadAd(AdRequest.CreateDefault());
        world.Pass(1f);

        var failed = Assert.Single(world.Events);
        var e = (AdFailedToLoadEventArgs)failed.Args!;
        Assert.Equal(LoadAdErrorCode.InvalidRequest, e.Code);
        Assert.Contains(reason, e.Message);
        Assert.Contains(reason, e.ToString());
        Assert.True(failed.OnPool);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Offline_every_load_fails_after_the_delay()
    {
        using var world = new AdWorld(offline: true);
        var banner = world.Ads.CreateBannerView(AdNetworkSettings.PlaceholderBannerId, AdSize.Banner, AdPosition.Bottom);
        banner.OnAdFailedToLoad += (_, e) => world.Record("banner failed", e);
        banner.LoadAd(AdRequest.CreateDefault());

        world.Pass(0.3f);
        Assert.Empty(world.Events);
        world.Pass(0.3f);
        var failed = Assert.Single(world.Events);
        Assert.Equal(LoadAdErrorCode.NetworkError, ((AdFailedToLoadEventArgs)failed.Args!).Code);
        Assert.Empty(world.Ads.View(1280, 720).Banners);
    }

    [Fact]
    public void The_failure_rate_decides_how_many_loads_come_back_empty()
    {
        using var world = new AdWorld(new AdNetworkSettings { FailureRate = 0.5, LoadDelay = 0f, Seed = 11 });
        var ads = Enumerable.Range(0, 200).Select(_ => world.Ads.CreateInterstitialAd(AdNetworkSettings.PlaceholderInterstitialId)).ToList();
        foreach (var ad in ads)
            ad.LoadAd(AdRequest.CreateDefault());
        world.Pass(0.1f);

        var loaded = ads.Count(a => a.IsLoaded());
        Assert.InRange(loaded, 70, 130);
        Assert.Contains("Ad network: interstitial load failed: no ad to show right now", world.Log);
    }

    [Fact]
    public void A_rewarded_video_earns_its_reward_when_the_countdown_ends_and_closes_on_its_button()
    {
        using var world = new AdWorld();
        var ad = Loaded(world);
        ad.Show();
        Assert.Equal(FullScreenAdKind.RewardedVideo, world.Ads.FullScreen);
        Assert.False(ad.IsLoaded()); // a shown ad is used up

        world.Pass(1f);
        var half = world.Ads.View(1280, 720);
        Assert.InRange(half.Progress, 0.4f, 0.6f);
        Assert.InRange(half.SecondsLeft, 0.9f, 1.1f);
        Assert.Empty(world.Events);

        world.Pass(1.1f);
        var reward = Assert.Single(world.Events);
        Assert.Equal("reward", reward.Name);
        Assert.True(reward.OnPool);
        Assert.Equal(DesktopAdNetwork.RewardType, ((Reward)reward.Args!).Type);
        Assert.True(world.Ads.View(1280, 720).RewardEarned);
        Assert.Equal(FullScreenAdKind.RewardedVideo, world.Ads.FullScreen); // it stays up until closed

        world.Click(world.Layout.Close.Center);
        world.Delivered();
        Assert.Equal(["reward", "closed"], world.Names);
        Assert.Equal(FullScreenAdKind.None, world.Ads.FullScreen);
    }

    [Fact]
    public void A_video_closed_early_earns_nothing()
    {
        using var world = new AdWorld();
        var ad = Loaded(world);
        ad.Show();
        world.Pass(0.5f);
        world.Click(world.Layout.Close.Center);
        world.Pass(3f);

        Assert.Equal(["closed"], world.Names);
    }

    [Fact]
    public void A_full_screen_ad_keeps_the_pointer_and_keys_from_the_game_and_Escape_closes_it()
    {
        using var world = new AdWorld();
        var ad = world.Ads.CreateInterstitialAd(AdNetworkSettings.PlaceholderInterstitialId);
        ad.OnAdClosed += (_, e) => world.Record("closed", e);
        ad.LoadAd(AdRequest.CreateDefault());
        world.Pass(0.6f);
        ad.Show();

        var seen = 0;
        world.Input.MovePointer(new Vector2(640, 360));
        world.Step();
        world.Input.PressButton();
        world.Step();
        seen += world.Runtime.Input.GetMouseButtonDown(0) || world.Runtime.Input.TouchCount > 0 ? 1 : 0;
        world.Input.ReleaseButton();
        world.Step();
        seen += world.Runtime.Input.GetMouseButtonUp(0) ? 1 : 0;
        Assert.Equal(0, seen);
        Assert.Equal(FullScreenAdKind.Interstitial, world.Ads.FullScreen); // a click beside the close button does nothing

        world.Input.PressKey(Key.Escape);
        world.Step();
        Assert.False(world.Runtime.Input.GetKeyDown(Key.Escape));
        world.Input.ReleaseKey(Key.Escape);
        world.Step();
        world.Delivered();
        Assert.Equal(["closed"], world.Names);
        Assert.Equal(FullScreenAdKind.None, world.Ads.FullScreen);

        // With the ad gone the game has the pointer again.
        world.Input.PressButton();
        world.Step();
        Assert.True(world.Runtime.Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void The_close_buttons_press_never_reaches_the_game()
    {
        using var world = new AdWorld();
        var ad = Loaded(world);
        ad.Show();
        var close = world.Layout.Close.Center;
        world.Input.MovePointer(close);
        world.Step();
        world.Input.PressButton();
        world.Step();
        Assert.False(world.Runtime.Input.GetMouseButtonDown(0));
        world.Input.ReleaseButton();
        world.Step();
        Assert.False(world.Runtime.Input.GetMouseButtonUp(0));
        Assert.Equal(FullScreenAdKind.None, world.Ads.FullScreen);
    }

    [Fact]
    public void A_loaded_banner_shows_at_the_bottom_until_hidden_and_keeps_presses_on_it()
    {
        using var world = new AdWorld();
        var banner = world.Ads.CreateBannerView(AdNetworkSettings.PlaceholderBannerId, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.CreateDefault());
        Assert.Empty(world.Ads.View(1280, 720).Banners);
        world.Pass(0.6f);
        var shown = Assert.Single(world.Ads.View(1280, 720).Banners);
        Assert.Equal(AdPosition.Bottom, shown.Position);
        var strip = world.Layout.BottomBanner;
        Assert.Equal(0f, strip.Y);
        Assert.Equal(640f, strip.Center.X);

        world.Input.MovePointer(strip.Center);
        world.Step();
        world.Input.PressButton();
        world.Step();
        Assert.False(world.Runtime.Input.GetMouseButtonDown(0));
        world.Input.ReleaseButton();
        world.Step();
        Assert.Contains(world.Log, l => l.StartsWith("Ad network: banner clicked", StringComparison.Ordinal));

        // Beside the banner the game gets its press.
        world.Input.MovePointer(new Vector2(strip.XMax + 20, strip.Center.Y));
        world.Step();
        world.Input.PressButton();
        world.Step();
        Assert.True(world.Runtime.Input.GetMouseButtonDown(0));
        world.Input.ReleaseButton();
        world.Step();

        banner.Hide();
        Assert.Empty(world.Ads.View(1280, 720).Banners);
        world.Input.MovePointer(strip.Center);
        world.Input.PressButton();
        world.Step();
        Assert.True(world.Runtime.Input.GetMouseButtonDown(0));
        banner.Show();
        Assert.Single(world.Ads.View(1280, 720).Banners);
    }

    [Fact]
    public void Showing_without_a_loaded_ad_or_over_another_ad_does_nothing()
    {
        using var world = new AdWorld();
        var video = world.Ads.CreateRewardedAd(Unit);
        video.Show();
        Assert.Equal(FullScreenAdKind.None, world.Ads.FullScreen);

        var card = world.Ads.CreateInterstitialAd(AdNetworkSettings.PlaceholderInterstitialId);
        card.LoadAd(AdRequest.CreateDefault());
        video.LoadAd(AdRequest.CreateDefault());
        world.Pass(0.6f);
        card.Show();
        video.Show();
        Assert.Equal(FullScreenAdKind.Interstitial, world.Ads.FullScreen);
        Assert.True(video.IsLoaded());
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_process_goes_on()
    {
        using var world = new AdWorld();
        var ad = Loaded(world);
        ad.OnAdClosed += (_, _) => throw new InvalidOperationException("handler fault");
        ad.Show();
        world.Ads.CloseFullScreen();
        world.Delivered();

        Assert.Contains(world.Log, l => l.Contains("handler fault", StringComparison.Ordinal));
    }

    private static IRewardedAd Loaded(AdWorld world)
    {
        var ad = world.Ads.CreateRewardedAd(Unit);
        ad.OnUserEarnedReward += (_, e) => world.Record("reward", e);
        ad.OnAdClosed += (_, e) => world.Record("closed", e);
        ad.OnAdFailedToLoad += (_, e) => world.Record("failed", e);
        ad.LoadAd(AdRequest.CreateDefault());
        world.Pass(0.6f);
        Assert.True(ad.IsLoaded());
        return ad;
    }
}
