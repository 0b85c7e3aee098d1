using Engine;

namespace Velkor.Firebase;

/// <summary>The kinds of analytics event the app would report.</summary>
public enum FirebaseAnalyticsType
{
    Level = 0,
    PurchaseSucess = 1,
    PurchaseFail = 2,
    AdsClose = 3,
    AdsReward = 4,
    AdsFail = 5,
}

/// <summary>The analytics hook: registers itself (the last one created wins) and reports nothing yet.</summary>
public class FirebaseManager : Component
{
    private static readonly Velkor.Util.ServiceRegistry<FirebaseManager> instance = new();

    public static FirebaseManager? Instance => instance.Current;

    protected override void Awake() => instance.Set(this);

    // Cleared even when a later hook had registered: the registration goes with whichever hook leaves.
    protected override void OnDestroy() => instance.Clear(this);
}
