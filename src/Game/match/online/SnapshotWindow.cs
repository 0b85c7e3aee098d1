using System.Diagnostics.CodeAnalysis;

/// <summary>
/// The tower states of the last <c>span</c> ticks, by tick, kept as baselines for deltas. Older ones go as newer
/// come, whatever ticks were skipped between (at rest nothing is sent, and lost states leave gaps), so a long match
/// keeps no more than the window.
/// </summary>
public sealed class SnapshotWindow(int span)
{
    private readonly Dictionary<uint, TowerSnapshot> states = [];
    private readonly List<uint> stale = [];
    private uint oldestKept = uint.MaxValue;

    public int Count => states.Count;

    public bool TryGet(uint tick, [MaybeNullWhen(false)] out TowerSnapshot state) => states.TryGetValue(tick, out state);

    public void Add(TowerSnapshot state)
    {
        states[state.Tick] = state;
        var oldest = state.Tick >= (uint)span ? state.Tick - (uint)span : 0u;
        if (state.Tick < (uint)span || oldestKept > oldest)
        {
            oldestKept = Math.Min(oldestKept, state.Tick);
            return;
        }
        oldestKept = state.Tick;
        foreach (var tick in states.Keys)
        {
            if (tick <= oldest)
                stale.Add(tick);
            else
                oldestKept = Math.Min(oldestKept, tick);
        }
        foreach (var tick in stale)
            states.Remove(tick);
        stale.Clear();
    }
}
