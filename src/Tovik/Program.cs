using System.CommandLine;
using Engine;
using Engine.Desktop;
using Engine.Hosting;

namespace Tovik;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window (fixed frame time, no drawing)." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, the log and screenshots (default: $XDG_DATA_HOME/tovik)." };
        var lang = new Option<string?>("--lang") { Description = "System language by name, e.g. Korean or English." };
        var offline = new Option<bool>("--offline") { Description = "Report no network connection." };
        var scene = new Option<string?>("--scene") { Description = "Development start: load this scene instead of the intro." };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var vsync = new Option<bool>("--vsync") { Description = "Wait for the display's refresh between frames." };
        var msaa = new Option<bool>("--msaa") { Description = "Smooth edges with 4x multisampling." };
        var fps = new Option<int>("--fps") { Description = "Frame-rate cap without vsync (0: uncapped).", DefaultValueFactory = _ => 60 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of frame N (see --frames, default 60) to FILE and quit." };
        var logInput = new Option<bool>("--log-input") { Description = "Write pointer and key presses to the log." };

        width.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 320) r.AddError("--width must be at least 320."); });
        height.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 240) r.AddError("--height must be at least 240."); });
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1."); });
        fps.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--fps must not be negative."); });

        var root = new RootCommand("Tovik: a 3D block-tower game.")
        {
            headless, frames, dataDir, lang, offline, scene, width, height, fullscreen, vsync, msaa, fps, screenshot, logInput,
        };
        var exit = 0;
        root.SetAction(parse =>
        {
            var settings = new AppSettings
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                DataDir = parse.GetValue(dataDir),
                Language = parse.GetValue(lang),
                Offline = parse.GetValue(offline),
                Scene = parse.GetValue(scene),
                Window = new WindowOptions
                {
                    Width = parse.GetValue(width),
                    Height = parse.GetValue(height),
                    Fullscreen = parse.GetValue(fullscreen),
                    VSync = parse.GetValue(vsync),
                    Msaa = parse.GetValue(msaa),
                    TargetFps = parse.GetValue(fps),
                    ScreenshotPath = parse.GetValue(screenshot),
                    LogInput = parse.GetValue(logInput),
                },
            };
            exit = App.Run(settings);
        });
        var parseExit = root.Parse(args).Invoke();
        return parseExit != 0 ? parseExit : exit;
    }
}

public sealed class AppSettings
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? DataDir { get; init; }

    public string? Language { get; init; }

    public bool Offline { get; init; }

    public string? Scene { get; init; }

    public WindowOptions Window { get; init; } = new();
}

public static class App
{
    /// <summary>Frames drawn before a screenshot when only --screenshot is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public static int Run(AppSettings settings)
    {
        // raylib kills the process without a display, so this is decided before anything else starts.
        if (!settings.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return RaylibHost.NoDisplayExitCode;
        }

        using var runtime = new Runtime(new RuntimeOptions
        {
            DataDir = settings.DataDir,
            Language = settings.Language,
            Offline = settings.Offline,
            ScreenWidth = settings.Window.Width,
            ScreenHeight = settings.Window.Height,
        });
        SceneCatalog.RegisterAll(runtime);
        if (settings.Scene is not null)
            runtime.Scenes.LoadSceneAsync(settings.Scene);

        if (settings.Headless)
        {
            if (settings.Window.ScreenshotPath is not null)
                runtime.Log.Warning("--screenshot needs the window; ignored with --headless.");
            var host = new HeadlessHost(runtime);
            var frames = settings.Frames ?? int.MaxValue;
            host.Run(frames);
            runtime.Log.Info($"Headless run ended after {runtime.Time.FrameCount} frames.");
            return 0;
        }

        var window = settings.Window;
        var options = new WindowOptions
        {
            Width = window.Width,
            Height = window.Height,
            Fullscreen = window.Fullscreen,
            VSync = window.VSync,
            Msaa = window.Msaa,
            TargetFps = window.TargetFps,
            ScreenshotPath = window.ScreenshotPath,
            LogInput = window.LogInput,
            Frames = settings.Frames ?? (window.ScreenshotPath is null ? null : DefaultScreenshotFrames),
        };
        return new RaylibHost(runtime, options).Run();
    }
}
