using System.Diagnostics;

namespace EndToEnd.Tests.Match;

/// <summary>
/// A PulseAudio server of the test's own, with a null sink "rec" that is paced in real time like a sound card, and a
/// recording of that sink's monitor (16-bit mono at <see cref="Rate"/>) from the moment it starts. The server runs in
/// a private runtime folder and is stopped by its own process id, so it touches no other server on the machine.
/// </summary>
internal sealed class PulseRecording : IDisposable
{
    public const int Rate = 22050;

    private readonly string folder;
    private readonly Process server;
    private readonly Process recorder;
    private readonly Stopwatch clock = new();
    private readonly List<short> samples = new();
    private readonly Task reading;

    public PulseRecording()
    {
        folder = Path.Combine(Path.GetTempPath(), "tovik-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        Socket = Path.Combine(folder, "native");
        var start = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // No configuration read (-n): only the socket in the private folder and the null sink.
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit", "--disable-shm=yes",
            $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1",
            "--load=module-null-sink sink_name=rec rate=44100",
        })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["PULSE_RUNTIME_PATH"] = folder;
        start.Environment["HOME"] = folder;
        server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        for (var i = 0; i < 100 && !File.Exists(Socket); i++)
        {
            Assert.False(server.HasExited, "pulseaudio ended at once");
            Thread.Sleep(50);
        }
        Assert.True(File.Exists(Socket), "pulseaudio made no socket");

        var rec = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--server=unix:" + Socket, "-d", "rec.monitor", "--format=s16le", "--rate=" + Rate, "--channels=1", "--raw", "--latency-msec=20" })
            rec.ArgumentList.Add(a);
        recorder = Process.Start(rec) ?? throw new InvalidOperationException("parec did not start");
        recorder.BeginErrorReadLine();
        clock.Start();
        reading = Task.Run(Read);
    }

    /// <summary>The server's socket, for PULSE_SERVER ("unix:" + this).</summary>
    public string Socket { get; }

    /// <summary>What the app needs in its environment to play into the null sink.</summary>
    public IDictionary<string, string?> AppEnvironment => new Dictionary<string, string?>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["PULSE_SINK"] = "rec",
    };

    /// <summary>Seconds since the recording started, on the test's clock.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Seconds recorded so far.</summary>
    public double Recorded
    {
        get
        {
            lock (samples)
                return samples.Count / (double)Rate;
        }
    }

    /// <summary>
    /// The loudest level (dB below full scale) of any 50 ms stretch between <paramref name="from"/> and
    /// <paramref name="to"/> seconds; digital silence reads -120.
    /// </summary>
    public double PeakLevel(double from, double to)
    {
        var best = -120.0;
        for (var t = from; t + 0.05 <= to; t += 0.025)
            best = Math.Max(best, Level(t, t + 0.05));
        return best;
    }

    /// <summary>The RMS level (dB below full scale) between <paramref name="from"/> and <paramref name="to"/> seconds; silence reads -120.</summary>
    public double Level(double from, double to)
    {
        lock (samples)
        {
            var a = Math.Clamp((int)(from * Rate), 0, samples.Count);
            var b = Math.Clamp((int)(to * Rate), a, samples.Count);
            if (b <= a)
                return -120.0;
            double sum = 0;
            for (var i = a; i < b; i++)
                sum += (double)samples[i] * samples[i];
            var rms = Math.Sqrt(sum / (b - a)) / 32768.0;
            return rms <= 1e-6 ? -120.0 : 20 * Math.Log10(rms);
        }
    }

    /// <summary>
    /// How far the recording runs behind the test's clock: the stream starts a little after parec does and is paced
    /// in real time from then on, so the lag is the same for the whole recording.
    /// </summary>
    public double Lag => Now - Recorded;

    /// <summary>Waits (on the wall clock, bounded) until the recording has reached <paramref name="seconds"/>.</summary>
    public void WaitUntilRecorded(double seconds)
    {
        for (var i = 0; i < 200 && Recorded < seconds; i++)
            Thread.Sleep(50);
    }

    public void Dispose()
    {
        Stop(recorder);
        Stop(server);
        try
        {
            reading.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
                p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    private void Read()
    {
        var stream = recorder.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var carry = -1;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (samples)
            {
                var i = 0;
                if (carry >= 0)
                {
                    samples.Add((short)(carry | (buffer[0] << 8)));
                    carry = -1;
                    i = 1;
                }
                for (; i + 1 < n; i += 2)
                    samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                if (i < n)
                    carry = buffer[i];
            }
        }
    }
}
