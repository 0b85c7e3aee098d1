using Engine;

namespace Velkor.Ads;

/// <summary>An ad-network adapter: the service starts it and routes rewarded-video requests to it by network.</summary>
public abstract class Adbase : Component
{
    public Advertiser advertiser;

    public Advertiser Type => advertiser;

    public abstract void OnInitialize();

    /// <summary>Shows a rewarded video; <paramref name="result"/> gets the answer, on the frame loop.</summary>
    public abstract void ShowRewardVideo(Action<AdResultType> result);

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }
}
