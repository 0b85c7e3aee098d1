using System.Globalization;
using Engine.Storage;

namespace Pairs;

/// <summary>A finished round as the scores keep it.</summary>
public readonly record struct Score(int Moves, int Seconds);

/// <summary>
/// The best rounds, fewest moves first (then the quicker), kept in the preferences as one line of
/// "moves:seconds" entries. Entries that cannot be read are left out, so a damaged line costs only those.
/// </summary>
public sealed class ScoreBook(Prefs prefs)
{
    public const string PrefKey = "PairsScores";
    public const int Kept = 50;

    public IReadOnlyList<Score> All()
    {
        var list = new List<Score>();
        foreach (var entry in prefs.GetString(PrefKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var moves)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
                list.Add(new Score(moves, seconds));
        }
        return list;
    }

    /// <summary>Adds <paramref name="score"/>; returns its place in the list (0 is the best), or -1 when it is not kept.</summary>
    public int Add(Score score)
    {
        var list = All().Append(score).OrderBy(s => s.Moves).ThenBy(s => s.Seconds).ToList();
        var place = list.IndexOf(score);
        if (list.Count > Kept)
            list.RemoveRange(Kept, list.Count - Kept);
        prefs.SetString(PrefKey, string.Join(',', list.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Moves}:{s.Seconds}"))));
        return place < Kept ? place : -1;
    }
}
