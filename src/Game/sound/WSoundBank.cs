using Engine;
using Velkor.Sound;

/// <summary>
/// Lives in the manager scene beside the sound service: registers every game effect with it once the service is
/// awake (each clip is logged as it first loads), and keeps the music and effects volumes on the stored settings
/// ("MusicVolume", "EffectsVolume", 0 to 100, absent 100) and the sound switch ("Sound") as they change.
/// </summary>
public class WSoundBank : Component
{
    private int music = -1;
    private int effects = -1;
    private string? sound;

    /// <summary>A stored volume as 0 to 1; anything out of range is clamped.</summary>
    public static float Level(int stored) => Math.Clamp(stored, 0, 100) / 100f;

    protected override void Start()
    {
        if (SoundPlayer.Instance is not { } player)
        {
            Log.Warning("No sound service: the game's effects are not registered and play nothing.");
            return;
        }
        foreach (var (name, path) in WSounds.Effects)
        {
            var clip = Runtime.Audio.LoadClip(path);
            if (clip is null)
                Log.Warning($"Sound \"{name}\" has no clip at {path}; it plays nothing.");
            else
                player.RegisterEffect(name, clip);
        }
        Follow(player);
    }

    protected override void Update()
    {
        if (SoundPlayer.Instance is { } player)
            Follow(player);
    }

    private void Follow(SoundPlayer player)
    {
        var m = Prefs.GetInt(WPrefKeys.MusicVolume, 100);
        if (m != music)
        {
            music = m;
            player.MusicVolume = Level(m);
        }
        var e = Prefs.GetInt(WPrefKeys.EffectsVolume, 100);
        if (e != effects)
        {
            effects = e;
            player.EffectsVolume = Level(e);
        }
        var s = Prefs.GetString(WPrefKeys.Sound);
        if (s != sound)
        {
            sound = s;
            WSoundSwitch.Apply(Runtime, s != WPrefKeys.SoundOffValue);
        }
    }
}
