using Engine;
using Velkor.Popup;
using Velkor.SceneManageMent;

/// <summary>
/// Takes a replay file dropped on the window, on any screen but a match: the file is checked whole, then watched;
/// a refusal says why in a popup (and the log). Lives in the manager scene, so every screen has it.
/// </summary>
public class ReplayDropTarget : Component
{
    protected override void Update()
    {
        var dropped = Input.DroppedFiles;
        if (dropped.Count == 0)
            return;
        var path = dropped[0];
        var korean = Device.SystemLanguage == WBlockSet.KoreanLanguage;
        if (Scenes.GetSceneByName(GameScene.Name) is { IsLoaded: true })
        {
            Tell(korean ? "리플레이는 경기를 마친 뒤에 볼 수 있습니다." : "A replay can be watched once the match is over.");
            return;
        }
        if (ReplayExport.Read(path, out var error) is not { } replay)
        {
            Log.Warning(error!);
            Tell(error!);
            return;
        }
        Log.Info($"Replay file {path} imported: {replay.StepCount} steps of tower {replay.Match.Tower}");
        var back = Scenes.GetSceneByName(RecordsScene.Name) is { IsLoaded: true } ? RecordsScene.Name
            : Scenes.GetSceneByName(ReplayScene.Name) is { IsLoaded: true } ? ReplayRequest.BackScene
            : nameof(SceneType.Robby);
        ReplayRequest.Show(replay, back);
        SceneLoader.Instance?.LoadScene(ReplayScene.Name);
    }

    private static void Tell(string text) => PopupManager.Instance?.ShowPopup(text);
}
