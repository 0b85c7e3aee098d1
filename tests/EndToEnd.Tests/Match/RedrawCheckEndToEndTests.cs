using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests.Match;

/// <summary>
/// The match window keeps its 3D picture and redraws only what changed. With --check-redraw every reused or partly
/// redrawn picture is also drawn whole and compared pixel by pixel: a tower settling, a block picked (overlay,
/// camera glide) and pulled out (it slides, falls, and its chips fly) must never leave a stale pixel.
/// </summary>
public sealed partial class RedrawCheckEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(90);

    [WindowFact]
    public void A_tower_that_starts_asleep_is_drawn_once_then_reused_and_never_differs_from_a_whole_redraw()
    {
        using var data = new TempFolder();
        using var app = AppProcess.RunUnderXvfb(["--scene", "Game", "--mode", "free", "--data-dir", data.Path, "--frames", "200", "--check-redraw", "--verbose"], Startup);
        Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
        var (compared, region, reused) = Summary(app);
        // The match settles its tower before the first frame: no block moves, so no frame redraws a part of the
        // picture (the next test has parts redrawn: a block pulled out and the tower settling after it).
        Assert.Equal(0, region);
        Assert.True(reused > 0, "no frame reused the picture");
        Assert.Equal(region + reused, compared);
    }

    [WindowFact]
    public void Picking_and_pulling_out_a_block_never_leaves_a_stale_pixel()
    {
        var pull = ComputerLevelEndToEndTests.BlockPull.Measure();
        using var data = new TempFolder();
        using var app = AppProcess.UnderXvfb(["--scene", "Game", "--mode", "vscom", "--data-dir", data.Path, "--check-redraw", "--verbose"]);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Thread.Sleep(3000); // the tower settles

        Move(app, window, pull.Block);
        Thread.Sleep(300);
        app.XDoTool("mousedown", "1", "sleep", "0.3", "mouseup", "1");
        Thread.Sleep(2500); // the camera glides to the picked block
        Move(app, window, pull.Start);
        Thread.Sleep(300);
        app.XDoTool("mousedown", "1");
        Thread.Sleep(400);
        for (var i = 1; i <= 20; i++)
        {
            var p = Vector2.Lerp(new Vector2(pull.Start.X, pull.Start.Y), new Vector2(pull.End.X, pull.End.Y), i / 20f);
            Move(app, window, ((int)p.X, (int)p.Y));
            Thread.Sleep(150);
        }
        app.XDoTool("mouseup", "1");
        Thread.Sleep(4000); // the block falls, its chips fly, the tower settles again

        Assert.False(app.HasExited, "the app ended:\n" + string.Join('\n', app.Lines.TakeLast(20)));
        X11Window.RequestClose(app.Display!, app.AuthFile, ulong.Parse(window, CultureInfo.InvariantCulture));
        Assert.True(app.WaitForExit(Startup), "the app did not quit");
        var (_, region, reused) = Summary(app);
        Assert.True(region > 0, "no frame was redrawn in part");
        Assert.True(reused > 0, "no frame reused the picture");
    }

    private static void Move(AppProcess app, string window, (int X, int Y) p) =>
        app.XDoTool("mousemove", "--window", window, p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture));

    /// <summary>The check's closing line: pictures compared, redrawn in part and reused; none may have differed.</summary>
    private static (int Compared, int Region, int Reused) Summary(AppProcess app)
    {
        var errors = app.AppLines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join('\n', errors.Take(10)));
        var line = app.AppLines.LastOrDefault(l => l.StartsWith("Redraw check: ", StringComparison.Ordinal));
        Assert.True(line is not null, "no redraw check summary:\n" + string.Join('\n', app.Lines.TakeLast(20)));
        var m = SummaryLine().Match(line);
        Assert.True(m.Success, line);
        Assert.Equal("0", m.Groups["differed"].Value);
        int Count(string name) => int.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return (Count("compared"), Count("region"), Count("reused"));
    }

    [GeneratedRegex(@"^Redraw check: (?<compared>\d+) pictures compared with a whole redraw \((?<region>\d+) redrawn in part, (?<reused>\d+) reused, \d+ drawn whole besides\), (?<differed>\d+) differed$")]
    private static partial Regex SummaryLine();
}
