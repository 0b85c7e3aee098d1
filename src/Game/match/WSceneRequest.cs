using Engine;
using Velkor.SceneManageMent;

/// <summary>Asks the scene loader of the manager scene for a screen, with a clear log line when it is missing.</summary>
public static class WSceneRequest
{
    public static void Load(Component from, SceneType type)
    {
        var loader = SceneLoader.Instance;
        if (loader is null)
        {
            from.Runtime.Log.Error($"Cannot go to scene '{type}': no scene loader, the manager scene '{SceneLoader.SCENE_VELKOR}' is not loaded.");
            return;
        }
        loader.LoadScene(type);
    }

    /// <summary>Goes to a scene by name (the game's screens beyond the loader's list), if the scene loader is there.</summary>
    public static void Load(string scene) => SceneLoader.Instance?.LoadScene(scene);
}
