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
/// Builds the framework's services into the manager scene: call it from that scene's set-up. Each service
/// is one line here, placed by its own ready-made builder, so every game's manager scene gets the same set.
/// </summary>
public static class VelkorServices
{
    public static void Build(Runtime runtime, VelkorSettings? settings = null)
    {
        settings ??= new VelkorSettings();
        runtime.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        LoadingView.Build(runtime);
        SoundView.Build(runtime);
        runtime.CreateObject("ObjectPoolingManager").AddComponent<ObjectPoolingManager>();
        runtime.CreateObject("EventManager").AddComponent<EventManager>();
        AdServicePlacement.Place(runtime, runtime.Options.Ads);
        runtime.CreateObject("FirebaseManager").AddComponent<FirebaseManager>();
        LocalizationBuilder.Build(runtime, settings.LangUrl);
        PopupViewBuilder.Build(runtime);
    }
}
