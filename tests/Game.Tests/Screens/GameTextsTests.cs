/*
 * Checks that the texts written by code exist in the translation table and appear in the right
 * language on screen. The table test compares WrittenTexts and the block type labels with
 * WTexts.Rows. The others open a lobby or a match in a given language and read labels, or call the
 * key translation directly. The two generated patterns at the end decide what counts as Korean or
 * English text.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using Game.Tests.Match;
using Velkor.Localization;

namespace Game.Tests.Screens;

/// <summary>The game's code-written texts: keyed by their English, shown through the text service in either language.</summary>
public partial class GameTextsTests
{
    /// <summary>Every text the game's code writes into a label.</summary>
    public static readonly string[] WrittenTexts =
    [
        RobbyManager.SoundOnText, RobbyManager.SoundOffText, "On", "Off", .. RobbyManager.LevelCaptions,
        "Basic", "Wood", "Brick", "Ice", "ColorFull", "ColorFul", "Colorfull", "Gold",
        WGameManager.MsgSelect, WCollisionCheck.MsgWait, "Drag",
        "Winner : Computer", "Winner : Player", "Winner : Player1", "Winner : Player2", "You lose the game",
        "TimeOver! You lose", "TimeOver! Com Win", "TimeOver! Com lose",
        WTexts.YouWin, WTexts.ComputerWins, WTexts.Player1Wins, WTexts.Player2Wins, WTexts.TowerFell,
        "Loading...",
    ];

    [Fact]
    public void Every_written_text_is_a_key_whose_english_is_itself_and_which_has_korean()
    {
        // ToDictionary throws on a repeated key, so two rows with the same key fail the test here.
        var rows = WTexts.Rows.ToDictionary(r => r.Key);
        Assert.Equal(WTexts.Rows.Length, rows.Count);
        foreach (var text in WrittenTexts)
        {
            Assert.True(rows.TryGetValue(text, out var row), $"'{text}' has no entry");
            Assert.Equal(text, row.English);
            Assert.True(Hangul().IsMatch(row.Korean), $"'{text}' has no Korean text: '{row.Korean}'");
        }
        // Block type names are keys as well, so a new enum value needs its own row. The labels
        // shown after stepping right or left from each type are looked up too, since they may be
        // spelled differently from the enum name.
        foreach (var type in Enum.GetValues<WCreateBlock.sovikType>())
        {
            Assert.Contains(type.ToString(), rows.Keys);
            Assert.Contains(WCreateBlock.LabelAfterStep(type, right: true), rows.Keys);
            Assert.Contains(WCreateBlock.LabelAfterStep(type, right: false), rows.Keys);
        }
    }

    [Theory]
    [InlineData("Korean", "사운드 켬", "켬", "끔", "어려움")]
    [InlineData("English", "Sound On", "On", "Off", "Hard")]
    public void The_lobby_sound_and_level_controls_speak_the_language(string language, string button, string on, string off, string hard)
    {
        using var world = new ScreenWorld(language: language);
        world.OpenScreen("Robby");
        var robby = world.Component<RobbyManager>();
        Assert.Equal(button, robby.textSoundOnOff!.Value);
        Assert.Equal(on, world.LabelOf("Sound_On_Text"));
        Assert.Equal(off, world.LabelOf("Sound_Off_Text"));
        Assert.Equal(hard, world.LabelOf("Level_Hard_Text"));

        // The button writes its key again; the label follows in the same frame.
        world.Click("Btn_Sound");
        // The click turns sound off, and no extra step is made before reading the label.
        Assert.Equal(language == "Korean" ? "사운드 끔" : "Sound Off", robby.textSoundOnOff!.Value);
    }

    [Theory]
    [InlineData("Korean", "블록 선택", "시간 초과! 컴퓨터 승리", "컴퓨터 승리")]
    [InlineData("English", "Select", "TimeOver! Com Win", "The computer wins")]
    public void The_match_panels_and_the_result_speak_the_language(string language, string select, string outcome, string heading)
    {
        using var world = new MatchWorld(language: language);
        world.StartMatch(WState.EPlayMode.e1PvsCom);
        world.Step(3);
        Assert.Equal(select, world.Message(0));

        world.Manager.TimeOver();
        // Ending the match by time gives two separate texts, the outcome line and the panel
        // heading, and each has its own translation.
        world.StepSeconds(0.6f);
        Assert.Equal(outcome, world.ResultText);
        Assert.Equal(heading, world.Manager.pWinner!.GetComponent<WWinnerView>()!.heading!.Value);
    }

    [Fact]
    public void In_korean_no_label_of_the_match_shows_an_english_word()
    {
        using var world = new MatchWorld(language: "Korean");
        world.StartMatch(WState.EPlayMode.e1Pvs2P);
        world.Step(3);
        // The pause panel is opened as well as the result, so that the labels of both are active
        // when the scan below runs.
        world.Manager.pOption!.Show();
        world.Manager.GameOver();
        world.StepSeconds(0.6f);

        var english = world.Runtime.FindObjectsOfType<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && Latin().IsMatch(t.Value))
            .Select(t => $"{t.SceneObject.Name}: '{t.Value}'")
            .ToList();
        Assert.True(english.Count == 0, string.Join(", ", english));
    }

    [Fact]
    public void A_label_keeps_a_figure_tail_after_its_key_and_text_that_is_no_key()
    {
        using var world = new MatchWorld(language: "Korean");
        world.StartMatch(WState.EPlayMode.e1PvsCom);
        var service = LocalizationManager.Instance;
        Assert.Equal("불러오는 중...45%", WTextKey.Translate(service, "Loading...45%"));
        Assert.Equal("40", WTextKey.Translate(service, "40"));
        // "Selection" begins with the key "Select", but the tail "ion" is no figure, so the text
        // stays whole. In "Loading...45%" the tail is a figure, so only the key part is
        // translated.
        Assert.Equal("Selection", WTextKey.Translate(service, "Selection"));
    }

    /// <summary>
    /// Matches one precomposed Hangul syllable, so a single one anywhere in a text is enough to
    /// count it as Korean.
    /// </summary>
    [GeneratedRegex("[\uac00-\ud7a3]")]
    private static partial Regex Hangul();

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex Latin();
}
