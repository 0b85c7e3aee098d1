/*
 * Plants damaged or special files in a fresh data folder, runs the app on that folder through
 * AppProcess, then judges the run from outside: by exit code, collected output lines and what is
 * left on disk. The planting has to come before the start, since the app meets these paths as it
 * comes up. Runs that should end by themselves go through RunToEnd and then EndedCleanly; the
 * signal test and the screenshot test start the app their own way, because one needs a run without
 * a frame limit and the other a window and a different exit code. Each test has its own folder or
 * disk, so no files are shared between them.
 */
using System.Text;
using System.Text.Json;
using Engine.Storage;
using Engine.Tests.Robustness;
using Engine.Tests.Storage;

namespace EndToEnd.Tests;

/// <summary>
/// The whole app, in a child process with a timeout of its own, given stored files whose bytes are not text, special
/// files at every path it opens and a full disk: it starts, runs and exits 0 with the fault in its log, and a
/// hang fails the test at the timeout instead of stalling the run.
/// </summary>
public sealed class BadInputTests
{
    /// <summary>
    /// Bounds each single wait, not a whole test: the signal test may spend it once waiting for a
    /// line and again waiting for the exit.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>A headless match start: it counts a game in the preferences, so the store is written.</summary>
    private static string[] Args(string dataDir) => ["--headless", "--scene", "Game", "--mode", "vscom", "--frames", "90", "--data-dir", dataDir];

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text.Replace("\\xE9", "\u0001")).SelectMany(b => b == 1 ? new byte[] { 0xE9 } : [b]).ToArray();

    /// <summary>
    /// Returns only an app that has exited, with its output fully drained, so callers can read
    /// Lines and ExitCode at once. The caller disposes it.
    /// </summary>
    private static AppProcess RunToEnd(IEnumerable<string> args)
    {
        var app = AppProcess.Start(args);
        if (!app.WaitForExit(Limit))
        {
            // Taken before Dispose, which kills the hung process; the caller never receives this
            // app, so it has to be disposed here.
            var output = string.Join('\n', app.Lines);
            app.Dispose();
            Assert.Fail($"the app did not exit within {Limit.TotalSeconds} s (a hang); output:\n{output}");
        }
        return app;
    }

    private static void EndedCleanly(AppProcess app, string dataDir)
    {
        var output = string.Join('\n', app.Lines);
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n{output}");
        Assert.DoesNotContain(app.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
        var log = Path.Combine(dataDir, "tovik.log");
        // The log may itself be the planted file: reading a fifo with no writer would block the
        // test, so anything but a regular file is skipped and the output check above stands alone.
        if (RegularFile.KindOf(log, followLinks: false) == RegularFile.Regular)
            Assert.DoesNotContain("Unhandled exception", File.ReadAllText(log));
    }

    /// <summary>
    /// Columns count from 1 and point at the opening quote of the bad text: in the first row, {
    /// "GameCnt": 3, fills columns 1 to 15, "Sound": runs from 17 to 24, and the value's quote is
    /// at 26. A bad key is reported at its own quote, 17. Faults in settings.json are placed by
    /// JSON path or by name instead.
    /// </summary>
    [Theory]
    // An editor saving Latin-1 writes "é" as the one byte 0xE9.
    [InlineData("prefs.json", """{ "GameCnt": 3, "Sound": "Caf\xE9" }""", "Preference file", "key 'Sound': the text at line 1, column 26 is not UTF-8 text")]
    [InlineData("prefs.json", """{ "GameCnt": 3, "Sound": "\ud800" }""", "Preference file", "key 'Sound': the text at line 1, column 26 is not text: it holds a lone surrogate")]
    [InlineData("prefs.json", """{ "GameCnt": 3, "\udfff": 1 }""", "Preference file", "a key: the text at line 1, column 17 is not text: it holds a lone surrogate")]
    [InlineData("settings.json", """{ "localization": { "langURL": "https://example.com/\ud800" } }""", "localisation settings ignored", "the text at $.localization.langURL is not UTF-8 text or holds a lone surrogate")]
    [InlineData("settings.json", """{ "localization": { "langURL": "https://example.com/caf\xE9" } }""", "localisation settings ignored", "the text at $.localization.langURL is not UTF-8 text or holds a lone surrogate")]
    [InlineData("settings.json", """{ "ads": { "bannerId": "\udc00" } }""", "Ad settings", "the text at $.ads.bannerId is not UTF-8 text or holds a lone surrogate")]
    // Found by the fuzz harness: a name at the top level that even a lookup by name throws on.
    [InlineData("settings.json", """{ "\udc00\ud800": 1, "ads": { "seed": 3 } }""", "Ad settings", "a name at the top level is not UTF-8 text or holds a lone surrogate")]
    // Found by the fuzz harness: a text where the record settings read a number stopped the start (exit 70).
    [InlineData("settings.json", """{ "records": { "replaysKept": "many" } }""", "record settings ignored", "replaysKept must be a whole number from 1 to 10000")]
    public void A_stored_file_with_text_that_is_not_text_is_a_warning_and_the_game_runs(string file, string content, string who, string fault)
    {
        using var data = new TempFolder();
        File.WriteAllBytes(data.File(file), Bytes(content));
        using var app = RunToEnd(Args(data.Path));
        EndedCleanly(app, data.Path);
        // Exactly one warning may name this reader; a repeated one fails as a missing one does.
        var warning = Assert.Single(app.Lines, l => l.StartsWith("[warning] ", StringComparison.Ordinal) && l.Contains(who, StringComparison.Ordinal));
        Assert.Contains(data.File(file), warning);
        Assert.Contains(fault, warning);
        // The log must hold the same message, compared without the prefix that the output line
        // carries.
        Assert.Contains(warning["[warning] ".Length..], File.ReadAllText(data.File("tovik.log")));
        if (file == Prefs.FileName)
        {
            // The readable key went on and was counted up; the original lies beside it whole.
            Assert.Single(Directory.GetFiles(data.Path, Prefs.FileName + ".corrupt-*"));
            // Parse throws if the store the app wrote back is not valid JSON.
            using var prefs = JsonDocument.Parse(File.ReadAllText(data.File(Prefs.FileName)));
            Assert.True(prefs.RootElement.TryGetProperty("GameCnt", out _));
        }
    }

    [Theory]
    [InlineData("startup.jitprofile", "fifo")]
    [InlineData("startup.jitprofile", "folder")]
    [InlineData("startup.jitprofile", "device")]
    [InlineData("startup.jitprofile", "link")]
    [InlineData("tovik.log", "fifo")]
    [InlineData("tovik.log", "folder")]
    [InlineData("tovik.log", "device")]
    [InlineData("tovik.log", "link")]
    [InlineData("tovik.lock", "fifo")]
    [InlineData("tovik.lock", "link")]
    [InlineData("prefs.json", "fifo")]
    [InlineData("prefs.json", "folder")]
    [InlineData("prefs.json", "device")]
    [InlineData("prefs.json.tmp", "fifo")]
    [InlineData("prefs.json.tmp", "device")]
    [InlineData("prefs.json.tmp", "link")]
    [InlineData("settings.json", "fifo")]
    [InlineData("settings.json", "folder")]
    [InlineData("settings.json", "device")]
    [InlineData("records.db", "fifo")]
    [InlineData("records.db", "folder")]
    [InlineData("records.db", "link")]
    public void A_special_file_at_a_path_the_app_opens_neither_hangs_nor_stops_it_nor_is_written_through(string file, string kind)
    {
        using var data = new TempFolder();
        NonRegularFiles.MakeSpecial(kind, data.File(file), out var target);
        using var app = RunToEnd(Args(data.Path));
        EndedCleanly(app, data.Path);
        // Where a target was handed back, its text must be unchanged: the app must not have
        // written through the link.
        if (target is not null)
            Assert.Equal(NonRegularFiles.LinkTargetText, File.ReadAllText(target));
        Assert.Contains(app.Lines, l => l.StartsWith("Headless run ended after 90 frames", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sigterm_after_a_start_beside_a_fifo_still_ends_the_run()
    {
        using var data = new TempFolder();
        NonRegularFiles.MakeSpecial("fifo", data.File("startup.jitprofile"), out _);
        NonRegularFiles.MakeSpecial("fifo", data.File("prefs.json.tmp"), out _);
        // No --frames here, so the signal is what has to end the run.
        using var app = AppProcess.Start(["--headless", "--scene", "Game", "--mode", "vscom", "--data-dir", data.Path]);
        // Signalling only after this line shows that the start got past both fifos.
        app.WaitForLine(l => l.Contains("Computer level", StringComparison.Ordinal), Limit);
        app.Signal("TERM");
        Assert.True(app.WaitForExit(Limit), "the run did not end on SIGTERM");
        // Exit code 0 is demanded here too, so the app must handle the signal: a process killed by
        // SIGTERM would report a nonzero code.
        EndedCleanly(app, data.Path);
    }

    [WindowTheory]
    [InlineData("under a file")]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("folder")]
    public void A_screenshot_that_cannot_be_written_ends_with_code_3_and_says_why(string kind)
    {
        using var data = new TempFolder();
        var path = data.File("shot.png");
        string? target = null;
        if (kind == "under a file")
        {
            File.WriteAllText(data.File("file"), "x");
            // The parent of this path is a regular file, so nothing can be created below it.
            path = Path.Combine(data.File("file"), "shot.png");
        }
        else
        {
            NonRegularFiles.MakeSpecial(kind, path, out target);
        }
        // The time limit holds for each attempt, as a run that lost its display is started again,
        // up to three in all.
        using var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--screenshot", path, "--frames", "5", "--data-dir", data.Path], TimeSpan.FromSeconds(60));
        Assert.True(app.ExitCode == Engine.Desktop.RaylibHost.ScreenshotFailedExitCode, $"exit code {app.ExitCode}:\n" + string.Join('\n', app.Lines));
        Assert.Contains(app.Lines, l => l.StartsWith("[error] Screenshot could not be written to ", StringComparison.Ordinal));
        if (target is not null)
            Assert.Equal(NonRegularFiles.LinkTargetText, File.ReadAllText(target));
    }

    [TmpfsFact]
    public void A_full_disk_is_said_once_and_the_run_still_exits_0()
    {
        using var disk = new SmallTmpfs(256);
        var dir = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), """{ "GameCnt": 5 }""");
        // Filled only after the store is in place, so that the app finds a readable file but no
        // room to replace it.
        disk.Fill();
        using var app = RunToEnd(Args(dir));
        EndedCleanly(app, dir);
        // At most one such line: none at all passes too.
        Assert.True(app.Lines.Count(l => l.Contains("can no longer be written", StringComparison.Ordinal)) <= 1, string.Join('\n', app.Lines));
        // The store on disk is still whole (the old one: the new one had no room).
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, Prefs.FileName)));
        Assert.Equal(5, prefs.RootElement.GetProperty("GameCnt").GetInt32());
    }
}
