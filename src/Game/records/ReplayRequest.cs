/// <summary>
/// The replay the "Replay" scene shows next: set by the records screen or an import just before loading the scene,
/// taken by the scene as it is built. Class-wide by design: it hands one value from one scene to the next.
/// </summary>
public static class ReplayRequest
{
    private static Replay? pending;

    /// <summary>Where the viewer goes back to: the records screen, or the lobby for an imported file.</summary>
    public static string BackScene { get; private set; } = RecordsScene.Name;

    public static void Show(Replay replay, string backScene)
    {
        pending = replay;
        BackScene = backScene;
    }

    public static Replay? Take()
    {
        var r = pending;
        pending = null;
        return r;
    }
}
