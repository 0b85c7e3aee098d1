using System.IO.Compression;
using System.Text.Json;

namespace EndToEnd.Tests.Samples;

/// <summary>The second game on the framework, built only from the packed libraries, played headless and in the window.</summary>
public sealed class SampleGameTests(SampleBuild sample) : IClassFixture<SampleBuild>
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(1);

    [Fact]
    public void The_sample_restores_the_libraries_from_the_folder_feed_only_and_its_tests_pass()
    {
        _ = sample.GameDll;
        Assert.Contains("Passed!", sample.TestOutput);
        foreach (var id in new[] { "velkor", "velkor.engine", "velkor.engine.raylib", "velkor.testing" })
        {
            var versions = Directory.GetDirectories(Path.Combine(sample.Packages, id));
            var metadata = Path.Combine(Assert.Single(versions), ".nupkg.metadata");
            using var json = JsonDocument.Parse(File.ReadAllText(metadata));
            Assert.Equal(Path.GetFullPath(sample.Feed).TrimEnd('/'), json.RootElement.GetProperty("source").GetString()!.TrimEnd('/'));
        }
        // The packed framework carries its own files to the game that references it.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Path.GetDirectoryName(sample.GameDll)!, "lib-assets"), "*.wav", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("Velkor.Engine", "Engine", null)]
    [InlineData("Velkor.Engine.Raylib", "Engine.Raylib", "contentFiles/any/any/lib-assets/Engine.Raylib/fonts/NanumGothic.ttf")]
    [InlineData("Velkor", "Velkor", "contentFiles/any/any/lib-assets/Velkor/sounds/framework/eff_move.wav")]
    [InlineData("Velkor.Testing", "Velkor.Testing", null)]
    public void Each_package_carries_its_library_with_docs_and_symbols_and_its_own_files(string id, string assembly, string? file)
    {
        _ = sample.GameDll;
        var package = Assert.Single(Directory.GetFiles(sample.Feed, "*.nupkg"), f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), $@"^{System.Text.RegularExpressions.Regex.Escape(id)}\.\d"));
        using var zip = ZipFile.OpenRead(package);
        var entries = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var ext in new[] { ".dll", ".xml", ".pdb" })
            Assert.Contains($"lib/net10.0/{assembly}{ext}", entries);
        Assert.Contains("README.md", entries);
        if (file is not null)
            Assert.Contains(file, entries);
    }

    [Fact]
    public void The_sample_runs_headless_with_an_empty_error_log()
    {
        using var data = new TempFolder();
        var run = SampleBuild.Run("dotnet", [sample.GameDll, "--headless", "--frames", "180", "--data-dir", data.Path], RunTimeout);
        Assert.True(run.Exit == 0, run.Output);
        AssertCleanLog(data.Path, run.Output);
    }

    [WindowFact]
    public void The_sample_draws_its_first_screen_in_the_window()
    {
        using var data = new TempFolder();
        var shot = data.File("tutorial.png");
        var run = (Exit: -1, Output: "");
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            run = SampleBuild.Run("xvfb-run", ["-a", "-s", AppProcess.XvfbScreen, "dotnet", sample.GameDll, "--data-dir", data.Path, "--screenshot", shot, "--frames", "60"], RunTimeout);
            // xvfb-run -a can hand two parallel runs one display on a busy machine: try again on a new server.
            if (run.Exit == 0 || !run.Output.Contains("GLFW", StringComparison.Ordinal))
                break;
        }
        Assert.True(run.Exit == 0, run.Output);
        AssertCleanLog(data.Path, run.Output);

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c, int tolerance = 8) =>
            Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;
        // The felt around the page, the header band, the cream page in the middle and the gold Play button.
        Assert.True(png.Share(20, 120, 220, 700, p => Near(p, (22, 74, 58))) > 0.95, "felt at the left");
        Assert.True(png.Share(300, 4, 1270, 90, p => Near(p, (14, 52, 41))) > 0.9, "header band");
        Assert.True(png.Share(300, 380, 540, 480, p => Near(p, (250, 244, 228))) > 0.9, "tutorial page");
        Assert.True(png.Share(904, 604, 1036, 612, p => Near(p, (250, 196, 74), 40)) > 0.7, "Play button");
        // Its text is drawn: the page's title and body make many colours in the page's right half.
        Assert.True(png.Colours(550, 240, 980, 360) > 8, "page text");
    }

    private static void AssertCleanLog(string dataDir, string output)
    {
        var logs = Directory.GetFiles(dataDir, "*.log");
        Assert.NotEmpty(logs);
        var faults = logs.SelectMany(File.ReadAllLines).Where(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[warning]", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + output);
    }
}
