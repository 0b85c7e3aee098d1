/*
 * Exercises ScoreBook against the preferences of a TestWorld. Add answers with the place a score
 * took, counted from 0, or -1 when it was not kept; All lists the best first. The cases cover
 * ranking, the cap on kept scores and unreadable stored text.
 */
using Engine.Tests;
using Pairs;

namespace Pairs.Tests;

public class ScoreBookTests
{
    [Fact]
    public void Scores_rank_by_moves_then_seconds_and_survive_a_restart()
    {
        using var world = new TestWorld(keepDataDir: true);
        var book = new ScoreBook(world.Runtime.Prefs);
        Assert.Equal(0, book.Add(new Score(9, 40)));
        Assert.Equal(0, book.Add(new Score(7, 60)));
        // Same moves, quicker: ahead of the one kept before it.
        Assert.Equal(0, book.Add(new Score(7, 50)));
        // Moves outweigh time: 20 seconds is the quickest here, yet 12 moves rank behind the three
        // kept scores, at place 3.
        Assert.Equal(3, book.Add(new Score(12, 20)));
        world.Runtime.Prefs.Save();

        // The first world is still open, so the scores reach this one through the Save above and
        // the shared folder.
        using var again = new TestWorld(dataDir: world.DataDir);
        Assert.Equal([new Score(7, 50), new Score(7, 60), new Score(9, 40), new Score(12, 20)], new ScoreBook(again.Runtime.Prefs).All());
    }

    [Fact]
    public void Only_the_best_are_kept_and_a_worse_round_is_not()
    {
        using var world = new TestWorld();
        var book = new ScoreBook(world.Runtime.Prefs);
        for (var i = 0; i < ScoreBook.Kept; i++)
            book.Add(new Score(10 + i, 30));
        // The book is full with 10 moves and up, so 500 moves find no place despite the single
        // second.
        Assert.Equal(-1, book.Add(new Score(500, 1)));
        Assert.Equal(0, book.Add(new Score(6, 99)));
        var all = book.All();
        Assert.Equal(ScoreBook.Kept, all.Count);
        Assert.Equal(new Score(6, 99), all[0]);
    }

    [Theory]
    [InlineData("7:50,garbage,9:40", 2)]
    [InlineData("7:50,-3:10,9:x,:,9:40:1", 1)]
    [InlineData("", 0)]
    public void Entries_that_cannot_be_read_are_left_out(string stored, int readable)
    {
        using var world = new TestWorld();
        world.Runtime.Prefs.SetString(ScoreBook.PrefKey, stored);
        Assert.Equal(readable, new ScoreBook(world.Runtime.Prefs).All().Count);
    }
}
