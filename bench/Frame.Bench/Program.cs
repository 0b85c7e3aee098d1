using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.Scenes;
using Frame.Bench;
using Raylib_cs;
using Tovik.Shared;
using Tovik.Showcase;
using Velkor.SceneManageMent;

// Frame cost of the window host against a plain Raylib-cs loop drawing the same meshes, textures and shadow map
// object by object, every frame, with the same shader. Both run in one window, in alternating rounds, so machine
// noise hits both. Two scenes:
//  - the showcase tower: the host's whole frame (engine step and drawing) against the loop;
//  - the real match scene (18-floor tower in its room, free mode): the host's drawing (scene, UI, swap; its
//    runtime step is reported apart) against the loop, with the tower at rest and then awake (sleeping turned
//    off, so every block moves a little every step), and the spread of frame-to-frame times while awake at the
//    game's frame cap (60 a second), as a player sees them.
// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Frame.Bench [-- --rounds N] [--no-reuse]
// With --msaa-cost it instead measures the match frame with and without 4x multisampling (MsaaCost).
var rounds = 20;
var reuse = true;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds" && i + 1 < args.Length)
        rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--no-reuse")
        reuse = false; // the host draws as it did before reuse: object by object, shadows every frame
}
const int FramesPerRound = 30;
const int WarmupFrames = 60;

if (!DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
    return 2;
}
if (args.Contains(MsaaCost.CompareFlag))
    return MsaaCost.Compare();
if (args is [MsaaCost.ChildFlag, var side])
    return MsaaCost.Child(side == "on");
var root = RepoPaths.FindRoot(AppContext.BaseDirectory) ?? RepoPaths.FindRoot(Directory.GetCurrentDirectory()) ?? ".";
var assets = Path.Combine(root, "assets");
var ratios = new List<string>();

// --- The showcase ---
using (var runtime = NewRuntime(assets, "tovik-frame-bench-showcase"))
{
    ShowcaseScene.Build(runtime);
    // Particles are not meshes and the baseline has none; the tower, board, ground and pieces are compared.
    foreach (var e in runtime.FindObjectsOfType<ParticleEmitter>())
        e.SceneObject.SetActive(false);
    var host = new RaylibHost(runtime, new WindowOptions { TargetFps = 0 }) { SkipUnchangedFrames = false };
    if (host.Open() != 0)
        return 1;
    host.Renderer!.ReuseWork = reuse;
    for (var i = 0; i < WarmupFrames; i++)
        host.RunFrame();
    var renderer = host.Renderer!;
    var bare = NewBareLoop(host, runtime);
    var orbit = runtime.FindObjectOfType<ShowcaseOrbit>()!;
    var camera = Camera.GetMain(runtime)!;
    for (var i = 0; i < WarmupFrames; i++)
        bare.Frame(camera.Transform.Position, orbit.Target, camera.FieldOfView);

    var hostTimes = new List<double>();
    var bareTimes = new List<double>();
    var eyes = new List<System.Numerics.Vector3>();
    for (var round = 0; round < rounds; round++)
    {
        eyes.Clear();
        for (var i = 0; i < FramesPerRound; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            hostTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            eyes.Add(camera.Transform.Position);
        }
        // The baseline flies the same camera path, so both draw the same views.
        foreach (var eye in eyes)
        {
            var start = Stopwatch.GetTimestamp();
            bare.Frame(eye, orbit.Target, camera.FieldOfView);
            bareTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
    var size = $"{Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}";
    var meshes = bare.Items.Length;
    bare.Dispose(); // GPU objects go while the window's context still exists
    host.Close();
    Console.WriteLine($"showcase frame, {size}, {meshes} meshes, shadow map {renderer.Shadows?.Size}, {Environment.ProcessorCount} cores, {rounds} x {FramesPerRound} frames each:");
    Console.WriteLine($"  host (engine step + scene drawing)  median {Median(hostTimes):0.000} ms  p90 {Percentile(hostTimes, 0.9):0.000} ms");
    Console.WriteLine($"  plain Raylib-cs loop                median {Median(bareTimes):0.000} ms  p90 {Percentile(bareTimes, 0.9):0.000} ms");
    Console.WriteLine($"  host / plain {Median(hostTimes) / Median(bareTimes):0.000}");
    ratios.Add(Ratio("showcase-frame", Median(hostTimes) / Median(bareTimes)));
}

// --- The match ---
using (var runtime = NewRuntime(assets, "tovik-frame-bench-match"))
{
    GameScenes.RegisterAll(runtime);
    WState.ResetForLaunch();
    WState.playMode = WState.EPlayMode.eFreeMode;
    runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, 0);
    runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
    runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
    var host = new RaylibHost(runtime, new WindowOptions { TargetFps = 0 }) { SkipUnchangedFrames = false };
    if (host.Open() != 0)
        return 1;
    host.Renderer!.ReuseWork = reuse;
    for (var i = 0; i < 2000 && runtime.FindObjectOfType<WGameManager>() is not { BlockSet: not null }; i++)
        host.RunFrame();
    var blocks = runtime.FindObjectOfType<WGameManager>()!.BlockSet!.GetComponentsInChildren<Engine.Physics.Rigidbody>();
    // At rest: every block asleep, and a second more for the renderer to see them still.
    for (var i = 0; i < 3000 && !blocks.All(b => b.IsSleeping); i++)
        host.RunFrame();
    var still = Stopwatch.StartNew();
    while (still.Elapsed < TimeSpan.FromSeconds(1))
        host.RunFrame();
    var renderer = host.Renderer!;
    var camera = Camera.GetMain(runtime)!;
    var bare = NewBareLoop(host, runtime);
    for (var i = 0; i < WarmupFrames; i++)
        bare.Frame(camera.ViewMatrix, camera.ProjectionMatrix, camera.Transform.Position);

    var rest = Measure(host, bare, runtime, camera, rounds, FramesPerRound, moving: false);
    var restShadows = rest.ShadowPasses;
    var restDraws = renderer.OpaqueDraws;
    var restMerged = renderer.MergedRenderers;

    runtime.Physics.AllowSleeping = false;
    foreach (var b in blocks)
        b.WakeUp();
    for (var i = 0; i < WarmupFrames; i++)
        host.RunFrame();
    var awake = Measure(host, bare, runtime, camera, rounds, FramesPerRound, moving: true);
    // Pacing as a player sees it: the game's frame cap (60 a second) on, the time from one frame to the next, the
    // host against a plain loop that steps the same runtime and draws every object every frame under raylib's own
    // cap, in alternating rounds. Uncapped, frames between physics steps show the kept picture in a millisecond and
    // the spread says nothing.
    var (paced, plainPaced, physicsPaced) = Paced(host, bare, runtime, camera, rounds, FramesPerRound * 2);
    var standing = blocks.Count(b => b.Transform.Position.Y > 0.5f);

    var size = $"{Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}";
    var meshes = bare.Items.Length;
    bare.Dispose();
    host.Close();
    Console.WriteLine($"match frame (18 floors, free mode), {size}, {meshes} meshes, {Environment.ProcessorCount} cores, {rounds} x {FramesPerRound} frames each:");
    Report("at rest", rest, restShadows, restDraws, restMerged);
    Report("awake  ", awake, awake.ShadowPasses, renderer.OpaqueDraws, renderer.MergedRenderers);
    Console.WriteLine($"  awake, uncapped: host whole frame p99 {Percentile(awake.Whole, 0.99):0.000} ms over median {Median(awake.Whole):0.000} ms; {standing} of {blocks.Count} blocks still up");
    Console.WriteLine($"  awake, capped at {WindowDefaults.TargetFps} fps: host frame to frame median {Median(paced):0.000} ms, p99 {Percentile(paced, 0.99):0.000} ms, {paced.Count} frames ({physicsPaced} at the physics rate)");
    Console.WriteLine($"                          plain loop frame to frame median {Median(plainPaced):0.000} ms, p99 {Percentile(plainPaced, 0.99):0.000} ms, {plainPaced.Count} frames");
    Console.WriteLine("  goals: rest at most 0.6, awake at most 0.8, pacing p99 at most 1.25 times the median and at most the plain loop's p99");
    ratios.Add(Ratio("match-frame-rest", Median(rest.Draw) / Median(rest.Bare)));
    // Awake, the frames that fall between two physics steps only show the kept picture; the figure is taken over the
    // frames that drew the moved blocks again, which is what a frame costs while the tower moves.
    ratios.Add(Ratio("match-frame-awake", Median(awake.Redrawn) / Median(awake.Bare)));
    ratios.Add(Ratio("pacing-p99-over-median", Percentile(paced, 0.99) / Median(paced)));
    ratios.Add(Ratio("pacing-p99-over-plain", Percentile(paced, 0.99) / Percentile(plainPaced, 0.99)));
}

// --- A 100-floor tower, awake ---
// Playable means at least 30 frames a second with every block awake (sleeping off), at the game's frame cap:
// frames shown per second of wall time. Physics uses Jitter2's worker threads once enough bodies are awake, as in
// the game.
using (var runtime = NewRuntime(assets, "tovik-frame-bench-tall"))
{
    const int Floors = 100;
    TallTower.Build(runtime, Floors);
    runtime.Physics.AllowSleeping = false;
    var host = new RaylibHost(runtime, new WindowOptions { TargetFps = 0 }) { SkipUnchangedFrames = false };
    if (host.Open() != 0)
        return 1;
    host.Renderer!.ReuseWork = reuse;
    for (var i = 0; i < WarmupFrames; i++)
        host.RunFrame();
    host.FrameCap = WindowDefaults.TargetFps;
    var whole = new List<double>();
    var steps = new List<double>();
    var stepsBefore = runtime.Physics.StepCount;
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < rounds * FramesPerRound; i++)
    {
        var start = Stopwatch.GetTimestamp();
        host.RunFrame();
        whole.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        steps.Add(host.LastStepTime.TotalMilliseconds);
    }
    var seconds = clock.Elapsed.TotalSeconds;
    var physicsSteps = runtime.Physics.StepCount - stepsBefore;
    var top = TallTower.TopHeight(runtime);
    host.Close();
    var fps = whole.Count / seconds;
    Console.WriteLine($"{Floors}-floor tower, all {Floors * 3} blocks awake, physics {(runtime.Physics.MultiThreaded ? "on worker threads" : "single-threaded")}, capped at {WindowDefaults.TargetFps} fps, {whole.Count} frames:");
    Console.WriteLine($"  {fps:0.0} frames a second; frame to frame median {Median(whole):0.000} ms, p90 {Percentile(whole, 0.9):0.000} ms; runtime step median {Median(steps):0.000} ms, p90 {Percentile(steps, 0.9):0.000} ms; {physicsSteps / seconds:0.0} physics steps a second; top block at {top:0.00}");
    Console.WriteLine("  goal: at least 30 fps");
    ratios.Add(Ratio("tall-tower-fps", fps));
}

foreach (var line in ratios)
    Console.WriteLine(line);
return 0;

// Frame-to-frame times under the game's frame cap: the host as the game runs it, and a plain loop (the runtime's
// step, then every object drawn, raylib pacing the frames) in the same window, alternating rounds; the caps are off
// again afterwards. Also how many of the host's frames came at the physics rate.
static (List<double> Host, List<double> Plain, int PhysicsPaced) Paced(RaylibHost host, BareLoop bare, Runtime runtime, Camera camera, int rounds, int frames)
{
    var hostTimes = new List<double>(rounds * frames);
    var plainTimes = new List<double>(rounds * frames);
    var physicsPaced = 0;
    for (var round = 0; round < rounds; round++)
    {
        host.FrameCap = WindowDefaults.TargetFps;
        host.SkipUnchangedFrames = true;
        for (var i = 0; i < 30; i++)
            host.RunFrame();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            var now = Stopwatch.GetTimestamp();
            hostTimes.Add(Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
            start = now;
            physicsPaced += host.PacedToPhysics ? 1 : 0;
        }
        host.FrameCap = 0;
        host.SkipUnchangedFrames = false;

        Raylib.SetTargetFPS(WindowDefaults.TargetFps);
        for (var i = 0; i <= 30 + frames; i++)
        {
            var begin = Stopwatch.GetTimestamp();
            runtime.Step(MathF.Min(Raylib.GetFrameTime() is > 0f and var dt ? dt : 1f / 60f, 0.1f));
            bare.Items = Snapshot(host.Renderer!);
            bare.Frame(camera.ViewMatrix, camera.ProjectionMatrix, camera.Transform.Position);
            if (i > 30)
                plainTimes.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }
        Raylib.SetTargetFPS(0);
    }
    return (hostTimes, plainTimes, physicsPaced);
}

static Runtime NewRuntime(string assets, string name) => new(new RuntimeOptions
{
    DataDir = Path.Combine(Path.GetTempPath(), name),
    AssetsDir = assets,
    LogToStandardError = false,
    LogToFile = false,
    Language = "English",
});

// A snapshot of what the host draws, for the baseline: same meshes, places, colours, textures and light.
static DrawItem[] Snapshot(SceneRenderer renderer) => renderer.List.Opaque.Concat(renderer.List.Transparent).Select(r =>
{
    var m = r.SharedMaterial;
    return new DrawItem(
        r.Mesh.Shape switch { MeshShape.Cylinder => 1, MeshShape.Plane => 2, _ => 0 },
        System.Numerics.Matrix4x4.Transpose(MeshCache.ModelMatrix(r.Mesh.Shape, r.Transform.LocalToWorld)),
        SceneRenderer.ToRaylib(m.Color),
        r.CastShadows && !r.Mesh.IsOverlay && !m.IsTransparent && !m.Unlit,
        new Surface(renderer.Textures.Get(m.Texture) ?? default, m.Shininess, m.Specular, r.Mesh.Shape == MeshShape.Box ? m.EdgeDarkening : 0f, m.TextureScale, m.Unlit, r.ReceiveShadows));
}).ToArray();

static BareLoop NewBareLoop(RaylibHost host, Runtime runtime)
{
    var renderer = host.Renderer!;
    var shadows = renderer.Shadows!;
    var light = DirectionalLight.GetMain(runtime)!;
    return new BareLoop(Snapshot(renderer), shadows.View, shadows.Projection, light.Direction, shadows.Size,
        shadows.TexelWorldSize * 1.5f, 0.015f / shadows.DepthRange);
}

// Alternating rounds: the host's frames, then the baseline drawing the same views (and, when things move, the
// same places: it takes the renderers' places before each of its frames).
static Run Measure(RaylibHost host, BareLoop bare, Runtime runtime, Camera camera, int rounds, int frames, bool moving)
{
    var run = new Run();
    var passes = host.Renderer!.ShadowPasses;
    for (var round = 0; round < rounds; round++)
    {
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            run.Whole.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            run.Draw.Add(host.LastDrawTime.TotalMilliseconds);
            run.Step.Add(host.LastStepTime.TotalMilliseconds);
            if (host.Renderer!.LastRedraw.Kind != RedrawKind.None)
                run.Redrawn.Add(host.LastDrawTime.TotalMilliseconds);
        }
        for (var i = 0; i < frames; i++)
        {
            if (moving || i == 0)
                bare.Items = Snapshot(host.Renderer!);
            var start = Stopwatch.GetTimestamp();
            bare.Frame(camera.ViewMatrix, camera.ProjectionMatrix, camera.Transform.Position);
            run.Bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
    run.ShadowPasses = host.Renderer!.ShadowPasses - passes;
    return run;
}

static void Report(string state, Run run, long shadowPasses, int draws, int merged)
{
    var frames = run.Draw.Count;
    Console.WriteLine($"  {state}: host drawing median {Median(run.Draw):0.000} ms (step {Median(run.Step):0.000} ms, whole {Median(run.Whole):0.000} ms)   plain loop median {Median(run.Bare):0.000} ms   ratio {Median(run.Draw) / Median(run.Bare):0.000}");
    Console.WriteLine($"           {draws} opaque draws ({merged} renderers merged), {shadowPasses} shadow passes in {frames} frames");
    if (run.Redrawn.Count > 0)
        Console.WriteLine($"           {run.Redrawn.Count} of {frames} frames drew some of the 3D view again: their drawing median {Median(run.Redrawn):0.000} ms, {Median(run.Redrawn) / Median(run.Bare):0.000} of the plain loop");
}

static string Ratio(string name, double value) => string.Create(CultureInfo.InvariantCulture, $"ratio {name} {value:0.000}");

static double Median(List<double> values) => Percentile(values, 0.5);

static double Percentile(List<double> values, double p)
{
    var sorted = values.OrderBy(v => v).ToArray();
    return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
}

internal sealed class Run
{
    public List<double> Whole { get; } = new();

    public List<double> Draw { get; } = new();

    public List<double> Step { get; } = new();

    public List<double> Bare { get; } = new();

    /// <summary>Drawing times of the frames that drew some of the 3D picture again (the others only showed it).</summary>
    public List<double> Redrawn { get; } = new();

    public long ShadowPasses { get; set; }
}

internal static class WindowDefaults
{
    /// <summary>The game window's frame cap (<see cref="WindowOptions.TargetFps"/>'s default).</summary>
    public static readonly int TargetFps = new WindowOptions().TargetFps;
}
