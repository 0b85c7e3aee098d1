using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window and the sound device, opened before the runtime that will run in them exists: an app can build its
/// runtime on a worker meanwhile, since opening them is most of the time to the first frame. Open it, and hand it to
/// <see cref="RaylibHost"/>, on the thread that will run the frames: the window's OpenGL context belongs to that
/// thread. Disposing a start no host took closes the window again.
/// </summary>
public sealed class WindowStart : IDisposable
{
    private Task<RaylibAudio>? audio;
    private bool handedOver;

    private WindowStart(string spool, Task<RaylibAudio> audio)
    {
        Spool = spool;
        this.audio = audio;
    }

    /// <summary>The private folder raylib's own screenshots would go to (see <see cref="Open"/>).</summary>
    internal string Spool { get; }

    /// <summary>The folder for raylib's own screenshots in a process of <paramref name="fileStem"/>.</summary>
    internal static string SpoolFor(string fileStem) => Path.Combine(Path.GetTempPath(), $"{fileStem}-raylib-{Environment.ProcessId}");

    /// <summary>
    /// Opens the window on this thread and the sound device on a worker, on the display <paramref name="probe"/>
    /// found reachable (<see cref="DisplayCheck.ScreenProbe.ServerStatus"/>); the probe is closed once the window is
    /// open. Null when the window could not be created (logged). raylib's own log goes to <paramref name="log"/>
    /// until a host takes the start over, and so do the sound device's errors.
    /// </summary>
    public static WindowStart? Open(WindowOptions options, string title, string fileStem, DisplayCheck.ScreenProbe? probe, DevLog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLog.Install(log);
        // The sound device opens on a worker while the window opens here: neither needs the other, and together
        // they are most of the time to the first frame.
        var audioOpening = Task.Run(() => new RaylibAudio(log));
        var spool = SpoolFor(fileStem);
        var start = new WindowStart(spool, audioOpening);
        if (!OpenWindow(options, title, spool, probe, log))
        {
            start.Dispose();
            log.Error("The window could not be created (no OpenGL 3.3 context?).");
            return null;
        }
        return start;
    }

    /// <summary>The opened sound device; the host owns the window from here.</summary>
    internal RaylibAudio TakeOver()
    {
        handedOver = true;
        var opened = audio!.Result;
        audio = null;
        return opened;
    }

    public void Dispose()
    {
        if (handedOver)
            return;
        handedOver = true;
        audio?.Result.Dispose();
        audio = null;
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
        try
        {
            if (Directory.Exists(Spool))
                Directory.Delete(Spool, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only an empty temporary folder left behind.
        }
    }

    private static bool OpenWindow(WindowOptions options, string title, string spool, DisplayCheck.ScreenProbe? probe, DevLog log)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        if (options.Fullscreen)
            flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        // raylib saves its own F12 screenshot into the working directory it saw at start-up; point that at a
        // private folder so the user's folder never collects stray files.
        var cwd = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(spool);
            Environment.CurrentDirectory = spool;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No private folder for raylib's own screenshots ({ex.Message}); F12 may also leave one in {cwd}.");
        }
        probe ??= DisplayCheck.ScreenProbe.Open();
        try
        {
            // A display whose framebuffer search is still under way when GLFW gives up says why.
            NativeLog.WindowFailure = () => probe?.Status == DisplayStatus.NoOpenGL ? DisplayCheck.NoOpenGLMessage : NativeLog.WindowFailedMessage;
            NativeLog.OpeningWindow = true;
            var (width, height) = DisplayCheck.Fit(options.Width, options.Height, probe?.Size, log);
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            NativeLog.OpeningWindow = false;
            NativeLog.WindowFailure = null;
            probe?.Dispose();
            Environment.CurrentDirectory = cwd;
        }
        if (!Raylib.IsWindowReady())
            return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        // raylib's own pacing lives in EndDrawing, which the host does not call: it paces its frames itself.
        Raylib.SetTargetFPS(0);
        return true;
    }
}
