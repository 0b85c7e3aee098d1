/*
 * Runs the real screens from the Intro scene with a RecordingAudio attached, drives them by clicks
 * and keys, and checks which clips started and at what volume. Launch does the shared setup and
 * hands back the world and the recorder; each test wraps the world in a using block, since nothing
 * else disposes it. Start counts accumulate from launch, so the expected numbers in a test build
 * on its earlier steps.
 */
using Engine.Audio;
using Engine.Input;
using Game.Tests.Screens;
using Velkor.Popup;
using Velkor.Sound;

namespace Game.Tests.Sound;

/// <summary>The screens' sounds: every control clicks, focus moves tick, the lobby has music, and the volumes follow the settings.</summary>
public class ScreenSoundTests
{
    /// <summary>
    /// The recorder goes in before the first scene loads, so the start of the lobby music is
    /// captured too. The optional callback also runs before loading, which lets a test store
    /// settings that the game finds at startup.
    /// </summary>
    private static (ScreenWorld World, RecordingAudio Audio) Launch(Action<ScreenWorld>? before = null)
    {
        var world = new ScreenWorld();
        var audio = new RecordingAudio();
        world.Runtime.Audio.AttachBackend(audio);
        before?.Invoke(world);
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.WaitForScreen("Robby");
        return (world, audio);
    }

    [Fact]
    public void Every_sound_is_registered_and_logged_once_when_it_first_loads()
    {
        var (world, _) = Launch();
        using (world)
        {
            var player = SoundPlayer.Instance!;
            foreach (var (name, path) in WSounds.Effects)
            {
                Assert.NotNull(player.GetSoundClip(name));
                var clip = Path.GetFileName(path);
                // Looking the clip up again just above must not log a second load. The " (" ends
                // the name, so a clip whose name merely begins with this one is not counted.
                Assert.Single(world.Log, l => l.StartsWith($"Sound loaded: {clip} (", StringComparison.Ordinal));
            }
            Assert.Single(world.Log, l => l.StartsWith("Sound loaded: lobby_music (", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Buttons_click_toggles_click_twice_and_keys_tick_and_the_lobby_music_goes_on_into_the_tower_choice()
    {
        var (world, audio) = Launch();
        using (world)
        {
            var bgm = SoundPlayer.Instance!.audio_bgm!;
            Assert.True(bgm.IsPlaying);
            Assert.Equal("lobby_music", bgm.Clip!.Name);
            Assert.Equal(AudioChannel.Music, bgm.Channel);

            world.Click("Btn_1Pvs2P");
            Assert.Equal(1, audio.StartsOf("ui_click"));
            world.Click("Sound_Off");
            world.Click("Sound_On");
            // A toggle plays its own clip in place of the button click, which is why ui_click
            // stays at 1.
            Assert.Equal(2, audio.StartsOf("ui_toggle"));
            Assert.Equal(1, audio.StartsOf("ui_click"));
            // The clicked toggle keeps the focus: the first key shows it, the next moves it with a tick.
            world.TapKey(Key.Left);
            Assert.Equal(0, audio.StartsOf("ui_focus"));
            world.TapKey(Key.Left);
            Assert.Equal(1, audio.StartsOf("ui_focus"));
            world.TapKey(Key.Return);
            // Two toggles and one click came before, so Return must add exactly one. Summing both
            // clips keeps the check independent of which kind of control the focus reached.
            Assert.Equal(4, audio.StartsOf("ui_toggle") + audio.StartsOf("ui_click"));

            world.Click("Btn_Start");
            world.WaitForScreen("CreateBlock2");
            // Still one start after the scene change: the music carried on and was not restarted.
            Assert.Equal(1, audio.StartsOf("lobby_music"));
            Assert.True(bgm.IsPlaying);
            world.Click("Btn_GameStart");
            world.WaitForScreen("Game");
            Assert.False(bgm.IsPlaying);
            Assert.Equal(1, audio.StartsOf("match_music"));
            Assert.Equal(AudioChannel.Music, world.Component<WGameManager>().aS!.Channel);
        }
    }

    [Fact]
    public void A_click_sounds_under_a_popup_that_stops_time()
    {
        var (world, audio) = Launch();
        using (world)
        {
            var answered = false;
            PopupManager.Instance!.ShowPopup(new PopupInfo.Builder().SetContent("?").SetButtons([PopupButtonType.Confirm]).SetPauseScene(true).SetListener(_ => answered = true).Build());
            // Gives the popup time to open and bring the time scale to zero; the click has to
            // sound while game time stands still.
            world.Step(40);
            Assert.Equal(0f, world.Runtime.Time.TimeScale);
            var before = audio.StartsOf("ui_click");
            var confirm = PopupManager.Instance.popup!.Buttons[0];
            // Move, press and release each get a frame of their own, so the input is seen as
            // separate changes.
            world.Input.MovePointer(world.ScreenCentre(confirm.SceneObject));
            world.Step();
            world.Input.PressButton(0);
            world.Step();
            world.Input.ReleaseButton(0);
            world.Step(2);
            Assert.True(answered);
            Assert.Equal(before + 1, audio.StartsOf("ui_click"));
        }
    }

    /// <summary>
    /// For the two numbers, -1 means that nothing is stored, and the volume then defaults to full.
    /// Stored percentages are limited to 0 to 100: 250 gives 1 and -4 gives 0. "Off" brings only
    /// the master to 0 and leaves the other two at 0.8.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "", 1f, 1f, 1f)]
    [InlineData(30, 100, "", 0.3f, 1f, 1f)]
    [InlineData(0, 55, "", 0f, 0.55f, 1f)]
    [InlineData(250, -4, "", 1f, 0f, 1f)]
    [InlineData(80, 80, "Off", 0.8f, 0.8f, 0f)]
    public void Music_and_effects_volumes_follow_the_stored_settings_and_the_switch_silences_both(int music, int effects, string sound, float wantMusic, float wantEffects, float wantMaster)
    {
        var (world, audio) = Launch(w =>
        {
            if (music != -1)
                w.Runtime.Prefs.SetInt(WPrefKeys.MusicVolume, music);
            if (effects != -1)
                w.Runtime.Prefs.SetInt(WPrefKeys.EffectsVolume, effects);
            if (sound.Length > 0)
                w.Runtime.Prefs.SetString(WPrefKeys.Sound, sound);
        });
        using (world)
        {
            var a = world.Runtime.Audio;
            Assert.Equal((wantMusic, wantEffects, wantMaster), (a.MusicVolume, a.EffectsVolume, a.MasterVolume));
            // The lobby music reaches the device at its own level times the music volume and the switch.
            var lobby = audio.Voices.Last(v => v.Clip == "lobby_music");
            Assert.Equal(WSounds.MusicLevel * wantMusic * wantMaster, lobby.Volume, 3);

            // A change made while the game runs (the settings card's slider) is followed at once.
            world.Runtime.Prefs.SetInt(WPrefKeys.MusicVolume, 50);
            // The new value is read back only after a frame has run. In the "Off" row MusicVolume
            // still becomes 0.5, while the lobby voice stays at 0 because the master factor is 0.
            world.Step();
            Assert.Equal(0.5f, a.MusicVolume);
            Assert.Equal(WSounds.MusicLevel * 0.5f * wantMaster, lobby.Volume, 3);
        }
    }
}
