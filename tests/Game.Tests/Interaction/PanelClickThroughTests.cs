using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Match;

namespace Game.Tests.Interaction;

/// <summary>
/// Clicks went through panels: pressing "Continue" on the pause panel also picked the block behind the button and
/// switched the turn panel to "Drag". A press or release on a panel is the panel's alone.
/// </summary>
public class PanelClickThroughTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    private Camera MainCamera => Camera.GetMain(world.Runtime)!;

    private bool BlockBehind(Vector2 screen) =>
        world.Runtime.Physics.Raycast(MainCamera.ScreenPointToRay(screen), out var hit) && WBlockDrag.IsDraggable(hit.SceneObject);

    /// <summary>A point on the control under which the camera sees a draggable block.</summary>
    private Vector2 SpotOverABlock(SceneObject control)
    {
        var rect = control.GetComponent<RectTransform>()!;
        var corners = rect.GetWorldCorners();
        for (var y = corners[0].Y + 4; y < corners[2].Y - 4; y += 4)
        {
            for (var x = corners[0].X + 4; x < corners[2].X - 4; x += 4)
            {
                var p = new Vector2(x, y);
                if (world.Runtime.UI.Raycast(p) is { } g && g.SceneObject.Transform.IsChildOf(control.Transform) && BlockBehind(p))
                    return p;
            }
        }
        throw new InvalidOperationException($"no block shows behind {control.Name}");
    }

    private void OpenPause()
    {
        world.Input.PressKey(Key.Escape);
        world.Step();
        world.Input.ReleaseKey(Key.Escape);
        world.Step();
        world.StepSeconds(0.7f);
        Assert.True(world.Manager.isOptionShow);
    }

    [Fact]
    public void A_click_on_a_pause_panel_button_picks_no_block()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.StepSeconds(1f);
        OpenPause();
        var drag = world.Manager.player1!.GetComponent<WBlockDrag>()!;
        var spot = SpotOverABlock(world.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == WPannel_Option.BtnContinue).SceneObject);

        world.Input.MovePointer(spot);
        world.Step();
        world.Input.PressButton();
        world.Step();
        world.Input.ReleaseButton();
        world.Step(2);

        Assert.False(world.Manager.isOptionShow, "the button did not work");
        Assert.Null(drag._pickOBJ);
        Assert.Equal("Select", world.Message(0));
    }

    [Fact]
    public void A_drag_that_starts_on_a_panel_neither_turns_the_camera_nor_picks()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 0);
        world.StepSeconds(1f);
        OpenPause();
        var nav = MainCamera.SceneObject.GetComponent<CameraNav>()!;
        var drag = world.Manager.player1!.GetComponent<WBlockDrag>()!;
        var panel = world.Manager.pOption!.SceneObject;
        var spot = SpotOverABlock(panel);
        var yaw = nav.x;

        world.Input.MovePointer(spot);
        world.Step();
        world.Input.PressButton();
        world.Step();
        for (var i = 0; i < 20; i++)
        {
            world.Input.MovePointer(world.Input.PointerPosition + new Vector2(6f, 0f));
            world.Step();
        }
        world.Input.ReleaseButton();
        world.Step(2);

        Assert.Equal(yaw, nav.x);
        Assert.Null(drag._pickOBJ);
        Assert.Equal("Select", world.Message(0));
    }
}
