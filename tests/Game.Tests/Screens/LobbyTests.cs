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
    public void Escape_quits_on_release_and_quitting_clears_the_match_count()
    {
        using var world = new ScreenWorld();
        OpenLobby(world);
        world.Runtime.Prefs.SetInt(WPrefKeys.GameCnt, 3);

        world.Input.PressKey(Key.Escape);
        world.Step(3);
        Assert.False(world.Runtime.HasQuit);

        world.Input.ReleaseKey(Key.Escape);
        world.Step(2);
        Assert.True(world.Runtime.HasQuit);
        Assert.Equal(0, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));
    }
}
