using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests;

namespace EndToEnd.Tests.Match;

/// <summary>
/// The match under the real mouse: a click on the menu card reaches nothing behind it, and a block pulled out of
/// the tower with the mouse hands the turn on, so that the other player, out of time, loses.
/// </summary>
public sealed class MatchMouseEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tovik-e2e-mouse")).FullName;

    [WindowFact]
    public void A_click_on_the_menu_card_picks_nothing_and_leaves_the_room_behind_it_unchanged()
    {
        using var data = new TempFolder();
        using var app = AppProcess.UnderXvfb(["--scene", "Game", "--mode", "vscom", "--data-dir", data.Path, "--log-input"]);
        var window = WindowOf(app);
        Thread.Sleep(4000); // the panel slides in; the tower settles and sleeps
        app.XDoTool("mousemove", "--window", window, "640", "700");
        app.XDoTool("keydown", "Escape", "sleep", "0.3", "keyup", "Escape");
        Thread.Sleep(1500);
        var before = app.SaveScreenshot(Path.Combine(ShotsDir, "menu-before.png"), Startup);

        // The card's title and note: no button there, and blocks of the tower right behind.
        foreach (var (x, y) in new[] { (640, 160), (600, 210), (700, 585) })
        {
            app.XDoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            app.XDoTool("mousedown", "1", "sleep", "0.3", "mouseup", "1");
            Thread.Sleep(300);
        }
        app.XDoTool("mousemove", "--window", window, "640", "700");
        Thread.Sleep(1500); // long enough for a camera glide to show, had a block been picked
        var after = app.SaveScreenshot(Path.Combine(ShotsDir, "menu-after.png"), Startup);

        Assert.Contains(app.Lines, l => l.StartsWith("Input: button 0 up", StringComparison.Ordinal));
        // Every pixel outside the card and the turn panel (its countdown moves on) is the same.
        var changed = 0;
        for (var y = 120; y < 720; y++)
        {
            for (var x = 0; x < 1280; x++)
            {
                if (x >= 360 && x < 920 && y >= 80 && y < 640)
                    continue;
                if (before[x, y] != after[x, y])
                    changed++;
            }
        }
        Assert.True(changed == 0, $"{changed} pixels of the room changed behind the menu card");
        Assert.DoesNotContain(app.Lines, l => l.Contains("Turn: eShot_Com", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_block_pulled_out_with_the_mouse_hands_the_turn_on_and_the_other_player_out_of_time_loses()
    {
        var block = BlockAtItsMiddle();
        using var data = new TempFolder();
        using var app = AppProcess.UnderXvfb(["--scene", "Game", "--mode", "2p", "--data-dir", data.Path, "--verbose"]);
        var window = WindowOf(app);
        Thread.Sleep(4000);

        // Click the block to pick it; the camera glides onto it, so it ends up in the middle of the view.
        Move(app, window, block);
        Thread.Sleep(300);
        app.XDoTool("mousedown", "1", "sleep", "0.3", "mouseup", "1");
        Thread.Sleep(1500);
        app.SaveScreenshot(Path.Combine(ShotsDir, "pull-picked.png"), Startup);

        // Press it and pull it towards the player: the pointer goes down, the block comes out at the hand's pace.
        Move(app, window, (640, 360));
        Thread.Sleep(300);
        app.XDoTool("mousedown", "1");
        Thread.Sleep(300);
        for (var i = 1; i <= 20; i++)
        {
            Move(app, window, (640, 360 + (i * 12)));
            Thread.Sleep(100);
        }
        Thread.Sleep(2500);
        app.SaveScreenshot(Path.Combine(ShotsDir, "pull-out.png"), Startup);
        app.XDoTool("mouseup", "1");

        app.WaitForLine(l => l.Contains("Turn: eShot_2p", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        // The second player does nothing: their time runs out, and the first player wins.
        app.WaitForLine(l => l.Contains("Match over: TimeOver! You lose", StringComparison.Ordinal), TimeSpan.FromSeconds(70));
        Thread.Sleep(1500);
        app.XDoTool("mousemove", "5", "715");
        app.SaveScreenshot(Path.Combine(ShotsDir, "pull-result.png"), Startup);
        Assert.False(app.HasExited, "the app ended:\n" + string.Join('\n', app.Lines.TakeLast(20)));
        Assert.DoesNotContain(app.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
    }

    private static string WindowOf(AppProcess app) =>
        app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    private static void Move(AppProcess app, string window, (int X, int Y) p) =>
        app.XDoTool("mousemove", "--window", window, p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture));

    /// <summary>A middle-floor block seen at its own middle near the centre of the view, in xdotool's coordinates.</summary>
    private static (int X, int Y) BlockAtItsMiddle()
    {
        using var world = new TestWorld(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        var runtime = world.Runtime;
        WState.ResetForLaunch();
        GameScenes.RegisterAll(runtime);
        WState.playMode = WState.EPlayMode.e1Pvs2P;
        runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
        runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
        world.Step(120);
        var camera = Camera.GetMain(runtime)!;
        var manager = runtime.FindObjectOfType<WGameManager>()!;
        var floors = manager.BlockSet!.m_nFloorNum;
        var best = (Dist: float.MaxValue, X: 0, Y: 0);
        foreach (var child in manager.pTovik!.Transform.Children)
        {
            var b = child.SceneObject;
            if (!b.CompareTag("Draggable") || b.GetComponent<WBlock>() is not { } w || w.floor < 4 || w.floor > floors - 4)
                continue;
            var s = camera.WorldToScreenPoint(b.Transform.Position);
            var screen = new Vector2(s.X, s.Y);
            if (!runtime.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) || hit.SceneObject != b)
                continue;
            var d = Vector2.Distance(screen, new Vector2(640, 360));
            if (d < best.Dist)
                best = (d, (int)MathF.Round(screen.X), 720 - (int)MathF.Round(screen.Y));
        }
        WState.ResetForLaunch();
        Assert.True(best.Dist < float.MaxValue, "no block seen at its own middle");
        return (best.X, best.Y);
    }
}
