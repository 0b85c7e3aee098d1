using Engine.Ads;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests;

/// <summary>
/// A headless runtime in a temporary data folder, with scripted input and its log captured. The game tests link
/// this file in and build their worlds on it.
/// </summary>
public class TestWorld : IDisposable
{
    private readonly bool ownsDataDir;
    private bool disposed;

    /// <param name="language">The system language the runtime reports.</param>
    /// <param name="offline">Whether the device reports no network.</param>
    /// <param name="dataDir">The data folder; a new temporary one when null.</param>
    /// <param name="assetsDir">The assets folder the runtime loads from.</param>
    /// <param name="frameTime">Fixed frame time of the headless host.</param>
    /// <param name="keepDataDir">Leave the data folder in place on dispose (to launch again on the same data).</param>
    /// <param name="ads">How the ad network behaves; by default its loads take a second and never fail.</param>
    public TestWorld(
        string? language = null,
        bool offline = false,
        string? dataDir = null,
        string? assetsDir = null,
        float frameTime = HeadlessHost.DefaultFrameTime,
        bool keepDataDir = false,
        AdNetworkSettings? ads = null)
    {
        ownsDataDir = !keepDataDir;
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
            Ads = ads ?? new AdNetworkSettings { FailureRate = 0, Seed = 1 },
        });
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public string DataDir { get; }

    public ScriptedInput Input { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> Log => Runtime.Log.Texts;

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>
    /// Quitting the process: the runtime destroys every object (so class-wide listeners leave with them) and the
    /// temporary data folder goes.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Runtime.Dispose();
        OnDisposed();
        GC.SuppressFinalize(this);
        if (!ownsDataDir)
            return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs after the runtime is released: worlds that set class-wide state put it back here.</summary>
    protected virtual void OnDisposed()
    {
    }
}
