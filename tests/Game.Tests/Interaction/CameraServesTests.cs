using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Match;

namespace Game.Tests.Interaction;

/// <summary>
/// The camera serves the player: a press where a block was picked grabs it during the glide onto it, the glide can
/// be switched off, the player's own view comes back after the computer's turn, and a key frames the tower again.
/// </summary>
public class CameraServesTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    private Camera MainCamera => Camera.GetMain(world.Runtime)!;

    private CameraNav Nav => MainCamera.SceneObject.GetComponent<CameraNav>()!;

    private WBlockDrag Hand => world.Manager.player1!.GetComponent<WBlockDrag>()!;

    private Vector2 Screen(Vector3 p)
    {
        var s = MainCamera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    private SceneObject? HitAt(Vector2 screen) =>
        world.Runtime.Physics.Raycast(MainCamera.ScreenPointToRay(screen), out var hit) ? hit.SceneObject : null;

    /// <summary>A draggable block seen at its own middle, well off the centre of the view, so the glide moves it on screen.</summary>
    private SceneObject OffCentreBlock()
    {
        var centre = new Vector2(world.Runtime.Screen.Width / 2f, world.Runtime.Screen.Height / 2f);
        var best = world.Manager.pTovik!.Transform.Children.Select(c => c.SceneObject)
            .Where(b => b.CompareTag("Draggable") && HitAt(Screen(b.Transform.Position)) == b)
            .OrderByDescending(b => Vector2.Distance(Screen(b.Transform.Position), centre))
            .First();
        return best;
    }

    private void Click(Vector2 at)
    {
        world.Input.MovePointer(at);
        world.Step();
        world.Input.PressButton();
        world.Step();
        world.Input.ReleaseButton();
        world.Step();
    }

    private void Start()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        Assert.True(world.RunUntil(() => !Nav.isComputerUse, 5f));
        world.StepSeconds(0.5f);
    }

    [Fact]
    public void A_press_where_the_block_was_picked_grabs_it_during_the_glide_and_a_second_after()
    {
        Start();
        var block = OffCentreBlock();
        var at = Screen(block.Transform.Position);
        Click(at);
        Assert.Same(block, Hand._pickOBJ);
        world.StepSeconds(0.4f); // the camera glides: the block has moved away from the pointer
        Assert.True(Vector2.Distance(Screen(block.Transform.Position), at) > 20f, "the glide did not move the block on screen");
        world.Input.MovePointer(at);
        world.Step();
        world.Input.PressButton();
        world.Step();
        Assert.True(Hand.IsHolding, "the press where the block was picked did not grab it");
        Assert.Same(block, Hand._pickOBJ);
        world.Input.ReleaseButton();
        world.Step();
    }

    [Fact]
    public void Long_after_the_glide_a_press_there_grabs_nothing()
    {
        Start();
        var block = OffCentreBlock();
        var at = Screen(block.Transform.Position);
        Click(at);
        world.StepSeconds(WBlockDrag.GlideSeconds + WBlockDrag.GlideGrace + 0.3f);
        if (HitAt(at) == block)
            return; // the block still shows there: a plain grab, nothing to tell apart
        world.Input.MovePointer(at);
        world.Step();
        world.Input.PressButton();
        world.Step();
        Assert.False(Hand.IsHolding);
        world.Input.ReleaseButton();
        world.Step();
    }

    [Fact]
    public void With_the_glide_switched_off_picking_leaves_the_camera_where_it_is()
    {
        world.Runtime.Prefs.SetInt(WPrefKeys.CameraGlide, 0);
        Start();
        var target = Nav.target!.Position;
        var block = OffCentreBlock();
        Click(Screen(block.Transform.Position));
        Assert.Same(block, Hand._pickOBJ);
        world.StepSeconds(0.8f);
        Assert.True(Vector3.Distance(target, Nav.target.Position) < 1e-3f, "the camera glided with the glide off");
    }

    [Fact]
    public void After_the_computers_turn_the_players_own_view_comes_back()
    {
        Start();
        Nav.x = 123f;
        Nav.y = 40f;
        Nav.distance = 20f;
        world.Step();
        var mine = Nav.Current;

        world.Manager.ChangePlayer(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com);
        WState.playerAutority = WState.PlayerAutority.eShot_Com;
        WComputer.comState = WComputer.ComputerState.Wait;
        // The computer shows its block from elsewhere.
        Nav.Cam_event(12f, 300f, 10f, Nav.target!.Position + new Vector3(1f, -2f, 0f), true, 0f, 0f, 0.5f);
        world.StepSeconds(1f);
        Assert.NotEqual(mine.Yaw, Nav.x, 1);

        world.Manager.ChangePlayer(WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p);
        WState.playerAutority = WState.PlayerAutority.eShot_1p;
        world.StepSeconds(WGameManager.TowerViewSeconds + 0.3f);
        Assert.Equal(mine.Yaw, Nav.x, 1);
        Assert.Equal(mine.Pitch, Nav.y, 1);
        Assert.Equal(mine.Distance, Nav.distance, 1);
        Assert.True(Vector3.Distance(mine.Target, Nav.target.Position) < 0.01f);
    }

    [Fact]
    public void The_reset_key_frames_the_whole_tower_again()
    {
        Start();
        void Disturb()
        {
            Nav.y = 80f;
            Nav.distance = GameScene.CameraMaxDistance;
            world.Step();
        }

        void Reset()
        {
            world.Input.PressKey(WGameManager.ResetViewKey);
            world.Step();
            world.Input.ReleaseKey(WGameManager.ResetViewKey);
            world.StepSeconds(WGameManager.TowerViewSeconds + 0.3f);
        }

        Disturb();
        Reset();
        var framed = Nav.Current;
        Assert.True(framed.Pitch < 60f && framed.Distance < GameScene.CameraMaxDistance - 1f, $"the key left the view at {framed}");
        Disturb();
        Reset();
        Assert.Equal(framed.Pitch, Nav.y, 1);
        Assert.Equal(framed.Distance, Nav.distance, 1);
    }
}
