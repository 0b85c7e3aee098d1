using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Frame.Bench;
using Raylib_cs;
using Tovik.Showcase;

// Frame cost of the window host drawing the showcase tower, against a bare Raylib-cs loop drawing the same meshes
// with the same shader and shadow pass. Both run in one window, in alternating rounds, so machine noise hits both.
// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Frame.Bench
// --msaa draws the showcase with 4x multisampling; --msaa-cost instead compares the match frame with and without it.
const int Rounds = 20;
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
var msaa = args.Contains("--msaa");

using var runtime = new Runtime(new RuntimeOptions
{
    DataDir = Path.Combine(Path.GetTempPath(), "tovik-frame-bench"),
    LogToStandardError = false,
    LogToFile = false,
});
ShowcaseScene.Build(runtime);
// Particles are not meshes and the baseline has none; the tower, board, ground and pieces are compared.
foreach (var e in runtime.FindObjectsOfType<ParticleEmitter>())
    e.SceneObject.SetActive(false);

var host = new RaylibHost(runtime, new WindowOptions { TargetFps = 0, Msaa = msaa });
if (host.Open() != 0)
    return 1;

for (var i = 0; i < WarmupFrames; i++)
    host.RunFrame();

// Snapshot of what the host draws, for the baseline: same meshes, places, colours and light.
var renderer = host.Renderer!;
var items = renderer.List.Opaque.Concat(renderer.List.Transparent).Select(r => new DrawItem(
    r.Mesh.Shape switch { MeshShape.Cylinder => 1, MeshShape.Plane => 2, _ => 0 },
    Matrix4x4Helpers.Raylib(MeshCache.ModelMatrix(r.Mesh.Shape, r.Transform.LocalToWorld)),
    SceneRenderer.ToRaylib(r.SharedMaterial.Color),
    r.CastShadows && !r.Mesh.IsOverlay && !r.SharedMaterial.IsTransparent,
    new System.Numerics.Vector3(r.SharedMaterial.Shininess, r.SharedMaterial.Specular, r.Mesh.Shape == MeshShape.Box ? r.SharedMaterial.EdgeDarkening : 0f))).ToArray();
var shadows = renderer.Shadows!;
var light = DirectionalLight.GetMain(runtime)!;
var bare = new BareLoop(items, shadows.View, shadows.Projection, light.Direction, shadows.Size,
    shadows.TexelWorldSize * 1.5f, 0.015f / shadows.DepthRange);
var orbit = runtime.FindObjectOfType<ShowcaseOrbit>()!;
var camera = Camera.GetMain(runtime)!;
for (var i = 0; i < WarmupFrames; i++)
    bare.Frame(camera.Transform.Position, orbit.Target, camera.FieldOfView);

var hostTimes = new List<double>();
var bareTimes = new List<double>();
var watch = new Stopwatch();
var eyes = new List<System.Numerics.Vector3>();
for (var round = 0; round < Rounds; round++)
{
    eyes.Clear();
    for (var i = 0; i < FramesPerRound; i++)
    {
        watch.Restart();
        host.RunFrame();
        hostTimes.Add(watch.Elapsed.TotalMilliseconds);
        eyes.Add(camera.Transform.Position);
    }
    // The baseline flies the same camera path, so both draw the same views.
    foreach (var eye in eyes)
    {
        watch.Restart();
        bare.Frame(eye, orbit.Target, camera.FieldOfView);
        bareTimes.Add(watch.Elapsed.TotalMilliseconds);
    }
}
var size = $"{Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}";
bare.Dispose(); // GPU objects go while the window's context still exists
host.Close();

var hostMedian = Median(hostTimes);
var bareMedian = Median(bareTimes);
var ratio = hostMedian / bareMedian;
Console.WriteLine($"frame cost, {size}{(msaa ? ", 4x MSAA" : "")}, {items.Length} meshes, shadow map {shadows.Size}, {Environment.ProcessorCount} cores, {Rounds} x {FramesPerRound} frames each:");
Console.WriteLine($"  host (engine step + scene drawing)  median {hostMedian:0.000} ms  p90 {Percentile(hostTimes, 0.9):0.000} ms");
Console.WriteLine($"  bare Raylib-cs loop                 median {bareMedian:0.000} ms  p90 {Percentile(bareTimes, 0.9):0.000} ms");
Console.WriteLine($"ratio host / bare: {ratio:0.000} (goal: at most 1.1)");
return 0;

static double Median(List<double> values) => Percentile(values, 0.5);

static double Percentile(List<double> values, double p)
{
    var sorted = values.OrderBy(v => v).ToArray();
    return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
}

internal static class Matrix4x4Helpers
{
    /// <summary>raylib reads matrices column-major: the transpose of System.Numerics' row-vector form.</summary>
    public static System.Numerics.Matrix4x4 Raylib(System.Numerics.Matrix4x4 m) => System.Numerics.Matrix4x4.Transpose(m);
}
