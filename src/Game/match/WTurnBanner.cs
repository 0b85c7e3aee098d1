using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A banner across the middle of the match that says whose turn begins: it fades in, stays a moment and fades out.
/// It never takes a press (the match goes on under it).
/// </summary>
public class WTurnBanner : Component
{
    public const float FadeSeconds = 0.25f;
    public const float HoldSeconds = 1.1f;

    public const string YourTurn = "Your turn";
    public const string ComputerTurn = "The computer's turn";
    public const string Player1Turn = "Player 1's turn";
    public const string Player2Turn = "Player 2's turn";

    public Text? label;

    public AlphaGroup? group;

    /// <summary>The text key shown last.</summary>
    public string? Shown { get; private set; }

    /// <summary>
    /// The words for a turn beginning, or null when none is said (free mode). Online, where each machine has one
    /// seat (<paramref name="localSeat"/>), the turn is this player's or the other's.
    /// </summary>
    public static string? TextFor(WState.EPlayMode mode, WState.PlayerAutority holder, int? localSeat = null) => (mode, holder) switch
    {
        (WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p or WState.PlayerAutority.eShot_2p) when localSeat is { } seat =>
            MatchSeats.Of(holder) == seat ? YourTurn : OnlineTexts.TheirTurn,
        (WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p) => YourTurn,
        (WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com) => ComputerTurn,
        (WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p) => Player1Turn,
        (WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p) => Player2Turn,
        _ => null,
    };

    public void Say(string text)
    {
        Shown = text;
        if (label is not null)
            label.Value = text;
        if (group is null)
            return;
        Tweens.Kill(group);
        group.Alpha = 0f;
        Tweens.Fade(group, 1f, FadeSeconds).OnComplete(() => Tweens.Fade(group, 0f, FadeSeconds).SetDelay(HoldSeconds));
    }

    /// <summary>Hides the banner at once (a result took the screen).</summary>
    public void Hide()
    {
        if (group is null)
            return;
        Tweens.Kill(group);
        group.Alpha = 0f;
    }
}
