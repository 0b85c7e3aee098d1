using Engine;
using Engine.Scenes;
using Velkor.SceneManageMent;

namespace Tovik;

/// <summary>The development start: a scene beside the manager scene, and the play mode to start it in.</summary>
public static class StartOptions
{
    public static readonly string[] ModeNames = ["vscom", "2p", "free"];

    public static WState.EPlayMode ParseMode(string name) => name switch
    {
        "2p" => WState.EPlayMode.e1Pvs2P,
        "free" => WState.EPlayMode.eFreeMode,
        _ => WState.EPlayMode.e1PvsCom,
    };

    /// <summary>
    /// With one of the game's scenes or the framework's development scene: loads "Velkor" additively first (so
    /// panels that need the scene loader and the other services work), then the scene. Other scenes (the engine's showcase and check scenes) load alone, as before.
    /// Without one the app starts in the intro, which loads the manager scene itself.
    /// </summary>
    public static void Apply(Runtime runtime, string? scene, string? mode)
    {
        if (mode is not null)
            WState.playMode = ParseMode(mode);
        if (scene is null)
        {
            runtime.Scenes.LoadSceneAsync(nameof(SceneType.Intro));
            return;
        }
        var beside = scene is Framework.FrameworkScene.Name or RecordsScene.Name or ReplayScene.Name or OnlineScene.Name;
        if (!beside && (!Enum.TryParse<SceneType>(scene, ignoreCase: false, out _) || int.TryParse(scene, out _)))
        {
            runtime.Scenes.LoadSceneAsync(scene);
            return;
        }
        runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        if (scene != SceneLoader.SCENE_VELKOR)
            runtime.Scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
    }
}
