using Engine;
using Velkor;
using Velkor.SceneManageMent;

/// <summary>The persistent manager scene "Velkor": the framework's services, loaded once and kept for the run.</summary>
public static class VelkorScene
{
    /// <param name="settings">What the app configures in the services; defaults when none.</param>
    public static void Register(Runtime runtime, VelkorSettings? settings = null) =>
        runtime.Scenes.Register(SceneLoader.SCENE_VELKOR, _ => VelkorServices.Build(runtime, settings));
}
