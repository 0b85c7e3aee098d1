using Engine;

/// <summary>
/// State that outlives a scene: the play mode, whose shot it is and the sound switch. The values are class-wide;
/// the component only lets scene objects carry them and lets <see cref="Instance"/> hand out a holder.
/// </summary>
public class WState : Component
{
    public enum EPlayMode
    {
        e1PvsCom = 0,
        e1Pvs2P = 1,
        eFreeMode = 2,
    }

    public enum PlayerAutority
    {
        eWait = 0,
        eShot_1p = 1,
        eShot_2p = 2,
        eShot_Com = 3,
    }

    /// <summary>Name of the holder object <see cref="Instance"/> creates on demand.</summary>
    public const string HolderName = "WState";

    public static PlayerAutority playerAutority = PlayerAutority.eWait;

    public static EPlayMode playMode = EPlayMode.e1PvsCom;

    private static WState? state;

    private static int tovikFloorTotalNum;

    private static bool soundOn;

    // The runtime an on-demand holder is created in; the app has exactly one.
    private static Runtime? runtime;

    /// <summary>
    /// The registered holder; creates one (in the active scene, so it goes with that scene) when none is registered
    /// or the registered one has been destroyed. The setter does nothing.
    /// </summary>
    public static WState Instance
    {
        get
        {
            if (Alive(state) && Alive(state.SceneObject) && (runtime is null || state.Runtime == runtime))
                return state;
            var owner = runtime ?? throw new InvalidOperationException("WState.Instance needs a runtime: call WState.UseRuntime first.");
            var holder = owner.CreateObject(HolderName);
            state = holder.AddComponent<WState>();
            return state;
        }

        set
        {
        }
    }

    public EPlayMode PlayMode
    {
        get => playMode;
        set => playMode = value;
    }

    public bool SoundOn
    {
        get => soundOn;
        set => soundOn = value;
    }

    public int TovikFloorTotalNum
    {
        get => tovikFloorTotalNum;
        set => tovikFloorTotalNum = value;
    }

    /// <summary>Sets the runtime in which <see cref="Instance"/> creates holders.</summary>
    public static void UseRuntime(Runtime owner) => runtime = owner;

    /// <summary>Back to the values of a fresh launch (each test run is a launch).</summary>
    /// <summary>
    /// A first match may show its controls card: set by the app for an ordinary start in the window; off in
    /// headless runs, development starts and tests.
    /// </summary>
    public static bool offerControlsCard;

    public static void ResetForLaunch()
    {
        offerControlsCard = false;
        playerAutority = PlayerAutority.eWait;
        playMode = EPlayMode.e1PvsCom;
        state = null;
        tovikFloorTotalNum = 0;
        soundOn = false;
        runtime = null;
    }

    protected override void Awake()
    {
        runtime = Runtime;
    }
}
