/*
 * Holds the game's wording: constant keys, one row per key with the Korean and the English text,
 * and a formatter for texts with blanks. PairsGame hands Rows to the framework's services when the
 * manager scene is built, and screens then refer to a text by its key. Format looks the text up at
 * each call, so a label filled through it keeps its old language until its owner calls Format
 * again, as the board does on LanguageChanged.
 */
using Velkor.Localization;

namespace Pairs;

/// <summary>The game's own texts in its two languages; keys carry the game's prefix so they never meet the framework's.</summary>
public static class PairsTexts
{
    public const string Title = "pairs.title";
    public const string Moves = "pairs.moves";
    public const string Found = "pairs.found";
    public const string Scores = "pairs.scores";
    public const string HowTo = "pairs.howto";
    public const string NewRound = "pairs.new_round";
    public const string Back = "pairs.back";
    public const string Play = "pairs.play";
    public const string Next = "pairs.next";
    public const string WinTitle = "pairs.win_title";
    /// <summary>
    /// Blanks are filled by position: moves first, then seconds. Both languages must keep that
    /// numbering, though a translation may place {1} before {0}.
    /// </summary>
    public const string WinBody = "pairs.win_body";
    public const string ScoresTitle = "pairs.scores_title";
    public const string NoScores = "pairs.no_scores";
    public const string ScoreRow = "pairs.score_row";
    /// <summary>
    /// Its row holds the opposite language's name on each side: while Korean is current the button
    /// reads "English", naming what a press switches to.
    /// </summary>
    public const string OtherLanguage = "pairs.other_language";
    public const string Page1Title = "pairs.page1_title";
    public const string Page1Body = "pairs.page1_body";
    public const string Page2Title = "pairs.page2_title";
    public const string Page2Body = "pairs.page2_body";
    public const string Page3Title = "pairs.page3_title";
    public const string Page3Body = "pairs.page3_body";

    /// <summary>
    /// Builds a new sequence at each read. Each row gives key, Korean, English, in that order.
    /// </summary>
    public static IEnumerable<AuthoredText> Rows =>
    [
        new(Title, "짝 맞추기", "Pairs"),
        new(Moves, "시도 {0}", "Moves {0}"),
        new(Found, "찾은 짝 {0} / {1}", "Pairs found {0} / {1}"),
        new(Scores, "기록", "Scores"),
        new(HowTo, "하는 법", "How to play"),
        new(NewRound, "새 판", "New round"),
        new(Back, "돌아가기", "Back"),
        new(Play, "시작", "Play"),
        new(Next, "다음", "Next"),
        new(WinTitle, "모두 찾았습니다!", "All pairs found!"),
        new(WinBody, "{0}번 만에 {1}초 걸렸습니다.", "{0} moves in {1} seconds."),
        new(ScoresTitle, "최고 기록", "Best rounds"),
        new(NoScores, "아직 기록이 없습니다.", "No rounds played yet."),
        new(ScoreRow, "{0}번 · {1}초", "{0} moves · {1} s"),
        new(OtherLanguage, "English", "한국어"),
        new(Page1Title, "카드를 뒤집으세요", "Turn a card"),
        new(Page1Body, "카드를 눌러 뒤집습니다. 한 번에 두 장까지.", "Click a card to turn it over, two at a time."),
        new(Page2Title, "짝을 찾으세요", "Find its pair"),
        new(Page2Body, "같은 두 장은 펼쳐진 채 남습니다.", "Two alike stay face up; two different turn back."),
        new(Page3Title, "적게 시도하세요", "Use few moves"),
        new(Page3Body, "적은 시도로 끝낸 판이 기록에 오릅니다.", "Rounds finished in the fewest moves top the scores."),
    ];

    /// <summary>The text of <paramref name="key"/> in the current language with its blanks filled.</summary>
    public static string Format(string key, params object[] values)
    {
        // Without a manager, or when the lookup gives null, the key itself becomes the text; keys
        // hold no braces, so formatting leaves them unchanged.
        var text = LocalizationManager.Instance?.GetText(key) ?? key;
        // With WinBody, 7 and 50 this gives "7 moves in 50 seconds." in English. A blank numbered
        // beyond the values passed makes string.Format throw.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, values);
    }
}
