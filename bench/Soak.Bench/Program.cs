using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Tovik.Shared;
using Velkor.SceneManageMent;

// A long run in one runtime: headless matches on every tower template in turn, the computer against a scripted
// first player that pushes a random middle block each turn, each match reached through the scene loader the way
// the result panel's button leads to the next one. Every match must end with a result and the log must stay free
// of errors; the managed heap after a full collection must stay flat. Reports matches per minute and the heap
// after round 10, the middle round and the last (a round is one match on every template).
//   dotnet run -c Release --project bench/Soak.Bench [-- --rounds N] [--seed S]
var rounds = 1000;
var seed = 7;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds" && i + 1 < args.Length)
        rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--seed" && i + 1 < args.Length)
        seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
}
if (rounds < 10)
{
    Console.Error.WriteLine("--rounds must be at least 10 (the first heap sample is taken after round 10)");
    return 2;
}

const float FrameTime = 0.05f; // coarse frames as in the soak test; physics keeps its 0.02 s steps
const float MaxMatchSeconds = 1200f;

var data = Path.Combine(Path.GetTempPath(), "tovik-soak-" + Guid.NewGuid().ToString("N"));
var errors = new List<string>();
var errorCount = 0;
WState.ResetForLaunch();
using var runtime = new Runtime(new RuntimeOptions { DataDir = data, AssetsDir = FindAssets(), LogToStandardError = false, LogToFile = false, Language = "English" });
// Counted, not kept: a log kept in memory would itself grow the heap.
runtime.Log.AddSink(line =>
{
    if (line.Level != LogLevel.Error)
        return;
    errorCount++;
    if (errors.Count < 10)
        errors.Add(line.Text);
});
GameScenes.RegisterAll(runtime);
var host = new HeadlessHost(runtime, FrameTime);
runtime.Physics.MultiThreaded = false;
WState.playMode = WState.EPlayMode.e1PvsCom;
runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
host.RunUntil(() => SceneLoader.Instance is not null, 600);
var templates = runtime.Assets.CountAssets("TovikBlockSet");
var loader = SceneLoader.Instance!;

Console.WriteLine($"Soak: {rounds} rounds of {templates} templates in one runtime, frame {FrameTime} s, seed {seed}, {Environment.ProcessorCount} processors, .NET {Environment.Version}");
var samples = new SortedDictionary<int, long>();
var sampleAt = new HashSet<int> { 10, rounds / 2, rounds };
var played = 0;
var withResult = 0;
var gameSeconds = 0.0;
var wall = Stopwatch.StartNew();
var random = new Random(seed);
WGameManager? previous = null;
var results = new Dictionary<string, int>(StringComparer.Ordinal);
for (var round = 1; round <= rounds; round++)
{
    for (var set = 0; set < templates; set++)
    {
        runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, set);
        loader.LoadScene(SceneType.Game);
        // The previous match stays loaded until the loader has unloaded it: wait for the new one's tower.
        if (!host.RunUntil(() => runtime.FindObjectOfType<WGameManager>() is { BlockSet: not null } m && m != previous, 600))
        {
            Console.WriteLine($"round {round}, template {set}: the match scene did not load");
            played++;
            continue;
        }
        var manager = runtime.FindObjectOfType<WGameManager>()!;
        previous = manager;
        manager.player_com!.GetComponent<WComputer>()!.Random = new Random(random.Next());
        runtime.CreateObject("AutoPlayer", scene: manager.SceneObject.Scene).AddComponent<WAutoPlayer>(p =>
        {
            p.gManager = manager;
            p.Random = new Random(random.Next());
        });
        var start = runtime.Time.Time;
        var ended = host.RunUntil(() => manager.pWinner?.textWinner?.Value.Length > 0, (int)(MaxMatchSeconds / FrameTime));
        gameSeconds += runtime.Time.Time - start;
        played++;
        if (ended)
        {
            withResult++;
            var text = manager.pWinner!.textWinner!.Value;
            results[text] = results.GetValueOrDefault(text) + 1;
        }
        else
            Console.WriteLine($"round {round}, template {set}: no result after {MaxMatchSeconds} game seconds");
    }
    if (sampleAt.Contains(round))
    {
        // The match just ended is still loaded; the sample is of what the run keeps besides it.
        runtime.Assets.Collect();
        samples[round] = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"round {round,5}: {played,6} matches, {played / wall.Elapsed.TotalMinutes,7:0.0} matches/min, heap {samples[round] / 1024.0 / 1024.0,7:0.00} MiB, {errorCount} errors");
    }
}
wall.Stop();

Console.WriteLine($"{played} matches in {wall.Elapsed.TotalMinutes:0.0} min ({played / wall.Elapsed.TotalMinutes:0.0} matches/min, {gameSeconds / wall.Elapsed.TotalSeconds:0.0}x real time); {withResult} ended with a result; {errorCount} errors in the log");
Console.WriteLine("results: " + string.Join(", ", results.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => $"{r.Key} {r.Value}")));
foreach (var e in errors)
    Console.WriteLine("  error: " + e);
foreach (var (round, bytes) in samples)
    Console.WriteLine($"heap after round {round}: {bytes / 1024.0 / 1024.0:0.00} MiB");
var first = samples[10];
Console.WriteLine($"ratio heap_round{rounds / 2}_over_round10 {(double)samples[rounds / 2] / first:0.000}");
Console.WriteLine($"ratio heap_round{rounds}_over_round10 {(double)samples[rounds] / first:0.000}");
Console.WriteLine($"ratio matches_with_result {(double)withResult / played:0.000}");
try
{
    Directory.Delete(data, recursive: true);
}
catch (IOException)
{
}
return withResult == played && errorCount == 0 ? 0 : 1;

static string FindAssets() =>
    Path.Combine(RepoPaths.FindRoot(AppContext.BaseDirectory) ?? RepoPaths.FindRoot(Directory.GetCurrentDirectory()) ?? ".", "assets");
