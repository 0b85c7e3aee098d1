using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Screens;

public class LobbyTests
{
    private static RobbyManager OpenLobby(ScreenWorld world)
    {
        world.OpenScreen("Robby");
        return world.Component<RobbyManager>();
    }

    private static int ActiveIndex(SceneObject[] objects)
    {
        Assert.Single(objects, o => o.ActiveSelf);
        return Array.FindIndex(objects, o => o.ActiveSelf);
    }

    [Fact]
    public void First_launch_shows_theme_one_the_computer_mode_and_sound_on_without_writing_anything()
    {
        using var world = new ScreenWorld();
        var robby = OpenLobby(world);

        Assert.Equal(0, ActiveIndex(robby.thema));
        Assert.Equal(0, ActiveIndex(robby.BtnToggle));
        Assert.Equal(RobbyScene.SelectedColor, robby.btnImage[0].Color);
        Assert.Equal(Color.White, robby.btnImage[1].Color);
        Assert.Equal(Color.White, robby.btnImage[2].Color);
        Assert.Equal("Sound On", robby.textSoundOnOff!.Value);
        Assert.Same(robby.spSoundOnOff[0], robby.spSound!.Sprite);
        Assert.True(robby.IsSoundOn);
        Assert.True(WState.Instance.SoundOn);
        Assert.Equal(1, robby.IndexThema);
        Assert.False(world.Runtime.Prefs.HasKey(WPrefKeys.CurThema));
        Assert.False(world.Runtime.Prefs.HasKey(WPrefKeys.Sound));
    }

    [Fact]
    public void Disposing_a_world_takes_its_screens_off_the_class_wide_button_hub()
    {
        var world = new ScreenWorld();
        OpenLobby(world);
        var probe = world.Runtime.CreateObject("Btn_1Pvs2P").AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eButton);
        probe.OnButtonClick();
        Assert.Equal(WState.EPlayMode.e1Pvs2P, WState.playMode);
        world.Dispose();

        // The next launch starts at the computer mode; a lobby left on the hub would switch it again.
        using var next = new ScreenWorld();
        var button = next.Runtime.CreateObject("Btn_1Pvs2P").AddComponent<WButtonEx>(b => b.bType = WButtonEx.ButtonType.eButton);
        button.OnButtonClick();
        Assert.Equal(WState.EPlayMode.e1PvsCom, WState.playMode);
        Assert.Empty(next.Log);
    }

    [Theory]
    [InlineData("Korean", "시작", "컴퓨터 대전", "사운드 켬")]
    [InlineData("English", "START", "VS Computer", "Sound On")]
    public void The_lobby_speaks_the_system_language_the_sound_text_too(string language, string start, string mode, string sound)
    {
        using var world = new ScreenWorld(language: language);
        OpenLobby(world);
        Assert.Equal(start, world.LabelOf("Btn_Start_Text"));
        Assert.Equal(mode, world.LabelOf("Btn_1PvsCom_Text"));
        Assert.Equal(sound, world.LabelOf("Btn_Sound_Text"));
    }

    [Theory]
    [InlineData("Btn_1Pvs2P", WState.EPlayMode.e1Pvs2P)]
    [InlineData("Btn_FreeMode", WState.EPlayMode.eFreeMode)]
    [InlineData("Btn_1PvsCom", WState.EPlayMode.e1PvsCom)]
    public void A_mode_button_selects_its_mode_in_the_game_state_only(string button, WState.EPlayMode mode)
    {
        using var world = new ScreenWorld();
        var robby = OpenLobby(world);
        world.Press("Btn_FreeMode");
        world.Press(button);

        Assert.Equal(mode, WState.playMode);
        var m = (int)mode;
        Assert.Equal(m, ActiveIndex(robby.BtnToggle));
        for (var i = 0; i < 3; i++)
            Assert.Equal(i == m ? RobbyScene.SelectedColor : Color.White, robby.btnImage[i].Color);
    }

    [Fact]
    public void The_theme_button_steps_through_the_three_themes_and_stores_each()
    {
        using var world = new ScreenWorld();
        var robby = OpenLobby(world);
        var seen = new List<(int Shown, int Stored)>();
        for (var i = 0; i < 3; i++)
        {
            world.Press("Btn_Next");
            seen.Add((ActiveIndex(robby.thema) + 1, world.Runtime.Prefs.GetInt(WPrefKeys.CurThema)));
        }
        Assert.Equal([(2, 2), (3, 3), (1, 1)], seen);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(0, 0)]
    public void The_stored_theme_is_shown_on_entry(int stored, int shownIndex)
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetInt(WPrefKeys.CurThema, stored);
        var robby = OpenLobby(world);
        Assert.Equal(shownIndex, ActiveIndex(robby.thema));
        Assert.Equal(stored == 0 ? 1 : stored, robby.IndexThema);
    }

    [Fact]
    public void A_stored_theme_out_of_range_leaves_the_scene_display_and_the_button_steps_from_it()
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetInt(WPrefKeys.CurThema, 7);
        var robby = OpenLobby(world);
        Assert.Equal(0, ActiveIndex(robby.thema)); // as the scene was built
        Assert.Equal(7, world.Runtime.Prefs.GetInt(WPrefKeys.CurThema));

        world.Press("Btn_Next");
        Assert.Equal(1, ActiveIndex(robby.thema));
        Assert.Equal(2, world.Runtime.Prefs.GetInt(WPrefKeys.CurThema));
    }

    [Fact]
    public void The_sound_button_flips_picture_text_state_and_store()
    {
        using var world = new ScreenWorld();
        var robby = OpenLobby(world);

        world.Press("Btn_Sound");
        Assert.Equal(("Sound Off", "Off", false, false), (robby.textSoundOnOff!.Value, world.Runtime.Prefs.GetString(WPrefKeys.Sound), WState.Instance.SoundOn, robby.IsSoundOn));
        Assert.Same(robby.spSoundOnOff[1], robby.spSound!.Sprite);

        world.Press("Btn_Sound");
        Assert.Equal(("Sound On", "On", true, true), (robby.textSoundOnOff.Value, world.Runtime.Prefs.GetString(WPrefKeys.Sound), WState.Instance.SoundOn, robby.IsSoundOn));
        Assert.Same(robby.spSoundOnOff[0], robby.spSound.Sprite);
    }

    [Theory]
    [InlineData("Off", "Sound Off", false)]
    [InlineData("On", "Sound On", true)]
    [InlineData("maybe", "Sound On", true)]
    public void The_stored_sound_switch_is_shown_on_entry(string stored, string text, bool on)
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetString(WPrefKeys.Sound, stored);
        var robby = OpenLobby(world);
        Assert.Equal(text, robby.textSoundOnOff!.Value);
        Assert.Equal(on, WState.Instance.SoundOn);
        Assert.Equal(on, robby.IsSoundOn);
        Assert.Equal(on, world.Find("Sound_On").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(!on, world.Find("Sound_Off").GetComponent<Toggle>()!.IsOn);
    }

    [Theory]
    [InlineData("Sound_Off", true, false, "Off", "사운드오프")]
    [InlineData("Sound_On", false, true, "On", "사운드온")]
    [InlineData("Sound_On", true, true, "On", "사운드온")]
    public void The_sound_toggles_go_by_name_not_by_the_reported_value(string toggle, bool reported, bool soundOn, string stored, string logLine)
    {
        using var world = new ScreenWorld();
        var robby = OpenLobby(world);
        WState.Instance.SoundOn = !soundOn;

        world.Find(toggle).GetComponent<WButtonEx>()!.OnToggleValueChange(reported);

        Assert.Equal(soundOn, WState.Instance.SoundOn);
        Assert.Equal(stored, world.Runtime.Prefs.GetString(WPrefKeys.Sound));
        Assert.Contains(logLine, world.Log);
        // The button shows the same switch.
        Assert.Equal(soundOn ? "Sound On" : "Sound Off", robby.textSoundOnOff!.Value);
        Assert.Equal(soundOn, robby.IsSoundOn);
    }

    [Fact]
    public void Clicking_the_off_toggle_with_the_pointer_switches_the_sound_off()
    {
        using var world = new ScreenWorld();
        OpenLobby(world);
        world.Click("Sound_Off");
        Assert.False(WState.Instance.SoundOn);
        Assert.Equal("Off", world.Runtime.Prefs.GetString(WPrefKeys.Sound));
        world.Click("Sound_On");
        Assert.True(WState.Instance.SoundOn);
        Assert.Equal("On", world.Runtime.Prefs.GetString(WPrefKeys.Sound));
    }

    [Fact]
    public void The_lobby_listens_only_while_enabled()
    {
        using var world = new ScreenWorld();
        var robby = OpenLobby(world);
        robby.Enabled = false;
        world.Press("Btn_Next");
        world.Press("Btn_FreeMode");
        Assert.False(world.Runtime.Prefs.HasKey(WPrefKeys.CurThema));
        Assert.Equal(0, ActiveIndex(robby.BtnToggle));
        Assert.Equal(Color.White, robby.btnImage[2].Color);
    }

    [Fact]
    public void Escape_asks_before_quitting_a_second_Escape_says_no_and_Yes_quits_and_clears_the_match_count()
    {
        using var world = new ScreenWorld();
        OpenLobby(world);
        world.Runtime.Prefs.SetInt(WPrefKeys.GameCnt, 3);
        var popups = world.Component<Velkor.Popup.PopupManager>();

        world.Input.PressKey(Key.Escape);
        world.Step(3);
        Assert.False(popups.popup!.IsShow); // on release, not on press
        world.Input.ReleaseKey(Key.Escape);
        world.Step(2);
        Assert.False(world.Runtime.HasQuit);
        Assert.True(popups.popup.IsShow);
        Assert.Equal("Quit the game?", popups.popup.txt_content!.Value);

        world.TapKey(Key.Escape);
        world.Step(2);
        Assert.False(popups.popup.IsShow);
        Assert.False(world.Runtime.HasQuit);

        world.TapKey(Key.Escape);
        world.Step(30);
        world.Click(popups.popup.Buttons.Single(b => b.Type == Velkor.Popup.PopupButtonType.Yes).SceneObject.Name);
        world.Step(2);
        Assert.True(world.Runtime.HasQuit);
        Assert.Equal(0, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));
    }

    [Fact]
    public void The_quit_question_is_asked_in_Korean_on_a_Korean_system()
    {
        using var world = new ScreenWorld(language: "Korean");
        OpenLobby(world);
        world.TapKey(Key.Escape);
        world.Step(2);
        var popup = world.Component<Velkor.Popup.PopupManager>().popup!;
        Assert.Equal("게임을 종료할까요?", popup.txt_content!.Value);
        Assert.Equal("종료", popup.txt_title!.Value);
    }

    [Fact]
    public void The_settings_card_stores_the_glide_and_both_volumes_and_Escape_closes_it_without_asking_to_quit()
    {
        using var world = new ScreenWorld();
        OpenLobby(world);
        var prefs = world.Runtime.Prefs;
        world.Click(RobbyScene.BtnSettings);
        var card = world.Component<WSettingsCard>();
        Assert.True(card.IsOpen);
        Assert.Equal(100f, card.music!.Value); // absent reads as 100
        Assert.True(card.glideOn!.IsOn);

        world.Click(Cards.GlideOff);
        Assert.Equal(0, prefs.GetInt(WPrefKeys.CameraGlide, 1));
        Assert.True(card.glideOff!.IsOn);
        Assert.False(card.glideOn.IsOn);

        // A press on the left end of the music slider's strip sets it near 0; the effects slider is set directly.
        var strip = world.ScreenCentre(world.Find(Cards.MusicSlider));
        world.Input.MovePointer(strip - new System.Numerics.Vector2(world.Find(Cards.MusicSlider).GetComponent<RectTransform>()!.Rect.Width / 2f - 16f, 0f));
        world.Step();
        world.Input.PressButton(0);
        world.Step();
        world.Input.ReleaseButton(0);
        world.Step();
        Assert.InRange(prefs.GetInt(WPrefKeys.MusicVolume, 100), 0, 5);
        card.effects!.Value = 40f;
        Assert.Equal(40, prefs.GetInt(WPrefKeys.EffectsVolume, 100));

        world.TapKey(Key.Escape);
        world.Step(2);
        Assert.False(card.IsOpen);
        Assert.False(world.Component<Velkor.Popup.PopupManager>().popup!.IsShow);

        // Shown again, the card reads what was stored.
        world.Click(RobbyScene.BtnSettings);
        Assert.Equal(40f, card.effects.Value);
        Assert.True(card.glideOff.IsOn);
        world.Click(Cards.BtnSettingsControls);
        var controls = world.Find(Cards.ControlsName);
        Assert.True(controls.ActiveSelf);
        world.TapKey(Key.Escape); // the controls card is on top: it closes first
        Assert.False(controls.ActiveSelf);
        Assert.True(card.IsOpen);
        world.Click(Cards.BtnSettingsClose);
        Assert.False(card.IsOpen);
    }

    [Theory]
    [InlineData(RobbyScene.EntrySlot.Theme)]
    [InlineData(RobbyScene.EntrySlot.Settings)]
    [InlineData(RobbyScene.EntrySlot.Online)]
    [InlineData(RobbyScene.EntrySlot.Records)]
    public void Each_bottom_bar_place_lies_on_screen_clear_of_START_and_of_the_other_places(RobbyScene.EntrySlot slot)
    {
        using var world = new ScreenWorld();
        OpenLobby(world);
        var canvas = world.Find("Canvas").Transform;
        var added = RobbyScene.Entry(canvas, slot, "Btn_Probe", "시험", "Probe");
        world.Step(2);
        var rect = Rect(world, added);
        Assert.True(rect.X0 >= 0 && rect.X1 <= world.Runtime.Screen.Width, $"{slot} off screen: {rect}");
        Assert.False(Overlaps(rect, Rect(world, world.Find("Btn_Start"))), $"{slot} overlaps START");
        foreach (var other in Enum.GetValues<RobbyScene.EntrySlot>().Where(o => o != slot))
        {
            var probe = RobbyScene.Entry(canvas, other, "Btn_Other_" + other, "시험", "Probe");
            world.Step();
            Assert.False(Overlaps(rect, Rect(world, probe)), $"{slot} overlaps {other}");
        }
    }

    private static (float X0, float Y0, float X1, float Y1) Rect(ScreenWorld world, SceneObject obj)
    {
        var c = obj.GetComponent<RectTransform>()!.GetWorldCorners();
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    private static bool Overlaps((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
