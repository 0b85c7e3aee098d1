using System.Net;
using Engine.Net;
using Engine.Scenes;
using Engine.Tests;
using Engine.UI;

namespace EndToEnd.Tests.Online;

/// <summary>
/// A Korean player's online texts, headless with a real transport on 127.0.0.1: the Online screen's host and join
/// views, a host's refusal, and the match's own line ("Your turn", "Their turn", "Connection lost" with the other
/// side's reason) read in Korean, whatever the other side sent (it sends keys, never its own words).
/// </summary>
public sealed class OnlineKoreanTextsTests : IDisposable
{
    private readonly TestWorld world = new(language: "Korean", assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));

    public OnlineKoreanTextsTests()
    {
        WState.UseRuntime(world.Runtime);
        GameScenes.RegisterAll(world.Runtime);
        world.Runtime.Net = new LiteNetTransports(WOnlineSession.DefaultConnectionKey, 0, IPAddress.Loopback);
        world.Runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
        world.Runtime.Scenes.LoadSceneAsync(OnlineScene.Name, LoadSceneMode.Additive);
        world.Step(4);
    }

    public void Dispose()
    {
        world.Dispose();
        WState.ResetForLaunch();
    }

    [Fact]
    public void The_online_screen_a_refusal_and_the_match_line_read_in_korean()
    {
        var screen = world.Runtime.FindObjectOfType<WOnlineScreen>()!;
        string Status() => Label("Txt_Status");

        // Host view.
        screen.Host();
        Assert.True(Pump(null, () => Status().Contains("상대를 기다리는 중", StringComparison.Ordinal)), Status());
        Assert.Contains("인터넷으로 하려면 공유기에서 UDP", Status(), StringComparison.Ordinal);
        screen.Cancel();
        world.Step();

        // Join view, then a host of another game refuses: its reason came as a key and reads in Korean here.
        screen.ShowJoin();
        Assert.Equal("상대의 주소와 포트를 입력하세요 (예: 192.168.1.20:7777).", Status());
        using (var other = LiteNetTransport.Host(new NetHandshake("another-game", MatchMessage.ProtocolVersion), 0, IPAddress.Loopback))
        {
            world.Runtime.FindObjectOfType<WTextField>()!.Value = $"127.0.0.1:{other.LocalPort}";
            screen.Join();
            Assert.True(Pump(other, () => Status().StartsWith("상대가 거절했습니다", StringComparison.Ordinal)), Status());
            Assert.Equal("상대가 거절했습니다: 다른 프로그램이나 게임입니다 (연결 키가 다릅니다)", Status());
        }
        screen.Cancel();
        world.Step();

        // In the match, hosting for a bare guest: whose turn, then the guest's farewell in Korean.
        screen.Host();
        var port = WOnlineSession.Find(world.Runtime)!.Port;
        using var guest = LiteNetTransport.Join(WOnlineSession.Handshake(null), IPAddress.Loopback, port);
        var peer = -1;
        guest.PeerConnected += p => peer = p;
        Assert.True(Pump(guest, () => world.Runtime.FindObjectsOfType<Text>().Any(t => t.SceneObject.Name == "Txt_OnlineTurn" && t.Value.Length > 0)), "no match line");
        Assert.StartsWith("당신의 차례   ·   핑 ", Label("Txt_OnlineTurn"), StringComparison.Ordinal);
        WState.playerAutority = WState.PlayerAutority.eShot_2p;
        Assert.True(Pump(guest, () => Label("Txt_OnlineTurn").StartsWith("상대 차례", StringComparison.Ordinal)), Label("Txt_OnlineTurn"));
        guest.Disconnect(peer, new NetReason(OnlineTexts.Forfeits));
        Assert.True(Pump(guest, () => Label("Txt_OnlineTurn").StartsWith("연결이 끊어졌습니다", StringComparison.Ordinal)), Label("Txt_OnlineTurn"));
        Assert.Equal("연결이 끊어졌습니다: 상대가 기권했습니다", Label("Txt_OnlineTurn"));
        // The log keeps the English.
        Assert.Contains(world.Log, l => l.Contains("Online: Connection lost (the other player forfeits).", StringComparison.Ordinal));
    }

    private string Label(string name) =>
        world.Runtime.FindObjectsOfType<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == name)?.Value ?? "";

    /// <summary>Frames paced by the wall clock (the network is real), at most 10 seconds of them, polling the test's own transport too.</summary>
    private bool Pump(INetTransport? other, Func<bool> until)
    {
        for (var frame = 0; frame < 600; frame += 6)
        {
            other?.Poll();
            // A run's first frame has no time behind it: a few at once, so game time moves with the wall clock.
            world.Host.RunPaced(6);
            if (until())
                return true;
        }
        return until();
    }
}
