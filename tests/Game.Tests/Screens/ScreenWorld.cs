using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>
/// A headless launch of the game for screen tests: every scene registered, scripted input, captured log and a
/// data folder of its own (or a given one, to try a restart). Disposing it is quitting the process.
/// </summary>
public sealed class ScreenWorld : TestWorld
{
    public ScreenWorld(string? dataDir = null, string? language = null, bool offline = false, string? assetsDir = null)
        : base(language, offline, dataDir, assetsDir ?? RepoAssets.Dir, keepDataDir: dataDir is not null)
    {
        WState.ResetForLaunch();
        WState.UseRuntime(Runtime);
        GameScenes.RegisterAll(Runtime);
    }

    public void StepSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until the named scene is the only screen beside the manager scene and has run a frame.</summary>
    public void WaitForScreen(string scene, int maxFrames = 600)
    {
        var reached = Host.RunUntil(() => IsOnlyScreen(scene), maxFrames);
        Assert.True(reached, $"'{scene}' was not reached; loaded: {string.Join(", ", Runtime.Scenes.LoadedScenes.Select(s => s.Name))}; log tail: {string.Join(" | ", Log.TakeLast(8))}");
        Step(2);
    }

    public bool IsOnlyScreen(string scene)
    {
        var names = Runtime.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n != "Velkor").ToList();
        return names.Count == 1 && names[0] == scene;
    }

    public bool IsLoaded(string scene) => Runtime.Scenes.LoadedScenes.Any(s => s.Name == scene);

    /// <summary>The first live object of that name in any loaded scene (inactive ones too).</summary>
    public SceneObject Find(string name) => TryFind(name) ?? throw new Xunit.Sdk.XunitException($"No object named '{name}' in {string.Join(", ", Runtime.Scenes.LoadedScenes.Select(s => s.Name))}.");

    public SceneObject? TryFind(string name)
    {
        foreach (var scene in Runtime.Scenes.LoadedScenes.Append(Runtime.Scenes.SurvivorScene))
        {
            foreach (var root in scene.RootObjects)
            {
                var hit = FindIn(root, name);
                if (hit is not null)
                    return hit;
            }
        }
        return null;
    }

    public T Component<T>()
        where T : class => Runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} is live.");

    public string LabelOf(string objectName) => Find(objectName).GetComponent<Text>()!.Value;

    /// <summary>Clicks a control the way a player does: the pointer goes to the middle of its rectangle, presses and releases.</summary>
    public void Click(string objectName)
    {
        var target = Find(objectName);
        Assert.True(target.ActiveInHierarchy, $"'{objectName}' is not shown.");
        var centre = ScreenCentre(target);
        Input.MovePointer(centre);
        Step();
        Input.PressButton(0);
        Step();
        Input.ReleaseButton(0);
        Step();
    }

    public Vector2 ScreenCentre(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>() ?? throw new Xunit.Sdk.XunitException($"'{obj.Name}' has no RectTransform.");
        var corners = rect.GetWorldCorners();
        return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2;
    }

    /// <summary>Uses a button without the pointer: its click event runs, as a click on it would.</summary>
    public void Press(string objectName)
    {
        var button = Find(objectName).GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{objectName}' has no Button.");
        button.OnClick.Invoke();
    }

    /// <summary>Loads the manager scene and then one screen beside it, as the scene loader leaves them.</summary>
    public void OpenScreen(string scene)
    {
        Runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
        Runtime.Scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
        Host.RunUntil(() => IsLoaded(scene) && IsLoaded("Velkor"), 60);
        Step(2);
    }

    /// <summary>Presses and releases a key over two frames: down in the first, up in the second.</summary>
    public void TapKey(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.IsAlive)
            return null;
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.Transform.Children)
        {
            var hit = FindIn(child.SceneObject, name);
            if (hit is not null)
                return hit;
        }
        return null;
    }
}
