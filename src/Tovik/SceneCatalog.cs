using Engine;
using Tovik.Widgets;

namespace Tovik;

/// <summary>Every scene the app knows, registered by name before the first frame.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(Runtime runtime)
    {
        Showcase.ShowcaseScene.Register(runtime);
        Showcase.PickingCheckScene.Register(runtime);
        WidgetsScene.Register(runtime);
        Framework.FrameworkScene.Register(runtime);
        GameScenes.RegisterAll(runtime);
    }
}
