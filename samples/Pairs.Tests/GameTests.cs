/*
 * Runs the Pairs game in a headless runtime and checks what reaches the screen, the log and the
 * saved data. Each test builds its own PairsWorld, which starts the game, and then moves it on by
 * stepping frames, clicking objects or calling Board directly. Effects that need game time, such
 * as cards turning back, popups and scene changes, are awaited with Step or StepUntil before they
 * are asserted. Tests of a second launch open two worlds, one after the other, on the same data
 * directory, so only saved data links them.
 */
using Engine.UI;
using Velkor.Popup;
using Velkor.Sound;

namespace Pairs.Tests;

public class GameTests
{
    /// <summary>
    /// Covers a whole round through the pointer: one miss, then every pair, with the move count,
    /// counter label, popup and score book checked against the same Round object.
    /// </summary>
    [Fact]
    public void A_round_played_by_pointer_ends_in_the_popup_a_kept_score_and_a_clean_log()
    {
        using var world = new PairsWorld();
        var board = world.The<Board>();
        // A fixed seed deals the same cards on each run, so the card picked as unlike below is the
        // same one too.
        board.Deal(42);
        var round = board.Round!;

        // One miss first: the two cards turn back on game time.
        var unlike = Enumerable.Range(1, round.CardCount - 1).First(c => round.FaceOf(c) != round.FaceOf(0));
        world.Click(board.Cards[0].SceneObject.GetComponent<RectTransform>()!);
        world.Click(board.Cards[unlike].SceneObject.GetComponent<RectTransform>()!);
        Assert.True(round.WaitsToTurnBack);
        // The round refuses further turns while two unlike cards wait, so the clicks below would
        // be lost without this wait.
        world.StepUntil(() => !round.WaitsToTurnBack);
        Assert.False(board.Cards[0].ShowsFace);

        for (var card = 0; card < round.CardCount; card++)
        {
            // The loop meets both cards of a pair; the second was already matched as the partner
            // of the first.
            if (round.IsDone(card))
                continue;
            world.Click(board.Cards[card].SceneObject.GetComponent<RectTransform>()!);
            world.Click(board.Cards[round.PartnerOf(card)].SceneObject.GetComponent<RectTransform>()!);
        }
        Assert.True(round.IsOver);
        // A move is two cards turned, so the miss adds one: 6 pairs and 1 miss make 7 moves.
        Assert.Equal(round.PairCount + 1, round.Moves);
        // The header's count hears the board only through the event manager.
        var counter = world.The<FoundCounter>();
        Assert.Equal("Pairs found 6 / 6", counter.Label!.Value);
        // The counter must have been notified twice beyond one notice for each pair, so 8 times
        // for 6 pairs; a repeated or lost notice changes the sum.
        Assert.Equal(2 + round.PairCount, counter.Heard);
        Assert.All(board.Cards, c => Assert.True(c.ShowsFace));

        var popups = PopupManager.Instance!;
        // Comparing with true also covers the time when there is no popup yet, as the
        // null-conditional chain then yields null.
        world.StepUntil(() => popups.popup?.SceneObject.ActiveInHierarchy == true);
        // The last card turned finishes turning while the popup holds game time: every face shows, none squeezed.
        world.Step(20);
        Assert.All(board.Cards, c => Assert.Equal(Look.CardDone, c.Back!.Color));
        // A scale of 1 to three decimals means that the turn has run to its end, not merely that
        // the face is showing.
        Assert.All(board.Cards, c => Assert.Equal(1, c.Transform.LocalScale.X, 3));
        Assert.Equal("All pairs found!", popups.popup!.txt_title!.Value);
        // Only the start of the text is compared; what follows the move count is left open.
        Assert.StartsWith($"{round.Moves} moves in ", popups.popup.txt_content!.Value);
        // Places count from 0, and this round is the only score in a fresh data directory, so it
        // comes first.
        Assert.Equal(0, board.LastPlace);
        // A new ScoreBook over the same preferences reads what the board stored, and Single fails
        // if the round was kept twice or not at all.
        Assert.Equal(round.Moves, new ScoreBook(world.Runtime.Prefs).All().Single().Moves);

        // Every effect the round asked for was registered by name and found.
        Assert.DoesNotContain(world.Log, l => l.Contains(SoundPlayer.UnknownEffectLine, StringComparison.Ordinal));
        // The joined lines serve as the failure message, so a failing run shows the logged
        // warnings and errors themselves.
        Assert.True(world.Faults.Count == 0, string.Join("\n", world.Faults));
    }

    /// <summary>
    /// Finishes a round by calling Board.Turn, since only the popup's button is under test here,
    /// and then clicks that button.
    /// </summary>
    [Fact]
    public void Replay_in_the_popup_deals_a_new_round()
    {
        using var world = new PairsWorld();
        var board = world.The<Board>();
        board.Deal(7);
        var round = board.Round!;
        for (var card = 0; card < round.CardCount; card++)
        {
            if (!round.IsDone(card))
            {
                board.Turn(card);
                board.Turn(round.PartnerOf(card));
            }
        }
        var popups = PopupManager.Instance!;
        world.StepUntil(() => popups.popup?.SceneObject.ActiveInHierarchy == true);
        world.Step(30);
        // Single demands exactly one active replay button, so a hidden one of the same type is
        // passed over and a second visible one fails the test.
        var replay = popups.popup!.Buttons.Single(b => b.Type == PopupButtonType.RePlay && b.SceneObject.ActiveInHierarchy);
        world.Click(replay.SceneObject.GetComponent<RectTransform>()!);
        // Either a missing popup or an inactive one counts as closed.
        world.StepUntil(() => popups.popup?.SceneObject.ActiveInHierarchy != true);
        Assert.NotSame(round, board.Round);
        // The new deal uses the next seed, 7 + 1 = 8, so replaying does not repeat the same order.
        Assert.Equal(8, board.Seed);
        Assert.Equal(0, board.Round!.Moves);
        Assert.All(board.Cards, c => Assert.False(c.ShowsFace));
    }

    [Fact]
    public void A_found_pair_shows_the_pooled_effect_on_both_cards_and_copies_are_reused()
    {
        using var world = new PairsWorld();
        var board = world.The<Board>();
        board.Deal(3);
        var round = board.Round!;
        // The set is taken before any pair is found; later checks compare against these very
        // objects to tell reuse from new copies.
        var made = board.Sparks!.dic_pool[BoardScreen.SparkTag].ToHashSet();
        Assert.Equal(BoardScreen.Sparks, made.Count);

        var partner = round.PartnerOf(0);
        board.Turn(0);
        board.Turn(partner);
        world.Step();
        // Positions are read at once into a list, because the query is lazy and the active copies
        // change as frames pass.
        var lit = made.Where(s => s.ActiveSelf).Select(s => Middle(s.GetComponent<RectTransform>()!)).ToList();
        Assert.Equal(2, lit.Count);
        foreach (var card in new[] { 0, partner })
            Assert.Contains(lit, p => System.Numerics.Vector2.Distance(p, Middle(board.Cards[card].GetComponent<RectTransform>()!)) < 1);

        // Gathers every copy seen active over the round, starting with the two that are lit now.
        var shown = made.Where(s => s.ActiveSelf).ToHashSet();
        for (var card = 0; card < round.CardCount; card++)
        {
            if (round.IsDone(card))
                continue;
            board.Turn(card);
            board.Turn(round.PartnerOf(card));
            // A frame passes after each pair so that its effects can be seen before the next pair
            // is turned.
            world.Step();
            foreach (var spark in made.Where(s => s.ActiveSelf))
                shown.Add(spark);
        }
        // Twelve effects from four copies: each copy handed out again, none made anew.
        Assert.Equal(made, shown);
        // The pool's own list must not have grown either, which the set of copies seen active
        // could not show by itself.
        Assert.Equal(BoardScreen.Sparks, board.Sparks.dic_pool[BoardScreen.SparkTag].Count);
        world.StepUntil(() => made.All(s => !s.ActiveSelf), frames: 200);
    }

    /// <summary>
    /// Corners 0 and 2 are taken as diagonal opposites, so half their sum is the centre: (0, 0) and
    /// (100, 40) give (50, 20).
    /// </summary>
    private static System.Numerics.Vector2 Middle(RectTransform rt)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        var m = (corners[0] + corners[2]) / 2;
        return new(m.X, m.Y);
    }

    [Theory]
    [InlineData("English", "Pairs", "Scores")]
    [InlineData("Korean", "짝 맞추기", "기록")]
    public void The_table_speaks_the_system_language(string language, string title, string scores)
    {
        using var world = new PairsWorld(language);
        Assert.Equal(title, world.Find("Title").GetComponent<Text>()!.Value);
        Assert.Equal(scores, world.Find("Scores").GetComponentInChildren<Text>()!.Value);
        // The game chose its services: no ads, no analytics.
        Assert.Null(Velkor.Ads.AdManager.Instance);
        Assert.Null(Velkor.Firebase.FirebaseManager.Instance);
        Assert.True(world.Faults.Count == 0, string.Join("\n", world.Faults));
    }

    [Fact]
    public void The_language_switches_while_playing_and_stays_switched_for_the_next_launch()
    {
        // A directory named by the test is kept when a world is disposed, which lets the second
        // world read it; the finally block deletes it.
        var dataDir = Path.Combine(Path.GetTempPath(), "pairs-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new PairsWorld("English", dataDir))
            {
                var board = world.The<Board>();
                board.Deal(5);
                board.Turn(0);
                board.Turn(board.Round!.PartnerOf(0));
                // Three clicks in all take the language from English to Korean, back to English
                // and to Korean again, so the saved choice differs from the starting one.
                world.Click("Language");
                Assert.Equal("짝 맞추기", world.Find("Title").GetComponent<Text>()!.Value);
                Assert.Equal("시도 1", world.Find("Moves").GetComponent<Text>()!.Value);
                Assert.Equal("찾은 짝 1 / 6", world.Find("Found").GetComponent<Text>()!.Value);
                // The button names the language it switches to, so it reads English while the game
                // shows Korean.
                Assert.Equal("English", world.Find("Language").GetComponentInChildren<Text>()!.Value);
                world.Click("Language");
                Assert.Equal("Pairs found 1 / 6", world.Find("Found").GetComponent<Text>()!.Value);
                world.Click("Language");
                world.Runtime.Prefs.Save();
                Assert.True(world.Faults.Count == 0, string.Join("\n", world.Faults));
            }
            // English is passed again, yet the title must be Korean: the saved choice outranks the
            // language given at launch.
            using var again = new PairsWorld("English", dataDir);
            Assert.Equal("짝 맞추기", again.Find("Title").GetComponent<Text>()!.Value);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void The_first_launch_pages_through_the_tutorial_then_plays_and_never_shows_it_again()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "pairs-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // With tutorialSeen false the world does not write the seen flag, so only the game
            // itself can set it.
            using (var world = new PairsWorld(dataDir: dataDir, tutorialSeen: false))
            {
                Assert.True(world.IsLoaded(TutorialScreen.Name));
                var tutorial = world.The<Tutorial>();
                var pages = world.Find("Pages").GetComponent<RectTransform>()!;
                world.Click("Next");
                // The strip of pages slides over several frames; its position is checked once it
                // has had 40 to arrive.
                world.Step(40);
                Assert.Equal(1, tutorial.Page);
                // Page n rests at -n times the view width, so page 1 is one width to the left and
                // page 2 is two.
                Assert.Equal(-TutorialScreen.ViewW, pages.AnchoredPosition.X, 1);
                world.Click("Next");
                world.Step(40);
                Assert.Equal(2, tutorial.Page);
                Assert.Equal(-2 * TutorialScreen.ViewW, pages.AnchoredPosition.X, 1);
                world.Click("Next");
                world.StepUntil(() => world.IsLoaded(BoardScreen.Name));
                Assert.Null(world.Runtime.Scenes.GetSceneByName(TutorialScreen.Name));
                world.Runtime.Prefs.Save();
            }
            // Again no flag is written by the world, so going straight to the board proves that
            // the first launch saved it.
            using var again = new PairsWorld(dataDir: dataDir, tutorialSeen: false);
            Assert.True(again.IsLoaded(BoardScreen.Name));
            Assert.False(again.IsLoaded(TutorialScreen.Name));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void The_scores_screen_lists_the_kept_rounds_best_first_in_reused_cells()
    {
        using var world = new PairsWorld();
        var book = new ScoreBook(world.Runtime.Prefs);
        // Adds rounds from worst to best, 40 moves in 10 s down to 11 moves in 39 s, so the last
        // one added must be listed first.
        for (var i = 0; i < 30; i++)
            book.Add(new Score(40 - i, 10 + i));
        world.Click("Scores");
        world.StepUntil(() => world.Runtime.FindObjectOfType<ScoreTable>() is { CellsAlive: > 0 });
        world.Step(2);
        var table = world.The<ScoreTable>();
        // Far fewer cells than the 30 rounds added shows that cells are made for the visible rows
        // and not for each score.
        Assert.InRange(table.CellsAlive, 6, 12);
        var first = table.cells.First!.Value;
        Assert.Equal(0, first.Index);
        Assert.Equal("11 moves · 39 s", ((ScoreCell)first).LineLabel!.Value);
        world.Click("Back");
        world.StepUntil(() => world.Runtime.FindObjectOfType<Board>() is not null);
        Assert.True(world.Faults.Count == 0, string.Join("\n", world.Faults));
    }
}
