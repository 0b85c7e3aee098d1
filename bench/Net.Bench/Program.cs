using System.Diagnostics;
using System.Globalization;
using System.Net;
using Engine;
using Engine.Net;
using Engine.Scenes;
using Tovik.Shared;
using Velkor.SceneManageMent;

// What an online match costs on the wire and how far the guest's tower trails the host's. A real host (the match
// scene, physics, the stand-in player pushing through its hand's intents) and a guest stand-in that takes the
// snapshots, acknowledges them and keeps the guest's timeline, both on 127.0.0.1, in real time. Measured: bytes a
// second each way while the host's block is pushed out and while the tower rests, side by side with what the same
// states would cost sent whole every step; and the guest's drawn tick behind the host's newest, in physics steps.
//   dotnet run -c Release --project bench/Net.Bench [-- --tower N]
var tower = 0;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--tower" && i + 1 < args.Length)
        tower = int.Parse(args[++i], CultureInfo.InvariantCulture);
}

var assets = Path.Combine(RepoPaths.FindRoot(AppContext.BaseDirectory) ?? RepoPaths.FindRoot(Directory.GetCurrentDirectory()) ?? ".", "assets");
WState.ResetForLaunch();
var data = Path.Combine(Path.GetTempPath(), "tovik-netbench-" + Guid.NewGuid().ToString("N"));
using var runtime = new Runtime(new RuntimeOptions { DataDir = data, AssetsDir = assets, LogToStandardError = false, LogToFile = false, Language = "English" });
runtime.Net = new LiteNetTransports(WOnlineSession.DefaultConnectionKey);
GameScenes.RegisterAll(runtime);
runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, tower);
runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
var handshake = WOnlineSession.Handshake(null);
var session = WOnlineSession.Host(runtime, handshake, 0, out var error, IPAddress.Loopback) ?? throw new InvalidOperationException(error);
session.AutoPlay = true;
session.ThinkSeconds = 1f;

using var guest = LiteNetTransport.Join(handshake, IPAddress.Loopback, session.Port);
var received = new Dictionary<uint, TowerSnapshot>();
var timeline = new SnapshotTimeline();
var peer = -1;
long wholeBytes = 0;
guest.PeerConnected += p => peer = p;
guest.Received += (_, bytes, _) =>
{
    if (!MatchMessage.TryRead(bytes, out var m, out _) || m.Kind != MatchMessageKind.Snapshot || !SnapshotCodec.TryReadHeader(m.Payload, out var header, out _))
        return;
    TowerSnapshot? baseline = null;
    if (header.BaselineTick is { } b && !received.TryGetValue(b, out baseline))
        return;
    if (!SnapshotCodec.TryRead(m.Payload, baseline, out var state, out _))
        return;
    received[state.Tick] = state;
    timeline.Add(state);
    wholeBytes += 1 + SnapshotCodec.Encode(state, null).Length;
    guest.Send(peer, MatchMessage.Ack(state.Tick, needFull: false), NetDelivery.Sequenced);
};

var clock = Stopwatch.StartNew();
var last = clock.Elapsed.TotalSeconds;
WOnlineHost? host = null;
WIntentHand? hand = null;
void Frame()
{
    var now = clock.Elapsed.TotalSeconds;
    var dt = (float)Math.Min(0.1, now - last);
    last = now;
    runtime.Step(dt);
    guest.Poll();
    timeline.Advance(dt / Clock.FixedDeltaTime);
    host ??= runtime.FindObjectOfType<WOnlineHost>();
    hand ??= host?.manager?.player1?.GetComponent<WIntentHand>();
    var rest = now + (1.0 / 60) - clock.Elapsed.TotalSeconds;
    if (rest > 0.0005)
        Thread.Sleep(TimeSpan.FromSeconds(rest));
}

bool RunUntil(Func<bool> condition, double seconds)
{
    var until = clock.Elapsed.TotalSeconds + seconds;
    while (clock.Elapsed.TotalSeconds < until)
    {
        if (condition())
            return true;
        Frame();
    }
    return condition();
}

if (!RunUntil(() => hand is { IsHolding: true }, 30))
{
    Console.Error.WriteLine("the host's stand-in never grabbed a block");
    return 1;
}
Console.WriteLine($"Online match on 127.0.0.1, tower {tower} ({host!.LastSent?.Count} blocks), host in real time at 60 frames a second, physics step {Clock.FixedDeltaTime} s, .NET {Environment.Version}");

// The push: from the grab until the turn passes to the guest (the block dragged out, fallen and the tower judged).
var push = Phase(() => WState.playerAutority == WState.PlayerAutority.eShot_2p, 20, sampleDelay: true);
// At rest: the guest's turn, nobody touching the tower, after it has gone to sleep.
RunUntil(() => false, 2);
var rest = Phase(() => false, 5, sampleDelay: false);

Console.WriteLine($"{"phase",-6} {"s",5} {"host->guest KB/s",17} {"guest->host KB/s",17} {"whole states KB/s",18} {"packets/s",10}");
Row("push", push);
Row("rest", rest);
Console.WriteLine($"guest's drawn tick behind the host's newest sent state during the push: mean {push.DelaySteps:0.00} steps, max {push.MaxDelaySteps:0.00} ({push.DelaySteps * Clock.FixedDeltaTime * 1000:0} ms mean)");
Console.WriteLine($"ratio push-kbytes-per-s {push.DownKBps:0.00}");
Console.WriteLine($"ratio rest-kbytes-per-s {rest.DownKBps:0.000}");
Console.WriteLine($"ratio push-delta-over-whole {push.DownKBps / Math.Max(1e-9, push.WholeKBps):0.000}");
Console.WriteLine($"ratio guest-delay-over-step {push.DelaySteps:0.00}");
session.Close(new Engine.Net.NetReason("benchmark over"));
runtime.Step(0.016f);
return 0;

PhaseResult Phase(Func<bool> until, double maxSeconds, bool sampleDelay)
{
    var start = clock.Elapsed.TotalSeconds;
    var traffic = guest.Traffic;
    var whole = wholeBytes;
    var delays = new List<double>();
    var end = start + maxSeconds;
    while (clock.Elapsed.TotalSeconds < end && !until())
    {
        Frame();
        if (sampleDelay && host is not null && timeline.Newest is not null)
            delays.Add(host.LastSentTick - timeline.DrawTick);
    }
    var seconds = clock.Elapsed.TotalSeconds - start;
    var now = guest.Traffic;
    return new PhaseResult(seconds, (now.BytesReceived - traffic.BytesReceived) / 1024.0 / seconds, (now.BytesSent - traffic.BytesSent) / 1024.0 / seconds,
        (wholeBytes - whole) / 1024.0 / seconds, (now.PacketsReceived - traffic.PacketsReceived + now.PacketsSent - traffic.PacketsSent) / seconds,
        delays.Count > 0 ? delays.Average() : 0, delays.Count > 0 ? delays.Max() : 0);
}

static void Row(string name, PhaseResult r) =>
    Console.WriteLine($"{name,-6} {r.Seconds,5:0.0} {r.DownKBps,17:0.00} {r.UpKBps,17:0.00} {r.WholeKBps,18:0.00} {r.PacketsPerSecond,10:0}");

internal sealed record PhaseResult(double Seconds, double DownKBps, double UpKBps, double WholeKBps, double PacketsPerSecond, double DelaySteps, double MaxDelaySteps);
