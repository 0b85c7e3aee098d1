using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Tovik.Shared;
using Velkor.SceneManageMent;

// How much faster than real time a whole headless match runs: the real match scene and tower templates, the computer
// against a scripted first player that pushes a random middle block each turn, stepped at a fixed 1/60 s frame.
// Reports, per template, the game time and the wall time of each match and their ratio; the baseline is the game
// clock itself (a ratio of 1 is real time).
//   dotnet run -c Release --project bench/Match.Bench [-- --matches N] [--sets 0,1,2]
// With --levels N it instead plays N matches against each computer level and reports how often the computer's own
// push brings the tower down (see LevelSoak).
var matches = 3;
var sets = new[] { 1, 4, 0 };
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--matches" && i + 1 < args.Length)
        matches = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--sets" && i + 1 < args.Length)
        sets = args[++i].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}

var assets = FindAssets();
var levels = Array.IndexOf(args, "--levels");
if (levels >= 0)
{
    LevelSoak.Run(assets, levels + 1 < args.Length ? int.Parse(args[levels + 1], System.Globalization.CultureInfo.InvariantCulture) : 20);
    return;
}
Console.WriteLine($"Headless match against the computer, frame 1/60 s, {Environment.ProcessorCount} processors, .NET {Environment.Version}");
Console.WriteLine($"{"set",3} {"floors",6} {"match",5} {"turns",5} {"game s",8} {"wall s",8} {"x real",7}  result");
var ratios = new List<double>();
foreach (var set in sets)
{
    for (var m = 0; m < matches; m++)
    {
        var r = PlayOne(assets, set, seed: 100 * set + m);
        ratios.Add(r.GameSeconds / r.WallSeconds);
        Console.WriteLine($"{set,3} {r.Floors,6} {m + 1,5} {r.Turns,5} {r.GameSeconds,8:0.0} {r.WallSeconds,8:0.00} {r.GameSeconds / r.WallSeconds,7:0.0}  {r.Result}");
    }
}
ratios.Sort();
Console.WriteLine($"median {ratios[ratios.Count / 2]:0.0}x faster than real time (min {ratios[0]:0.0}x, max {ratios[^1]:0.0}x)");

static MatchRun PlayOne(string assets, int set, int seed)
{
    WState.ResetForLaunch();
    var data = Path.Combine(Path.GetTempPath(), "tovik-bench-" + Guid.NewGuid().ToString("N"));
    using var runtime = new Runtime(new RuntimeOptions { DataDir = data, AssetsDir = assets, LogToStandardError = false, LogToFile = false, Language = "English" });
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
    var result = new MatchRun(manager.BlockSet!.m_nFloorNum, turns, runtime.Time.Time - start, wall.Elapsed.TotalSeconds, manager.pWinner!.textWinner!.Value);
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

internal sealed record MatchRun(int Floors, int Turns, double GameSeconds, double WallSeconds, string Result);
