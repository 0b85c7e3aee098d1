namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The developer log. Lines go to every sink (standard error, a file, a test's capture);
/// the text itself is never decorated so that tests can compare it exactly.
/// </summary>
public sealed class DevLog
{
    private readonly List<Action<LogLine>> sinks = new();
    private readonly List<LogLine> captured = new();
    private readonly object gate = new();
    private bool capture;

    /// <summary>Keep every line in <see cref="Lines"/> (tests turn this on).</summary>
    public bool Capture
    {
        get => capture;
        set { lock (gate) capture = value; }
    }

    /// <summary>Captured lines, oldest first (a copy).</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return captured.ToArray(); }
    }

    /// <summary>Captured texts, oldest first (a copy).</summary>
    public IReadOnlyList<string> Texts
    {
        get { lock (gate) return captured.Select(l => l.Text).ToArray(); }
    }

    public void AddSink(Action<LogLine> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void ClearCaptured()
    {
        lock (gate) captured.Clear();
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Action<LogLine>[] targets;
        lock (gate)
        {
            if (capture)
                captured.Add(line);
            targets = sinks.ToArray();
        }
        foreach (var sink in targets)
        {
            try
            {
                sink(line);
            }
            catch (Exception)
            {
                // Logging never throws: a full disk, a closed standard error or a sink's own fault must not take the
                // game down with it (the file sink says so once itself).
            }
        }
    }

    /// <summary>A sink that writes "[warning] text" style lines of <paramref name="minimum"/> and above to standard error.</summary>
    public static Action<LogLine> StandardError(LogLevel minimum = LogLevel.Info) => line =>
    {
        if (line.Level < minimum)
            return;
        var prefix = line.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + line.Text);
    };
}
