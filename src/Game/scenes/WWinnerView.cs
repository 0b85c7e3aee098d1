using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The winner screen around the result panel's own text: once the panel shows an outcome, a heading names the
/// winner (in two-player mode which player) in that seat's colour, and confetti bursts either side of the card
/// when a person has won. The outcome text itself stays exactly as the match controller wrote it.
/// </summary>
public class WWinnerView : Component
{
    /// <summary>The result panel's outcome label, written by the panel.</summary>
    public Text? textWinner;

    /// <summary>The heading this view writes.</summary>
    public Text? heading;

    /// <summary>The ribbon behind the heading, tinted in the winner's colour.</summary>
    public Image? ribbon;

    /// <summary>Confetti emitters, placed in front of the camera when they fire.</summary>
    public ParticleEmitter[] confetti = [];

    /// <summary>Bursts per emitter, and the time between them.</summary>
    public int bursts = 5;

    public float burstInterval = 0.55f;

    private string shown = string.Empty;

    /// <summary>Who a result text names as the winner; the holder decides only the two-player time-out.</summary>
    public enum Winner
    {
        None,
        Player,
        Computer,
        Player1,
        Player2,
    }

    public static readonly Color PlayerColor = new(0.25f, 0.45f, 0.95f);
    public static readonly Color SecondColor = new(0.9f, 0.3f, 0.3f);
    public static readonly Color ComputerColor = new(0.45f, 0.47f, 0.55f);
    public static readonly Color NoWinnerColor = new(0.55f, 0.45f, 0.35f);

    public static Winner WinnerOf(string result, WState.EPlayMode mode, WState.PlayerAutority holder) => result switch
    {
        "Winner : Player" or "TimeOver! Com lose" => Winner.Player,
        "Winner : Computer" or "TimeOver! Com Win" => Winner.Computer,
        "Winner : Player1" => Winner.Player1,
        "Winner : Player2" => Winner.Player2,
        "TimeOver! You lose" when mode == WState.EPlayMode.e1Pvs2P => holder switch
        {
            WState.PlayerAutority.eShot_1p => Winner.Player2,
            WState.PlayerAutority.eShot_2p => Winner.Player1,
            _ => Winner.None,
        },
        _ => Winner.None,
    };

    /// <summary>The heading's key in the game's text table (its English text).</summary>
    public static string HeadingOf(Winner winner) => winner switch
    {
        Winner.Player => WTexts.YouWin,
        Winner.Computer => WTexts.ComputerWins,
        Winner.Player1 => WTexts.Player1Wins,
        Winner.Player2 => WTexts.Player2Wins,
        _ => WTexts.TowerFell,
    };

    public static Color ColorOf(Winner winner) => winner switch
    {
        Winner.Player or Winner.Player1 => PlayerColor,
        Winner.Player2 => SecondColor,
        Winner.Computer => ComputerColor,
        _ => NoWinnerColor,
    };

    /// <summary>Confetti for a person's win only.</summary>
    public static bool Celebrates(Winner winner) => winner is Winner.Player or Winner.Player1 or Winner.Player2;

    /// <summary>The winner of the outcome on show; None before any.</summary>
    public Winner Current { get; private set; }

    protected override void LateUpdate()
    {
        // The label may already show its translation: the outcome is what the controller wrote, the key.
        var key = textWinner?.GetComponent<WTextKey>();
        key?.Refresh();
        var result = key?.Key ?? textWinner?.Value ?? string.Empty;
        if (result.Length == 0 || result == shown)
            return;
        shown = result;
        Current = WinnerOf(result, WState.playMode, WState.playerAutority);
        if (heading is not null)
        {
            heading.Value = HeadingOf(Current);
            heading.Color = ColorOf(Current);
            heading.GetComponent<WTextKey>()?.Refresh();
        }
        if (ribbon is not null)
            ribbon.Color = ColorOf(Current);
        Log.Info($"Result shown: {HeadingOf(Current)} ({result})");
        if (Celebrates(Current))
        {
            StopAllTasks();
            StartTask(Celebrate());
        }
    }

    private System.Collections.IEnumerator Celebrate()
    {
        var camera = Camera.GetMain(Runtime);
        if (camera is null || confetti.Length == 0)
            yield break;
        // Either side of the card, a little below the middle of the screen, close in front of the camera.
        var t = camera.Transform;
        var depth = 6f;
        var halfWidth = depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * camera.Aspect;
        for (var i = 0; i < confetti.Length; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var spread = 0.62f + 0.12f * (i / 2 % 3);
            confetti[i].Transform.Position = t.Position + t.Forward * depth + t.Right * (side * halfWidth * spread) - t.Up * (depth * 0.35f);
        }
        for (var b = 0; b < bursts; b++)
        {
            foreach (var e in confetti)
                e.Emit();
            yield return new WaitUnscaledSeconds(burstInterval);
        }
    }
}
