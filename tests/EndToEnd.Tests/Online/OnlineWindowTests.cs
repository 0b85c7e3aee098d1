using System.Globalization;

namespace EndToEnd.Tests.Online;

/// <summary>
/// Both players in windows, each under its own Xvfb: the host plays itself, the guest is a person driven by xdotool,
/// who on each of its turns clicks a block end on the tower's right face, grabs it and drags it out towards the
/// camera's right. The match ends with one result on both screens' logs.
/// </summary>
public sealed class OnlineWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Block ends on the right face of the 6-floor tower as the guest's camera first frames it (floors 3 and 5, 1280 x 720).</summary>
    private static readonly (int X, int Y)[] BlockEnds = [(700, 405), (760, 405), (700, 318), (760, 318), (740, 490)];

    [WindowFact]
    public void A_guest_in_a_window_driven_by_the_mouse_plays_a_match_to_its_result()
    {
        var port = OnlinePair.FreePort();
        using var hostData = new TempFolder();
        using var guestData = new TempFolder();
        var deadline = DateTime.UtcNow + OnlinePair.Limit;
        TimeSpan Left() => deadline - DateTime.UtcNow is var t && t > TimeSpan.Zero ? t : TimeSpan.Zero;
        var (host, _) = AppProcess.StartWindowUnderXvfb(["--data-dir", hostData.Path, "--host", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--auto-play", "--tower", "1", "--think-seconds", OnlinePair.Think], Left());
        using var hostApp = host;
        var (guest, window) = AppProcess.StartWindowUnderXvfb(["--data-dir", guestData.Path, "--join", $"127.0.0.1:{port}"], Left());
        using var guestApp = guest;

        var picks = 0;
        var grabs = 0;
        var guestTurns = 0;
        while (Left() > TimeSpan.Zero && OnlinePair.Result(host) is null)
        {
            var turns = guest.Lines.Count(l => l.EndsWith("Turn: eShot_2p", StringComparison.Ordinal));
            if (turns <= guestTurns)
            {
                Thread.Sleep(200);
                continue;
            }
            guestTurns = turns;
            // Let the tower and the host's stream settle after the turn change.
            Thread.Sleep(800);
            foreach (var (x, y) in BlockEnds)
            {
                var before = Count(host, "Online: the guest picked block");
                guest.XDoTool("mousemove", "--window", window, X(x), X(y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
                if (!WaitFor(() => Count(host, "Online: the guest picked block") > before, TimeSpan.FromSeconds(2)))
                    continue;
                picks++;
                Thread.Sleep(300);
                var drag = new List<string> { "mousemove", "--window", window, X(x), X(y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1" };
                for (var step = 1; step <= 20; step++)
                    drag.AddRange(["mousemove", "--window", window, X(x + 12 * step), X(y + 6 * step), "sleep", "0.06"]);
                drag.AddRange(["mouseup", "1"]);
                guest.XDoTool([.. drag]);
                if (Count(host, "Online: the guest grabbed block") > grabs)
                    grabs++;
                break;
            }
        }
        var result = OnlinePair.Result(host);
        Assert.True(result is not null, "no result within two minutes:\n" + Logs(host, guest));
        Assert.True(WaitFor(() => OnlinePair.Result(guest) is not null, TimeSpan.FromSeconds(10)), Logs(host, guest));
        Assert.Equal(result, OnlinePair.Result(guest));
        output.WriteLine(Logs(host, guest));
        Assert.True(guestTurns > 0 && picks > 0 && grabs > 0, $"the guest had {guestTurns} turns, {picks} picks and {grabs} grabs applied by the host:\n" + Logs(host, guest));
        Assert.True(host.WaitForExit(Left()), "the host kept running:\n" + Logs(host, guest));
        Assert.Equal(0, host.ExitCode);
        // The guest, played by a person, stays: the host left after the match, which it says, and it goes back to the lobby.
        Assert.True(WaitFor(() => guest.Lines.Any(l => l.Contains("Online: The match is over; the connection closed", StringComparison.Ordinal)), TimeSpan.FromSeconds(15)), Logs(host, guest));
    }

    [WindowFact]
    public void Hosting_and_joining_from_the_online_screen_starts_the_match_and_remembers_the_address()
    {
        var port = OnlinePair.FreePort();
        using var hostData = new TempFolder();
        using var guestData = new TempFolder();
        File.WriteAllText(hostData.File("settings.json"), $$"""{ "online": { "port": {{port}}, "bindAddress": "127.0.0.1" } }""");
        var limit = OnlinePair.Limit;
        var (host, hostWindow) = AppProcess.StartWindowUnderXvfb(["--data-dir", hostData.Path, "--scene", "Online"], limit);
        using var hostApp = host;
        var (guest, guestWindow) = AppProcess.StartWindowUnderXvfb(["--data-dir", guestData.Path, "--scene", "Online"], limit);
        using var guestApp = guest;
        foreach (var app in new[] { host, guest })
            app.WaitForLine(l => l.Contains("Scene Online drawn", StringComparison.Ordinal), TimeSpan.FromSeconds(30));

        // Host a match: the screen waits on the port from the settings.
        Click(host, hostWindow, 430, 337);
        host.WaitForLine(l => l.Contains($"Online: Waiting for the other player on port {port}", StringComparison.Ordinal), TimeSpan.FromSeconds(10));

        // Join: the field starts with a suggestion; clear it, type the host's address and connect.
        Click(guest, guestWindow, 850, 337);
        Thread.Sleep(500);
        var clear = new List<string> { "key", "--window", guestWindow, "--delay", "80" };
        clear.AddRange(Enumerable.Repeat("BackSpace", 24));
        guest.XDoTool([.. clear]);
        guest.XDoTool("type", "--window", guestWindow, "--delay", "80", $"127.0.0.1:{port}");
        Thread.Sleep(300);
        Click(guest, guestWindow, 640, 408);
        Assert.True(WaitFor(() => guest.Lines.Any(l => l.Contains("Online: joined the match", StringComparison.Ordinal)), TimeSpan.FromSeconds(30)), Logs(host, guest));
        host.WaitForLine(l => l.Contains("Online: hosting the match", StringComparison.Ordinal), TimeSpan.FromSeconds(30));
        Assert.True(WaitFor(() => File.Exists(guestData.File("prefs.json")) && File.ReadAllText(guestData.File("prefs.json")).Contains($"127.0.0.1:{port}", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
            "the address was not remembered in \"OnlineLastAddress\":\n" + Logs(host, guest));
    }

    [WindowFact]
    public void Leaving_from_the_menu_asks_first_and_the_forfeit_gives_the_other_player_the_match()
    {
        var port = OnlinePair.FreePort();
        using var hostData = new TempFolder();
        using var guestData = new TempFolder();
        var deadline = DateTime.UtcNow + OnlinePair.Limit;
        TimeSpan Left() => deadline - DateTime.UtcNow is var t && t > TimeSpan.Zero ? t : TimeSpan.Zero;
        // The host is a person in a window; its turn comes first, so nothing moves while it uses the menu.
        var (host, window) = AppProcess.StartWindowUnderXvfb(["--data-dir", hostData.Path, "--host", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--tower", "1"], Left());
        using var hostApp = host;
        using var guest = AppProcess.Start(["--headless", "--data-dir", guestData.Path, "--join", $"127.0.0.1:{port}", "--auto-play", "--think-seconds", OnlinePair.Think]);
        guest.WaitForLine(l => l.Contains("Online: joined the match", StringComparison.Ordinal), Left());
        host.WaitForLine(l => l.Contains("Scene Game drawn", StringComparison.Ordinal), Left());
        Thread.Sleep(500);

        // Home asks first; "No" keeps the match going.
        OpenMenuAndPressHome(host, window);
        Click(host, window, 715, 470);
        Thread.Sleep(1000);
        Assert.DoesNotContain(host.Lines.Concat(guest.Lines), l => l.Contains("Match over: ", StringComparison.Ordinal) || l.Contains("Online: Connection", StringComparison.Ordinal));

        // The menu is still up. "Yes" forfeits: the guest wins on both sides, the host goes back to the lobby and
        // the guest's run ends.
        Click(host, window, 640, 288);
        Thread.Sleep(800);
        Click(host, window, 565, 470);
        Assert.True(guest.WaitForExit(Left()), "the guest kept running:\n" + Logs(host, guest));
        Assert.Equal(0, guest.ExitCode);
        Assert.Equal("Winner : Player2", OnlinePair.Result(guest));
        Assert.True(WaitFor(() => host.Lines.Any(l => l.Contains("Scene Robby drawn", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)), Logs(host, guest));
        Assert.Equal("Winner : Player2", OnlinePair.Result(host));
    }

    /// <summary>Escape opens the match menu; its first button is Home, which asks before leaving an online match.</summary>
    private static void OpenMenuAndPressHome(AppProcess app, string window)
    {
        app.XDoTool("windowfocus", "--sync", window);
        app.XDoTool("keydown", "Escape", "sleep", "0.3", "keyup", "Escape");
        Thread.Sleep(800);
        Click(app, window, 640, 288);
        Thread.Sleep(800);
    }

    private static void Click(AppProcess app, string window, int x, int y) =>
        app.XDoTool("mousemove", "--window", window, X(x), X(y), "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    private static int Count(AppProcess app, string text) => app.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    private static string X(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Logs(AppProcess host, AppProcess guest) => "host:\n" + string.Join('\n', host.Lines) + "\nguest:\n" + string.Join('\n', guest.Lines);
}
