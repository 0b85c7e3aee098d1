using Engine;
using Engine.Scenes;
using Engine.Tests;
using Velkor.Ads;
using Velkor.Firebase;
using Velkor.Loading;
using Velkor.Localization;
using Velkor.Popup;
using Velkor.SceneManageMent;
using Image = Engine.UI.Image;

namespace Velkor.Tests;

/// <summary>What a game chooses of the framework's services: which optional ones, its texts, views and look.</summary>
public class VelkorServicesTests
{
    private static TestWorld Manager(VelkorSettings settings)
    {
        var world = new TestWorld(language: "Korean");
        world.Runtime.Scenes.Register(SceneLoader.SCENE_VELKOR, _ => VelkorServices.Build(world.Runtime, settings));
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Single);
        world.Step(10);
        return world;
    }

    [Fact]
    public void A_game_without_ads_or_analytics_gets_neither_and_the_rest_as_always()
    {
        using var world = Manager(new VelkorSettings { Ads = false, Analytics = false });
        Assert.Null(AdManager.Instance);
        Assert.Empty(world.Runtime.FindObjectsOfType<Adbase>());
        Assert.Null(FirebaseManager.Instance);
        Assert.NotNull(SceneLoader.Instance);
        Assert.NotNull(PopupManager.Instance);
        Assert.NotNull(LoadingManager.Instance);
        Assert.DoesNotContain(world.Runtime.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_game_passes_its_texts_views_look_and_ad_adapter()
    {
        var look = new VelkorPalette { Panel = Color.FromBytes(10, 80, 40), Accent = Color.FromBytes(200, 30, 90) };
        var service = new CountingPopups();
        using var world = Manager(new VelkorSettings
        {
            Texts = [new AuthoredText("Start", "게임 시작", "Play")],
            Palette = look,
            PopupService = service,
            AdAdapters = [rt => rt.CreateObject("Quiet").AddComponent<QuietAdapter>(a => a.advertiser = Advertiser.OtherNetwork)],
        });
        Assert.Same(service, PopupManager.Instance);
        Assert.Equal("게임 시작", LocalizationManager.Instance!.GetText("Start"));
        Assert.Equal("시작", LocalizationManager.Instance.GetText(PopupTexts.Start));
        Assert.Equal(look.Panel, service.popup!.GetComponent<Image>()!.Color);
        Assert.Equal(look.Accent, service.popup.txt_title!.Color);
        Assert.Equal(look.Accent, service.popup.dic_popupButtonInfo[PopupButtonType.Confirm].color_button);
        var bar = world.Runtime.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.Name == "Bar");
        Assert.Equal(look.Accent, bar.Color);
        Assert.IsType<QuietAdapter>(Assert.Single(AdManager.Instance!.dic_advertiser).Value);

        service.ShowPopup("Saved.");
        Assert.Equal(1, service.Shown);
    }

    private sealed class CountingPopups : PopupManager
    {
        public int Shown { get; private set; }

        public new void ShowPopup(string contents)
        {
            Shown++;
            base.ShowPopup(contents);
        }
    }

    private sealed class QuietAdapter : Adbase
    {
        public override void OnInitialize()
        {
        }

        public override void ShowRewardVideo(Action<AdResultType> result) => result(AdResultType.Fail);
    }
}
