using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Tovik.Shared;
using Velkor.SceneManageMent;

// How much faster than real time a whole headless match runs: the real match scene and tower templates, the computer
// against a scripted first player that pushes a random middle block each turn, stepped at a fixed 1/60 s frame.
// Every template is played once as a warm-up, then the same matches (same seeds) again, measured; the two passes
// must end the same way (turns, result, game time), which is checked and reported; physics solves in one order in
// every process and on any number of threads, so another run gives the same table. Physics runs as in the game (on
// Jitter2's worker threads while more bodies are awake than any template has, with four or more processors; a tower
// settles before the match starts); --single keeps it on one thread. The baseline is the game clock itself (a ratio of 1 is real time); the figure is the median over the
// templates. "physics s" is the wall time inside Jitter2's steps: game time over it is the most the match could reach
// if everything else cost nothing.
//   dotnet run -c Release --project bench/Match.Bench [-- --matches N] [--sets 0,1,2] [--single]
// With --levels N it instead plays N matches against each computer level and reports how often the computer's own
// push brings the tower down (see LevelSoak).
var matches = 1;
var sets = new[] { 0, 1, 2, 3, 4, 5 };
var multi = Environment.ProcessorCount >= 4;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--matches" && i + 1 < args.Length)
        matches = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--sets" && i + 1 < args.Length)
        sets = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    else if (args[i] == "--single")
        multi = false;
}

var assets = FindAssets();
var levels = Array.IndexOf(args, "--levels");
if (levels >= 0)
{
    return LevelSoak.Run(assets, levels + 1 < args.Length ? int.Parse(args[levels + 1], CultureInfo.InvariantCulture) : 20) ? 0 : 1;
}
Console.WriteLine($"Headless match against the computer, frame 1/60 s, {Environment.ProcessorCount} processors, physics {(multi ? $"on worker threads from {Engine.Physics.PhysicsWorld.MultiThreadedFromAwake} awake bodies" : "on one thread")}, .NET {Environment.Version}");
var warmup = new Dictionary<(int, int), MatchRun>();
foreach (var set in sets)
{
    for (var m = 0; m < matches; m++)
        warmup[(set, m)] = PlayOne(assets, set, seed: (100 * set) + m, multi);
}
Console.WriteLine($"{"set",3} {"floors",6} {"match",5} {"turns",5} {"game s",8} {"wall s",8} {"physics s",9} {"x real",7}  {"same",4}  result");
var ratios = new List<double>();
var bounds = new List<double>();
var same = 0;
foreach (var set in sets)
{
    for (var m = 0; m < matches; m++)
    {
        var r = PlayOne(assets, set, seed: (100 * set) + m, multi);
        var w = warmup[(set, m)];
        var repeat = r.Turns == w.Turns && r.Result == w.Result && Math.Abs(r.GameSeconds - w.GameSeconds) < 1e-6;
        same += repeat ? 1 : 0;
        ratios.Add(r.GameSeconds / r.WallSeconds);
        bounds.Add(r.GameSeconds / r.PhysicsSeconds);
        Console.WriteLine($"{set,3} {r.Floors,6} {m + 1,5} {r.Turns,5} {r.GameSeconds,8:0.0} {r.WallSeconds,8:0.00} {r.PhysicsSeconds,9:0.00} {r.GameSeconds / r.WallSeconds,7:0.0}  {(repeat ? "yes" : "NO"),4}  {r.Result}");
    }
}
ratios.Sort();
var median = Median(ratios);
Console.WriteLine($"median {median:0.0}x faster than real time (min {ratios[0]:0.0}x, max {ratios[^1]:0.0}x); {same} of {ratios.Count} matches ended as in the warm-up; goal: at least 250x");
Console.WriteLine($"physics alone: median {Median(bounds):0.0}x (game time over the time inside Jitter2's steps)");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio headless-match-physics-bound {Median(bounds):0.0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio headless-match {median:0.0}"));
return same == ratios.Count ? 0 : 1;

static MatchRun PlayOne(string assets, int set, int seed, bool multi)
{
    WState.ResetForLaunch();
    var data = Path.Combine(Path.GetTempPath(), "tovik-bench-" + Guid.NewGuid().ToString("N"));
    using var runtime = new Runtime(new RuntimeOptions { DataDir = data, AssetsDir = assets, LogToStandardError = false, LogToFile = false, Language = "English" });
    runtime.Physics.MultiThreaded = multi;
    GameScenes.RegisterAll(runtime);
    var host = new HeadlessHost(runtime);
    WState.playMode = WState.EPlayMode.e1PvsCom;
    runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, set);
    runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
    runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
    host.RunUntil(() => runtime.FindObjectOfType<WGameManager>() is { BlockSet: not null }, 600);
    var manager = runtime.FindObjectOfType<WGameManager>()!;
    manager.player_com!.GetComponent<WComputer>()!.Random = new Random(seed);
    runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
    {
        p.gManager = manager;
        p.Random = new Random(seed + 1);
    });

    var turns = 1;
    var holder = WState.playerAutority;
    var start = runtime.Time.Time;
    var physicsBefore = runtime.Physics.SolverTime;
    var wall = Stopwatch.StartNew();
    host.RunUntil(() =>
    {
        if (WState.playerAutority != holder)
        {
            holder = WState.playerAutority;
            turns++;
        }
        return manager.pWinner!.textWinner!.Value.Length > 0;
    }, 60 * 60 * 20);
    wall.Stop();
    var physics = (runtime.Physics.SolverTime - physicsBefore).TotalSeconds;
    var result = new MatchRun(manager.BlockSet!.m_nFloorNum, turns, runtime.Time.Time - start, wall.Elapsed.TotalSeconds, physics, manager.pWinner!.textWinner!.Value);
    // Take every object down so the process-wide button hub keeps no listener of this match.
    foreach (var scene in runtime.Scenes.LoadedScenes.Append(runtime.Scenes.SurvivorScene).ToArray())
    {
        foreach (var root in scene.RootObjects.ToArray())
            runtime.DestroyImmediate(root);
    }
    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }
    return result;
}

static string FindAssets() =>
    Path.Combine(RepoPaths.FindRoot(AppContext.BaseDirectory) ?? RepoPaths.FindRoot(Directory.GetCurrentDirectory()) ?? ".", "assets");

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
}

internal sealed record MatchRun(int Floors, int Turns, double GameSeconds, double WallSeconds, double PhysicsSeconds, string Result);
