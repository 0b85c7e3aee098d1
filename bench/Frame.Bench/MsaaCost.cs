using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Frame.Bench;

/// <summary>
/// What 4x multisampling costs on the match frame: the match scene (free mode, the first view, the room and an
/// eighteen-floor tower) drawn by the window host with and without it. Multisampling is fixed when the window opens,
/// so each side runs in a window of its own: child processes, alternating off and on, several rounds in one run.
/// </summary>
public static class MsaaCost
{
    public const string CompareFlag = "--msaa-cost";
    public const string ChildFlag = "--match-frames";
    private const int Rounds = 3;
    private const int WarmupFrames = 90;
    private const int Frames = 240;

    public static int Compare()
    {
        var off = new List<double>();
        var on = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            off.Add(RunChild(msaa: false));
            on.Add(RunChild(msaa: true));
        }
        var offMedian = Median(off);
        var onMedian = Median(on);
        Console.WriteLine($"match frame at 1280 x 720, {Environment.ProcessorCount} cores, {Rounds} rounds of {Frames} frames per side:");
        Console.WriteLine($"  no multisampling   median of round medians {offMedian:0.000} ms  ({string.Join(", ", off.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  4x multisampling   median of round medians {onMedian:0.000} ms  ({string.Join(", ", on.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"ratio msaa_4x_over_off {onMedian / offMedian:0.000}");
        return 0;
    }

    /// <summary>One side: opens the window, warms up, prints the median frame time in milliseconds.</summary>
    public static int Child(bool msaa)
    {
        var data = Path.Combine(Path.GetTempPath(), "tovik-msaa-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var runtime = new Runtime(new RuntimeOptions { DataDir = data, LogToStandardError = false, LogToFile = false, Language = "English" });
        GameScenes.RegisterAll(runtime);
        Tovik.StartOptions.Apply(runtime, GameScene.Name, "free");
        var host = new RaylibHost(runtime, new WindowOptions { TargetFps = 0, Msaa = msaa });
        if (host.Open() != 0)
            return 1;
        for (var i = 0; i < WarmupFrames; i++)
            host.RunFrame();
        var times = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < Frames; i++)
        {
            watch.Restart();
            host.RunFrame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        host.Close();
        Console.WriteLine("median " + Median(times).ToString("0.000", CultureInfo.InvariantCulture));
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private static double RunChild(bool msaa)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        var self = typeof(MsaaCost).Assembly.Location;
        if (!Environment.ProcessPath!.EndsWith("Frame.Bench", StringComparison.Ordinal))
            info.ArgumentList.Add(self);
        info.ArgumentList.Add(ChildFlag);
        info.ArgumentList.Add(msaa ? "on" : "off");
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("median ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the {(msaa ? "4x" : "plain")} run printed no median (exit {p.ExitCode}):\n{output}");
        return double.Parse(line["median ".Length..], CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
