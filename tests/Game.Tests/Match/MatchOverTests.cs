using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Game.Tests.Match;

/// <summary>
/// Once a result shows, the match is over. Faults found by playing: after "TimeOver! Com Win" the computer played a
/// whole turn behind the result and the next countdown ran; a fall after the time-out replaced the result; a block
/// pulled out with two seconds left lost on time while the tower settled; the back key opened the pause panel over
/// the result.
/// </summary>
public class MatchOverTests : IDisposable
{
    private readonly MatchWorld world = new(frameTime: 0.05f);

    public void Dispose() => world.Dispose();

    /// <summary>The first player's push, a given time after each of its turns opens.</summary>
    private WAutoPlayer PushAfter(float seconds) =>
        world.Runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
        {
            p.gManager = world.Manager;
            p.thinkSeconds = seconds;
            p.Random = new Random(7);
        });

    private void TapKey(Key key)
    {
        world.Input.PressKey(key);
        world.Step();
        world.Input.ReleaseKey(key);
        world.Step();
    }

    /// <summary>Drops two blocks of the tower into the floor trigger at once: the tower has fallen.</summary>
    private void KnockTwoBlocksDown()
    {
        var blocks = world.Manager.pTovik!.Transform.Children.Select(c => c.SceneObject).Where(b => b.CompareTag("Draggable")).Take(2).ToList();
        for (var i = 0; i < blocks.Count; i++)
        {
            blocks[i].Transform.Position = new Vector3(6f + 2f * i, 0.6f, 6f);
            blocks[i].GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }
    }

    [Fact]
    public void After_a_time_out_no_turn_or_countdown_runs_and_a_later_fall_does_not_replace_the_result()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        Assert.True(world.RunUntil(() => world.ResultText is { Length: > 0 }, 45f));
        Assert.Equal("TimeOver! Com Win", world.ResultText);
        var labels = Enumerable.Range(0, 3).Select(i => world.Panel(i).text_Timer!.Value).ToArray();

        var holderChanged = false;
        var computerMoved = false;
        world.RunUntil(() =>
        {
            holderChanged |= WState.playerAutority != WState.PlayerAutority.eShot_1p;
            computerMoved |= WComputer.comState != WComputer.ComputerState.Wait;
            return false;
        }, 45f);
        Assert.False(holderChanged, "a turn started after the result");
        Assert.False(computerMoved, "the computer played after the result");
        for (var i = 0; i < 3; i++)
        {
            Assert.False(world.Panel(i).IsCounting, $"panel {i} still counts");
            Assert.Equal(labels[i], world.Panel(i).text_Timer!.Value);
        }

        KnockTwoBlocksDown();
        world.StepSeconds(6f);
        Assert.True(world.Floor.cntCheck >= 2, "the blocks never reached the floor trigger");
        Assert.Equal("TimeOver! Com Win", world.ResultText);
        Assert.Equal("TimeOver! Com Win", world.Manager.Result);
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_back_key_over_a_result_does_what_the_results_button_does_and_opens_no_menu()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.Manager.GameOver();
        world.StepSeconds(1f);
        TapKey(Key.Escape);
        Assert.False(world.Manager.isOptionShow);
        Assert.Equal(Vector3.Zero, world.Manager.pOption!.Transform.LocalScale);
        Assert.True(world.RunUntil(() => world.Runtime.Scenes.LoadedScenes.Any(sc => sc.Name == "CreateBlock2"), 5f), "Escape on the result did not go on to the tower choice");
    }

    [Fact]
    public void The_back_key_opens_the_menu_and_closes_it_again()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.StepSeconds(1f);
        TapKey(Key.Escape);
        Assert.True(world.Manager.isOptionShow);
        world.StepSeconds(0.7f);
        Assert.Equal(Vector3.One, world.Manager.pOption!.Transform.LocalScale);
        TapKey(Key.Escape);
        Assert.False(world.Manager.isOptionShow);
        world.StepSeconds(0.7f);
        Assert.Equal(Vector3.Zero, world.Manager.pOption.Transform.LocalScale);
    }

    [Fact]
    public void A_time_out_with_the_menu_open_closes_the_menu_and_brings_the_result_to_the_front()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.StepSeconds(1f);
        TapKey(Key.Escape);
        world.StepSeconds(0.7f);
        Assert.True(world.Manager.isOptionShow);
        Assert.True(world.RunUntil(() => world.ResultText is { Length: > 0 }, 45f), "the turn never timed out");
        world.StepSeconds(0.7f);
        Assert.False(world.Manager.isOptionShow);
        Assert.Equal(Vector3.Zero, world.Manager.pOption!.Transform.LocalScale);
        var winner = world.Manager.pWinner!.Transform;
        Assert.Equal(winner.Parent!.ChildCount - 1, winner.GetSiblingIndex());
        // What the pointer meets over the middle of the screen is the result, not the menu.
        var middle = new System.Numerics.Vector2(world.Runtime.Screen.Width / 2f, world.Runtime.Screen.Height / 2f);
        var hit = world.Runtime.UI.Raycast(middle);
        Assert.NotNull(hit);
        Assert.True(hit.SceneObject.Transform.IsChildOf(winner), $"the press goes to {hit.SceneObject.Name}");
    }

    [Fact]
    public void A_turn_whose_block_has_fallen_cannot_lose_on_time()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        var player = PushAfter(37f);
        Assert.True(world.RunUntil(() => world.Message(0) == "Wait", 40f), "the pushed block never came down");
        Assert.InRange(world.Panel(0).SecondsLeft, 1, 3);
        Assert.False(world.Panel(0).IsCounting);

        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_Com || world.ResultText is { Length: > 0 }, 10f));
        Assert.Equal(WState.PlayerAutority.eShot_Com, WState.playerAutority);
        Assert.Equal("", world.ResultText);
        Assert.Equal(1, player.Pushes);
    }

    [Fact]
    public void A_result_during_the_wait_after_a_fall_is_final_and_the_end_check_hands_nothing_on()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        PushAfter(2f);
        Assert.True(world.RunUntil(() => world.Message(0) == "Wait", 10f), "the pushed block never came down");

        // The time-out arrives inside the 3.5 s the fall detector waits.
        world.Manager.TimeOver();
        world.StepSeconds(8f);
        Assert.Equal("TimeOver! Com Win", world.ResultText);
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);
        Assert.True(world.Panel(2).IsClosed, "the computer's turn opened after the result");
        Assert.Equal(WComputer.ComputerState.Wait, WComputer.comState);
        Assert.True(world.Floor.isOver);
    }

    [Fact]
    public void A_result_during_the_computers_turn_stops_its_push()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        PushAfter(1f);
        Assert.True(world.RunUntil(() => WComputer.comState == WComputer.ComputerState.Select, 15f), "the computer's turn never came");
        var chosen = world.Computer.selectedBlock!;
        var at = chosen.Transform.Position;

        world.Manager.GameOver();
        Assert.Equal("Winner : Player", world.ResultText);
        world.StepSeconds(10f);
        Assert.True(chosen.IsAlive, "the computer pushed its block out after the result");
        Assert.True(Vector3.Distance(at, chosen.Transform.Position) < 0.2f, $"the chosen block moved from {at} to {chosen.Transform.Position}");
        Assert.Equal(WComputer.ComputerState.Wait, WComputer.comState);
        Assert.False(world.Panel(2).IsCounting);
    }
}
