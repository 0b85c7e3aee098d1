using System.Numerics;
using Engine;
using Engine.Scenes;
using static ScreenKit;

/// <summary>The loading screen: a plain backdrop, a turning ring and the progress label.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime, scene));

    public static void Build(Runtime runtime, Scene scene)
    {
        _ = scene;
        var canvas = Canvas(runtime);
        Backdrop(canvas.Transform, "Background", null, new Color(0.09f, 0.11f, 0.2f));
        var ring = Picture(canvas.Transform, "Spinner", UiSprites + "spinner", Accent, Anchor.Centre, new Vector2(0, 50), new Vector2(96, 96));
        ring.SceneObject.AddComponent<UIRotate>(r => r.speed = -240f);
        var label = Label(canvas.Transform, "ProgressLabel", "Loading...", 40f, Paper, Anchor.Centre, new Vector2(0, -60), new Vector2(600, 60));
        var controller = runtime.CreateObject("WLoading");
        controller.AddComponent<WLoading>(l => l.progressLabel = label);
    }
}
