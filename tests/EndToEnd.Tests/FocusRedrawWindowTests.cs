using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>A screen at rest is not drawn again until something on it changes: a focus moved by a key is such a change.</summary>
public sealed class FocusRedrawWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void A_key_that_moves_the_focus_on_a_resting_lobby_shows_the_focus_ring()
    {
        using var data = new TempFolder();
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", "Robby", "--data-dir", data.Path, "--offline"], Startup);
        using var _ = app;
        app.WaitForLine(l => l.Contains("Scene Robby drawn", StringComparison.Ordinal), Startup);
        var id = ulong.Parse(window, CultureInfo.InvariantCulture);
        Thread.Sleep(TimeSpan.FromSeconds(2)); // at rest: nothing is drawn any more
        var before = X11Window.Shown(app.Display!, app.AuthFile, id, 1280, 720, 4);

        // Pixels read from the X server, not a screenshot: a screenshot draws the frame itself.
        app.XDoTool("keydown", "Tab", "sleep", "0.1", "keyup", "Tab");
        var changed = 0;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (DateTime.UtcNow < until && changed < 50)
        {
            Thread.Sleep(100);
            var now = X11Window.Shown(app.Display!, app.AuthFile, id, 1280, 720, 4);
            changed = before.Zip(now).Count(p => p.First != p.Second);
        }
        Assert.True(changed >= 50, $"after Tab only {changed} sampled pixels changed: the focus ring was not drawn");
    }
}
