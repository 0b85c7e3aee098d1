using Engine;
using Engine.Ads;

namespace Velkor.Ads;

/// <summary>
/// Places the ad service and its network adapter in a manager scene. The game chooses the adapter: the framework's
/// <see cref="AdAdmob"/> on the runtime's ad network by default, or any <see cref="Adbase"/> of its own (another
/// network, a stand-in that shows nothing); the service finds every adapter in the scene when it starts.
/// </summary>
public static class AdServicePlacement
{
    /// <summary>Makes an adapter object in the scene being set up and returns its adapter.</summary>
    public delegate Adbase AdapterFactory(Runtime runtime);

    /// <summary>The framework's adapter with the app's ad units.</summary>
    public static AdManager Place(Runtime runtime, AdNetworkSettings units) => Place(runtime, Admob(units));

    /// <summary>The adapters <paramref name="adapters"/> make (each its own object), then the service.</summary>
    public static AdManager Place(Runtime runtime, params AdapterFactory[] adapters)
    {
        foreach (var make in adapters)
            make(runtime);
        return runtime.CreateObject("AdManager").AddComponent<AdManager>();
    }

    /// <summary>The framework's adapter, <see cref="AdAdmob"/>, serving <see cref="Advertiser.Admob"/> with <paramref name="units"/>.</summary>
    public static AdapterFactory Admob(AdNetworkSettings units) => runtime =>
        runtime.CreateObject("AdAdmob").AddComponent<AdAdmob>(a =>
        {
            a.advertiser = Advertiser.Admob;
            a.isBannerUse = units.Banner;
            a.bannerID = units.BannerId;
            a.interstitialID = units.InterstitialId;
            a.rewardID = units.RewardId;
        });
}
