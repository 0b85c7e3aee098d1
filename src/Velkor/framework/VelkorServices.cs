using Engine;
using Velkor.Ads;
using Velkor.EventSystem;
using Velkor.Firebase;
using Velkor.Loading;
using Velkor.Localization;
using Velkor.ObjectPooling;
using Velkor.Popup;
using Velkor.SceneManageMent;
using Velkor.Sound;

namespace Velkor;

/// <summary>
/// Builds the framework's services into the manager scene: call it from that scene's set-up. Each service is one line
/// here, placed by its own ready-made builder; <see cref="VelkorSettings"/> says which optional services a game has
/// (ads, analytics), and passes its texts, views and look.
/// </summary>
public static class VelkorServices
{
    public static void Build(Runtime runtime, VelkorSettings? settings = null)
    {
        settings ??= new VelkorSettings();
        runtime.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        LoadingView.Build(runtime, settings.Palette);
        SoundView.Build(runtime);
        runtime.CreateObject("ObjectPoolingManager").AddComponent<ObjectPoolingManager>();
        runtime.CreateObject("EventManager").AddComponent<EventManager>();
        if (settings.Ads)
            AdServicePlacement.Place(runtime, settings.AdAdapters ?? [AdServicePlacement.Admob(runtime.Options.Ads)]);
        if (settings.Analytics)
            runtime.CreateObject("FirebaseManager").AddComponent<FirebaseManager>();
        LocalizationBuilder.Build(runtime, settings.LangUrl, texts: settings.Texts);
        PopupViewBuilder.Build(runtime, settings.Palette, service: settings.PopupService, view: settings.PopupView, animator: settings.PopupAnimator);
    }
}
