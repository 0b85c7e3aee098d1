using System.Text.Json;
using Engine;
using Engine.Storage;
using Tovik;

namespace EndToEnd.Tests;

/// <summary>Window sizes, settings files and endings the window host must survive with a message.</summary>
public sealed class WindowHardeningTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void A_window_larger_than_the_display_is_fitted_to_it_with_a_warning()
    {
        using var data = new TempFolder();
        var shot = data.File("big.png");
        using (var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "3", "--width", "16384", "--height", "600"], Startup))
        {
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
            Assert.Contains("[warning] Window size 16384 x 600 does not fit the display (1280 x 720); opening 1280 x 600.", app.Lines);
        }
        Assert.Equal((1280, 600), Size(shot));

        // From the settings file: a size no window can have is named and the defaults are used.
        File.WriteAllText(data.File("settings.json"), """{ "window": { "width": 100000, "height": 900 } }""");
        using (var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "3"], Startup))
        {
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
            Assert.Contains(app.Lines, l => l.StartsWith($"[warning] Settings file {data.File("settings.json")} ignored: \"window\": width must be from 320 to 16384", StringComparison.Ordinal));
        }
        Assert.Equal((1280, 720), Size(shot));

        // One that fits the accepted range but not the display is fitted.
        File.WriteAllText(data.File("settings.json"), """{ "window": { "width": 3000, "height": 2000 } }""");
        using (var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "3"], Startup))
        {
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
            Assert.Contains("[warning] Window size 3000 x 2000 does not fit the display (1280 x 720); opening 1280 x 720.", app.Lines);
        }
        Assert.Equal((1280, 720), Size(shot));
    }

    [WindowFact]
    public void A_settings_file_that_is_no_regular_file_is_named_and_the_window_opens_with_defaults()
    {
        foreach (var kind in new[] { "fifo", "device", "huge" })
        {
            using var data = new TempFolder();
            var words = Engine.Tests.Storage.NonRegularFiles.Make(kind, data.File("settings.json"), WindowSettings.MaxFileBytes);
            var shot = data.File("s.png");
            using var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "3"], Startup);
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
            Assert.Contains($"[warning] Settings file {data.File("settings.json")} ignored: it is {words}", app.Lines);
            Assert.Equal((1280, 720), Size(shot));
        }
    }

    [WindowFact]
    public void SIGTERM_to_the_window_runs_the_quit_moment_like_closing_it()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(Prefs.FileName), """{ "GameCnt": 5 }""");
        var (app, _) = AppProcess.StartWindowUnderXvfb(["--scene", "Game", "--mode", "vscom", "--data-dir", data.Path], Startup);
        using var running = app;
        var until = DateTime.UtcNow + Startup;
        while (GameCnt(data) != 6)
        {
            Assert.True(DateTime.UtcNow < until && !app.HasExited, "the match never counted itself in:\n" + string.Join('\n', app.Lines));
            Thread.Sleep(100);
        }
        app.Signal("TERM");
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "app did not quit on SIGTERM");
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n" + string.Join('\n', app.Lines));
        Assert.Contains("Received SIGTERM: quitting", app.Lines);
        Assert.Contains("Application quit", app.Lines);
        Assert.Equal(0, GameCnt(data));
    }

    [Fact]
    public void An_exception_nothing_caught_is_written_to_the_log_file_and_ends_with_its_own_code()
    {
        using var data = new TempFolder();
        int code;
        using (var runtime = new Runtime(new RuntimeOptions { AppName = App.AppName, DataDir = data.Path, LogToStandardError = false }))
            code = App.RunLogged(runtime, () => throw new InvalidOperationException("the proxy is not registered"));
        Assert.Equal(App.CrashExitCode, code);
        var log = File.ReadAllText(data.File("tovik.log"));
        Assert.Contains("[error] Unhandled exception: System.InvalidOperationException: the proxy is not registered", log);
        Assert.Contains(nameof(An_exception_nothing_caught_is_written_to_the_log_file_and_ends_with_its_own_code), log);
    }

    private static (int, int) Size(string png)
    {
        var image = PngImage.Load(png);
        return (image.Width, image.Height);
    }

    private static int? GameCnt(TempFolder data)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(data.File(Prefs.FileName)));
            return doc.RootElement.TryGetProperty("GameCnt", out var v) ? v.GetInt32() : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            return null;
        }
    }
}
