using Engine;
using Engine.Ads;
using Engine.Input;
using Engine.Tests;
using Engine.UI;
using Tovik;
using Tovik.Framework;

namespace EndToEnd.Tests.Framework;

/// <summary>The "Framework" scene's ads, pool and event pages on a headless runtime, driven by their keys.</summary>
public sealed class AdsAndPoolPageTests
{
    private static readonly TimeSpan DeliveryBound = TimeSpan.FromSeconds(10);

    private static TestWorld Start(int page)
    {
        var w = new TestWorld(language: "English", ads: new AdNetworkSettings { Banner = true, FailureRate = 0, LoadDelay = 0.3f, VideoSeconds = 2f, Seed = 2 });
        SceneCatalog.RegisterAll(w.Runtime);
        StartOptions.Apply(w.Runtime, FrameworkScene.Name, null);
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.GetSceneByName(FrameworkScene.Name) is { IsLoaded: true }, 300), "the scene did not load");
        Press(w, FrameworkScene.TabKeys[page]);
        return w;
    }

    private static int PageIndex<T>() => FrameworkPages.All().ToList().FindIndex(p => p is T);

    private static void Press(TestWorld w, Key key)
    {
        w.Input.PressKey(key);
        Frame(w);
        w.Input.ReleaseKey(key);
        Frame(w);
    }

    /// <summary>One frame, once the ad network's events so far have reached the frame loop's queue.</summary>
    private static void Frame(TestWorld w)
    {
        Assert.True(w.Runtime.Ads.WaitForDeliveries(DeliveryBound));
        w.Step();
    }

    private static bool Until(TestWorld w, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++)
            Frame(w);
        return condition();
    }

    private static string LastReport(TestWorld w) => w.Log.Last(l => l.StartsWith("Framework: ", StringComparison.Ordinal));

    private static string Label(TestWorld w, string startsWith) =>
        w.Runtime.FindObjectsOfType<Text>().Select(t => t.Value).Single(v => v.StartsWith(startsWith, StringComparison.Ordinal));

    [Fact]
    public void The_rewarded_button_counts_a_coin_when_the_video_is_watched_and_none_when_closed_early()
    {
        using var w = Start(PageIndex<AdsPage>());
        Assert.True(Until(w, () => w.Log.Contains("Ad network: rewarded video loaded"), 300));

        Press(w, Key.Digit1);
        Assert.Equal(FullScreenAdKind.RewardedVideo, w.Runtime.Ads.FullScreen);
        Assert.True(Until(w, () => w.Log.Contains("Framework: reward earned (1 in all)"), 300));
        Assert.Equal("Coins earned from videos: 1", Label(w, "Coins earned"));
        w.Runtime.Ads.CloseFullScreen();
        Assert.True(Until(w, () => w.Log.Contains("Framework: video closed; rewards 1"), 60));

        Assert.True(Until(w, () => w.Log.Count(l => l == "Ad network: rewarded video loaded") >= 2, 300));
        Press(w, Key.Digit1);
        Frame(w);
        w.Runtime.Ads.CloseFullScreen();
        Assert.True(Until(w, () => w.Log.Contains("Framework: video closed; rewards 1") && w.Log.Count(l => l.StartsWith("Framework: video closed", StringComparison.Ordinal)) == 2, 60));
        w.Host.RunSeconds(3f);
        Assert.Equal("Coins earned from videos: 1", Label(w, "Coins earned"));
    }

    [Fact]
    public void The_interstitial_and_banner_buttons_drive_the_adapter()
    {
        using var w = Start(PageIndex<AdsPage>());
        Assert.True(Until(w, () => w.Log.Contains("Ad network: interstitial loaded") && w.Log.Contains("Ad network: banner loaded"), 300));
        Assert.Single(w.Runtime.Ads.View(1280, 720).Banners);

        Press(w, Key.Digit6);
        Assert.Empty(w.Runtime.Ads.View(1280, 720).Banners);
        Press(w, Key.Digit5);
        Assert.Single(w.Runtime.Ads.View(1280, 720).Banners);

        Press(w, Key.Digit4);
        Assert.Equal(FullScreenAdKind.Interstitial, w.Runtime.Ads.FullScreen);
        Press(w, Key.Escape);
        Assert.Equal(FullScreenAdKind.None, w.Runtime.Ads.FullScreen);
        Assert.True(Until(w, () => w.Log.Contains("Framework: interstitial closed; rewards 0"), 30));
    }

    [Fact]
    public void The_pool_page_hands_out_A_B_C_then_A_again_at_the_next_place()
    {
        using var w = Start(PageIndex<PoolEventsPage>());
        for (var i = 0; i < 4; i++)
            Press(w, Key.Digit1);

        Assert.Equal(["Framework: spawned A (spawn 1)", "Framework: spawned B (spawn 2)", "Framework: spawned C (spawn 3)", "Framework: spawned A (spawn 4)"],
            w.Log.Where(l => l.StartsWith("Framework: spawned", StringComparison.Ordinal)));
        var cards = w.Runtime.FindObjectsOfType<PoolCard>().OrderBy(c => c.Letter).ToArray();
        Assert.Equal(["A", "B", "C"], cards.Select(c => c.Letter));
        Assert.Equal([2, 1, 1], cards.Select(c => c.Spawns));
        // Each card stands where its last spawn put it: A moved on to the fourth place.
        var xs = cards.Select(c => c.Transform.Position.X).ToArray();
        Assert.True(xs[1] < xs[2] && xs[2] < xs[0], $"card places {string.Join(", ", xs)}");
        Assert.StartsWith("Pool \"Card\": 3 copies  ·  spawns 4  ·  next out: B", Label(w, "Pool \"Card\""), StringComparison.Ordinal);

        Press(w, Key.Digit2);
        Assert.Contains("요청하신 Key가 Dictionary에 없습니다.", w.Log);
        Press(w, Key.Digit3);
        Assert.Contains("Pool 'Empty' has no copies (size 0); nothing spawned.", w.Log);
    }

    [Fact]
    public void The_event_page_posts_to_its_listeners_and_skips_destroyed_ones()
    {
        using var w = Start(PageIndex<PoolEventsPage>());
        Press(w, Key.Digit4);
        Press(w, Key.Digit4);
        Press(w, Key.Digit5);
        Assert.Equal("Framework: posted EVENT_CAMERA_NAVIGATION_ON: heard by 2", LastReport(w));

        Press(w, Key.Digit7);
        Press(w, Key.Digit6);
        Assert.Equal("Framework: posted EVENT_CAMERA_NAVIGATION_OFF: heard by 1", LastReport(w));
        Assert.Equal("Listeners: ON 2  ·  OFF 2  ·  destroyed 1", Label(w, "Listeners:"));

        Press(w, Key.Digit9);
        Assert.Equal("Listeners: ON 1  ·  OFF 1  ·  destroyed 1", Label(w, "Listeners:"));
        Press(w, Key.Digit8);
        Press(w, Key.Digit5);
        Assert.Equal("Framework: posted EVENT_CAMERA_NAVIGATION_ON: heard by 0", LastReport(w));
    }
}
