using Engine;

/// <summary>
/// Carries the app's record store in the manager scene, which lives for the whole run: the match recorder hands
/// finished matches to it and the records screen reads from it. Without a store nothing is kept.
/// </summary>
public class RecordBook : Component
{
    public IRecordStore? Store;

    /// <summary>The runtime's record store, if the app gave one.</summary>
    public static IRecordStore? Find(Runtime runtime) => runtime.FindObjectOfType<RecordBook>(includeInactive: true)?.Store;
}
