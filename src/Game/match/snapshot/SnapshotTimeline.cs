/// <summary>
/// The receiving side's recent states, and the tick it draws at: about one physics step behind the newest state, so
/// that there are always two states to draw between and blocks glide instead of jumping. The drawn tick advances
/// with the receiver's own clock, never past the newest state, and jumps ahead when it falls more than
/// <see cref="MaxLagSteps"/> behind (after a quiet spell or a stall).
/// </summary>
public sealed class SnapshotTimeline
{
    /// <summary>States kept to draw between.</summary>
    public const int Kept = 16;

    /// <summary>How far behind the newest state the drawn tick may fall, in steps, before it jumps ahead.</summary>
    public const float MaxLagSteps = 6f;

    private readonly List<TowerSnapshot> states = [];

    public TowerSnapshot? Newest => states.Count > 0 ? states[^1] : null;

    /// <summary>The tick drawn now, between two states.</summary>
    public float DrawTick { get; private set; }

    /// <summary>Adds a state newer than every one kept; older ones are ignored (false).</summary>
    public bool Add(TowerSnapshot state)
    {
        if (Newest is { } newest && state.Tick <= newest.Tick)
            return false;
        states.Add(state);
        if (states.Count > Kept)
            states.RemoveAt(0);
        return true;
    }

    /// <summary>
    /// Moves the drawn tick on by <paramref name="steps"/> physics steps of the receiver's time and gives the two
    /// states to draw between with the weight of the second; null before any state came.
    /// </summary>
    public (TowerSnapshot From, TowerSnapshot To, float T)? Advance(float steps)
    {
        if (Newest is not { } newest)
            return null;
        var drawTick = DrawTick + steps;
        var wanted = newest.Tick - 1f;
        if (drawTick > newest.Tick)
            drawTick = newest.Tick;
        else if (drawTick < wanted - MaxLagSteps || states.Count == 1)
            drawTick = MathF.Max(wanted, states[0].Tick);
        DrawTick = drawTick;
        var to = states.FindIndex(s => s.Tick >= drawTick);
        if (to < 0)
            to = states.Count - 1;
        var b = states[to];
        var a = to > 0 ? states[to - 1] : b;
        var t = b.Tick > a.Tick ? Math.Clamp((drawTick - a.Tick) / (b.Tick - a.Tick), 0f, 1f) : 1f;
        return (a, b, t);
    }
}
