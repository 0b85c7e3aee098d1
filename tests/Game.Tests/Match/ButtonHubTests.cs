using Engine;
using Engine.UI;

namespace Game.Tests.Match;

public class ButtonHubTests
{
    private sealed class Listener
    {
        public List<string> Heard { get; } = new();

        public Action<string>? Then { get; set; }

        public void OnClick(string name)
        {
            Heard.Add(name);
            Then?.Invoke(name);
        }
    }

    [Fact]
    public void Listeners_hear_clicks_in_subscription_order_and_a_pair_added_twice_must_go_twice()
    {
        using var world = new MatchWorld();
        var button = world.Runtime.CreateObject("Btn_A").AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eButton);
        var order = new List<string>();
        WButtonEx.ButtonClickHandler first = n => order.Add("first:" + n);
        WButtonEx.ButtonClickHandler second = n => order.Add("second:" + n);
        WButtonEx.BtnOnClick += first;
        WButtonEx.BtnOnClick += second;
        WButtonEx.BtnOnClick += first;
        try
        {
            button.OnButtonClick();
            Assert.Equal(["first:Btn_A", "second:Btn_A", "first:Btn_A"], order);

            order.Clear();
            WButtonEx.BtnOnClick -= first;
            button.OnButtonClick();
            Assert.Equal(["first:Btn_A", "second:Btn_A"], order);

            order.Clear();
            button.SceneObject.Name = "Btn_B";
            button.OnButtonClick();
            Assert.Equal(["first:Btn_B", "second:Btn_B"], order);
        }
        finally
        {
            WButtonEx.BtnOnClick -= first;
            WButtonEx.BtnOnClick -= second;
        }
        order.Clear();
        button.OnButtonClick();
        Assert.Empty(order);
    }

    [Fact]
    public void A_listener_that_leaves_during_a_raise_still_lets_the_rest_of_that_raise_run()
    {
        using var world = new MatchWorld();
        var button = world.Runtime.CreateObject("Btn_Close").AddComponent<WButtonEx>();
        var leaver = new Listener();
        var stayer = new Listener();
        var late = new Listener();
        leaver.Then = _ =>
        {
            WButtonEx.BtnOnClick -= leaver.OnClick;
            WButtonEx.BtnOnClick += late.OnClick;
        };
        WButtonEx.BtnOnClick += leaver.OnClick;
        WButtonEx.BtnOnClick += stayer.OnClick;
        try
        {
            button.OnButtonClick();
            button.OnButtonClick();
        }
        finally
        {
            WButtonEx.BtnOnClick -= stayer.OnClick;
            WButtonEx.BtnOnClick -= late.OnClick;
        }
        Assert.Single(leaver.Heard);
        Assert.Equal(2, stayer.Heard.Count);
        Assert.Single(late.Heard);
    }

    [Theory]
    [InlineData(WButtonEx.ButtonType.eNone, false)]
    [InlineData(WButtonEx.ButtonType.eButton, true)]
    public void A_button_reports_clicks_only_when_typed_as_one_and_gets_a_push_button_when_it_has_none(WButtonEx.ButtonType type, bool reports)
    {
        using var world = new MatchWorld();
        var obj = world.Runtime.CreateObject("Btn_Typed");
        if (type == WButtonEx.ButtonType.eNone)
            obj.AddComponent<Button>();
        obj.AddComponent<WButtonEx>(b => b.bType = type);
        world.Step();
        var heard = new List<string>();
        WButtonEx.ButtonClickHandler h = heard.Add;
        WButtonEx.BtnOnClick += h;
        try
        {
            obj.GetComponent<Button>()!.OnClick.Invoke();
        }
        finally
        {
            WButtonEx.BtnOnClick -= h;
        }
        Assert.Equal(reports ? ["Btn_Typed"] : Array.Empty<string>(), heard);
    }

    [Fact]
    public void Toggles_and_sliders_report_their_name_and_new_value()
    {
        using var world = new MatchWorld();
        var toggle = world.Runtime.CreateObject("Tgl_Sound").AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eToggle);
        var slider = world.Runtime.CreateObject("Sld_Volume").AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eSlider);
        world.Step();
        var heard = new List<string>();
        WButtonEx.ToggleClickHandler t = (n, v) => heard.Add($"{n}={v}");
        WButtonEx.SliderChangeHandler s = (n, v) => heard.Add($"{n}={v:0.00}");
        WButtonEx.ToggleOnClick += t;
        WButtonEx.SliderOnChange += s;
        try
        {
            toggle.GetComponent<Toggle>()!.OnValueChanged.Invoke(true);
            slider.GetComponent<Slider>()!.OnValueChanged.Invoke(0.25f);
        }
        finally
        {
            WButtonEx.ToggleOnClick -= t;
            WButtonEx.SliderOnChange -= s;
        }
        Assert.Equal(["Tgl_Sound=True", "Sld_Volume=0.25"], heard);
    }

    [Fact]
    public void Subscribing_from_many_threads_at_once_loses_no_entry()
    {
        var heard = 0;
        var handlers = Enumerable.Range(0, 64).Select(_ => (WButtonEx.ButtonClickHandler)(_ => Interlocked.Increment(ref heard))).ToArray();
        Parallel.ForEach(handlers, h => WButtonEx.BtnOnClick += h);
        using var world = new MatchWorld();
        var button = world.Runtime.CreateObject("Btn_Many").AddComponent<WButtonEx>();
        button.OnButtonClick();
        Parallel.ForEach(handlers, h => WButtonEx.BtnOnClick -= h);
        button.OnButtonClick();
        Assert.Equal(64, heard);
    }
}
