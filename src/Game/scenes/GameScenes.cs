using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Everything the game registers with a runtime before its first frame: template component types and scenes.</summary>
public static class GameScenes
{
    /// <param name="settings">What the app configures in the framework's services; defaults when none.</param>
    /// <param name="records">Where finished matches are kept; none keeps nothing.</param>
    public static void RegisterAll(Runtime runtime, Velkor.VelkorSettings? settings = null, IRecordStore? records = null)
    {
        WState.UseRuntime(runtime);
        // Engine components the tower templates use.
        runtime.Assets.Types.Register<Rigidbody>();
        runtime.Assets.Types.Register<BoxCollider>();
        runtime.Assets.Types.Register<CylinderCollider>();
        runtime.Assets.Types.Register<MeshRenderer>();
        runtime.Assets.Types.Register<WBlock>("WBlock");
        runtime.Assets.Types.Register<WBlockSet>("WBlockSet");
        VelkorScene.Register(runtime, settings, records);
        GameScene.Register(runtime);
        IntroScene.Register(runtime);
        RobbyScene.Register(runtime);
        CreateBlock2Scene.Register(runtime);
        LoadingScene.Register(runtime);
        RecordsScene.Register(runtime);
        OnlineScene.Register(runtime);
        ReplayScene.Register(runtime);
    }
}
