using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests;

/// <summary>A headless runtime in a temporary data folder, with its log captured.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(string? language = null, bool offline = false, string? dataDir = null, string? assetsDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInput();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = DataDir,
            AssetsDir = assetsDir,
            Language = language,
            Offline = offline,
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
