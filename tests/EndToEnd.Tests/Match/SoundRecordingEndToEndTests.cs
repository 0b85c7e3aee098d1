using System.Globalization;
using EndToEnd.Tests.Screens;

namespace EndToEnd.Tests.Match;

/// <summary>
/// The app's real sound, recorded from a PulseAudio null sink while xdotool plays: with the music at zero, a click,
/// the slide of a dragged block and the crash of a falling tower each stand at least 10 dB above the level just
/// before them, and with the sound switched off a click makes no sound at all.
/// </summary>
public sealed class SoundRecordingEndToEndTests
{
    private const double Rise = 10.0;
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private static bool PulseAvailable => File.Exists("/usr/bin/pulseaudio") && File.Exists("/usr/bin/parec");

    [WindowFact]
    public void A_click_a_drag_and_a_collapse_are_heard_and_the_switch_silences_them()
    {
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!PulseAvailable)
        {
            Assert.False(ci, "pulseaudio and parec are missing (pulseaudio, pulseaudio-utils)");
            return;
        }
        var plan = KeyPlan.Measure(WState.EPlayMode.eFreeMode, glide: false);
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), "{ \"MusicVolume\": 0, \"ControlsSeen\": 1, \"CameraGlide\": 0 }");
        using var pulse = new PulseRecording();
        using var app = AppProcess.UnderXvfb(["--data-dir", data.Path], environment: pulse.AppEnvironment);
        var window = app.XDoTool("search", "--sync", "--name", "^Tovik$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        app.WaitForLine(l => l == "Unload Scene = Intro", Startup);
        Thread.Sleep(1500);

        // A click on a lobby button.
        var click = Click(app, window, pulse, ScreenLayout.Centre("Robby", "Btn_1Pvs2P"));
        Thread.Sleep(1200);

        // The sound switch off: the next clicks are silent.
        Click(app, window, pulse, ScreenLayout.Centre("Robby", "Sound_Off"));
        Thread.Sleep(800);
        var silentFrom = Click(app, window, pulse, ScreenLayout.Centre("Robby", "Btn_1PvsCom"));
        Click(app, window, pulse, ScreenLayout.Centre("Robby", "Btn_FreeMode"));
        Thread.Sleep(800);
        var silentTo = pulse.Now;
        Click(app, window, pulse, ScreenLayout.Centre("Robby", "Sound_On"));
        Thread.Sleep(500);

        // Into a free-mode match.
        Click(app, window, pulse, ScreenLayout.Centre("Robby", "Btn_Start"));
        app.WaitForLine(l => l == "Unload Scene = Robby", Startup);
        Thread.Sleep(1500);
        Click(app, window, pulse, ScreenLayout.Centre("CreateBlock2", "Btn_GameStart"));
        app.WaitForLine(l => l == "Unload Scene = CreateBlock2", Startup);
        Thread.Sleep(4500);

        // The top block: highlighted, picked, grabbed, and shoved across its floor, which pushes its neighbours off:
        // the slide while it moves, then the crash when they come down.
        for (var i = 0; i < plan.UpsToTop + 2; i++)
            Key(app, window, "Up");
        Key(app, window, "Return");
        var picked = app.WaitForLine(l => l.StartsWith("Keys pick ", StringComparison.Ordinal), TimeSpan.FromSeconds(10))["Keys pick ".Length..];
        Thread.Sleep(800);
        Key(app, window, "Return");
        Thread.Sleep(1500);
        var push = plan.AcrossKey[picked];
        var drag = pulse.Now;
        app.XDoTool("keydown", "--window", window, push);
        Thread.Sleep(1200);
        app.XDoTool("keyup", "--window", window, push);
        app.WaitForLine(l => l.StartsWith("The tower falls: ", StringComparison.Ordinal), TimeSpan.FromSeconds(15));
        var fell = pulse.Now;
        Thread.Sleep(2000);

        // Times on the test's clock, moved onto the recording's.
        var lag = pulse.Lag;
        var checks = new (string Act, double At, double From, double To)[]
        {
            ("click", click - lag, click - lag, click - lag + 0.8),
            ("drag", drag - lag, drag - lag + 0.1, drag - lag + 1.3),
            ("collapse", fell - lag, fell - lag - 0.2, fell - lag + 1.2),
        };
        var report = new List<string>();
        foreach (var (act, at, from, to) in checks)
            report.Add(string.Create(CultureInfo.InvariantCulture, $"{act}: {pulse.PeakLevel(from, to):0.0} dB during, {pulse.Level(at - 0.9, at - 0.1):0.0} dB before"));
        var silence = pulse.PeakLevel(silentFrom - lag - 0.1, silentTo - lag);
        report.Add(string.Create(CultureInfo.InvariantCulture, $"switched off: {silence:0.0} dB at most; recording {lag:0.00} s behind"));
        var text = string.Join("; ", report);
        Console.WriteLine(text);
        foreach (var (act, at, from, to) in checks)
            Assert.True(pulse.PeakLevel(from, to) >= pulse.Level(at - 0.9, at - 0.1) + Rise, $"{act} not {Rise} dB above the level before it: {text}");
        // Digital silence: the switch sets every voice's volume to zero.
        Assert.True(silence <= -90.0, "sound with the switch off: " + text);
        Assert.False(app.HasExited, "the app ended:\n" + string.Join('\n', app.Lines.TakeLast(20)));
    }

    /// <summary>Clicks at <paramref name="p"/> (xdotool's coordinates); the time on the recording's clock when the button went down.</summary>
    private static double Click(AppProcess app, string window, PulseRecording pulse, (int X, int Y) p)
    {
        app.XDoTool("mousemove", "--window", window, p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(250);
        var at = pulse.Now;
        app.XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
        Thread.Sleep(300);
        return at;
    }

    private static void Key(AppProcess app, string window, string key)
    {
        app.XDoTool("keydown", "--window", window, key, "sleep", "0.12", "keyup", "--window", window, key);
        Thread.Sleep(300);
    }
}
