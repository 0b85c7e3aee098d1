/// <summary>
/// What the records screen shows, worked out from the kept matches (newest first, as the store lists them). Wins
/// and losses are those of the seat played at this machine: the player against the computer, this side of an online
/// match, the first player in a two-player match. A match left early counts as neither but ends the winning streak.
/// </summary>
public sealed class RecordStats
{
    public static readonly string[] Levels = ["Easy", "Normal", "Hard"];

    public Dictionary<MatchMode, (int Wins, int Losses, int Left)> ByMode { get; } = new();

    /// <summary>Against the computer, per level (<see cref="Levels"/>).</summary>
    public Dictionary<string, (int Wins, int Losses, int Left)> ByLevel { get; } = new();

    public int CurrentStreak { get; private set; }

    public int BestStreak { get; private set; }

    /// <summary>Mean game seconds of the matches that reached a result; 0 with none.</summary>
    public float AverageSeconds { get; private set; }

    /// <summary>Most floors of a tower played to a result; 0 with none.</summary>
    public int TallestFinished { get; private set; }

    public int Matches { get; private set; }

    public static RecordStats From(IReadOnlyList<MatchRecord> newestFirst)
    {
        var stats = new RecordStats { Matches = newestFirst.Count };
        foreach (var level in Levels)
            stats.ByLevel[level] = (0, 0, 0);
        var finished = 0;
        var seconds = 0.0;
        var run = 0;
        for (var i = newestFirst.Count - 1; i >= 0; i--)
        {
            var m = newestFirst[i];
            var won = !m.LeftEarly && m.WinnerSeat == m.LocalSeat;
            var lost = !m.LeftEarly && m.WinnerSeat is { } w && w != m.LocalSeat;
            Add(stats.ByMode, m.Mode, won, lost, m.LeftEarly);
            if (m.Mode == MatchMode.VsComputer && m.ComputerLevel is { } level)
                Add(stats.ByLevel, level, won, lost, m.LeftEarly);
            if (!m.LeftEarly)
            {
                finished++;
                seconds += m.GameSeconds;
                stats.TallestFinished = Math.Max(stats.TallestFinished, m.Floors);
            }
            if (m.Mode == MatchMode.Free && !m.LeftEarly)
                continue;
            run = won ? run + 1 : 0;
            stats.BestStreak = Math.Max(stats.BestStreak, run);
        }
        stats.CurrentStreak = run;
        stats.AverageSeconds = finished == 0 ? 0f : (float)(seconds / finished);
        return stats;
    }

    private static void Add<TKey>(Dictionary<TKey, (int Wins, int Losses, int Left)> table, TKey key, bool won, bool lost, bool left)
        where TKey : notnull
    {
        var (w, l, e) = table.GetValueOrDefault(key);
        table[key] = (w + (won ? 1 : 0), l + (lost ? 1 : 0), e + (left ? 1 : 0));
    }
}
