using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>What the real app writes to standard error, and what only its log file gets.</summary>
public sealed class LogOutputTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    // The scene loader's informational line for the lobby, and the warning a headless screenshot request gives.
    private const string InfoLine = "Robby";
    private const string WarningLine = "[warning] --screenshot needs the window; ignored with --headless.";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standard_error_carries_informational_lines_only_with_verbose(bool verbose)
    {
        using var data = new TempFolder();
        var args = new List<string> { AppProcess.AppDll, "--headless", "--frames", "120", "--data-dir", data.Path, "--screenshot", data.File("x.png") };
        if (verbose)
            args.Add("--verbose");
        var (exit, stdout, stderr) = Run(args);

        Assert.True(exit == 0, stderr);
        var errorLines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(WarningLine, errorLines);
        Assert.Equal(verbose, errorLines.Contains(InfoLine));
        Assert.DoesNotContain(InfoLine, stdout.Split('\n', StringSplitOptions.TrimEntries));

        // The log file has every line either way.
        var file = File.ReadAllLines(Path.Combine(data.Path, "tovik.log"));
        Assert.Contains(file, l => l.EndsWith("[info] " + InfoLine, StringComparison.Ordinal));
        Assert.Contains(file, l => l.EndsWith("[warning] --screenshot needs the window; ignored with --headless.", StringComparison.Ordinal));
    }

    private static (int Exit, string Stdout, string Stderr) Run(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("app did not exit");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
