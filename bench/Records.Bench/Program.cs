using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Records;
using Tovik.Shared;
using Velkor.SceneManageMent;

// What keeping records costs. Side by side in one run:
// - the same headless matches (same seeds, same outcome checked) played with the match recorder and a real record
//   store on a temporary folder, and without the recorder: wall time per frame, recorded over unrecorded;
// - bytes per recorded match: the compressed replay and the database's growth;
// - opening a replay of a 5-minute match and seeking in it, against one 60 Hz frame (16.7 ms).
// With --kill-soak N it instead kills a writer process N times during its writes and counts what was lost.
//   dotnet run -c Release --project bench/Records.Bench [-- --pairs N] [--kill-soak 200]
var pairs = 3;
var soak = 0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--pairs" && i + 1 < args.Length)
        pairs = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--kill-soak" && i + 1 < args.Length)
        soak = int.Parse(args[++i], CultureInfo.InvariantCulture);
}
if (soak > 0)
    return KillSoak.Run(soak);

var assets = Path.Combine(RepoPaths.FindRoot(AppContext.BaseDirectory) ?? RepoPaths.FindRoot(Directory.GetCurrentDirectory()) ?? ".", "assets");
Console.WriteLine($"Records bench: {Environment.ProcessorCount} processors, .NET {Environment.Version}, {pairs} pairs of matches (set 0, vs computer, frame 1/60 s)");
Play(assets, recorded: false, seed: 1);
Play(assets, recorded: true, seed: 1);
var plain = new List<double>();
var kept = new List<double>();
var inside = new List<double>();
var replayBytes = new List<long>();
var dbBytes = new List<long>();
var same = 0;
const int Tries = 3;
Console.WriteLine($"{"match",5} {"frames",7} {"unrecorded µs/frame",20} {"recorded µs/frame",18} {"recorder µs/frame",18} {"replay B",9} {"db B",8}  same  result");
for (var p = 0; p < pairs; p++)
{
    // Each match played three times each way, alternating; the fastest of each counts (the machine is shared, and
    // load only ever adds time).
    MatchRun? a = null, b = null;
    for (var t = 0; t < Tries; t++)
    {
        var x = Play(assets, false, 10 + p);
        var y = Play(assets, true, 10 + p);
        a = a is null || x.WallSeconds < a.WallSeconds ? x : a;
        b = b is null || y.WallSeconds < b.WallSeconds ? y : b;
    }
    plain.Add(a!.WallSeconds / a.Frames);
    kept.Add(b!.WallSeconds / b.Frames);
    inside.Add(b.RecorderSeconds / b.Frames);
    replayBytes.Add(b.ReplayBytes);
    dbBytes.Add(b.DatabaseBytes);
    var repeat = a.Result == b.Result && Math.Abs(a.GameSeconds - b.GameSeconds) < 0.1;
    same += repeat ? 1 : 0;
    Console.WriteLine($"{p + 1,5} {a.Frames,7} {a.WallSeconds / a.Frames * 1e6,20:0.0} {b.WallSeconds / b.Frames * 1e6,18:0.0} {b.RecorderSeconds / b.Frames * 1e6,18:0.00} {b.ReplayBytes,9} {b.DatabaseBytes,8}  {(repeat ? "yes" : "NO"),4}  {b.Result} ({b.GameSeconds:0} s)");
}
var ratio = kept.Sum() / plain.Sum();
var direct = (plain.Sum() + inside.Sum()) / plain.Sum();
Console.WriteLine($"recorded over unrecorded frame cost: {ratio:0.000} by wall time, {direct:0.000} by the recorder's own time (goal: at most 1.02); {same} of {pairs} matches ended alike");
Console.WriteLine($"bytes per recorded match: replay {replayBytes.Average():0} (compressed), database {dbBytes.Average():0}");

var (openMs, seekMs, worstSeekMs, fiveMinuteBytes) = SeekBench.Run();
const double frameMs = 1000.0 / 60;
Console.WriteLine($"5-minute replay ({fiveMinuteBytes} bytes): open {openMs:0.00} ms, seek median {seekMs:0.000} ms, worst {worstSeekMs:0.000} ms");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio record-frame-cost {ratio:0.000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio record-frame-cost-own-time {direct:0.000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio replay-bytes-per-match {replayBytes.Average():0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio replay-open-of-frame {openMs / frameMs:0.000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio replay-seek-of-frame {worstSeekMs / frameMs:0.000}"));
return same == pairs ? 0 : 1;

static MatchRun Play(string assets, bool recorded, int seed)
{
    WState.ResetForLaunch();
    var data = Path.Combine(Path.GetTempPath(), "tovik-records-bench-" + Guid.NewGuid().ToString("N"));
    using var runtime = new Runtime(new RuntimeOptions { DataDir = data, AssetsDir = assets, LogToStandardError = false, LogToFile = false, Language = "English" });
    runtime.Physics.MultiThreaded = false;
    var store = recorded ? SqliteRecordStore.Open(new RecordStoreOptions { DataDir = data, Log = runtime.Log }) : null;
    GameScenes.RegisterAll(runtime, records: store);
    var host = new HeadlessHost(runtime);
    WState.playMode = WState.EPlayMode.e1PvsCom;
    runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, 0);
    runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
    runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
    host.RunUntil(() => runtime.FindObjectOfType<WGameManager>() is { BlockSet: not null }, 600);
    var manager = runtime.FindObjectOfType<WGameManager>()!;
    var recorder = manager.GetComponent<MatchRecorder>()!;
    if (!recorded)
        runtime.DestroyImmediate(recorder);
    manager.player_com!.GetComponent<WComputer>()!.Random = new Random(seed);
    runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
    {
        p.gManager = manager;
        p.Random = new Random(seed + 1);
    });
    var start = runtime.Time.Time;
    var frames = 0;
    var wall = Stopwatch.StartNew();
    host.RunUntil(() =>
    {
        frames++;
        return manager.IsOver && (!recorded || recorder.IsFinished);
    }, 60 * 60 * 20);
    wall.Stop();
    long replayBytes = 0, dbBytes = 0;
    if (store is not null)
    {
        store.Flush(TimeSpan.FromSeconds(30));
        replayBytes = recorder.KeptReplay is { } r ? ReplayFile.Write(r).Length : 0;
        store.Dispose();
        dbBytes = Directory.GetFiles(data, "records.db*").Sum(f => new FileInfo(f).Length);
    }
    var run = new MatchRun(frames, runtime.Time.Time - start, wall.Elapsed.TotalSeconds, manager.Result ?? "", replayBytes, dbBytes, recorded ? recorder.RecordingTime.TotalSeconds : 0);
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

internal sealed record MatchRun(int Frames, double GameSeconds, double WallSeconds, string Result, long ReplayBytes, long DatabaseBytes, double RecorderSeconds);

/// <summary>A 5-minute replay with a busy tower (eight blocks moving every step), opened and seeked at random.</summary>
internal static class SeekBench
{
    public static (double OpenMs, double SeekMs, double WorstSeekMs, int Bytes) Run()
    {
        const int blocks = 54;
        const int steps = 5 * 60 * 50;
        var random = new Random(5);
        var frames = new ReplayFrames();
        var states = new BlockState[blocks];
        var positions = new Vector3[blocks];
        for (var b = 0; b < blocks; b++)
        {
            positions[b] = new Vector3(b % 3 - 1, b / 3 * 0.6f, 0f);
            states[b] = BlockState.From(positions[b], Quaternion.Identity);
        }
        frames.Add(new TowerSnapshot(0, (BlockState[])states.Clone()));
        for (var s = 1; s <= steps; s++)
        {
            for (var k = 0; k < 8; k++)
            {
                var b = random.Next(blocks);
                positions[b] += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.01f;
                states[b] = BlockState.From(positions[b], Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 0.1f, 0f, 0f));
            }
            frames.Add(new TowerSnapshot((uint)s, (BlockState[])states.Clone()));
        }
        var match = new MatchRecord { Tower = 0, Floors = 18, TowerTitleEn = "Classic Tower", Seats = MatchModes.Seats(MatchMode.VsComputer), GameSeconds = steps * 0.02f };
        var bytes = ReplayFile.Write(new Replay(match, [.. Enumerable.Range(1, blocks).Select(i => $"TovikBlock{i}")], frames, steps));

        // Warm up, then measure: open = read and check the file, and index it for seeking.
        for (var i = 0; i < 3; i++)
            new ReplayPlayer(ReplayFile.Read(bytes));
        var opens = new List<double>();
        ReplayPlayer? player = null;
        for (var i = 0; i < 5; i++)
        {
            var t = Stopwatch.StartNew();
            player = new ReplayPlayer(ReplayFile.Read(bytes));
            opens.Add(t.Elapsed.TotalMilliseconds);
        }
        var seeks = new List<double>();
        for (var i = 0; i < 400; i++)
        {
            var target = random.Next(steps + 1);
            var t = Stopwatch.StartNew();
            player!.Seek(target);
            seeks.Add(t.Elapsed.TotalMilliseconds);
        }
        opens.Sort();
        seeks.Sort();
        return (opens[opens.Count / 2], seeks[seeks.Count / 2], seeks[^1], bytes.Length);
    }
}
