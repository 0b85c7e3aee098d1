/// <summary>How a match was played. Online is a mode of its own, whoever sat where.</summary>
public enum MatchMode
{
    VsComputer = 0,
    TwoPlayers = 1,
    Free = 2,
    Online = 3,
}

/// <summary>How a match ended: the tower fell, a turn's time ran out, or the players left before either.</summary>
public enum MatchEnd
{
    TowerFell = 0,
    TimeRanOut = 1,
    LeftEarly = 2,
}

/// <summary>How a turn ended.</summary>
public enum TurnEnd
{
    /// <summary>The tower stood and the turn passed on.</summary>
    HandedOn = 0,
    TowerFell = 1,
    TimeRanOut = 2,
    LeftEarly = 3,
}

/// <summary>The seats of a match, numbered as the turn panels are.</summary>
public static class MatchSeats
{
    public const int First = 0;
    public const int Second = 1;
    public const int Computer = 2;

    /// <summary>The seat whose turn <paramref name="holder"/> is; none while nobody holds the turn.</summary>
    public static int? Of(WState.PlayerAutority holder) => holder switch
    {
        WState.PlayerAutority.eShot_1p => First,
        WState.PlayerAutority.eShot_2p => Second,
        WState.PlayerAutority.eShot_Com => Computer,
        _ => null,
    };
}

/// <summary>One turn of a recorded match.</summary>
/// <param name="Seat">Whose turn it was (<see cref="MatchSeats"/>).</param>
/// <param name="Block">The block the turn moved first (its name in the tower), or none.</param>
/// <param name="Seconds">Game seconds from the turn's start to its end.</param>
/// <param name="StartStep">Physics steps from the match's start to the turn's start: where it sits in the replay.</param>
public sealed record TurnRecord(int Seat, string? Block, float Seconds, TurnEnd End, int StartStep = 0);

/// <summary>
/// One match as kept in the records: what was played, every turn, how it ended and its replay. The result key is
/// the match controller's own text, untranslated; <see cref="WinnerSeat"/> and <see cref="End"/> say the same in
/// a form that reads alike in every language.
/// </summary>
public sealed class MatchRecord
{
    /// <summary>The store's number for the match; 0 until stored.</summary>
    public long Id { get; init; }

    public DateTime BeganUtc { get; init; }

    public DateTime EndedUtc { get; init; }

    /// <summary>Game seconds from the first step to the end: the match's length as played.</summary>
    public float GameSeconds { get; init; }

    public MatchMode Mode { get; init; }

    /// <summary>"Easy", "Normal" or "Hard" against the computer; none otherwise.</summary>
    public string? ComputerLevel { get; init; }

    /// <summary>The tower template's number.</summary>
    public int Tower { get; init; }

    public string TowerTitleEn { get; init; } = "";

    public string TowerTitleKr { get; init; } = "";

    /// <summary>The tower's floor count.</summary>
    public int Floors { get; init; }

    /// <summary>The block type chosen for the tower (the lobby's 0 to 5).</summary>
    public int BlockType { get; init; }

    /// <summary>Who sat in the match, by seat name ("Player1", "Player2", "Computer", or an online peer's name).</summary>
    public IReadOnlyList<string> Seats { get; init; } = [];

    public IReadOnlyList<TurnRecord> Turns { get; init; } = [];

    /// <summary>The match controller's result text as it stands ("Winner : Computer"); none when left early.</summary>
    public string? ResultKey { get; init; }

    /// <summary>The seat played at this machine: the first, except for the guest of an online match.</summary>
    public int LocalSeat { get; init; } = MatchSeats.First;

    /// <summary>The seat that won; none when nobody did (left early, free play).</summary>
    public int? WinnerSeat { get; init; }

    public MatchEnd End { get; init; }

    /// <summary>Height of the highest block still standing at the end, above the board, in metres.</summary>
    public float FinalHeight { get; init; }

    /// <summary>The replay in its stored form (<see cref="Replay"/>), if one was kept.</summary>
    public byte[]? Replay { get; init; }

    /// <summary>Read from the store: a replay is kept for this match (the list leaves the bytes out).</summary>
    public bool HasReplay { get; init; }

    public bool LeftEarly => End == MatchEnd.LeftEarly;

    /// <summary>The tower's title in <paramref name="language"/> (a system language name).</summary>
    public string TowerTitle(string language) =>
        language == WBlockSet.KoreanLanguage && TowerTitleKr.Length > 0 ? TowerTitleKr : TowerTitleEn;
}
