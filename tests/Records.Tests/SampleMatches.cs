/*
 * Builds a match record and its replay from a number, with no clock or shared state, so the same
 * arguments give the same data. The number seeds the block movements and shifts the start time,
 * and the step count sets both the frames and the duration.
 */
using System.Numerics;

namespace Records.Tests;

/// <summary>Matches made up in code, each different, for the store's tests.</summary>
public static class SampleMatches
{
    public const int Blocks = 54;

    public static (MatchRecord Match, Replay Replay) Make(int n, MatchMode mode = MatchMode.VsComputer, int? winner = MatchSeats.First, MatchEnd end = MatchEnd.TowerFell, int steps = 400)
    {
        var random = new Random(n);
        var frames = new ReplayFrames();
        var states = new BlockState[Blocks];
        // Lays the blocks three to a floor by integer division: block 53 gets x = 2 and y = 17 *
        // 0.6 = 10.2.
        for (var b = 0; b < Blocks; b++)
            states[b] = BlockState.From(new Vector3(b % 3, b / 3 * 0.6f, 0f), Quaternion.Identity);
        // The snapshot gets a copy because the loop below goes on changing the same array.
        frames.Add(new TowerSnapshot(0, (BlockState[])states.Clone()));
        // One block moves per frame, at steps 10, 20 and so on below the step count: 400 steps end
        // at frame 390, and 10 or fewer leave only frame 0.
        for (var s = 10; s < steps; s += 10)
        {
            states[random.Next(Blocks)] = BlockState.From(new Vector3(random.NextSingle(), random.NextSingle() * 10f, random.NextSingle()), Quaternion.CreateFromYawPitchRoll(random.NextSingle(), 0f, 0f));
            frames.Add(new TowerSnapshot((uint)s, (BlockState[])states.Clone()));
        }
        // Matches start ten minutes apart: n = 3 begins at 12:30:00 and, with 400 steps of 0.02
        // seconds, ends at 12:30:08.
        var began = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(n * 10);
        var match = new MatchRecord
        {
            BeganUtc = began,
            EndedUtc = began.AddSeconds(steps * 0.02),
            GameSeconds = steps * 0.02f,
            Mode = mode,
            ComputerLevel = mode == MatchMode.VsComputer ? "Hard" : null,
            Tower = 0,
            TowerTitleEn = "Classic Tower",
            TowerTitleKr = "클래식 타워",
            Floors = 18,
            BlockType = 2,
            Seats = MatchModes.Seats(mode),
            Turns =
            [
                new TurnRecord(MatchSeats.First, "TovikBlock20", 4.5f, TurnEnd.HandedOn, 0),
                new TurnRecord(MatchSeats.Computer, null, 6.25f, end == MatchEnd.TimeRanOut ? TurnEnd.TimeRanOut : TurnEnd.TowerFell, 225),
            ],
            ResultKey = end == MatchEnd.LeftEarly ? null : "Winner : Player",
            WinnerSeat = winner,
            End = end,
            FinalHeight = 9.75f,
        };
        return (match, new Replay(match, [.. Enumerable.Range(1, Blocks).Select(i => $"TovikBlock{i}")], frames, steps));
    }
}
