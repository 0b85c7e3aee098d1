using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    private static Toggle MakeToggle(UiFixture ui, string name, float x, ToggleGroup group)
    {
        var toggle = ui.Add<Toggle>(name, new Vector2(x, 0), new Vector2(80, 80));
        toggle.SceneObject.AddComponent<Image>();
        var check = ui.Add<Image>(name + "Check", Vector2.Zero, new Vector2(40, 40), toggle.RectTransform);
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on()
    {
        using var ui = new UiFixture();
        var group = ui.Runtime.CreateObject("Group").AddComponent<ToggleGroup>();
        var toggles = new[] { MakeToggle(ui, "A", -200, group), MakeToggle(ui, "B", 0, group), MakeToggle(ui, "C", 200, group) };
        var changes = new List<string>();
        foreach (var t in toggles)
            t.OnValueChanged.AddListener(v => changes.Add($"{t.Name}={v}"));
        ui.World.Step();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
        Assert.True(toggles[0].Graphic!.SceneObject.ActiveSelf);
        Assert.False(toggles[1].Graphic!.SceneObject.ActiveSelf);

        ui.Press(UiFixture.Center(200));
        ui.Release(UiFixture.Center(200));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { "A=False", "C=True" }, changes);
        Assert.True(toggles[2].Graphic!.SceneObject.ActiveSelf);

        // Clicking the one that is on leaves it on.
        ui.Press(UiFixture.Center(200));
        ui.Release(UiFixture.Center(200));
        toggles[2].IsOn = false;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));

        toggles[1].IsOn = true;
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Single(group.ActiveToggles());

        group.AllowSwitchOff = true;
        ui.Press(UiFixture.Center());
        ui.Release(UiFixture.Center());
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_lone_toggle_flips_on_each_click()
    {
        using var ui = new UiFixture();
        var toggle = ui.Add<Toggle>("T", Vector2.Zero, new Vector2(80, 80));
        toggle.SceneObject.AddComponent<Image>();
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        for (var i = 0; i < 3; i++)
        {
            ui.Press(UiFixture.Center());
            ui.Release(UiFixture.Center());
        }
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true, false, true }, values);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_slider_follows_press_and_drag_within_its_range()
    {
        using var ui = new UiFixture();
        var slider = ui.Add<Slider>("S", Vector2.Zero, new Vector2(400, 40));
        slider.SceneObject.AddComponent<Image>();
        var fill = ui.Element("Fill", Vector2.Zero, Vector2.Zero, slider.RectTransform);
        fill.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        ui.Press(UiFixture.Center(100)); // three quarters along
        Assert.Equal(17.5f, slider.Value, 3);
        Assert.Equal(new Vector2(0.75f, 1), fill.AnchorMax);
        ui.MoveTo(UiFixture.Center(-100));
        Assert.Equal(12.5f, slider.Value, 3);
        ui.MoveTo(UiFixture.Center(-900)); // past the end: clamped
        ui.Release(UiFixture.Center(-900));
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 17.5f, 12.5f, 10f }, values);

        slider.WholeNumbers = true;
        slider.Value = 14.6f;
        Assert.Equal(15f, slider.Value);
        slider.Value = 99;
        Assert.Equal(20f, slider.Value);
    }
}
