using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Velkor.Popup;

/// <summary>Plays the popup's entry on real time, so that it runs while the game's time stands still.</summary>
public class PopupAnimator : Component
{
    /// <summary>Seconds every entry animation lasts.</summary>
    public const float MOTION_SPEED = 0.5f;

    public Ease tweenType = Ease.OutBack;

    /// <summary>What is scaled or moved; this object's own rectangle unless set.</summary>
    public RectTransform? rect_Target;

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        rect_Target = map.Map(rect_Target);
    }

    public virtual void startAnimation(PopupAnimationType animationType)
    {
        if (!Alive(rect_Target))
            rect_Target = GetComponent<RectTransform>();
        if (rect_Target is null)
            return;
        // An entry cut short by a quick close ends where it was going, so the next showing starts from a settled view.
        Tweens.Kill(SceneObject, complete: true);
        Tweens.Kill(rect_Target, complete: true);
        switch (animationType)
        {
            case PopupAnimationType.Alpha:
                var group = GetComponent<AlphaGroup>() ?? SceneObject.AddComponent<AlphaGroup>();
                group.Alpha = 0;
                Tweens.Fade(group, 1, MOTION_SPEED).SetEase(tweenType).SetUnscaled();
                break;
            case PopupAnimationType.Scale:
                rect_Target.Transform.LocalScale = Vector3.Zero;
                Tweens.Scale(rect_Target.Transform, Vector3.One, MOTION_SPEED).SetEase(tweenType).SetUnscaled();
                break;
            case PopupAnimationType.LeftToRight:
                rect_Target.Transform.LocalPosition = new Vector3(-Runtime.Screen.Width, 0, 0);
                Tweens.AnchorPos(rect_Target, Vector3.Zero, MOTION_SPEED).SetEase(tweenType).SetUnscaled();
                break;
            case PopupAnimationType.TopToBottom:
                rect_Target.Transform.LocalPosition = new Vector3(0, Runtime.Screen.Height, 0);
                Tweens.AnchorPos(rect_Target, Vector3.Zero, MOTION_SPEED).SetEase(tweenType).SetUnscaled();
                break;
        }
    }

    protected override void Awake()
    {
        if (!Alive(rect_Target))
            rect_Target = GetComponent<RectTransform>();
    }
}
