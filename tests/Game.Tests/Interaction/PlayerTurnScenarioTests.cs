using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Match;

namespace Game.Tests.Interaction;

/// <summary>The first player's turn in the real match scene, played with scripted pointer input.</summary>
public class PlayerTurnScenarioTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    private Camera MainCamera => Camera.GetMain(world.Runtime)!;

    private CameraNav Nav => MainCamera.SceneObject.GetComponent<CameraNav>()!;

    private Vector2 Screen(Vector3 p)
    {
        var s = MainCamera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    private SceneObject? HitAt(Vector2 screen) =>
        world.Runtime.Physics.Raycast(MainCamera.ScreenPointToRay(screen), out var hit) ? hit.SceneObject : null;

    private void Frame(bool held)
    {
        if (held)
            world.Input.PressButton();
        else
            world.Input.ReleaseButton();
        world.Step();
    }

    /// <summary>Turns the view to look along +Z, the way a player would orbit before taking a block.</summary>
    private void FaceTowerFromSouth()
    {
        Nav.x = 0f;
        world.Step();
    }

    /// <summary>A draggable block of a middle floor that runs along X and is seen at its middle from the camera.</summary>
    private SceneObject VisibleSideBlock(int floors)
    {
        var tower = world.Manager.pTovik!.Transform;
        var candidates = tower.Children
            .Select(c => c.SceneObject)
            .Where(b => b.CompareTag("Draggable") && b.GetComponent<WBlock>() is { } w && w.floor >= 4 && w.floor <= floors - 4)
            .Where(b => MathF.Abs(b.Transform.Forward.X) > 0.9f)
            .OrderBy(b => b.Transform.Position.Z)
            .ThenBy(b => MathF.Abs(b.GetComponent<WBlock>()!.floor - floors / 2));
        foreach (var b in candidates)
        {
            if (HitAt(Screen(b.Transform.Position)) == b)
                return b;
        }
        throw new InvalidOperationException("no block visible from the camera");
    }

    [Fact]
    public void A_player_picks_grabs_drags_out_and_drops_a_block_and_the_turn_passes()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.StepSeconds(1f);
        FaceTowerFromSouth();
        var floors = world.Manager.BlockSet!.m_nFloorNum;
        var drag = world.Manager.player1!.GetComponent<WBlockDrag>()!;
        var block = VisibleSideBlock(floors);
        var body = block.GetComponent<Rigidbody>()!;

        // Pick on release.
        world.Input.MovePointer(Screen(block.Transform.Position));
        Frame(held: true);
        Assert.Null(drag._pickOBJ);
        Frame(held: false);
        Assert.Same(block, drag._pickOBJ);
        Assert.Same(block.Transform, drag.selectedBlock!.Transform.Parent);
        Assert.Equal(new Color(0.15f, 0.45f, 1f, 0.5f), drag.selectedBlock.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal("Drag", world.Message(0));
        world.StepSeconds(0.6f);

        // The camera has re-centred on the picked block; press where it now shows. Grab: gravity off, camera locked.
        world.Input.MovePointer(Screen(block.Transform.Position));
        Frame(held: true);
        Assert.True(drag.dragable);
        Assert.False(body.UseGravity);
        Assert.False(Nav.isPossible);

        // Drag outward along the block's length: past 0.2 the selection closes for this turn.
        var startX = block.Transform.Position.X;
        var direction = startX >= 0f ? 1f : -1f;
        var height = block.Transform.Position.Y;
        var closedAt = -1;
        for (var i = 0; i < 240 && MathF.Abs(block.Transform.Position.X - startX) < 3.6f; i++)
        {
            world.Input.MovePointer(world.Input.PointerPosition + new Vector2(3f * direction, 0f));
            Frame(held: true);
            if (closedAt < 0 && !drag.isSelectPossible)
            {
                closedAt = i;
                Assert.True(drag._changeDistM - drag._orinDistM > WBlockDrag.OutwardLimit);
            }
        }
        Assert.True(closedAt >= 0, "selection never closed");
        Assert.True(MathF.Abs(block.Transform.Position.X - startX) >= 3.6f, $"block only reached {block.Transform.Position}");
        Assert.Equal(height, block.Transform.Position.Y, 2);

        // Release: the block is physics' again and falls into the floor trigger.
        Frame(held: false);
        Assert.True(body.UseGravity);
        Assert.True(Nav.isPossible);
        Assert.True(world.RunUntil(() => world.Message(0) == "Wait", 5f), $"the block never reached the floor trigger: {(block.IsAlive ? block.Transform.Position : default)}, gravity {body.UseGravity}, v {body.Velocity}");
        Assert.False(block.IsAlive);

        // 3.5 s later, with the top still, the turn goes to the computer.
        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_Com, 8f));
        Assert.True(world.Panel(0).IsClosed);
        Assert.False(world.Panel(2).IsClosed);
        Assert.Null(world.ResultText is { Length: > 0 } ? world.ResultText : null);
        Assert.Empty(world.Errors);

        // The selection stays closed until the seat's next turn opens it.
        Assert.False(drag.isSelectPossible);
    }

    [Theory]
    [InlineData("Board")]
    [InlineData("Al")]
    public void A_finger_on_the_board_or_the_furniture_does_not_turn_the_camera(string tag)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.StepSeconds(0.5f);
        var camera = MainCamera;
        Vector2? spot = null;
        for (var y = 10; y < 720 && spot is null; y += 12)
        {
            for (var sx = 10; sx < 1280 && spot is null; sx += 12)
            {
                var p = new Vector2(sx, y);
                if (world.Runtime.Physics.Raycast(camera.ScreenPointToRay(p), out var hit, CameraNav.SceneryRayLength) && hit.SceneObject.CompareTag(tag))
                    spot = p;
            }
        }
        Assert.True(spot.HasValue, $"nothing tagged {tag} in view");

        var x = Nav.x;
        var before = camera.Transform.Position;
        world.Input.MovePointer(spot.Value);
        Frame(held: true);
        for (var i = 0; i < 10; i++)
        {
            world.Input.MovePointer(spot.Value + new Vector2(i % 2 == 0 ? 0.5f : 0f, 0f));
            Frame(held: true);
        }
        Assert.Equal(x, Nav.x);
        Assert.Equal(before, camera.Transform.Position);
        Frame(held: false);
    }
}
