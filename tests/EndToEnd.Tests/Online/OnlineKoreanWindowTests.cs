using System.Globalization;

namespace EndToEnd.Tests.Online;

/// <summary>
/// A Korean player online, in the window: the Online screen's host and join views, a refusal from a host of another
/// game, and the match's "Your turn", "Their turn" and "Connection lost" lines, each screenshotted (kept in the temp
/// folder for a look), with no glyph raylib could not pack and no character the fonts could not take in either log.
/// </summary>
public sealed class OnlineKoreanWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tovik-e2e-online-korean")).FullName;

    [WindowFact]
    public void The_online_screens_a_refusal_and_the_match_lines_show_in_korean_with_every_glyph()
    {
        var port = OnlinePair.FreePort();
        using var hostData = new TempFolder();
        using var otherData = new TempFolder();
        using var guestData = new TempFolder();
        File.WriteAllText(hostData.File("settings.json"), $$"""{ "online": { "port": {{port}}, "bindAddress": "127.0.0.1" } }""");
        // A joiner of another game: the host refuses it and says why, which it shows in Korean.
        File.WriteAllText(otherData.File("settings.json"), """{ "online": { "connectionKey": "another-game" } }""");
        var deadline = DateTime.UtcNow + OnlinePair.Limit;
        TimeSpan Left() => deadline - DateTime.UtcNow is var t && t > TimeSpan.Zero ? t : TimeSpan.Zero;
        var (host, hostWindow) = AppProcess.StartWindowUnderXvfb(["--lang", "Korean", "--data-dir", hostData.Path, "--scene", "Online"], Left());
        using var hostApp = host;
        var (other, otherWindow) = AppProcess.StartWindowUnderXvfb(["--lang", "Korean", "--data-dir", otherData.Path, "--scene", "Online"], Left());
        using var otherApp = other;
        foreach (var app in new[] { host, other })
            app.WaitForLine(l => l.Contains("Scene Online drawn", StringComparison.Ordinal), Left());

        // The host view: waiting, with this machine's addresses and the port-forward note.
        Click(host, hostWindow, 430, 337);
        host.WaitForLine(l => l.Contains($"Online: Waiting for the other player on port {port}", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        Thread.Sleep(600);
        Shot(host, "host-waiting.png", Left());

        // The join view, with the address typed; then the refusal.
        Click(other, otherWindow, 850, 337);
        Thread.Sleep(500);
        var clear = new List<string> { "key", "--window", otherWindow, "--delay", "60" };
        clear.AddRange(Enumerable.Repeat("BackSpace", 24));
        other.XDoTool([.. clear]);
        other.XDoTool("type", "--window", otherWindow, "--delay", "60", $"127.0.0.1:{port}");
        Thread.Sleep(400);
        Shot(other, "join.png", Left());
        Click(other, otherWindow, 640, 408);
        other.WaitForLine(l => l.Contains("Online: Refused: another program or game", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        Thread.Sleep(600);
        Shot(other, "refused.png", Left());

        CheckLogs(host, hostData);
        CheckLogs(other, otherData);
        // Done with the screens: both quit (the signal a desktop sends), leaving the machine to the match.
        host.Signal("TERM");
        other.Signal("TERM");

        // In a match: a host that plays itself in a window, a guest that thinks long between its pushes and then
        // leaves. The host's player sees its turn, the guest's turn, and the connection lost.
        var matchPort = OnlinePair.FreePort();
        using var playerData = new TempFolder();
        var (player, _) = AppProcess.StartWindowUnderXvfb(["--lang", "Korean", "--data-dir", playerData.Path, "--host", X(matchPort), "--bind", "127.0.0.1", "--auto-play", "--tower", "1", "--think-seconds", "1"], Left());
        using var playerApp = player;
        player.WaitForLine(l => l.Contains("Online: Waiting for the other player", StringComparison.Ordinal), Left());
        using var guest = AppProcess.Start(["--headless", "--data-dir", guestData.Path, "--join", $"127.0.0.1:{matchPort}", "--auto-play", "--think-seconds", "30"]);
        player.WaitForLine(l => l.Contains("Online: hosting the match", StringComparison.Ordinal), Left());
        Thread.Sleep(500);
        Shot(player, "your-turn.png", Left());
        player.WaitForLine(l => l.EndsWith("Turn: eShot_2p", StringComparison.Ordinal), Left());
        Thread.Sleep(800);
        Shot(player, "their-turn.png", Left());
        guest.Signal("TERM");
        player.WaitForLine(l => l.Contains("Online: Connection lost", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        Thread.Sleep(300);
        Shot(player, "connection-lost.png", Left());
        CheckLogs(player, playerData);
    }

    /// <summary>No glyph raylib could not pack, no character the fonts turned away, no error: in the log file and the output.</summary>
    private void CheckLogs(AppProcess app, TempFolder data)
    {
        var log = File.ReadAllText(data.File("tovik.log"));
        output.WriteLine(log);
        foreach (var fault in new[] { "Failed to package character", "UI fonts:", "raylib: FONT", "[error]" })
        {
            Assert.DoesNotContain(fault, log, StringComparison.Ordinal);
            Assert.DoesNotContain(app.Lines, l => l.Contains(fault, StringComparison.Ordinal));
        }
    }
    private static void Shot(AppProcess app, string name, TimeSpan left) => app.SaveScreenshot(Path.Combine(ShotsDir, name), left);

    private static void Click(AppProcess app, string window, int x, int y) =>
        app.XDoTool("mousemove", "--window", window, X(x), X(y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    private static string X(int v) => v.ToString(CultureInfo.InvariantCulture);
}
