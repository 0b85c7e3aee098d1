using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Velkor.SceneManageMent;

// Per-frame cost of a headless frame in the game's scenes, where the UI (layout, ray-cast, hover) is most of the
// per-frame work once the scene has settled: bytes allocated on the frame thread and microseconds per frame.
// The baseline is an empty runtime stepped the same way, with its clock stopped so that it runs no physics step:
// what it measures is the frame loop alone. Every scene first runs for 1.5 s of wall time as a warm-up: the JIT
// compiles its optimised code only after a pause in new compilation, which a few hundred frames (some tens of
// milliseconds) do not give; measured without it, the lobby showed 90 µs a frame at 600 frames and 16 at 10,000.
// Then each settled scene's layout pass is timed with nothing changed and laid out whole (InvalidateLayout), side by
// side: `ratio ui-layout-unchanged-over-full` (the worse scene). "laid out/frame" counts the objects the frames'
// passes laid out, because something in them changed.
//   dotnet run -c Release --project bench/Ui.Bench [-- --frames N]
var frames = 600;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length)
        frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}

var assets = FindAssets();
Console.WriteLine($"Headless frames at 1/60 s after a 1.5 s warm-up run and 300 warm-up frames, {frames} measured, .NET {Environment.Version}");
var scenes = new[] { "(empty)", "Game", "Robby" };
foreach (var scene in scenes)
    Measure(assets, scene, frames, TimeSpan.FromSeconds(1.5));
Console.WriteLine($"{"scene",-8} {"bytes/frame",12} {"us/frame",9} {"laid out/frame",15} {"layout us unchanged",20} {"layout us whole",16}");
var worst = 0.0;
foreach (var scene in scenes)
{
    var r = Measure(assets, scene, frames);
    Console.WriteLine($"{scene,-8} {r.Bytes,12:0} {r.Micros,9:0.0} {r.LaidOut,15:0.0} {r.Unchanged,20:0.000} {r.Whole,16:0.000}");
    if (r.Whole > 0)
        worst = Math.Max(worst, r.Unchanged / r.Whole);
}
// The layout pass where nothing changed against a whole layout of the same screen, the worse of the two scenes.
Console.WriteLine(FormattableString.Invariant($"ratio ui-layout-unchanged-over-full {worst:0.000}"));

static (double Bytes, double Micros, double LaidOut, double Unchanged, double Whole) Measure(string assets, string scene, int frames, TimeSpan? atLeast = null)
{
    WState.ResetForLaunch();
    var data = Path.Combine(Path.GetTempPath(), "tovik-ui-bench-" + Guid.NewGuid().ToString("N"));
    using var runtime = new Runtime(new RuntimeOptions { DataDir = data, AssetsDir = assets, LogToStandardError = false, LogToFile = false, Language = "English" });
    GameScenes.RegisterAll(runtime);
    var host = new HeadlessHost(runtime);
    WState.playMode = WState.EPlayMode.e1PvsCom;
    if (scene == "(empty)")
    {
        runtime.Time.TimeScale = 0f;
    }
    else
    {
        runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        runtime.Scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
    }
    host.Run(300);
    var before = GC.GetAllocatedBytesForCurrentThread();
    var wall = Stopwatch.StartNew();
    var laidOut = 0L;
    var run = 0;
    while (run < frames || wall.Elapsed < atLeast)
    {
        host.Run(1);
        laidOut += runtime.UI.LastLayoutCount;
        run++;
    }
    wall.Stop();
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    var (unchanged, whole) = scene == "(empty)" ? (0.0, 0.0) : MeasureLayout(runtime.UI);
    foreach (var s in runtime.Scenes.LoadedScenes.Append(runtime.Scenes.SurvivorScene).ToArray())
    {
        foreach (var root in s.RootObjects.ToArray())
            runtime.DestroyImmediate(root);
    }
    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }
    return ((double)bytes / run, wall.Elapsed.TotalMilliseconds * 1000 / run, (double)laidOut / run, unchanged, whole);
}

// The settled screen's layout pass, alternately with nothing changed and with everything marked changed: medians
// of 200 samples of 50 passes each, in microseconds a pass.
static (double Unchanged, double Whole) MeasureLayout(Engine.UI.UiSystem ui)
{
    const int samples = 200;
    const int passes = 50;
    var unchanged = new double[samples];
    var whole = new double[samples];
    ui.UpdateLayout();
    for (var i = 0; i < samples; i++)
    {
        var start = Stopwatch.GetTimestamp();
        for (var p = 0; p < passes; p++)
            ui.UpdateLayout();
        unchanged[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / passes;
        start = Stopwatch.GetTimestamp();
        for (var p = 0; p < passes; p++)
        {
            ui.InvalidateLayout();
            ui.UpdateLayout();
        }
        whole[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / passes;
    }
    Array.Sort(unchanged);
    Array.Sort(whole);
    ui.InvalidateLayout();
    ui.UpdateLayout();
    Console.WriteLine($"  {ui.LastLayoutCount} objects in {ui.GetCanvases().Count} canvases");
    return (unchanged[samples / 2], whole[samples / 2]);
}

static string FindAssets()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tovik.slnx")))
        dir = dir.Parent;
    return Path.Combine(dir?.FullName ?? Directory.GetCurrentDirectory(), "assets");
}
