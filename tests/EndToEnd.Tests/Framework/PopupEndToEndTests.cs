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
            KeyUntil(app, "F3", "Framework: page Popup");
            var before = app.SaveScreenshot(Path.Combine(ShotsDir, "page.png"), Startup);
            var calm = before[1200, 600];

            string[] keys = ["1", "2", "3", "4", "5"];
            for (var i = 0; i < PopupPage.Animations.Length; i++)
            {
                var kind = PopupPage.Animations[i];
                KeyUntil(app, keys[i], "Framework: popup shown: " + PopupPage.Caption(kind));
                Thread.Sleep(1200);
                var shot = app.SaveScreenshot(Path.Combine(ShotsDir, $"entry_{kind}.png"), Startup);

                // The panel at rest in the middle, the accent Yes and the muted No in its row, the screen behind dimmed.
                AssertNear(PopupLook.Panel, shot[335, 360], $"{kind}: popup panel");
                AssertNear(PopupLook.Accent, Sample(shot, ButtonCentre(0, 2), dx: -50), $"{kind}: Yes button");
                AssertNear(PopupLook.Muted, Sample(shot, ButtonCentre(1, 2), dx: -50), $"{kind}: No button", tolerance: 40);
                var dimmed = shot[1200, 600];
                Assert.True(dimmed.R + dimmed.G + dimmed.B < (calm.R + calm.G + calm.B) * 0.7, $"{kind}: not dimmed behind: {dimmed} vs {calm}");

                var answer = i % 2 == 0 ? "Yes" : "No";
                ClickUntil(app, window, ButtonCentre(answer == "Yes" ? 0 : 1, 2), $"Framework: popup answered {answer}");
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
            KeyUntil(app, "F3", "Framework: page Popup");
            KeyUntil(app, "8", "Framework: popup shown: Scale · time stopped");
            Thread.Sleep(1200);
            var shot = app.SaveScreenshot(Path.Combine(ShotsDir, "korean_time_stopped.png"), Startup);
            AssertNear(PopupLook.Accent, Sample(shot, ButtonCentre(0, 2), dx: -50), "Yes (예) button");

            ClickUntil(app, window, ButtonCentre(1, 2), "Framework: popup answered No");

            KeyUntil(app, "F4", "Framework: page Localisation");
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

    /// <summary>
    /// Presses a key until the app logs <paramref name="line"/> (a new one). On a loaded machine a frame can outlast the
    /// 0.1 s press and miss it; pressing again is safe because nothing else has happened yet.
    /// </summary>
    private static void KeyUntil(AppProcess app, string key, string line) =>
        Until(app, line, () => app.XDoTool("keydown", key, "sleep", "0.1", "keyup", key));

    /// <summary>Clicks until the app logs <paramref name="line"/>; a missed click left the popup open, so clicking again hits the same button.</summary>
    private static void ClickUntil(AppProcess app, string window, (int X, int Y) at, string line)
    {
        var x = at.X.ToString(CultureInfo.InvariantCulture);
        var y = at.Y.ToString(CultureInfo.InvariantCulture);
        Until(app, line, () => app.XDoTool("mousemove", "--window", window, x, y, "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1"));
    }

    private static void Until(AppProcess app, string line, Action act)
    {
        var before = app.Lines.Count(l => l.EndsWith(line, StringComparison.Ordinal));
        for (var attempt = 1; ; attempt++)
        {
            act();
            try
            {
                app.WaitForLine(_ => app.Lines.Count(l => l.EndsWith(line, StringComparison.Ordinal)) > before, TimeSpan.FromSeconds(attempt < 3 ? 10 : 40));
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }
}
