using Engine.Ads;
using Velkor.Ads;

namespace Velkor.Tests.Ads;

public class AdServiceTests
{
    [Fact]
    public void The_service_starts_its_adapters_one_frame_after_its_first_frame_and_the_banner_shows_once_loaded()
    {
        using var world = new AdsWorld();
        var (manager, adapters) = world.Build();
        Assert.Same(manager, AdManager.Instance);
        world.Frame(); // the service's first frame
        Assert.DoesNotContain(AdAdmob.InitializedLine, world.Log);
        Assert.True(world.StepUntil(() => world.Log.Contains(AdAdmob.InitializedLine), 5));
        Assert.NotNull(adapters[0].bannerAd);
        Assert.NotNull(adapters[0].interstitialAd);
        Assert.NotNull(adapters[0].rewardAd);

        Assert.True(world.StepUntil(() => world.Network.View(1280, 720).Banners.Count == 1, 60));
        manager.HideBanner();
        Assert.Empty(world.Network.View(1280, 720).Banners);
        adapters[0].ShowBanner();
        Assert.Single(world.Network.View(1280, 720).Banners);
    }

    [Fact]
    public void Of_two_adapters_for_one_network_only_the_first_found_is_registered_and_initialised()
    {
        using var world = new AdsWorld();
        var (manager, adapters) = world.Build(adapters: 2);
        world.Pass(1f);

        Assert.Same(adapters[0], Assert.Single(manager.dic_advertiser).Value);
        Assert.NotNull(adapters[0].rewardAd);
        Assert.Null(adapters[1].rewardAd);
        Assert.Single(world.Log, l => l == AdAdmob.InitializedLine);
    }

    [Fact]
    public void A_request_for_a_network_without_an_adapter_is_never_answered()
    {
        using var world = new AdsWorld();
        var (manager, _) = world.Started();
        var answers = new Answers();
        manager.ShowRewardVideo(Advertiser.OtherNetwork, answers.Callback);
        world.Pass(3f);

        Assert.Empty(answers.Results);
        Assert.Equal(FullScreenAdKind.None, world.Network.FullScreen);
    }

    [Fact]
    public void A_video_that_is_not_loaded_fails_before_the_request_returns_and_a_new_load_starts()
    {
        using var world = new AdsWorld(failureRate: 1);
        var (manager, adapters) = world.Build();
        static bool RewardFailure(string l) => l.StartsWith("Ad failed to load (NoFill, unit 'house-pub-0000000000000000/0000000003')", StringComparison.Ordinal);
        Assert.True(world.StepUntil(() => world.Log.Any(RewardFailure), 120));
        Assert.Contains("Ad network: rewarded video load failed: no ad to show right now", world.Log);

        var answers = new Answers();
        manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
        Assert.Equal([AdResultType.Fail], answers.Results);
        Assert.Null(adapters[0].OnRewardResult);

        world.Pass(1f);
        Assert.Equal(2, world.Log.Count(RewardFailure));
        Assert.Equal([AdResultType.Fail], answers.Results);
    }

    [Fact]
    public void A_request_before_the_sdk_made_its_rewarded_ad_fails_at_once()
    {
        using var world = new AdsWorld();
        var (manager, adapters) = world.Build();
        var answers = new Answers();
        manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
        Assert.Equal([AdResultType.Fail], answers.Results);

        // With the rewarded video switched off the same holds after start-up.
        using var off = new AdsWorld();
        var (offManager, offAdapters) = off.Build(configure: (a, _) => a.isRewardUse = false);
        off.Pass(1f);
        Assert.Null(offAdapters[0].rewardAd);
        var offAnswers = new Answers();
        offManager.ShowRewardVideo(Advertiser.Admob, offAnswers.Callback);
        Assert.Equal([AdResultType.Fail], offAnswers.Results);
        _ = adapters;
    }

    [Fact]
    public void A_video_closed_before_the_reward_answers_one_Fail_on_the_frame_loop()
    {
        using var world = new AdsWorld();
        var (manager, admob) = world.Started();
        var answers = new Answers();
        manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
        Assert.Equal(FullScreenAdKind.RewardedVideo, world.Network.FullScreen);
        world.Pass(0.5f);
        Assert.Empty(answers.Results);

        world.Network.CloseFullScreen();
        world.Pass(3f);
        Assert.Equal([AdResultType.Fail], answers.Results);
        Assert.Equal([world.MainThread], answers.Threads);
        Assert.Contains(AdAdmob.ClosedLine, world.Log);
        Assert.DoesNotContain(world.Log, l => l.StartsWith(AdAdmob.RewardLine, StringComparison.Ordinal));
        Assert.True(admob.rewardAd!.IsLoaded()); // the close asked for the next video
    }

    [Fact]
    public void A_video_rewarded_and_then_closed_answers_one_Sucess()
    {
        using var world = new AdsWorld();
        var (manager, _) = world.Started();
        var answers = new Answers();
        manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
        Assert.True(world.StepUntil(() => answers.Results.Length > 0, 200));
        Assert.Equal([AdResultType.Sucess], answers.Results);
        Assert.Contains(AdAdmob.RewardLine + "coin" + AdAdmob.RewardCountLine + "1", world.Log);

        world.Network.CloseFullScreen();
        world.Pass(1f);
        Assert.Equal([AdResultType.Sucess], answers.Results);
        Assert.Equal([world.MainThread], answers.Threads);
    }

    [Fact]
    public void Of_two_requests_before_the_answer_only_the_second_is_ever_answered()
    {
        using var world = new AdsWorld();
        var (manager, _) = world.Started();
        var first = new Answers();
        var second = new Answers();
        manager.ShowRewardVideo(Advertiser.Admob, first.Callback);
        manager.ShowRewardVideo(Advertiser.Admob, second.Callback);
        world.Pass(3f);
        world.Network.CloseFullScreen();
        world.Pass(1f);

        Assert.Empty(first.Results);
        Assert.Equal([AdResultType.Fail], second.Results); // the video was on screen, so not loaded for the second
    }

    [Fact]
    public void The_button_raises_its_event_once_when_the_reward_is_earned_and_not_when_closed_early()
    {
        using var world = new AdsWorld();
        world.Started();
        var (button, movie) = world.Button();
        var rewards = 0;
        var threads = new List<int>();
        movie.onRewardSucess.AddListener(() =>
        {
            rewards++;
            threads.Add(Environment.CurrentManagedThreadId);
        });

        button.Press();
        world.Pass(2.5f);
        world.Network.CloseFullScreen();
        world.Pass(1f);
        Assert.Equal(1, rewards);
        Assert.Equal([world.MainThread], threads);

        button.Press();
        world.Pass(0.5f);
        world.Network.CloseFullScreen();
        world.Pass(3f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Two_presses_before_the_answer_leave_only_the_second_to_be_answered()
    {
        using var world = new AdsWorld();
        var (_, admob) = world.Started();
        var (button, movie) = world.Button();
        var rewards = 0;
        movie.onRewardSucess.AddListener(() => rewards++);

        button.Press(); // the video comes up and the first press waits for its answer
        var first = admob.OnRewardResult;
        button.Press(); // replaces it: the video is on screen, so not loaded, and this press fails at once
        Assert.NotNull(first);
        Assert.Null(admob.OnRewardResult);

        world.Pass(2.5f); // watched to the end: the reward finds nothing waiting
        world.Network.CloseFullScreen();
        world.Pass(1f);
        Assert.Equal(0, rewards);
        Assert.Contains(AdAdmob.RewardLine + "coin" + AdAdmob.RewardCountLine + "1", world.Log);
    }

    [Fact]
    public void The_button_without_an_ad_service_does_nothing()
    {
        using var world = new AdsWorld();
        world.Build(manager: false);
        world.Pass(1f);
        var (button, movie) = world.Button();
        var rewards = 0;
        movie.onRewardSucess.AddListener(() => rewards++);
        Assert.Null(AdManager.Instance);

        button.Press();
        world.Pass(3f);
        Assert.Equal(0, rewards);
        Assert.Equal(FullScreenAdKind.None, world.Network.FullScreen);
        Assert.DoesNotContain(world.Runtime.Log.Lines, l => l.Level == Engine.LogLevel.Error);
    }

    [Fact]
    public void Banner_calls_before_initialisation_do_nothing()
    {
        using var world = new AdsWorld();
        var (manager, adapters) = world.Build();
        adapters[0].ShowBanner();
        manager.HideBanner();
        adapters[0].ShowInterstitial();
        Assert.Null(adapters[0].bannerAd);
        Assert.Equal(FullScreenAdKind.None, world.Network.FullScreen);
    }

    [Fact]
    public void An_interstitial_with_an_empty_unit_is_made_but_never_loaded_or_shown()
    {
        using var world = new AdsWorld();
        var (_, adapters) = world.Build(configure: (a, _) => a.interstitialID = "");
        world.Pass(2f);
        var admob = adapters[0];
        Assert.NotNull(admob.interstitialAd);
        Assert.False(admob.interstitialAd.IsLoaded());
        admob.ShowInterstitial();
        Assert.Equal(FullScreenAdKind.None, world.Network.FullScreen);
        Assert.DoesNotContain(world.Log, l => l.Contains("interstitial load refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_closed_interstitial_loads_the_next_one()
    {
        using var world = new AdsWorld();
        var (_, admob) = world.Started();
        admob.ShowInterstitial();
        Assert.Equal(FullScreenAdKind.Interstitial, world.Network.FullScreen);
        Assert.False(admob.interstitialAd!.IsLoaded());
        world.Network.CloseFullScreen();
        Assert.True(world.StepUntil(() => admob.interstitialAd.IsLoaded(), 120));
    }

    [Fact]
    public void A_destroyed_adapter_hears_no_more_events()
    {
        using var world = new AdsWorld();
        var (manager, admob) = world.Started();
        var answers = new Answers();
        manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
        world.Runtime.DestroyImmediate(admob.SceneObject);
        world.Network.CloseFullScreen();
        world.Pass(3f);

        Assert.Empty(answers.Results);
        Assert.DoesNotContain(AdAdmob.ClosedLine, world.Log);
    }

    [Fact]
    public void Destroying_the_service_clears_its_registration_and_the_last_one_created_wins()
    {
        using var world = new AdsWorld();
        var (first, _) = world.Build();
        var (second, _) = world.Build(adapters: 0);
        Assert.Same(second, AdManager.Instance);
        world.Runtime.DestroyImmediate(first.SceneObject);
        Assert.Null(AdManager.Instance);
    }

    [Fact]
    public void A_game_chooses_its_adapter_and_the_service_finds_it()
    {
        using var world = new AdsWorld();
        AdManager manager;
        using (world.Runtime.Batch())
            manager = AdServicePlacement.Place(world.Runtime, rt => rt.CreateObject("QuietAds").AddComponent<QuietAdapter>(a => a.advertiser = Advertiser.OtherNetwork));
        world.Step(3);
        Assert.Empty(world.Runtime.FindObjectsOfType<AdAdmob>());
        var adapter = Assert.IsType<QuietAdapter>(Assert.Single(manager.dic_advertiser).Value);
        Assert.Equal(1, adapter.Initialized);
        AdResultType? answer = null;
        manager.ShowRewardVideo(Advertiser.OtherNetwork, r => answer = r);
        Assert.Equal(AdResultType.Fail, answer);
    }

    private sealed class QuietAdapter : Adbase
    {
        public int Initialized { get; private set; }

        public override void OnInitialize() => Initialized++;

        public override void ShowRewardVideo(Action<AdResultType> result) => result(AdResultType.Fail);
    }

    [Fact]
    public void An_sdk_event_that_arrives_after_its_adapter_went_is_dropped_on_the_frame_loop()
    {
        using var world = new AdsWorld();
        var (manager, admob) = world.Started();
        var answers = new Answers();
        manager.ShowRewardVideo(Advertiser.Admob, answers.Callback);
        var video = (DesktopRewardedAd)admob.rewardAd!;

        // The close is on its way (raised from an SDK thread) when the adapter's object goes.
        var raised = new Thread(video.RaiseClosed);
        raised.Start();
        raised.Join();
        world.Runtime.DestroyImmediate(admob.SceneObject);
        world.Frames(3);
        Assert.Empty(answers.Results);
        Assert.DoesNotContain(AdAdmob.ClosedLine, world.Log);

        var live = world.Runtime.CreateObject("Live").AddComponent<Probe>();
        var gone = world.Runtime.CreateObject("Gone").AddComponent<Probe>();
        var calls = new List<string>();
        var toLive = new FrameLoopHop(live).Callback<string>(calls.Add);
        var toGone = new FrameLoopHop(gone).Callback<string>(calls.Add);
        var sdk = new Thread(() =>
        {
            toGone("gone");
            toLive("live");
        });
        sdk.Start();
        sdk.Join();
        world.Runtime.DestroyImmediate(gone.SceneObject);
        world.Frames(2);
        Assert.Equal(["live"], calls);
    }

    private sealed class Probe : Engine.Component;
}
