using System.Globalization;
using System.Numerics;
using EndToEnd.Tests.Screens;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests;

namespace EndToEnd.Tests.Match;

/// <summary>
/// A match against each computer level in the real window, played with xdotool: the level is chosen in the lobby,
/// the player pulls a block out with the mouse, the computer answers, the match ends in a result and its button
/// leads back to the tower choice.
/// </summary>
public sealed class ComputerLevelEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tovik-e2e-levels")).FullName;

    [WindowTheory]
    [InlineData("Easy")]
    [InlineData("Normal")]
    [InlineData("Hard")]
    public void A_match_against_the_computer_is_played_to_a_result_and_back(string level)
    {
        var pull = BlockPull.Measure();
        using var data = new TempFolder();
        // A player who has seen the first match's controls card: the match starts without it.
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), "{ \"ControlsSeen\": 1 }");
        using var app = AppProcess.UnderXvfb(["--data-dir", data.Path]);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        app.WaitForLine(l => l == "Unload Scene = Intro", Startup);
        Thread.Sleep(500);

        Click(app, window, ScreenLayout.Centre("Robby", "Level_" + level));
        Click(app, window, ScreenLayout.Centre("Robby", "Btn_Start"));
        app.WaitForLine(l => l == "Unload Scene = Robby", Startup);
        Thread.Sleep(500);
        Click(app, window, ScreenLayout.Centre("CreateBlock2", "Btn_GameStart"));
        app.WaitForLine(l => l == "Unload Scene = CreateBlock2", Startup);
        app.WaitForLine(l => l == "Computer level: " + level, Startup);
        Thread.Sleep(2500); // the turn panel slides in; the tower settles

        // The player's turn: click a block to pick it, then press it and pull it out along its length.
        Click(app, window, pull.Block);
        Thread.Sleep(1500); // the camera glides to the picked block, now in the middle of the view
        Move(app, window, pull.Start);
        Thread.Sleep(200);
        app.XDoTool("mousedown", "1");
        Thread.Sleep(300);
        for (var i = 1; i <= 20; i++)
        {
            var p = Vector2.Lerp(new Vector2(pull.Start.X, pull.Start.Y), new Vector2(pull.End.X, pull.End.Y), i / 20f);
            Move(app, window, ((int)p.X, (int)p.Y));
            Thread.Sleep(100);
        }
        app.XDoTool("mouseup", "1");

        // The block falls, the computer takes its turn and pushes.
        app.WaitForLine(l => l == "Turn: eShot_Com", TimeSpan.FromSeconds(30));
        app.WaitForLine(l => l.StartsWith($"Computer ({level}) pushes ", StringComparison.Ordinal), TimeSpan.FromSeconds(40));
        Shot(app, level + "-1-computer");

        // Then either its push brought the tower down, or the turn comes back and the player lets the time run out.
        var over = app.WaitForLine(l => l.StartsWith("Match over: ", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        Assert.Contains(over["Match over: ".Length..], new[] { "Winner : Player", "Winner : Computer", "TimeOver! Com Win" });
        Thread.Sleep(1000);
        var result = Shot(app, level + "-2-result");
        Assert.True(Colourful(result) > 100, "the result frame looks blank");

        Click(app, window, pull.Next);
        app.WaitForLine(l => l == "Unload Scene = Game", Startup);
        Thread.Sleep(800);
        Shot(app, level + "-3-back");
        Assert.False(app.HasExited, "the app ended:\n" + string.Join('\n', app.Lines.TakeLast(20)));
        Assert.DoesNotContain(app.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
    }

    private static void Click(AppProcess app, string window, (int X, int Y) p)
    {
        Move(app, window, p);
        Thread.Sleep(200);
        app.XDoTool("mousedown", "1", "sleep", "0.25", "mouseup", "1");
        Thread.Sleep(400);
    }

    private static void Move(AppProcess app, string window, (int X, int Y) p) =>
        app.XDoTool("mousemove", "--window", window, p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture));

    private static PngImage Shot(AppProcess app, string name)
    {
        Thread.Sleep(100);
        return app.SaveScreenshot(Path.Combine(ShotsDir, name + ".png"), Startup);
    }

    private static int Colourful(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
                colours.Add(image[x, y]);
        }
        return colours.Count;
    }

    /// <summary>
    /// Where to click a block at the start of a match and how to pull it out once the camera has glided to it, read
    /// from the real scene in a headless runtime (same camera, same tower). Coordinates are xdotool's (origin top-left).
    /// </summary>
    internal sealed record BlockPull((int X, int Y) Block, (int X, int Y) Start, (int X, int Y) End, (int X, int Y) Next)
    {
        public static BlockPull Measure()
        {
            using var world = new TestWorld(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
            var runtime = world.Runtime;
            WState.ResetForLaunch();
            try
            {
                GameScenes.RegisterAll(runtime);
                WState.playMode = WState.EPlayMode.e1PvsCom;
                runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
                runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
                world.Step(150);

                var camera = Camera.GetMain(runtime)!;
                var manager = runtime.FindObjectOfType<WGameManager>()!;

                // The result panel's button, where it shows once the panel has popped up.
                var winner = manager.pWinner!.Transform;
                winner.LocalScale = Vector3.One;
                runtime.UI.UpdateLayout();
                var button = runtime.FindObjectsOfType<Engine.UI.RectTransform>().First(r => r.SceneObject.Name == "Btn_Winner_Next").GetWorldCorners();
                var next = Top(new Vector2(button[0].X + button[2].X, button[0].Y + button[2].Y) / 2);
                winner.LocalScale = Vector3.Zero;
                runtime.UI.UpdateLayout();
                var floors = manager.BlockSet!.m_nFloorNum;
                SceneObject? chosen = null;
                var at = Vector2.Zero;
                var best = float.MaxValue;
                foreach (var child in manager.pTovik!.Transform.Children)
                {
                    var block = child.SceneObject;
                    if (!block.CompareTag("Draggable") || block.GetComponent<WBlock>() is not { } w || w.floor < 4 || w.floor > floors - 4)
                        continue;
                    var s = camera.WorldToScreenPoint(block.Transform.Position);
                    var screen = new Vector2(s.X, s.Y);
                    if (!runtime.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) || hit.SceneObject != block)
                        continue;
                    var d = Vector2.Distance(screen, new Vector2(640, 360));
                    if (d < best)
                        (best, chosen, at) = (d, block, screen);
                }
                Assert.NotNull(chosen);

                // Pick it as the window will, let the camera glide, then see where its length points on screen.
                world.Input.MovePointer(at);
                world.Step();
                world.Input.PressButton();
                world.Step();
                world.Input.ReleaseButton();
                world.Step(90);
                var p = chosen.Transform.Position;
                var from = camera.WorldToScreenPoint(p);
                var forward = camera.WorldToScreenPoint(p + chosen.Transform.Forward * 3.5f);
                var backward = camera.WorldToScreenPoint(p - chosen.Transform.Forward * 3.5f);
                // Pull towards the end that shows more on screen: the drag then moves the block a long way.
                var to = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(forward.X, forward.Y)) >= Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(backward.X, backward.Y)) ? forward : backward;
                return new BlockPull(Top(at), Top(new Vector2(from.X, from.Y)), Top(new Vector2(to.X, to.Y)), next);
            }
            finally
            {
                WState.ResetForLaunch();
            }
        }

        private static (int X, int Y) Top(Vector2 p) => ((int)MathF.Round(p.X), 720 - (int)MathF.Round(p.Y));
    }
}
