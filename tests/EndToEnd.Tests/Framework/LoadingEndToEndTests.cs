using Tovik.Framework;
using Velkor.Loading;

namespace EndToEnd.Tests.Framework;

/// <summary>The loading indicators in the real window, from the keys of the "Framework" scene's Loading page.</summary>
public sealed class LoadingEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    /// <summary>Where the screenshots of the last run are kept for looking at (overwritten each run).</summary>
    private static string ShotsDir => Path.Combine(Path.GetTempPath(), "tovik-loading-e2e");

    [WindowFact]
    public void The_spinner_and_a_held_scene_load_show_over_the_screen_and_the_bar_goes_when_the_load_is_done()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(ShotsDir);
        var (app, _) = AppProcess.StartWindowUnderXvfb(["--scene", FrameworkScene.Name, "--data-dir", data.Path], Startup);
        using (app)
        {
            app.WaitForLine(l => l.EndsWith("Framework: page Loading", StringComparison.Ordinal), Startup);
            Thread.Sleep(1000);
            var page = app.SaveScreenshot(Path.Combine(ShotsDir, "page.png"), Startup);
            var bar = (X: 640 - 200, Y: 360 - (int)LoadingView.Style.BarY); // the left part of the bar, top-left origin

            Key(app, "1");
            app.WaitForLine(l => l.EndsWith("Framework: Common shown", StringComparison.Ordinal), Startup);
            Key(app, "5");
            app.WaitForLine(l => l.EndsWith("Framework: " + LoadingPage.HeldLine, StringComparison.Ordinal), Startup);
            var held = app.SaveScreenshot(Path.Combine(ShotsDir, "spinner_and_bar_held.png"), Startup);
            AssertNear(LoadingView.Style.Bar, held[bar.X, bar.Y], "the full bar");
            Assert.True(SpinnerDots(held) > 100, $"no spinner over the bar: {SpinnerDots(held)} dot pixels");
            var calm = page[1200, 150];
            var dimmed = held[1200, 150];
            Assert.True(dimmed.R + dimmed.G + dimmed.B < (calm.R + calm.G + calm.B) * 0.8, $"not dimmed behind: {dimmed} vs {calm}");

            app.WaitForLine(l => l.EndsWith("unloading it again", StringComparison.Ordinal), Startup);
            Thread.Sleep(500);
            var done = app.SaveScreenshot(Path.Combine(ShotsDir, "bar_gone_spinner_on.png"), Startup);
            var under = done[bar.X, bar.Y];
            Assert.False(Near(LoadingView.Style.Bar, under, 40), $"the bar is still drawn: {under}");
            Assert.True(SpinnerDots(done) > 100, $"the spinner went with the bar: {SpinnerDots(done)} dot pixels");

            Key(app, "2");
            app.WaitForLine(l => l.EndsWith("Framework: Common hidden", StringComparison.Ordinal), Startup);
            Thread.Sleep(500);
            var off = app.SaveScreenshot(Path.Combine(ShotsDir, "spinner_off.png"), Startup);
            Assert.Equal(0, SpinnerDots(off));
        }
    }

    /// <summary>Pixels of the dots' colour in the spinner's square in the middle of the window.</summary>
    private static int SpinnerDots(PngImage shot)
    {
        var half = (int)(LoadingView.Style.SpinnerSize / 2);
        var n = 0;
        for (var y = 360 - half; y < 360 + half; y++)
        {
            for (var x = 640 - half; x < 640 + half; x++)
            {
                if (Near(LoadingView.Style.Dot, shot[x, y], 40))
                    n++;
            }
        }
        return n;
    }

    private static bool Near(Engine.Color want, (byte R, byte G, byte B) got, int tolerance)
    {
        var (r, g, b) = ((int)MathF.Round(want.R * 255), (int)MathF.Round(want.G * 255), (int)MathF.Round(want.B * 255));
        return Math.Abs(r - got.R) <= tolerance && Math.Abs(g - got.G) <= tolerance && Math.Abs(b - got.B) <= tolerance;
    }

    private static void AssertNear(Engine.Color want, (byte R, byte G, byte B) got, string what, int tolerance = 30) =>
        Assert.True(Near(want, got, tolerance), $"{what}: pixel {got}, expected about {want}");

    private static void Key(AppProcess app, string key)
    {
        app.XDoTool("keydown", key, "sleep", "0.1", "keyup", key);
        Thread.Sleep(200);
    }
}
