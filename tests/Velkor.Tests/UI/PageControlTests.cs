using Engine;
using Engine.UI;

namespace Velkor.Tests.UI;

public class PageControlTests
{
    [Fact]
    public void The_paging_view_makes_one_dot_per_page_from_the_hidden_template()
    {
        using var p = new PagingFixture(pages: 5, dots: true);
        var dots = p.Dots!;
        Assert.False(dots.toggle_Base!.SceneObject.ActiveSelf);
        Assert.Equal(5, dots.list_Toggles.Count);
        Assert.All(dots.list_Toggles, d =>
        {
            Assert.True(d.SceneObject.ActiveSelf);
            Assert.Same(dots.toggle_Base.Transform.Parent, d.Transform.Parent);
            Assert.Equal(dots.toggle_Base.Transform.LocalScale, d.Transform.LocalScale);
            Assert.NotSame(dots.toggle_Base, d);
        });
        // The template's exclusive group keeps one dot on: the first.
        Assert.Equal(new[] { true, false, false, false, false }, dots.list_Toggles.Select(d => d.IsOn));
    }

    [Fact]
    public void A_drag_to_another_page_lights_its_dot_and_the_group_puts_the_others_out()
    {
        using var p = new PagingFixture(pages: 5, dots: true);
        p.Drag(-200);
        Assert.Equal(new[] { false, true, false, false, false }, p.Dots!.list_Toggles.Select(d => d.IsOn));
        p.Settle();
        p.Drag(-60, -6);
        Assert.Equal(new[] { false, false, true, false, false }, p.Dots.list_Toggles.Select(d => d.IsOn));
    }

    [Fact]
    public void Fewer_pages_destroy_dots_from_the_last_down_and_an_index_outside_does_nothing()
    {
        using var p = new PagingFixture(pages: 5, dots: true);
        var dots = p.Dots!;
        var gone = new List<string>();
        for (var i = 0; i < dots.list_Toggles.Count; i++)
        {
            dots.list_Toggles[i].SceneObject.Name = "Dot" + i;
            dots.list_Toggles[i].SceneObject.AddComponent<DestroyProbe>().Gone = gone;
        }
        var kept = dots.list_Toggles.Take(3).ToList();
        dots.SetNumberOfPages(3);
        p.Ui.World.Step();
        Assert.Equal(new[] { "Dot4", "Dot3" }, gone);
        Assert.Equal(kept, dots.list_Toggles);

        dots.SetCurrentPage(3);
        dots.SetCurrentPage(-1);
        Assert.Equal(new[] { true, false, false }, dots.list_Toggles.Select(d => d.IsOn));
        dots.SetNumberOfPages(3);
        Assert.Equal(kept, dots.list_Toggles);
        dots.SetNumberOfPages(4);
        Assert.Equal(4, dots.list_Toggles.Count);
        Assert.False(dots.list_Toggles[3].IsOn);
    }

    private sealed class DestroyProbe : Component
    {
        public List<string>? Gone { get; set; }

        protected internal override void OnDestroy() => Gone?.Add(Name);
    }
}
