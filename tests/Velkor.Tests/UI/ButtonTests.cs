using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;
using Velkor.UI;

namespace Velkor.Tests.UI;

public class ButtonTests
{
    private static UIButton Button(UiFixture ui, List<string> calls)
    {
        var button = ui.Add<UIButton>("KitButton", Vector2.Zero, new Vector2(200, 80));
        button.btnEvent!.AddListener(() => calls.Add("editor"));
        return button;
    }

    private static void Click(UiFixture ui)
    {
        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
    }

    [Fact]
    public void A_click_runs_the_editor_listeners_then_the_code_listener_and_a_second_code_listener_replaces_the_first()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var button = Button(ui, calls);
        button.AddClickListener(() => calls.Add("first"));
        button.AddClickListener(() => calls.Add("second"));
        Click(ui);
        Assert.Equal(new[] { "editor", "second" }, calls);

        calls.Clear();
        button.RemoveClickListener();
        Click(ui);
        Assert.Equal(new[] { "editor" }, calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_still_reaches_both_kinds_of_listener()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var button = Button(ui, calls);
        button.AddClickListener(() => calls.Add("code"));
        button.Interactable = false;
        ui.World.Step(5);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Click(ui);
        Assert.Equal(new[] { "editor", "code" }, calls);
    }

    [Fact]
    public void The_button_brings_its_own_hit_image_and_a_press_dragged_off_it_clicks_nothing()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var button = Button(ui, calls);
        Assert.NotNull(button.GetComponent<Image>());
        Assert.Same(button.GetComponent<Image>(), ui.Runtime.UI.Raycast(UiFixture.Center()));

        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center(300));
        Assert.Empty(calls);
    }

    [Fact]
    public void Without_an_editor_event_the_code_listener_still_runs_and_the_group_tells_its_index()
    {
        using var ui = new UiFixture();
        var calls = new List<string>();
        var button = Button(ui, calls);
        button.btnEvent = null;
        button.uiGroup = button.SceneObject.AddComponent<UIGroup>();
        button.uiGroup.nGroupIndex = 3;
        button.AddClickListener(() => calls.Add("code"));
        Click(ui);
        Assert.Equal(new[] { "code" }, calls);
        Assert.Equal(3, button.uiGroup.Index);
    }
}
