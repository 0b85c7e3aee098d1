using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>
/// The lobby's sound button and its two toggles are two controls of one switch. They once disagreed: after "Off"
/// the button still read "Sound On", and two presses of the button stored "On" while the toggle showed "Off".
/// </summary>
public class SoundControlTests
{
    [Theory]
    [InlineData("", "Btn_Sound")]
    [InlineData("", "Btn_Sound Btn_Sound")]
    [InlineData("", "Sound_Off")]
    [InlineData("", "Sound_Off Btn_Sound")]
    [InlineData("", "Sound_Off Btn_Sound Btn_Sound")]
    [InlineData("", "Btn_Sound Sound_On")]
    [InlineData("", "Btn_Sound Sound_Off")]
    [InlineData("", "Sound_On Sound_On Btn_Sound")]
    [InlineData("Off", "Sound_Off Sound_On Btn_Sound Sound_Off Btn_Sound")]
    [InlineData("Off", "Btn_Sound Sound_Off Sound_Off")]
    public void Both_sound_controls_show_the_one_stored_switch_after_any_presses(string stored, string presses)
    {
        using var world = new ScreenWorld();
        if (stored.Length > 0)
            world.Runtime.Prefs.SetString(WPrefKeys.Sound, stored);
        world.OpenScreen("Robby");
        var robby = world.Component<RobbyManager>();
        var on = stored != "Off";
        AssertAgree(world, robby, on, "on entry");

        foreach (var press in presses.Split(' '))
        {
            world.Click(press);
            on = press switch
            {
                "Btn_Sound" => !on,
                "Sound_On" => true,
                _ => false,
            };
            AssertAgree(world, robby, on, "after " + press);
        }
    }

    [Fact]
    public void The_switch_silences_every_sound_and_the_match_music_follows_it()
    {
        using var world = new ScreenWorld();
        world.OpenScreen("Robby");
        world.Click("Sound_Off");
        Assert.Equal(0f, world.Runtime.Audio.MasterVolume);
        world.Click("Btn_Sound");
        Assert.Equal(1f, world.Runtime.Audio.MasterVolume);
        world.Click("Btn_Sound");

        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        world.Click("Btn_GameStart");
        world.WaitForScreen("Game");
        var match = world.Component<WGameManager>();
        Assert.False(match.aS!.IsPlaying);
        Assert.Equal(0f, world.Runtime.Audio.MasterVolume);
        Assert.Single(world.Log, l => l.StartsWith("Sound loaded: match_music", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log, l => l.StartsWith("Audio device ready", StringComparison.Ordinal));
    }

    private static void AssertAgree(ScreenWorld world, RobbyManager robby, bool on, string when)
    {
        var shown = (
            Stored: world.Runtime.Prefs.GetString(WPrefKeys.Sound) is var s && s == "" ? "On" : s,
            State: WState.Instance.SoundOn,
            Button: robby.textSoundOnOff!.Value,
            Picture: robby.spSound!.Sprite == robby.spSoundOnOff[0],
            ToggleOn: world.Find("Sound_On").GetComponent<Toggle>()!.IsOn,
            ToggleOff: world.Find("Sound_Off").GetComponent<Toggle>()!.IsOn,
            Volume: world.Runtime.Audio.MasterVolume);
        var expected = (on ? "On" : "Off", on, on ? "Sound On" : "Sound Off", on, on, !on, on ? 1f : 0f);
        Assert.True(expected == shown, $"{when}: expected {expected}, shown {shown}");
    }
}
