using Engine;

/// <summary>
/// Guards one peer's messages: a budget of messages a second (a token bucket), and a count of bad ones. Each kind
/// of fault is logged the first time only; once <see cref="MaxBad"/> bad messages have come, the peer is to be
/// dropped. Call on the frame loop.
/// </summary>
public sealed class MessageGate(DevLog log, string peerName)
{
    /// <summary>Bad messages taken before the peer is dropped.</summary>
    public const int MaxBad = 20;

    /// <summary>Messages a second a peer may send on average (a snapshot ack and a drag target every frame fit well inside).</summary>
    public const float RatePerSecond = 240f;

    /// <summary>Messages a peer may send in one burst.</summary>
    public const float Burst = 480f;

    private readonly HashSet<string> logged = [];
    private float tokens = Burst;

    public int BadCount { get; private set; }

    /// <summary>The peer has sent too many bad messages.</summary>
    public bool ShouldDrop => BadCount >= MaxBad;

    /// <summary>Refills the budget for <paramref name="seconds"/> of wall time.</summary>
    public void Refill(float seconds) => tokens = MathF.Min(Burst, tokens + RatePerSecond * MathF.Max(0f, seconds));

    /// <summary>Spends one message of the budget; false (and counted as bad) when it is spent.</summary>
    public bool Admit()
    {
        if (tokens >= 1f)
        {
            tokens -= 1f;
            return true;
        }
        Bad("rate", $"more than {RatePerSecond:0} messages a second");
        return false;
    }

    /// <summary>Counts a bad message; logs its kind the first time.</summary>
    public void Bad(string kind, string detail)
    {
        BadCount++;
        if (logged.Add(kind))
            log.Warning($"Online: dropped a bad message from {peerName} ({kind}: {detail}); further ones of this kind are dropped silently.");
    }
}
