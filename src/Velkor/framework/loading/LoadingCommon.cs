using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Velkor.Loading;

/// <summary>The spinner: while shown, its rectangle turns one full turn a second, clockwise, without end.</summary>
public class LoadingCommon : Loading
{
    public const float TurnSeconds = 1f;

    /// <summary>The rectangle that turns.</summary>
    public RectTransform? rTrm_loading;

    public override bool ShowLoading(IProgressOperation? operation)
    {
        if (!base.ShowLoading(operation))
            return false;
        if (rTrm_loading is null)
        {
            Log.Error($"{this}: rTrm_loading is not set; the spinner shows without turning");
            return true;
        }
        // Relative, so that every cycle is one full turn from wherever the last showing left the rectangle.
        Tweens.Rotate(rTrm_loading.Transform, new Vector3(0, 0, -360), TurnSeconds)
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        return true;
    }

    /// <summary>Hides the spinner and stops every turn on its rectangle, which keeps its angle.</summary>
    public override void HideLoading()
    {
        base.HideLoading();
        if (rTrm_loading is not null && Tweens.IsTweening(rTrm_loading))
            Tweens.Kill(rTrm_loading);
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        rTrm_loading = map.Map(rTrm_loading);
    }
}
