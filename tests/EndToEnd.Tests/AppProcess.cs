using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The real app in a child process (optionally under xvfb-run), with its output lines collected as they come.</summary>
public sealed class AppProcess : IDisposable
{
    public const string XvfbScreen = "-screen 0 1280x720x24";
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private AppProcess(ProcessStartInfo info)
    {
        process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Tovik.dll");

    public static bool XvfbAvailable => FindOnPath("xvfb-run") is not null;

    public IReadOnlyList<string> Lines => lines.ToArray();

    public int ExitCode => process.ExitCode;

    public bool HasExited => process.HasExited;

    /// <summary>X display and auth file of the server xvfb-run started (see <see cref="UnderXvfb"/>).</summary>
    public string? Display { get; private set; }

    public string? AuthFile { get; private set; }

    /// <summary>Starts the app directly, with <paramref name="environment"/> changes (null values remove a variable).</summary>
    public static AppProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var info = Info("dotnet");
        info.ArgumentList.Add(AppDll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null)
                info.Environment.Remove(k);
            else
                info.Environment[k] = v;
        }
        return new AppProcess(info);
    }

    /// <summary>Starts the app under its own Xvfb server; the first line it prints names the display for xdotool.</summary>
    public static AppProcess UnderXvfb(IEnumerable<string> args, string? workingDirectory = null)
    {
        var info = Info("xvfb-run");
        if (workingDirectory is not null)
            info.WorkingDirectory = workingDirectory;
        foreach (var a in new[] { "-a", "-s", XvfbScreen, "sh", "-c", "echo \"xdisplay $DISPLAY $XAUTHORITY\"; exec dotnet \"$0\" \"$@\"", AppDll })
            info.ArgumentList.Add(a);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        var app = new AppProcess(info);
        var line = app.WaitForLine(l => l.StartsWith("xdisplay ", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        var parts = line.Split(' ');
        app.Display = parts[1];
        app.AuthFile = parts.Length > 2 && parts[2].Length > 0 ? parts[2] : null;
        return app;
    }

    public string WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var found = lines.FirstOrDefault(match);
            if (found is not null)
                return found;
            if (process.HasExited)
            {
                process.WaitForExit();
                found = lines.FirstOrDefault(match);
                if (found is not null)
                    return found;
                break;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"expected line not seen; output so far:\n{string.Join('\n', Lines)}");
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            return false;
        process.WaitForExit(); // drains the output readers
        return true;
    }

    /// <summary>Runs xdotool against this app's display; returns its standard output.</summary>
    public string XDoTool(params string[] args)
    {
        var info = Info("xdotool");
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        if (AuthFile is not null)
            info.Environment["XAUTHORITY"] = AuthFile;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000))
            p.Kill(true);
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
        }
        process.Dispose();
    }

    private static ProcessStartInfo Info(string file) => new(file)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    private void Add(string? line)
    {
        if (line is not null)
            lines.Enqueue(line);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs the real window: skipped when xvfb-run is missing, unless under CI, where that fails.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!AppProcess.XvfbAvailable && !ci)
            Skip = "xvfb-run is not installed (install xvfb and xdotool to run the window tests)";
    }
}
