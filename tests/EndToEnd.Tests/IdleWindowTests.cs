using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>A screen at rest draws nothing, yet the window keeps showing it.</summary>
public sealed partial class IdleWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void A_resting_lobby_stops_drawing_and_draws_again_when_its_window_is_shown_again()
    {
        using var data = new TempFolder();
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", "Robby", "--data-dir", data.Path, "--offline"], Startup);
        using var _ = app;
        app.WaitForLine(l => l.Contains("Scene Robby drawn", StringComparison.Ordinal), Startup);
        var id = ulong.Parse(window, CultureInfo.InvariantCulture);
        Assert.True(WaitForPicture(app, id), "the lobby never showed");
        Thread.Sleep(TimeSpan.FromSeconds(2));

        // Unmapped and mapped again, the window's area holds the root window's blank background until the app draws.
        app.XDoTool("windowunmap", "--sync", window);
        Thread.Sleep(300);
        app.XDoTool("windowmap", "--sync", window);
        Assert.True(WaitForPicture(app, id), "the lobby was not drawn again after the window was shown again");
        Thread.Sleep(TimeSpan.FromSeconds(2));

        app.Signal("TERM");
        Assert.True(app.WaitForExit(Startup), "app did not quit");
        var frames = FramesLine().Match(string.Join('\n', app.AppLines));
        Assert.True(frames.Success, string.Join('\n', app.AppLines.TakeLast(10)));
        var run = int.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture);
        var drawn = int.Parse(frames.Groups[2].Value, CultureInfo.InvariantCulture);
        // Some 4 s at rest at 60 frames a second: the lobby was drawn at start-up and once after the map.
        Assert.True(run > 120 && drawn < run / 4, $"{run} frames run, {drawn} drawn");
    }

    // A picture of the lobby has many colours; the blank background one.
    private static bool WaitForPicture(AppProcess app, ulong window)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (X11Window.ShownColours(app.Display!, app.AuthFile, window, 1280, 720) > 20)
                return true;
            Thread.Sleep(100);
        }
        return false;
    }

    [GeneratedRegex(@"Frames: (\d+) run, (\d+) painted")]
    private static partial Regex FramesLine();
}
