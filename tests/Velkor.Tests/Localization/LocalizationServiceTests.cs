using Engine.Tests;
using Engine.UI;
using Velkor.Localization;

namespace Velkor.Tests.Localization;

/// <summary>Registration of the text service, lookups in an authored table, and the label that translates itself.</summary>
public sealed class LocalizationServiceTests
{
    private static LocalizationManager AddService(TestWorld w, string name = "LocalizationManager")
    {
        var manager = w.Runtime.CreateObject(name).AddComponent<LocalizationManager>();
        manager.Langs.AddTexts("hello", ("Korean", "안녕"), ("English", "Hi"));
        return manager;
    }

    [Fact]
    public void A_games_plain_keys_never_meet_the_frameworks_own()
    {
        using var w = new TestWorld(language: "Korean");
        var texts = Velkor.Popup.PopupTexts.Rows.Select(r => new AuthoredText(r.English, "게임 " + r.Korean, "Game " + r.English)).ToArray();
        var service = LocalizationBuilder.Build(w.Runtime, LocalizationManager.DefaultLangUrl, texts: texts);
        Assert.Equal("게임 시작", service.GetText("Start"));
        Assert.Equal("시작", service.GetText(Velkor.Popup.PopupTexts.Start));
        Assert.All(FrameworkTexts.All, r => Assert.StartsWith(FrameworkTexts.KeyPrefix, r.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_service_stands_down_and_its_going_leaves_the_first_registered()
    {
        using var w = new TestWorld(language: "Korean");
        var first = AddService(w, "First");
        var second = AddService(w, "Second");
        Assert.Same(first, LocalizationManager.Instance);
        w.Step();
        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(first, LocalizationManager.Instance);

        w.Runtime.Destroy(first.SceneObject);
        w.Step();
        Assert.Null(LocalizationManager.Instance);
    }

    [Fact]
    public void A_lookup_before_the_first_frame_already_answers_in_the_device_language()
    {
        using var w = new TestWorld(language: "Korean");
        var manager = AddService(w);
        Assert.Equal("안녕", manager.GetText("hello"));
        w.Step();
        Assert.Equal("안녕", manager.GetText("hello"));
    }

    [Theory]
    [InlineData("Japanese", "Hi")]
    [InlineData("Korean", "안녕")]
    public void A_language_the_key_lacks_falls_back_to_english_then_the_key(string language, string expected)
    {
        using var w = new TestWorld(language: language);
        var manager = AddService(w);
        manager.Langs.AddTexts("only-korean", ("Korean", "한국어만"));
        w.Step();
        Assert.Equal(expected, manager.GetText("hello"));
        Assert.Equal(language == "Korean" ? "한국어만" : "only-korean", manager.GetText("only-korean"));
    }

    [Fact]
    public void Labels_translate_their_key_once_on_their_first_frame_and_other_text_stays()
    {
        using var w = new TestWorld(language: "Korean");
        var manager = AddService(w);
        var plain = w.Runtime.CreateObject("Plain").AddComponent<Text>();
        plain.Value = "hello";
        plain.SceneObject.AddComponent<LocalizationText>();
        var rich = w.Runtime.CreateObject("Rich").AddComponent<RichText>();
        rich.Value = "hello";
        rich.SceneObject.AddComponent<LocalizationText>();
        var other = w.Runtime.CreateObject("Other").AddComponent<Text>();
        other.Value = "not a key";
        other.SceneObject.AddComponent<LocalizationText>();
        w.Step();
        Assert.Equal(("안녕", "안녕", "not a key"), (plain.Value, rich.Value, other.Value));

        manager.Langs["hello"]["Korean"] = "반가워";
        w.Step();
        Assert.Equal("안녕", plain.Value);
    }

    [Fact]
    public void A_language_switch_while_the_game_runs_translates_every_label_again()
    {
        using var w = new TestWorld(language: "Korean");
        var manager = AddService(w);
        var plain = w.Runtime.CreateObject("Plain").AddComponent<Text>();
        plain.Value = "hello";
        plain.SceneObject.AddComponent<LocalizationText>();
        var rich = w.Runtime.CreateObject("Rich").AddComponent<RichText>();
        rich.Value = "hello";
        rich.SceneObject.AddComponent<LocalizationText>();
        var gone = w.Runtime.CreateObject("Gone").AddComponent<Text>();
        gone.Value = "hello";
        gone.SceneObject.AddComponent<LocalizationText>();
        w.Step();
        Assert.Equal(("안녕", "안녕"), (plain.Value, rich.Value));
        w.Runtime.DestroyImmediate(gone.SceneObject);

        var heard = new List<string>();
        manager.LanguageChanged += heard.Add;
        manager.SetLanguage("English");
        Assert.Equal(("Hi", "Hi"), (plain.Value, rich.Value));
        Assert.Equal("Hi", manager.GetText("hello"));
        Assert.Equal("English", manager.CurrentLanguage);
        manager.SetLanguage("English");
        manager.SetLanguage("Korean");
        Assert.Equal(("안녕", "안녕"), (plain.Value, rich.Value));
        Assert.Equal(["English", "Korean"], heard);

        // A label made after a switch starts in the switched language.
        manager.SetLanguage("English");
        var late = w.Runtime.CreateObject("Late").AddComponent<Text>();
        late.Value = "hello";
        late.SceneObject.AddComponent<LocalizationText>();
        w.Step();
        Assert.Equal("Hi", late.Value);
    }

    [Fact]
    public void A_label_without_a_service_warns_and_keeps_its_key()
    {
        using var w = new TestWorld(language: "Korean");
        var label = w.Runtime.CreateObject("Label").AddComponent<Text>();
        label.Value = "hello";
        label.SceneObject.AddComponent<LocalizationText>();
        w.Step();
        Assert.Equal("hello", label.Value);
        Assert.Contains("LocalizationManager is null - Please check if there is any velkors", w.Log);
    }
}
