/*
 * Opens popups with each entry animation, with and without stopped time, and with different button
 * rows, and reports what was answered. The buttons made in Build lead to Show, which puts a
 * PopupInfo together and hands it to the PopupManager; the answer comes back later through
 * Answered, which stores it on the board. ShowTwice sends two requests in a row and reads back
 * which one is on screen. Build keeps the board and the runtime in fields for these later calls,
 * so it has to run first.
 */
using System.Globalization;
using Engine;
using Tovik.Widgets;
using Velkor.Popup;

namespace Tovik.Framework;

/// <summary>The popup service: every entry animation, with and without a time stop, and the button kinds.</summary>
public sealed class PopupPage : FrameworkPage
{
    /// <summary>
    /// The order is that of the buttons, and the length sets the column count of the two animation
    /// sections.
    /// </summary>
    public static readonly PopupAnimationType[] Animations =
    [
        PopupAnimationType.None, PopupAnimationType.Alpha, PopupAnimationType.Scale, PopupAnimationType.LeftToRight, PopupAnimationType.TopToBottom,
    ];

    /// <summary>The button rows the page offers, each as one popup.</summary>
    public static readonly (string Caption, PopupButtonType[]? Buttons)[] Rows =
    [
        ("Yes / No", [PopupButtonType.Yes, PopupButtonType.No]),
        ("Confirm", [PopupButtonType.Confirm]),
        ("Close", [PopupButtonType.Close]),
        ("Replay / Home / Quit", [PopupButtonType.RePlay, PopupButtonType.GoHome, PopupButtonType.FinishGame]),
        ("Start / Close", [PopupButtonType.Start, PopupButtonType.Close]),
        ("No buttons", null),
    ];

    private FrameworkBoard? board;
    private Runtime? runtime;

    public override string Title => "Popup";

    /// <summary>
    /// Only the two names made of several words need a text of their own; the others use the enum
    /// name, so Alpha gives "Alpha".
    /// </summary>
    public static string Caption(PopupAnimationType animation) => animation switch
    {
        PopupAnimationType.LeftToRight => "Left to right",
        PopupAnimationType.TopToBottom => "Top to bottom",
        _ => animation.ToString(),
    };

    public override void Build(FrameworkPageKit kit)
    {
        board = kit.Board;
        runtime = kit.Runtime;
        // One column for each animation, so each of the two sections fills a single row.
        kit.Columns = Animations.Length;
        kit.Section("Entry animations  ·  등장 효과");
        // The loop variable is new in each pass, so every button's lambda keeps its own animation.
        foreach (var animation in Animations)
            kit.Button(Caption(animation), () => Show(animation, pause: false, [PopupButtonType.Yes, PopupButtonType.No]));
        kit.Section("Entry animations with the time stopped  ·  시간 정지");
        foreach (var animation in Animations)
            kit.Button(Caption(animation), () => Show(animation, pause: true, [PopupButtonType.Yes, PopupButtonType.No]), Theme.AccentDark);

        kit.Columns = 4;
        kit.Section("Button kinds  ·  버튼 종류");
        // The caption also goes in as kinds and becomes the popup's title; null buttons are passed
        // on as they are for the row without buttons.
        foreach (var (caption, buttons) in Rows)
            kit.Button(caption, () => Show(PopupAnimationType.Scale, pause: false, buttons, caption));
        // No listener is passed here, so the answer to this popup does not reach Answered.
        kit.Button("ShowPopup(text)", () => Service()?.ShowPopup("ShowPopup(contents): an empty title and one Confirm button."));
        kit.Button("Second request", ShowTwice);
        kit.Label("Game time runs on scaled time: it stands still while a pausing popup is open.", Theme.Muted);
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        // Without a runtime, that is before Build, the page has no state to tell.
        if (runtime is null)
            yield break;
        yield return "game time " + runtime.Time.Time.ToString("0.0", CultureInfo.InvariantCulture) + " s";
    }

    private PopupManager? Service()
    {
        var service = PopupManager.Instance;
        if (service is null)
            board?.Report("no popup service in the manager scene");
        return service;
    }

    /// <summary>
    /// Builds one popup from the choices of a button. A null buttons array also switches the
    /// content to the hint on how to close a popup that has none.
    /// </summary>
    private void Show(PopupAnimationType animation, bool pause, PopupButtonType[]? buttons, string? kinds = null)
    {
        if (Service() is not { } service)
            return;
        // The plus binds tighter than ??, so a given kinds is the whole title, while Scale with a
        // pause gives "Scale · time stopped".
        var title = kinds ?? Caption(animation) + (pause ? " · time stopped" : "");
        var content = buttons is null
            ? "No buttons: click the dimmed area or press Escape to close.\n버튼 없음: 어두운 곳을 누르거나 Escape 키로 닫습니다."
            : $"Entered with {Caption(animation)} in {PopupAnimator.MOTION_SPEED.ToString(CultureInfo.InvariantCulture)} s of real time{(pause ? ", while the game's time stands still" : "")}.\n버튼을 누르면 닫힙니다.";
        service.ShowPopup(new PopupInfo.Builder()
            .SetTitle(title)
            .SetContent(content)
            .SetButtons(buttons)
            .SetAnimation(animation)
            .SetPauseScene(pause)
            .SetListener(Answered)
            .Build());
        board?.Report($"popup shown: {title}");
    }

    /// <summary>
    /// The two requests carry different titles, so the title read back from the popup tells which
    /// of them is shown.
    /// </summary>
    private void ShowTwice()
    {
        if (Service() is not { } service)
            return;
        service.ShowPopup(new PopupInfo.Builder().SetTitle("First request").SetContent("A second request came right after this one and was dropped.")
            .SetButtons([PopupButtonType.Confirm]).SetListener(Answered).SetAnimation(PopupAnimationType.Scale).Build());
        service.ShowPopup(new PopupInfo.Builder().SetTitle("Second request").SetContent("This should never show.")
            .SetButtons([PopupButtonType.Close]).SetListener(Answered).Build());
        // Read from the live popup, not from the requests; with no popup there the report shows
        // empty quotes.
        var shown = service.popup?.txt_title?.Value;
        board?.Report($"two requests: the popup shows \"{shown}\"");
    }

    /// <summary>
    /// Runs when the popup calls its listener, after Show has returned; the answer is kept as the
    /// enum name.
    /// </summary>
    private void Answered(PopupButtonType type)
    {
        if (board is null)
            return;
        board.LastPopupAnswer = type.ToString();
        board.Report($"popup answered {type}");
    }
}
