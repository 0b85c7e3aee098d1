using Engine;
using Velkor;
using Velkor.Localization;
using Velkor.SceneManageMent;

/// <summary>
/// The persistent manager scene "Velkor": the framework's services, loaded once and kept for the run, with the
/// game's own texts added to the text service's table and its sounds registered with the sound service.
/// </summary>
public static class VelkorScene
{
    /// <param name="settings">What the app configures in the services; defaults when none.</param>
    /// <param name="records">Where finished matches are kept; none keeps nothing.</param>
    public static void Register(Runtime runtime, VelkorSettings? settings = null, IRecordStore? records = null) =>
        runtime.Scenes.Register(SceneLoader.SCENE_VELKOR, _ =>
        {
            VelkorServices.Build(runtime, settings);
            AddGameTexts(runtime);
            runtime.CreateObject("SoundBank").AddComponent<WSoundBank>();
            var book = runtime.CreateObject("RecordBook");
            book.AddComponent<RecordBook>(b => b.Store = records);
            book.AddComponent<ReplayDropTarget>();
        });

    /// <summary>The game's table goes into the service the framework placed (or a new one); keys it already has stay as they are.</summary>
    public static void AddGameTexts(Runtime runtime)
    {
        var service = runtime.FindObjectOfType<LocalizationManager>(includeInactive: true)
            ?? runtime.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        service.Langs.AddRows(WTexts.Rows.Concat(OnlineTexts.Rows).Where(row => !service.Langs.ContainsKey(row.Key)));
    }
}
