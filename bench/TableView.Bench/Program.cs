using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Velkor.UI;

// The table view scrolled by the mouse wheel from the top of its list to the bottom and back, headless, for lists
// of 100, 10,000 and 1,000,000 rows of two heights in one 600 x 400 view. Every frame the wheel moves the list by
// the same distance, so a frame's work is the same whatever the length of the list; what may differ is only what
// the table view does per frame. Reported per list: the median and 99th percentile of a frame's cost, and the cells
// the table made (it never destroys one) against the cells that cover the window, and whether the rows shown are the
// rows under the window (worked out apart, in double precision) at the end, back at the top, and after jumps to the
// middle, a third, the end and the start.
//   dotnet run -c Release --project bench/TableView.Bench [-- --min-frames N]
var minFrames = 20_000;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--min-frames" && i + 1 < args.Length)
        minFrames = int.Parse(args[++i], CultureInfo.InvariantCulture);
}

Console.WriteLine($"Table view, 600 x 400 window, rows of {BenchTable.Short} and {BenchTable.Tall} (every 7th) {BenchTable.Gap} apart,");
Console.WriteLine($"wheel {Bench.StepsPerFrame} steps of 40 per frame, top to bottom and back, sweeps until {minFrames} frames; .NET {Environment.Version}");
Bench.Run(100, 20_000); // warm-up: the JIT tiers, the first clones
Console.WriteLine($"{"rows",10} {"frames",8} {"median us",10} {"p99 us",8} {"cells made",11} {"cover",6}  rows shown");
var results = new Dictionary<int, Bench.Result>();
foreach (var rows in new[] { 100, 10_000, 1_000_000 })
{
    var r = Bench.Run(rows, minFrames);
    results[rows] = r;
    Console.WriteLine($"{rows,10:N0} {r.Frames,8} {r.MedianMicros,10:0.0} {r.P99Micros,8:0.0} {r.CellsMade,11} {r.CellsCover,6}  {r.RightChecks}/{r.Checks} right");
    foreach (var line in r.Shown)
        Console.WriteLine($"{"",10} {line}");
}
Console.WriteLine(FormattableString.Invariant($"ratio cost_per_frame_10000_over_100 {results[10_000].MedianMicros / results[100].MedianMicros:0.00}"));
Console.WriteLine(FormattableString.Invariant($"ratio cost_per_frame_1000000_over_100 {results[1_000_000].MedianMicros / results[100].MedianMicros:0.00}"));
Console.WriteLine(FormattableString.Invariant($"ratio cells_made_1000000_over_cover {(double)results[1_000_000].CellsMade / results[1_000_000].CellsCover:0.00}"));
Console.WriteLine(FormattableString.Invariant($"ratio cells_made_1000000_over_100 {(double)results[1_000_000].CellsMade / results[100].CellsMade:0.00}"));
foreach (var (rows, r) in results)
    Console.WriteLine(FormattableString.Invariant($"ratio rows_shown_right_{rows} {(double)r.RightChecks / r.Checks:0.00}"));

internal static class Bench
{
    public const int StepsPerFrame = 10;
    private const float ViewHeight = 400;

    public sealed record Result(int Frames, double MedianMicros, double P99Micros, int CellsMade, int CellsCover, int Checks, int RightChecks, List<string> Shown);

    public static Result Run(int rows, int minFrames)
    {
        var data = Path.Combine(Path.GetTempPath(), "tovik-table-bench-" + Guid.NewGuid().ToString("N"));
        var input = new ScriptedInput();
        using var runtime = new Runtime(new RuntimeOptions { DataDir = data, LogToStandardError = false, LogToFile = false, InputSource = input });
        var host = new HeadlessHost(runtime);
        var (table, content) = Build(runtime, rows);
        host.Run(2);
        input.MovePointer(new Vector2(640, 360));

        var times = new List<double>();
        var shown = new List<string>();
        var checks = 0;
        var right = 0;
        void Check(string where)
        {
            checks++;
            var (ok, line) = RowsShown(table, content, where);
            if (ok)
                right++;
            if (shown.Count < 12)
                shown.Add(line);
        }
        var tick = Stopwatch.Frequency / 1e6;
        var end = content.Rect.Height - ViewHeight;
        do
        {
            // Down to the end, then back to the top: the wheel at the same speed both ways.
            foreach (var (step, arrived) in new (float, Func<bool>)[] { (-StepsPerFrame, () => content.AnchoredPosition.Y >= end - 0.5f), (StepsPerFrame, () => content.AnchoredPosition.Y <= 0.5f) })
            {
                while (!arrived())
                {
                    input.ScrollWheel(step);
                    var t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    times.Add((Stopwatch.GetTimestamp() - t0) / tick);
                }
                Check(step < 0 ? "at the end" : "back at the top");
            }
        }
        while (times.Count < minFrames);
        foreach (var (share, where) in new[] { (0.5, "jump to the middle"), (1 / 3.0, "jump to a third"), (1.0, "jump to the end"), (0.0, "jump to the start") })
        {
            content.AnchoredPosition = new Vector2(0, (float)(end * share));
            host.Step();
            Check(where);
        }

        times.Sort();
        var result = new Result(times.Count, times[times.Count / 2], times[(int)(times.Count * 0.99)], table.cells.Count,
            (int)MathF.Ceiling(ViewHeight / (BenchTable.Short + BenchTable.Gap)) + 1, checks, right, shown);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return result;
    }

    /// <summary>
    /// Whether every row that reaches into the window (by more than a float's few units of rounding at that offset)
    /// has a shown cell at its own offset, and a line saying which rows show and which should.
    /// </summary>
    private static (bool Right, string Line) RowsShown(BenchTable table, RectTransform content, string where)
    {
        const double Slack = 8;
        double y = content.AnchoredPosition.Y;
        double top = 0;
        var under = new List<int>();
        for (var r = 0; r < table.tableData.Count && top < y + ViewHeight - Slack; r++)
        {
            var height = (double)BenchTable.HeightOf(r);
            if (top + height > y + Slack)
                under.Add(r);
            top += height + BenchTable.Gap;
        }
        var cells = table.cells.Where(c => c.SceneObject.ActiveSelf).ToList();
        var shown = cells.Select(c => c.Index).ToHashSet();
        var placed = cells.All(c => Math.Abs(c.Top.Y + RowTop(c.Index)) <= Slack);
        var right = under.Count > 0 && under.All(shown.Contains) && placed;
        var shownText = shown.Count == 0 ? "none" : $"{shown.Min():N0}..{shown.Max():N0}";
        var underText = under.Count == 0 ? "none" : $"{under[0]:N0}..{under[^1]:N0}";
        return (right, $"{where}: shows rows {shownText}, under the window {underText}{(right ? "" : "  WRONG")}");
    }

    private static double RowTop(int index)
    {
        // Six short rows and one tall one in every seven.
        var whole = index / 7;
        var top = whole * ((6.0 * BenchTable.Short) + BenchTable.Tall + (7.0 * BenchTable.Gap));
        for (var r = whole * 7; r < index; r++)
            top += BenchTable.HeightOf(r) + (double)BenchTable.Gap;
        return top;
    }

    private static (BenchTable Table, RectTransform Content) Build(Runtime runtime, int rows)
    {
        using (runtime.Batch())
        {
            var canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();
            var view = runtime.CreateObject("Table", canvas.Transform).AddComponent<RectTransform>();
            view.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, ViewHeight));
            view.SceneObject.AddComponent<Image>();
            view.SceneObject.AddComponent<RectMask>();
            var content = runtime.CreateObject("Content", view.Transform).AddComponent<RectTransform>();
            content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, ViewHeight));
            var cell = runtime.CreateObject("Cell", content.Transform).AddComponent<RectTransform>();
            cell.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-20, BenchTable.Short));
            cell.SceneObject.AddComponent<Image>();
            var label = runtime.CreateObject("Label", cell.Transform).AddComponent<Text>();
            label.RectTransform.Stretch(16, 16, 8, 8);
            var benchCell = cell.SceneObject.AddComponent<BenchCell>();
            benchCell.Label = label;
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Horizontal = false;
            scroll.MovementType = ScrollMovementType.Clamped;
            var table = view.SceneObject.AddComponent<BenchTable>();
            table.cellBase = cell.SceneObject;
            table.spacingHeight = BenchTable.Gap;
            table.tableData = Enumerable.Range(0, rows).ToList();
            return (table, content);
        }
    }
}

internal sealed class BenchCell : UITableViewCell<int>
{
    public Text? Label;

    public override void UpdateContent(int itemData)
    {
        if (Label is not null)
            Label.Value = "Row " + itemData.ToString("D7", CultureInfo.InvariantCulture); // one length for every list: text layout costs by the character
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        Label = map.Map(Label);
    }
}

internal sealed class BenchTable : UITableViewController<int>
{
    public const float Short = 60;
    public const float Tall = 96;
    public const float Gap = 4;

    protected override void Start()
    {
        base.Start();
        InitializeTableView();
    }

    public static float HeightOf(int index) => index % 7 == 3 ? Tall : Short;

    protected override float GetCellHeightAtIndex(int index) => HeightOf(index);
}
