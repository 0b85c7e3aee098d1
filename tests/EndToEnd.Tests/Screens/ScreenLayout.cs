using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Tests;
using Engine.UI;

namespace EndToEnd.Tests.Screens;

/// <summary>
/// Where the screens' controls are drawn in a 1280 x 720 window, read from the real scene set-up in a headless
/// runtime, so the clicks follow the layout instead of copying its numbers. Positions are in xdotool's
/// coordinates (origin top-left).
/// </summary>
public static class ScreenLayout
{
    private static readonly Dictionary<string, Dictionary<string, (int X, int Y)>> Cache = new();

    public static (int X, int Y) Centre(string scene, string control)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(scene, out var controls))
                Cache[scene] = controls = Measure(scene);
            return controls.TryGetValue(control, out var p) ? p : throw new InvalidOperationException($"no control '{control}' in scene {scene}");
        }
    }

    private static Dictionary<string, (int X, int Y)> Measure(string scene)
    {
        using var world = new TestWorld(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        var runtime = world.Runtime;
        WState.UseRuntime(runtime);
        GameScenes.RegisterAll(runtime);
        runtime.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
        world.Step(4);
        var found = new Dictionary<string, (int X, int Y)>();
        foreach (var rect in runtime.FindObjectsOfType<RectTransform>(includeInactive: true))
        {
            var c = rect.GetWorldCorners();
            var centre = new Vector2(c[0].X + c[2].X, c[0].Y + c[2].Y) / 2;
            found.TryAdd(rect.SceneObject.Name, ((int)MathF.Round(centre.X), 720 - (int)MathF.Round(centre.Y)));
        }
        return found;
    }
}
