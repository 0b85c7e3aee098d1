/*
 * Checks RecordStats.From on matches built in memory, with no database involved. The helper M
 * fills in a plausible match so that a test states only what matters to it. One test works through
 * a mixed history against the computer, the other through online results seen from either seat.
 */
namespace Records.Tests;

/// <summary>The record worked out from kept matches: whose wins, streaks, lengths, levels.</summary>
public class RecordStatsTests
{
    /// <summary>
    /// Keeps the record consistent whatever is passed: a match left early has no winner, and only a
    /// match against the computer has a level.
    /// </summary>
    private static MatchRecord M(int? winner, MatchMode mode = MatchMode.VsComputer, string? level = "Normal", MatchEnd end = MatchEnd.TowerFell, int local = MatchSeats.First, float seconds = 60f, int floors = 18) => new()
    {
        Mode = mode,
        ComputerLevel = mode == MatchMode.VsComputer ? level : null,
        WinnerSeat = end == MatchEnd.LeftEarly ? null : winner,
        End = end,
        LocalSeat = local,
        GameSeconds = seconds,
        Floors = floors,
    };

    [Fact]
    public void Streaks_levels_lengths_and_the_tallest_tower_come_from_the_matches_in_order()
    {
        // Oldest first here; the store lists newest first.
        var oldestFirst = new[]
        {
            M(MatchSeats.First, level: "Easy"), M(MatchSeats.First, level: "Easy"), M(MatchSeats.First, level: "Hard", floors: 30),
            M(MatchSeats.Computer), M(null, end: MatchEnd.LeftEarly, seconds: 5f, floors: 54),
            M(MatchSeats.First), M(MatchSeats.First, seconds: 120f),
        };
        // Three wins, a loss, one left early, two wins: the best streak is 3 and the current one
        // 2.
        var s = RecordStats.From([.. oldestFirst.Reverse()]);
        Assert.Equal(3, s.BestStreak);
        Assert.Equal(2, s.CurrentStreak);
        Assert.Equal((2, 0, 0), s.ByLevel["Easy"]);
        Assert.Equal((2, 1, 1), s.ByLevel["Normal"]);
        Assert.Equal((1, 0, 0), s.ByLevel["Hard"]);
        Assert.Equal((5, 1, 1), s.ByMode[MatchMode.VsComputer]);
        // A match left early counts for neither the length nor the tallest tower finished.
        Assert.Equal(70f, s.AverageSeconds, 3);
        // Six finished matches last 5 × 60 + 120 = 420 seconds, hence the average of 70. The
        // 54-floor tower was left early, so 30 is the tallest.
        Assert.Equal(30, s.TallestFinished);
    }

    [Theory]
    [InlineData(MatchSeats.First, MatchSeats.First, true)]
    [InlineData(MatchSeats.First, MatchSeats.Second, false)]
    [InlineData(MatchSeats.Second, MatchSeats.Second, true)]
    [InlineData(MatchSeats.Second, MatchSeats.First, false)]
    public void An_online_match_is_won_or_lost_by_the_seat_played_here(int local, int winner, bool won)
    {
        // The winner is judged against LocalSeat: local Second with winner First is a loss, (0, 1,
        // 0), and leaves no streak.
        var s = RecordStats.From([M(winner, MatchMode.Online, local: local)]);
        Assert.Equal(won ? (1, 0, 0) : (0, 1, 0), s.ByMode[MatchMode.Online]);
        Assert.Equal(won ? 1 : 0, s.CurrentStreak);
    }
}
