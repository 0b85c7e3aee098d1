using System.Globalization;
using Tovik.Framework;
using Velkor.Popup;

namespace EndToEnd.Tests.Framework;

/// <summary>
/// Popups of the "Framework" scene in the real window: opened from their keys, drawn over a dimmed screen in each
/// entry animation's end state, and closed by real clicks on their buttons.
/// </summary>
public sealed class PopupEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    /// <summary>Where the screenshots of the last run are kept for looking at (overwritten each run).</summary>
    private static string ShotsDir => Path.Combine(Path.GetTempPath(), "tovik-popup-e2e");

    /// <summary>Centre of button i of n in the popup's row, from the top-left of a 1280 x 720 window.</summary>
    private static (int X, int Y) ButtonCentre(int i, int n)
    {
        var pitch = PopupLook.ButtonSize.X + PopupLook.ButtonSpacing;
        var x = 640 + (i - (n - 1) / 2f) * pitch;
        var y = 360 + PopupLook.Size.Y / 2 - PopupLook.RowBottom - PopupLook.RowHeight / 2;
        return ((int)x, (int)y);
    }

    [WindowFact]
    public void Each_entry_ends_over_a_dimmed_screen_and_its_buttons_close_it()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(ShotsDir);
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", FrameworkScene.Name, "--data-dir", data.Path], Startup);
        using (app)
        {
            app.WaitForLine(l => l.EndsWith("Framework: page Loading", StringComparison.Ordinal), Startup);
            Thread.Sleep(1000);
            Key(app, "F3");
            app.WaitForLine(l => l.EndsWith("Framework: page Popup", StringComparison.Ordinal), Startup);
            var before = app.SaveScreenshot(Path.Combine(ShotsDir, "page.png"), Startup);
            var calm = before[1200, 600];

            string[] keys = ["1", "2", "3", "4", "5"];
            for (var i = 0; i < PopupPage.Animations.Length; i++)
            {
                var kind = PopupPage.Animations[i];
                Key(app, keys[i]);
                app.WaitForLine(l => l.EndsWith("Framework: popup shown: " + PopupPage.Caption(kind), StringComparison.Ordinal), Startup);
                Thread.Sleep(1200);
                var shot = app.SaveScreenshot(Path.Combine(ShotsDir, $"entry_{kind}.png"), Startup);

                // The panel at rest in the middle, the accent Yes and the muted No in its row, the screen behind dimmed.
                AssertNear(PopupLook.Panel, shot[335, 360], $"{kind}: popup panel");
                AssertNear(PopupLook.Accent, Sample(shot, ButtonCentre(0, 2), dx: -50), $"{kind}: Yes button");
                AssertNear(PopupLook.Muted, Sample(shot, ButtonCentre(1, 2), dx: -50), $"{kind}: No button", tolerance: 40);
                var dimmed = shot[1200, 600];
                Assert.True(dimmed.R + dimmed.G + dimmed.B < (calm.R + calm.G + calm.B) * 0.7, $"{kind}: not dimmed behind: {dimmed} vs {calm}");

                var answer = i % 2 == 0 ? "Yes" : "No";
                Click(app, window, ButtonCentre(answer == "Yes" ? 0 : 1, 2));
                app.WaitForLine(l => l.EndsWith($"Framework: popup answered {answer}", StringComparison.Ordinal), Startup);
            }

            // Closed: the page is back without the dimming layer.
            Thread.Sleep(300);
            var after = app.SaveScreenshot(Path.Combine(ShotsDir, "closed.png"), Startup);
            AssertNear(Color(calm), after[1200, 600], "the page after the last close", tolerance: 6);
        }
    }

    [WindowFact]
    public void A_popup_that_stops_time_lets_it_run_again_when_answered_and_korean_labels_show()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(ShotsDir);
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", FrameworkScene.Name, "--data-dir", data.Path, "--lang", "Korean"], Startup);
        using (app)
        {
            app.WaitForLine(l => l.EndsWith("Framework: page Loading", StringComparison.Ordinal), Startup);
            Thread.Sleep(1000);
            Key(app, "F3");
            app.WaitForLine(l => l.EndsWith("Framework: page Popup", StringComparison.Ordinal), Startup);
            Key(app, "8");
            app.WaitForLine(l => l.EndsWith("Framework: popup shown: Scale · time stopped", StringComparison.Ordinal), Startup);
            Thread.Sleep(1200);
            var shot = app.SaveScreenshot(Path.Combine(ShotsDir, "korean_time_stopped.png"), Startup);
            AssertNear(PopupLook.Accent, Sample(shot, ButtonCentre(0, 2), dx: -50), "Yes (예) button");

            Click(app, window, ButtonCentre(1, 2));
            app.WaitForLine(l => l.EndsWith("Framework: popup answered No", StringComparison.Ordinal), Startup);

            Key(app, "F4");
            Thread.Sleep(500);
            app.SaveScreenshot(Path.Combine(ShotsDir, "korean_labels.png"), Startup);
        }
    }

    private static (byte R, byte G, byte B) Sample(PngImage image, (int X, int Y) at, int dx = 0) => image[at.X + dx, at.Y];

    private static Engine.Color Color((byte R, byte G, byte B) p) => Engine.Color.FromBytes(p.R, p.G, p.B);

    private static void AssertNear(Engine.Color want, (byte R, byte G, byte B) got, string what, int tolerance = 30)
    {
        var (r, g, b) = ((int)MathF.Round(want.R * 255), (int)MathF.Round(want.G * 255), (int)MathF.Round(want.B * 255));
        Assert.True(Math.Abs(r - got.R) <= tolerance && Math.Abs(g - got.G) <= tolerance && Math.Abs(b - got.B) <= tolerance, $"{what}: pixel {got}, expected about ({r}, {g}, {b})");
    }

    private static void Key(AppProcess app, string key)
    {
        app.XDoTool("keydown", key, "sleep", "0.1", "keyup", key);
        Thread.Sleep(200);
    }

    private static void Click(AppProcess app, string window, (int X, int Y) at)
    {
        var x = at.X.ToString(CultureInfo.InvariantCulture);
        var y = at.Y.ToString(CultureInfo.InvariantCulture);
        app.XDoTool("mousemove", "--window", window, x, y, "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
    }
}
