using Engine;
using Tovik.Widgets;

namespace Tovik;

/// <summary>Every scene the app knows, registered by name before the first frame.</summary>
public static class SceneCatalog
{
    /// <param name="settings">What the app configures in the framework's services; defaults when none.</param>
    /// <param name="records">Where finished matches are kept; none keeps nothing.</param>
    public static void RegisterAll(Runtime runtime, Velkor.VelkorSettings? settings = null, IRecordStore? records = null)
    {
        Showcase.ShowcaseScene.Register(runtime);
        Showcase.PickingCheckScene.Register(runtime);
        WidgetsScene.Register(runtime);
        Framework.FrameworkScene.Register(runtime);
        GameScenes.RegisterAll(runtime, settings, records);
    }
}
