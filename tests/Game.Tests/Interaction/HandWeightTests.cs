using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Interaction;

/// <summary>
/// The hand moves a held block through the physics with a bounded pull: it slides along its neighbours instead of
/// passing through them, cannot fling a block, and pulls towards the player as well as pushing away.
/// </summary>
public class HandWeightTests : IDisposable
{
    // Floor 4 runs along X: block 10 is its front block (nearest the camera at -z), 11 the middle, 12 the back.
    private const int Front = 10;
    private const int Middle = 11;

    private readonly PlayWorld world = new();
    private readonly TowerRig rig;
    private readonly WBlockDrag drag;

    public HandWeightTests()
    {
        WState.ResetForLaunch();
        WState.playMode = WState.EPlayMode.e1PvsCom;
        rig = new TowerRig(world, 6);
        drag = world.Runtime.CreateObject("Player1").AddComponent<WBlockDrag>(d =>
        {
            d.selectedBlock = rig.Overlay("SelectedBlock");
            d.selectedBlockMesh = TowerRig.OverlayMeshes;
            d.topPanel = rig.Panel;
        });
        world.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        world.Dispose();
        WState.ResetForLaunch();
    }

    private SceneObject Block(int n) => rig.Block(n);

    private Rigidbody Body(int n) => Block(n).GetComponent<Rigidbody>()!;

    private void Grab(int n)
    {
        Assert.True(drag.TryPick(Block(n)));
        Assert.True(drag.Grab(Block(n).Transform.Position));
    }

    [Fact]
    public void A_held_block_pushed_into_its_neighbour_never_passes_through_it()
    {
        Grab(Front);
        var worst = float.MaxValue;
        // Push the front block straight back through the middle and back blocks, far beyond where they stand.
        for (var i = 0; i < 120; i++)
        {
            drag.DragTo(Block(Front).Transform.Position + new Vector3(0f, 0f, 4f));
            world.Step();
            worst = MathF.Min(worst, Block(Middle).Transform.Position.Z - Block(Front).Transform.Position.Z);
        }
        // Blocks are 1 wide: their centres can come no nearer than that, less the solver's small overlap.
        Assert.True(worst > 0.95f, $"the held block went {1f - worst:0.00} into its neighbour");
        Assert.True(Body(Front).Velocity.Length() <= WBlockDrag.MaxSpeed + 0.05f);
    }

    [Fact]
    public void A_block_pulled_towards_the_camera_comes_out_of_the_tower_at_its_height()
    {
        Grab(Front);
        var start = Block(Front).Transform.Position;
        for (var i = 0; i < 90; i++)
        {
            drag.DragTo(start + new Vector3(0f, 0f, -3f));
            world.Step();
        }
        var now = Block(Front).Transform.Position;
        Assert.True(now.Z < start.Z - 2.5f, $"pulled only to {now}");
        Assert.Equal(start.Y, now.Y, 1);
        // Pulling towards the origin's far side is outward here (the block starts at z = -1): selection closed.
        Assert.False(drag.isSelectPossible);
    }

    [Fact]
    public void The_pointer_dragged_down_pulls_the_held_block_towards_the_player()
    {
        var block = Block(Front);
        world.Input.MovePointer(rig.ScreenOf(block));
        world.Input.PressButton();
        world.Step();
        world.Input.ReleaseButton();
        world.Step();
        world.Input.PressButton();
        world.Step();
        Assert.True(drag.IsHolding);
        var start = block.Transform.Position;
        for (var i = 0; i < 80; i++)
        {
            world.Input.MovePointer(world.Input.PointerPosition - new Vector2(0f, 3f));
            world.Step();
        }
        world.StepSeconds(1f);
        var now = block.Transform.Position;
        // 240 pixels down bring the block as far towards the player as 240 pixels sideways would move it sideways.
        Assert.True(now.Z < start.Z - 3f, $"the block came only to {now} from {start}");
        Assert.Equal(start.Y, now.Y, 1);
    }

    [Fact]
    public void A_block_let_go_at_full_pull_leaves_no_faster_than_the_cap()
    {
        Grab(Front);
        var top = 0f;
        var start = Block(Front).Transform.Position;
        for (var i = 0; i < 20; i++)
        {
            // A target inside the middle block: the hand pulls as hard as it may into the neighbour.
            drag.DragTo(start + new Vector3(0.3f, 0f, 1.2f));
            world.Step();
        }
        var released = Block(Front).Transform.Position;
        drag.Release();
        Assert.True(Body(Front).Velocity.Length() <= WBlockDrag.MaxSpeed + 1e-3f, $"left at {Body(Front).Velocity.Length()}");
        for (var i = 0; i < 60; i++)
        {
            world.Step();
            top = MathF.Max(top, Block(Front).Transform.Position.Y);
            Assert.True(Body(Front).Velocity.Length() < WBlockDrag.MaxSpeed + 10f * world.Host.FrameTime * (i + 1) + 0.1f);
        }
        Assert.True(top < released.Y + 0.05f, $"the released block rose to {top} from {released.Y}");
        Assert.True(Body(Front).UseGravity);
        Assert.Null(Body(Front).Drive);
    }

    [Fact]
    public void The_bottom_floor_jams_under_the_towers_weight()
    {
        // Floor 1 sits on the board's grip with five floors on it: the bounded pull cannot drag it out.
        Grab(2);
        var start = Block(2).Transform.Position;
        for (var i = 0; i < 120; i++)
        {
            drag.DragTo(start + new Vector3(0f, 0f, -4f));
            world.Step();
        }
        Assert.True(Vector3.Distance(start, Block(2).Transform.Position) < 0.5f, $"the bottom block slid to {Block(2).Transform.Position}");
    }
}
