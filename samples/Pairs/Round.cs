namespace Pairs;

/// <summary>What turning a card did.</summary>
public enum TurnResult
{
    /// <summary>Nothing: the card is face up already, or two unlike cards wait to turn back.</summary>
    Refused,

    /// <summary>The first card of a move is face up.</summary>
    First,

    /// <summary>The second card matched the first: both stay face up.</summary>
    Match,

    /// <summary>The second card did not match: both turn back on <see cref="Round.TurnBack"/>.</summary>
    Miss,
}

/// <summary>
/// One round of the game, without any screen: a shuffled deck of pairs, the cards face up, the moves made. A move
/// is two cards turned; unlike cards stay up until <see cref="TurnBack"/>.
/// </summary>
public sealed class Round
{
    private readonly int[] faces;
    private readonly bool[] up;
    private readonly bool[] done;
    private int first = -1;
    private int second = -1;

    /// <param name="pairs">How many pairs the deck holds.</param>
    /// <param name="seed">The shuffle's seed: one seed deals one order.</param>
    public Round(int pairs, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pairs, 1);
        faces = new int[pairs * 2];
        for (var i = 0; i < faces.Length; i++)
            faces[i] = i / 2;
        new Random(seed).Shuffle(faces);
        up = new bool[faces.Length];
        done = new bool[faces.Length];
    }

    public int CardCount => faces.Length;

    public int PairCount => faces.Length / 2;

    public int Moves { get; private set; }

    public int PairsFound { get; private set; }

    public bool IsOver => PairsFound == PairCount;

    /// <summary>Two unlike cards are up and wait for <see cref="TurnBack"/>.</summary>
    public bool WaitsToTurnBack => second >= 0;

    public int FaceOf(int card) => faces[card];

    public bool IsUp(int card) => up[card];

    public bool IsDone(int card) => done[card];

    public TurnResult Turn(int card)
    {
        if (card < 0 || card >= faces.Length || up[card] || WaitsToTurnBack)
            return TurnResult.Refused;
        up[card] = true;
        if (first < 0)
        {
            first = card;
            return TurnResult.First;
        }
        Moves++;
        if (faces[first] == faces[card])
        {
            done[first] = done[card] = true;
            PairsFound++;
            first = -1;
            return TurnResult.Match;
        }
        second = card;
        return TurnResult.Miss;
    }

    /// <summary>Turns the two unlike cards back; returns them, or none when no two wait.</summary>
    public (int First, int Second)? TurnBack()
    {
        if (!WaitsToTurnBack)
            return null;
        var pair = (first, second);
        up[first] = up[second] = false;
        first = second = -1;
        return pair;
    }

    /// <summary>The card that matches <paramref name="card"/> (for tests and hints).</summary>
    public int PartnerOf(int card)
    {
        for (var i = 0; i < faces.Length; i++)
        {
            if (i != card && faces[i] == faces[card])
                return i;
        }
        return -1;
    }
}
