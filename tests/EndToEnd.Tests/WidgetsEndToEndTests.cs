using System.Globalization;
using Tovik.Widgets;

namespace EndToEnd.Tests;

/// <summary>The "Widgets" scene in the real window: its drawing, and a real click on its Play button.</summary>
public sealed class WidgetsEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void Screenshot_shows_the_widgets_with_english_and_korean_text()
    {
        using var data = new TempFolder();
        var shot = data.File("widgets.png");
        using var app = AppProcess.UnderXvfb(["--scene", WidgetsScene.Name, "--data-dir", data.Path, "--screenshot", shot, "--frames", "30"]);
        Assert.True(app.WaitForExit(Startup), "app did not exit");
        Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
        Assert.DoesNotContain(app.Lines, l => l.Contains("UI font", StringComparison.Ordinal));

        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Background in the corners, the orange Play button where the scene says it is.
        Assert.Equal((24, 29, 43), image[3, 3]);
        var play = image[(int)WidgetsScene.PlayButtonCenter.X - 60, (int)WidgetsScene.PlayButtonCenter.Y - 20];
        Assert.True(play.R > 200 && play.G is > 130 and < 190 && play.B < 90, $"Play button pixel is {play}");

        // Text is drawn as glyph strokes: light pixels cover a share of the label's box, not none and not all of it.
        var title = Ink(image, 30, 14, 230, 40, p => p.R > 200 && p.G > 200 && p.B > 200);
        var korean = Ink(image, 32, 54, 380, 22, p => p.R > 90 && p.B > 110);
        Assert.InRange(title, 0.04, 0.5);
        Assert.InRange(korean, 0.04, 0.5);
    }

    [WindowFact]
    public void A_real_click_on_the_play_button_is_reported()
    {
        using var data = new TempFolder();
        using var app = AppProcess.UnderXvfb(["--scene", WidgetsScene.Name, "--data-dir", data.Path]);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Thread.Sleep(1000);

        var x = ((int)WidgetsScene.PlayButtonCenter.X).ToString(CultureInfo.InvariantCulture);
        var y = ((int)WidgetsScene.PlayButtonCenter.Y).ToString(CultureInfo.InvariantCulture);
        app.XDoTool("mousemove", "--window", window, x, y, "sleep", "0.2", "mousedown", "1", "sleep", "0.25", "mouseup", "1");
        app.WaitForLine(l => l.EndsWith("Widgets: Play clicked (1)", StringComparison.Ordinal), Startup);

        // A press that leaves the button before the release is not a click.
        app.XDoTool("mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mousemove", "--window", window, "640", "700", "sleep", "0.1", "mouseup", "1", "sleep", "0.3");
        Assert.DoesNotContain(app.Lines, l => l.EndsWith("Widgets: Play clicked (2)", StringComparison.Ordinal));

        X11Window.RequestClose(app.Display!, app.AuthFile, ulong.Parse(window, CultureInfo.InvariantCulture));
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "app did not quit after the window was closed");
        Assert.Equal(0, app.ExitCode);
    }

    /// <summary>Share of the pixels in a box that match.</summary>
    private static double Ink(PngImage image, int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> match)
    {
        var hits = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
                hits += match(image[x, y]) ? 1 : 0;
        }
        return hits / (double)(w * h);
    }
}
