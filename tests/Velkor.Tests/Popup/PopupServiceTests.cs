using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Velkor.Popup;
using Velkor.Util;

namespace Velkor.Tests.Popup;

/// <summary>The popup service in its ready-made view: showing, the button row, closing, the time stop and the dropped request.</summary>
public sealed class PopupServiceTests
{
    private static PopupInfo Info(PopupButtonType[]? buttons, Action<PopupButtonType>? listener = null, bool pause = false, string title = "Title", PopupAnimationType animation = PopupAnimationType.None) =>
        new PopupInfo.Builder().SetTitle(title).SetContent("Content").SetButtons(buttons).SetListener(listener).SetPauseScene(pause).SetAnimation(animation).Build();

    [Fact]
    public void Show_with_only_a_text_has_no_title_one_localised_confirm_and_closes_on_it()
    {
        using var w = new PopupWorld();
        w.Manager.ShowPopup("Saved.");
        Assert.True(w.View.IsShow);
        Assert.True(w.Dim.ActiveSelf);
        Assert.Equal(("", "Saved."), (w.View.txt_title!.Value, w.View.txt_content!.Value));
        var confirm = Assert.Single(w.Buttons);
        Assert.Equal((PopupButtonType.Confirm, "확인"), (confirm.Type, confirm.Name));
        Assert.Equal(PopupLook.Accent, confirm.Color);

        w.Click(confirm);
        Assert.True(w.IsClosed);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Buttons_are_cloned_for_each_showing_in_order_and_all_gone_after_each_hide()
    {
        using var w = new PopupWorld();
        var template = w.View.basic_PopupButton!;
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.No, PopupButtonType.Close]));
        var first = w.Buttons.ToArray();
        Assert.Equal([PopupButtonType.Yes, PopupButtonType.No, PopupButtonType.Close], first.Select(b => b.Type));
        Assert.Equal(["예", "아니오", "닫기"], first.Select(b => b.Name));
        Assert.Equal([PopupLook.Accent, PopupLook.Muted, PopupLook.Muted], first.Select(b => b.Color));
        Assert.All(first, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.All(first, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));

        w.Click(w.Button(PopupButtonType.No));
        Assert.True(w.IsClosed);
        Assert.All(first, b => Assert.False(b.SceneObject.IsAlive));

        w.Manager.ShowPopup(Info([PopupButtonType.Start]));
        var second = Assert.Single(w.Buttons);
        Assert.Equal("시작", second.Name);
        Assert.DoesNotContain(second, first);
        Assert.True(template.IsAlive);
        Assert.False(template.ActiveSelf);
        Assert.Equal("Button", template.GetComponent<PopupButton>()!.Name);
    }

    [Fact]
    public void The_row_lays_its_buttons_side_by_side_centred_in_the_popup()
    {
        using var w = new PopupWorld();
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.No]));
        w.Step();
        var yes = PopupWorld.Center(w.Button(PopupButtonType.Yes).RectTransform);
        var no = PopupWorld.Center(w.Button(PopupButtonType.No).RectTransform);
        Assert.Equal(yes.Y, no.Y, 0.01f);
        Assert.True(no.X - yes.X >= PopupLook.ButtonSize.X, $"buttons overlap: {yes} {no}");
        Assert.Equal(640f, (yes.X + no.X) / 2, 0.5f);
    }

    [Fact]
    public void The_steps_of_showing_run_in_order()
    {
        var view = new RecordingPopup();
        var animator = new RecordingAnimator();
        using var w = new PopupWorld(view: view, animator: animator);
        Action<PopupButtonType> previous = _ => { };
        Action<PopupButtonType> next = _ => { };
        w.Manager.ShowPopup(Info([PopupButtonType.Confirm], previous));
        w.Manager.HidePopup();
        w.Runtime.Time.TimeScale = 1;

        w.Manager.ShowPopup(Info([PopupButtonType.Confirm], next, pause: true, animation: PopupAnimationType.Scale));
        // Texts and buttons come after the time stop and before the listener, the dimming layer and the view.
        Assert.Equal((0f, "Title", false, false, (object)previous), view.AtSetButtons);
        // The entry animation comes last, with everything else in place.
        Assert.Equal((PopupAnimationType.Scale, true, true, 1, (object)next), animator.AtStart);
    }

    [Fact]
    public void A_second_request_while_open_is_dropped_without_a_word()
    {
        using var w = new PopupWorld();
        var answers = new List<string>();
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.No], t => answers.Add("first " + t), title: "First"));
        var lines = w.Log.Count;
        w.Manager.ShowPopup(Info([PopupButtonType.Close], t => answers.Add("second " + t), pause: true, title: "Second"));
        Assert.Equal("First", w.View.txt_title!.Value);
        Assert.Equal(2, w.Buttons.Count);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        Assert.Equal(lines, w.Log.Count);

        w.Click(w.Button(PopupButtonType.Yes));
        Assert.Equal(["first Yes"], answers);
    }

    [Fact]
    public void A_listener_that_asks_for_another_popup_is_dropped_and_one_that_hides_is_harmless()
    {
        using var w = new PopupWorld();
        w.Manager.ShowPopup(Info([PopupButtonType.Yes], _ => w.Manager.ShowPopup("again")));
        w.Click(w.Button(PopupButtonType.Yes));
        Assert.True(w.IsClosed);

        w.Manager.ShowPopup(Info([PopupButtonType.Yes], _ => w.Manager.HidePopup()));
        w.Click(w.Button(PopupButtonType.Yes));
        Assert.True(w.IsClosed);
        Assert.Null(w.Manager.OnClosedPopupListener);
    }

    [Fact]
    public void Time_stands_still_while_a_pausing_popup_is_open_and_the_answer_comes_before_it_runs_again()
    {
        using var w = new PopupWorld();
        var heard = new List<(PopupButtonType Type, float Scale)>();
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.No], t => heard.Add((t, w.Runtime.Time.TimeScale)), pause: true));
        var gameTime = w.Runtime.Time.Time;
        w.Step(90);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Assert.Equal(gameTime, w.Runtime.Time.Time);

        w.Click(w.Button(PopupButtonType.No));
        Assert.Equal([(PopupButtonType.No, 0f)], heard);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
        w.Step();
        Assert.True(w.Runtime.Time.Time > gameTime);
    }

    [Fact]
    public void Closing_any_popup_lets_time_run_again_even_when_someone_else_stopped_it()
    {
        using var w = new PopupWorld();
        w.Manager.ShowPopup("no pause");
        w.Runtime.Time.TimeScale = 0.25f;
        w.Click(Assert.Single(w.Buttons));
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_kind_without_an_entry_is_logged_and_its_button_still_closes_with_its_kind()
    {
        using var w = new PopupWorld();
        w.View.dic_popupButtonInfo.Remove(PopupButtonType.Close);
        PopupButtonType? answer = null;
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.Close], t => answer = t));
        Assert.Single(w.Log, Velkor.Popup.Popup.UndefinedButtonLine);
        var close = w.Button(PopupButtonType.Close);
        Assert.Equal("Button", close.Name);
        Assert.Equal("예", w.Button(PopupButtonType.Yes).Name);

        w.Click(close);
        Assert.Equal(PopupButtonType.Close, answer);
        Assert.True(w.IsClosed);
    }

    [Theory]
    [InlineData("a missing key")]
    [InlineData("a missing record")]
    public void A_label_lookup_that_throws_is_logged_and_the_pausing_popup_still_shows_and_closes(string fault)
    {
        using var w = new PopupWorld();
        if (fault == "a missing key")
            w.View.dic_popupButtonInfo[PopupButtonType.No].str_name = null!;
        else
            w.View.dic_popupButtonInfo[PopupButtonType.No] = null!;
        PopupButtonType? answer = null;
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.No], t => answer = t, pause: true));
        Assert.Single(w.Log, Velkor.Popup.Popup.UndefinedButtonLine);
        Assert.True(w.View.IsShow);
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        Assert.Equal("Button", w.Button(PopupButtonType.No).Name);
        Assert.Equal("예", w.Button(PopupButtonType.Yes).Name);

        w.Click(w.Button(PopupButtonType.No));
        Assert.Equal(PopupButtonType.No, answer);
        Assert.True(w.IsClosed);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Without_a_text_service_every_button_is_logged_and_keeps_the_template_label()
    {
        using var w = new PopupWorld(withTexts: false);
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.No]));
        Assert.Equal(2, w.Log.Count(l => l == Velkor.Popup.Popup.UndefinedButtonLine));
        Assert.All(w.Buttons, b => Assert.Equal("Button", b.Name));
    }

    [Fact]
    public void A_popup_without_buttons_closes_from_the_dimming_layer_or_the_back_key_answering_none()
    {
        using var w = new PopupWorld();
        var answers = new List<PopupButtonType>();
        w.Manager.ShowPopup(Info(null, answers.Add));
        Assert.Empty(w.Buttons);
        w.ClickAt(new Vector2(40, 40));
        Assert.True(w.IsClosed);

        w.Manager.ShowPopup(Info([], answers.Add));
        w.Input.PressKey(Key.Escape);
        w.Step();
        w.Input.ReleaseKey(Key.Escape);
        w.Step();
        Assert.True(w.IsClosed);
        Assert.Equal([PopupButtonType.None, PopupButtonType.None], answers);
    }

    [Fact]
    public void With_buttons_the_dimming_layer_leaves_the_choice_open()
    {
        using var w = new PopupWorld();
        w.Manager.ShowPopup(Info([PopupButtonType.Yes, PopupButtonType.No]));
        w.ClickAt(new Vector2(40, 40));
        Assert.True(w.View.IsShow);
        Assert.Equal(2, w.Buttons.Count);
    }

    [Theory]
    [InlineData(new[] { PopupButtonType.Yes, PopupButtonType.No }, PopupButtonType.No)]
    [InlineData(new[] { PopupButtonType.RePlay, PopupButtonType.Close }, PopupButtonType.Close)]
    [InlineData(new[] { PopupButtonType.Confirm }, PopupButtonType.Confirm)]
    [InlineData(new[] { PopupButtonType.Yes }, null)]
    [InlineData(new[] { PopupButtonType.GoHome, PopupButtonType.FinishGame }, null)]
    public void The_back_key_answers_a_popup_with_its_way_back_or_leaves_a_choice_open(PopupButtonType[] row, PopupButtonType? back)
    {
        using var w = new PopupWorld();
        var answers = new List<PopupButtonType>();
        w.Manager.ShowPopup(Info(row, answers.Add));
        w.Input.PressKey(Key.Escape);
        w.Step();
        Assert.True(w.View.IsShow, "the popup answered the press, not the release");
        Assert.True(w.Manager.EscapeTaken);
        w.Input.ReleaseKey(Key.Escape);
        w.Step();
        if (back is { } answer)
        {
            Assert.True(w.IsClosed);
            Assert.Equal([answer], answers);
            Assert.True(w.Manager.EscapeTaken, "a screen reading the same Escape must know the popup took it");
            w.Step();
            Assert.False(w.Manager.EscapeTaken);
        }
        else
        {
            Assert.True(w.View.IsShow);
            Assert.Empty(answers);
        }
    }

    [Fact]
    public void The_last_service_created_is_registered_until_it_goes()
    {
        using var w = new PopupWorld();
        Assert.Same(w.Manager, PopupManager.Instance);
        var newer = PopupViewBuilder.Build(w.Runtime);
        Assert.Same(newer, PopupManager.Instance);
        w.Runtime.Destroy(newer.SceneObject);
        w.Step();
        Assert.Null(PopupManager.Instance);
    }

    [Fact]
    public void Unloading_a_screen_with_a_popup_service_of_its_own_leaves_none_registered_while_the_managers_lives()
    {
        // Last-wins, as the service registers: the screen's service took the registration and took it away with it.
        using var w = new PopupWorld();
        w.Runtime.Scenes.Register("Screen", _ => PopupViewBuilder.Build(w.Runtime));
        w.Runtime.Scenes.LoadSceneAsync("Screen", Engine.Scenes.LoadSceneMode.Additive);
        w.Step(3);
        var screens = PopupManager.Instance;
        Assert.NotSame(w.Manager, screens);
        w.Runtime.Scenes.UnloadSceneAsync("Screen");
        w.Step(3);
        Assert.False(screens!.IsAlive);
        Assert.True(w.Manager.IsAlive);
        Assert.Null(PopupManager.Instance);
    }

    [Fact]
    public void A_cloned_service_drives_its_own_view_and_dimming_layer()
    {
        using var w = new PopupWorld();
        var copy = w.Runtime.Instantiate(w.Manager.SceneObject, null)!.GetComponent<PopupManager>()!;
        w.Step();
        Assert.NotSame(w.Manager.popup, copy.popup);
        Assert.NotSame(w.Manager.dim, copy.dim);
        Assert.NotSame(w.Manager.obj_Animator, copy.obj_Animator);
        Assert.Same(copy.SceneObject.Transform, copy.popup!.SceneObject.Transform.Parent);

        PopupButtonType? answer = null;
        copy.ShowPopup(Info([PopupButtonType.Yes], t => answer = t));
        Assert.True(copy.popup.IsShow);
        Assert.True(copy.dim!.ActiveSelf);
        Assert.True(w.IsClosed);
        var yes = Assert.Single(copy.popup.Buttons);
        Assert.Equal("예", yes.Name);
        w.Step();
        yes.OnPointerClick(new Engine.UI.PointerEventData { Button = 0 });
        Assert.Equal(PopupButtonType.Yes, answer);
        Assert.False(copy.popup.IsShow);

        // The original still works on its own.
        w.Manager.ShowPopup("Saved.");
        Assert.True(w.View.IsShow);
        Assert.False(copy.popup.IsShow);
    }

    [Fact]
    public void Every_button_kind_but_none_has_a_label_key_with_korean_and_english_texts()
    {
        var table = PopupLook.ButtonInfos();
        var kinds = Enum.GetValues<PopupButtonType>().Where(t => t != PopupButtonType.None);
        Assert.Equal(kinds.Order(), table.Keys.Order());
        var texts = new Velkor.Localization.LanguageDictionary();
        texts.AddRows(Velkor.Localization.FrameworkTexts.All);
        foreach (var kind in kinds)
        {
            var byLanguage = texts[table[kind].str_name];
            Assert.Equal(EnumHelper.GetDescription(kind), byLanguage["Korean"]);
            Assert.False(string.IsNullOrWhiteSpace(byLanguage["English"]));
        }
    }

    [Theory]
    [InlineData(PopupButtonType.Yes, "예")]
    [InlineData(PopupButtonType.FinishGame, "게임종료")]
    [InlineData(PopupButtonType.None, "None")]
    [InlineData((PopupButtonType)42, "42")]
    [InlineData(PopupAnimationType.Scale, "Scale")]
    public void Descriptions_are_read_from_the_members_else_their_names(object value, string expected)
    {
        Assert.Equal(expected, EnumHelper.GetDescription((Enum)value));
    }

    [Fact]
    public void The_builder_starts_from_its_defaults_and_shares_the_button_array()
    {
        var none = new PopupInfo.Builder().Build();
        Assert.Equal(("", "", false, null, null, PopupAnimationType.None), (none.Title, none.Content, none.PauseScene, none.Buttons, none.Listener, none.Animation));
        PopupButtonType[] buttons = [PopupButtonType.Yes];
        var builder = new PopupInfo.Builder().SetButtons(buttons).SetTitle("a");
        var info = builder.Build();
        builder.SetTitle("b");
        Assert.Same(buttons, info.Buttons);
        Assert.Equal("a", info.Title);
    }

    private sealed class RecordingPopup : Velkor.Popup.Popup
    {
        public (float Scale, string Title, bool Dim, bool Shown, object? Listener) AtSetButtons { get; private set; }

        protected override void SetButtons(PopupButtonType[]? btns)
        {
            var manager = PopupManager.Instance!;
            AtSetButtons = (Runtime.Time.TimeScale, txt_title!.Value, manager.dim!.ActiveSelf, IsShow, manager.OnClosedPopupListener);
            base.SetButtons(btns);
        }
    }

    private sealed class RecordingAnimator : PopupAnimator
    {
        public (PopupAnimationType Kind, bool Dim, bool Shown, int Buttons, object? Listener) AtStart { get; private set; }

        public override void startAnimation(PopupAnimationType animationType)
        {
            var manager = PopupManager.Instance!;
            AtStart = (animationType, manager.dim!.ActiveSelf, manager.popup!.IsShow, manager.popup.Buttons.Count, manager.OnClosedPopupListener);
            base.startAnimation(animationType);
        }
    }
}
