using System.Globalization;
using System.Text.RegularExpressions;
using Tovik.Framework;

namespace EndToEnd.Tests;

/// <summary>The UI kit's development pages in the real window, driven by a real mouse through xdotool.</summary>
public sealed partial class UiKitEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(15);

    [WindowFact]
    public void A_tile_drops_into_a_zone_the_paging_view_flicks_one_page_and_the_table_scrolls()
    {
        using var data = new TempFolder();
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", FrameworkScene.Name, "--data-dir", data.Path], Startup);
        using var _ = app;
        Thread.Sleep(1500);

        // Drag and drop: tile A from the tray into the replaceable distance zone.
        KitPage(app, "2", "Framework: UI kit page 2: Drag and drop");
        var tile = Page(UiKitDragPage.TileCentres[0]);
        var zone = Page(UiKitDragPage.Zones[0].Centre + new System.Numerics.Vector2(0, 10));
        Drag(app, window, tile, zone, steps: 8);
        app.WaitForLine(l => l.EndsWith("Framework: A dropped in Replaceable", StringComparison.Ordinal), Step);
        app.SaveScreenshot(data.File("kit-drop.png"), Step);

        // Paging view: a short drag that ends in a quick leftward movement turns one page.
        KitPage(app, "3", "Framework: UI kit page 3: Paging view");
        var centre = Page(new(UiKitPagingPage.ViewX + UiKitPagingPage.ViewW / 2, UiKitPagingPage.ViewY + UiKitPagingPage.ViewH / 2));
        var args = new List<string> { "mousemove", "--window", window, X(centre.X), X(centre.Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        for (var i = 1; i <= 6; i++)
            args.AddRange(["mousemove", "--window", window, X(centre.X - 10 * i), X(centre.Y), "sleep", "0.03"]);
        // The last movement and the release in one go, so they land in one frame.
        args.AddRange(["mousemove", "--window", window, X(centre.X - 90), X(centre.Y), "mouseup", "1"]);
        app.XDoTool([.. args]);
        app.WaitForLine(l => l.EndsWith("Framework: page 1", StringComparison.Ordinal), Step);
        Thread.Sleep(600);
        app.SaveScreenshot(data.File("kit-paging.png"), Step);

        // Table view: the wheel, then a drag, move down the list with only a window's worth of cells.
        KitPage(app, "4", "Framework: UI kit page 4: Table view");
        app.WaitForLine(l => l.Contains("Framework: table at row 0", StringComparison.Ordinal), Step);
        var table = Page(new(UiKitTablePage.ViewX + UiKitTablePage.ViewW / 2, UiKitTablePage.ViewY + UiKitTablePage.ViewH / 2));
        app.XDoTool("mousemove", "--window", window, X(table.X), X(table.Y), "sleep", "0.2", "click", "--repeat", "12", "--delay", "40", "5");
        // Twelve steps of 40 pass about seven rows; a loaded machine may fold some steps into one frame.
        WaitForRow(app, row => row >= 3);
        Thread.Sleep(1000);
        var wheeled = LastRow(app);
        Drag(app, window, table + new System.Numerics.Vector2(0, 150), table - new System.Numerics.Vector2(0, 150), steps: 10);
        var dragged = WaitForRow(app, row => row > wheeled + 2);
        Thread.Sleep(800);
        app.SaveScreenshot(data.File("kit-table.png"), Step);

        var alive = app.Lines.Select(l => TableLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
        var creates = app.Lines.Count(l => l.Contains("Create : ", StringComparison.Ordinal));
        // A 370-high window over rows of 64 and 110 with gaps of 6: never more than eight cells, each cloned once.
        Assert.All(alive, n => Assert.InRange(n, 1, 8));
        Assert.Equal(alive.Max(), creates);
        Assert.True(dragged > wheeled);
    }

    private static System.Numerics.Vector2 Page(System.Numerics.Vector2 fromPageTopLeft) => UiKitTab.OnPage(fromPageTopLeft);

    private static string X(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Brings up the kit's tab and one of its pages by their keys, pressing again while the page's line does not come:
    /// a loaded machine can run a frame so late that a press and its release fall into it together and are missed.
    /// </summary>
    private static void KitPage(AppProcess app, string pageKey, string line)
    {
        var tab = FrameworkScene.TabKeys[UiKitTab.Index].ToString();
        var before = app.Lines.Count(l => l.EndsWith(line, StringComparison.Ordinal));
        for (var attempt = 1; ; attempt++)
        {
            app.XDoTool("keydown", tab, "sleep", "0.15", "keyup", tab, "sleep", "0.3", "keydown", pageKey, "sleep", "0.15", "keyup", pageKey);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(4);
            while (DateTime.UtcNow < until && app.Lines.Count(l => l.EndsWith(line, StringComparison.Ordinal)) <= before)
                Thread.Sleep(50);
            if (app.Lines.Count(l => l.EndsWith(line, StringComparison.Ordinal)) > before)
                break;
            Assert.True(attempt < 5, $"no '{line}' after {attempt} presses of {tab} and {pageKey}:\n" + string.Join('\n', app.Lines.TakeLast(20)));
        }
        Thread.Sleep(300);
    }

    private static void Drag(AppProcess app, string window, System.Numerics.Vector2 from, System.Numerics.Vector2 to, int steps)
    {
        var args = new List<string> { "mousemove", "--window", window, X(from.X), X(from.Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
        for (var i = 1; i <= steps; i++)
        {
            var p = System.Numerics.Vector2.Lerp(from, to, i / (float)steps);
            args.AddRange(["mousemove", "--window", window, X(p.X), X(p.Y), "sleep", "0.04"]);
        }
        args.AddRange(["sleep", "0.2", "mouseup", "1"]);
        app.XDoTool([.. args]);
    }

    private static int WaitForRow(AppProcess app, Func<int, bool> match)
    {
        var line = app.WaitForLine(l => TableLine().Match(l) is { Success: true } m && match(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)), Step);
        return int.Parse(TableLine().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static int LastRow(AppProcess app) =>
        int.Parse(app.Lines.Select(l => TableLine().Match(l)).Last(m => m.Success).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Framework: table at row (-?\d+), cells alive (\d+)")]
    private static partial Regex TableLine();
}
