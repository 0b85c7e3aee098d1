using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Velkor.SceneManageMent;

/// <summary>The result panel: pops up with the outcome text and leads back to the tower choice.</summary>
public class WPannel_Winner : Component
{
    /// <summary>
    /// Decorative image behind the result; swings about z once, out and back, as the panel comes up. It then rests:
    /// a result left on screen is a screen at rest, which the window no longer draws.
    /// </summary>
    public SceneObject? img_BG_Effect;

    public Text? textWinner;

    /// <summary>The result's own button ("Play again"): the control keys start from.</summary>
    public SceneObject? nextButton;

    public void Show(string winner)
    {
        Tweens.Scale(Transform, Vector3.One, 0.5f).SetEase(Ease.InOutSine);
        if (img_BG_Effect is not null)
            Tweens.Rotate(img_BG_Effect.Transform, new Vector3(0f, 0f, 180f), 5f).SetLoops(2, LoopType.Yoyo);
        if (textWinner is not null)
            textWinner.Value = winner;
        // Keys and the pad start from the result's own button, not from the rematch beside it.
        if (Alive(nextButton))
            Runtime.UI.SetSelected(nextButton);
    }

    public const string BtnRematch = "Btn_Winner_Rematch";
    public const string BtnHome = "Btn_Winner_Home";

    /// <summary>Bound to the panel's button: back to the tower choice for a new match.</summary>
    public void GoCreateScene() => WSceneRequest.Load(this, SceneType.CreateBlock2);

    /// <summary>
    /// The same tower in the same mode again, at once; online, a rematch with the same player once both have pressed
    /// it (the turn line says who is waiting).
    /// </summary>
    public void Rematch()
    {
        if (WOnlineSession.Find(Runtime) is { State: OnlineState.Playing } session)
        {
            session.PressRematch();
            return;
        }
        WSceneRequest.Load(this, SceneType.Game);
    }

    /// <summary>Back to the lobby.</summary>
    public void GoHome() => WSceneRequest.Load(this, SceneType.Robby);
}
