using Engine;

namespace Velkor.Loading;

/// <summary>
/// The loading service: finds the indicators below it when created (one per kind, first in hierarchy order wins)
/// and shows or hides them by kind.
/// </summary>
public class LoadingManager : Component
{
    private static readonly Velkor.Util.ServiceRegistry<LoadingManager> instance = new();

    /// <summary>The indicators by kind, filled once on creation.</summary>
    public Dictionary<LoadingType, Loading> dic_loading = new();

    /// <summary>The registered service, or none.</summary>
    public static LoadingManager? Instance => instance.Current;

    /// <summary>Shows the indicator of <paramref name="type"/> and returns it (whatever its own answer), or none when there is none of that kind.</summary>
    public Loading? ShowLoading(LoadingType type, IProgressOperation? operation)
    {
        if (dic_loading.TryGetValue(type, out var loading))
        {
            loading.ShowLoading(operation);
            return loading;
        }
        Log.Info("Dose not exist " + type + " loding");
        return null;
    }

    /// <summary>Hides every registered indicator, in table order.</summary>
    public void HideLoading()
    {
        foreach (var loading in dic_loading.Values.ToArray())
            loading.HideLoading();
    }

    /// <summary>Hides <paramref name="loading"/> if it is one of the registered indicators.</summary>
    public void HideLoading(Loading? loading)
    {
        foreach (var registered in dic_loading.Values.ToArray())
        {
            if (ReferenceEquals(registered, loading))
                registered.HideLoading();
        }
    }

    public Loading? GetLoading(LoadingType type) => dic_loading.GetValueOrDefault(type);

    protected override void Awake()
    {
        instance.Set(this);
        foreach (var loading in GetComponentsInChildren<Loading>())
            dic_loading.TryAdd(loading.loadingType, loading);
    }

    protected override void OnDestroy() => instance.Clear(this);

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        dic_loading = new Dictionary<LoadingType, Loading>();
    }
}
