using System.ComponentModel;

namespace Velkor.Popup;

/// <summary>The kinds of popup button; each but <see cref="None"/> carries its Korean caption as description.</summary>
public enum PopupButtonType
{
    None = 0,
    [Description("예")]
    Yes = 1,
    [Description("아니오")]
    No = 2,
    [Description("확인")]
    Confirm = 3,
    [Description("닫기")]
    Close = 4,
    [Description("다시하기")]
    RePlay = 5,
    [Description("홈으로")]
    GoHome = 6,
    [Description("게임종료")]
    FinishGame = 7,
    [Description("시작")]
    Start = 8,
}

/// <summary>How a popup enters.</summary>
public enum PopupAnimationType
{
    None = 0,
    Alpha = 1,
    Scale = 2,
    LeftToRight = 3,
    TopToBottom = 4,
}
