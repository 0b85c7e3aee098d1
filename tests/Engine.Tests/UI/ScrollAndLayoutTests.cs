using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>A 400 x 300 view whose 400 x 1200 content hangs from its top edge.</summary>
    private static ScrollRect MakeVerticalView(UiFixture ui)
    {
        var view = ui.Add<Image>("View", Vector2.Zero, new Vector2(400, 300));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = ui.Element("Content", Vector2.Zero, new Vector2(0, 1200), view.RectTransform, anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        content.AnchorMax = new Vector2(1, 1);
        scroll.Content = content;
        ui.World.Step();
        return scroll;
    }

    [Fact]
    public void A_released_scroll_view_keeps_moving_until_stopped_and_reports_its_position()
    {
        using var ui = new UiFixture();
        var scroll = MakeVerticalView(ui);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        var start = UiFixture.Center();
        ui.Press(start);
        ui.DragTo(start, start + new Vector2(0, 200), 10);
        Assert.Equal(200f, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.True(scroll.Velocity.Y > 500, $"velocity {scroll.Velocity}");
        ui.Release(start + new Vector2(0, 200));
        var released = scroll.Content.AnchoredPosition.Y;

        ui.World.Step(5);
        var gliding = scroll.Content.AnchoredPosition.Y;
        Assert.True(gliding > released + 20, $"content at {gliding} after release at {released}");
        Assert.True(scroll.Velocity.Y < 1000);

        scroll.StopMovement();
        ui.World.Step(5);
        Assert.Equal(gliding, scroll.Content.AnchoredPosition.Y);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        Assert.NotEmpty(reported);
        var last = reported[^1];
        Assert.Equal(1 - gliding / 900f, last.Y, 3);
        Assert.Equal(last.Y, scroll.VerticalNormalizedPosition, 3);
        Assert.All(reported.Zip(reported.Skip(1)), p => Assert.True(p.Second.Y <= p.First.Y));
    }

    [Fact]
    public void Without_inertia_the_content_stops_at_release_and_the_glide_eventually_ends()
    {
        using var ui = new UiFixture();
        var scroll = MakeVerticalView(ui);
        scroll.Inertia = false;
        var start = UiFixture.Center();
        ui.Press(start);
        ui.DragTo(start, start + new Vector2(0, 150), 5);
        ui.Release(start + new Vector2(0, 150));
        ui.World.Step(10);
        Assert.Equal(150f, scroll.Content!.AnchoredPosition.Y, 1);

        scroll.Inertia = true;
        scroll.Velocity = new Vector2(0, 300);
        ui.World.Step(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Content_pulled_past_its_edge_springs_back_and_normalised_position_can_be_set()
    {
        using var ui = new UiFixture();
        var scroll = MakeVerticalView(ui);
        var start = UiFixture.Center();
        ui.Press(start);
        ui.DragTo(start, start - new Vector2(0, 200), 5); // pull the top down into view
        var pulled = scroll.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -1f); // rubber band: less than the pointer moved
        ui.Release(start - new Vector2(0, 200));
        ui.World.Step(120);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(900f, scroll.Content.AnchoredPosition.Y, 3);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(450f, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_within_the_content()
    {
        using var ui = new UiFixture();
        var scroll = MakeVerticalView(ui);
        ui.World.Input.MovePointer(UiFixture.Center());
        ui.World.Input.ScrollWheel(-2);
        ui.World.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 3);
        ui.World.Input.ScrollWheel(10);
        ui.World.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
    }

    public static TheoryData<GridConstraint, int, TextAnchor, float[]> Grids => new()
    {
        // 5 cells of 100 x 50, spacing (10, 20), padding left 5, top 7, in a 350-wide rectangle: 3 columns fit.
        { GridConstraint.Flexible, 0, TextAnchor.UpperLeft, [5, -7, 115, -7, 225, -7, 5, -77, 115, -77] },
        { GridConstraint.FixedColumnCount, 2, TextAnchor.UpperLeft, [5, -7, 115, -7, 5, -77, 115, -77, 5, -147] },
        // One row, centred: 5 cells take 540 of the 345 inner width, starting at 5 + (345 - 540) / 2; 7 + (393 - 50) / 2 from the top.
        { GridConstraint.FixedRowCount, 1, TextAnchor.MiddleCenter, [-92.5f, -178.5f, 17.5f, -178.5f, 127.5f, -178.5f, 237.5f, -178.5f, 347.5f, -178.5f] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Grid_layout_places_cells(GridConstraint constraint, int count, TextAnchor alignment, float[] topLefts)
    {
        using var ui = new UiFixture();
        var panel = ui.Element("Grid", Vector2.Zero, new Vector2(350, 400));
        var grid = panel.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 0, 7, 0);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.ChildAlignment = alignment;
        var cells = Enumerable.Range(0, 5).Select(i => ui.Element("Cell" + i, new Vector2(999, 999), new Vector2(1, 1), panel, pivot: new Vector2(0.3f, 0.8f))).ToList();
        var hidden = ui.Element("Hidden", Vector2.Zero, Vector2.One, panel);
        hidden.SceneObject.SetActive(false);
        ui.World.Step();

        // Each cell's top-left corner relative to the grid's top-left corner.
        var gridTopLeft = new Vector2(panel.GetWorldCorners()[1].X, panel.GetWorldCorners()[1].Y);
        var actual = cells.SelectMany(c =>
        {
            var tl = c.GetWorldCorners()[1];
            return new[] { tl.X - gridTopLeft.X, tl.Y - gridTopLeft.Y };
        }).Select(v => MathF.Round(v, 3)).ToArray();
        Assert.Equal(topLefts, actual);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Rect.Size));
    }

    [Fact]
    public void A_fitted_grid_grows_to_its_cells()
    {
        using var ui = new UiFixture();
        var content = ui.Element("Content", Vector2.Zero, new Vector2(10, 10), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300, 200);
        grid.Spacing = new Vector2(20, 0);
        grid.Padding = new RectOffset(10, 10, 0, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.FitContent = true;
        for (var i = 0; i < 4; i++)
            ui.Element("Page" + i, Vector2.Zero, Vector2.One, content);
        ui.World.Step();
        Assert.Equal(new Vector2(10 + 4 * 300 + 3 * 20 + 10, 200), content.Rect.Size);
        Assert.Equal((4, 1), grid.GetGridSize());
    }
}
