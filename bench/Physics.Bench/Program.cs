using System.Diagnostics;
using Engine;
using Physics.Bench;

// Cost of one 0.02 s step: our physics layer (the runtime's physics slot running one step) against a bare Jitter2
// world with the same bodies and settings, measured side by side in one process, alternating short runs so that
// both see the same machine state. Reports medians per step, the ratio ours / bare, bytes allocated per step, and
// for reference the median of a whole runtime frame of 0.02 s (physics plus every component's per-frame calls).
// Towers of 6, 17, 33 and 100 floors (18, 51, 99 and 300 blocks); the awake cost per block shows whether the step
// stays linear in bodies. Multithreaded, both sides use worker threads only from the same number of awake bodies.
// Both sides follow the light-solver rule (fewer iterations up to 64 awake bodies); a last table sets that rule's
// awake step against Jitter2's full iterations in our layer.
//   dotnet run -c Release --project bench/Physics.Bench [-- --threads single|multi|both] [--quick]
var threads = "both";
var quick = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--threads" && i + 1 < args.Length)
        threads = args[++i];
    else if (args[i] == "--quick")
        quick = true;
}
var modes = threads switch
{
    "single" => new[] { false },
    "multi" => new[] { true },
    _ => new[] { false, true },
};

int substeps;
using (var probe = new Runtime(new RuntimeOptions { DataDir = Path.GetTempPath(), LogToStandardError = false, LogToFile = false }))
    substeps = probe.Physics.SubstepCount;

Console.WriteLine($"Physics step cost, {substeps} substeps, {Environment.ProcessorCount} processors, .NET {Environment.Version}");
Console.WriteLine($"{"floors",6} {"blocks",6} {"threads",7} {"state",8} {"ours ms",9} {"bare ms",9} {"ratio",6} {"ours B/step",11} {"bare B/step",11} {"frame ms",9} {"us/block",8}");
var perBlock = new Dictionary<(bool, int), double>();
foreach (var multi in modes)
{
    foreach (var floors in new[] { 6, 17, 33, 100 })
    {
        foreach (var sleeping in new[] { false, true })
        {
            var samples = quick ? 40 : floors switch { < 20 => 400, < 50 => 200, _ => 120 };
            // Awake: sleeping off, every body in the solver every step. Resting: sleeping on, after the tower has settled.
            var settle = sleeping ? 150 : 25;
            using var ours = new EngineSubject(floors, sleeping, multi);
            using var bare = new BareSubject(floors, sleeping, multi, substeps);
            using var framed = new EngineSubject(floors, sleeping, multi); // its own tower, so that ours and bare stay step for step
            var result = Measure(ours, bare, framed.Frame, settle, samples);
            var us = result.Ours * 1000 / (floors * 3);
            if (!sleeping)
                perBlock[(multi, floors * 3)] = us;
            Console.WriteLine($"{floors,6} {floors * 3,6} {(multi ? "multi" : "single"),7} {(sleeping ? "resting" : "awake"),8} {result.Ours,9:F3} {result.Bare,9:F3} {result.Ours / result.Bare,6:F3} {result.OursBytes,11:F0} {result.BareBytes,11:F0} {result.Frame,9:F3} {us,8:F1}");
        }
    }
}

// The light solver against the full one, awake and single-threaded, in our layer, side by side.
Console.WriteLine();
Console.WriteLine($"{"floors",6} {"blocks",6} {"light ms",9} {"full ms",9} {"ratio",6}");
var lightRatios = new List<string>();
foreach (var floors in new[] { 6, 17, 21 })
{
    using var light = new EngineSubject(floors, sleeping: false, multiThreaded: false);
    using var full = new EngineSubject(floors, sleeping: false, multiThreaded: false, lightSolver: false);
    using var framed = new EngineSubject(floors, sleeping: false, multiThreaded: false);
    var result = Measure(light, full, framed.Frame, 25, quick ? 40 : 400);
    Console.WriteLine($"{floors,6} {floors * 3,6} {result.Ours,9:F3} {result.Bare,9:F3} {result.Ours / result.Bare,6:F3}");
    lightRatios.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ratio light-solver-step-{floors * 3}-over-full {result.Ours / result.Bare:0.000}"));
}

// The deterministic solve order against Jitter2's regular one: bare worlds, awake, single-threaded, side by side.
Console.WriteLine();
Console.WriteLine($"{"floors",6} {"blocks",6} {"determ ms",9} {"regular ms",10} {"ratio",6}");
foreach (var floors in new[] { 6, 17, 21 })
{
    using var deterministic = new BareSubject(floors, sleeping: false, multiThreaded: false, substeps);
    using var regular = new BareSubject(floors, sleeping: false, multiThreaded: false, substeps, deterministic: false);
    using var framed = new EngineSubject(floors, sleeping: false, multiThreaded: false);
    var result = Measure(deterministic, regular, framed.Frame, 25, quick ? 40 : 400);
    Console.WriteLine($"{floors,6} {floors * 3,6} {result.Ours,9:F3} {result.Bare,10:F3} {result.Ours / result.Bare,6:F3}");
    lightRatios.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ratio deterministic-order-step-{floors * 3}-over-regular {result.Ours / result.Bare:0.000}"));
}

// Linear in bodies: the awake cost per block at 300 blocks against 99 (1 is perfectly linear); both step with the
// full solver, while 18 and 51 blocks step with the light one (see the table above).
foreach (var multi in modes)
{
    if (perBlock.TryGetValue((multi, 300), out var big) && perBlock.TryGetValue((multi, 99), out var small))
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ratio awake-step-per-block-300-over-99-{(multi ? "multi" : "single")} {big / small:0.000}"));
}
foreach (var line in lightRatios)
    Console.WriteLine(line);

static (double Ours, double Bare, double OursBytes, double BareBytes, double Frame) Measure(ISubject ours, ISubject bare, ISubject frame, int warmup, int samples)
{
    for (var i = 0; i < warmup; i++)
    {
        ours.Step();
        bare.Step();
        frame.Step();
    }
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var oursTimes = new List<double>(samples);
    var bareTimes = new List<double>(samples);
    var frameTimes = new List<double>(samples);
    long oursBytes = 0;
    long bareBytes = 0;
    const int run = 10;
    while (oursTimes.Count < samples)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < run; i++)
            oursTimes.Add(Time(ours));
        oursBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < run; i++)
            bareTimes.Add(Time(bare));
        bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        for (var i = 0; i < run; i++)
            frameTimes.Add(Time(frame));
    }
    return (Median(oursTimes), Median(bareTimes), (double)oursBytes / oursTimes.Count, (double)bareBytes / bareTimes.Count, Median(frameTimes));
}

static double Time(ISubject subject)
{
    var start = Stopwatch.GetTimestamp();
    subject.Step();
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

static double Median(List<double> values)
{
    values.Sort();
    var mid = values.Count / 2;
    return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
}
