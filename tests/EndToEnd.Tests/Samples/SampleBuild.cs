using System.Diagnostics;
using System.Text;
using Tovik.Shared;

namespace EndToEnd.Tests.Samples;

/// <summary>
/// The sample game as a game outside the repository would have it: the libraries packed into a folder feed, the
/// sample copied beside it with its nuget.config, restored into a private packages folder (so no earlier pack of
/// the same version can stand in), then built and its own tests run. Made once for the tests that share it.
/// </summary>
public sealed class SampleBuild : IDisposable
{
    public static readonly TimeSpan StepTimeout = TimeSpan.FromMinutes(4);

    private readonly Lazy<string> built;

    public SampleBuild()
    {
        Root = Path.Combine(Path.GetTempPath(), "velkor-sample-" + Guid.NewGuid().ToString("N"));
        built = new Lazy<string>(Build);
    }

    /// <summary>The folder standing in for a checkout of the game: samples/, Version.props and artifacts/.</summary>
    public string Root { get; }

    public string Feed => Path.Combine(Root, "artifacts", "velkor-feed");

    public string Packages => Path.Combine(Root, "artifacts", "samples-packages");

    /// <summary>The built game (Pairs.dll); the first call packs, restores, builds and tests.</summary>
    public string GameDll => built.Value;

    /// <summary>What the sample's own tests printed.</summary>
    public string TestOutput { get; private set; } = "";

    public static (int Exit, string Output) Run(string file, IEnumerable<string> args, TimeSpan timeout, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        info.Environment["DOTNET_NOLOGO"] = "1";
        // The child builds on its own: no build server or node shared with the build that runs these tests.
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s:\n{output}");
        }
        process.WaitForExit();
        lock (output)
            return (process.ExitCode, output.ToString());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Check((int Exit, string Output) run, string what) =>
        Assert.True(run.Exit == 0, $"{what} failed with exit code {run.Exit}:\n{run.Output}");

    private string Build()
    {
        var repo = RepoPaths.RootOfSource() ?? throw new InvalidOperationException("the tests run from a checkout");
        CopyTree(Path.Combine(repo, "samples"), Path.Combine(Root, "samples"));
        File.Copy(Path.Combine(repo, "Version.props"), Path.Combine(Root, "Version.props"));

        var pack = Run("dotnet", ["pack", Path.Combine(repo, "packaging", "Packages.slnx"), "-o", Feed, "--artifacts-path", Path.Combine(Root, "pack")], StepTimeout);
        Assert.True(pack.Exit == 0, pack.Output.Contains("API breaking changes found", StringComparison.Ordinal)
            ? "a public member of a packed library was removed or changed since the last release (packaging/api-baseline). If that is meant, "
                + "announce it: run `dotnet pack packaging/Packages.slnx -p:ApiCompatGenerateSuppressionFile=true`, commit the projects' "
                + "CompatibilitySuppressions.xml and say it under \"Changed\" in CHANGELOG.md.\n" + pack.Output
            : $"dotnet pack failed with exit code {pack.Exit}:\n{pack.Output}");
        var solution = Path.Combine(Root, "samples", "Pairs.slnx");
        Check(Run("dotnet", ["build", solution], StepTimeout), "building the sample from the packages");
        var test = Run("dotnet", ["test", solution, "--no-build"], StepTimeout);
        TestOutput = test.Output;
        Check(test, "the sample's tests");
        return Path.Combine(Root, "samples", "artifacts", "bin", "Pairs", "debug", "Pairs.dll");
    }

    /// <summary>Copies the sample's sources, leaving out build output a developer may have next to them.</summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(dir);
            if (name is "artifacts" or "bin" or "obj" or "TestResults")
                continue;
            CopyTree(dir, Path.Combine(to, name));
        }
    }
}
