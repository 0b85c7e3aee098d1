using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Velkor.Localization;

// The localisation table's parse: on the frame loop (as the fetch did it) against on a worker (as it does now).
// For a table just under the fetch's 4 MiB cap, the longest headless frame from the start of the parse until the
// table is in, alternating rounds; ends with the ratio of the two medians.
var rounds = args.Length > 1 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
var table = Table(4 * 1024 * 1024 - 64 * 1024);
Console.WriteLine($"table: {Encoding.UTF8.GetByteCount(table)} bytes, {table.Count(c => c == '\n')} rows; {rounds} rounds");
var collectedInLongest = 0;
var loop = new List<double>();
var worker = new List<double>();
Run(onWorker: false);
Run(onWorker: true);
for (var r = 0; r < rounds; r++)
{
    loop.Add(Run(onWorker: false));
    worker.Add(Run(onWorker: true));
    Console.WriteLine($"round {r}: longest frame on the loop {loop[^1]:0.0} ms, on a worker {worker[^1]:0.0} ms ({collectedInLongest} garbage collections in it)");
}
var loopMedian = Median(loop);
var workerMedian = Median(worker);
Console.WriteLine($"median longest frame: on the loop {loopMedian:0.0} ms, on a worker {workerMedian:0.0} ms");
Console.WriteLine(FormattableString.Invariant($"ratio table-parse-longest-frame-worker-over-loop {workerMedian / loopMedian:0.000}"));

double Run(bool onWorker)
{
    var dir = Path.Combine(Path.GetTempPath(), "tovik-text-bench-" + Guid.NewGuid().ToString("N"));
    try
    {
        using var runtime = new Runtime(new RuntimeOptions { DataDir = dir, LogToFile = false, LogToStandardError = false });
        var parser = runtime.CreateObject("parser").AddComponent<Parser>();
        parser.Text = table;
        parser.OnWorker = onWorker;
        var longest = 0.0;
        collectedInLongest = 0;
        for (var frame = 0; parser.Table is null && frame < 10_000_000; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            runtime.Step(1f / 60f);
            var took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (took > longest)
            {
                longest = took;
                collectedInLongest = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collections;
            }
        }
        if (parser.Table is null || parser.Table.Count != table.Count(c => c == '\n'))
            throw new InvalidOperationException("the table did not arrive whole");
        return longest;
    }
    finally
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }
}

static string Table(int bytes)
{
    var sb = new StringBuilder("key\tKorean\tEnglish");
    var size = Encoding.UTF8.GetByteCount(sb.ToString());
    for (var i = 0; ; i++)
    {
        var row = string.Create(CultureInfo.InvariantCulture, $"\nkey{i}\t값 {i} 입니다\tvalue number {i}");
        var rowBytes = Encoding.UTF8.GetByteCount(row);
        if (size + rowBytes > bytes)
            return sb.ToString();
        sb.Append(row);
        size += rowBytes;
    }
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}

/// <summary>Parses its text on its first frame: inside the frame (Update) or on a worker, resuming on the frame loop.</summary>
internal sealed class Parser : Component
{
    public string Text = "";

    public bool OnWorker;

    public LanguageDictionary? Table;

    private bool started;

    protected override void Update()
    {
        if (started)
            return;
        started = true;
        if (!OnWorker)
        {
            Table = LanguageTable.Parse(Text).Table;
            return;
        }
        RunAsync(async () => Table = (await Task.Run(() => LanguageTable.Parse(Text))).Table);
    }
}
