using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The real app in a child process (optionally under xvfb-run), with its output lines collected as they come.</summary>
public sealed class AppProcess : IDisposable
{
    public const string XvfbScreen = "-screen 0 1280x720x24";
    private const string AppExitPrefix = "app exit ";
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

    /// <summary>The app's own exit code (under xvfb-run, as the wrapper reported it, not xvfb-run's).</summary>
    public int ExitCode
    {
        get
        {
            var reported = lines.LastOrDefault(l => l.StartsWith(AppExitPrefix, StringComparison.Ordinal));
            return reported is null ? process.ExitCode : int.Parse(reported[AppExitPrefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>What the app printed, without the lines of the xvfb-run wrapper.</summary>
    public IReadOnlyList<string> AppLines => Lines.Where(l => l.Length > 0 && !l.StartsWith("xdisplay ", StringComparison.Ordinal)
        && !l.StartsWith(AppExitPrefix, StringComparison.Ordinal) && !l.StartsWith("xvfb-run: ", StringComparison.Ordinal)).ToArray();

    public bool HasExited => process.HasExited;

    /// <summary>
    /// The id of the app's own process: the started one, or under xvfb-run the "dotnet Tovik.dll" below it
    /// (a signal to the wrapper would not reach the app).
    /// </summary>
    public int AppProcessId
    {
        get
        {
            var pending = new Queue<int>([process.Id]);
            while (pending.TryDequeue(out var pid))
            {
                var cmdline = TryRead($"/proc/{pid}/cmdline").Replace('\0', ' ');
                if (cmdline.StartsWith("dotnet ", StringComparison.Ordinal) && cmdline.Contains("Tovik.dll", StringComparison.Ordinal))
                    return pid;
                foreach (var task in Directory.Exists($"/proc/{pid}/task") ? Directory.GetDirectories($"/proc/{pid}/task") : [])
                {
                    foreach (var child in TryRead(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        pending.Enqueue(int.Parse(child, System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            throw new InvalidOperationException("the app's process was not found");

            static string TryRead(string path)
            {
                try
                {
                    return File.ReadAllText(path);
                }
                catch (IOException)
                {
                    return "";
                }
            }
        }
    }

    /// <summary>Sends <paramref name="signal"/> ("TERM", "INT") to the app's own process.</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, AppProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>X display and auth file of the server xvfb-run started (see <see cref="UnderXvfb"/>).</summary>
    public string? Display { get; private set; }

    public string? AuthFile { get; private set; }

    /// <summary>
    /// Starts the app directly, with <paramref name="environment"/> changes (null values remove a variable).
    /// <paramref name="verbose"/> passes --verbose, so that the log's informational lines the tests wait for reach
    /// the output.
    /// </summary>
    public static AppProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool verbose = true)
    {
        var info = Info("dotnet");
        info.ArgumentList.Add(AppDll);
        foreach (var a in WithVerbose(args, verbose))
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

    /// <summary>
    /// Starts the app under its own Xvfb server, with <paramref name="environment"/> changes (null values remove a
    /// variable); the first line it prints names the display for xdotool.
    /// </summary>
    public static AppProcess UnderXvfb(IEnumerable<string> args, string? workingDirectory = null, string serverArgs = XvfbScreen, bool verbose = true, IDictionary<string, string?>? environment = null)
    {
        var info = Info("xvfb-run");
        if (workingDirectory is not null)
            info.WorkingDirectory = workingDirectory;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null)
                info.Environment.Remove(k);
            else
                info.Environment[k] = v;
        }
        foreach (var a in new[] { "-a", "-s", serverArgs, "sh", "-c", "echo \"xdisplay $DISPLAY $XAUTHORITY\"; dotnet \"$0\" \"$@\"; echo \"app exit $?\"", AppDll })
            info.ArgumentList.Add(a);
        foreach (var a in WithVerbose(args, verbose))
            info.ArgumentList.Add(a);
        var app = new AppProcess(info);
        var line = app.WaitForLine(l => l.StartsWith("xdisplay ", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        var parts = line.Split(' ');
        app.Display = parts[1];
        app.AuthFile = parts.Length > 2 && parts[2].Length > 0 ? parts[2] : null;
        return app;
    }

    /// <summary>
    /// Runs the app under Xvfb to its end. xvfb-run -a can hand two parallel runs the same display number on a busy
    /// machine; the app then reports that it could not open its window, and the run is tried again on a new server.
    /// </summary>
    public static AppProcess RunUnderXvfb(IEnumerable<string> args, TimeSpan timeout, string serverArgs = XvfbScreen, bool retryLostDisplay = true)
    {
        var list = args.ToList();
        for (var attempt = 1; ; attempt++)
        {
            var app = UnderXvfb(list, serverArgs: serverArgs);
            if (!app.WaitForExit(timeout))
            {
                app.Dispose();
                throw new TimeoutException("app did not exit in time");
            }
            if (attempt >= 3 || !retryLostDisplay || !app.LostItsDisplay)
                return app;
            app.Dispose();
        }
    }

    /// <summary>Starts the app under Xvfb and waits for its window (retrying as <see cref="RunUnderXvfb"/> does); returns the window id.</summary>
    public static (AppProcess App, string Window) StartWindowUnderXvfb(IEnumerable<string> args, TimeSpan timeout, string? workingDirectory = null)
    {
        var list = args.ToList();
        for (var attempt = 1; ; attempt++)
        {
            var app = UnderXvfb(list, workingDirectory);
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until && !app.HasExited)
            {
                var found = app.TryXDoTool("search", "--name", "^Tovik$");
                if (found is not null && found.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var first, ..])
                    return (app, first.Trim());
                Thread.Sleep(100);
            }
            app.WaitForExit(TimeSpan.FromSeconds(5));
            var lost = app.HasExited && app.LostItsDisplay;
            if (!lost || attempt >= 3)
            {
                var output = string.Join('\n', app.Lines);
                app.Dispose();
                throw new TimeoutException("the window did not appear; output:\n" + output);
            }
            app.Dispose();
        }
    }

    /// <summary>The run ended because its X server was not usable (see <see cref="RunUnderXvfb"/>).</summary>
    public bool LostItsDisplay => HasExited && Lines.Any(l =>
        l == Engine.Desktop.NativeLog.WindowFailedMessage || l == Engine.Desktop.DisplayCheck.NoDisplayMessage || l.Contains("Xvfb failed to start", StringComparison.Ordinal));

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

    /// <summary>
    /// Presses F12 (the app saves the frame into its data folder), waits up to <paramref name="timeout"/> for the
    /// app to report the new file and keeps a copy at <paramref name="keepAs"/>, which is loaded and returned.
    /// </summary>
    public PngImage SaveScreenshot(string keepAs, TimeSpan timeout)
    {
        const string saved = "Screenshot saved: ";
        var before = Lines.Count(l => l.StartsWith(saved, StringComparison.Ordinal));
        // Held longer than a slow frame under load: raylib misses a press and release that fall in one frame.
        XDoTool("keydown", "F12", "sleep", "0.3", "keyup", "F12");
        var deadline = DateTime.UtcNow + timeout;
        var pressedAt = DateTime.UtcNow;
        while (Lines.Count(l => l.StartsWith(saved, StringComparison.Ordinal)) <= before)
        {
            Assert.True(DateTime.UtcNow < deadline, "no screenshot saved:\n" + string.Join('\n', Lines.TakeLast(20)));
            // On a loaded machine a frame can outlast the key's 0.1 s, and the press is missed: press again.
            if (DateTime.UtcNow - pressedAt > TimeSpan.FromSeconds(4))
            {
                XDoTool("keydown", "F12", "sleep", "0.1", "keyup", "F12");
                pressedAt = DateTime.UtcNow;
            }
            Thread.Sleep(50);
        }
        var file = Lines.Where(l => l.StartsWith(saved, StringComparison.Ordinal)).Last()[saved.Length..];
        File.Copy(file, keepAs, overwrite: true);
        return PngImage.Load(keepAs);
    }

    /// <summary>Runs xdotool against this app's display; returns its standard output.</summary>
    public string XDoTool(params string[] args) =>
        TryXDoTool(args, out var error) ?? throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");

    public string? TryXDoTool(params string[] args) => TryXDoTool(args, out _);

    private string? TryXDoTool(string[] args, out string error)
    {
        var info = Info("xdotool");
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        if (AuthFile is not null)
            info.Environment["XAUTHORITY"] = AuthFile;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000))
            p.Kill(true);
        return p.ExitCode == 0 ? output : null;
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

    private static IEnumerable<string> WithVerbose(IEnumerable<string> args, bool verbose)
    {
        var list = args.ToList();
        if (verbose && !list.Contains("--verbose"))
            list.Add("--verbose");
        return list;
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

/// <summary>A table of window tests: skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!AppProcess.XvfbAvailable && !ci)
            Skip = "xvfb-run is not installed (install xvfb and xdotool to run the window tests)";
    }
}
