namespace Engine;

/// <summary>Frame time, time since start (scaled and unscaled) and the time scale.</summary>
public sealed class Clock
{
    /// <summary>The fixed physics step.</summary>
    public const float FixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float maxDeltaTime = float.PositiveInfinity;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>0 stops scaled time (and physics); 1 is normal speed. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// Most scaled seconds one frame may add (unlimited by default). A frame slower than that slows game time
    /// rather than asking the next frames to catch up; the window host sets it to what physics runs in one frame.
    /// </summary>
    public float MaxDeltaTime
    {
        get => maxDeltaTime;
        set => maxDeltaTime = value > 0f ? value : float.PositiveInfinity;
    }

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta * timeScale, maxDeltaTime);
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}
