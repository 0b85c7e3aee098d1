using Game.Tests.Interaction;

namespace Game.Tests.Match;

/// <summary>Which seat's hand may use the pointer, by play mode and holder of the shot.</summary>
public class SeatSwitchTests : IDisposable
{
    private readonly PlayWorld world = new();
    private readonly WBlockDrag first;
    private readonly WBlockDrag second;

    public SeatSwitchTests()
    {
        WState.ResetForLaunch();
        first = world.Runtime.CreateObject("Player1").AddComponent<WBlockDrag>();
        second = world.Runtime.CreateObject("Player2").AddComponent<WBlockDrag>();
        world.Runtime.CreateObject("Seats").AddComponent<WSeatSwitch>(s =>
        {
            s.player1 = first;
            s.player2 = second;
        });
    }

    public void Dispose()
    {
        world.Dispose();
        WState.ResetForLaunch();
    }

    [Theory]
    [InlineData(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p, true, false)]
    [InlineData(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com, false, false)]
    [InlineData(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eWait, false, false)]
    [InlineData(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p, true, false)]
    [InlineData(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p, false, true)]
    [InlineData(WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_Com, false, false)]
    [InlineData(WState.EPlayMode.eFreeMode, WState.PlayerAutority.eShot_1p, true, false)]
    [InlineData(WState.EPlayMode.eFreeMode, WState.PlayerAutority.eShot_Com, true, false)]
    [InlineData(WState.EPlayMode.eFreeMode, WState.PlayerAutority.eShot_2p, true, false)]
    public void Only_the_holders_hand_is_on(WState.EPlayMode mode, WState.PlayerAutority holder, bool firstOn, bool secondOn)
    {
        // From the opposite of what is expected, so that every row shows a switch.
        first.Enabled = !firstOn;
        second.Enabled = !secondOn;
        WState.playMode = mode;
        WState.playerAutority = holder;
        world.Step();
        Assert.Equal((firstOn, secondOn), (first.Enabled, second.Enabled));
        world.Step(5);
        Assert.Equal((firstOn, secondOn), (first.Enabled, second.Enabled));
    }

    [Fact]
    public void A_hand_in_the_middle_of_a_grab_stays_on_until_the_grab_ends()
    {
        WState.playMode = WState.EPlayMode.e1Pvs2P;
        WState.playerAutority = WState.PlayerAutority.eShot_1p;
        world.Step();
        Assert.True(first.Enabled);

        first.dragable = true; // holding a block when the turn passes
        WState.playerAutority = WState.PlayerAutority.eShot_2p;
        world.Step(3);
        Assert.True(first.Enabled);
        Assert.True(second.Enabled);

        first.dragable = false; // released: its gravity is back, now it may go
        world.Step();
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
    }

    [Fact]
    public void A_missing_or_destroyed_hand_is_skipped()
    {
        world.Runtime.DestroyImmediate(second.SceneObject);
        WState.playMode = WState.EPlayMode.e1Pvs2P;
        WState.playerAutority = WState.PlayerAutority.eShot_2p;
        world.Step(2);
        Assert.False(first.Enabled);
        Assert.DoesNotContain(world.Runtime.Log.Lines, l => l.Level == Engine.LogLevel.Error);
    }
}
