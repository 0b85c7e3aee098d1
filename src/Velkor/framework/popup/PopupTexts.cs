using Velkor.Localization;

namespace Velkor.Popup;

/// <summary>The localisation keys of the popup's button labels (their English texts) and their authored texts.</summary>
public static class PopupTexts
{
    public const string Yes = "Yes";
    public const string No = "No";
    public const string Confirm = "Confirm";
    public const string Close = "Close";
    public const string RePlay = "Replay";
    public const string GoHome = "Home";
    public const string FinishGame = "Quit game";
    public const string Start = "Start";

    public static readonly AuthoredText[] Rows =
    [
        new(Yes, "예", "Yes"),
        new(No, "아니오", "No"),
        new(Confirm, "확인", "Confirm"),
        new(Close, "닫기", "Close"),
        new(RePlay, "다시하기", "Replay"),
        new(GoHome, "홈으로", "Home"),
        new(FinishGame, "게임종료", "Quit game"),
        new(Start, "시작", "Start"),
    ];
}
