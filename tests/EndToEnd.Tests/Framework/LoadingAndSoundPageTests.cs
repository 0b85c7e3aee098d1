using Engine;
using Engine.Input;
using Engine.Tests;
using Tovik;
using Tovik.Framework;
using Velkor.Loading;
using Velkor.Sound;

namespace EndToEnd.Tests.Framework;

/// <summary>The Loading and Sound pages of the "Framework" scene on a headless runtime, driven by their keys.</summary>
public sealed class LoadingAndSoundPageTests
{
    private static TestWorld Start()
    {
        var w = new TestWorld(language: "English");
        SceneCatalog.RegisterAll(w.Runtime);
        StartOptions.Apply(w.Runtime, FrameworkScene.Name, null);
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.GetSceneByName(FrameworkScene.Name) is { IsLoaded: true }, 300), "the scene did not load");
        w.Step();
        return w;
    }

    private static void Press(TestWorld w, Key key)
    {
        w.Input.PressKey(key);
        w.Step();
        w.Input.ReleaseKey(key);
        w.Step();
    }

    [Fact]
    public void The_spinner_goes_on_and_off_from_its_keys()
    {
        using var w = Start();
        var spinner = LoadingManager.Instance!.GetLoading(LoadingType.Common)!;
        Press(w, Key.Digit1);
        Assert.True(spinner.gbj_root!.ActiveSelf);
        Assert.True(w.Runtime.Tweens.IsTweening(((LoadingCommon)spinner).rTrm_loading));
        Press(w, Key.Digit2);
        Assert.False(spinner.gbj_root.ActiveSelf);
    }

    [Fact]
    public void The_bar_follows_the_demo_load_to_100_percent_hides_and_the_demo_scene_goes_again()
    {
        using var w = Start();
        var bar = (Velkor.Loading.LoadingScene)LoadingManager.Instance!.GetLoading(LoadingType.Scene)!;
        Press(w, Key.Digit4);
        Assert.True(bar.gbj_root!.ActiveSelf);
        var shown = new List<string>();
        Assert.True(w.Host.RunUntil(() =>
        {
            shown.Add(bar.txt_percentage!.Value);
            return !bar.gbj_root.ActiveSelf;
        }, LoadingPage.DemoLoadFrames + 20), "the bar did not hide");
        var percents = shown.Distinct().ToList();
        Assert.True(percents.Count > 50, $"the bar moved in only {percents.Count} steps");
        Assert.Equal("100%", percents[^1]);
        Assert.Contains("50%", percents);
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.GetSceneByName(LoadingPage.DemoScene) is null && w.Log.Any(l => l.EndsWith("unloading it again", StringComparison.Ordinal)), 20));
    }

    [Fact]
    public void A_held_load_keeps_the_bar_full_until_the_scene_is_activated()
    {
        using var w = Start();
        var bar = (Velkor.Loading.LoadingScene)LoadingManager.Instance!.GetLoading(LoadingType.Scene)!;
        Press(w, Key.Digit5);
        Assert.True(w.Host.RunUntil(() => bar.txt_percentage!.Value == "100%", LoadingPage.DemoLoadFrames + 5));
        w.Step(60); // one second of the hold
        Assert.True(bar.gbj_root!.ActiveSelf);
        Assert.Equal(1f, bar.img_progress!.FillAmount);
        Assert.True(w.Host.RunUntil(() => !bar.gbj_root.ActiveSelf, (int)(LoadingPage.HoldSeconds * 60) + 10));
    }

    [Fact]
    public void Two_effects_from_one_key_play_on_the_basic_object_and_a_created_one()
    {
        using var w = Start();
        Press(w, Key.F2);
        var player = SoundPlayer.Instance!;
        Press(w, Key.Digit7); // "Both in one frame"
        Assert.Equal(2, player.list_Sound.Count);
        Assert.Equal(SoundPlayer.SOUND_NAME, player.list_Sound[1].Name);
        Assert.True(w.Host.RunUntil(() => player.list_Sound.Count == 1 && !player.IsPlaying(), 60));
        Assert.Contains(w.Log, l => l == "Framework: eff_move and eff_hit in one frame");
    }

    [Fact]
    public void An_effect_asked_for_under_a_pausing_popup_sounds_once_the_popup_is_closed()
    {
        using var w = Start();
        Press(w, Key.F2);
        var player = SoundPlayer.Instance!;
        Press(w, Key.W); // "Effect, time stopped"
        Assert.Equal(0f, w.Runtime.Time.TimeScale);
        var waiting = Assert.Single(player.list_Sound.Skip(1));
        w.Step(60);
        Assert.True(waiting.isPlaying);
        Assert.False(waiting.audio_Source!.IsPlaying);

        Velkor.Popup.PopupManager.Instance!.OnClosePopup(Velkor.Popup.PopupButtonType.Close); // what its Close button does
        Assert.True(w.Host.RunUntil(() => waiting.audio_Source.IsPlaying, 10), "the effect did not start when time ran again");
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }
}
