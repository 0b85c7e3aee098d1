using System.Numerics;
using Engine.UI;

namespace Game.Tests.Match;

/// <summary>The turn panel's countdown and slide, on the real match scene's first-player panel.</summary>
public class TopPanelTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_countdown_starts_at_40_shows_39_after_a_second_and_starts_again_from_40_after_a_close()
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 1);
        var panel = world.Panel(1);
        var timer = panel.text_Timer!;
        timer.Value = "scene text";

        panel.Show();
        Assert.Equal("scene text", timer.Value);
        world.StepSeconds(0.98f);
        Assert.Equal("scene text", timer.Value);
        world.StepSeconds(0.04f);
        Assert.Equal("39", timer.Value);
        world.StepSeconds(9f);
        Assert.Equal("30", timer.Value);

        panel.Close();
        Assert.Equal(40, panel.SecondsLeft);
        world.StepSeconds(3f);
        Assert.Equal("30", timer.Value);
        Assert.Equal(new Vector3(0f, 120f, 0f), panel.GetComponent<RectTransform>()!.AnchoredPosition3D);

        panel.Show();
        world.StepSeconds(1.02f);
        Assert.Equal("39", timer.Value);
        Assert.Equal(Vector3.Zero, panel.GetComponent<RectTransform>()!.AnchoredPosition3D);
    }

    [Fact]
    public void A_quick_close_and_show_between_two_ticks_keeps_one_countdown()
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 1);
        var panel = world.Panel(0);
        world.StepSeconds(2.5f);
        Assert.Equal("38", panel.text_Timer!.Value);

        panel.Close();
        panel.Show();
        world.StepSeconds(10.02f);
        Assert.Equal("30", panel.text_Timer!.Value);
    }
}
