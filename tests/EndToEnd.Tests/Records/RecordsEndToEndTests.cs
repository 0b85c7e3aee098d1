using System.Globalization;
using EndToEnd.Tests.Screens;

namespace EndToEnd.Tests.Records;

/// <summary>
/// A match played to its result, then the records screen in the real window showing it, and its replay watched
/// to its end from there.
/// </summary>
public sealed class RecordsEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    /// <summary>Where the screenshots of the last run are kept for looking at (overwritten each run).</summary>
    private static string ShotsDir => Path.Combine(Path.GetTempPath(), "tovik-records-e2e");

    [WindowFact]
    public void A_played_match_shows_on_the_records_screen_and_its_replay_plays_to_its_end()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(ShotsDir);

        // The match: against the computer; the first player never moves, so the turn's 40 s run out and the
        // computer wins on time. Headless frames are 1/60 s of game time.
        using (var match = AppProcess.Start(["--headless", "--scene", "Game", "--mode", "vscom", "--data-dir", data.Path, "--frames", "3300", "--verbose"]))
        {
            Assert.True(match.WaitForExit(TimeSpan.FromSeconds(120)), "the headless match did not end");
            Assert.Equal(0, match.ExitCode);
            Assert.Contains(match.Lines, l => l.Contains("Match over: TimeOver! Com Win", StringComparison.Ordinal));
        }
        Assert.True(File.Exists(Path.Combine(data.Path, "records.db")));

        using var app = AppProcess.UnderXvfb(["--scene", "Records", "--data-dir", data.Path, "--verbose"]);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        app.WaitForLine(l => l.Contains("Scene Records drawn", StringComparison.Ordinal), Startup);
        Thread.Sleep(800);
        var shot = Shot(app, "records");

        // The table's first row is a light row over the dark table (no row: the dark table shows).
        var (tx, ty) = ScreenLayout.Centre("Records", "TableView");
        var rowY = ty - (int)(RecordsScene.TableHeight / 2) + 10 + (int)(RecordsScene.RowHeight / 2);
        var (r, g, b) = shot[tx, rowY];
        Assert.True(r > 200 && g > 200 && b > 180, $"no match row at ({tx}, {rowY}): {r},{g},{b}");
        // The chart: one loss at Normal fills the red bar to the chart's full height; Easy's bars are stubs.
        var (cx, cy) = ScreenLayout.Centre("Records", "Chart");
        var (lr, lg, lb) = shot[cx + 24, cy];
        Assert.True(lr > 170 && lg < 110 && lb < 110, $"no full red bar for Normal's loss at ({cx + 24}, {cy}): {lr},{lg},{lb}");
        var (er, eg, eb) = shot[cx - 160 + 24, cy];
        Assert.False(er > 170 && eg < 110 && eb < 110, "Easy shows a loss bar it has not had");

        // Select the row and watch its replay at 4x.
        Click(app, window, tx, rowY);
        var (wx, wy) = ScreenLayout.Centre("Records", "Btn_WatchReplay");
        Click(app, window, wx, wy);
        app.WaitForLine(l => l.Contains("Scene Replay drawn", StringComparison.Ordinal), Startup);
        var (sx, sy) = ScreenLayout.Centre("Replay", "Btn_Speed_4x");
        Click(app, window, sx, sy);
        var end = app.WaitForLine(l => l.Contains("Replay at its end", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        Assert.Contains("TimeOver! Com Win", end);
        var last = Shot(app, "replay_end");
        // The result in the middle of the view, in the accent colour.
        var (rx, ry) = ScreenLayout.Centre("Replay", "ReplayResult");
        var accent = 0;
        for (var x = rx - 300; x < rx + 300; x += 2)
        {
            var (pr, pg, pb) = last[x, ry];
            if (pr > 220 && pg > 150 && pg < 210 && pb < 90)
                accent++;
        }
        Assert.True(accent > 10, $"no result text in the accent colour across ({rx - 300}..{rx + 300}, {ry})");
    }

    private static void Click(AppProcess app, string window, int x, int y)
    {
        app.XDoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        app.XDoTool("mousedown", "1", "sleep", "0.25", "mouseup", "1");
        Thread.Sleep(600);
    }

    private static PngImage Shot(AppProcess app, string name)
    {
        app.XDoTool("mousemove", "5", "715");
        Thread.Sleep(300);
        return app.SaveScreenshot(Path.Combine(ShotsDir, name + ".png"), Startup);
    }
}
