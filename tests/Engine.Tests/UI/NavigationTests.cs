using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Focus moved by keys and the gamepad: nearest in the direction, tab order, activation, what is passed over.</summary>
public class NavigationTests
{
    // A 3 x 2 grid of buttons, 200 apart across and 150 apart down, each counting its clicks.
    private static (Button[] Buttons, int[] Clicks) Grid(UiFixture ui)
    {
        var buttons = new Button[6];
        var clicks = new int[6];
        for (var i = 0; i < 6; i++)
        {
            var at = i;
            var b = ui.Add<Button>($"B{i}", new Vector2(-200 + (200 * (i % 3)), 75 - (150 * (i / 3))), new Vector2(120, 60));
            b.SceneObject.AddComponent<Image>();
            b.OnClick.AddListener(() => clicks[at]++);
            buttons[i] = b;
        }
        return (buttons, clicks);
    }

    private static void Tap(UiFixture ui, Key key)
    {
        ui.World.Input.PressKey(key);
        ui.World.Step();
        ui.World.Input.ReleaseKey(key);
        ui.World.Step();
    }

    private static void Tap(UiFixture ui, PadButton button)
    {
        ui.World.Input.PressPadButton(button);
        ui.World.Step();
        ui.World.Input.ReleasePadButton(button);
        ui.World.Step();
    }

    private static string? FocusName(UiFixture ui) => ui.Runtime.UI.Navigation.Focused?.Name;

    [Fact]
    public void Arrows_go_to_the_nearest_control_in_the_direction_and_Enter_clicks_it()
    {
        using var ui = new UiFixture();
        var (_, clicks) = Grid(ui);
        ui.World.Step();
        var nav = ui.Runtime.UI.Navigation;
        Assert.False(nav.MarkVisible);

        // The first key puts the focus on the first control and moves nothing.
        Tap(ui, Key.Right);
        Assert.Equal("B0", FocusName(ui));
        Assert.True(nav.MarkVisible);

        var path = new List<string?>();
        foreach (var key in new[] { Key.Right, Key.Right, Key.Right, Key.Down, Key.Left, Key.Up, Key.Down, Key.Down })
        {
            Tap(ui, key);
            path.Add(FocusName(ui));
        }
        // Past the last column and below the last row the focus stays.
        Assert.Equal(new[] { "B1", "B2", "B2", "B5", "B4", "B1", "B4", "B4" }, path);

        Tap(ui, Key.Return);
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 0 }, clicks);
    }

    [Fact]
    public void The_pad_moves_with_its_D_pad_and_stick_and_A_activates()
    {
        using var ui = new UiFixture();
        var (_, clicks) = Grid(ui);
        ui.World.Step();
        Tap(ui, PadButton.DPadDown);
        Assert.Equal("B0", FocusName(ui));
        Tap(ui, PadButton.DPadDown);
        Assert.Equal("B3", FocusName(ui));

        // A stick held to the right moves once, then repeats after the delay.
        ui.World.Input.SetPadStick(left: true, new Vector2(0.9f, 0.1f));
        ui.World.Step();
        Assert.Equal("B4", FocusName(ui));
        ui.World.Step(5);
        Assert.Equal("B4", FocusName(ui));
        ui.World.Host.RunUntil(() => FocusName(ui) == "B5", (int)(UiNavigation.RepeatDelay * 60) + 5);
        Assert.Equal("B5", FocusName(ui));
        ui.World.Input.SetPadStick(left: true, Vector2.Zero);
        ui.World.Step();

        Tap(ui, PadButton.A);
        Assert.Equal(1, clicks[5]);
        Assert.Equal(1, clicks.Sum());
    }

    [Fact]
    public void Tab_steps_through_the_controls_in_building_order_and_Shift_Tab_steps_back()
    {
        using var ui = new UiFixture();
        Grid(ui);
        ui.World.Step();
        Tap(ui, Key.Tab);
        var order = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            Tap(ui, Key.Tab);
            order.Add(FocusName(ui));
        }
        Assert.Equal(new[] { "B1", "B2", "B3", "B4", "B5", "B0" }, order);

        ui.World.Input.PressKey(Key.LeftShift);
        Tap(ui, Key.Tab);
        ui.World.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal("B5", FocusName(ui));
        Tap(ui, PadButton.RightShoulder);
        Assert.Equal("B0", FocusName(ui));
        Tap(ui, PadButton.LeftShoulder);
        Assert.Equal("B5", FocusName(ui));
    }

    [Fact]
    public void A_covering_panel_takes_the_focus_while_it_is_open_and_gives_it_back_when_it_closes()
    {
        using var ui = new UiFixture();
        var (buttons, clicks) = Grid(ui);
        ui.World.Step();
        Tap(ui, Key.Down);
        Tap(ui, Key.Down);
        Assert.Equal("B3", FocusName(ui));

        // A popup: a full-screen dimming layer that catches the pointer, with one button of its own.
        var dim = ui.Add<Image>("Dim", Vector2.Zero, new Vector2(1280, 720));
        var ok = ui.Add<Button>("Ok", new Vector2(0, -250), new Vector2(160, 60), dim.RectTransform);
        ok.SceneObject.AddComponent<Image>();
        var okClicks = 0;
        ok.OnClick.AddListener(() => okClicks++);
        ui.World.Step();
        Assert.Equal("Ok", FocusName(ui));
        Assert.Equal(new[] { "Ok" }, ui.Runtime.UI.Navigation.Candidates().Select(c => c.Name));

        // Nothing behind it can be reached.
        Tap(ui, Key.Up);
        Tap(ui, Key.Left);
        Assert.Equal("Ok", FocusName(ui));
        Tap(ui, Key.Return);
        Assert.Equal(1, okClicks);
        Assert.Equal(0, clicks.Sum());

        dim.SceneObject.SetActive(false);
        ui.World.Step();
        Assert.Equal("B0", FocusName(ui));

        // A switched-off control is passed over.
        buttons[1].Interactable = false;
        Tap(ui, Key.Right);
        Assert.Equal("B2", FocusName(ui));
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_a_focused_toggle_flips_on_Enter()
    {
        using var ui = new UiFixture();
        var slider = ui.Add<Slider>("Volume", new Vector2(0, 100), new Vector2(300, 40));
        slider.SceneObject.AddComponent<Image>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.Value = 50;
        var toggle = ui.Add<Toggle>("Sound", new Vector2(0, -100), new Vector2(80, 80));
        toggle.SceneObject.AddComponent<Image>();
        ui.World.Step();

        Tap(ui, Key.Down);
        Assert.Equal("Volume", FocusName(ui));
        Tap(ui, Key.Right);
        Tap(ui, Key.Right);
        Assert.Equal(70f, slider.Value);
        Tap(ui, Key.Left);
        Assert.Equal(60f, slider.Value);
        Assert.Equal("Volume", FocusName(ui));

        Tap(ui, Key.Down);
        Assert.Equal("Sound", FocusName(ui));
        Tap(ui, Key.Return);
        Assert.True(toggle.IsOn);
        Tap(ui, PadButton.A);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void The_pointer_hides_the_mark_and_a_clicked_control_keeps_the_focus()
    {
        using var ui = new UiFixture();
        var (_, clicks) = Grid(ui);
        ui.World.Step();
        var nav = ui.Runtime.UI.Navigation;
        Tap(ui, Key.Right);
        Assert.True(nav.MarkVisible);

        var b4 = UiFixture.Center(0, -75);
        ui.Press(b4);
        ui.Release(b4);
        Assert.False(nav.MarkVisible);
        Assert.Equal(1, clicks[4]);

        // The first key shows the mark on the clicked control; Enter clicks it again.
        Tap(ui, Key.Up);
        Assert.True(nav.MarkVisible);
        Assert.Equal("B4", FocusName(ui));
        Tap(ui, Key.Return);
        Assert.Equal(2, clicks[4]);
    }

    [Fact]
    public void Switched_off_navigation_leaves_the_keys_alone()
    {
        using var ui = new UiFixture();
        var (_, clicks) = Grid(ui);
        ui.World.Step();
        var nav = ui.Runtime.UI.Navigation;
        nav.Enabled = false;
        Tap(ui, Key.Right);
        Tap(ui, Key.Return);
        Assert.Null(nav.Focused);
        Assert.False(nav.MarkVisible);
        Assert.Equal(0, clicks.Sum());
    }

    [Fact]
    public void The_pads_B_and_Start_are_the_back_key()
    {
        using var world = new TestWorld();
        var input = world.Runtime.Input;
        world.Input.PressPadButton(PadButton.B);
        world.Step();
        Assert.True(input.PadConnected);
        Assert.True(input.GetPadButtonDown(PadButton.B));
        Assert.True(input.GetKeyDown(Key.Escape));
        world.Input.ReleasePadButton(PadButton.B);
        world.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.True(input.GetPadButtonUp(PadButton.B));

        world.Input.PressPadButton(PadButton.Start);
        world.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        world.Input.ReleasePadButton(PadButton.Start);
        world.Input.SetPadStick(left: false, new Vector2(2f, -0.5f));
        world.Input.SetPadTriggers(0.25f, 3f);
        world.Step();
        Assert.Equal(new Vector2(1f, -0.5f), input.PadRightStick);
        Assert.Equal((0.25f, 1f), (input.PadLeftTrigger, input.PadRightTrigger));
        world.Input.ConnectPad(false);
        world.Step();
        Assert.False(input.PadConnected);
        Assert.Equal(Vector2.Zero, input.PadRightStick);
    }
}
