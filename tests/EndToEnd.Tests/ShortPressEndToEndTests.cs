namespace EndToEnd.Tests;

/// <summary>
/// Clicks and key taps whose press and release come between two frames: a touchpad's tap arrives so, and any quick
/// tap does while frames are slow. xdotool's click releases the button 3 ms after pressing it, its key 12 ms; the
/// app runs at 5 frames a second. raylib alone saw none of the clicks and few of the keys.
/// </summary>
public sealed class ShortPressEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private const int Taps = 8;

    [WindowFact]
    public void Every_click_and_key_tap_shorter_than_a_frame_reaches_the_game()
    {
        using var data = new TempFolder();
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--log-input", "--fps", "5"], Startup);
        using var running = app;
        app.WaitForLine(l => l.StartsWith("Scene Showcase drawn ", StringComparison.Ordinal), Startup);
        app.XDoTool("mousemove", "--window", window, "400", "200", "sleep", "0.3");

        var clicks = new List<string>();
        var keys = new List<string>();
        for (var i = 0; i < Taps; i++)
        {
            clicks.AddRange(["click", "1", "sleep", "0.5"]);
            keys.AddRange(["keydown", "Escape", "keyup", "Escape", "sleep", "0.5"]);
        }
        app.XDoTool([.. clicks]);
        app.XDoTool([.. keys]);
        app.XDoTool("sleep", "1");

        Assert.Equal(Taps, Count(app, "Input: button 0 down at (400, 520)"));
        Assert.Equal(Taps, Count(app, "Input: button 0 up at (400, 520)"));
        Assert.Equal(Taps, Count(app, "Input: key Escape down"));
        Assert.Equal(Taps, Count(app, "Input: key Escape up"));
    }

    private static int Count(AppProcess app, string line) => app.Lines.Count(l => l == line);
}
