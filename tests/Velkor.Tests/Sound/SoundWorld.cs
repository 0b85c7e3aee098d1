using Engine;
using Engine.Audio;
using Engine.Tests;
using Engine.Tests.Audio;
using Velkor.Sound;

namespace Velkor.Tests.Sound;

/// <summary>
/// A headless world at 0.1 s a frame with real sound files in a temporary assets folder: two half-second clips
/// "clip_a" and "clip_b", and the named effects, and the ready-made sound service built from them.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    public const float ClipSeconds = 0.5f;
    public const float FrameTime = 0.1f;

    private readonly string assets;

    public SoundWorld(params string[] effectPaths)
    {
        assets = Path.Combine(Path.GetTempPath(), "tovik-sounds-" + Guid.NewGuid().ToString("N"));
        foreach (var name in new[] { "clip_a", "clip_b", "effects/eff_move", "effects/eff_hit", "effects/eff_jump", "other/eff_move" })
        {
            var path = Path.Combine(assets, name + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SoundFiles.Wav(path, ClipSeconds);
        }
        World = new TestWorld(assetsDir: assets, frameTime: FrameTime);
        A = Clip("clip_a");
        B = Clip("clip_b");
        var effects = effectPaths.Length > 0 ? effectPaths : ["effects/eff_move", "effects/eff_hit"];
        Player = SoundView.Build(Runtime, effects.Select(Clip).ToArray());
        World.Step();
    }

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public SoundPlayer Player { get; }

    public SoundObject Basic => Player.audio_basic!;

    public AudioClip A { get; }

    public AudioClip B { get; }

    public AudioClip Clip(string path) => Runtime.Audio.LoadClip(path) ?? throw new InvalidOperationException(path);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="frames"/> frames; the frames it took.</summary>
    public int StepUntil(Func<bool> done, int frames = 100)
    {
        for (var i = 1; i <= frames; i++)
        {
            World.Step();
            if (done())
                return i;
        }
        throw new TimeoutException($"not reached in {frames} frames");
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(assets, recursive: true);
    }
}
