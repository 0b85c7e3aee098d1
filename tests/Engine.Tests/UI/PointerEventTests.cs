using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void The_topmost_raycast_target_wins_and_set_as_last_sibling_changes_it()
    {
        using var ui = new UiFixture();
        var back = ui.Add<Image>("Back", Vector2.Zero, new Vector2(300, 300));
        var front = ui.Add<Image>("Front", new Vector2(50, 0), new Vector2(300, 300));
        ui.World.Step();

        Assert.Same(front, ui.Runtime.UI.Raycast(UiFixture.Center()));
        Assert.Same(back, ui.Runtime.UI.Raycast(UiFixture.Center(-120)));
        Assert.Null(ui.Runtime.UI.Raycast(UiFixture.Center(400)));

        back.Transform.SetAsLastSibling();
        Assert.Same(back, ui.Runtime.UI.Raycast(UiFixture.Center()));

        back.RaycastTarget = false;
        Assert.Same(front, ui.Runtime.UI.Raycast(UiFixture.Center()));
        back.SceneObject.SetActive(false);
        Assert.Same(front, ui.Runtime.UI.Raycast(UiFixture.Center(-100)));
    }

    [Fact]
    public void A_child_draws_above_its_parent_and_later_canvases_above_earlier_ones()
    {
        using var ui = new UiFixture();
        var parent = ui.Add<Image>("Parent", Vector2.Zero, new Vector2(300, 300));
        var child = ui.Add<Image>("Child", Vector2.Zero, new Vector2(100, 100), parent.RectTransform);
        Assert.Same(child, ui.Runtime.UI.Raycast(UiFixture.Center()));

        var top = ui.Runtime.CreateObject("Top").AddComponent<Canvas>();
        top.SortOrder = 5;
        var cover = ui.Runtime.CreateObject("Cover", top.Transform).AddComponent<Image>();
        cover.RectTransform.Stretch();
        Assert.Same(cover, ui.Runtime.UI.Raycast(UiFixture.Center()));
        top.SortOrder = -1;
        Assert.Same(child, ui.Runtime.UI.Raycast(UiFixture.Center()));
    }

    [Fact]
    public void Canvases_of_one_order_draw_in_creation_order_and_items_carry_their_nearest_canvas()
    {
        using var ui = new UiFixture();
        var asleep = ui.Runtime.CreateObject("Asleep");
        asleep.SetActive(false);
        var early = asleep.AddComponent<Canvas>();
        var earlyCover = ui.Runtime.CreateObject("EarlyCover", early.Transform).AddComponent<Image>();
        earlyCover.RectTransform.Stretch();
        var late = ui.Runtime.CreateObject("Late").AddComponent<Canvas>();
        var lateCover = ui.Runtime.CreateObject("LateCover", late.Transform).AddComponent<Image>();
        lateCover.RectTransform.Stretch();
        var nested = ui.Runtime.CreateObject("Nested", late.Transform).AddComponent<Canvas>();
        var inner = ui.Runtime.CreateObject("Inner", nested.Transform).AddComponent<Image>();
        ui.World.Step();
        Assert.Equal(new[] { ui.Canvas, late }, ui.Runtime.UI.GetCanvases());

        // Waking the earlier-created canvas puts it before the later one of the same order.
        asleep.SetActive(true);
        ui.World.Step();
        Assert.Equal(new[] { ui.Canvas, early, late }, ui.Runtime.UI.GetCanvases());
        var items = ui.Runtime.UI.LayoutAndCollect();
        Assert.Same(lateCover, items[^2].Graphic);
        Assert.Same(late, items[^2].Canvas);
        Assert.Same(inner, items[^1].Graphic);
        Assert.Same(nested, items[^1].Canvas);
        Assert.Same(inner, ui.Runtime.UI.Raycast(UiFixture.Center()));

        ui.Runtime.DestroyImmediate(late.SceneObject);
        Assert.Equal(new[] { ui.Canvas, early }, ui.Runtime.UI.GetCanvases());
        Assert.Same(earlyCover, ui.Runtime.UI.Raycast(UiFixture.Center()));
    }

    [Fact]
    public void Group_alpha_blocking_lets_events_through_to_what_lies_below()
    {
        using var ui = new UiFixture();
        var below = ui.Add<Image>("Below", Vector2.Zero, new Vector2(300, 300));
        var belowRec = below.SceneObject.AddComponent<PointerRecorder>();
        var item = ui.Add<Image>("Item", Vector2.Zero, new Vector2(100, 100));
        var itemRec = item.SceneObject.AddComponent<PointerRecorder>();
        var inner = ui.Add<Image>("Inner", Vector2.Zero, new Vector2(50, 50), item.RectTransform);
        var group = item.SceneObject.AddComponent<AlphaGroup>();

        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.Contains("click", itemRec.Events);
        Assert.DoesNotContain("click", belowRec.Events);

        group.BlocksPointer = false;
        Assert.Same(below, ui.Runtime.UI.Raycast(UiFixture.Center()));
        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.Contains("click", belowRec.Events);
        Assert.Single(itemRec.Events, "click");

        group.BlocksPointer = true;
        Assert.Same(inner, ui.Runtime.UI.Raycast(UiFixture.Center()));
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_once_and_dragging_off_before_release_clicks_never()
    {
        using var ui = new UiFixture();
        var button = ui.Add<Button>("Btn", Vector2.Zero, new Vector2(200, 80));
        button.SceneObject.AddComponent<Image>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Press(UiFixture.Center());
        ui.World.Step(3);
        ui.Release(UiFixture.Center(5));
        Assert.Equal(1, clicks);

        ui.Press(UiFixture.Center());
        ui.DragTo(UiFixture.Center(), UiFixture.Center(300), 5);
        ui.Release(UiFixture.Center(300));
        Assert.Equal(1, clicks);

        // Out and back in before the release still counts.
        ui.Press(UiFixture.Center());
        ui.MoveTo(UiFixture.Center(300));
        ui.Release(UiFixture.Center());
        Assert.Equal(2, clicks);

        // Pressed elsewhere and released over the button: no click.
        ui.Press(UiFixture.Center(400));
        ui.Release(UiFixture.Center());
        Assert.Equal(2, clicks);

        button.Interactable = false;
        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Destroying_the_pressed_or_dragged_object_mid_gesture_ends_it_quietly()
    {
        using var ui = new UiFixture();
        var target = ui.Add<Image>("Target", Vector2.Zero, new Vector2(200, 200));
        var rec = target.SceneObject.AddComponent<PointerRecorder>();
        ui.Press(UiFixture.Center());
        ui.DragTo(UiFixture.Center(), UiFixture.Center(30), 3);
        ui.Runtime.DestroyImmediate(target.SceneObject);
        ui.MoveTo(UiFixture.Center(60));
        ui.Release(UiFixture.Center(60));
        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "drag" }, rec.Events);
        Assert.DoesNotContain(ui.World.Log, l => l.Contains("failed"));
    }

    [Fact]
    public void A_panel_scaled_to_zero_takes_no_clicks()
    {
        using var ui = new UiFixture();
        var below = ui.Add<Button>("Below", Vector2.Zero, new Vector2(400, 400));
        below.SceneObject.AddComponent<Image>();
        var panel = ui.Add<Image>("Panel", Vector2.Zero, new Vector2(300, 300));
        var button = ui.Add<Button>("Btn", Vector2.Zero, new Vector2(200, 80), panel.RectTransform);
        button.SceneObject.AddComponent<Image>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("panel"));
        below.OnClick.AddListener(() => clicks.Add("below"));
        panel.Transform.LocalScale = Vector3.Zero;

        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        panel.Transform.LocalScale = Vector3.One;
        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.Equal(new[] { "below", "panel" }, clicks);
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_that_handles_them()
    {
        using var ui = new UiFixture();
        var outer = ui.Add<Image>("Outer", Vector2.Zero, new Vector2(300, 300));
        var rec = outer.SceneObject.AddComponent<PointerRecorder>();
        var label = ui.Add<Text>("Label", Vector2.Zero, new Vector2(100, 40), outer.RectTransform);
        label.Value = "Press";

        ui.MoveTo(UiFixture.Center());
        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        ui.MoveTo(UiFixture.Center(500));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.Events);
    }

    [Fact]
    public void Drag_events_arrive_in_order_with_the_movement_of_each_step()
    {
        using var ui = new UiFixture();
        var target = ui.Add<Image>("Target", Vector2.Zero, new Vector2(200, 200));
        var rec = target.SceneObject.AddComponent<PointerRecorder>();
        var start = UiFixture.Center();

        ui.Press(start);
        ui.MoveTo(start + new Vector2(4, 0)); // under the drag threshold: no drag yet
        Assert.DoesNotContain("begin", rec.Events);
        ui.MoveTo(start + new Vector2(12, 0));
        ui.MoveTo(start + new Vector2(12, 10));
        ui.MoveTo(start + new Vector2(12, 10)); // no movement: no drag event
        ui.MoveTo(start + new Vector2(400, 10)); // far outside the target: still its drag
        ui.Release(start + new Vector2(400, 10));

        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "exit", "drag", "up", "end" }, rec.Events);
        Assert.Equal(
            new[]
            {
                ("begin", start + new Vector2(12, 0), new Vector2(8, 0)),
                ("drag", start + new Vector2(12, 0), new Vector2(8, 0)),
                ("drag", start + new Vector2(12, 10), new Vector2(0, 10)),
                ("drag", start + new Vector2(400, 10), new Vector2(388, 0)),
                ("end", start + new Vector2(400, 10), Vector2.Zero),
            },
            rec.Moves);
        Assert.DoesNotContain("click", rec.Events);
    }

    [Fact]
    public void A_drag_handled_by_a_parent_takes_the_press_from_a_button_inside_it()
    {
        using var ui = new UiFixture();
        var view = ui.Add<Image>("View", Vector2.Zero, new Vector2(400, 400));
        var rec = view.SceneObject.AddComponent<PointerRecorder>();
        var button = ui.Add<Button>("Btn", Vector2.Zero, new Vector2(100, 50), view.RectTransform);
        button.SceneObject.AddComponent<Image>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Press(UiFixture.Center());
        ui.DragTo(UiFixture.Center(), UiFixture.Center(0, 30), 3);
        ui.Release(UiFixture.Center());
        Assert.Equal(0, clicks);
        Assert.Contains("begin", rec.Events);
        Assert.Contains("end", rec.Events);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_empty_space_clears_the_selection()
    {
        using var ui = new UiFixture();
        var button = ui.Add<Button>("Btn", Vector2.Zero, new Vector2(200, 80));
        button.SceneObject.AddComponent<Image>();

        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.Same(button.SceneObject, ui.Runtime.UI.CurrentSelected);

        ui.Press(UiFixture.Center(500));
        ui.Release(UiFixture.Center(500));
        Assert.Null(ui.Runtime.UI.CurrentSelected);

        ui.Runtime.UI.SetSelected(button.SceneObject);
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        ui.Runtime.UI.SetSelected(null);
        Assert.Null(ui.Runtime.UI.CurrentSelected);
    }

    [Fact]
    public void State_tints_follow_hover_press_and_disabled_after_their_fade()
    {
        using var ui = new UiFixture();
        var button = ui.Add<Button>("Btn", Vector2.Zero, new Vector2(200, 80));
        var image = button.SceneObject.AddComponent<Image>();
        ui.World.Step();
        Assert.Equal(button.Colors.NormalColor, image.StateTint);

        ui.MoveTo(UiFixture.Center(), frames: 10);
        Assert.Equal(button.Colors.HighlightedColor, image.StateTint);
        ui.Press(UiFixture.Center());
        ui.World.Step(10);
        Assert.Equal(button.Colors.PressedColor, image.StateTint);
        ui.Release(UiFixture.Center());

        var group = ui.Canvas.SceneObject.AddComponent<AlphaGroup>();
        group.Interactable = false;
        ui.World.Step(10);
        Assert.False(button.IsInteractable());
        Assert.Equal(button.Colors.DisabledColor, image.StateTint);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var ui = new UiFixture();
        var button = ui.Add<Button>("Btn", Vector2.Zero, new Vector2(200, 80));
        button.SceneObject.AddComponent<Image>();
        var rec = button.SceneObject.AddComponent<PointerRecorder>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.Contains("click", rec.Events);
        Assert.Contains(ui.World.Log, l => l.Contains("IPointerClickHandler of Button on 'Btn' failed: InvalidOperationException: boom"));
    }

    [Fact]
    public void A_canvas_camera_is_the_press_event_camera_and_drag_points_land_on_the_rectangle_plane_through_it()
    {
        using var ui = new UiFixture();
        var camera = new SlantedCamera();
        ui.Canvas.WorldCamera = camera;
        var item = ui.Add<Image>("Item", Vector2.Zero, new Vector2(100, 100));
        var probe = item.SceneObject.AddComponent<DragProbe>();
        ui.World.Step();

        // The slanted rays meet the canvas plane 50 px right of the screen point: a press 50 px left hits the item.
        ui.Press(UiFixture.Center(-50));
        ui.DragTo(UiFixture.Center(-50), UiFixture.Center(30, 20), 4);
        ui.Release(UiFixture.Center(30, 20));

        Assert.NotEmpty(probe.Cameras);
        Assert.All(probe.Cameras, c => Assert.Same(camera, c));
        Assert.Equal(new Vector3(640 + 30 + 50, 360 + 20, 0), probe.LastWorldPoint);
    }

    [Fact]
    public void A_rectangle_plane_behind_the_camera_takes_no_point()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("E", Vector2.Zero, new Vector2(200, 100));
        rt.AnchoredPosition3D = new Vector3(0, 0, -200);
        Assert.False(RectUtility.ScreenPointToWorldPointInRectangle(rt, UiFixture.Center(), new SlantedCamera(), out _));
        Assert.True(RectUtility.ScreenPointToWorldPointInRectangle(rt, UiFixture.Center(), null, out var overlay));
        Assert.Equal(new Vector3(640, 360, -200), overlay);
    }

    /// <summary>Rays from 100 units in front of the screen, leaning half a unit right per unit of depth.</summary>
    private sealed class SlantedCamera : IUiCamera
    {
        public Ray ScreenPointToRay(Vector2 screenPoint) =>
            new(new Vector3(screenPoint, -100), Vector3.Normalize(new Vector3(0.5f, 0, 1)));
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<IUiCamera?> Cameras { get; } = new();

        public Vector3 LastWorldPoint { get; private set; }

        public void OnBeginDrag(PointerEventData e) => Record(e);

        public void OnDrag(PointerEventData e) => Record(e);

        public void OnEndDrag(PointerEventData e) => Record(e);

        private void Record(PointerEventData e)
        {
            Cameras.Add(e.PressEventCamera);
            if (RectUtility.ScreenPointToWorldPointInRectangle(GetComponent<RectTransform>()!, e.Position, e.PressEventCamera, out var p))
                LastWorldPoint = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
        }
    }
}
