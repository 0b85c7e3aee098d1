using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Interaction;

namespace Game.Tests.Computer;

/// <summary>The computer's turn on a real physics tower: messages, timing, camera swing, overlay and push.</summary>
public class ComputerTests : IDisposable
{
    private const int Floors = 10;

    private readonly PlayWorld world = new();
    private readonly TowerRig rig;
    private readonly SceneObject redBlock;
    private readonly WComputer computer;
    private readonly List<(double Time, string Message)> messages = new();

    public ComputerTests()
    {
        WState.ResetForLaunch();
        rig = new TowerRig(world, Floors, isCylinder: n => n % 3 == 2);
        redBlock = rig.Overlay("RedBlock");
        var seat = world.Runtime.CreateObject("Com");
        seat.AddComponent<WState>();
        computer = seat.AddComponent<WComputer>(c =>
        {
            c.redBlock = redBlock;
            c.selectedBlockMesh = TowerRig.OverlayMeshes;
            c.topPanel = rig.Panel;
            c.Random = new Random(11);
        });
        computer.SetBlockInfo(rig.Tower, Floors);
        world.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        world.Dispose();
        WState.ResetForLaunch();
    }

    /// <summary>Steps frames, noting each change of the panel's message with the game time it was seen.</summary>
    private void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / world.Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            world.Step();
            if (messages.Count == 0 || messages[^1].Message != rig.Message)
                messages.Add((world.Runtime.Time.Time, rig.Message));
        }
    }

    [Theory]
    [InlineData(0)] // what the game state holds, since nothing writes it
    [InlineData(8)]
    [InlineData(21)]
    public void Starts_waiting_with_the_floor_count_from_game_state_until_told_otherwise(int stateFloors)
    {
        WState.Instance.TovikFloorTotalNum = stateFloors;
        var seat = world.Runtime.CreateObject("Com2");
        seat.AddComponent<WState>();
        var fresh = seat.AddComponent<WComputer>(c => c.topPanel = rig.Panel);
        Assert.Equal(stateFloors, fresh.floorNum);
        Assert.Equal(WComputer.ComputerState.Wait, WComputer.comState);
        Run(2f);
        Assert.Equal(WComputer.ComputerState.Wait, WComputer.comState);
        Assert.Null(fresh.selectedBlock);
        Assert.Equal(stateFloors, fresh.floorNum);
        Assert.Equal("Wait", rig.Message);

        // The match controller then tells it the tower's own floor count, which sets the push strength.
        fresh.SetBlockInfo(rig.Tower, Floors);
        Assert.Equal(Floors, fresh.floorNum);
        Assert.Equal(WShotPower.ForFloors(Floors), fresh._shotPower);
        Assert.Equal(5000, fresh._shotPower);
    }

    [Fact]
    public void A_whole_turn_searches_shows_pushes_and_waits_again()
    {
        WState.playerAutority = WState.PlayerAutority.eShot_1p;
        computer.SetState(WComputer.ComputerState.Search);
        Run(0.1f);
        Assert.Equal(WState.PlayerAutority.eShot_Com, WState.playerAutority);
        var block = computer.selectedBlock!;
        Assert.NotNull(block);
        var info = block.GetComponent<WBlock>()!;
        Assert.InRange(info.floor, 2, Floors - 1);
        Assert.Equal(info.floor, computer.selectedFloor);
        var start = block.Transform.Position;
        var forward = block.Transform.Forward;
        var yaw = block.Transform.LocalEulerAngles.Y;

        // About a second into Select the camera swings to the block; a frame later the red overlay is on it.
        Run(0.8f);
        Assert.False(rig.Nav.isComputerUse);
        for (var i = 0; i < 60 && !rig.Nav.isComputerUse; i++)
            Run(world.Host.FrameTime);
        Run(world.Host.FrameTime * 2);
        Assert.True(rig.Nav.isComputerUse);
        Assert.Same(block.Transform, redBlock.Transform.Parent);
        Assert.Same(redBlock.Transform, block.Transform.GetChild(0));
        Assert.Equal(1.02f, redBlock.Transform.LossyScale.X, 4);
        Assert.Equal(new Color(1f, 0.25f, 0.15f, 0.5f), redBlock.GetComponent<MeshRenderer>()!.Material.Color);
        var mesh = info.blockType == WBlock.BlockType.eCylinder ? Mesh.CylinderOverlay : Mesh.BoxOverlay;
        Assert.Same(mesh, redBlock.GetComponent<MeshRenderer>()!.Mesh);

        // The swing takes 2 s and ends behind the block, a little above it, looking along its forward axis.
        Run(2.1f);
        Assert.False(rig.Nav.isComputerUse);
        Assert.Equal(yaw, rig.Nav.x, 2);
        Assert.Equal(WCameraViews.BlockPitch, rig.Nav.y, 3);
        Assert.True(Vector3.Distance(start, rig.CamTarget.Transform.Position) < 0.05f);
        var look = rig.CameraObject.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(look with { Y = 0f }), forward) > 0.999f);

        // The push: one force along the forward axis, for one 0.02 s step.
        var peak = 0f;
        for (var i = 0; i < 300 && WComputer.comState != WComputer.ComputerState.End; i++)
        {
            Run(world.Host.FrameTime);
            peak = MathF.Max(peak, Vector3.Dot(block.GetComponent<Rigidbody>()!.Velocity, forward));
        }
        var expected = WShotPower.PushForce(WShotPower.ForFloors(Floors), info.floor) / 30f * 0.02f;
        Assert.InRange(peak, expected * 0.85f, expected * 1.01f);
        Run(2.5f);
        Assert.True(Vector3.Dot(block.Transform.Position - start, forward) > 1.5f, $"block only moved to {block.Transform.Position}");
        Assert.Equal(WComputer.ComputerState.Wait, WComputer.comState);

        var seen = messages.Select(m => m.Message).ToList();
        Assert.Equal(new[] { "Search", "Select", "Push", "Wait" }, seen.SkipWhile(m => m != "Search"));
        double At(string m) => messages.First(x => x.Message == m).Time;
        // Its pauses (1 s and 3 s in Select, 1 s in Push and in End) each vary between 85% and 125%.
        Assert.InRange(At("Select") - At("Search"), 0.01, 0.05);
        Assert.InRange(At("Push") - At("Select"), 4.0 * 0.85, 4.0 * 1.25 + 0.06);
        Assert.InRange(messages[^1].Time - At("Push"), 2.0 * 0.85, 2.0 * 1.25 + 0.1);
    }

    [Fact]
    public void Push_force_is_exactly_one_step_of_force_along_the_block_forward_axis()
    {
        var free = world.Runtime.CreateObject("TovikBlock1", rig.Tower.Transform.Parent);
        free.Transform.Position = new Vector3(20f, 30f, 0f);
        free.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        free.AddComponent<WBlock>(b => b.floor = 7);
        free.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.6f, 3f));
        var body = free.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 30f;
            r.UseGravity = false;
        });
        world.Step(2);
        computer.selectedBlock = free;
        WComputer.comState = WComputer.ComputerState.Push;
        computer._isNewState = true;
        Run(0.3f);
        var expected = (5000f - 700f) / 30f * 0.02f;
        Assert.True(Vector3.Distance(free.Transform.Forward * expected, body.Velocity) < 1e-3f, $"{body.Velocity}");
    }

    [Fact]
    public void Without_complete_middle_floors_it_takes_any_middle_block()
    {
        // Leave every middle floor short of one block.
        for (var f = 2; f < Floors; f++)
            world.Runtime.Destroy(rig.Block(3 * f - 2));
        world.Step();
        computer.Random = new Random(5);
        for (var turn = 0; turn < 20; turn++)
        {
            // A fresh driver for each search, so that no earlier turn's Select is still running.
            computer.Enabled = false;
            computer.SetState(WComputer.ComputerState.Search);
            computer.Enabled = true;
            for (var i = 0; i < 120 && WComputer.comState == WComputer.ComputerState.Search; i++)
                Run(world.Host.FrameTime);
            Assert.Equal(WComputer.ComputerState.Select, WComputer.comState);
            var floor = computer.selectedBlock!.GetComponent<WBlock>()!.floor;
            Assert.InRange(floor, 2, Floors - 1);
            Assert.Equal(floor, computer.selectedFloor);
        }
    }

    [Fact]
    public void Without_a_tower_the_search_keeps_trying_and_says_so_once()
    {
        computer.SetBlockInfo(null, Floors);
        computer.SetState(WComputer.ComputerState.Search);
        Run(1f);
        Assert.Equal(WComputer.ComputerState.Search, WComputer.comState);
        Assert.Equal("Search", rig.Message);
        Assert.Single(world.Log, l => l.Contains("no tower to search"));
    }

    [Fact]
    public void Disabling_the_seat_stops_the_turn()
    {
        computer.SetState(WComputer.ComputerState.Search);
        Run(0.1f);
        computer.Enabled = false;
        Run(5f);
        Assert.Equal(WComputer.ComputerState.Select, WComputer.comState);
        Assert.Equal("Select", rig.Message);
    }
}
