using System.Numerics;
using Engine.Tests.UI;
using Velkor.UI;

namespace Velkor.Tests.UI;

/// <summary>Kit controls cloned from a live object (as page dots and table cells are) start with their own state.</summary>
public class KitCloneTests
{
    [Fact]
    public void A_cloned_button_has_no_listeners_of_the_original_and_keeps_a_group_outside_the_copy()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var group = ui.Runtime.CreateObject("Group").AddComponent<UIGroup>();
        var button = ui.Add<UIButton>("Original", new Vector2(-300, 0), new Vector2(200, 80));
        button.btnEvent!.AddListener(() => calls.Add("original editor"));
        button.AddClickListener(() => calls.Add("original code"));
        button.uiGroup = group;

        var copy = ui.Runtime.Instantiate(button.SceneObject, button.Transform.Parent)!.GetComponent<UIButton>()!;
        copy.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition = new Vector2(300, 0);
        copy.AddClickListener(() => calls.Add("copy code"));
        ui.World.Step();
        Assert.Same(group, copy.uiGroup);

        ui.Press(UiFixture.Center(300));
        ui.Release(UiFixture.Center(300));
        Assert.Equal(new[] { "copy code" }, calls);
        ui.Press(UiFixture.Center(-300));
        ui.Release(UiFixture.Center(-300));
        Assert.Equal(new[] { "copy code", "original editor", "original code" }, calls);
    }

    [Fact]
    public void A_cloned_item_starts_at_its_own_home_in_no_zone_with_its_own_events()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100));
        var item = board.Item("Item", new Vector2(-300, 0), zone);
        board.Drag(new Vector2(-300, 0), new Vector2(200, 0));
        board.Settle();
        Assert.Same(zone, item.obj_curDropZone);

        var copy = board.Runtime.Instantiate(item.SceneObject, board.Board.Transform)!.GetComponent<UIDragBehaviour>()!;
        Assert.Null(copy.obj_curDropZone);
        Assert.Equal(0, copy.obj_success!.ListenerCount);
        Assert.Same(zone, copy.GetSuccessDropZone(0));
        Assert.NotSame(item.rTfm_this, copy.rTfm_this);
        Assert.Equal(new Vector2(200, 0), copy.v2_originPos);
        Assert.Same(item.rTfm_this, zone.rTfm_fill);
    }
}
