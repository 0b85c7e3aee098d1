using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests;
using Engine.UI;

namespace EndToEnd.Tests.Match;

/// <summary>
/// A block picked and dragged with the mouse in the real match window: xdotool clicks a block, presses it and
/// drags it, and the first player's panel changes from "Select" to "Drag" while the blue overlay marks the block.
/// </summary>
public sealed class MatchDragEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    /// <summary>Folder where the test keeps its screenshots for a look afterwards.</summary>
    private static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tovik-e2e-match")).FullName;

    [WindowFact]
    public void Clicking_and_dragging_a_block_shows_Drag_on_the_first_players_panel()
    {
        var layout = MatchLayout.Measure();
        using var data = new TempFolder();
        using var app = AppProcess.UnderXvfb(["--scene", "Game", "--mode", "vscom", "--data-dir", data.Path]);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Thread.Sleep(3000); // the panel slides in over a second; the tower settles

        var before = Shot(app, "1-before");
        var labelBefore = Ink(before, layout.Message);
        Assert.True(labelBefore.Count > 50, $"no text in the message label at {layout.Message}");
        Assert.False(IsBlue(before[layout.Block.X, layout.Block.Y]), "the block is blue before it was picked");

        // Click: press and release on the block, held long enough to span frames (software rendering runs at
        // about 12 frames a second here; raylib misses a press and release within one frame).
        Move(app, window, layout.Block);
        Thread.Sleep(300);
        app.XDoTool("mousedown", "1", "sleep", "0.3", "mouseup", "1");
        Thread.Sleep(1500); // the camera glides to the picked block, which ends up in the middle of the view

        var picked = Shot(app, "2-picked");
        var labelPicked = Ink(picked, layout.Message);
        Assert.NotEqual(labelBefore, labelPicked);
        Assert.True(Width(labelPicked) < Width(labelBefore), "\"Drag\" should be a shorter word than \"Select\"");
        Assert.True(BlueShare(picked, new Vector2(640, 360), 10) > 0.6, "the picked block in the middle of the view is not marked blue");

        // Press on the picked block and drag it sideways, then let go.
        var centre = (X: 640, Y: 360);
        Move(app, window, centre);
        Thread.Sleep(300);
        app.XDoTool("mousedown", "1");
        Thread.Sleep(300);
        for (var i = 1; i <= 15; i++)
        {
            Move(app, window, (centre.X + i * 10, centre.Y));
            Thread.Sleep(120);
        }
        app.XDoTool("mouseup", "1");
        Thread.Sleep(600);

        var dragged = Shot(app, "3-dragged");
        Assert.Equal(labelPicked, Ink(dragged, layout.Message));
        Assert.False(app.HasExited, "the app ended during the drag:\n" + string.Join('\n', app.Lines.TakeLast(20)));
        Assert.DoesNotContain(app.Lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
    }

    private static void Move(AppProcess app, string window, (int X, int Y) p) =>
        app.XDoTool("mousemove", "--window", window, p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture));

    private static PngImage Shot(AppProcess app, string name) => app.SaveScreenshot(Path.Combine(ShotsDir, name + ".png"), Startup);

    /// <summary>The dark text pixels inside a label's rectangle (top-left origin), as a set of coordinates.</summary>
    private static HashSet<(int X, int Y)> Ink(PngImage image, (int X0, int Y0, int X1, int Y1) r)
    {
        var ink = new HashSet<(int, int)>();
        for (var y = Math.Max(0, r.Y0); y < Math.Min(image.Height, r.Y1); y++)
        {
            for (var x = Math.Max(0, r.X0); x < Math.Min(image.Width, r.X1); x++)
            {
                var (red, green, blue) = image[x, y];
                if (red + green + blue < 3 * 110)
                    ink.Add((x, y));
            }
        }
        return ink;
    }

    private static int Width(HashSet<(int X, int Y)> ink) => ink.Count == 0 ? 0 : ink.Max(p => p.X) - ink.Min(p => p.X);

    private static bool IsBlue((byte R, byte G, byte B) p) => p.B > p.R + 40 && p.B > p.G + 20;

    private static double BlueShare(PngImage image, Vector2 centre, int half)
    {
        int blue = 0, all = 0;
        for (var y = (int)centre.Y - half; y < centre.Y + half; y += 2)
        {
            for (var x = (int)centre.X - half; x < centre.X + half; x += 2)
            {
                all++;
                if (IsBlue(image[x, y]))
                    blue++;
            }
        }
        return (double)blue / all;
    }

    /// <summary>
    /// Where things are drawn at the start of a match in a 1280 x 720 window, read from the real scene in a headless
    /// runtime (same camera, same tower): the first player's message label and a block seen at its own middle.
    /// Coordinates are xdotool's (origin top-left).
    /// </summary>
    private sealed record MatchLayout((int X0, int Y0, int X1, int Y1) Message, (int X, int Y) Block)
    {
        public static MatchLayout Measure()
        {
            using var world = new TestWorld(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
            var runtime = world.Runtime;
            WState.ResetForLaunch();
            GameScenes.RegisterAll(runtime);
            WState.playMode = WState.EPlayMode.e1PvsCom;
            runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
            runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
            world.Step(120);

            var label = runtime.FindObjectsOfType<Text>(includeInactive: true).First(t => t.SceneObject.Name == "Panel_Player1_Message");
            var c = label.RectTransform.GetWorldCorners();
            var message = ((int)c[0].X, 720 - (int)c[2].Y, (int)c[2].X, 720 - (int)c[0].Y);

            var camera = Camera.GetMain(runtime)!;
            var manager = runtime.FindObjectOfType<WGameManager>()!;
            var floors = manager.BlockSet!.m_nFloorNum;
            var best = (Dist: float.MaxValue, X: 0, Y: 0);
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
                if (d < best.Dist)
                    best = (d, (int)MathF.Round(screen.X), 720 - (int)MathF.Round(screen.Y));
            }
            Assert.True(best.Dist < float.MaxValue, "no block seen at its own middle");
            WState.ResetForLaunch();
            return new MatchLayout(message, (best.X, best.Y));
        }
    }
}
