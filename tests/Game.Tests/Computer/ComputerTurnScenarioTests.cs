using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Match;

namespace Game.Tests.Computer;

/// <summary>A whole computer turn in the real match scene with the classic tower and real physics.</summary>
public class ComputerTurnScenarioTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_computer_searches_shows_pushes_and_hands_the_turn_back(int seed)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 2);
        world.Computer.Random = new Random(seed);
        world.StepSeconds(1f);
        var tower = world.Manager.pTovik!;
        var floors = world.Manager.BlockSet!.m_nFloorNum;
        Assert.Equal(WShotPower.ForFloors(floors), world.Computer._shotPower);
        var nav = Camera.GetMain(world.Runtime)!.SceneObject.GetComponent<CameraNav>()!;
        var overlay = world.Computer.redBlock!;

        // The first player's turn ends the way the fall detector ends it.
        world.Panel(0).Close();
        world.Manager.ChangePlayer(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com);
        WState.playerAutority = WState.PlayerAutority.eShot_Com;

        var messages = new List<string>();
        void Note()
        {
            var m = world.Message(2);
            if (messages.Count == 0 || messages[^1] != m)
                messages.Add(m);
        }

        Assert.True(world.RunUntil(() =>
        {
            Note();
            return WComputer.comState == WComputer.ComputerState.Select;
        }, 1f));
        var block = world.Computer.selectedBlock!;
        var info = block.GetComponent<WBlock>()!;
        Assert.Same(tower.Transform, block.Transform.Parent);
        Assert.InRange(info.floor, 2, floors - 1);
        var start = block.Transform.Position;
        var forward = block.Transform.Forward;
        var body = block.GetComponent<Rigidbody>()!;

        // The camera swings to the block while the red overlay goes on it.
        Assert.True(world.RunUntil(() =>
        {
            Note();
            return nav.isComputerUse && overlay.Transform.Parent == block.Transform;
        }, 1.5f));
        Assert.Same(overlay.Transform, block.Transform.GetChild(0));
        Assert.Equal(1.02f * block.Transform.LossyScale.X, overlay.Transform.LossyScale.X, 4);
        Assert.Equal(new Color(1f, 0.25f, 0.15f, 0.5f), overlay.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.True(world.RunUntil(() =>
        {
            Note();
            return !nav.isComputerUse;
        }, 2.2f));
        // It ends on the block's push axis (behind it, or in front when that side is dark or blocked), a little above
        // it, with nothing of the room in the way.
        var off = (nav.x - block.Transform.LocalEulerAngles.Y) % 180f;
        Assert.True(MathF.Abs(off) < 0.05f || MathF.Abs(MathF.Abs(off) - 180f) < 0.05f, $"yaw {nav.x} is off the block's axis {block.Transform.LocalEulerAngles.Y}");
        Assert.Contains(nav.y, new[] { WCameraViews.BlockPitch, WCameraViews.BlockPitch + 12f });
        Assert.True(WCameraViews.IsClear(world.Runtime, nav.target!.Position, new WCameraViews.View(nav.distance, nav.x, nav.y)), "the view of the block is blocked");
        Assert.True(Vector3.Distance(start, nav.target!.Position) < 0.05f);

        // One push along the block's forward axis: a velocity change of F / m over one 0.02 s step.
        var peak = 0f;
        Assert.True(world.RunUntil(() =>
        {
            Note();
            if (WComputer.comState is WComputer.ComputerState.Push or WComputer.ComputerState.End && block.IsAlive)
                peak = MathF.Max(peak, Vector3.Dot(body.Velocity, forward));
            return WComputer.comState == WComputer.ComputerState.End;
        }, 5f));
        var expected = WShotPower.PushForce(world.Computer._shotPower, info.floor) / body.Mass * 0.02f;
        Assert.InRange(peak, expected * 0.8f, expected * 1.01f);

        // The block leaves the tower, falls into the floor trigger, and the turn comes back to the player.
        Assert.True(world.RunUntil(() =>
        {
            Note();
            return WState.playerAutority == WState.PlayerAutority.eShot_1p;
        }, 15f), $"the turn did not come back: floor {info.floor}, block alive {block.IsAlive} at {(block.IsAlive ? block.Transform.Position : default)}, counted {world.Floor.cntCheck}, result '{world.ResultText}', messages {string.Join(",", messages)}");
        Assert.False(block.IsAlive);
        Assert.Equal("Select", world.Message(0));
        Assert.True(world.Panel(2).IsClosed);
        Assert.False(world.Panel(0).IsClosed);
        Assert.Equal(WComputer.ComputerState.Wait, WComputer.comState);
        Assert.Equal(new[] { "Search", "Select", "Push", "Wait" }, messages.SkipWhile(m => m != "Search"));
        Assert.Null(world.ResultText is { Length: > 0 } ? world.ResultText : null);
    }
}
