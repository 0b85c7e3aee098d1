using System.Collections;
using Engine;

namespace Velkor.Ads;

/// <summary>
/// The ad service: gathers the network adapters of the loaded scenes when created (the first adapter found for a
/// network wins), starts them one frame after its own first frame, and routes rewarded-video requests to the
/// adapter of the network asked for. The last service created is the registered one.
/// </summary>
public class AdManager : Component
{
    private static readonly Velkor.Util.ServiceRegistry<AdManager> instance = new();

    public Dictionary<Advertiser, Adbase> dic_advertiser = new();

    /// <summary>The registered service, or none.</summary>
    public static AdManager? Instance => instance.Current;

    /// <summary>Starts every registered adapter, in the order registered.</summary>
    public void OnInitialize()
    {
        foreach (var adapter in dic_advertiser.Values.ToArray())
            adapter.OnInitialize();
    }

    /// <summary>Asks the adapter of <paramref name="advertiser"/> for a video; without one, nothing happens and no answer comes.</summary>
    public void ShowRewardVideo(Advertiser advertiser, Action<AdResultType> result)
    {
        if (dic_advertiser.TryGetValue(advertiser, out var adapter))
            adapter.ShowRewardVideo(result);
    }

    public void HideBanner()
    {
        foreach (var adapter in dic_advertiser.Values.ToArray())
            adapter.HideBanner();
    }

    protected override void Awake()
    {
        instance.Set(this);
        foreach (var adapter in Runtime.FindObjectsOfType<Adbase>())
            dic_advertiser.TryAdd(adapter.Type, adapter);
    }

    protected override void Start() => StartTask(CoInitialize());

    protected override void OnDestroy() => instance.Clear(this);

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        dic_advertiser = new();
    }

    private IEnumerator CoInitialize()
    {
        yield return null;
        OnInitialize();
    }
}
