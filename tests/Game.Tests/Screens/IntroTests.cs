/*
 * Covers the start of the game: the intro's timing, its hand-over to the lobby, its offline popup,
 * and the label component that picks Korean or English. The scene tests load "Intro" in a fresh
 * ScreenWorld and step until the lobby arrives or a set time passes, then inspect the log, the
 * loaded scenes and the device's sleep setting. The label tests need no scene; they build objects
 * by hand and read the resulting text.
 */
using Engine;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;

namespace Game.Tests.Screens;

public class IntroTests
{
    [Fact]
    public void From_the_intro_the_manager_scene_loads_and_the_lobby_is_requested_in_order()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.WaitForScreen("Robby");

        var lines = world.Log.ToList();
        var robby = lines.IndexOf("Robby");
        // Stops with the whole log if the entry is missing, since an index of -1 would make Skip
        // start at the first line and confuse the next failure.
        Assert.True(robby >= 0, string.Join(" | ", lines));
        // The four entries must be adjacent and in this order; whatever was logged before "Robby"
        // is ignored.
        Assert.Equal(["Robby", "Intro", "Velkor", "Unload Scene = Intro"], lines.Skip(robby).Take(4));
        Assert.True(world.IsLoaded("Velkor"));
        Assert.Equal(DeviceServices.NeverSleep, world.Runtime.Device.SleepTimeout);
        Assert.False(world.IsLoaded("Intro"));
    }

    [Fact]
    public void The_title_stays_up_about_a_second_and_the_lobby_follows_at_once()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        // The clock starts when the IntroManager object exists, so the time spent loading the
        // intro scene is not counted.
        Assert.True(world.Host.RunUntil(() => world.TryFind("IntroManager") is not null, 10));
        var start = world.Runtime.Time.UnscaledTime;
        // Time stops when "Robby" enters the log, not when the lobby has finished loading.
        Assert.True(world.Host.RunUntil(() => world.Log.Contains("Robby"), 600));
        var shown = world.Runtime.Time.UnscaledTime - start;

        // The manager scene loads in a few frames; the title pads that out to a second, and no more.
        Assert.InRange(shown, 0.95, 1.1);
    }

    [Fact]
    public void Offline_the_popup_shows_and_neither_the_manager_scene_nor_the_lobby_ever_loads()
    {
        using var world = new ScreenWorld(offline: true);
        var sleepBefore = world.Runtime.Device.SleepTimeout;
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        // Three seconds is well beyond the one second the title normally stays up, so a lobby that
        // was merely delayed would have shown by now.
        world.StepSeconds(3f);

        Assert.True(world.Find("NetworkPopup").ActiveInHierarchy);
        Assert.False(world.IsLoaded("Velkor"));
        Assert.False(world.IsLoaded("Robby"));
        Assert.Equal(sleepBefore, world.Runtime.Device.SleepTimeout);

        // The popup's only button quits.
        world.Press("Btn_ExitConfirm");
        world.Step();
        Assert.True(world.Runtime.HasQuit);
    }

    [Fact]
    public void With_the_manager_scene_active_the_intro_goes_straight_on()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Velkor");
        // Additive loading keeps the manager scene in place beneath the intro. Exactly one
        // "Velkor" scene at the end proves that the intro did not load a second.
        world.Runtime.Scenes.LoadSceneAsync("Intro", LoadSceneMode.Additive);
        world.WaitForScreen("Robby");
        Assert.Single(world.Runtime.Scenes.LoadedScenes, s => s.Name == "Velkor");
        Assert.DoesNotContain("벨코르 비존재 -- 벨코르 로드", world.Log);
    }

    /// <summary>
    /// The Japanese case shows that English is the fallback for a language other than Korean.
    /// </summary>
    [Theory]
    [InlineData("Korean", "한국어")]
    [InlineData("Japanese", "English")]
    [InlineData("English", "English")]
    public void A_fixed_language_label_shows_korean_only_on_a_korean_system(string language, string expected)
    {
        using var world = new ScreenWorld(language: language);
        var obj = world.Runtime.CreateObject("Label");
        using (world.Runtime.Batch())
        {
            obj.AddComponent<Text>(t => t.Value = "scene text");
            obj.AddComponent<LocalizationText>(l =>
            {
                l.m_strKR = "한국어";
                l.m_strEN = "English";
            });
        }
        // The label is read without a step in between, so the text must already be chosen when the
        // batch ends.
        Assert.Equal(expected, obj.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_fixed_language_component_without_a_label_does_nothing()
    {
        using var world = new ScreenWorld(language: "Korean");
        var obj = world.Runtime.CreateObject("NoLabel");
        // The label sits on a child object, to show that the component does not search below its
        // own object.
        var child = world.Runtime.CreateObject("ChildLabel", obj.Transform);
        child.AddComponent<Text>(t => t.Value = "child text");
        obj.AddComponent<LocalizationText>(l =>
        {
            l.m_strKR = "한국어";
            l.m_strEN = "English";
        });
        world.Step();
        Assert.DoesNotContain(world.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Null(obj.GetComponent<Text>());
        // Only a label on its own object is its label, and the text is chosen once, when it is created.
        Assert.Equal("child text", child.GetComponent<Text>()!.Value);
        obj.AddComponent<Text>(t => t.Value = "added later");
        world.Step(3);
        Assert.Equal("added later", obj.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_intro_screen_speaks_korean_on_a_korean_system()
    {
        // Being offline keeps the intro on screen with its popup, so its message and button label
        // can be read.
        using var world = new ScreenWorld(language: "Korean", offline: true);
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.Step(4);
        Assert.Equal("네트워크에 연결되어 있지 않습니다.\n연결을 확인한 뒤 다시 시작해 주세요.", world.LabelOf("Message"));
        Assert.Equal("확인", world.LabelOf("Btn_ExitConfirm_Text"));
    }
}
