using System.Collections;
using Engine;
using Engine.Scenes;

namespace Velkor.SceneManageMent;

/// <summary>
/// Every change of screen goes through here: all loaded scenes but the manager scene are unloaded, then the
/// requested scene is loaded beside it. Lives in the manager scene and survives every unload.
/// </summary>
public class SceneLoader : Component
{
    public const string MissingManagerLine = "벨코르 비존재 -- 벨코르 로드";

    public static string SCENE_VELKOR = "Velkor";

    private static readonly Velkor.Util.ServiceRegistry<SceneLoader> instance = new();

    /// <summary>The registered loader, or none.</summary>
    public static SceneLoader? Instance => instance.Current;

    public const string UnknownSceneLine = "Scene is not registered";

    public void LoadScene(SceneType type) => LoadScene(type.ToString());

    /// <summary>
    /// Changes to the scene registered under <paramref name="sceneName"/> (<c>runtime.Scenes.Register</c>); a name
    /// nothing is registered under is logged with the names there are, and the screen stays as it is.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        if (!Scenes.IsRegistered(sceneName))
        {
            Log.Warning($"{UnknownSceneLine}: \"{sceneName}\" (registered: {string.Join(", ", Scenes.RegisteredNames.Order(StringComparer.Ordinal))})");
            return;
        }
        Log.Info(sceneName);
        StartTask(CoSceneLoadProcess(sceneName));
    }

    protected override void Awake()
    {
        // Registrations are per runtime: a loader of another runtime (or one shut down) does not count here.
        if (instance.For(Runtime) is { } registered && registered != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance.Set(this);
        Scenes.MarkSurvivor(SceneObject);
    }

    protected virtual IEnumerator CoSceneLoadProcess(string sceneName)
    {
        var snapshot = new List<Scene>();
        for (var i = 0; i < Scenes.SceneCount; i++)
        {
            var scene = Scenes.LoadedScenes[i];
            snapshot.Add(scene);
            Log.Info(scene.Name);
        }

        var manager = snapshot.FirstOrDefault(s => s.Name == SCENE_VELKOR);
        if (string.IsNullOrEmpty(manager?.Name))
        {
            Log.Info(MissingManagerLine);
            yield return Scenes.LoadSceneAsync(SCENE_VELKOR, LoadSceneMode.Additive);
        }

        foreach (var scene in snapshot)
        {
            if (scene.Name == SCENE_VELKOR)
                continue;
            Log.Info("Unload Scene = " + scene.Name);
            yield return Scenes.UnloadSceneAsync(scene);
        }

        yield return Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
    }
}
