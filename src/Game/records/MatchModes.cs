/// <summary>The records' view of the game's play modes: the mode, its seats and who won.</summary>
public static class MatchModes
{
    public const string FirstSeatName = "Player1";
    public const string SecondSeatName = "Player2";
    public const string ComputerSeatName = "Computer";

    /// <summary>The mode of the game state's play mode (an online match plays two-player rules: the recorder asks the session).</summary>
    public static MatchMode Of(WState.EPlayMode mode) => mode switch
    {
        WState.EPlayMode.e1PvsCom => MatchMode.VsComputer,
        WState.EPlayMode.e1Pvs2P => MatchMode.TwoPlayers,
        WState.EPlayMode.eFreeMode => MatchMode.Free,
        _ => MatchMode.TwoPlayers,
    };

    public static IReadOnlyList<string> Seats(MatchMode mode) => mode switch
    {
        MatchMode.VsComputer => [FirstSeatName, ComputerSeatName],
        MatchMode.Free => [FirstSeatName],
        _ => [FirstSeatName, SecondSeatName],
    };

    /// <summary>The seat that won when <paramref name="loser"/> brought the tower down or ran out of time; free play has no winner.</summary>
    public static int? Winner(MatchMode mode, int? loser) => (mode, loser) switch
    {
        (MatchMode.Free, _) or (_, null) => null,
        (MatchMode.VsComputer, MatchSeats.Computer) => MatchSeats.First,
        (MatchMode.VsComputer, _) => MatchSeats.Computer,
        (_, MatchSeats.First) => MatchSeats.Second,
        _ => MatchSeats.First,
    };
}
