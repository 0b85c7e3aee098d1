using Engine;
using Engine.UI;

namespace Velkor.Ads;

/// <summary>
/// A button that asks the ad service for a rewarded video and raises <see cref="onRewardSucess"/> when the reward
/// was earned. Needs a <see cref="Button"/> on its own object.
/// </summary>
public class AdMoviePlayButton : Component
{
    public EngineEvent onRewardSucess = new();
    public Advertiser advertiserType = Advertiser.Admob;
    public Button? btnRewared;

    protected override void RequireComponents(RequiredComponents required) => required.Add<Button>();

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        onRewardSucess = new EngineEvent();
        btnRewared = null;
    }

    protected override void Awake()
    {
        btnRewared = GetComponent<Button>();
        if (btnRewared is null)
        {
            Log.Error($"{this} needs a Button on '{Name}'.");
            return;
        }
        btnRewared.OnClick.AddListener(OnClicked_Button);
    }

    protected override void OnDestroy() => btnRewared?.OnClick.RemoveListener(OnClicked_Button);

    private void OnClicked_Button()
    {
        var manager = AdManager.Instance;
        if (manager is null)
            return;
        manager.ShowRewardVideo(advertiserType, OnResult);
    }

    private void OnResult(AdResultType result)
    {
        // An answer that comes after this button's screen has gone has no one left to reward.
        if (result == AdResultType.Sucess && IsAlive)
            onRewardSucess.Invoke();
    }
}
