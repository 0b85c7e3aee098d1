using Engine;
using Engine.Input;
using Engine.Tests;
using Tovik;
using Tovik.Framework;

namespace EndToEnd.Tests.Framework;

/// <summary>The "Framework" development scene on a headless runtime: its start beside the manager scene, tabs and keys.</summary>
public sealed class FrameworkSceneTests
{
    private static TestWorld Start(string language = "English")
    {
        var w = new TestWorld(language: language);
        SceneCatalog.RegisterAll(w.Runtime);
        StartOptions.Apply(w.Runtime, FrameworkScene.Name, null);
        Assert.True(w.Host.RunUntil(() => w.Runtime.Scenes.GetSceneByName(FrameworkScene.Name) is { IsLoaded: true }, 300), "the scene did not load");
        w.Step();
        return w;
    }

    private static SceneObject Page(TestWorld w, string title) =>
        w.Runtime.FindObjectsOfType<Engine.UI.RectTransform>(includeInactive: true).Single(r => r.Name == "Page " + title).SceneObject;

    private static void Press(TestWorld w, Key key)
    {
        w.Input.PressKey(key);
        w.Step();
        w.Input.ReleaseKey(key);
        w.Step();
    }

    [Fact]
    public void It_loads_beside_the_manager_scene_with_its_first_page_up()
    {
        using var w = Start();
        var names = w.Runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();
        Assert.Contains("Velkor", names);
        Assert.Contains(FrameworkScene.Name, names);
        Assert.True(Page(w, "Loading").ActiveSelf);
        Assert.False(Page(w, "Localisation").ActiveSelf);
    }

    [Fact]
    public void A_function_key_brings_up_its_page_whose_buttons_answer_their_keys()
    {
        using var w = Start();
        Press(w, Key.F4);
        Assert.True(Page(w, "Localisation").ActiveSelf);
        Assert.False(Page(w, "Loading").ActiveSelf);

        const string Fetching = "Framework: fetching the table from ";
        Press(w, Key.Digit1);
        Assert.Single(w.Log, l => l.StartsWith(Fetching, StringComparison.Ordinal));

        // Keys of a hidden page do nothing.
        Press(w, Key.F1);
        Press(w, Key.Digit1);
        Assert.Single(w.Log, l => l.StartsWith(Fetching, StringComparison.Ordinal));
    }

    [Fact]
    public void The_state_line_shows_the_time_scale_sounds_and_the_last_popup_answer()
    {
        using var w = Start();
        var state = w.Runtime.FindObjectsOfType<Engine.UI.Text>().Single(t => t.Name == "State").Value;
        Assert.Contains("time scale 1", state, StringComparison.Ordinal);
        Assert.Contains("sounds playing 0", state, StringComparison.Ordinal);
        Assert.Contains("last popup answer -", state, StringComparison.Ordinal);
    }

    [Fact]
    public void In_korean_the_localisation_page_shows_looked_up_and_self_translated_labels()
    {
        using var w = Start("Korean");
        Press(w, Key.F4);
        var texts = w.Runtime.FindObjectsOfType<Engine.UI.Text>()
            .Where(t => t.Transform.Parent?.SceneObject == Page(w, "Localisation"))
            .Select(t => t.Value)
            .ToArray();
        Assert.Contains($"{Velkor.Popup.PopupTexts.Yes}  →  예", texts);
        Assert.Contains("확인", texts);
    }

    [Fact]
    public void The_held_load_shows_the_bar_full_at_ninety_percent_until_its_scene_is_let_in_then_hides_it()
    {
        using var w = Start();
        var bar = (Velkor.Loading.LoadingScene)Velkor.Loading.LoadingManager.Instance!.GetLoading(Velkor.Loading.LoadingType.Scene)!;
        Press(w, Key.F1);
        Press(w, Key.Digit5);
        Assert.True(bar.gbj_root!.ActiveSelf);
        Assert.True(w.Host.RunUntil(() => bar.txt_percentage!.Value == "100%", 600), "the bar never showed full at 0.9");
        w.Step(60);
        Assert.Null(w.Runtime.Scenes.GetSceneByName(LoadingPage.DemoScene));
        Assert.True(bar.gbj_root.ActiveSelf);

        Assert.True(w.Host.RunUntil(() => w.Log.Any(l => l.EndsWith(LoadingPage.DemoScene + " loaded; unloading it again", StringComparison.Ordinal)), 600), "the demo scene did not load");
        w.Step(2);
        Assert.False(bar.gbj_root.ActiveSelf);
    }

    [Fact]
    public void The_spinner_buttons_show_and_hide_the_spinner()
    {
        using var w = Start();
        var spinner = Velkor.Loading.LoadingManager.Instance!.GetLoading(Velkor.Loading.LoadingType.Common)!;
        Press(w, Key.Digit1);
        Assert.True(spinner.gbj_root!.ActiveSelf);
        Press(w, Key.Digit2);
        Assert.False(spinner.gbj_root.ActiveSelf);
    }

    [Fact]
    public void The_sound_page_plays_music_and_two_effects_in_one_frame_on_a_second_object()
    {
        using var w = Start();
        Press(w, Key.F2);
        Press(w, Key.Digit1);
        Assert.True(Velkor.Sound.SoundPlayer.Instance!.IsBgmPlaying);
        Press(w, Key.Digit7);
        Assert.Contains(w.Runtime.FindObjectsOfType<Velkor.Sound.SoundObject>(), o => o.Name == Velkor.Sound.SoundPlayer.SOUND_NAME);
        Press(w, Key.Digit2);
        Assert.False(Velkor.Sound.SoundPlayer.Instance!.IsBgmPlaying);
    }
}
