using Engine.Rendering;
using Game.Tests.Match;

namespace Game.Tests.Screens;

/// <summary>The result panel as a winner screen: the outcome text as written, a heading naming the winner, confetti for a person's win.</summary>
public class WinnerViewTests
{
    [Theory]
    [InlineData(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p, "Winner : Player2", "Player 2 wins!", true)]
    [InlineData(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p, "Winner : Player1", "Player 1 wins!", true)]
    [InlineData(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p, "TimeOver! You lose", "Player 2 wins!", true)]
    [InlineData(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p, "TimeOver! You lose", "Player 1 wins!", true)]
    [InlineData(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p, "Winner : Computer", "The computer wins", false)]
    [InlineData(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com, "Winner : Player", "You win!", true)]
    [InlineData(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p, "TimeOver! Com Win", "The computer wins", false)]
    [InlineData(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com, "TimeOver! Com lose", "You win!", true)]
    [InlineData(WState.EPlayMode.eFreeMode, WState.PlayerAutority.eShot_1p, "You lose the game", "The tower fell", false)]
    public void The_heading_names_the_winner_and_the_outcome_text_stays_as_written(WState.EPlayMode mode, WState.PlayerAutority holder, string outcome, string heading, bool confetti)
    {
        using var world = new MatchWorld();
        world.StartMatch(mode);
        world.Step(2);
        WState.playerAutority = holder;
        world.Manager.pWinner!.Show(outcome);
        world.StepSeconds(0.7f);

        Assert.Equal(outcome, world.ResultText);
        var view = world.Manager.pWinner.GetComponent<WWinnerView>()!;
        Assert.Equal(heading, view.heading!.Value);
        var flying = view.confetti.Sum(e => e.Particles.Count);
        Assert.Equal(confetti, flying > 0);
        if (confetti)
        {
            // In front of the camera, either side of the card.
            var camera = Camera.GetMain(world.Runtime)!;
            var xs = view.confetti.Select(e => camera.WorldToScreenPoint(e.Transform.Position)).ToList();
            Assert.All(xs, p => Assert.True(p.Z > 0f));
            Assert.Contains(xs, p => p.X < camera.PixelWidth * 0.3f);
            Assert.Contains(xs, p => p.X > camera.PixelWidth * 0.7f);
        }
    }

    /// <summary>
    /// A result left alone is an idle screen: the burst behind the card swings out and back, the confetti falls, and
    /// then nothing on it moves (so the window stops drawing it).
    /// </summary>
    [Fact]
    public void The_result_comes_to_rest_after_its_swing_and_confetti()
    {
        using var world = new MatchWorld();
        world.StartMatch(WState.EPlayMode.e1Pvs2P);
        world.Step(2);
        var panel = world.Manager.pWinner!;
        panel.Show("Winner : Player2");
        var burst = panel.img_BG_Effect!.Transform;
        world.StepSeconds(2.5f);
        Assert.True(world.Runtime.Tweens.IsTweening(burst), "the burst does not swing");
        var swung = burst.LocalRotation;
        Assert.NotEqual(System.Numerics.Quaternion.Identity, swung);

        world.StepSeconds(10f);
        Assert.False(world.Runtime.Tweens.IsTweening(burst), "the burst still swings after its swing out and back");
        var view = panel.GetComponent<WWinnerView>()!;
        Assert.Equal(0, view.confetti.Sum(e => e.Particles.Count));
        var rest = burst.LocalRotation;
        world.StepSeconds(1f);
        Assert.Equal(rest, burst.LocalRotation);
    }

    [Fact]
    public void The_result_controls_keep_their_names()
    {
        using var world = new MatchWorld();
        world.StartMatch(WState.EPlayMode.e1PvsCom);
        var panel = world.Manager.pWinner!;
        Assert.Equal("Pannel_Winner", panel.SceneObject.Name);
        Assert.Equal("Img_BG_Effect", panel.img_BG_Effect!.Name);
        Assert.Equal("Txt_Winner", panel.textWinner!.SceneObject.Name);
        Assert.NotNull(panel.Transform.Find("Btn_Winner_Next"));
    }
}
