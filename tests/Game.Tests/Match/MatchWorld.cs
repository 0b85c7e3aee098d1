using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests;
using Velkor.SceneManageMent;

namespace Game.Tests.Match;

/// <summary>
/// A headless runtime with the game's scenes and the repository's real assets: scripted input, captured log,
/// a temporary data folder. Every world is a fresh launch: the class-wide game state starts over.
/// </summary>
public sealed class MatchWorld : TestWorld
{
    /// <param name="frameTime">Fixed frame time; long runs (soak) use coarser frames, physics keeps its 0.02 s steps.</param>
    /// <param name="language">The system language the runtime reports.</param>
    /// <param name="records">Where finished matches are kept; none keeps nothing.</param>
    /// <param name="dataDir">The data folder; a new temporary one when null.</param>
    /// <param name="assetsDir">The assets folder; the repository's when null.</param>
    public MatchWorld(float frameTime = HeadlessHost.DefaultFrameTime, string language = "English", Func<Runtime, IRecordStore>? records = null, string? dataDir = null, string? assetsDir = null)
        : base(language: language, dataDir: dataDir, assetsDir: assetsDir ?? RepoAssets.Dir, frameTime: frameTime, keepDataDir: dataDir is not null)
    {
        WState.ResetForLaunch();
        WComputer.comState = WComputer.ComputerState.Wait;
        Records = records?.Invoke(Runtime);
        GameScenes.RegisterAll(Runtime, records: Records);
    }

    /// <summary>The record store the world's matches go to, if one was asked for.</summary>
    public IRecordStore? Records { get; }

    public IEnumerable<LogLine> Errors => Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error);

    public WGameManager Manager => Runtime.FindObjectOfType<WGameManager>() ?? throw new InvalidOperationException("no match controller");

    public WCollisionCheck Floor => Runtime.FindObjectOfType<WCollisionCheck>() ?? throw new InvalidOperationException("no floor trigger");

    public WComputer Computer => Manager.player_com!.GetComponent<WComputer>()!;

    public WTopPanel Panel(int i) => Manager.Panel(i) ?? throw new InvalidOperationException($"no turn panel {i}");

    public string Message(int i) => Panel(i).text_Message!.Value;

    /// <summary>The panel rests in view (its anchored position is (0, 0, 0)).</summary>
    public bool IsShown(int i) => Panel(i).GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition3D == System.Numerics.Vector3.Zero;

    public string? ResultText => Manager.pWinner?.textWinner?.Value;

    public void StepSeconds(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / Host.FrameTime));

    /// <summary>Starts a match the way the app's development start does: the manager scene, then "Game".</summary>
    public void StartMatch(WState.EPlayMode mode, int blockSet = 0)
    {
        WState.playMode = mode;
        Runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, blockSet);
        Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        Runtime.Scenes.LoadSceneAsync(GameScene.Name, LoadSceneMode.Additive);
        if (!RunUntil(() => Runtime.FindObjectOfType<WGameManager>() is { BlockSet: not null }, 2f))
            throw new InvalidOperationException("the match did not start: " + string.Join(" | ", Log));
    }

    protected override void OnDisposed()
    {
        Records?.Dispose();
        WState.ResetForLaunch();
    }

}
