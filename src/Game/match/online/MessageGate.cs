using Engine;

/// <summary>
/// Guards one peer's messages: a budget of messages a second (a token bucket), and a score of bad ones that wears off
/// at <see cref="BadForgivenPerSecond"/> (a late drag after the turn ended now and then is a race, not an attack).
/// Each kind of fault is logged the first time only; once the score reaches <see cref="MaxBad"/>, the peer is to be
/// dropped. Call on the frame loop.
/// </summary>
public sealed class MessageGate(DevLog log, string peerName)
{
    /// <summary>Bad messages taken (less what has worn off) before the peer is dropped.</summary>
    public const int MaxBad = 20;

    /// <summary>How many bad messages a second wear off.</summary>
    public const float BadForgivenPerSecond = 1f;

    private float badScore;

    /// <summary>Messages a second a peer may send on average (a snapshot ack and a drag target every frame fit well inside).</summary>
    public const float RatePerSecond = 240f;

    /// <summary>Messages a peer may send in one burst.</summary>
    public const float Burst = 480f;

    private readonly HashSet<string> logged = [];
    private float tokens = Burst;

    /// <summary>Bad messages so far.</summary>
    public int BadCount { get; private set; }

    /// <summary>The peer has sent too many bad messages.</summary>
    public bool ShouldDrop => badScore >= MaxBad;

    /// <summary>Refills the budget, and lets bad messages wear off, for <paramref name="seconds"/> of wall time.</summary>
    public void Refill(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        tokens = MathF.Min(Burst, tokens + RatePerSecond * seconds);
        badScore = MathF.Max(0f, badScore - BadForgivenPerSecond * seconds);
    }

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
        badScore++;
        if (logged.Add(kind))
            log.Warning($"Online: dropped a bad message from {peerName} ({kind}: {detail}); further ones of this kind are dropped silently.");
    }
}
