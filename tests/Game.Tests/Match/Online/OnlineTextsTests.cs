using System.Text.RegularExpressions;
using Engine.Net;
using Game.Tests.Match;

namespace Game.Tests.Match.Online;

/// <summary>
/// What the other side sends is a key with values, shown in this player's language: a host's refusal, its farewell
/// and its panel texts read in Korean on a Korean guest, whatever language the host plays in.
/// </summary>
public sealed partial class OnlineTextsTests
{
    [Fact]
    public void Every_row_has_korean_with_the_same_places_as_its_english()
    {
        Assert.Equal(OnlineTexts.Rows.Length, OnlineTexts.Rows.Select(r => r.Key).Distinct().Count());
        foreach (var row in OnlineTexts.Rows)
        {
            Assert.Equal(row.Key, row.English);
            Assert.True(Hangul().IsMatch(row.Korean), $"'{row.Key}' has no Korean: '{row.Korean}'");
            Assert.Equal(Places(row.English), Places(row.Korean));
        }
        // Every text the transport says is a row.
        foreach (var key in new[] { NetReason.NoHandshake, NetReason.KeyDiffers, NetReason.VersionDiffers, NetReason.HostFull, NetReason.RefusedByHost, NetReason.NothingHeard, NetReason.NoAnswer })
            Assert.Contains(OnlineTexts.Rows, r => r.Key == key);
    }

    public static TheoryData<string, OnlineLine, string, string> Lines() => new()
    {
        {
            "a refusal for another version", new OnlineLine(new NetReason(OnlineTexts.RefusedBecause), new NetReason(NetReason.VersionDiffers, "3", "2")),
            "상대가 거절했습니다: 게임 버전이 다릅니다 (프로토콜 3, 호스트는 2)", "Refused: another version of the game (protocol 3, the host plays 2)"
        },
        {
            "a refused tower", new OnlineLine(new NetReason(OnlineTexts.TowerRefused), new NetReason(OnlineTexts.TowerTooLarge, "600", "512")),
            "호스트의 탑을 받지 않았습니다: 보낸 탑이 600 KB로, 받을 수 있는 512 KB보다 큽니다", "The host's tower was refused: the tower sent is 600 KB, more than the 512 KB a received tower may have"
        },
        { "a lost connection", new OnlineLine(new NetReason(OnlineTexts.LostBecause), new NetReason(OnlineTexts.Forfeits)), "연결이 끊어졌습니다: 상대가 기권했습니다", "Connection lost: the other player forfeits" },
        { "a key this side does not know", new OnlineLine(new NetReason(OnlineTexts.RefusedBecause), new NetReason("a reason of a newer game {0}", "7")), "상대가 거절했습니다: a reason of a newer game 7", "Refused: a reason of a newer game 7" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_with_the_other_sides_reason_reads_in_this_players_language_and_logs_in_english(string name, OnlineLine line, string korean, string english)
    {
        using (WithTexts("Korean"))
            Assert.Equal(korean, OnlineTexts.Show(line));
        using (WithTexts("English"))
            Assert.Equal(english, OnlineTexts.Show(line));
        Assert.Equal(english, line.ToString());
        // As it travels: the same line after the wire.
        Assert.Equal(english, new OnlineLine(line.Line, NetReason.Decode(line.Detail.Encode())).ToString());
        _ = name;
    }

    [Fact]
    public void A_korean_host_sends_its_panels_key_not_the_korean_words_it_shows()
    {
        using var world = new MatchWorld(language: "Korean");
        world.StartMatch(WState.EPlayMode.e1Pvs2P);
        world.Step(3);
        var panel = world.Panel(0);
        Assert.Equal("블록 선택", panel.text_Message!.Value);
        Assert.Equal(WGameManager.MsgSelect, panel.MessageKey);
        // A key written this frame, before the label shows it translated, is the key too.
        panel.SetMessage(WCollisionCheck.MsgWait);
        Assert.Equal(WCollisionCheck.MsgWait, panel.MessageKey);
        world.Step();
        Assert.Equal("기다리세요", panel.text_Message.Value);
        Assert.Equal(WCollisionCheck.MsgWait, panel.MessageKey);
    }

    /// <summary>A runtime with the manager scene and its text service, as the app always has.</summary>
    private static MatchWorld WithTexts(string language)
    {
        var world = new MatchWorld(language: language);
        world.Runtime.Scenes.LoadSceneAsync(Velkor.SceneManageMent.SceneLoader.SCENE_VELKOR, Engine.Scenes.LoadSceneMode.Additive);
        world.Step(3);
        Assert.NotNull(Velkor.Localization.LocalizationManager.Instance);
        return world;
    }

    private static string Places(string text) => string.Join(",", PlaceRegex().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [GeneratedRegex("\\{[0-9]\\}")]
    private static partial Regex PlaceRegex();

    [GeneratedRegex("[\\uAC00-\\uD7A3]")]
    private static partial Regex Hangul();
}
