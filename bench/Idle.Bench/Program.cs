using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovik.Shared;

// Processor time of screens at rest, where nothing on screen changes, against a bare Raylib-cs window that draws one
// textured frame at 60 frames a second: the lobby with its music playing, a free-mode match with the tower asleep,
// and a result (a two-player match whose first turn ran out, the winner's card up). Each is a whole process,
// started the same way (dotnet + dll), left to settle, then measured over the same wall time (its processor time,
// user and system, over that time), in alternating rounds so machine noise hits all alike. The app reports at quit how many frames it ran and drew and when it drew last, which says whether the
// measured stretch drew anything. The sound goes to a PulseAudio null sink of the bench's own (started when
// pulseaudio is installed), which plays at the pace of a sound card: ALSA's null device takes samples as fast as
// they come, and the audio thread then spins on a whole core.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Idle.Bench [-- --rounds N] [--seconds S] [--app OTHER/Tovik.dll]
// With --bare the program is the baseline itself.
if (args is ["--bare", var texturePath])
    return Bare.Run(texturePath);

var rounds = 3;
var seconds = 5.0;
string? other = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds" && i + 1 < args.Length)
        rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--seconds" && i + 1 < args.Length)
        seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--app" && i + 1 < args.Length)
        other = Path.GetFullPath(args[++i]);
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run");
    return 2;
}

var here = AppContext.BaseDirectory;
var config = new DirectoryInfo(here).Name; // artifacts/bin/<project>/<config>/
var app = Path.GetFullPath(Path.Combine(here, "..", "..", "Tovik", config, "Tovik.dll"));
var self = Path.Combine(here, "Idle.Bench.dll");
if (!File.Exists(app))
{
    Console.Error.WriteLine($"the app is not built: {app}");
    return 1;
}
var texture = Path.Combine(RepoPaths.FindRoot(here) ?? ".", "assets", "textures", "room", "board.png");
var data = Path.Combine(Path.GetTempPath(), "tovik-idle-bench-" + Environment.ProcessId);

var subjects = new List<Subject>
{
    new("bare", self, ["--bare", texture], Bare.ReadyLine, 1.0),
    new("lobby", app, ["--scene", "Robby", "--data-dir", data, "--offline", "--verbose"], "Scene Robby drawn", 3.0),
    new("match", app, ["--scene", "Game", "--mode", "free", "--data-dir", data, "--offline", "--verbose"], "Scene Game drawn", 6.0),
    // A two-player match left alone: the first player's turn runs out and the winner's card comes up; its burst
    // swings out and back (10 s) and the confetti falls before it rests.
    new("result", app, ["--scene", "Game", "--mode", "2p", "--data-dir", data, "--offline", "--verbose"], "Result shown: ", 12.0, 90),
};
if (other is not null)
{
    subjects.Add(new("lobby (other build)", other, subjects[1].Arguments, subjects[1].Ready, subjects[1].Settle));
    subjects.Add(new("match (other build)", other, subjects[2].Arguments, subjects[2].Ready, subjects[2].Settle));
    subjects.Add(new("result (other build)", other, subjects[3].Arguments, subjects[3].Ready, subjects[3].Settle, subjects[3].ReadyWithin));
}

using var sound = Pulse.Start();
foreach (var s in subjects)
    s.Environment = sound?.Environment ?? [];
Console.WriteLine(sound is null ? "no pulseaudio: the sound goes to the default device" : "sound: a PulseAudio null sink of the bench's own");
Console.WriteLine($"Processor time at rest over {seconds:0.#} s of wall time, whole processes, {rounds} rounds, {Environment.ProcessorCount} processors, load {Load()}");
for (var r = 0; r < rounds; r++)
{
    foreach (var s in subjects)
    {
        var (cores, frames, streams) = Measure(s, seconds, sound);
        s.Cores.Add(cores);
        var playing = streams is { } n ? $"   {n} sound streams playing" : "";
        Console.WriteLine($"  round {r + 1}: {s.Name,-20} {cores * 100,7:0.0}% of one core{(frames is null ? "" : "   frames " + frames)}{playing}");
    }
}
try
{
    Directory.Delete(data, recursive: true);
}
catch (IOException)
{
}
foreach (var s in subjects)
    Console.WriteLine($"{s.Name,-20} median {Median(s.Cores) * 100:0.0}% of one core (min {s.Cores.Min() * 100:0.0}, max {s.Cores.Max() * 100:0.0})");
Console.WriteLine($"load {Load()}; goal: at most 0.1 of the bare window");
var bare = Median(subjects[0].Cores);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio idle-cpu-lobby {Median(subjects[1].Cores) / bare:0.000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio idle-cpu-match {Median(subjects[2].Cores) / bare:0.000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio idle-cpu-result {Median(subjects[3].Cores) / bare:0.000}"));
if (other is not null)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio idle-cpu-lobby-other-build {Median(subjects[4].Cores) / bare:0.000}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio idle-cpu-match-other-build {Median(subjects[5].Cores) / bare:0.000}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio idle-cpu-result-other-build {Median(subjects[6].Cores) / bare:0.000}"));
}
return 0;

// Starts the process, waits for its ready line and the settling time, then takes its processor time over the
// measured stretch; ends it the way closing the window does (SIGTERM) and reads what the app said of its frames.
static (double Cores, string? Frames, int? Streams) Measure(Subject s, double seconds, Pulse? sound)
{
    var info = new ProcessStartInfo("dotnet")
    {
        RedirectStandardError = true,
        RedirectStandardOutput = true,
        UseShellExecute = false,
    };
    info.ArgumentList.Add(s.Dll);
    foreach (var a in s.Arguments)
        info.ArgumentList.Add(a);
    foreach (var (key, value) in s.Environment)
        info.Environment[key] = value;
    var ready = new ManualResetEventSlim();
    string? frames = null;
    using var process = new Process { StartInfo = info };
    void OnLine(object sender, DataReceivedEventArgs e)
    {
        if (e.Data is not { } line)
            return;
        if (line.Contains(s.Ready, StringComparison.Ordinal))
            ready.Set();
        var at = line.IndexOf("Frames: ", StringComparison.Ordinal);
        if (at >= 0)
            frames = line[(at + "Frames: ".Length)..];
    }
    process.ErrorDataReceived += OnLine;
    process.OutputDataReceived += OnLine;
    process.Start();
    process.BeginErrorReadLine();
    process.BeginOutputReadLine();
    if (!ready.Wait(TimeSpan.FromSeconds(s.ReadyWithin)))
    {
        process.Kill();
        throw new InvalidOperationException($"{s.Name} never said '{s.Ready}'");
    }
    Thread.Sleep(TimeSpan.FromSeconds(s.Settle));
    process.Refresh();
    var cpu0 = process.TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    Thread.Sleep(TimeSpan.FromSeconds(seconds));
    process.Refresh();
    var cpu1 = process.TotalProcessorTime;
    var elapsed = wall.Elapsed;
    var streams = sound?.Streams();
    _ = Kill(process.Id, 15);
    if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        process.Kill();
    process.WaitForExit();
    return ((cpu1 - cpu0).TotalSeconds / elapsed.TotalSeconds, frames, streams);
}

static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    var mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
}

[DllImport("libc", EntryPoint = "kill")]
static extern int Kill(int pid, int signal);

/// <summary>A process to measure: ready once it prints <paramref name="Ready"/> (within <paramref name="ReadyWithin"/> seconds), then left <paramref name="Settle"/> seconds.</summary>
internal sealed record Subject(string Name, string Dll, string[] Arguments, string Ready, double Settle, double ReadyWithin = 60)
{
    public List<double> Cores { get; } = new();

    public Dictionary<string, string> Environment { get; set; } = new();
}

/// <summary>A PulseAudio server of the bench's own (its own runtime folder) whose default sink is a null sink.</summary>
internal sealed class Pulse : IDisposable
{
    private readonly string folder;

    private Pulse(string folder)
    {
        this.folder = folder;
        Environment = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = folder, ["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "pulse") };
    }

    public Dictionary<string, string> Environment { get; }

    /// <summary>The server, or null where pulseaudio is not installed or does not start.</summary>
    public static Pulse? Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tovik-idle-bench-pulse-" + System.Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var pulse = new Pulse(folder);
        try
        {
            if (pulse.Run("pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=idle", "--load=module-native-protocol-unix") == 0)
                return pulse;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not installed.
        }
        pulse.Dispose();
        return null;
    }

    /// <summary>Sound streams the server is playing now.</summary>
    public int Streams()
    {
        var info = Info("pactl", "list", "short", "sink-inputs");
        using var p = Process.Start(info)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        p.WaitForExit();
        return lines;
    }

    public void Dispose()
    {
        try
        {
            Run("pulseaudio", "--kill");
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private int Run(string file, params string[] arguments)
    {
        using var p = Process.Start(Info(file, arguments))!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    private ProcessStartInfo Info(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        foreach (var (key, value) in Environment)
            info.Environment[key] = value;
        return info;
    }
}

/// <summary>The baseline program: a window drawing one textured frame, 60 times a second, until it is ended.</summary>
internal static class Bare
{
    public const string ReadyLine = "bare window drawing";

    public static int Run(string texturePath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Tovik idle baseline");
        Raylib.SetTargetFPS(60);
        var texture = Raylib.LoadTexture(texturePath);
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 1280, 720), System.Numerics.Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
            if (++frames == 60)
            {
                Console.Error.WriteLine(ReadyLine);
                Console.Error.Flush();
            }
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
