using System.CommandLine;
using Engine;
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

        var root = new RootCommand("Tovik: a 3D block-tower game.") { headless, frames, dataDir, lang, offline, scene };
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
}

public static class App
{
    public static int Run(AppSettings settings)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataDir = settings.DataDir,
            Language = settings.Language,
            Offline = settings.Offline,
        });
        SceneCatalog.RegisterAll(runtime);
        if (settings.Scene is not null)
            runtime.Scenes.LoadSceneAsync(settings.Scene);
        if (settings.Headless)
        {
            var host = new HeadlessHost(runtime);
            var frames = settings.Frames ?? int.MaxValue;
            host.Run(frames);
            runtime.Log.Info($"Headless run ended after {runtime.Time.FrameCount} frames.");
            return 0;
        }
        Console.Error.WriteLine("no display: run under xvfb-run, or pass --headless");
        return 2;
    }
}
