using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Velkor.UI;

namespace Velkor.Tests.UI;

public class DragAndDropTests
{
    private static Vector2 Anchored(UIDragBehaviour item) => item.rTfm_this!.AnchoredPosition;

    private static Vector2 World(Engine.Component c)
    {
        var p = c.Transform.Position;
        return new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3));
    }

    [Fact]
    public void An_item_follows_the_pointer_and_the_zone_it_is_dropped_on_pulls_it_in()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(300, 100), new Vector2(100, 100));
        var item = board.Item("Item", new Vector2(-300, 0), zone);
        board.Ui.World.Step();

        // Grabbed off-centre: the pivot jumps under the pointer.
        board.DragWithoutRelease(new Vector2(-320, 10), new Vector2(270, 90));
        Assert.Equal(DragBoard.Screen(new Vector2(270, 90)), World(item));
        Assert.Equal(new[] { "begin Item" }, board.Events);
        Assert.False(item.GetComponent<AlphaGroup>()!.BlocksPointer);

        board.Ui.Release(DragBoard.Screen(new Vector2(270, 90)));
        board.Ui.World.Step(3);
        Assert.Null(item.obj_curDropZone);
        Assert.NotEqual(World(zone), World(item));
        board.Settle();

        Assert.Equal(World(zone), World(item));
        Assert.Same(zone, item.obj_curDropZone);
        Assert.Same(item.rTfm_this, zone.rTfm_fill);
        Assert.Same(item, zone.DragBehaviour);
        Assert.True(item.GetComponent<AlphaGroup>()!.BlocksPointer);
        Assert.Equal(new[] { "begin Item", "dropped Slot", "success Item Slot" }, board.Events);
        // The item kept its parent.
        Assert.Same(board.Board.Transform, item.Transform.Parent);
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 0.5f, true)]
    [InlineData(60f, 60f, false)]
    [InlineData(60f, 59.5f, true)]
    public void The_distance_test_is_strict_and_ignores_depth(float radius, float away, bool accepted)
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100), distance: radius);
        zone.rTfm_this!.AnchoredPosition3D = new Vector3(200, 0, 500);
        var item = board.Item("Item", new Vector2(-200, 0), zone);
        board.Drag(new Vector2(-200, 0), new Vector2(200 - away, 0));
        board.Settle();
        Assert.Equal(accepted, zone.rTfm_fill == item.rTfm_this);
        Assert.Equal(accepted ? new Vector2(200, 0) : new Vector2(-200, 0), Anchored(item));
    }

    // Zone 100 wide spans x 200..300 by its local position; the 80-wide item spans x..x+80.
    [Theory]
    [InlineData(120f, 0f, false)] // touching the zone's left edge
    [InlineData(121f, 0f, true)]
    [InlineData(300f, 0f, false)] // touching its right edge
    [InlineData(299f, 0f, true)]
    [InlineData(250f, 100f, false)] // touching its top edge
    [InlineData(250f, -80f, false)] // touching its bottom edge
    [InlineData(250f, -79f, true)]
    public void The_overlap_test_needs_more_than_a_shared_edge(float x, float y, bool accepted)
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100), check: DropCheckType.Overlap);
        var item = board.Item("Item", new Vector2(-200, -200), zone);
        board.Drag(new Vector2(-200, -200), new Vector2(x, y));
        board.Settle();
        Assert.Equal(accepted, zone.IsFill);
        Assert.Equal(accepted ? "success Item Slot" : "fail Item none", board.Events[^1]);
    }

    [Fact]
    public void Of_two_accepting_zones_the_earlier_in_the_list_wins_and_the_later_is_not_asked()
    {
        using var board = new DragBoard();
        var near = board.Zone("Near", new Vector2(100, 0), new Vector2(100, 100), distance: 200);
        var far = board.Zone("Far", new Vector2(150, 0), new Vector2(100, 100), distance: 200);
        var item = board.Item("Item", new Vector2(-300, 0), far, near);
        board.Drag(new Vector2(-300, 0), new Vector2(100, 0));
        board.Settle();
        Assert.Same(far, item.obj_curDropZone);
        Assert.False(near.IsFill);
        Assert.Equal(new Vector2(150, 0), Anchored(item));
    }

    [Fact]
    public void A_newcomer_pushes_the_held_item_of_a_replaceable_zone_home()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100));
        var first = board.Item("First", new Vector2(-300, 100), zone);
        var second = board.Item("Second", new Vector2(-300, -100), zone);
        board.Drag(new Vector2(-300, 100), new Vector2(200, 0));
        board.Settle();
        Assert.Same(first.rTfm_this, zone.rTfm_fill);

        board.Drag(new Vector2(-300, -100), new Vector2(210, 10));
        board.Settle();
        Assert.Same(second.rTfm_this, zone.rTfm_fill);
        Assert.Same(zone, second.obj_curDropZone);
        Assert.Null(first.obj_curDropZone);
        Assert.Equal(new Vector2(-300, 100), Anchored(first));
        Assert.True(first.GetComponent<AlphaGroup>()!.BlocksPointer);
    }

    [Theory]
    [InlineData(DropZoneType.Replaceable)]
    [InlineData(DropZoneType.NotReplaceable)]
    public void A_zone_is_taken_at_release_so_a_second_item_released_during_the_pull_never_settles_beside_the_first(DropZoneType type)
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100), type);
        var first = board.Item("First", new Vector2(-300, 100), zone);
        var second = board.Item("Second", new Vector2(-300, -100), zone);
        first.fMoveMagnetTime = second.fMoveMagnetTime = 1f;
        board.Drag(new Vector2(-300, 100), new Vector2(200, 0));
        Assert.Same(first.rTfm_this, zone.rTfm_fill);
        board.Drag(new Vector2(-300, -100), new Vector2(210, 10)); // while the first is still being pulled in
        board.Settle();

        var (kept, sent) = type == DropZoneType.Replaceable ? (second, first) : (first, second);
        Assert.Same(kept.rTfm_this, zone.rTfm_fill);
        Assert.Same(zone, kept.obj_curDropZone);
        Assert.Equal(new Vector2(200, 0), Anchored(kept));
        Assert.Null(sent.obj_curDropZone);
        Assert.Equal(sent == first ? new Vector2(-300, 100) : new Vector2(-300, -100), Anchored(sent));
        Assert.Equal([$"success {kept.Name} Slot"], board.Events.Where(e => e.StartsWith("success", StringComparison.Ordinal)));
        Assert.Single(board.Events, "dropped Slot");
    }

    [Fact]
    public void An_item_pushed_out_of_its_zone_cannot_be_picked_up_while_it_slides_home()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100));
        var first = board.Item("First", new Vector2(-300, 100), zone);
        var second = board.Item("Second", new Vector2(-300, -100), zone);
        first.fMoveReturnTime = 1f;
        board.Drag(new Vector2(-300, 100), new Vector2(200, 0));
        board.Settle();
        board.Drag(new Vector2(-300, -100), new Vector2(210, 10));
        board.Ui.World.Step(10);
        Assert.False(first.GetComponent<AlphaGroup>()!.BlocksPointer);

        // A grab at the sliding item reaches nothing that drags; it arrives home and can be picked up again.
        var at = Anchored(first);
        board.Drag(at, new Vector2(200, 0));
        Assert.DoesNotContain("begin First", board.Events.Skip(1));
        board.Settle();
        Assert.Equal(new Vector2(-300, 100), Anchored(first));
        Assert.True(first.GetComponent<AlphaGroup>()!.BlocksPointer);
        Assert.Same(second.rTfm_this, zone.rTfm_fill);
    }

    [Fact]
    public void A_locked_zone_keeps_its_item_and_refuses_a_newcomer()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Lock", new Vector2(200, 0), new Vector2(100, 100), DropZoneType.NotReplaceable);
        var fail = board.Zone("Bin", new Vector2(200, 0), new Vector2(100, 100), check: DropCheckType.Overlap);
        var first = board.Item("First", new Vector2(-300, 100), zone);
        var second = board.Item("Second", new Vector2(-300, -100), zone);
        second.arr_failZones = [fail];
        board.Drag(new Vector2(-300, 100), new Vector2(200, 0));
        board.Settle();
        Assert.Same(first.rTfm_this, zone.rTfm_fill);
        Assert.False(first.GetComponent<AlphaGroup>()!.BlocksPointer);

        // A press on the locked item reaches nothing that drags: it stays put.
        board.Drag(new Vector2(200, 0), new Vector2(-100, 0));
        board.Settle();
        Assert.Equal(new Vector2(200, 0), Anchored(first));
        Assert.DoesNotContain("begin First", board.Events.Skip(1));

        board.Drag(new Vector2(-300, -100), new Vector2(200, 0));
        Assert.Equal("fail Second Bin", board.Events[^1]);
        board.Settle();
        Assert.Same(first.rTfm_this, zone.rTfm_fill);
        Assert.Equal(new Vector2(-300, -100), Anchored(second));
        Assert.Null(second.obj_curDropZone);
    }

    [Fact]
    public void An_item_dragged_out_of_its_zone_empties_it_at_once_and_dropped_on_nothing_slides_home()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100));
        var item = board.Item("Item", new Vector2(-300, 0), zone);
        board.Drag(new Vector2(-300, 0), new Vector2(200, 0));
        board.Settle();
        Assert.True(zone.IsFill);

        board.DragWithoutRelease(new Vector2(200, 0), new Vector2(0, 200));
        Assert.False(zone.IsFill);
        Assert.Null(item.obj_curDropZone);
        board.Ui.Release(DragBoard.Screen(new Vector2(0, 200)));
        Assert.Equal("fail Item none", board.Events[^1]);
        board.Settle();
        Assert.Equal(new Vector2(-300, 0), Anchored(item));
        Assert.False(zone.IsFill);
    }

    [Fact]
    public void The_slide_home_is_eased_and_the_item_cannot_be_picked_up_until_it_arrives()
    {
        using var board = new DragBoard();
        var item = board.Item("Item", new Vector2(-300, 0));
        board.Drag(new Vector2(-300, 0), new Vector2(100, 0));
        var progress = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            board.Ui.World.Step();
            progress.Add((100 - Anchored(item).X) / 400f);
            if (progress[^1] < 1)
                Assert.False(item.GetComponent<AlphaGroup>()!.BlocksPointer);
        }
        // 0.4 s at 60 frames a second: a quarter in (6 frames) an in-out sine has covered about 15%, not 25%.
        Assert.InRange(progress[5], 0.09f, 0.2f);
        Assert.InRange(progress[11], 0.45f, 0.55f);
        Assert.Equal(1f, progress[^1]);
        Assert.True(item.GetComponent<AlphaGroup>()!.BlocksPointer);
        Assert.Equal(Ease.InOutSine, item.obj_MotionType);
    }

    [Fact]
    public void A_rejected_drop_without_a_fail_event_still_goes_home()
    {
        using var board = new DragBoard();
        var item = board.Item("Item", new Vector2(-300, 0));
        item.obj_fail = null;
        board.Drag(new Vector2(-300, 0), new Vector2(100, 50));
        board.Settle();
        Assert.Equal(new Vector2(-300, 0), Anchored(item));
        Assert.Equal(new[] { "begin Item" }, board.Events);
    }

    [Fact]
    public void Set_listener_drops_the_editor_bound_listeners()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100));
        var item = board.Item("Item", new Vector2(-300, 0), zone);
        var calls = new List<string>();
        item.SetListener(() => calls.Add("begin"), z => calls.Add("success " + z!.Name), z => calls.Add("fail " + (z?.Name ?? "none")));
        board.Drag(new Vector2(-300, 0), new Vector2(200, 0));
        board.Settle();
        board.Drag(new Vector2(200, 0), new Vector2(0, -200));
        board.Settle();
        Assert.Equal(new[] { "begin", "success Slot", "begin", "fail none" }, calls);
        Assert.Equal(new[] { "dropped Slot" }, board.Events);
    }

    [Fact]
    public void Success_zones_grow_one_at_a_time_and_reads_past_the_end_give_none()
    {
        using var board = new DragBoard();
        var zone = board.Zone("Slot", new Vector2(200, 0), new Vector2(100, 100));
        var item = board.Item("Item", new Vector2(-300, 0));
        Assert.Null(item.GetSuccessDropZone(0));
        item.AddSuccessDropZone(zone);
        item.AddSuccessDropZone(zone);
        Assert.Equal(2, item.arr_successZones.Length);
        Assert.Same(zone, item.GetSuccessDropZone(1));
        Assert.Null(item.GetSuccessDropZone(2));
        Assert.Equal(new Vector2(-300, 0), item.v2_originPos);
        Assert.Same(board.Board.Transform, item.tfm_originParent);
    }

    [Fact]
    public void Drag_disabled_lets_the_pointer_through_to_what_lies_below()
    {
        using var board = new DragBoard();
        var below = board.Item("Below", new Vector2(0, 0));
        var above = board.Item("Above", new Vector2(0, 0));
        above.SetDragEnable(false);
        board.Drag(new Vector2(0, 0), new Vector2(100, 100));
        Assert.Equal(new[] { "begin Below", "fail Below none" }, board.Events);
        Assert.Equal(new Vector2(0, 0), Anchored(above));
        above.SetDragEnable(true);
        board.Settle();
        // The drag put Below on top; bring Above back over it.
        above.Transform.SetAsLastSibling();
        board.Drag(new Vector2(0, 0), new Vector2(-100, 100));
        Assert.Equal("begin Above", board.Events[2]);
    }
}
