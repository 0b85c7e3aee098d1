using Engine;
using Velkor;
using Velkor.SceneManageMent;

/// <summary>The persistent manager scene "Velkor": the framework's services, loaded once and kept for the run.</summary>
public static class VelkorScene
{
    public static void Register(Runtime runtime) =>
        runtime.Scenes.Register(SceneLoader.SCENE_VELKOR, _ => VelkorServices.Build(runtime));
}
