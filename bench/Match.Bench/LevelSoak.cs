using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Velkor.SceneManageMent;

/// <summary>
/// Headless matches against each computer level: how often the computer's own push brings the tower down. The first
/// player is the scripted stand-in, playing carefully (it looks ahead as the hard computer does, with the clean force)
/// so that matches last for many computer pushes. A match ends at its result
/// or after <see cref="MaxComputerPushes"/> computer pushes. Physics runs single-threaded, so a seed gives the same
/// match every time; the first match of each level is played twice to show it.
/// </summary>
internal static class LevelSoak
{
    public const int MaxComputerPushes = 8;

    private const float FrameTime = 0.05f;

    // The hard computer's pause while it shows its choice, at its shortest (1 s varied by 0.85 to 1.25).
    private const double ShortestPause = 0.85;

    private static readonly int[] Sets = [1, 4, 2, 0];

    /// <summary>Plays the soak and prints its table and ratio lines; true when a replayed seed gave the same matches.</summary>
    public static bool Run(string assets, int matches)
    {
        Console.WriteLine($"Computer levels: {matches} headless matches each, at most {MaxComputerPushes} computer pushes a match, frame {FrameTime} s");
        Console.WriteLine($"{"level",-7} {"match",5} {"set",3} {"pushes",6} {"kinds",-34} {"game s",7} {"wall s",7}  result");
        var rates = new Dictionary<WComputer.ComputerLevel, (int Pushes, int Falls)>();
        var thinks = new List<double>();
        var same = true;
        foreach (var level in new[] { WComputer.ComputerLevel.Easy, WComputer.ComputerLevel.Normal, WComputer.ComputerLevel.Hard })
        {
            int pushes = 0, falls = 0;
            for (var m = 0; m < matches; m++)
            {
                var set = Sets[m % Sets.Length];
                var seed = 7000 + 31 * m;
                var run = PlayOne(assets, level, set, seed);
                thinks.AddRange(run.ThinkSeconds);
                pushes += run.ComputerPushes;
                if (run.ComputerBroughtItDown)
                    falls++;
                Console.WriteLine($"{level,-7} {m + 1,5} {set,3} {run.ComputerPushes,6} {run.Kinds,-34} {run.GameSeconds,7:0.0} {run.WallSeconds,7:0.0}  {run.Result}");
                if (m == 0)
                {
                    var again = PlayOne(assets, level, set, seed);
                    var alike = again.Outcome == run.Outcome;
                    same &= alike;
                    Console.WriteLine($"{level,-7} {"again",5} {set,3} {again.ComputerPushes,6} {again.Kinds,-34} {again.GameSeconds,7:0.0} {again.WallSeconds,7:0.0}  {again.Result} ({(alike ? "same" : "DIFFERENT")})");
                }
            }
            rates[level] = (pushes, falls);
        }

        Console.WriteLine();
        Console.WriteLine($"{"level",-7} {"pushes",6} {"falls",5} {"falls per push",14}");
        foreach (var (level, (pushes, falls)) in rates)
            Console.WriteLine($"{level,-7} {pushes,6} {falls,5} {Rate(pushes, falls),14:0.000}");
        var normal = Rate(rates[WComputer.ComputerLevel.Normal].Pushes, rates[WComputer.ComputerLevel.Normal].Falls);
        // With no fall at Normal the comparison is made against one fall in all of Normal's pushes.
        var floor = 1.0 / Math.Max(1, rates[WComputer.ComputerLevel.Normal].Pushes);
        foreach (var (level, (pushes, falls)) in rates)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio falls_per_push_{level.ToString().ToLowerInvariant()} {Rate(pushes, falls):0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio easy_over_normal_falls {Rate(rates[WComputer.ComputerLevel.Easy].Pushes, rates[WComputer.ComputerLevel.Easy].Falls) / Math.Max(normal, floor):0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio hard_over_normal_falls {Rate(rates[WComputer.ComputerLevel.Hard].Pushes, rates[WComputer.ComputerLevel.Hard].Falls) / Math.Max(normal, floor):0.00}"));
        // The hard computer thinks while it shows its choice: a pause of 1 s varied to 0.85 to 1.25 s of game time. Here
        // the frame loop waits for the thinking; in the game it has to fit in the shortest pause.
        if (thinks.Count > 0)
        {
            thinks.Sort();
            Console.WriteLine($"Hard's looks ahead: {thinks.Count}, wall time median {thinks[thinks.Count / 2]:0.000} s, p90 {thinks[(int)(0.9 * (thinks.Count - 1))]:0.000} s, max {thinks[^1]:0.000} s, against its shortest pause of {ShortestPause} s");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio hard-think-over-pause {thinks[(int)(0.9 * (thinks.Count - 1))] / ShortestPause:0.000}"));
        }
        Console.WriteLine($"ratio same_seed_same_outcome {(same ? 1 : 0)}");
        return same;
    }

    private static double Rate(int pushes, int falls) => pushes == 0 ? 0 : (double)falls / pushes;

    private static LevelRun PlayOne(string assets, WComputer.ComputerLevel level, int set, int seed)
    {
        WState.ResetForLaunch();
        WComputer.comState = WComputer.ComputerState.Wait;
        var data = Path.Combine(Path.GetTempPath(), "tovik-bench-" + Guid.NewGuid().ToString("N"));
        using var runtime = new Runtime(new RuntimeOptions { DataDir = data, AssetsDir = assets, LogToStandardError = false, LogToFile = false, Language = "English" });
        GameScenes.RegisterAll(runtime);
        runtime.Physics.MultiThreaded = false;
        var host = new HeadlessHost(runtime, FrameTime);
        WState.playMode = WState.EPlayMode.e1PvsCom;
        runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, set);
        runtime.Prefs.SetString(WPrefKeys.ComLevel, level.ToString());
        runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
        host.RunUntil(() => runtime.FindObjectOfType<WGameManager>() is { BlockSet: not null }, 600);
        var manager = runtime.FindObjectOfType<WGameManager>()!;
        var computer = manager.player_com!.GetComponent<WComputer>()!;
        computer.Random = new Random(seed);
        runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
        {
            p.gManager = manager;
            p.Random = new Random(seed + 1);
            p.lookAhead = true;
        });

        var kinds = new List<string>();
        var start = runtime.Time.Time;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        host.RunUntil(() =>
        {
            if (computer.Pushes > kinds.Count)
                kinds.Add(computer.LastPushKind);
            if (manager.IsOver)
                return true;
            // Enough pushes: stop once the last one has been judged and the turn is the player's again.
            return computer.Pushes >= MaxComputerPushes && WState.playerAutority == WState.PlayerAutority.eShot_1p;
        }, (int)(3600 / FrameTime));
        wall.Stop();
        var result = manager.Result ?? "(no fall)";
        var run = new LevelRun(computer.Pushes, result == "Winner : Player", Summary(kinds), runtime.Time.Time - start, wall.Elapsed.TotalSeconds, result)
        {
            ThinkSeconds = computer.ThinkTimes.Select(t => t.TotalSeconds).ToArray(),
        };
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
        return run;
    }

    private static string Summary(List<string> kinds) =>
        string.Join(", ", kinds.GroupBy(k => k).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Count()} {g.Key}"));

    private sealed record LevelRun(int ComputerPushes, bool ComputerBroughtItDown, string Kinds, double GameSeconds, double WallSeconds, string Result)
    {
        public string Outcome => $"{ComputerPushes} {Kinds} {GameSeconds:0.00} {Result}";

        public double[] ThinkSeconds { get; init; } = [];
    }
}
