using System.Globalization;
using EndToEnd.Tests.Match;

namespace EndToEnd.Tests.Online;

/// <summary>
/// The online guest's real sound, recorded from a PulseAudio null sink while the host pushes a block: with the
/// music at zero, the host's pick and grab and the slide of the block it pushes stand at least 10 dB above the
/// guest's level just before, and the slide goes on as loud while the block moves, though the guest's tower never
/// moves by its own physics.
/// </summary>
public sealed class OnlineSoundRecordingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const double Rise = 10.0;

    private static bool PulseAvailable => File.Exists("/usr/bin/pulseaudio") && File.Exists("/usr/bin/parec");

    [WindowFact]
    public void The_guest_hears_the_hosts_push_pick_grab_and_slide()
    {
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!PulseAvailable)
        {
            Assert.False(ci, "pulseaudio and parec are missing (pulseaudio, pulseaudio-utils)");
            return;
        }
        var deadline = DateTime.UtcNow + OnlinePair.Limit;
        TimeSpan Left() => deadline - DateTime.UtcNow is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero;
        var port = OnlinePair.FreePort().ToString(CultureInfo.InvariantCulture);
        using var hostData = new TempFolder();
        using var guestData = new TempFolder();
        File.WriteAllText(guestData.File("prefs.json"), "{ \"MusicVolume\": 0, \"ControlsSeen\": 1, \"CameraGlide\": 0 }");
        // The host thinks a while first, so that the guest has its tower and a quiet moment before the push.
        using var host = AppProcess.Start(["--headless", "--data-dir", hostData.Path, "--host", port, "--bind", "127.0.0.1", "--tower", "1", "--auto-play", "--think-seconds", "4"]);
        host.WaitForLine(l => l.Contains("Online: Waiting for the other player", StringComparison.Ordinal), Left());
        using var pulse = new PulseRecording();
        // The guest thinks long: its own turn does not come into the recording.
        using var guest = AppProcess.UnderXvfb(["--data-dir", guestData.Path, "--join", $"127.0.0.1:{port}", "--auto-play", "--think-seconds", "30"], environment: pulse.AppEnvironment);
        guest.WaitForLine(l => l.Contains("Online: joined the match", StringComparison.Ordinal), Left());
        host.WaitForLine(l => l.Contains("Auto-play: seat 1 pushes ", StringComparison.Ordinal), Left());
        var push = pulse.Now;
        // The pushed block reaches the host's floor: the slide is measured before that, without the floor's knock.
        host.WaitForLine(l => l.Contains("Online: a block is down", StringComparison.Ordinal), Left());
        var down = pulse.Now;
        Thread.Sleep(2500);
        pulse.WaitUntilRecorded(down - pulse.Lag + 2.0);

        var lag = pulse.Lag;
        var at = push - lag;
        var slideTo = Math.Min(at + 1.4, down - lag - 0.15);
        Assert.True(slideTo > at + 0.55, string.Create(CultureInfo.InvariantCulture, $"the block was down {down - push:0.00} s after the push began: no time for a slide"));
        var before = pulse.Level(at - 1.2, at - 0.2);
        var pickAndGrab = pulse.PeakLevel(at, at + 0.4);
        var slide = pulse.PeakLevel(at + 0.45, slideTo);
        var slideMean = pulse.Level(at + 0.45, slideTo);
        var floor = pulse.PeakLevel(down - lag, down - lag + 1.0);
        var text = string.Create(CultureInfo.InvariantCulture, $"before {before:0.0} dB; pick and grab {pickAndGrab:0.0} dB; slide {slide:0.0} dB peak, {slideMean:0.0} dB RMS over {slideTo - at - 0.45:0.00} s; block down {floor:0.0} dB; the host's block down {down - push:0.00} s after its push; recording {lag:0.00} s behind");
        output.WriteLine(text);
        Console.WriteLine("Online guest's sound: " + text);
        Assert.True(pickAndGrab >= before + Rise, "the host's pick and grab are not heard on the guest: " + text);
        Assert.True(slide >= before + Rise, "the host's slide is not heard on the guest: " + text);
        // Heard all along, not only as the grab's tail: the slide's mean stays near the pick's and grab's loudness.
        Assert.True(slideMean >= pickAndGrab - 15.0, "the host's slide fades out on the guest: " + text);
        Assert.False(guest.HasExited, "the guest ended:\n" + string.Join('\n', guest.Lines.TakeLast(20)));
    }
}
