using Engine;
using Engine.Device;
using Engine.Scenes;
using Velkor.SceneManageMent;

/// <summary>
/// The first screen: without a network it shows the popup and goes no further; otherwise it keeps the
/// screen awake, makes sure the manager scene is loaded and asks the scene loader for the lobby, once the title
/// has been on screen for <see cref="titleSeconds"/>.
/// </summary>
public class IntroManager : Component
{
    /// <summary>
    /// The least time the title stays up, in real seconds from the intro's first frame. The manager scene loads
    /// meanwhile, so the wait only pads out what loading leaves over: the lobby comes at most this much later.
    /// </summary>
    public float titleSeconds = 1f;

    private double shownAt;

    /// <summary>Shown when there is no network; inactive in the scene until needed.</summary>
    public SceneObject? obj_NetworkPopup;

    /// <summary>The start-up routine; nothing awaits it, a failure stays in the task.</summary>
    public Task? StartUpTask { get; private set; }

    /// <summary>Bound to the network popup's button: the only way out of the popup.</summary>
    public void OnClicked_ExitConfirm() => Device.Quit();

    protected override void Start()
    {
        shownAt = Time.UnscaledTime;
        StartUpTask = RunAsync(StartUp);
    }

    protected virtual async Task StartUp()
    {
        if (!Device.IsNetworkReachable)
        {
            if (obj_NetworkPopup is null)
                throw new InvalidOperationException($"{this}: obj_NetworkPopup is not set.");
            obj_NetworkPopup.SetActive(true);
            return;
        }

        Device.SleepTimeout = DeviceServices.NeverSleep;

        if (Scenes.ActiveScene?.Name != SceneLoader.SCENE_VELKOR)
            await Until(Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive));

        await NextFrame();

        var left = titleSeconds - (float)(Time.UnscaledTime - shownAt);
        if (left > 0f)
            await DelayUnscaled(left);

        var loader = SceneLoader.Instance;
        if (EngineObject.Alive(loader))
            loader.LoadScene(SceneType.Robby);
    }
}
