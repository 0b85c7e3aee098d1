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

    /// <summary>The effects, each named after its file in sounds/pairs.</summary>
    public const string FlipEffect = "flip";
    public const string MatchEffect = "match";
    public const string MissEffect = "miss";
    public const string WinEffect = "win";

    public const string EffectFolder = "sounds/pairs/";

    public static readonly string[] Effects = [FlipEffect, MatchEffect, MissEffect, WinEffect];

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

    /// <summary>The manager scene: the framework's services, with the game's texts and effects added.</summary>
    private static void BuildServices(Runtime runtime)
    {
        VelkorServices.Build(runtime);
        var texts = runtime.FindObjectOfType<LocalizationManager>(includeInactive: true);
        texts?.Langs.AddRows(PairsTexts.Rows);
        // The sound service names the clips it is given by their file names when it wakes, at the end of this set-up.
        var sounds = runtime.FindObjectOfType<SoundPlayer>(includeInactive: true);
        if (sounds is not null)
            sounds.arr_AudioEffectClip = [.. sounds.arr_AudioEffectClip, .. Effects.Select(e => runtime.Audio.LoadClip(EffectFolder + e))];
    }
}
