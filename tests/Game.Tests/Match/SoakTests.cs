using Xunit.Abstractions;

namespace Game.Tests.Match;

/// <summary>
/// Whole matches against the computer, headless with real physics and the real templates, the first player
/// scripted to push a random middle block each turn. Every match must end with a result and a clean log.
/// </summary>
public class SoakTests
{
    /// <summary>Four matches on each of the six templates.</summary>
    private const int Matches = 24;

    /// <summary>Game seconds after which a match counts as hung (a turn can last at most 40 s plus the end check).</summary>
    private const float MaxMatchSeconds = 1200f;

    private static readonly string[] Results =
    [
        "Winner : Computer", "Winner : Player", "TimeOver! Com Win", "TimeOver! Com lose",
    ];

    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void Matches_against_the_computer_on_every_template_all_end_with_a_result_and_no_error()
    {
        var turns = new List<int>();
        var sets = Enumerable.Range(0, Directory.GetFiles(Path.Combine(RepoAssets.Dir, "TovikBlockSet"), "TovikBlockSet_*.json").Length).ToArray();
        Assert.Equal(6, sets.Length);
        var played = new HashSet<int>();
        for (var m = 0; m < Matches; m++)
        {
            using var world = new MatchWorld(frameTime: 0.05f);
            var set = sets[m % sets.Length];
            // Small towers are cheaper on one thread than on the pool; the game keeps the engine's choice.
            world.Runtime.Physics.MultiThreaded = false;
            world.StartMatch(WState.EPlayMode.e1PvsCom, set);
            world.Computer.Random = new Random(1000 + m);
            world.Runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
            {
                p.gManager = world.Manager;
                p.Random = new Random(2000 + m);
            });

            var count = 1;
            var holder = WState.playerAutority;
            var ended = world.RunUntil(() =>
            {
                if (WState.playerAutority != holder)
                {
                    holder = WState.playerAutority;
                    count++;
                }
                return world.ResultText is { Length: > 0 };
            }, MaxMatchSeconds);

            output.WriteLine($"match {m + 1,2}: set {set}, {count,2} turns, {world.Runtime.Time.Time,6:0.0} s, {world.ResultText}");
            Assert.True(ended, $"match {m + 1} (set {set}) had no result after {MaxMatchSeconds} s");
            Assert.Contains(world.ResultText, Results);
            Assert.Empty(world.Errors);
            turns.Add(count);
            played.Add(set);
        }
        Assert.Equal(sets, played.Order());
        turns.Sort();
        output.WriteLine($"turns per match: min {turns[0]}, median {turns[turns.Count / 2]}, max {turns[^1]}, mean {turns.Average():0.0}");
    }
}
