using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;

namespace Velkor.Tests.UI;

public class TableViewTests
{
    [Fact]
    public void Ten_rows_in_a_window_of_three_make_only_the_rows_touching_it_each_logged_once()
    {
        using var t = new TableFixture();
        Assert.Equal(new[] { 0, 1, 2 }, t.Indices);
        Assert.Equal(new[] { "Create : 0", "Create : 1", "Create : 2" }, t.CreateLines);
        Assert.Equal(new[] { 0f, -64f, -128f }, t.Table.cells.Select(c => c.Top.Y));
        Assert.Equal(new[] { "Row 0", "Row 1", "Row 2" }, t.Cells.Select(c => c.Shown));
        Assert.Equal(10 * 60 + 9 * 4, t.Content.Rect.Height);
        Assert.False(t.Table.cellBase!.ActiveSelf);
        Assert.All(t.Cells, c => Assert.Same(t.Content.Transform, c.Transform.Parent));
    }

    [Fact]
    public void Empty_data_sizes_the_content_to_its_padding_and_makes_no_cell()
    {
        using var t = new TableFixture(rows: 0, configure: table => table.padding = new RectOffset(0, 0, 10, 6));
        Assert.Empty(t.Table.cells);
        Assert.Empty(t.CreateLines);
        Assert.Equal(16, t.Content.Rect.Height);
    }

    [Fact]
    public void A_first_build_while_scrolled_starts_at_the_first_row_with_an_edge_in_the_window()
    {
        // Rows of 40 and 80 by turns, 4 apart, 10 of padding on top; the window shows 300..490 below the top.
        using var t = new TableFixture(rows: 20, configure: table =>
        {
            table.BuildOnStart = false;
            table.padding = new RectOffset(0, 0, 10, 0);
            table.Heights = i => i % 2 == 0 ? 40 : 80;
        });
        t.Content.AnchoredPosition = new Vector2(0, 300);
        t.Table.Build();
        // Tops: -10, -54, -138, -182, -266, -310 (row 5, bottom -390): row 4's bottom (-306) is the first edge inside.
        Assert.Equal(4, t.Indices[0]);
        Assert.Equal(-266, t.Table.cells.First!.Value.Top.Y);
        Assert.Equal(40, t.Table.cells.First.Value.Height);
        Assert.Equal(new[] { 4, 5, 6, 7 }, t.Indices);
        Assert.Equal(new[] { "Create : 4", "Create : 5", "Create : 6", "Create : 7" }, t.CreateLines);
    }

    [Fact]
    public void A_row_covering_the_whole_window_with_neither_edge_inside_is_not_chosen()
    {
        using var t = new TableFixture(rows: 2, configure: table =>
        {
            table.BuildOnStart = false;
            table.Heights = i => 600;
        });
        t.Content.AnchoredPosition = new Vector2(0, 100);
        t.Table.Build();
        Assert.Empty(t.Table.cells);
        Assert.Empty(t.CreateLines);
    }

    [Fact]
    public void A_next_row_whose_top_is_exactly_at_the_window_bottom_is_created()
    {
        // Two rows of 90 and two gaps of 5 make 190: row 2's top lands on the window's bottom edge.
        using var t = new TableFixture(configure: table =>
        {
            table.spacingHeight = 5;
            table.Heights = i => 90;
        });
        Assert.Equal(new[] { 0, 1, 2 }, t.Indices);
        Assert.Equal(-190, t.Table.cells.Last!.Value.Top.Y);
    }

    [Fact]
    public void The_first_scroll_change_counts_as_toward_the_start_so_nothing_recycles_before_the_second()
    {
        using var t = new TableFixture();
        // Two wheel steps in one frame: 80 down, and row 0 (bottom -60) has left the window (top -80).
        t.Ui.World.Input.MovePointer(UiFixture.Center());
        t.Ui.World.Input.ScrollWheel(-2);
        t.Ui.World.Step();
        Assert.Equal(80, t.Content.AnchoredPosition.Y);
        Assert.Equal(new[] { 0, 1, 2 }, t.Indices);
        Assert.True(t.Table.prevScrollPos.Y < 1);
        t.Wheel(1);
        Assert.Equal(1, t.Indices[0]);
        t.AssertCovered();
        // Row 3 is row 0's cell moved to the end; only row 4 needed a clone.
        Assert.Equal(new[] { "Create : 0", "Create : 1", "Create : 2", "Create : 4" }, t.CreateLines);
    }

    [Fact]
    public void Scrolling_moves_the_same_cells_between_the_ends_and_keeps_the_window_covered()
    {
        using var t = new TableFixture(rows: 10_000, configure: table => table.Heights = i => i % 3 == 0 ? 90 : 60);
        t.Wheel(1);
        t.Wheel(1);
        var alive = t.Table.cells.ToHashSet();
        var created = t.CreateLines.Count;
        for (var i = 0; i < 60; i++)
        {
            t.Wheel(1);
            t.AssertCovered();
        }
        Assert.True(t.Indices[0] > 30);
        for (var i = 0; i < 40; i++)
        {
            t.Wheel(-1);
            t.AssertCovered();
        }
        // A window of 190 over rows of 60 and 90 never needs more than five cells.
        Assert.InRange(t.Table.cells.Count, 3, 5);
        Assert.Subset(t.Table.cells.ToHashSet(), alive);
        Assert.InRange(t.CreateLines.Count - created, 0, 5 - alive.Count);
        Assert.All(t.Table.cells, c => Assert.True(c.IsAlive));
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_like_the_wheel()
    {
        using var t = new TableFixture(rows: 100);
        t.Ui.Press(UiFixture.Center(0, -60));
        t.Ui.DragTo(UiFixture.Center(0, -60), UiFixture.Center(0, 60), 12);
        t.Ui.DragTo(UiFixture.Center(0, 60), UiFixture.Center(0, 20), 4);
        Assert.Equal(80, t.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1, t.Indices[0]);
        t.AssertCovered();
        // Released while moving, the list glides on and stays covered.
        t.Ui.Release(UiFixture.Center(0, 20));
        for (var i = 0; i < 30; i++)
        {
            t.Ui.World.Step();
            t.AssertCovered();
        }
    }

    [Fact]
    public void Cells_past_the_end_hide_and_come_back_in_order_on_the_way_up()
    {
        // The window reaches 200 below the view, so at the end of the list cells go past the last row.
        using var t = new TableFixture(rows: 8, configure: table => table.visibleRectPadding = new RectOffset(0, 0, 0, 200));
        var count = t.Table.cells.Count;
        t.Wheel(20);
        Assert.Equal(8 * 64 - 4 - 190, t.Content.AnchoredPosition.Y, 2);
        var hidden = t.Cells.Where(c => !c.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(hidden);
        Assert.All(hidden, c => Assert.True(c.Index >= 8));
        Assert.Equal(count, t.Table.cells.Count);

        t.Wheel(-20);
        Assert.Equal(0, t.Content.AnchoredPosition.Y, 2);
        Assert.Equal(Enumerable.Range(0, t.Table.cells.Count), t.Indices);
        Assert.All(t.Cells, c => Assert.True(c.SceneObject.ActiveSelf));
        t.AssertCovered();
    }

    [Fact]
    public void Building_again_after_the_data_shrank_hides_the_cells_for_rows_that_went()
    {
        using var t = new TableFixture();
        t.Table.tableData = ["only A", "only B"];
        t.Table.Build();
        Assert.Equal(new[] { 0, 1, 2 }, t.Indices);
        Assert.Equal(new[] { true, true, false }, t.Cells.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal(new[] { "only A", "only B", "Row 2" }, t.Cells.Select(c => c.Shown));
        Assert.Equal(2 * 60 + 4, t.Content.Rect.Height);
        Assert.Equal(3, t.CreateLines.Count);
    }

    [Fact]
    public void Rows_of_their_own_heights_set_the_cell_heights_and_the_content_height()
    {
        using var t = new TableFixture(rows: 4, configure: table => table.Heights = i => 30 + 10 * i);
        Assert.Equal(new[] { 30f, 40f, 50f, 60f }, t.Table.cells.Select(c => c.Height));
        Assert.Equal(new[] { 0f, -34f, -78f, -132f }, t.Table.cells.Select(c => c.Top.Y));
        Assert.Equal(30 + 40 + 50 + 60 + 3 * 4, t.Content.Rect.Height);
        // Widths stay the template's: stretched over the content.
        Assert.All(t.Table.cells, c => Assert.Equal(300, c.CachedRectTransform.Rect.Width));
    }

    [Fact]
    public void A_scroll_report_equal_to_the_previous_one_counts_as_toward_the_start()
    {
        using var t = new TableFixture(configure: table => table.BuildOnStart = false);
        t.Table.Build();
        t.Table.prevScrollPos = new Vector2(0, 0.5f);
        t.Content.AnchoredPosition = new Vector2(0, 80);
        t.Table.OnScrollPosChanged(new Vector2(0, 0.5f));
        Assert.Equal(0, t.Indices[0]);
        t.Table.OnScrollPosChanged(new Vector2(0, 0.4999f));
        Assert.Equal(1, t.Indices[0]);
    }

    [Theory]
    [InlineData("content")]
    [InlineData("cell")]
    [InlineData("component")]
    public void A_scene_that_breaks_the_table_views_contract_is_told_what_is_wrong(string broken)
    {
        using var t = new TableFixture(configure: table =>
        {
            table.BuildOnStart = false;
            var cell = table.cellBase!;
            if (broken == "content")
                table.CachedScrollRect.Content!.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 190));
            else if (broken == "cell")
                cell.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 60));
            else
                cell.Runtime.DestroyImmediate(cell.GetComponent<RowCell>()!);
        });
        t.Table.Build();
        t.Table.Build();
        var error = Assert.Single(t.Runtime.Log.Lines, l => l.Level == Engine.LogLevel.Error).Text;
        Assert.StartsWith("Table view 'Table': ", error);
        Assert.Contains(broken switch
        {
            "content" => $"the content 'Content' {RowTable.TopAnchorFault}",
            "cell" => $"the template cell 'Cell' {RowTable.TopAnchorFault}",
            _ => $"the template cell 'Cell' {RowTable.NoCellFault} (UITableViewCell`1)",
        }, error);
        Assert.Equal(broken == "component" ? 0 : 3, t.Table.cells.Count);
    }

    private static float Uneven(int row) => 30.3f + (int)((long)row * 7919 % 41);

    [Fact]
    public void A_million_rows_of_uneven_heights_show_exactly_the_rows_under_the_window_at_the_ends_the_middle_and_after_jumps()
    {
        const int rows = 1_000_000;
        using var t = new TableFixture(rows: rows, configure: table => table.Heights = Uneven);
        var spacing = (double)t.Table.spacingHeight;
        var tops = new double[rows + 1];
        for (var i = 0; i < rows; i++)
            tops[i + 1] = tops[i] + Uneven(i) + spacing;
        var end = tops[rows] - spacing - 190;
        Assert.Equal((float)(tops[rows] - spacing), t.Content.Rect.Height);

        // Far, near, back and forth, and wheel steps between: every stop shows the rows under it, in place.
        foreach (var offset in new[] { end, end / 2, end / 3, end, 0, end * 0.73, end * 0.7300001, end - 1000, 120, end / 2 })
        {
            t.Content.AnchoredPosition = new Vector2(0, (float)offset);
            t.Ui.World.Step();
            AssertShowsRowsUnderTheWindow(t, tops);
            t.Wheel(3);
            AssertShowsRowsUnderTheWindow(t, tops);
            t.Wheel(-2);
            AssertShowsRowsUnderTheWindow(t, tops);
        }
        // A long glide, a window at a time, from the middle: every cell is recycled thousands of times.
        for (var step = 0; step < 6000; step++)
        {
            t.Content.AnchoredPosition = new Vector2(0, (float)((end / 2) + (step * 170.0)));
            t.Ui.World.Step();
        }
        AssertShowsRowsUnderTheWindow(t, tops);
        Assert.InRange(t.Table.cells.Count, 3, 8);
    }

    /// <summary>
    /// The shown cells are the rows whose extent meets the window (worked out here in double precision), and a few
    /// rows beside it that the cells have not yet been recycled from, each at its own row's offset. A float holds offsets near 5e7 to within 4 units, so a row
    /// that reaches less than that into the window may be left out: far below any row's height.
    /// </summary>
    private static void AssertShowsRowsUnderTheWindow(TableFixture t, double[] tops)
    {
        const double Slack = 8;
        double y = t.Content.AnchoredPosition.Y;
        var rows = t.Table.tableData.Count;
        var under = new List<int>();
        var first = Array.BinarySearch(tops, y);
        first = Math.Max(0, (first < 0 ? ~first : first) - 1);
        for (var r = first; r < rows && tops[r] < y + 190 - Slack; r++)
        {
            if (tops[r] + Uneven(r) > y + Slack)
                under.Add(r);
        }
        var shown = t.Cells.Where(c => c.SceneObject.ActiveSelf).ToList();
        var indices = shown.Select(c => c.Index).ToHashSet();
        Assert.NotEmpty(under);
        Assert.True(under.All(indices.Contains), $"at {y}: rows {string.Join(", ", under)} are under the window; shown {string.Join(", ", indices.Order())}");
        Assert.True(indices.All(i => i >= under[0] - 3 && i <= under[^1] + 3), $"at {y}: rows {string.Join(", ", under)} are under the window; shown {string.Join(", ", t.Cells.Select(c => $"{c.Index}{(c.SceneObject.ActiveSelf ? "" : "h")}@{c.Top.Y}"))}");
        Assert.All(shown, c => Assert.InRange(c.Top.Y, -(float)tops[c.Index] - Slack, -(float)tops[c.Index] + Slack));
        Assert.All(shown, c => Assert.Equal(t.Table.tableData[c.Index], c.Shown));
    }
}
