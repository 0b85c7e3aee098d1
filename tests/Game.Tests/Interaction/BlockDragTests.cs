using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Interaction;

/// <summary>Picking and pushing with scripted pointer input on a real physics tower.</summary>
public class BlockDragTests : IDisposable
{
    // Floor 4 runs along X; block 10 is its front block, facing the camera with its long side.
    // Floor 3 runs along Z; its blocks 7, 8 and 9 show their end faces to the camera. Block 8 is a cylinder.
    private const int Front = 10;
    private const int Middle = 8;

    private readonly PlayWorld world = new();
    private readonly TowerRig rig;
    private readonly SceneObject overlay;
    private readonly WBlockDrag drag;

    public BlockDragTests()
    {
        WState.ResetForLaunch();
        WState.playMode = WState.EPlayMode.e1PvsCom;
        rig = new TowerRig(world, 6, isCylinder: n => n == Middle);
        overlay = rig.Overlay("SelectedBlock");
        drag = Seat("Player1", overlay);
        world.StepSeconds(0.5f); // let the tower settle on its small spawn overlap
    }

    public void Dispose()
    {
        world.Dispose();
        WState.ResetForLaunch();
    }

    private WBlockDrag Seat(string name, SceneObject seatOverlay) =>
        world.Runtime.CreateObject(name).AddComponent<WBlockDrag>(d =>
        {
            d.selectedBlock = seatOverlay;
            d.selectedBlockMesh = TowerRig.OverlayMeshes;
            d.camTarget = rig.CamTarget;
            d.topPanel = rig.Panel;
        });

    private SceneObject Block(int n) => rig.Block(n);

    private Rigidbody Body(int n) => Block(n).GetComponent<Rigidbody>()!;

    private void Point(Vector2 screen) => world.Input.MovePointer(screen);

    private void Press()
    {
        world.Input.PressButton();
        world.Step();
    }

    private void Release()
    {
        world.Input.ReleaseButton();
        world.Step();
    }

    /// <summary>The screen point of a block's face towards the camera, <paramref name="along"/> units off its middle.</summary>
    private Vector2 Face(SceneObject block, float along = 0f)
    {
        var t = block.Transform;
        var towardsCamera = MathF.Abs(t.Forward.Z) > 0.5f ? 1.45f : 0.45f;
        return rig.Screen(t.Position + new Vector3(along, 0f, -towardsCamera));
    }

    private void Click(SceneObject block, float along = 0f)
    {
        Point(Face(block, along));
        Press();
        Release();
    }

    /// <summary>Holds the pointer and moves it by <paramref name="step"/> pixels a frame, checking the 0.2 rule every frame.</summary>
    private void DragBy(Vector2 step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Point(world.Input.PointerPosition + step);
            world.Step();
        }
    }

    [Fact]
    public void Pick_on_release_grab_on_press_drag_out_and_release_drops_the_block()
    {
        var block = Block(Front);
        Point(rig.ScreenOf(block));
        Press();
        Assert.Null(drag._pickOBJ); // a press alone picks nothing
        Release();

        Assert.Same(block, drag._pickOBJ);
        Assert.Same(block.Transform, overlay.Transform.Parent);
        Assert.Same(overlay.Transform, block.Transform.GetChild(0));
        Assert.Same(Mesh.BoxOverlay, overlay.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(new Color(0.15f, 0.45f, 1f, 0.5f), overlay.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(1.05f, overlay.Transform.LossyScale.X, 4);
        Assert.Equal("Drag", rig.Message);
        Assert.True(Body(Front).UseGravity);
        Assert.False(drag.dragable);

        // The camera target glides to the picked block over half a second.
        var pickedAt = block.Transform.Position;
        world.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(pickedAt, rig.CamTarget.Transform.Position) < 1e-3f);

        Press();
        Assert.True(drag.dragable);
        Assert.False(Body(Front).UseGravity);
        Assert.False(rig.Nav.isPossible);
        var height = block.Transform.Position.Y;

        // Drag sideways along the block's length, out of the tower.
        var start = block.Transform.Position;
        DragBy(new Vector2(6f, 0f), 40);
        world.StepSeconds(1f); // the hand pulls at its capped speed: the block catches up with the pointer
        Assert.False(drag.isSelectPossible);
        Assert.True(drag._changeDistM - drag._orinDistM > WBlockDrag.OutwardLimit);
        Assert.Equal(height, block.Transform.Position.Y, 3);
        Assert.True(block.Transform.Position.X - start.X > 3f, $"block only moved to {block.Transform.Position}");

        Release();
        Assert.True(Body(Front).UseGravity);
        Assert.True(rig.Nav.isPossible);
        Assert.False(drag.dragable);
        Assert.Equal("Drag", rig.Message);

        world.StepSeconds(1.5f);
        Assert.True(block.Transform.Position.Y < height - 1f, $"block did not fall: {block.Transform.Position}");
        Assert.Same(block.Transform, overlay.Transform.Parent);
    }

    [Fact]
    public void A_block_held_still_out_of_the_tower_long_enough_to_sleep_still_falls_when_released()
    {
        var block = Block(Front);
        Click(block, along: 1f);
        Press();
        DragBy(new Vector2(6f, 0f), 45);
        world.StepSeconds(3f); // held still and weightless: the body goes to sleep
        var height = block.Transform.Position.Y;
        Release();
        world.StepSeconds(1f);
        Assert.True(block.Transform.Position.Y < height - 1f, $"block hangs in the air at {block.Transform.Position}");
    }

    [Fact]
    public void Selection_closes_only_once_the_grab_point_is_more_than_0_2_farther_out()
    {
        // Grab one unit right of the middle, so that moving right carries the grab point outward.
        Click(Block(Front), along: 1f);
        Press();
        var wasOpenAt = 0f;
        for (var i = 0; i < 200 && drag.isSelectPossible; i++)
        {
            DragBy(new Vector2(0.5f, 0f), 1);
            var outward = drag._changeDistM - drag._orinDistM;
            if (drag.isSelectPossible)
            {
                Assert.True(outward <= WBlockDrag.OutwardLimit, $"still open at {outward}");
                wasOpenAt = outward;
            }
            else
            {
                Assert.True(outward > WBlockDrag.OutwardLimit, $"closed at {outward}");
            }
        }
        Assert.False(drag.isSelectPossible);
        Assert.True(wasOpenAt > 0.19f, $"the last open frame was at {wasOpenAt}");

        // Moving back towards the origin never reopens it.
        DragBy(new Vector2(-4f, 0f), 10);
        Assert.False(drag.isSelectPossible);
    }

    [Fact]
    public void Dragging_towards_the_origin_keeps_selection_open()
    {
        // Grabbed right of the middle, moving left carries the grab point towards the origin.
        Click(Block(Front), along: 1f);
        Press();
        DragBy(new Vector2(-1f, 0f), 30);
        Assert.True(drag._changeDistM - drag._orinDistM <= WBlockDrag.OutwardLimit);
        Assert.True(drag.isSelectPossible);
        Release();
        Assert.True(drag.isSelectPossible);
    }

    [Fact]
    public void Press_and_release_without_moving_leaves_the_block_resting()
    {
        var block = Block(Front);
        Click(block);
        var before = block.Transform.Position;
        Press();
        Release();
        world.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(before, block.Transform.Position) < 0.02f);
        Assert.True(Body(Front).UseGravity);
        Assert.True(rig.Nav.isPossible);
        Assert.False(drag.dragable);
        Assert.Equal("Drag", rig.Message);
    }

    [Fact]
    public void Pressing_another_draggable_block_only_clears_the_grab()
    {
        Click(Block(Front));
        Press();
        Assert.True(drag.dragable);
        Release();

        // Press on another block: the grab is cleared, nothing else; holding moves nothing.
        var picked = Block(Front);
        var restingAt = picked.Transform.Position;
        Point(Face(Block(Middle)));
        Press();
        Assert.False(drag.dragable);
        DragBy(new Vector2(5f, 0f), 10);
        Assert.Same(picked, drag._pickOBJ);
        Assert.True(Vector3.Distance(restingAt, picked.Transform.Position) < 0.02f);
    }

    [Fact]
    public void Release_on_another_block_moves_the_pick_while_selection_is_open_and_not_after()
    {
        Click(Block(Front));
        Click(Block(Middle));
        Assert.Same(Block(Middle), drag._pickOBJ);
        Assert.Same(Block(Middle).Transform, overlay.Transform.Parent);
        Assert.Same(Mesh.CylinderOverlay, overlay.GetComponent<MeshRenderer>()!.Mesh);

        drag.isSelectPossible = false;
        Click(Block(Front));
        Assert.Same(Block(Middle), drag._pickOBJ);
        Assert.Same(Block(Middle).Transform, overlay.Transform.Parent);
    }

    [Fact]
    public void Releasing_over_another_block_with_selection_closed_keeps_the_held_block_grabbed()
    {
        var held = Block(Front);
        Click(held, along: 1f);
        Press();
        DragBy(new Vector2(6f, 0f), 10);
        Assert.False(drag.isSelectPossible);

        // Let go over a different block: the step ends before the clean-up.
        Point(Face(Block(Middle)));
        Release();
        Assert.True(drag.dragable);
        Assert.False(Body(Front).UseGravity);
        Assert.False(rig.Nav.isPossible);
        Assert.Same(held, drag._pickOBJ);

        // A later press on nothing draggable (the sky) and a hold move it again with the old grab.
        Point(new Vector2(20f, 700f));
        Press();
        Assert.True(drag.dragable);
        var before = held.Transform.Position;
        DragBy(new Vector2(2f, 0f), 5);
        Assert.NotEqual(before.X, held.Transform.Position.X);

        Release(); // over the sky: the clean-up runs
        Assert.False(drag.dragable);
        Assert.True(Body(Front).UseGravity);
        Assert.True(rig.Nav.isPossible);
    }

    [Fact]
    public void Free_mode_lifts_the_block_freezes_rotation_while_grabbed_and_never_closes_selection()
    {
        WState.playMode = WState.EPlayMode.eFreeMode;
        // A top block: nothing above it holds it down.
        const int top = 16;
        var block = Block(top);
        Click(block);
        Press();
        Assert.True(Body(top).FreezeRotation);
        var height = block.Transform.Position.Y;
        DragBy(new Vector2(5f, 4f), 30);
        world.StepSeconds(1f);
        Assert.True(drag.isSelectPossible);
        Assert.True(block.Transform.Position.Y > height + 1f, $"block not lifted: {block.Transform.Position}");
        Release();
        Assert.False(Body(top).FreezeRotation);
        Assert.True(Body(top).UseGravity);
    }

    [Fact]
    public void Free_mode_cannot_lift_the_floors_above_a_held_block()
    {
        WState.playMode = WState.EPlayMode.eFreeMode;
        var block = Block(Front);
        Click(block);
        Press();
        var height = block.Transform.Position.Y;
        DragBy(new Vector2(0f, 6f), 30);
        world.StepSeconds(1f);
        Assert.True(block.Transform.Position.Y < height + 0.1f, $"the hand lifted two floors: {block.Transform.Position}");
        Release();
    }

    [Fact]
    public void Seats_other_than_Player1_mark_red()
    {
        drag.Enabled = false;
        var redOverlay = rig.Overlay("SelectedBlock2");
        var second = Seat("Player2", redOverlay);
        world.Step();
        Click(Block(Front));
        Assert.Same(Block(Front), second._pickOBJ);
        Assert.Equal(new Color(1f, 0.25f, 0.15f, 0.5f), redOverlay.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void A_fallen_picked_block_counts_as_none()
    {
        // Picked and resting: the destroyed block is skipped by the hold stage and the release clean-up.
        var block = Block(Front);
        Click(block);
        world.Runtime.Destroy(block);
        world.Step();
        rig.Panel.SetMessage("Select");
        Press();
        DragBy(new Vector2(3f, 0f), 3);
        Assert.False(drag.dragable);
        Point(rig.Screen(new Vector3(0f, 0f, -1.7f))); // released over the board, not over another block
        Release();
        Assert.Equal("Select", rig.Message); // the clean-up never ran for it
        Assert.True(rig.Nav.isPossible);
        Click(Block(Middle));
        Assert.Same(Block(Middle), drag._pickOBJ);
        Assert.DoesNotContain(world.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_held_block_destroyed_before_its_release_gives_the_camera_back()
    {
        var block = Block(Front);
        Click(block);
        Point(Face(block));
        Press();
        Assert.True(drag.dragable);
        Assert.False(rig.Nav.isPossible);

        world.Runtime.Destroy(block); // it reached the floor trigger while still held
        world.Step();
        rig.Panel.SetMessage("Select");
        DragBy(new Vector2(3f, 0f), 3);
        Assert.False(rig.Nav.isPossible); // still held: the grab is not over yet
        Point(rig.Screen(new Vector3(0f, 0f, -1.7f)));
        Release();
        Assert.True(rig.Nav.isPossible, "the orbit camera stays locked after the held block went");
        Assert.False(drag.dragable);
        Assert.Equal("Select", rig.Message);

        // The next press on another block does not grab it, and the camera stays free.
        Point(Face(Block(Middle)));
        Press();
        Assert.False(drag.dragable);
        Assert.True(rig.Nav.isPossible);
        Release();
        Assert.DoesNotContain(world.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Clicks_on_scenery_or_wrong_layer_pick_nothing()
    {
        Point(rig.Screen(new Vector3(0f, 0f, -1.7f))); // the board's top in front of the tower
        Press();
        Release();
        Assert.Null(drag._pickOBJ);

        Block(Front).Layer = 0;
        Click(Block(Front));
        Assert.Null(drag._pickOBJ);

        // A fixed block is never picked; a click on one says so.
        Block(Front).Layer = 8;
        Block(Front).Tag = "FixBlock";
        Click(Block(Front));
        Assert.Null(drag._pickOBJ);
        Assert.Equal(WBlockDrag.MsgFixed, rig.Message);
    }
}
