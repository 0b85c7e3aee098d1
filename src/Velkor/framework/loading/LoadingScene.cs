using Engine;
using Engine.UI;

namespace Velkor.Loading;

/// <summary>
/// The progress bar with its percentage label: follows one operation every frame and hides itself when the operation
/// is done. From 0.89 on the bar shows full, because a scene load holds at 0.9 until its scene is activated.
/// </summary>
public class LoadingScene : Loading
{
    /// <summary>Progress from which the bar shows 100%.</summary>
    public const double FullFrom = 0.89;

    /// <summary>Shows the percentage: a whole number followed by "%".</summary>
    public Text? txt_percentage;

    /// <summary>The bar (its fill amount).</summary>
    public Image? img_progress;

    /// <summary>The operation being followed; none when idle.</summary>
    public IProgressOperation? operation_current;

    public LoadingScene()
    {
        loadingType = LoadingType.Scene;
    }

    public override bool ShowLoading(IProgressOperation? operation)
    {
        if (!base.ShowLoading(operation))
            return false;
        operation_current = operation;
        txt_percentage?.SceneObject.SetActive(operation is not null);
        return true;
    }

    public override void HideLoading()
    {
        base.HideLoading();
        operation_current = null;
    }

    protected override void Update() => UpdateProgress();

    protected virtual void UpdateProgress()
    {
        if (operation_current is null)
            return;
        var p = operation_current.Progress;
        var d = (double)p < FullFrom ? p : 1f;
        SetProgress(d);
        if (operation_current.IsDone)
            HideLoading();
    }

    protected virtual void SetProgress(float d)
    {
        if (txt_percentage is null)
            return;
        var n = (int)(d * 100f);
        txt_percentage.SceneObject.SetActive(true);
        txt_percentage.Value = $"{n}%";
        if (img_progress is not null)
            img_progress.FillAmount = d;
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        txt_percentage = map.Map(txt_percentage);
        img_progress = map.Map(img_progress);
        operation_current = null;
    }
}
