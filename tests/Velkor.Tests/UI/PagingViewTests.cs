using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;
using Velkor.UI;

namespace Velkor.Tests.UI;

public class PagingViewTests
{
    [Fact]
    public void Creation_centres_the_page_cells_in_the_view()
    {
        using var p = new PagingFixture();
        Assert.Equal(new RectOffset(50, 50, 50, 50), p.Grid.Padding);
        Assert.Equal(400, p.Paging.currentViewRect.Width);
        // Page 0 shows centred: its cell's left edge sits 50 in from the view's.
        var page0 = p.Content.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(p.View.GetWorldBounds().XMin + 50, page0.GetWorldBounds().XMin, 3);
    }

    // Half a page is 160 px: the nearest page wins and exact halves go to the even page.
    [Theory]
    [InlineData(-159f, 0)]
    [InlineData(-160f, 0)]
    [InlineData(-161f, 1)]
    [InlineData(-479f, 1)]
    [InlineData(-480f, 2)]
    [InlineData(-481f, 2)]
    public void A_drag_that_rests_before_release_goes_to_the_nearest_page(float distance, int page)
    {
        using var p = new PagingFixture();
        p.Drag(distance);
        Assert.Equal(distance, p.ContentX, 3);
        Assert.Equal(page, p.Paging.pageIndex);
        Assert.Equal(new[] { page }, p.Pages);
        p.Settle();
        Assert.Equal(-PagingFixture.Pitch * page, p.ContentX);
    }

    [Theory]
    [InlineData(-4f, 1)]
    [InlineData(-3.9f, 0)]
    [InlineData(4f, 0)] // a flick right on the first page: clamped
    public void A_short_drag_ending_in_a_flick_of_four_pixels_or_more_turns_one_page(float lastMove, int page)
    {
        using var p = new PagingFixture();
        p.Drag(-60, lastMove);
        Assert.Equal(page, p.Paging.pageIndex);
        Assert.Equal(page, p.Paging.prevPageIndex);
        Assert.Equal(new[] { page }, p.Pages);
        p.Settle();
        Assert.Equal(-PagingFixture.Pitch * page, p.ContentX);
    }

    [Fact]
    public void A_flick_adds_its_movement_to_the_content_before_the_glide_starts()
    {
        using var p = new PagingFixture();
        p.Drag(-60, -6);
        // The drag moved the content by 66; the flick adds its 6 once more.
        Assert.Equal(new Vector2(-72, p.Content.AnchoredPosition.Y), p.Paging.initialPosition);
        Assert.Equal(new Vector2(-320, p.Content.AnchoredPosition.Y), p.Paging.destPosition);
    }

    [Fact]
    public void A_flick_left_on_the_last_page_stays_there_and_still_tells_the_listener()
    {
        using var p = new PagingFixture(pages: 3);
        p.Drag(-60, -6);
        p.Settle();
        p.Drag(-60, -6);
        p.Settle();
        Assert.Equal(2, p.Paging.pageIndex);
        p.Drag(-60, -6);
        p.Settle();
        Assert.Equal(new[] { 1, 2, 2 }, p.Pages);
        Assert.Equal(-2 * PagingFixture.Pitch, p.ContentX);
    }

    [Fact]
    public void The_glide_follows_the_curve_with_the_fixed_slopes()
    {
        using var p = new PagingFixture();
        p.Drag(-200);
        var start = p.ContentX;
        Assert.Equal(-200, start, 3);
        var dest = -PagingFixture.Pitch;
        var seen = new List<float>();
        for (var frame = 1; frame <= 12; frame++)
        {
            p.Ui.World.Step();
            seen.Add((p.ContentX - start) / (dest - start));
        }
        // 12 frames of 0.025 s: s = frame / 12, progress 0.3s + 2.1s^2 - 1.4s^3.
        for (var frame = 1; frame < 12; frame++)
        {
            var s = frame / 12f;
            Assert.Equal(0.3f * s + 2.1f * s * s - 1.4f * s * s * s, seen[frame - 1], 1e-3f);
        }
        Assert.Equal(1f, seen[^1]);
        Assert.False(p.Paging.isAnimating);
        Assert.Equal(dest, p.ContentX);
    }

    [Fact]
    public void A_new_drag_stops_a_running_glide_where_it_is()
    {
        using var p = new PagingFixture();
        p.Drag(-200);
        p.Ui.World.Step(4);
        Assert.True(p.Paging.isAnimating);
        p.Ui.Press(UiFixture.Center());
        // The press alone does not stop the glide; the drag that begins does.
        Assert.True(p.Paging.isAnimating);
        var held = p.ContentX;
        p.Ui.DragTo(UiFixture.Center(), UiFixture.Center(-30), 3);
        Assert.False(p.Paging.isAnimating);
        Assert.Equal(held - 30, p.ContentX, 3);
    }

    [Theory]
    [InlineData(500f, 100)]
    [InlineData(401f, 50)] // 50.5: halves go to the even neighbour
    [InlineData(403f, 52)] // 51.5
    public void A_change_of_the_view_size_recomputes_the_margins_at_the_next_frame(float width, int margin)
    {
        using var p = new PagingFixture();
        p.View.SizeDelta = new Vector2(width, 300);
        Assert.Equal(50, p.Grid.Padding.Left);
        p.Ui.World.Step();
        Assert.Equal(new RectOffset(margin, margin, 50, 50), p.Grid.Padding);
        Assert.Equal(width, p.Paging.currentViewRect.Width);
    }

    [Fact]
    public void On_initialize_shows_the_page_after_the_next_frame_without_touching_page_or_listener()
    {
        using var p = new PagingFixture();
        p.Paging.OnInitialize(2);
        p.Ui.World.Step();
        Assert.Equal(-2 * PagingFixture.Pitch, p.ContentX);
        Assert.Equal(0, p.Paging.pageIndex);
        Assert.Empty(p.Pages);

        // The next drag end compares with the previous drag's page (0): a flick here is not a flick.
        p.Drag(-60, -6);
        Assert.Equal(2, p.Paging.pageIndex);
    }

    [Fact]
    public void Move_page_with_a_duration_glides_from_where_the_content_is()
    {
        using var p = new PagingFixture();
        p.Drag(-200);
        p.Ui.World.Step(3);
        var from = p.ContentX;
        p.Paging.movePage(3, 0.5f);
        Assert.Equal(from, p.Paging.initialPosition.X);
        p.Ui.World.Step();
        // One frame of a half-second glide that leaves at a third of a linear glide's speed: a short way on.
        Assert.InRange(p.ContentX, from - 30, from - 1);
        p.Ui.World.Step(10);
        Assert.InRange(p.ContentX, -3 * PagingFixture.Pitch + 1, from - 1);
        p.Ui.World.Step(10);
        Assert.Equal(-3 * PagingFixture.Pitch, p.ContentX);
        Assert.Equal(1, p.Paging.pageIndex);
        Assert.Equal(new[] { 1 }, p.Pages);
    }

    [Fact]
    public void A_view_without_pages_stays_on_page_zero()
    {
        using var p = new PagingFixture(pages: 0);
        p.Drag(-60, -6);
        Assert.Equal(0, p.Paging.pageIndex);
        Assert.Equal(new[] { 0 }, p.Pages);
    }

    [Fact]
    public void Remove_listener_silences_the_page_reports()
    {
        using var p = new PagingFixture();
        p.Paging.RemoveListener();
        p.Drag(-200);
        Assert.Equal(1, p.Paging.pageIndex);
        Assert.Empty(p.Pages);
    }

    [Fact]
    public void Pulled_past_the_first_page_the_view_glides_back_and_no_leftover_spring_speed_carries_it_off()
    {
        using var p = new PagingFixture();
        p.Drag(120);
        Assert.True(p.ContentX > 0);
        var seen = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            p.Ui.World.Step();
            seen.Add(p.ContentX);
        }
        Assert.Equal(0, p.Paging.pageIndex);
        Assert.Equal(0, seen[^1]);
        // Straight home along the glide: never past the page, never back out.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(pair.Second <= pair.First && pair.Second >= 0));
        p.Ui.World.Step(30);
        Assert.Equal(0, p.ContentX);
    }

    [Fact]
    public void A_paging_view_added_before_its_scroll_view_is_told_to_come_after_it()
    {
        using var ui = new Engine.Tests.UI.UiFixture();
        using (ui.Runtime.Batch())
        {
            ui.Element("Pager", Vector2.Zero, new Vector2(400, 300)).SceneObject.AddComponent<UIPagingViewController>(); // brings its own
            var right = ui.Element("Right", Vector2.Zero, new Vector2(400, 300)).SceneObject;
            right.AddComponent<ScrollRect>();
            right.AddComponent<UIPagingViewController>();
            var wrong = ui.Element("Wrong", Vector2.Zero, new Vector2(400, 300)).SceneObject;
            wrong.AddComponent<UIPagingViewController>();
            wrong.AddComponent<ScrollRect>();
        }
        ui.World.Step();
        var error = Assert.Single(ui.Runtime.Log.Lines, l => l.Level == Engine.LogLevel.Error).Text;
        Assert.StartsWith($"UIPagingViewController on 'Wrong' {UIPagingViewController.OrderFault}: add it after the ScrollRect", error);
    }
}
