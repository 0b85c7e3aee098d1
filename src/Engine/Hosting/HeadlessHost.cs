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

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
