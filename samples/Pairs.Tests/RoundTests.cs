/*
 * Tests the rules of Round alone, without a runtime or frames: how a seed deals the cards, which
 * turns are accepted and how moves are counted. Two unlike cards stay up until TurnBack is called,
 * a step each caller must take itself.
 */
using Pairs;

namespace Pairs.Tests;

public class RoundTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 7)]
    [InlineData(6, 8)]
    [InlineData(20, 123)]
    public void A_deal_holds_each_face_twice_and_partners_finish_in_one_move_a_pair(int pairs, int seed)
    {
        var round = new Round(pairs, seed);
        Assert.Equal(pairs * 2, round.CardCount);
        // Faces are numbered from 0 to pairs - 1, and each must turn up on exactly two cards.
        Assert.All(Enumerable.Range(0, pairs), face => Assert.Equal(2, Enumerable.Range(0, round.CardCount).Count(c => round.FaceOf(c) == face)));
        for (var card = 0; card < round.CardCount; card++)
        {
            if (round.IsDone(card))
                continue;
            Assert.Equal(TurnResult.First, round.Turn(card));
            Assert.Equal(TurnResult.Match, round.Turn(round.PartnerOf(card)));
        }
        Assert.True(round.IsOver);
        // Two turns make one move, so a round without a miss takes as many moves as it has pairs.
        Assert.Equal(pairs, round.Moves);
    }

    [Fact]
    public void One_seed_deals_one_order_and_another_seed_another()
    {
        static int[] Order(int seed)
        {
            var round = new Round(6, seed);
            return Enumerable.Range(0, round.CardCount).Select(round.FaceOf).ToArray();
        }
        Assert.Equal(Order(5), Order(5));
        Assert.NotEqual(Order(5), Order(6));
    }

    [Fact]
    public void Two_unlike_cards_hold_every_other_turn_until_they_turn_back()
    {
        var round = new Round(6, 3);
        var first = 0;
        var unlike = Enumerable.Range(1, round.CardCount - 1).First(c => round.FaceOf(c) != round.FaceOf(first));
        Assert.Equal(TurnResult.First, round.Turn(first));
        // A card that is already up cannot be its own partner; the refused turn leaves the first
        // card waiting.
        Assert.Equal(TurnResult.Refused, round.Turn(first));
        Assert.Equal(TurnResult.Miss, round.Turn(unlike));
        Assert.True(round.WaitsToTurnBack);
        var third = Enumerable.Range(0, round.CardCount).First(c => c != first && c != unlike);
        Assert.Equal(TurnResult.Refused, round.Turn(third));
        // The cards come back in the order they were turned, and a second call returns null
        // because none are waiting.
        Assert.Equal((first, unlike), round.TurnBack());
        Assert.False(round.IsUp(first));
        Assert.False(round.IsUp(unlike));
        Assert.Null(round.TurnBack());
        // A miss counts as a move though it finds no pair.
        Assert.Equal(1, round.Moves);
        Assert.Equal(0, round.PairsFound);
    }

    /// <summary>
    /// Six pairs are cards 0 to 11, so -1 and 12 lie just outside either end; they are refused
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void A_card_off_the_table_is_refused(int card) => Assert.Equal(TurnResult.Refused, new Round(6, 1).Turn(card));
}
