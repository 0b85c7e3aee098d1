using System.Globalization;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Screens;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Assets;

/// <summary>The block set chooser in the real window: paging through the sets frees what the old preview drew.</summary>
public sealed partial class NativeReleaseEndToEndTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void Paging_through_the_block_sets_keeps_the_textures_held_bounded_and_the_preview_textured()
    {
        using var data = new TempFolder();
        var shots = Path.Combine(Path.GetTempPath(), "tovik-release-e2e");
        Directory.CreateDirectory(shots);
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--data-dir", data.Path, "--scene", "CreateBlock2"], Startup);
        using (app)
        {
            Thread.Sleep(1500);
            var first = app.SaveScreenshot(Path.Combine(shots, "first.png"), Startup);
            var (x, y) = ScreenLayout.Centre("CreateBlock2", "Btn_NextBlocks");
            const int pages = 8;
            for (var i = 0; i < pages; i++)
            {
                app.XDoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(100);
                // On a loaded machine a frame can outlast the 0.1 s click and miss it: click again until the page turns.
                var until = DateTime.UtcNow + Startup;
                do
                {
                    app.XDoTool("mousedown", "1", "sleep", "0.1", "mouseup", "1");
                }
                while (!Turned(app, i, TimeSpan.FromSeconds(6)) && DateTime.UtcNow < until);
                app.WaitForLine(l => Passes(app).Count > i, TimeSpan.FromSeconds(1));
            }
            app.XDoTool("mousemove", "5", "715");
            Thread.Sleep(300);
            var last = app.SaveScreenshot(Path.Combine(shots, "last.png"), Startup);

            var passes = Passes(app);
            var report = string.Join('\n', app.Lines.Where(l => l.Contains("Released", StringComparison.Ordinal)));
            output.WriteLine(report);
            Assert.True(passes.Sum(p => p.Released) > 0, "no texture was ever freed:\n" + report);
            // Every set in the cycle draws from the same few files: what is held stays near the first set's count.
            Assert.True(passes.Max(p => p.Held) <= passes[0].Held + 4, "textures held keep growing:\n" + report);
            Assert.True(Colourful(last) > Colourful(first) / 2, "the preview lost its textures after paging");
        }
    }

    private static bool Turned(AppProcess app, int page, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < until)
        {
            if (Passes(app).Count > page)
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private static List<(int Released, int Held)> Passes(AppProcess app) =>
        app.Lines.Select(l => PassLine().Match(l)).Where(m => m.Success)
            .Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
            .ToList();

    private static int Colourful(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
                colours.Add(image[x, y]);
        }
        return colours.Count;
    }

    [GeneratedRegex(@"Released (\d+) textures and \d+ sounds; (\d+) textures")]
    private static partial Regex PassLine();
}
