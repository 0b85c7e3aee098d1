using Engine;
using Engine.Scenes;
using Velkor;
using Velkor.Localization;
using Velkor.SceneManageMent;
using Velkor.Sound;

namespace Pairs;

/// <summary>The game's scenes, its texts and sounds in the framework's services, and the way between screens.</summary>
public static class PairsGame
{
    public const string AppName = "Pairs";
    public const string TutorialSeenKey = "PairsTutorialSeen";

    /// <summary>The language the player switched to, kept for the next launch (absent: the system's).</summary>
    public const string LanguageKey = "PairsLanguage";

    /// <summary>The effects, each named after its file in sounds/pairs.</summary>
    public const string FlipEffect = "flip";
    public const string MatchEffect = "match";
    public const string MissEffect = "miss";
    public const string WinEffect = "win";

    public const string EffectFolder = "sounds/pairs/";

    public static readonly string[] Effects = [FlipEffect, MatchEffect, MissEffect, WinEffect];

    /// <summary>The seed of the first deal (from the command line); none: a new order every launch.</summary>
    public static int? FirstSeed { get; set; }

    /// <summary>Registers the manager scene and the game's screens; nothing is loaded yet.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SceneLoader.SCENE_VELKOR, _ => BuildServices(runtime));
        runtime.Scenes.Register(BoardScreen.Name, _ => BoardScreen.Build(runtime));
        runtime.Scenes.Register(ScoresScreen.Name, _ => ScoresScreen.Build(runtime));
        runtime.Scenes.Register(TutorialScreen.Name, _ => TutorialScreen.Build(runtime));
    }

    /// <summary>Loads the manager scene, then the tutorial on the first launch and the table after it.</summary>
    public static void Start(Runtime runtime)
    {
        runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Single);
        var first = runtime.Prefs.GetInt(TutorialSeenKey, 0) == 1 ? BoardScreen.Name : TutorialScreen.Name;
        runtime.Scenes.LoadSceneAsync(first, LoadSceneMode.Additive);
    }

    /// <summary>Changes screen through the framework's scene loader (the manager scene stays).</summary>
    public static void Go(string scene) => SceneLoader.Instance?.LoadScene(scene);

    public static void PlayEffect(string name) => SoundPlayer.Instance?.PlayEffect(name);

    /// <summary>Switches between the game's two languages while it runs, and keeps the choice.</summary>
    public static void SwitchLanguage(Runtime runtime)
    {
        if (LocalizationManager.Instance is not { } texts)
            return;
        var next = texts.CurrentLanguage == LanguageNames.Korean ? LanguageNames.English : LanguageNames.Korean;
        texts.SetLanguage(next);
        runtime.Prefs.SetString(LanguageKey, next);
    }

    /// <summary>The manager scene: the framework's services, with the game's texts and effects added.</summary>
    private static void BuildServices(Runtime runtime)
    {
        // No ads and no analytics in this game: only the services it uses, in its own look, with its texts.
        VelkorServices.Build(runtime, new VelkorSettings { Ads = false, Analytics = false, Texts = PairsTexts.Rows, Palette = Look.Palette });
        var texts = runtime.FindObjectOfType<LocalizationManager>(includeInactive: true);
        if (runtime.Prefs.GetString(LanguageKey) is LanguageNames.English or LanguageNames.Korean)
            texts?.SetLanguage(runtime.Prefs.GetString(LanguageKey));
        // The sound service names the clips it is given by their file names when it wakes, at the end of this set-up.
        var sounds = runtime.FindObjectOfType<SoundPlayer>(includeInactive: true);
        if (sounds is not null)
            sounds.arr_AudioEffectClip = [.. sounds.arr_AudioEffectClip, .. Effects.Select(e => runtime.Audio.LoadClip(EffectFolder + e))];
    }
}
