using System.Globalization;
using System.Numerics;
using EndToEnd.Tests.Screens;
using Engine;
using Engine.Scenes;
using Engine.Tests;
using Engine.UI;

namespace EndToEnd.Tests.Match;

/// <summary>
/// A Korean player from the intro through the lobby and the tower choice to a result on time: every glyph of the
/// heading "컴퓨터 승리" is drawn (퓨 dropped out once the screens before had added their glyphs), raylib never
/// reports a character it could not pack, and the process lives on after the result.
/// </summary>
public sealed class KoreanMatchEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tovik-e2e-korean")).FullName;

    [WindowFact]
    public void A_Korean_match_from_the_intro_to_a_result_draws_every_glyph_of_the_heading()
    {
        var heading = HeadingBox();
        using var data = new TempFolder();
        using var app = AppProcess.UnderXvfb(["--lang", "Korean", "--data-dir", data.Path]);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        app.WaitForLine(l => l == "Unload Scene = Intro", Startup);
        Thread.Sleep(800);
        Click(app, window, "Robby", "Btn_Start");
        app.WaitForLine(l => l == "Unload Scene = Robby", Startup);
        Thread.Sleep(800);
        Click(app, window, "CreateBlock2", "Btn_GameStart");
        app.WaitForLine(l => l == "Unload Scene = CreateBlock2", Startup);
        // Nobody plays: the first player's 40 seconds run out and the computer wins.
        app.WaitForLine(l => l.Contains("Match over:", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        Thread.Sleep(1500);
        app.XDoTool("mousemove", "5", "715");
        var shot = app.SaveScreenshot(Path.Combine(ShotsDir, "result.png"), Startup);
        Thread.Sleep(1500);
        Assert.False(app.HasExited, "the app ended after the result:\n" + string.Join('\n', app.Lines.TakeLast(20)));

        var log = File.ReadAllText(Path.Combine(data.Path, "tovik.log"));
        Assert.DoesNotContain(app.Lines, l => l.Contains("Failed to package character", StringComparison.Ordinal));
        Assert.DoesNotContain("Failed to package character", log, StringComparison.Ordinal);

        // "컴퓨터 승리": five syllables of one advance each and a narrower space after the third. Every syllable's
        // middle band carries ink; a dropped glyph leaves its band empty.
        var ink = Ink(shot, heading);
        Assert.True(ink.Count > 400, $"no heading drawn in {heading}");
        var x0 = ink.Min(p => p.X);
        var x1 = ink.Max(p => p.X);
        const float spaceShare = 0.3f;
        var advance = (x1 - x0) / (5f + spaceShare);
        for (var k = 0; k < 5; k++)
        {
            var middle = x0 + ((k + 0.5f) * advance) + (k >= 3 ? spaceShare * advance : 0f);
            var inBand = ink.Count(p => MathF.Abs(p.X - middle) < 0.2f * advance);
            Assert.True(inBand > 40, $"syllable {k + 1} of the heading is missing (ink {inBand} around x = {middle:0})");
        }
    }

    private static void Click(AppProcess app, string window, string scene, string control)
    {
        var (x, y) = ScreenLayout.Centre(scene, control);
        app.XDoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        app.XDoTool("mousedown", "1", "sleep", "0.25", "mouseup", "1");
        Thread.Sleep(400);
    }

    /// <summary>Pixels that differ plainly from the result card's paper inside a box (top-left origin).</summary>
    private static List<(int X, int Y)> Ink(PngImage image, (int X0, int Y0, int X1, int Y1) r)
    {
        var ink = new List<(int, int)>();
        for (var y = r.Y0; y < r.Y1; y++)
        {
            for (var x = r.X0; x < r.X1; x++)
            {
                var (red, green, blue) = image[x, y];
                if (red + green + blue < 3 * 170)
                    ink.Add((x, y));
            }
        }
        return ink;
    }

    /// <summary>The result heading's box in a 1280 x 720 window, read from the real scene (the card shown at full size).</summary>
    private static (int X0, int Y0, int X1, int Y1) HeadingBox()
    {
        using var world = new TestWorld(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        var runtime = world.Runtime;
        WState.ResetForLaunch();
        GameScenes.RegisterAll(runtime);
        WState.playMode = WState.EPlayMode.e1PvsCom;
        runtime.Scenes.LoadSceneAsync("Velkor", LoadSceneMode.Additive);
        runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
        world.Step(4);
        runtime.FindObjectOfType<WPannel_Winner>()!.Transform.LocalScale = Vector3.One;
        world.Step();
        var label = runtime.FindObjectsOfType<Text>(includeInactive: true).First(t => t.SceneObject.Name == "Txt_Winner_Heading");
        var c = label.RectTransform.GetWorldCorners();
        WState.ResetForLaunch();
        return ((int)c[0].X, 720 - (int)c[2].Y, (int)c[2].X, 720 - (int)c[0].Y);
    }
}
