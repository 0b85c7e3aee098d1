using Engine;
using Engine.Audio;
using Engine.UI;

namespace Tovik.Framework;

/// <summary>
/// What the pages share: the last thing that happened (also written to the log, as "Framework: ..."), the last
/// popup answer, and the state line kept current every frame.
/// </summary>
public sealed class FrameworkBoard : Component
{
    public const string LogPrefix = "Framework: ";

    public const float StateFontSize = 18;
    public const float MinStateFontSize = 11;

    public Text? StateLine { get; set; }

    public Text? LastLine { get; set; }

    public IReadOnlyList<FrameworkPage> Pages { get; set; } = [];

    /// <summary>The kind of the button that closed the last popup, or "-" before any.</summary>
    public string LastPopupAnswer { get; set; } = "-";

    /// <summary>Shows <paramref name="what"/> as the last event and writes it to the log.</summary>
    public void Report(string what)
    {
        Log.Info(LogPrefix + what);
        if (LastLine is not null)
            LastLine.Value = what;
    }

    protected override void Update()
    {
        if (StateLine is null)
            return;
        var playing = Runtime.FindObjectsOfType<AudioSource>().Count(s => s.IsPlaying);
        List<string> parts =
        [
            $"time scale {Time.TimeScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}",
            $"sounds playing {playing}",
            $"last popup answer {LastPopupAnswer}",
        ];
        foreach (var page in Pages)
            parts.AddRange(page.StateParts(this));
        var line = string.Join("   ·   ", parts);
        if (line == StateLine.Value)
            return;
        StateLine.Value = line;
        // Every page adds to the line: it shrinks to stay on one line rather than run into the line below.
        StateLine.Wrap = false;
        StateLine.FontSize = StateFontSize;
        var width = StateLine.RectTransform.Rect.Width;
        var wanted = StateLine.PreferredSize.X;
        if (wanted > width && wanted > 0)
            StateLine.FontSize = MathF.Max(MinStateFontSize, StateFontSize * width / wanted);
    }
}
