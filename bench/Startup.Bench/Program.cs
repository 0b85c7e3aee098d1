using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tovik.Shared;

// Start-up cost as a player sees it: from launching the app to its lobby's first drawn frame, against a bare
// Raylib-cs program that opens the same window and draws one textured frame. Both are whole processes started
// the same way (dotnet + dll), in alternating rounds, so machine noise hits both.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Startup.Bench [-- --rounds N]
// With --bare the program is the baseline itself.
if (args.Length > 0 && args[0] == "--bare")
    return Bare.Run(args.Length > 1 ? args[1] : null);

var rounds = 10;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds" && i + 1 < args.Length)
        rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run");
    return 2;
}

var here = AppContext.BaseDirectory;
var config = new DirectoryInfo(here).Name; // artifacts/bin/<project>/<config>/
var app = Path.GetFullPath(Path.Combine(here, "..", "..", "Tovik", config, "Tovik.dll"));
var self = Path.Combine(here, "Startup.Bench.dll");
if (!File.Exists(app))
{
    Console.Error.WriteLine($"the app is not built: {app}");
    return 1;
}
var texture = Path.Combine(RepoPaths.FindRoot(here) ?? ".", "assets", "textures", "room", "board.png");
var data = Path.Combine(Path.GetTempPath(), "tovik-startup-bench-" + Environment.ProcessId);

Console.WriteLine($"Launch to first drawn frame, whole processes, {rounds} rounds each, {Environment.ProcessorCount} processors");
var ours = new List<double>();
var bare = new List<double>();
// One untimed launch of each first: the disk cache and the shader cache start warm for both.
Launch(app, ["--scene", "Robby", "--data-dir", data, "--offline", "--frames", "10", "--verbose"], "Scene Robby drawn");
Launch(self, ["--bare", texture], Bare.DrawnLine);
for (var r = 0; r < rounds; r++)
{
    ours.Add(Launch(app, ["--scene", "Robby", "--data-dir", data, "--offline", "--frames", "10", "--verbose"], "Scene Robby drawn"));
    bare.Add(Launch(self, ["--bare", texture], Bare.DrawnLine));
    Console.WriteLine($"  round {r + 1,2}: app to lobby {ours[^1],7:0} ms   bare window {bare[^1],7:0} ms");
}
try
{
    Directory.Delete(data, recursive: true);
}
catch (IOException)
{
}
var ratio = Median(ours) / Median(bare);
Console.WriteLine($"app launch to the lobby's first frame  median {Median(ours):0} ms  (min {ours.Min():0}, max {ours.Max():0})");
Console.WriteLine($"bare Raylib-cs window, one textured frame  median {Median(bare):0} ms  (min {bare.Min():0}, max {bare.Max():0})");
Console.WriteLine($"goal: at most 1.5");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio startup {ratio:0.000}"));
return 0;

// Milliseconds from starting the process to the line that says its frame is drawn. The process then quits by
// itself (the app after a few frames, as a player closing it would: what it saves at exit is saved).
static double Launch(string dll, string[] arguments, string marker)
{
    var info = new ProcessStartInfo("dotnet")
    {
        RedirectStandardError = true,
        RedirectStandardOutput = true,
        UseShellExecute = false,
    };
    info.ArgumentList.Add(dll);
    foreach (var a in arguments)
        info.ArgumentList.Add(a);
    var seen = new ManualResetEventSlim();
    var watch = Stopwatch.StartNew();
    double at = double.NaN;
    using var process = new Process { StartInfo = info };
    void OnLine(object sender, DataReceivedEventArgs e)
    {
        if (e.Data is { } line && line.Contains(marker, StringComparison.Ordinal) && !seen.IsSet)
        {
            at = watch.Elapsed.TotalMilliseconds;
            seen.Set();
        }
    }
    process.ErrorDataReceived += OnLine;
    process.OutputDataReceived += OnLine;
    process.Start();
    process.BeginErrorReadLine();
    process.BeginOutputReadLine();
    var drawn = seen.Wait(TimeSpan.FromSeconds(30));
    if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
    {
        process.Kill();
        process.WaitForExit();
    }
    if (!drawn)
        throw new InvalidOperationException($"{Path.GetFileName(dll)} never said '{marker}'");
    return at;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    var mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

/// <summary>The baseline program: a window, one texture, one frame.</summary>
internal static class Bare
{
    public const string DrawnLine = "bare frame drawn";

    public static int Run(string? texturePath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Tovik startup baseline");
        var texture = texturePath is not null ? Raylib.LoadTexture(texturePath) : default;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        if (texture.Id != 0)
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 1280, 720), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
        Console.Error.WriteLine(DrawnLine);
        Console.Error.Flush();
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
