using Engine.Net;
using Velkor.Localization;

/// <summary>
/// The online match's texts about the connection, keyed by their English text with places "{0}" for values. The
/// other side sends its reasons as keys and values (<see cref="NetReason"/>), never as shown text, so each player
/// reads them in their own language; logs keep the English. The rows go into the localisation table with the game's
/// other texts, and are looked up here too when a fetched table lacks them.
/// </summary>
public static class OnlineTexts
{
    // The session's state.
    public const string Waiting = "Waiting for the other player on port {0}";
    public const string Connecting = "Connecting to {0}";
    public const string Connected = "Connected";
    public const string Lost = "Connection lost";
    public const string LostBecause = "Connection lost: {0}";
    public const string Closed = "Connection closed";
    public const string OverAndClosed = "The match is over; the connection closed";
    public const string RefusedBecause = "Refused: {0}";
    public const string CouldNotConnect = "Could not connect: {0}";
    public const string TowerArriving = "Receiving the host's tower ({0} of {1} KB)";
    public const string TowerRefused = "The host's tower was refused: {0}";

    // The online screen.
    public const string CannotHost = "Cannot host: {0}";
    public const string TypeAddress = "Type the host's address and port (for example 192.168.1.20:7777).";
    public const string NotAnAddress = "Not an address: {0}";
    public const string CannotConnect = "Cannot connect: {0}";
    public const string WaitingHere = "Waiting for the other player on port {0}...\nThis machine: {1}\nAcross the internet, forward UDP port {0} to this machine.";
    public const string MatchStarts = "Connected. The match starts.";

    // The line at the top of an online match, and the question before leaving one.
    public const string YourTurn = "Your turn"; // a row of the game's table already (the turn banner's)
    public const string TheirTurn = "Their turn";
    public const string TurnAndPing = "{0}   ·   ping {1} ms";
    public const string Reconnecting = "Reconnecting... nothing from the other player for {0} s";
    public const string RematchWaiting = "Rematch: waiting for the other player";
    public const string RematchWanted = "The other player wants a rematch";
    public const string LeaveTitle = "Online match";
    public const string LeaveQuestion = "Leaving now forfeits this match. Leave?";

    // Why a side closes the connection, sent to the other side.
    public const string Cancelled = "the other player cancelled";
    public const string NewMatch = "a new online match";
    public const string TooManyBad = "too many malformed or out-of-turn messages";
    public const string Forfeits = "the other player forfeits";
    public const string LeftMatch = "the other player left the match";
    public const string TowersDiffer = "the towers differ (the host's has {0} blocks, this one {1})";
    public const string TowerTooLarge = "the tower sent is {0} KB, more than the {1} KB a received tower may have";
    public const string TowerBadParts = "the tower sent came in parts that do not fit together ({0})";
    public const string TowerDamaged = "the tower sent arrived damaged (its content hash differs)";
    public const string TowerNotText = "the tower sent is not UTF-8 text ({0})";
    public const string TowerInvalid = "the tower sent is not a valid tower template: {0}";
    public const string TowerNotTower = "the tower sent has no tower on its root (no WBlockSet)";
    public const string TowerCannotSend = "the host's tower cannot be sent: {0}";

    public static readonly AuthoredText[] Rows =
    [
        Row(Waiting, "포트 {0}에서 상대를 기다리는 중"),
        Row(Connecting, "{0}에 연결하는 중"),
        Row(Connected, "연결되었습니다"),
        Row(Lost, "연결이 끊어졌습니다"),
        Row(LostBecause, "연결이 끊어졌습니다: {0}"),
        Row(Closed, "연결을 닫았습니다"),
        Row(OverAndClosed, "매치가 끝나 연결을 닫았습니다"),
        Row(RefusedBecause, "상대가 거절했습니다: {0}"),
        Row(CouldNotConnect, "연결할 수 없습니다: {0}"),
        Row(TowerArriving, "호스트의 탑을 받는 중 ({1} KB 중 {0} KB)"),
        Row(TowerRefused, "호스트의 탑을 받지 않았습니다: {0}"),

        Row(CannotHost, "매치를 열 수 없습니다: {0}"),
        Row(TypeAddress, "상대의 주소와 포트를 입력하세요 (예: 192.168.1.20:7777)."),
        Row(NotAnAddress, "주소가 올바르지 않습니다: {0}"),
        Row(CannotConnect, "연결할 수 없습니다: {0}"),
        Row(WaitingHere, "상대를 기다리는 중... 포트 {0}\n이 컴퓨터: {1}\n인터넷으로 하려면 공유기에서 UDP {0} 포트를 이 컴퓨터로 전달하세요."),
        Row(MatchStarts, "연결되었습니다. 매치를 시작합니다."),

        Row(TheirTurn, "상대 차례"),
        Row(TurnAndPing, "{0}   ·   핑 {1} ms"),
        Row(Reconnecting, "다시 연결하는 중... 상대의 응답이 {0}초째 없습니다"),
        Row(RematchWaiting, "다시 하기: 상대를 기다리는 중"),
        Row(RematchWanted, "상대가 다시 하기를 원합니다"),
        Row(LeaveTitle, "온라인 매치"),
        Row(LeaveQuestion, "지금 나가면 이 매치는 기권패가 됩니다. 나갈까요?"),

        Row(Cancelled, "상대가 취소했습니다"),
        Row(NewMatch, "새 온라인 매치를 엽니다"),
        Row(TooManyBad, "잘못되었거나 차례가 아닌 메시지가 너무 많습니다"),
        Row(Forfeits, "상대가 기권했습니다"),
        Row(LeftMatch, "상대가 매치를 떠났습니다"),
        Row(TowersDiffer, "탑이 다릅니다 (호스트의 탑은 블록 {0}개, 이쪽은 {1}개)"),
        Row(TowerTooLarge, "보낸 탑이 {0} KB로, 받을 수 있는 {1} KB보다 큽니다"),
        Row(TowerBadParts, "보낸 탑의 조각이 서로 맞지 않습니다 ({0})"),
        Row(TowerDamaged, "보낸 탑이 손상되어 도착했습니다 (내용 해시가 다릅니다)"),
        Row(TowerNotText, "보낸 탑이 UTF-8 텍스트가 아닙니다 ({0})"),
        Row(TowerInvalid, "보낸 탑이 올바른 탑 템플릿이 아닙니다: {0}"),
        Row(TowerNotTower, "보낸 탑의 루트에 탑이 없습니다 (WBlockSet 없음)"),
        Row(TowerCannotSend, "호스트의 탑을 보낼 수 없습니다: {0}"),

        // What the transport says.
        Row(NetReason.NoHandshake, "이 게임이 아닙니다 (핸드셰이크 없음)"),
        Row(NetReason.KeyDiffers, "다른 프로그램이나 게임입니다 (연결 키가 다릅니다)"),
        Row(NetReason.VersionDiffers, "게임 버전이 다릅니다 (프로토콜 {0}, 호스트는 {1})"),
        Row(NetReason.HostFull, "호스트의 매치에 이미 두 사람이 있습니다"),
        Row(NetReason.RefusedByHost, "호스트가 거절했습니다"),
        Row(NetReason.NothingHeard, "{0}초 동안 응답이 없습니다"),
        Row(NetReason.NoAnswer, "그 주소에서 응답이 없습니다"),
    ];

    private static readonly Dictionary<string, AuthoredText> ByKey = Rows.ToDictionary(r => r.Key, StringComparer.Ordinal);

    /// <summary><paramref name="key"/> in the current language with <paramref name="values"/> in its places.</summary>
    public static string Show(string key, params string[] values) => NetReason.Fill(Translate(key), values);

    /// <summary><paramref name="reason"/> in the current language, its values in place.</summary>
    public static string Show(NetReason reason) => NetReason.Fill(Translate(reason.Text), reason.Args);

    /// <summary>A line with the other side's reason in the place after its own values, in the current language.</summary>
    public static string Show(OnlineLine line) =>
        line.Detail.IsEmpty ? Show(line.Line) : NetReason.Fill(Translate(line.Line.Text), [.. line.Line.Args, Show(line.Detail)]);

    /// <summary>The text for <paramref name="key"/> in the current language: the table's, else this class's own row, else the key (English).</summary>
    public static string Translate(string key)
    {
        var service = LocalizationManager.Instance;
        if (service is not null && service.Langs.ContainsKey(key))
            return service.GetText(key);
        var korean = (service?.CurrentLanguage) == LanguageNames.Korean;
        return korean && ByKey.TryGetValue(key, out var row) ? row.Korean : key;
    }

    private static AuthoredText Row(string english, string korean) => new(english, korean, english);
}

/// <summary>A line about the connection: a text with its values, and the other side's reason (if any) in the place after them.</summary>
public readonly record struct OnlineLine(NetReason Line, NetReason Detail = default)
{
    public OnlineLine(string text, params string[] args)
        : this(new NetReason(text, args))
    {
    }

    /// <summary>The line in English, for the log.</summary>
    public override string ToString() => Detail.IsEmpty ? Line.ToString() : NetReason.Fill(Line.Text, [.. Line.Args, Detail.ToString()]);
}
