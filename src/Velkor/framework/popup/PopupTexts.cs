using Velkor.Localization;

namespace Velkor.Popup;

/// <summary>
/// The localisation keys of the popup's button labels and their authored texts. The keys are the framework's own
/// ("velkor." and the English text), so a game's plain key ("Start") never meets them.
/// </summary>
public static class PopupTexts
{
    public const string Yes = FrameworkTexts.KeyPrefix + "Yes";
    public const string No = FrameworkTexts.KeyPrefix + "No";
    public const string Confirm = FrameworkTexts.KeyPrefix + "Confirm";
    public const string Close = FrameworkTexts.KeyPrefix + "Close";
    public const string RePlay = FrameworkTexts.KeyPrefix + "Replay";
    public const string GoHome = FrameworkTexts.KeyPrefix + "Home";
    public const string FinishGame = FrameworkTexts.KeyPrefix + "Quit game";
    public const string Start = FrameworkTexts.KeyPrefix + "Start";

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
