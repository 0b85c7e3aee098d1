using System.Numerics;
using Engine;
using Engine.Tweening;
using Velkor.SceneManageMent;

/// <summary>The pause panel: home, continue or quit. It does not pause anything.</summary>
public class WPannel_Option : Component
{
    public const string BtnHome = "Btn_Option_Home";
    public const string BtnContinue = "Btn_Option_Continue";
    public const string BtnExit = "Btn_Option_Exit";
    public const string BtnControls = "Btn_Option_Controls";

    public WGameManager? gManager;

    /// <summary>The controls card the menu's "Controls" opens.</summary>
    public WControlsCard? controls;

    public void Show() => Tweens.Scale(Transform, Vector3.One, 0.5f).SetEase(Ease.InOutSine);

    public void Close()
    {
        Tweens.Scale(Transform, Vector3.Zero, 0.5f).SetEase(Ease.InOutSine);
        if (gManager is not null)
            gManager.isOptionShow = false;
    }

    protected override void OnEnable() => WButtonEx.BtnOnClick += OnButtonClick;

    protected override void OnDisable() => WButtonEx.BtnOnClick -= OnButtonClick;

    protected virtual void OnButtonClick(string name)
    {
        switch (name)
        {
            case BtnHome:
                if (!OnlineLeave.Ask(this, () => WSceneRequest.Load(this, SceneType.Robby)))
                    WSceneRequest.Load(this, SceneType.Robby);
                break;
            case BtnContinue:
                Close();
                break;
            case BtnExit:
                if (!OnlineLeave.Ask(this, Device.Quit))
                    Device.Quit();
                break;
            case BtnControls:
                controls?.Show();
                break;
        }
    }
}
