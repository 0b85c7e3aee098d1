using System.Text.Json;
using Engine.Storage;

namespace EndToEnd.Tests;

/// <summary>The app given bad command lines, signals and a shared data folder: a clear message, never a stack trace.</summary>
public sealed class CommandLineTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--frames", "abc", "--frames must be a whole number of at least 1, not 'abc'.")]
    [InlineData("--frames", "99999999999", "--frames must be a whole number of at least 1, not '99999999999'.")]
    [InlineData("--frames", "0", "--frames must be a whole number of at least 1, not '0'.")]
    [InlineData("--frames", "2.5", "--frames must be a whole number of at least 1, not '2.5'.")]
    [InlineData("--width", "1e3", "--width must be a whole number from 320 to 16384, not '1e3'.")]
    [InlineData("--width", "65536", "--width must be a whole number from 320 to 16384, not '65536'.")]
    [InlineData("--width", "100", "--width must be a whole number from 320 to 16384, not '100'.")]
    [InlineData("--height", "-720", "--height must be a whole number from 240 to 16384, not '-720'.")]
    [InlineData("--fps", "sixty", "--fps must be a whole number from 0 to 10000, not 'sixty'.")]
    [InlineData("--fps", "-1", "--fps must be a whole number from 0 to 10000, not '-1'.")]
    [InlineData("--data-dir", "", "--data-dir must name a folder (leave it out for the default).")]
    [InlineData("--data-dir", "   ", "--data-dir must name a folder (leave it out for the default).")]
    [InlineData("--screenshot", "", "--screenshot must name a file.")]
    public void A_bad_option_value_gives_the_usage_error_and_code_1(string option, string value, string message)
    {
        using var data = new TempFolder();
        var args = new List<string> { "--headless", option, value };
        if (option != "--frames")
            args.AddRange(["--frames", "5"]);
        if (option != "--data-dir")
            args.AddRange(["--data-dir", data.Path]);
        using var app = AppProcess.Start(args);
        Assert.True(app.WaitForExit(Startup), "app did not exit");
        Assert.True(app.ExitCode == 1, $"exit code {app.ExitCode}:\n" + string.Join('\n', app.Lines));
        Assert.Contains(message, app.Lines);
        Assert.DoesNotContain(app.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_runs_the_quit_moment_and_what_quit_writes_is_kept(string signal)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(Prefs.FileName), """{ "GameCnt": 5 }""");
        using var app = AppProcess.Start(["--headless", "--scene", "Game", "--mode", "vscom", "--data-dir", data.Path]);
        // The match scene counts itself in: once that is on disk the app runs its loop.
        WaitFor(() => GameCnt(data) == 6, app);
        app.Signal(signal);
        Assert.True(app.WaitForExit(Startup), "app did not quit on the signal");
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n" + string.Join('\n', app.Lines));
        Assert.Contains($"Received SIG{signal}: quitting", app.Lines);
        // The match's quit moment sets the count back to 0.
        Assert.Equal(0, GameCnt(data));
    }

    [Fact]
    public void A_second_instance_on_one_data_folder_says_so_once_and_neither_clobbers_the_other()
    {
        using var data = new TempFolder();
        using var first = AppProcess.Start(["--headless", "--scene", "Game", "--mode", "vscom", "--data-dir", data.Path]);
        WaitFor(() => GameCnt(data) == 1, first);
        using var second = AppProcess.Start(["--headless", "--scene", "Game", "--mode", "vscom", "--data-dir", data.Path, "--frames", "600"]);
        Assert.True(second.WaitForExit(Startup), "second instance did not end");
        Assert.True(second.ExitCode == 0, string.Join('\n', second.Lines));
        var notice = $"[warning] Data folder {data.Path} is in use by another instance: this one keeps its preference changes in memory only and writes its log to {data.File("tovik-2.log")}.";
        Assert.Single(second.Lines, notice);
        Assert.DoesNotContain(second.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        // The second match counted itself only in memory; the file is the first instance's.
        Assert.Equal(1, GameCnt(data));

        first.Signal("TERM");
        Assert.True(first.WaitForExit(Startup), "first instance did not quit");
        Assert.DoesNotContain(first.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warning]", StringComparison.Ordinal));
        Assert.Equal(0, GameCnt(data));
        // Each log is whole lines of its own instance.
        foreach (var log in new[] { "tovik.log", "tovik-2.log" })
        {
            var lines = File.ReadAllLines(data.File(log));
            Assert.NotEmpty(lines);
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warning|error)\] ", l));
        }
        Assert.Contains(notice["[warning] ".Length..], File.ReadAllText(data.File("tovik-2.log")));
        Assert.DoesNotContain("in use by another instance", File.ReadAllText(data.File("tovik.log")));

        // Once the owner has gone, the next instance owns the folder again.
        using var third = AppProcess.Start(["--headless", "--frames", "5", "--data-dir", data.Path]);
        Assert.True(third.WaitForExit(Startup));
        Assert.DoesNotContain(third.Lines, l => l.Contains("in use by another instance", StringComparison.Ordinal));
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

    private static void WaitFor(Func<bool> condition, AppProcess app)
    {
        var until = DateTime.UtcNow + Startup;
        while (!condition())
        {
            Assert.False(app.HasExited, "app ended early:\n" + string.Join('\n', app.Lines));
            Assert.True(DateTime.UtcNow < until, "timed out:\n" + string.Join('\n', app.Lines));
            Thread.Sleep(50);
        }
    }
}
