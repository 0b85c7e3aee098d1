using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Game.Tests.Interaction;

/// <summary>A headless runtime for interaction and computer tests: scripted input, captured log, temporary data folder.</summary>
public sealed class PlayWorld : IDisposable
{
    public PlayWorld(string? assetsDir = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tovik-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = DataDir,
            AssetsDir = assetsDir,
            CaptureLog = true,
            LogToStandardError = false,
            LogToFile = false,
            InputSource = Input,
        });
        Host = new HeadlessHost(Runtime);
    }

    public string DataDir { get; }

    public ScriptedInput Input { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> Log => Runtime.Log.Texts;

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Host.FrameTime));

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
