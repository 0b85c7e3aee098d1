using System.Globalization;
using Engine;

namespace EndToEnd.Tests.Screens;

/// <summary>
/// The whole game in the real window under Xvfb, from a fresh data folder: intro, lobby in each theme, tower
/// choice with several block types, match; then a second launch with the same data folder.
/// </summary>
public sealed class ScreensEndToEndTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    /// <summary>Where the screenshots of the last run are kept for looking at (overwritten each run).</summary>
    private static string ShotsDir => Path.Combine(Path.GetTempPath(), "tovik-screens-e2e");

    [WindowFact]
    public void The_intro_shows_its_title_and_offline_the_network_popup_and_never_the_lobby()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(ShotsDir);
        var intro = Path.Combine(ShotsDir, "intro.png");
        RunToExit(["--data-dir", data.Path, "--screenshot", intro, "--frames", "4"]);
        Assert.True(Colourful(PngImage.Load(intro)) > 200, "the intro frame looks blank");

        var offline = Path.Combine(ShotsDir, "intro_offline.png");
        var lines = RunToExit(["--data-dir", data.Path, "--offline", "--screenshot", offline, "--frames", "120"]);
        Assert.DoesNotContain("Robby", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Velkor", StringComparison.Ordinal));
        // The popup's light panel sits in the middle of the dimmed title screen.
        var image = PngImage.Load(offline);
        var (r, g, b) = image[640, 300];
        Assert.True(r > 200 && g > 200 && b > 180, $"no popup panel at the centre: {r},{g},{b}");
        var (dr, dg, db) = image[40, 40];
        Assert.True(dr + dg + db < 300, $"the screen behind the popup is not dimmed: {dr},{dg},{db}");
    }

    /// <summary>
    /// Regression: a sprite first drawn well below its size is loaded again with mipmaps, and the copy it replaced
    /// was freed while raylib's batch still held draws of it; on the lobby's first frames the big buttons showed
    /// font atlases instead. The first frame's buttons must look as they do once the lobby has settled.
    /// </summary>
    [WindowFact]
    public void The_lobby_first_frame_draws_its_buttons_as_they_look_later()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(ShotsDir);
        var first = Path.Combine(ShotsDir, "lobby_first_frame.png");
        var later = Path.Combine(ShotsDir, "lobby_settled.png");
        // Velkor's frames come first: frame 4 is the lobby's first on screen (as "Scene Robby drawn" says).
        var lines = RunToExit(["--scene", "Robby", "--data-dir", data.Path, "--offline", "--verbose", "--screenshot", first, "--frames", "4"]);
        Assert.Contains(lines, l => l.Contains("Scene Robby drawn", StringComparison.Ordinal));
        RunToExit(["--scene", "Robby", "--data-dir", data.Path, "--offline", "--screenshot", later, "--frames", "60"]);
        var a = PngImage.Load(first);
        var b = PngImage.Load(later);
        // Start, Theme and Sound, at 1280 x 720.
        foreach (var (name, x0, x1, y0, y1) in new[] { ("Start", 490, 790, 600, 675), ("Theme", 50, 250, 608, 668), ("Sound", 1018, 1242, 38, 98) })
            Assert.True(Differs(a, b, x0, x1, y0, y1) < 20, $"the {name} button differs on the lobby's first frame: see {first}");
    }

    [WindowFact]
    public void A_new_player_clicks_from_the_lobby_into_a_match_and_the_choices_survive_a_restart()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(ShotsDir);
        var shots = new Dictionary<string, PngImage>();

        using (var app = AppProcess.UnderXvfb(["--data-dir", data.Path]))
        {
            var window = WindowOf(app);
            app.WaitForLine(l => l == "Unload Scene = Intro", Startup);
            Thread.Sleep(800);
            shots["lobby_1"] = Shot(app, "lobby_theme1");

            Click(app, window, "Robby", "Btn_Next");
            shots["lobby_2"] = Shot(app, "lobby_theme2");
            Click(app, window, "Robby", "Btn_Next");
            shots["lobby_3"] = Shot(app, "lobby_theme3");
            Click(app, window, "Robby", "Btn_1Pvs2P");
            Click(app, window, "Robby", "Btn_Sound");
            Assert.Contains("Robby", app.Lines);

            Click(app, window, "Robby", "Btn_Start");
            app.WaitForLine(l => l == "Unload Scene = Robby", Startup);
            Thread.Sleep(800);
            Click(app, window, "CreateBlock2", "Btn_NextBlocks");
            shots["choice_basic"] = Shot(app, "choice_basic");
            Click(app, window, "CreateBlock2", "Btn_Type_Right");
            shots["choice_wood"] = Shot(app, "choice_wood");
            Click(app, window, "CreateBlock2", "Btn_Type_Right");
            shots["choice_brick"] = Shot(app, "choice_brick");
            Click(app, window, "CreateBlock2", "Btn_Type_Right");
            Click(app, window, "CreateBlock2", "Btn_Type_Right");
            shots["choice_colorful"] = Shot(app, "choice_colorful");

            Click(app, window, "CreateBlock2", "Btn_GameStart");
            app.WaitForLine(l => l == "Unload Scene = CreateBlock2", Startup);
            Thread.Sleep(1500);
            shots["match"] = Shot(app, "match");

            X11Window.RequestClose(app.Display!, app.AuthFile, ulong.Parse(window, CultureInfo.InvariantCulture));
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "app did not quit after the window was closed");
            Assert.Equal(0, app.ExitCode);
        }

        // Three lobby themes that look plainly different.
        var themes = new[] { "lobby_1", "lobby_2", "lobby_3" }.Select(k => Mean(shots[k], 0, 200, 120, 200)).ToArray();
        for (var i = 0; i < 3; i++)
        {
            for (var j = i + 1; j < 3; j++)
                Assert.True(Distance(themes[i], themes[j]) > 40, $"themes {i + 1} and {j + 1} look alike: {themes[i]} {themes[j]}");
        }

        // The block types change the chooser's tower (bottom right, above the panel).
        var types = new[] { "choice_basic", "choice_wood", "choice_brick", "choice_colorful" }.Select(k => shots[k]).ToArray();
        for (var i = 1; i < types.Length; i++)
            Assert.True(Differs(types[0], types[i], 760, 980, 150, 560) > 400, $"block type {i} looks like the plain one");
        Assert.True(Colourful(shots["match"]) > 200, "the match frame looks blank");

        // What was chosen is in the preference store after the quit...
        using (var store = new Runtime(new RuntimeOptions { DataDir = data.Path, LogToFile = false, LogToStandardError = false }))
        {
            Assert.Equal(3, store.Prefs.GetInt("CurThema"));
            Assert.Equal("Off", store.Prefs.GetString("Sound"));
            Assert.Equal(1, store.Prefs.GetInt("CurBlockNum"));
            Assert.Equal(4, store.Prefs.GetInt("TovikMat"));
            Assert.Equal(0, store.Prefs.GetInt("GameCnt")); // the app quit during a match
        }

        // ...and a second launch shows it, while the play mode is back to the computer.
        using (var again = AppProcess.UnderXvfb(["--data-dir", data.Path]))
        {
            var window = WindowOf(again);
            again.WaitForLine(l => l == "Unload Scene = Intro", Startup);
            Thread.Sleep(800);
            var lobby = Shot(again, "lobby_after_restart");
            Assert.True(Distance(Mean(lobby, 0, 200, 120, 200), themes[2]) < 25, "the lobby does not show theme 3 after the restart");
            var (cx, cy) = ScreenLayout.Centre("Robby", "Select_0");
            var (px, py) = ScreenLayout.Centre("Robby", "Select_1");
            Assert.True(IsCheckGreen(lobby[cx - 12, cy - 12]), "the computer mode is not selected after the restart");
            Assert.False(IsCheckGreen(lobby[px - 12, py - 12]), "the two-player mode is still selected after the restart");
            X11Window.RequestClose(again.Display!, again.AuthFile, ulong.Parse(window, CultureInfo.InvariantCulture));
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(20)), "second launch did not quit");
        }
    }

    /// <summary>
    /// Runs the app to its end and returns its output. Another test process starting an Xvfb server at the same
    /// moment can take the display number xvfb-run picked; such a start is tried again.
    /// </summary>
    private static IReadOnlyList<string> RunToExit(string[] args)
    {
        for (var attempt = 1; ; attempt++)
        {
            using var app = AppProcess.UnderXvfb(args);
            Assert.True(app.WaitForExit(Startup), "app did not exit");
            var displayLost = app.Lines.Any(l => l.Contains("Failed to open display", StringComparison.Ordinal) || l.Contains("no display", StringComparison.Ordinal));
            if (app.ExitCode != 0 && displayLost && attempt < 3)
                continue;
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
            return app.Lines;
        }
    }

    private static string WindowOf(AppProcess app) =>
        app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// <summary>A click as a player makes it: move, press, hold 0.1 s, release; then a moment for the screen to react.</summary>
    private static void Click(AppProcess app, string window, string scene, string control)
    {
        var (x, y) = ScreenLayout.Centre(scene, control);
        app.XDoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        app.XDoTool("mousedown", "1", "sleep", "0.25", "mouseup", "1");
        Thread.Sleep(400);
    }

    /// <summary>F12 saves the frame into the data folder; the file is copied to <see cref="ShotsDir"/> under a readable name.</summary>
    private static PngImage Shot(AppProcess app, string name)
    {
        // Park the pointer in a corner so no hover effect is caught.
        app.XDoTool("mousemove", "5", "715");
        Thread.Sleep(300);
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

    private static (float R, float G, float B) Mean(PngImage image, int x0, int x1, int y0, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var p = image[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    /// <summary>How many sampled pixels of the region differ clearly between two frames.</summary>
    private static int Differs(PngImage a, PngImage b, int x0, int x1, int y0, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 3)
        {
            for (var x = x0; x < x1; x += 3)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                    n++;
            }
        }
        return n;
    }

    private static bool IsCheckGreen((byte R, byte G, byte B) p) => p.G > 140 && p.G > p.R + 40 && p.G > p.B + 30;
}
