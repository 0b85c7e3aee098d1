using Engine;
using Engine.Ads;

namespace Velkor.Ads;

/// <summary>Places the ad service and its network adapter in a manager scene, with the app's ad units.</summary>
public static class AdServicePlacement
{
    public static AdManager Place(Runtime runtime, AdNetworkSettings units)
    {
        runtime.CreateObject("AdAdmob").AddComponent<AdAdmob>(a =>
        {
            a.advertiser = Advertiser.Admob;
            a.isBannerUse = units.Banner;
            a.bannerID = units.BannerId;
            a.interstitialID = units.InterstitialId;
            a.rewardID = units.RewardId;
        });
        return runtime.CreateObject("AdManager").AddComponent<AdManager>();
    }
}
