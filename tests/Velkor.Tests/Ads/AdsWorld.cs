using Engine;
using Engine.Ads;
using Engine.Tests;
using Engine.UI;
using Velkor.Ads;

namespace Velkor.Tests.Ads;

/// <summary>
/// A headless world with the desktop ad network (loads of 0.5 s that never fail unless told, videos of 2 s), an
/// ad service and its adapters. Frames are stepped after the network's events have arrived on the frame loop's
/// queue, so a step runs every handler that the events so far call for.
/// </summary>
public sealed class AdsWorld : TestWorld
{
    public static readonly TimeSpan DeliveryBound = TimeSpan.FromSeconds(10);

    public AdsWorld(double failureRate = 0, float loadDelay = 0.5f)
        : base(ads: new AdNetworkSettings { FailureRate = failureRate, LoadDelay = loadDelay, VideoSeconds = 2f, Seed = 5 })
    {
        MainThread = Environment.CurrentManagedThreadId;
    }

    public int MainThread { get; }

    public DesktopAdNetwork Network => Runtime.Ads;

    /// <summary>Adapters and a service in one batch, as a scene's set-up makes them; adapters first unless asked.</summary>
    public (AdManager Manager, List<AdAdmob> Adapters) Build(int adapters = 1, Action<AdAdmob, int>? configure = null, bool manager = true)
    {
        using (Runtime.Batch())
        {
            var list = new List<AdAdmob>();
            for (var i = 0; i < adapters; i++)
            {
                var index = i;
                list.Add(Runtime.CreateObject("AdAdmob" + i).AddComponent<AdAdmob>(a => configure?.Invoke(a, index)));
            }
            var service = manager ? Runtime.CreateObject("AdManager").AddComponent<AdManager>() : null;
            return (service!, list);
        }
    }

    /// <summary>Builds one adapter and the service and steps until its ads have loaded.</summary>
    public (AdManager Manager, AdAdmob Admob) Started()
    {
        var (manager, adapters) = Build();
        var admob = adapters[0];
        Assert.True(StepUntil(() => admob.rewardAd?.IsLoaded() == true && admob.interstitialAd?.IsLoaded() == true, 120), "ads did not load");
        return (manager, admob);
    }

    public AdButton Button()
    {
        using (Runtime.Batch())
        {
            var obj = Runtime.CreateObject("RewardButton");
            var button = obj.AddComponent<Button>();
            var movie = obj.AddComponent<AdMoviePlayButton>();
            return new AdButton(button, movie);
        }
    }

    /// <summary>Lets the events so far arrive, then steps one frame.</summary>
    public void Frame()
    {
        Assert.True(Network.WaitForDeliveries(DeliveryBound), "ad events still on their way");
        Step();
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Real time on the ad network's clock, with events delivered as it passes.</summary>
    public void Pass(float seconds) => Frames((int)MathF.Ceiling(seconds * 60f));

    public sealed record AdButton(Button Button, AdMoviePlayButton Movie);
}

/// <summary>Answers recorded with the thread they arrived on.</summary>
public sealed class Answers
{
    private readonly List<(AdResultType Result, int Thread)> calls = new();
    private readonly object gate = new();

    public Action<AdResultType> Callback => r =>
    {
        lock (gate)
            calls.Add((r, Environment.CurrentManagedThreadId));
    };

    public AdResultType[] Results
    {
        get
        {
            lock (gate)
                return calls.Select(c => c.Result).ToArray();
        }
    }

    public int[] Threads
    {
        get
        {
            lock (gate)
                return calls.Select(c => c.Thread).ToArray();
        }
    }
}
