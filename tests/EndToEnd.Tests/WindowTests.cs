using System.Globalization;
using Engine.Desktop;
using Tovik.Showcase;

namespace EndToEnd.Tests;

/// <summary>The real app in a real window under Xvfb, driven from outside with xdotool.</summary>
public sealed class WindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [Fact]
    public void Without_a_display_the_window_refuses_with_one_line_and_code_2()
    {
        using var data = new TempFolder();
        using var app = AppProcess.Start(["--scene", "Showcase", "--data-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(app.WaitForExit(Startup), "app did not exit");
        Assert.Equal(2, app.ExitCode);
        Assert.Equal([DisplayCheck.NoDisplayMessage], app.Lines.Where(l => l.Length > 0));
    }

    [WindowFact]
    public void A_display_without_OpenGL_is_refused_with_one_line_not_a_crash()
    {
        using var data = new TempFolder();
        using var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path], Startup, AppProcess.XvfbScreen + " -extension GLX", retryLostDisplay: false);
        Assert.True(app.ExitCode == 1, $"exit code {app.ExitCode}: " + string.Join('\n', app.Lines));
        Assert.Equal([DisplayCheck.NoOpenGLMessage], app.AppLines);
    }

    [WindowFact]
    public void A_launch_reports_once_when_each_of_its_scenes_is_first_on_screen()
    {
        using var data = new TempFolder();
        using var app = AppProcess.RunUnderXvfb(["--scene", "Robby", "--data-dir", data.Path, "--offline", "--frames", "12"], Startup);
        Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
        var drawn = app.AppLines.Where(l => l.Contains(" drawn ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, drawn.Length);
        Assert.Matches(@"Scene Velkor drawn \d+ ms after launch$", drawn[0]);
        Assert.Matches(@"Scene Robby drawn \d+ ms after launch$", drawn[1]);
        var velkor = int.Parse(drawn[0].Split(' ')[^4], CultureInfo.InvariantCulture);
        var robby = int.Parse(drawn[1].Split(' ')[^4], CultureInfo.InvariantCulture);
        Assert.InRange(robby, velkor, 60_000);
    }

    [WindowFact]
    public void Showcase_screenshot_shows_the_lit_tower_where_the_camera_looks()
    {
        using var data = new TempFolder();
        var shot = data.File("shots/showcase.png");
        using var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "20"], Startup);
        Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));

        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
                colours.Add(image[x, y]);
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");

        // The camera looks at the middle of the tower: warm wood there.
        var centre = 0;
        for (var y = 300; y < 420; y += 2)
        {
            for (var x = 580; x < 700; x += 2)
                centre += IsWood(image[x, y]) ? 1 : 0;
        }
        Assert.True(centre > 0.6 * 60 * 60, $"only {centre} wood-coloured pixels at the centre");

        // Lit and shaded faces: the tower's wood spans clearly different brightness.
        var wood = new List<float>();
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                var p = image[x, y];
                if (IsWood(p))
                    wood.Add((p.R + p.G + p.B) / 3f);
            }
        }
        wood.Sort();
        var dark = wood[(int)(wood.Count * 0.03)];
        var bright = wood[(int)(wood.Count * 0.97)];
        Assert.True(bright > dark * 1.5f, $"tower faces are not shaded: 3% {dark}, 97% {bright}");
    }

    [WindowFact]
    public void The_window_size_comes_from_the_settings_file_and_the_command_line_overrides_it()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), """{ "window": { "width": 800, "height": 600, "fps": 0 } }""");
        var shot = data.File("a.png");
        using (var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "3"], Startup))
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
        Assert.Equal((800, 600), Size(shot));

        using (var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "3", "--width", "1024"], Startup))
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
        Assert.Equal((1024, 600), Size(shot));

        File.WriteAllText(data.File("settings.json"), """{ "window": { "width": "wide" } }""");
        using (var app = AppProcess.RunUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--screenshot", shot, "--frames", "3"], Startup))
        {
            Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));
            Assert.Contains(app.Lines, l => l.StartsWith("[warning] Settings file " + data.File("settings.json") + " ignored: ", StringComparison.Ordinal));
        }
        Assert.Equal((1280, 720), Size(shot));

        static (int, int) Size(string png)
        {
            var image = PngImage.Load(png);
            return (image.Width, image.Height);
        }
    }

    [WindowFact]
    public void A_ray_through_a_block_centre_pixel_picks_the_block_drawn_there()
    {
        using var data = new TempFolder();
        var shot = data.File("pick.png");
        using var app = AppProcess.RunUnderXvfb(["--scene", PickingCheckScene.Name, "--data-dir", data.Path, "--screenshot", shot, "--frames", "20"], Startup);
        Assert.True(app.ExitCode == 0, string.Join('\n', app.Lines));

        var image = PngImage.Load(shot);
        var picks = app.Lines.Where(l => l.StartsWith("Pick ", StringComparison.Ordinal)).ToList();
        Assert.True(picks.Count > 20, $"only {picks.Count} blocks reported");
        var selfHits = 0;
        foreach (var line in picks)
        {
            // "Pick TovikBlock7 at 603 164 hits TovikBlock11 #54D9DF" (screen origin bottom-left)
            var p = line.Split(' ');
            var x = int.Parse(p[3], CultureInfo.InvariantCulture);
            var y = int.Parse(p[4], CultureInfo.InvariantCulture);
            var expected = Convert.FromHexString(p[7][1..]);
            var (r, g, b) = image[x, image.Height - 1 - y];
            Assert.True(Math.Abs(r - expected[0]) <= 2 && Math.Abs(g - expected[1]) <= 2 && Math.Abs(b - expected[2]) <= 2,
                $"{line}: pixel is #{r:X2}{g:X2}{b:X2}");
            if (p[1] == p[6])
                selfHits++;
        }
        // The outer blocks facing the camera are the ones whose own centre is on top under the pixel.
        Assert.True(selfHits >= 5, $"only {selfHits} blocks picked through their own centre");
    }

    [WindowFact]
    public void Window_takes_keys_and_clicks_saves_screenshots_and_quits_cleanly()
    {
        using var data = new TempFolder();
        var cwd = Directory.CreateDirectory(data.File("cwd")).FullName;
        var (app, window) = AppProcess.StartWindowUnderXvfb(["--scene", "Showcase", "--data-dir", data.Path, "--log-input"], Startup, cwd);
        using var running = app;
        Thread.Sleep(500);

        // Held past a slow frame: on a loaded machine raylib misses a press and release that fall in one frame.
        app.XDoTool("keydown", "Escape", "sleep", "0.3", "keyup", "Escape");
        app.WaitForLine(l => l == "Input: key Escape up", Startup);
        Assert.Contains("Input: key Escape down", app.Lines);
        Thread.Sleep(200);
        Assert.False(app.HasExited, "Escape closed the window");

        // xdotool counts from the top-left; the engine from the bottom-left.
        app.XDoTool("mousemove", "--window", window, "400", "200", "sleep", "0.2", "mousedown", "1", "sleep", "0.25", "mouseup", "1");
        app.WaitForLine(l => l.StartsWith("Input: button 0 up", StringComparison.Ordinal), Startup);
        Assert.Contains("Input: button 0 down at (400, 520)", app.Lines);

        app.XDoTool("keydown", "F12", "sleep", "0.3", "keyup", "F12");
        var saved = app.WaitForLine(l => l.StartsWith("Screenshot saved: ", StringComparison.Ordinal), Startup);
        var file = saved["Screenshot saved: ".Length..];
        Assert.Equal(Path.Combine(data.Path, "screenshots"), Path.GetDirectoryName(file));
        Assert.Equal(1280, PngImage.Load(file).Width);

        X11Window.RequestClose(app.Display!, app.AuthFile, ulong.Parse(window, CultureInfo.InvariantCulture));
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "app did not quit after the window was closed");
        Assert.Equal(0, app.ExitCode);
        Assert.Empty(Directory.GetFiles(cwd)); // raylib's own F12 capture must not land in the working folder
        var lines = app.Lines.ToList();
        var quitMoment = lines.IndexOf(ShowcaseQuitNote.Line);
        Assert.True(quitMoment >= 0, "quit moment not logged:\n" + string.Join('\n', lines));
        Assert.True(lines.IndexOf("Application quit") > quitMoment, "no clean exit after the quit moment");
    }

    private static bool IsWood((byte R, byte G, byte B) p) => p.R > p.B * 1.3f + 8 && p.R >= p.G && p.G >= p.B;
}
