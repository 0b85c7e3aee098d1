using Engine.Input;
using Engine.UI;

namespace Game.Tests.Match;

/// <summary>
/// A turn reads clearly: a countdown bar that turns red in the last seconds, a banner for whose turn begins, a
/// first-match controls card that stops nothing, the result's ways on, and the controls card from the menu.
/// </summary>
public class ClearTurnsTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    private void TapKey(Key key)
    {
        world.Input.PressKey(key);
        world.Step();
        world.Input.ReleaseKey(key);
        world.Step();
    }

    private void Press(string button)
    {
        var found = world.Runtime.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == button)
            ?? throw new InvalidOperationException($"no button {button} shown");
        found.OnClick.Invoke();
    }

    private WControlsCard Card => world.Manager.controlsCard!;

    [Fact]
    public void The_countdown_bar_runs_down_with_the_turn_and_turns_red_in_the_last_ten_seconds()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        var panel = world.Panel(0);
        world.StepSeconds(1.5f);
        var early = panel.timerBar!.AnchorMax.X;
        Assert.InRange(early, 0.9f, 0.99f);
        Assert.Equal(WTopPanel.BarColor, panel.timerBarImage!.Color);
        Assert.True(world.RunUntil(() => panel.SecondsLeft <= WTopPanel.WarnSeconds, 40f));
        world.Step();
        Assert.Equal(WTopPanel.WarnColor, panel.timerBarImage.Color);
        Assert.True(panel.timerBar.AnchorMax.X <= (float)WTopPanel.WarnSeconds / WTopPanel.TurnSeconds + 1e-3f);
    }

    [Fact]
    public void A_banner_says_whose_turn_begins_in_the_players_language()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        var banner = world.Manager.turnBanner!;
        Assert.Equal(WTurnBanner.YourTurn, banner.Shown);
        world.StepSeconds(0.4f);
        Assert.True(banner.group!.Alpha > 0.9f, "the banner is not shown");
        world.StepSeconds(2f);
        Assert.Equal(0f, banner.group.Alpha);
        world.Manager.ChangePlayer(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com);
        Assert.Equal(WTurnBanner.ComputerTurn, banner.Shown);
        Assert.Equal(WTurnBanner.Player2Turn, WTurnBanner.TextFor(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p));
        Assert.Null(WTurnBanner.TextFor(WState.EPlayMode.eFreeMode, WState.PlayerAutority.eShot_1p));
    }

    [Theory]
    [InlineData("English", 0, "Your turn", "Their turn")]
    [InlineData("English", 1, "Their turn", "Your turn")]
    [InlineData("Korean", 0, "당신의 차례", "상대 차례")]
    [InlineData("Korean", 1, "상대 차례", "당신의 차례")]
    public void Online_the_banner_says_whose_turn_it_is_from_this_machines_seat(string language, int localSeat, string first, string second)
    {
        using var online = new MatchWorld(language: language);
        online.StartMatch(WState.EPlayMode.e1Pvs2P, blockSet: 0);
        var manager = online.Manager;
        manager.LocalSeat = localSeat;
        WState.playerAutority = WState.PlayerAutority.eShot_1p;
        manager.ChangePlayer(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p);
        online.Step(2);
        Assert.Equal(first, manager.turnBanner!.label!.Value);
        manager.ChangePlayer(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p);
        online.Step(2);
        Assert.Equal(second, manager.turnBanner.label.Value);
        Assert.DoesNotContain("Player", manager.turnBanner.label.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_banner_speaks_Korean_on_a_Korean_system()
    {
        using var korean = new MatchWorld(language: "Korean");
        korean.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        korean.Step(2);
        Assert.Equal("당신의 차례", korean.Manager.turnBanner!.label!.Value);
    }

    [Fact]
    public void The_first_match_shows_the_controls_card_once_the_countdown_runs_under_it_and_Escape_dismisses_it()
    {
        WState.offerControlsCard = true;
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.Step(2);
        Assert.True(Card.IsOpen);
        var left = world.Panel(0).SecondsLeft;
        world.StepSeconds(2.2f);
        Assert.True(world.Panel(0).SecondsLeft <= left - 2, "the card stopped the countdown");
        TapKey(Key.Escape);
        Assert.False(Card.IsOpen);
        Assert.False(world.Manager.isOptionShow, "the Escape that closed the card also opened the menu");
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.ControlsSeen));

    }

    [Fact]
    public void Once_dismissed_the_controls_card_is_not_shown_again()
    {
        world.Runtime.Prefs.SetInt(WPrefKeys.ControlsSeen, 1);
        WState.offerControlsCard = true;
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.Step(2);
        Assert.False(Card.IsOpen);
    }

    [Fact]
    public void A_time_out_under_the_controls_card_shows_the_result_and_the_card_comes_again_next_time()
    {
        WState.offerControlsCard = true;
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        Assert.True(world.RunUntil(() => world.ResultText is { Length: > 0 }, 45f), "the turn never timed out under the card");
        Assert.False(Card.IsOpen);
        Assert.Equal(0, world.Runtime.Prefs.GetInt(WPrefKeys.ControlsSeen));
    }

    [Fact]
    public void No_controls_card_in_headless_runs_development_starts_or_tests()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.Step(2);
        Assert.False(Card.IsOpen);
    }

    [Theory]
    [InlineData(WPannel_Winner.BtnRematch, "Game")]
    [InlineData(WPannel_Winner.BtnHome, "Robby")]
    [InlineData("Btn_Winner_Next", "CreateBlock2")]
    public void The_result_offers_a_rematch_and_home_beside_its_own_button(string button, string scene)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 2);
        world.Manager.GameOver();
        world.StepSeconds(1f);
        var first = world.Manager;
        Press(button);
        Assert.True(world.RunUntil(() => world.Runtime.Scenes.LoadedScenes.Any(s => s.Name == scene && s.LoadedFrame > 0)
            && (scene != "Game" || world.Runtime.FindObjectOfType<WGameManager>() is { IsOver: false } m && m != first), 10f), $"{button} did not lead to {scene}");
        if (scene == "Game")
            Assert.Equal(2, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum)); // the same tower again
    }

    [Fact]
    public void The_menu_opens_the_controls_card_and_Escape_closes_the_card_before_the_menu()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        TapKey(Key.Escape);
        world.StepSeconds(0.7f);
        Press(WPannel_Option.BtnControls);
        Assert.True(Card.IsOpen);
        TapKey(Key.Escape);
        Assert.False(Card.IsOpen);
        Assert.True(world.Manager.isOptionShow);
        TapKey(Key.Escape);
        Assert.False(world.Manager.isOptionShow);
    }
}
