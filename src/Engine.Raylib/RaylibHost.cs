using System.Diagnostics;
using Engine.Desktop.UI;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop window: polls input, steps the runtime by the real frame time, draws the scene and the UI.
/// Escape is the game's back key, so it does not close the window; closing the window is an application quit.
/// </summary>
/// <remarks>
/// A frame where nothing on screen would change (the 3D picture is reused whole, the UI would draw exactly what it
/// drew last, no ad is up) is not drawn: the window keeps showing the last picture, and the frame only takes input
/// and waits for its time, so a screen at rest costs next to nothing. The window is drawn again when anything
/// changes, when the X server lost its picture (uncovered, mapped again, resized) and for every screenshot. Where
/// the server cannot tell of such losses, every frame is drawn. The host paces the frames itself: drawing, swap,
/// wait for the frame's time, input.
/// </remarks>
public sealed class RaylibHost
{
    /// <summary>Exit code when no X display can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>Exit code when the screenshot asked for (<see cref="WindowOptions.ScreenshotPath"/>) could not be written.</summary>
    public const int ScreenshotFailedExitCode = 3;

    private const float MaxFrameTime = 0.1f;
    // Frames kept at the physics rate after the world last moved: a frame without a step in between does not switch back.
    private const int PhysicsPacedHold = 10;
    // The last part of a drawn frame's wait, spun rather than slept.
    private const int PreciseSpinMilliseconds = 2;
    // Most frames the first drawn frame waits for the start's quick scene changes.
    private const int FirstScreenFrames = 10;
    private SceneRenderer? renderer;
    private UiPainter? ui;
    private AdOverlayPainter? ads;
    private RaylibAudio? audio;
    private RawButtons? rawButtons;
    private bool closing;
    private bool screenshotFailed;
    // Set by an asset unload pass; native copies are freed before the next frame draws, never mid-frame.
    private bool releasePending;
    private string nativeSpool;
    // Scenes loaded since the last drawn frame: the next frame is their first on screen, which the log reports.
    private readonly List<string> newScenes = new();
    private bool uncapped;
    private DisplayCheck.ScreenProbe? checkedDisplay;
    private WindowStart? started;
    private WindowExposures? exposures;
    // What the last drawn frame showed: its UI's fingerprint and the screen's size.
    private ulong drawnUi;
    private (int Width, int Height) drawnSize;
    private bool drawnAny;
    private long frameStarted;
    private long deadline;
    // Frames left at the physics rate since the world last moved (see PaceToPhysics).
    private int physicsPacedFrames;
    private long lastDrawnFrame;

    /// <summary>
    /// <paramref name="checkedDisplay"/>: a check the caller has already made, still connected; opening then skips
    /// the check and holds that connection until the window is open (it keeps the GL driver loaded), then closes it.
    /// </summary>
    public RaylibHost(Runtime runtime, WindowOptions options, DisplayCheck.ScreenProbe? checkedDisplay = null)
    {
        runtime.Assets.AddLibraryFolder(FilesFolder);
        nativeSpool = WindowStart.SpoolFor(runtime.Options.FileStem);
        Runtime = runtime;
        Options = options;
        this.checkedDisplay = checkedDisplay;
    }

    /// <summary>
    /// A host for a window already open (<see cref="WindowStart.Open"/>, on this thread, with the same
    /// <paramref name="options"/>): opening takes it over instead of opening one.
    /// </summary>
    public RaylibHost(Runtime runtime, WindowOptions options, WindowStart started)
        : this(runtime, options)
    {
        this.started = started;
        nativeSpool = started.Spool;
    }

    /// <summary>The backend's own files (the UI fonts), copied beside the binaries of every app that references it.</summary>
    public static string FilesFolder => Path.Combine(AppContext.BaseDirectory, "lib-assets", "Engine.Raylib");

    public Runtime Runtime { get; }

    public WindowOptions Options { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames run so far, drawn or not (<see cref="WindowOptions.Frames"/> counts these).</summary>
    public long FramesRun { get; private set; }

    /// <summary>Whether the last frame was drawn (a frame where nothing on screen changed is not).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>
    /// On (the default): frames where nothing on screen changed are not drawn. Off: every frame is drawn, as when
    /// the X server cannot tell the host that the window lost its picture.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>The frame-rate cap (frames a second; 0 uncapped), from <see cref="WindowOptions.TargetFps"/>; with vsync the display's rate.</summary>
    public int FrameCap { get; set; }

    /// <summary>
    /// On (the default): while bodies move, frames come at the physics rate (50 a second, under a higher cap), each
    /// with exactly one physics step. At 60 frames a second five frames in six would step and one would not, and a
    /// late one would step twice: frames of unequal cost, unevenly spaced.
    /// </summary>
    public bool PaceToPhysics { get; set; } = true;

    /// <summary>Whether the frames now come at the physics rate (bodies moved lately).</summary>
    public bool PacedToPhysics => physicsPacedFrames > 0;

    /// <summary>Wall time of the last frame's runtime step (input, physics, components, tweens).</summary>
    public TimeSpan LastStepTime { get; private set; }

    /// <summary>Wall time of the last frame's drawing: the scene, the UI and the buffer swap.</summary>
    public TimeSpan LastDrawTime { get; private set; }

    /// <summary>The drawing of the open window; null before <see cref="Open"/> and after <see cref="Close"/>.</summary>
    public SceneRenderer? Renderer => renderer;

    /// <summary>Runs until the runtime quits; returns the process exit code.</summary>
    public int Run()
    {
        var opened = Open();
        if (opened != 0)
            return opened;
        while (RunFrame())
        {
        }
        Close();
        return screenshotFailed ? ScreenshotFailedExitCode : 0;
    }

    /// <summary>Checks the display and opens the window, input and audio (or takes over a window already open); 0 on success, else the exit code.</summary>
    public int Open()
    {
        var start = started;
        started = null;
        if (start is null)
        {
            // The check opens the display and loads GL once more; a caller that already made it says so.
            var display = checkedDisplay?.Status ?? (Options.DisplayChecked ? DisplayStatus.Ready : DisplayCheck.Check());
            if (display != DisplayStatus.Ready)
            {
                checkedDisplay?.Dispose();
                Console.Error.WriteLine(DisplayCheck.Message(display));
                return display == DisplayStatus.NoDisplay ? NoDisplayExitCode : NativeLog.WindowFailedExitCode;
            }
            var probe = checkedDisplay;
            checkedDisplay = null;
            start = WindowStart.Open(Options, Options.Title ?? Runtime.Options.AppName, Runtime.Options.FileStem, probe, Runtime.Log);
            if (start is null)
                return 1;
        }
        // raylib's lines go to the runtime's log from here on.
        NativeLog.Install(Runtime.Log);
        var opened = start.TakeOver();

        rawButtons = RawButtons.Open();
        if (rawButtons is null)
            Runtime.Log.Info("Input: no XInput 2.2 raw events; a click shorter than a frame may go unseen.");
        exposures = WindowExposures.Open();
        if (exposures is null)
            Runtime.Log.Info("Window: the display does not report lost pictures; every frame is drawn.");
        FrameCap = Options.VSync ? 0 : Math.Max(0, Options.TargetFps);
        var input = new RaylibInput(Options.LogInput ? Runtime.Log : null, rawButtons);
        input.Pinch.PixelsPerStep = Options.PinchPixelsPerStep;
        Runtime.Input.Source = input;
        audio = opened;
        Runtime.Audio.AttachBackend(audio);
        Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Real frames vary; a slow one slows game time rather than queueing physics steps for the next ones.
        Runtime.Time.MaxDeltaTime = Runtime.Physics.MaxStepsPerFrame * Clock.FixedDeltaTime;
        renderer = new SceneRenderer(Runtime.Assets.Root, Runtime.Log, Options.ShadowMapSize, Options.Msaa)
        {
            ReuseWork = Options.ReuseWork,
            CheckRedraw = Options.CheckRedraw,
        };
        ui = new UiPainter();
        ui.Warm(Runtime);
        ads = new AdOverlayPainter(Runtime.Assets.Root, Runtime.Log, Runtime.Options.AppName.ToUpperInvariant());
        Runtime.Assets.Unloaded += OnAssetsUnloaded;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        return 0;
    }

    /// <summary>One frame: quit check, input and step, then drawing. False once the runtime has quit.</summary>
    public bool RunFrame()
    {
        if (renderer is null || ui is null || Runtime.HasQuit)
            return false;
        if (!closing && Raylib.WindowShouldClose())
        {
            // One more step delivers the quit moment to every component.
            closing = true;
            Runtime.Log.Info("Window closed");
            Runtime.RequestQuit();
        }

        Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        audio?.Update();
        PaceLoading();
        var start = Stopwatch.GetTimestamp();
        // The time since the last frame began, as raylib's frame time was: work, drawing and the wait.
        var dt = frameStarted == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(frameStarted, start).TotalSeconds;
        frameStarted = start;
        // Paced to the physics rate, a frame on time is one step long: the wait's jitter then never gives a frame
        // no step or two. The pacing keeps the frames' average length at the step, so game time keeps up.
        if (PacedToPhysics && MathF.Abs(dt - Clock.FixedDeltaTime) < 0.2f * Clock.FixedDeltaTime)
            dt = Clock.FixedDeltaTime;
        var solved = Runtime.Physics.StepCount - Runtime.Physics.SkippedSteps;
        Runtime.Step(MathF.Min(MathF.Max(dt, 1e-4f), MaxFrameTime));
        var moved = Runtime.Physics.StepCount - Runtime.Physics.SkippedSteps != solved;
        if (moved && PaceToPhysics && !Options.VSync)
            physicsPacedFrames = PhysicsPacedHold;
        else if (physicsPacedFrames > 0)
            physicsPacedFrames--;
        var stepped = Stopwatch.GetTimestamp();
        LastStepTime = Stopwatch.GetElapsedTime(start, stepped);
        if (Runtime.HasQuit)
            return false;

        var last = Options.Frames is { } n && FramesRun + 1 >= n;
        LastFrameDrawn = DrawFrame(renderer, ui, last ? Options.ScreenshotPath : null);
        LastDrawTime = Stopwatch.GetElapsedTime(stepped);
        FramesRun++;
        if (LastFrameDrawn)
        {
            lastDrawnFrame = FramesRun;
            FramesDrawn++;
            ReportFirstFrames();
        }
        WaitForFrameTime(LastFrameDrawn);
        Raylib.PollInputEvents();
        if (last)
            Runtime.RequestQuit();
        return true;
    }

    /// <summary>
    /// Waits until the frame's time under the cap is up: each frame's end is one period after the last one's, so
    /// an oversleep is made up by the next frame; a frame that ran late starts the count again. A drawn frame sleeps
    /// to within <see cref="PreciseSpinMilliseconds"/> and spins to its end (on a loaded machine a sleep or a yield
    /// can come back milliseconds late: another thread gets the processor); a frame that was not drawn only sleeps.
    /// </summary>
    private void WaitForFrameTime(bool precise)
    {
        var now = Stopwatch.GetTimestamp();
        // With vsync the swap of a drawn frame waited for the display; a frame not drawn waits one refresh.
        var cap = !Options.VSync ? FrameCap : LastFrameDrawn ? 0 : Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        var physicsRate = (int)MathF.Round(1f / Clock.FixedDeltaTime);
        if (PacedToPhysics && cap > physicsRate)
            cap = physicsRate;
        if (cap <= 0 || uncapped)
        {
            deadline = now;
            return;
        }
        var period = Stopwatch.Frequency / cap;
        deadline += period;
        if (deadline < now - period)
            deadline = now;
        while (true)
        {
            var left = deadline - Stopwatch.GetTimestamp();
            var ms = left * 1000 / Stopwatch.Frequency;
            if (left <= 0 || (!precise && ms < 1))
                return;
            if (ms >= PreciseSpinMilliseconds + 1 || !precise)
                Thread.Sleep((int)(precise ? ms - PreciseSpinMilliseconds : ms));
            else
                Thread.SpinWait(64);
        }
    }

    /// <summary>Releases the GPU objects and the audio device, then closes the window.</summary>
    public void Close()
    {
        if (renderer is null)
            return;
        Runtime.Assets.Unloaded -= OnAssetsUnloaded;
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        if (renderer.CheckRedraw)
        {
            var (full, region, none) = renderer.Redraws;
            var (compared, differed) = renderer.Checks;
            Runtime.Log.Info($"Redraw check: {compared} pictures compared with a whole redraw ({region} redrawn in part, {none} reused, {full} drawn whole besides), {differed} differed");
        }
        Runtime.Log.Info($"Frames: {FramesRun} run, {FramesDrawn} painted, the last painted at frame {lastDrawnFrame}");
        ui?.Dispose();
        ads?.Dispose();
        ads = null;
        renderer.Dispose();
        ui = null;
        renderer = null;
        Runtime.Audio.Dispose();
        audio = null;
        rawButtons?.Dispose();
        rawButtons = null;
        exposures?.Dispose();
        exposures = null;
        Raylib.CloseWindow();
        EmptySpool(deleteFolder: true);
        Runtime.Log.Info("Application quit");
    }

    /// <summary>
    /// Frees the GPU textures and decoded sounds that no live component names (the renderers' materials, the UI
    /// images' sprites, the audio sources' clips); what is asked for again later loads again. Runs between frames.
    /// </summary>
    public void ReleaseUnused()
    {
        if (renderer is null)
            return;
        var use = NativeAssetUse.Find(Runtime.AllComponents);
        var textures = renderer.Textures.Release(use.Textures, use.SpriteFiles);
        renderer.Invalidate();
        var held = renderer.Textures.Count;
        if (ui?.Sprites is { } sprites)
        {
            textures += sprites.Release(use.Textures, use.SpriteFiles);
            held += sprites.Count;
        }
        var sounds = audio?.Release(use.SoundFiles) ?? 0;
        Runtime.Log.Info($"Released {textures} textures and {sounds} sounds; {held} textures and {audio?.SoundCount ?? 0} sounds held");
    }

    private void OnAssetsUnloaded() => releasePending = true;

    /// <summary>
    /// Frames that start with a quick scene load or unload under way show nothing the player waits to see; they skip
    /// the frame-rate cap's wait, so the next screen (the lobby at start-up) appears a few frames' waits sooner.
    /// Loads read over several frames or held back (a loading screen's) keep the cap.
    /// </summary>
    private void PaceLoading()
    {
        uncapped = !Options.VSync && Runtime.Scenes.QuickChangePending;
    }

    private void OnSceneLoaded(Engine.Scenes.Scene scene, Engine.Scenes.LoadSceneMode mode) => newScenes.Add(scene.Name);

    /// <summary>"Scene NAME drawn N ms after launch": how long a player waited for it (start-up benchmark reads it).</summary>
    private void ReportFirstFrames()
    {
        if (newScenes.Count == 0)
            return;
        var since = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        foreach (var name in newScenes)
            Runtime.Log.Info($"Scene {name} drawn {since:0} ms after launch");
        newScenes.Clear();
    }

    /// <summary>Draws the frame unless nothing on screen would change; true when it drew.</summary>
    private bool DrawFrame(SceneRenderer renderer, UiPainter ui, string? screenshotPath)
    {
        // Until the first screen is in, frames with a quick scene change under way would show an empty window or a
        // screen that is about to change: the first frame drawn is the first screen (a few frames at most).
        if (!drawnAny && FramesRun < FirstScreenFrames && Runtime.Scenes.QuickChangePending && screenshotPath is null)
            return false;
        var forced = releasePending || screenshotPath is not null || newScenes.Count > 0 || !drawnAny || !SkipUnchangedFrames;
        if (releasePending)
        {
            releasePending = false;
            ReleaseUnused();
        }
        forced |= exposures?.Drain() ?? true;
        renderer.Prepare(Runtime);
        var size = (Runtime.Screen.Width, Runtime.Screen.Height);
        var print = ui.Fingerprint(Runtime);
        var f12 = Runtime.Input.GetKeyDown(Key.F12);
        if (!forced && !f12 && renderer.LastRedraw.Kind == Engine.Rendering.RedrawKind.None && print == drawnUi && size == drawnSize && !AdOverlayPainter.Showing(Runtime))
            return false;
        drawnUi = print;
        drawnSize = size;
        drawnAny = true;
        Raylib.BeginDrawing();
        renderer.Draw(Runtime);
        ui.Draw(Runtime);
        // Ads sit above the game and its UI, as a mobile SDK's views do.
        ads?.Draw(Runtime, ui);
        if (screenshotPath is not null && !Screenshots.Save(screenshotPath, Runtime.Log))
            screenshotFailed = true;
        if (f12)
            Screenshots.Save(Screenshots.NextPath(Runtime.DataDir, Runtime.Options.FileStem), Runtime.Log);
        // EndDrawing without its pacing and input: the host waits and polls itself, drawn frame or not.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        return true;
    }

    private void EmptySpool(bool deleteFolder)
    {
        try
        {
            if (!Directory.Exists(nativeSpool))
                return;
            foreach (var f in Directory.GetFiles(nativeSpool, "screenshot*.png"))
                File.Delete(f);
            if (deleteFolder)
                Directory.Delete(nativeSpool);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a temporary file left behind.
        }
    }
}
