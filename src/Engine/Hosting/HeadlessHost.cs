using Engine.Input;

namespace Engine.Hosting;

/// <summary>Runs the frame loop with a fixed frame time, scripted input and no drawing.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Runtime runtime, float frameTime = DefaultFrameTime)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }

    public float FrameTime { get; }

    /// <summary>The scripted input, when the runtime was made with one.</summary>
    public ScriptedInput? Input => Runtime.Input.Source as ScriptedInput;

    /// <summary>Runs one frame; false once the runtime has quit.</summary>
    public bool Step()
    {
        if (Runtime.HasQuit)
            return false;
        Runtime.Step(FrameTime);
        return !Runtime.HasQuit;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames (stops early on quit); returns the frames run.</summary>
    public int Run(int frames)
    {
        var n = 0;
        while (n < frames && Step())
            n++;
        return n;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (!Step())
                return condition();
        }
        return condition();
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames in real time (stops early on quit): each frame's time is the wall
    /// time since the one before (at most <see cref="MaxPacedFrameTime"/>), and the loop sleeps to hold
    /// <paramref name="fps"/> frames a second. For runs that talk to another process, whose clock does not wait.
    /// </summary>
    public int RunPaced(int frames, int fps = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frameSeconds = 1.0 / Math.Max(1, fps);
        var last = clock.Elapsed.TotalSeconds;
        var n = 0;
        while (n < frames && !Runtime.HasQuit)
        {
            var now = clock.Elapsed.TotalSeconds;
            Runtime.Step((float)Math.Min(MaxPacedFrameTime, Math.Max(now - last, 0.0)));
            last = now;
            n++;
            var rest = now + frameSeconds - clock.Elapsed.TotalSeconds;
            if (rest > 0.0005)
                Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
        return n;
    }

    /// <summary>Longest frame time <see cref="RunPaced"/> gives one frame (a stall longer than this slows game time).</summary>
    public const float MaxPacedFrameTime = 0.1f;

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
