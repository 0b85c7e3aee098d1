using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    public static TheoryData<int, int, float[], float[], float[]> Layouts => new()
    {
        // screen, then the world rectangle (x, y, w, h) of: top-centre bar, stretched panel with margins, its bottom-right child
        { 1280, 720, [440, 600, 400, 100], [20, 20, 1240, 500], [1150, 30, 100, 40] },
        // Wider window: height matches, so the canvas is 1600 units wide at scale 1.
        { 1600, 720, [600, 600, 400, 100], [20, 20, 1560, 500], [1470, 30, 100, 40] },
        // Twice the reference: everything doubles.
        { 2560, 1440, [880, 1200, 800, 200], [40, 40, 2480, 1000], [2300, 60, 200, 80] },
        // Narrower window scaled by height 1.5: the canvas is 640 x 720 units.
        { 960, 1080, [180, 900, 600, 150], [30, 30, 900, 750], [765, 45, 150, 60] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_pivots_place_elements_after_a_resize(int width, int height, float[] bar, float[] panel, float[] corner)
    {
        using var ui = new UiFixture();
        var barRect = ui.Element("Bar", new Vector2(0, -20), new Vector2(400, 100), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        var panelRect = ui.Element("Panel", Vector2.Zero, Vector2.Zero);
        panelRect.Stretch(left: 20, right: 20, top: 200, bottom: 20);
        var cornerRect = ui.Element("Corner", new Vector2(-10, 10), new Vector2(100, 40), panelRect, anchor: new Vector2(1, 0), pivot: new Vector2(1, 0));
        ui.World.Step();

        ui.Runtime.Screen.Resize(width, height);
        ui.World.Step();

        AssertWorld(bar, barRect);
        AssertWorld(panel, panelRect);
        AssertWorld(corner, cornerRect);
        Assert.Equal(new Vector2(0, -20), barRect.AnchoredPosition);
    }

    [Theory]
    [InlineData(1f, 1920, 1080, 1.5f)]
    [InlineData(1f, 1280, 1440, 2f)] // height decides by default
    [InlineData(0f, 1280, 1440, 1f)] // width decides
    [InlineData(0.5f, 2560, 720, 1.41421f)] // halfway, logarithmically: the square root of 2 x 1
    public void The_canvas_scale_follows_the_matching_rule(float match, int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        ui.World.Step();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / ui.Canvas.ScaleFactor, ui.Canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void Local_corners_follow_pivot_and_size_and_world_corners_follow_scale_and_rotation()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("E", new Vector2(100, 50), new Vector2(200, 100), pivot: new Vector2(0, 1));
        var local = rt.GetLocalCorners();
        Assert.Equal(new Vector3(0, -100, 0), local[0]);
        Assert.Equal(new Vector3(200, 0, 0), local[2]);
        Assert.Equal(200, rt.Rect.Width);
        Assert.Equal(100, rt.Rect.Height);

        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var world = rt.GetWorldCorners();
        // Pivot at (740, 410); lower-left local (0, -100) scaled to (0, -200), turned 90 degrees: (200, 0).
        AssertClose(new Vector3(940, 410, 0), world[0]);
        AssertClose(new Vector3(740, 410, 0), world[1]);
        AssertClose(new Vector3(740, 810, 0), world[2]);
    }

    [Fact]
    public void Writing_the_transform_moves_the_anchored_position_and_parents_resizing_keep_it()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("E", Vector2.Zero, new Vector2(100, 100), anchor: new Vector2(1, 1));
        ui.World.Step();
        rt.Transform.Position = new Vector3(1000, 500, 0);
        Assert.Equal(new Vector2(1000 - 1280, 500 - 720), rt.AnchoredPosition);

        rt.AnchoredPosition3D = new Vector3(-50, -60, 5);
        Assert.Equal(new Vector3(1230, 660, 5), rt.Transform.Position);

        ui.Runtime.Screen.Resize(1600, 720);
        ui.World.Step();
        Assert.Equal(new Vector3(1550, 660, 5), rt.Transform.Position);
        Assert.Equal(new Vector3(-50, -60, 5), rt.AnchoredPosition3D);
    }

    [Fact]
    public void A_tween_of_the_anchored_position_slides_a_top_panel_out_of_view()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("Panel", Vector2.Zero, new Vector2(300, 100), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        ui.Runtime.Tweens.AnchorPos(panel, new Vector3(0, 120, 0), 1f);
        ui.World.Host.RunSeconds(1.1f);
        Assert.Equal(new Vector2(0, 120), panel.AnchoredPosition);
        Assert.Equal(720 + 20, panel.GetWorldBounds().YMin, 3);
    }

    [Theory]
    [InlineData(0f, 640, 360, 0, 0)]
    [InlineData(0f, 690, 380, 50, 20)]
    [InlineData(90f, 640, 400, 40, 0)] // turned a quarter: screen up is local +X
    [InlineData(90f, 600, 360, 0, 40)]
    public void Screen_points_convert_to_local_points_on_the_rectangle(float rotation, float sx, float sy, float lx, float ly)
    {
        using var ui = new UiFixture();
        var rt = ui.Element("E", Vector2.Zero, new Vector2(200, 100));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(sx, sy), null, out var local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
        Assert.True(RectUtility.ScreenPointToWorldPointInRectangle(rt, new Vector2(sx, sy), null, out var world));
        Assert.Equal(new Vector3(sx, sy, 0), world);
    }

    [Fact]
    public void A_plane_edge_on_to_the_screen_cannot_take_a_point()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("E", Vector2.Zero, new Vector2(200, 100));
        rt.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.False(RectUtility.ScreenPointToWorldPointInRectangle(rt, UiFixture.Center(), null, out _));
    }

    [Fact]
    public void Scaled_canvas_converts_screen_points_in_reference_units()
    {
        using var ui = new UiFixture(2560, 1440);
        var rt = ui.Element("E", Vector2.Zero, new Vector2(200, 100));
        ui.World.Step();
        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(1280 + 100, 720 - 40), null, out var local));
        Assert.Equal(new Vector2(50, -20), local);
        Assert.True(RectUtility.RectangleContainsScreenPoint(rt, new Vector2(1280 + 199, 720)));
        Assert.False(RectUtility.RectangleContainsScreenPoint(rt, new Vector2(1280 + 201, 720)));
    }

    [Fact]
    public void Edge_offsets_measure_the_corners_from_the_anchors_and_writing_one_keeps_the_other()
    {
        using var ui = new UiFixture();
        var parent = ui.Element("Parent", Vector2.Zero, new Vector2(400, 300));
        var rt = ui.Element("E", Vector2.Zero, Vector2.Zero, parent);
        rt.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 60));
        Assert.Equal(new Vector2(20, -80), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -20), rt.OffsetMax);
        Assert.Equal(new Vector2(360, 60), rt.Rect.Size);

        rt.OffsetMin = new Vector2(10, -100);
        Assert.Equal(new Vector2(-20, -20), rt.OffsetMax);
        Assert.Equal(new Vector2(-30, 80), rt.SizeDelta);
        Assert.Equal(new Vector2(370, 80), rt.Rect.Size);
        rt.OffsetMax = new Vector2(0, 0);
        Assert.Equal(new Vector2(10, -100), rt.OffsetMin);
        Assert.Equal(new Vector2(390, 100), rt.Rect.Size);
        // The top edge sits on the parent's top edge: its local top corner is the pivot line.
        Assert.Equal(0, rt.GetLocalCorners()[1].Y);
        Assert.Equal(-100, rt.GetLocalCorners()[0].Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_keeps_a_place_written_before_its_first_layout_and_else_lays_out_in_its_new_parent(bool moveFirst)
    {
        using var ui = new UiFixture();
        var left = ui.Element("Left", new Vector2(-300, 0), new Vector2(400, 400));
        var right = ui.Element("Right", new Vector2(300, 0), new Vector2(400, 400));
        var card = ui.Element("Card", new Vector2(50, 20), new Vector2(100, 60), left);
        ui.World.Step();

        var copy = ui.Runtime.Instantiate(card.SceneObject, right.Transform)!;
        if (moveFirst)
            copy.Transform.Position = new Vector3(1000, 100, 0); // what a pool spawn does
        ui.World.Step();

        var rect = copy.GetComponent<RectTransform>()!;
        if (moveFirst)
        {
            AssertClose(new Vector3(1000, 100, 0), copy.Transform.Position);
            Assert.Equal(new Vector2(1000, 100) - new Vector2(940, 360), rect.AnchoredPosition);
        }
        else
        {
            // The template's layout, in the copy's own parent.
            Assert.Equal(new Vector2(50, 20), rect.AnchoredPosition);
            AssertClose(new Vector3(940 + 50, 360 + 20, 0), copy.Transform.Position);
        }
    }

    private static void AssertWorld(float[] expected, RectTransform rt)
    {
        var b = rt.GetWorldBounds();
        Assert.Equal(expected, new[] { b.X, b.Y, b.Width, b.Height }.Select(v => MathF.Round(v, 3)).ToArray());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
