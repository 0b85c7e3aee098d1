using Engine.Input;

namespace Engine.Ads;

/// <summary>What the full-screen part of the ad overlay shows.</summary>
public enum FullScreenAdKind
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}

/// <summary>A banner as the overlay draws it.</summary>
public readonly record struct BannerShown(string AdUnitId, AdPosition Position, string Picture);

/// <summary>What the ad overlay shows this frame: the banners on screen and the full-screen ad, if any.</summary>
public sealed record AdOverlayView(
    IReadOnlyList<BannerShown> Banners,
    FullScreenAdKind FullScreen,
    string Picture,
    float Progress,
    float SecondsLeft,
    bool RewardEarned,
    AdLayout Layout);

/// <summary>
/// A desktop ad network that behaves like a mobile one: loads take a while and can fail, ads show in the window
/// above the game and its UI, and every event arrives on a thread-pool thread (one ad's events in the order raised). The ads are house ads for the app
/// (<see cref="AppName"/>). Its clock is the frame loop's real time (<see cref="Tick"/>); the window backend draws
/// <see cref="View"/>; while a full-screen ad is up, or a press began on a banner, the pointer (and, for
/// full-screen ads, the keys) never reach the game.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork, IInputInterceptor
{
    /// <summary>"NAME house ads", NAME the app's (<see cref="RuntimeOptions.AppName"/>).</summary>
    public string Name { get; }

    /// <summary>The app whose house ads these are.</summary>
    public string AppName { get; }
    public const string RewardType = "coin";
    public const double RewardAmount = 1;

    // House-ad pictures, made by tools/ScreenAssets.
    public const string BannerPicture = "textures/ads/banner";
    public const string InterstitialPicture = "textures/ads/interstitial";
    public const string VideoPicture = "textures/ads/video";

    private readonly object gate = new();
    private readonly List<DesktopAd> ads = new();
    private readonly AdDelivery delivery;
    private readonly Random random;
    private readonly Func<bool> isOnline;
    private readonly Screen screen;
    private FullScreenAd? showing;
    private bool wasHeld;
    private bool pressOnClose;
    private bool pressOnBanner;

    public DesktopAdNetwork(AdNetworkSettings settings, Screen screen, DevLog log, Func<bool> isOnline, string appName = RuntimeOptions.DefaultAppName)
    {
        AppName = appName;
        Name = $"{appName} house ads";
        Settings = settings;
        this.screen = screen;
        Log = log;
        this.isOnline = isOnline;
        delivery = new AdDelivery(log);
        random = settings.Seed is { } seed ? new Random(seed) : new Random();
    }

    public AdNetworkSettings Settings { get; }

    internal DevLog Log { get; }

    /// <summary>The kind of full-screen ad up now.</summary>
    public FullScreenAdKind FullScreen
    {
        get
        {
            lock (gate)
                return showing?.Kind ?? FullScreenAdKind.None;
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        delivery.Post(onComplete, "the initialisation callback", () => onComplete(new InitializationStatus(Name)));
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => Add(new DesktopBannerView(this, adUnitId, size, position));

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => Add(new DesktopInterstitialAd(this, adUnitId));

    public IRewardedAd CreateRewardedAd(string adUnitId) => Add(new DesktopRewardedAd(this, adUnitId));

    /// <summary>Advances loads and the video by <paramref name="realSeconds"/>; the runtime calls it once a frame.</summary>
    public void Tick(float realSeconds)
    {
        lock (gate)
        {
            foreach (var ad in ads)
            {
                if (ad.State != AdState.Loading)
                    continue;
                ad.LoadLeft -= realSeconds;
                if (ad.LoadLeft <= 0f)
                    FinishLoad(ad);
            }
            if (showing is { Ad: DesktopRewardedAd video } && !showing.RewardEarned)
            {
                showing.Elapsed += realSeconds;
                if (showing.Elapsed >= Settings.VideoSeconds)
                {
                    showing.RewardEarned = true;
                    EarnReward(video);
                }
            }
        }
    }

    // Its own method: a lambda in Tick would make every frame allocate the closure for the pattern variable.
    private void EarnReward(DesktopRewardedAd video)
    {
        Log.Info($"Ad network: reward earned ({RewardAmount} {RewardType})");
        var reward = new Reward(RewardType, RewardAmount);
        delivery.Post(video, "the earned-reward event", () => video.RaiseEarnedReward(reward));
    }

    /// <summary>Closes the full-screen ad, as its close button does.</summary>
    public void CloseFullScreen()
    {
        lock (gate)
            CloseShowing();
    }

    /// <summary>What to draw now on a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public AdOverlayView View(int width, int height)
    {
        lock (gate)
        {
            var banners = new List<BannerShown>();
            foreach (var ad in ads)
            {
                if (ad is DesktopBannerView { State: AdState.Loaded, Visible: true } b)
                    banners.Add(new BannerShown(b.AdUnitId, b.Position, BannerPicture));
            }
            var layout = AdLayout.For(width, height);
            if (showing is null)
                return new AdOverlayView(banners, FullScreenAdKind.None, "", 0f, 0f, false, layout);
            var progress = showing.Kind == FullScreenAdKind.RewardedVideo ? Math.Clamp(showing.Elapsed / Settings.VideoSeconds, 0f, 1f) : 0f;
            var left = showing.Kind == FullScreenAdKind.RewardedVideo ? MathF.Max(0f, Settings.VideoSeconds - showing.Elapsed) : 0f;
            var picture = showing.Kind == FullScreenAdKind.RewardedVideo ? VideoPicture : InterstitialPicture;
            return new AdOverlayView(banners, showing.Kind, picture, progress, left, showing.RewardEarned, layout);
        }
    }

    /// <summary>
    /// Blocks until every event and callback queued so far has been raised, or <paramref name="timeout"/> passes;
    /// false on time-out.
    /// </summary>
    public bool WaitForDeliveries(TimeSpan timeout) => delivery.WaitIdle(timeout);

    /// <summary>
    /// Takes the pointer while a full-screen ad is up (its close button, Escape) or a press began on a banner,
    /// so that neither the UI nor the game below sees it.
    /// </summary>
    public void Intercept(InputFrame frame)
    {
        lock (gate)
        {
            var held = frame.ButtonsHeld[0] || frame.Touches.Count > 0;
            var position = frame.Touches.Count > 0 && !frame.ButtonsHeld[0] ? frame.Touches[0].Position : frame.PointerPosition;
            var pressed = held && !wasHeld;
            var released = !held && wasHeld;
            wasHeld = held;
            var layout = AdLayout.For(screen.Width, screen.Height);

            if (showing is not null)
            {
                if (pressed)
                    pressOnClose = layout.Close.Contains(position);
                if (released && pressOnClose && layout.Close.Contains(position))
                    CloseShowing();
                else if (frame.KeysHeld.Contains(Key.Escape) && !showing.EscapeHeld)
                    CloseShowing();
                if (showing is not null)
                    showing.EscapeHeld = frame.KeysHeld.Contains(Key.Escape);
                if (released)
                    pressOnClose = false;
                TakeAll(frame);
                pressOnBanner = false;
                return;
            }

            if (pressed)
                pressOnBanner = BannerAt(layout, position) is not null;
            if (pressOnBanner)
            {
                TakePointer(frame);
                if (released)
                {
                    pressOnBanner = false;
                    if (BannerAt(layout, position) is { } banner)
                        Log.Info($"Ad network: banner clicked (unit {AdUnitId.Shown(banner.AdUnitId)})");
                }
            }
        }
    }

    internal void Load(DesktopAd ad)
    {
        lock (gate)
        {
            if (ad.State != AdState.Idle)
                return; // one load at a time; an ad already loaded stays loaded
            ad.State = AdState.Loading;
            // A refused request still answers on a later frame, never inside the load call, so a handler
            // subscribed right after the call hears it.
            ad.Refusal = AdUnitId.Problem(ad.AdUnitId);
            ad.LoadLeft = ad.Refusal is null ? Settings.LoadDelay : 0f;
        }
    }

    internal bool IsLoaded(DesktopAd ad)
    {
        lock (gate)
            return ad.State == AdState.Loaded;
    }

    internal void Show(DesktopAd ad, FullScreenAdKind kind)
    {
        lock (gate)
        {
            if (ad.State != AdState.Loaded)
            {
                Log.Info($"Ad network: {ad.Kind} not shown: no ad loaded");
                return;
            }
            if (showing is not null)
            {
                Log.Info($"Ad network: {ad.Kind} not shown: another ad is on screen");
                return;
            }
            // A shown ad is used up; the next one needs a new load.
            ad.State = AdState.Idle;
            showing = new FullScreenAd(ad, kind);
            Log.Info($"Ad network: showing {ad.Kind}");
        }
    }

    internal void SetBannerVisible(DesktopBannerView banner, bool visible)
    {
        lock (gate)
            banner.Visible = visible;
    }

    private T Add<T>(T ad)
        where T : DesktopAd
    {
        lock (gate)
            ads.Add(ad);
        return ad;
    }

    private void FinishLoad(DesktopAd ad)
    {
        AdFailedToLoadEventArgs? failure = null;
        if (ad.Refusal is { } refusal)
        {
            ad.State = AdState.Idle;
            Log.Info($"Ad network: {ad.Kind} load refused: {refusal}");
            var args = new AdFailedToLoadEventArgs(AdUnitId.Shown(ad.AdUnitId), LoadAdErrorCode.InvalidRequest, refusal);
            delivery.Post(ad, $"the {ad.Kind} load-failed event", () => ad.RaiseFailedToLoad(args));
            return;
        }
        if (!isOnline())
            failure = new AdFailedToLoadEventArgs(ad.AdUnitId, LoadAdErrorCode.NetworkError, "no network connection");
        else if (random.NextDouble() < Settings.FailureRate)
            failure = new AdFailedToLoadEventArgs(ad.AdUnitId, LoadAdErrorCode.NoFill, "no ad to show right now");
        if (failure is null)
        {
            ad.State = AdState.Loaded;
            Log.Info($"Ad network: {ad.Kind} loaded");
            return;
        }
        ad.State = AdState.Idle;
        Log.Info($"Ad network: {ad.Kind} load failed: {failure.Message}");
        delivery.Post(ad, $"the {ad.Kind} load-failed event", () => ad.RaiseFailedToLoad(failure));
    }

    private void CloseShowing()
    {
        if (showing is null)
            return;
        var ad = showing.Ad;
        showing = null;
        Log.Info($"Ad network: {ad.Kind} closed");
        delivery.Post(ad, $"the {ad.Kind} closed event", ad.RaiseClosed);
    }

    private BannerShown? BannerAt(AdLayout layout, System.Numerics.Vector2 position)
    {
        for (var i = ads.Count - 1; i >= 0; i--)
        {
            if (ads[i] is DesktopBannerView { State: AdState.Loaded, Visible: true } b && layout.BannerAt(b.Position).Contains(position))
                return new BannerShown(b.AdUnitId, b.Position, BannerPicture);
        }
        return null;
    }

    private static void TakePointer(InputFrame frame)
    {
        Array.Clear(frame.ButtonsHeld);
        frame.Touches.Clear();
        frame.Wheel = 0f;
    }

    private static void TakeAll(InputFrame frame)
    {
        TakePointer(frame);
        // Screenshots stay the host's.
        var f12 = frame.KeysHeld.Contains(Key.F12);
        frame.KeysHeld.Clear();
        if (f12)
            frame.KeysHeld.Add(Key.F12);
    }

    private sealed class FullScreenAd(DesktopAd ad, FullScreenAdKind kind)
    {
        public DesktopAd Ad { get; } = ad;

        public FullScreenAdKind Kind { get; } = kind;

        public float Elapsed { get; set; }

        public bool RewardEarned { get; set; }

        public bool EscapeHeld { get; set; } = true;
    }
}
