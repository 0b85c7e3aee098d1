/*
 * Plays a replay on a tower built for it, moved on by Update. Open has to succeed first: it builds
 * the blocks, creates the player and starts playback, and until then Update, TogglePlay, Seek and
 * Export return at once. Playback, the scrub bar and Seek all lead to Show, which moves the
 * player, poses the blocks and refreshes the bar, the time and the result. The fractional position
 * carries playback from frame to frame, while the player's whole step is what is shown.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Velkor.SceneManageMent;

/// <summary>
/// Plays a replay: moves the tower's blocks to the replay's poses, step by step at the chosen speed, follows the
/// scrub bar when the player drags it, marks the turns on the bar and shows the result at the end.
/// </summary>
public class ReplayViewer : Component
{
    public SceneObject? playButton;
    public Text? playLabel;
    public Text? speedLabel;
    public Text? timeLabel;
    public Text? titleLabel;
    public Text? resultLabel;
    public Text? noteLabel;
    public Slider? scrub;
    public Transform? marks;

    /// <summary>
    /// Stays null until Open has built the tower; the other methods take that as nothing being
    /// open.
    /// </summary>
    private ReplayPlayer? player;
    private SceneObject[] blocks = [];
    /// <summary>
    /// Counted in steps, with the fraction of a step that playback has not shown yet.
    /// </summary>
    private double position;
    /// <summary>
    /// True only while Show writes to the bar, so that OnScrub ignores a change made by Show
    /// itself.
    /// </summary>
    private bool settingBar;

    public bool IsPlaying { get; private set; }

    public float Speed { get; private set; } = 1f;

    /// <summary>The step shown.</summary>
    public int Step => player?.Step ?? 0;

    public ReplayPlayer? Player => player;

    /// <summary>The tower's blocks in the replay's order.</summary>
    public IReadOnlyList<SceneObject> Blocks => blocks;

    /// <summary>The replay has been played to its last step.</summary>
    public bool AtEnd => player is not null && player.Step >= player.Replay.StepCount;

    public void Open(Replay? replay)
    {
        if (replay is null)
        {
            Note("No replay to show.", "보여 줄 리플레이가 없습니다.");
            return;
        }
        var built = ReplayScene.BuildTower(Runtime, replay, out var error);
        // On failure the player stays null, so the note remains and the controls have no replay to
        // act on.
        if (built is null)
        {
            Note($"This replay cannot be shown: {error}.", $"이 리플레이는 보여 줄 수 없습니다: {error}.");
            Log.Warning($"Replay not shown: {error}.");
            return;
        }
        blocks = built;
        player = new ReplayPlayer(replay);
        var m = replay.Match;
        if (titleLabel is not null)
            titleLabel.Value = $"{m.TowerTitle(Device.SystemLanguage)}  ·  {m.BeganUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}";
        if (scrub is not null)
        {
            // One bar unit is one step. The range is set before the listener is added, so a change
            // caused by setting it doesn't reach OnScrub.
            scrub.MinValue = 0;
            scrub.MaxValue = replay.StepCount;
            scrub.OnValueChanged.AddListener(OnScrub);
        }
        MarkTurns(replay);
        Show(0);
        IsPlaying = true;
        UpdateLabels();
    }

    public void TogglePlay()
    {
        if (player is null)
            return;
        // Pressing Play at the end starts over. Show(0) also resets position; otherwise the next
        // Update would go on from the end.
        if (!IsPlaying && AtEnd)
            Show(0);
        IsPlaying = !IsPlaying;
        UpdateLabels();
    }

    public void SetSpeed(float speed)
    {
        // The first and last speeds are the bounds, so the list must rise: Math.Clamp throws if
        // the lower bound is above the upper.
        Speed = Math.Clamp(speed, ReplayScene.Speeds[0], ReplayScene.Speeds[^1]);
        UpdateLabels();
    }

    /// <summary>Shows the tower at <paramref name="step"/>.</summary>
    public void Seek(int step)
    {
        if (player is null)
            return;
        // IsPlaying is left as it is, so a running replay goes on from the new step.
        Show(step);
    }

    public void Export()
    {
        if (player is null)
            return;
        try
        {
            var path = ReplayExport.Write(Runtime.DataDir, player.Replay);
            Note($"Exported to {path}", $"내보냄: {path}");
            Log.Info($"Replay exported to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Note($"Export failed: {ex.Message}", $"내보내기 실패: {ex.Message}");
            Log.Warning($"Replay export failed: {ex.Message}");
        }
    }

    public void Back()
    {
        var loader = SceneLoader.Instance;
        if (loader is not null)
            loader.LoadScene(ReplayRequest.BackScene);
    }

    protected override void Update()
    {
        if (player is null)
            return;
        if (Input.GetKeyUp(Engine.Input.Key.Escape, SceneObject.Scene) && !WCard.EscapeTaken(Runtime))
        {
            Back();
            return;
        }
        if (!IsPlaying)
            return;
        // Unscaled: a replay plays at its own speed whatever the game's clock does.
        position += Time.UnscaledDeltaTime / Engine.Clock.FixedDeltaTime * Speed;
        // At speed 1, with frames half a physics step long, position runs 0.5, 1.0, 1.5 and the
        // steps shown are 0, 1, 1. Without keepFraction, Show would put position back to 0 each
        // time and such a replay would never advance.
        Show((int)position, keepFraction: true);
        if (AtEnd)
        {
            // Stopping here also makes the log line below appear once per run to the end, not once
            // a frame.
            IsPlaying = false;
            UpdateLabels();
            Log.Info($"Replay at its end: step {Step} of {player.Replay.StepCount}, {player.Replay.Match.ResultKey ?? "left early"}");
        }
    }

    private void OnScrub(float value)
    {
        if (!settingBar)
            Show((int)MathF.Round(value));
    }

    private void Show(int step, bool keepFraction = false)
    {
        // Callers must have made sure that a player exists.
        var p = player!;
        p.Seek(step);
        // Takes the step from the player after the seek, so position matches what is really shown.
        if (!keepFraction)
            position = p.Step;
        // Poses and blocks share the replay's block order, so one index serves both.
        var poses = p.Poses;
        for (var i = 0; i < blocks.Length; i++)
        {
            var block = blocks[i];
            if (!Alive(block))
                continue;
            if (poses[i].Removed)
            {
                // A fallen block is hidden rather than destroyed, because seeking back to a step
                // before its fall has to show it again.
                if (block.ActiveSelf)
                    block.SetActive(false);
                continue;
            }
            if (!block.ActiveSelf)
                block.SetActive(true);
            block.Transform.Position = poses[i].Position;
            block.Transform.Rotation = poses[i].Rotation;
        }
        if (scrub is not null)
        {
            settingBar = true;
            scrub.SetValueWithoutNotify(p.Step);
            settingBar = false;
        }
        if (timeLabel is not null)
            timeLabel.Value = $"{Clock(p.Step)} / {Clock(p.Replay.StepCount)}";
        // Emptied again when the player scrubs back from the end.
        if (resultLabel is not null)
            resultLabel.Value = AtEnd ? ResultText(p.Replay.Match) : "";
    }

    private string ResultText(MatchRecord m)
    {
        if (m.LeftEarly)
            return Korean ? "중간에 나감" : "Left early";
        var key = m.ResultKey ?? "";
        // A missing or empty translation falls back to the key itself; a match without a key gives
        // an empty text.
        return Velkor.Localization.LocalizationManager.Instance?.GetText(key) is { Length: > 0 } text ? text : key;
    }

    private bool Korean => Device.SystemLanguage == WBlockSet.KoreanLanguage;

    private void MarkTurns(Replay replay)
    {
        if (marks is null)
            return;
        foreach (var turn in replay.Match.Turns)
        {
            // The turn's start as a share of the bar: step 300 of 1200 lies at a quarter of
            // BarWidth. A replay of 0 steps puts its marks at 0 instead of dividing by zero.
            var x = replay.StepCount == 0 ? 0f : turn.StartStep / (float)replay.StepCount * ReplayScene.BarWidth;
            var color = turn.Seat switch
            {
                MatchSeats.First => GameScene.BlueOverlay with { A = 1f },
                _ => GameScene.RedOverlay with { A = 1f },
            };
            ScreenKit.Picture(marks, "Turn_" + turn.StartStep, null, color, ScreenKit.Anchor.Left, new Vector2(x, 0), new Vector2(4, 36));
        }
    }

    private void UpdateLabels()
    {
        if (playLabel is not null)
            playLabel.Value = IsPlaying ? (Korean ? "일시정지" : "Pause") : (Korean ? "재생" : "Play");
        if (speedLabel is not null)
            speedLabel.Value = Speed.ToString("0.##", CultureInfo.InvariantCulture) + "x";
    }

    private void Note(string english, string korean)
    {
        if (noteLabel is not null)
            noteLabel.Value = Korean ? korean : english;
    }

    private static string Clock(int steps)
    {
        // The cast cuts off the fraction, so 75.9 seconds reads 1:15 and a second counts only once
        // it is complete.
        var seconds = (int)(steps * Engine.Clock.FixedDeltaTime);
        return $"{seconds / 60}:{seconds % 60:00}";
    }
}
