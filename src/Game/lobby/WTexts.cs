using Velkor.Localization;

/// <summary>
/// The game's texts that code writes into labels (the sound button, the sound and level toggles, the block-type names, the
/// turn panels' words, the outcomes and the winner headings), keyed by their English text, with the Korean for
/// each. They go into the localisation service's table with the manager scene; a <see cref="WTextKey"/> on a label
/// shows the current language's text for whatever key the game writes there. In English the key is the text.
/// </summary>
public static class WTexts
{
    public const string YouWin = "You win!";
    public const string ComputerWins = "The computer wins";
    public const string Player1Wins = "Player 1 wins!";
    public const string Player2Wins = "Player 2 wins!";
    public const string TowerFell = "The tower fell";

    public static readonly AuthoredText[] Rows =
    [
        // Lobby: the sound button and the sound toggles.
        Row("Sound On", "사운드 켬"),
        Row("Sound Off", "사운드 끔"),
        Row("On", "켬"),
        Row("Off", "끔"),

        // Lobby: the computer's level toggles.
        Row("Easy", "쉬움"),
        Row("Normal", "보통"),
        Row("Hard", "어려움"),

        // Tower choice: the block types, spelt as the chooser writes them.
        Row("Basic", "기본"),
        Row("Wood", "나무"),
        Row("Brick", "벽돌"),
        Row("Ice", "얼음"),
        Row("ColorFull", "알록달록"),
        Row("ColorFul", "알록달록"),
        Row("Colorfull", "알록달록"),
        Row("Gold", "황금"),

        // Turn panels.
        Row("Select", "블록 선택"),
        Row("Wait", "기다리세요"),
        Row("Drag", "밀어내기"),

        // Outcomes, as the match controller writes them.
        Row("Winner : Computer", "승자 : 컴퓨터"),
        Row("Winner : Player", "승자 : 플레이어"),
        Row("Winner : Player1", "승자 : 플레이어 1"),
        Row("Winner : Player2", "승자 : 플레이어 2"),
        Row("You lose the game", "게임에서 졌습니다"),
        Row("TimeOver! You lose", "시간 초과! 패배"),
        Row("TimeOver! Com Win", "시간 초과! 컴퓨터 승리"),
        Row("TimeOver! Com lose", "시간 초과! 컴퓨터 패배"),

        // The winner screen's headings.
        Row(YouWin, "승리!"),
        Row(ComputerWins, "컴퓨터 승리"),
        Row(Player1Wins, "플레이어 1 승리!"),
        Row(Player2Wins, "플레이어 2 승리!"),
        Row(TowerFell, "탑이 무너졌습니다"),

        // The lobby's question before quitting.
        Row("Quit", "종료"),
        Row("Quit the game?", "게임을 종료할까요?"),

        // The banner that says whose turn begins.
        Row("Your turn", "당신의 차례"),
        Row("The computer's turn", "컴퓨터의 차례"),
        Row("Player 1's turn", "플레이어 1의 차례"),
        Row("Player 2's turn", "플레이어 2의 차례"),

        // The hand's word on a fixed block.
        Row("This block is fixed", "고정된 블록입니다"),

        // The loading screen's progress, before its number.
        Row("Loading...", "불러오는 중..."),
    ];

    private static AuthoredText Row(string english, string korean) => new(english, korean, english);
}
