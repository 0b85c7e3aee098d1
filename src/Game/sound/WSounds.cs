using Engine;
using Velkor.Sound;

/// <summary>
/// The game's sounds by the names they are registered under with the sound service, and the files they come from
/// (made by tools/MatchAssets). The UI sounds use the names the framework's <see cref="UiSoundCues"/> play.
/// </summary>
public static class WSounds
{
    public const string Click = UiSoundCues.Click;
    public const string Toggle = UiSoundCues.Toggle;
    public const string Focus = UiSoundCues.Focus;
    public const string Pick = "block_pick";
    public const string Grab = "block_grab";
    public const string Slide = "block_slide";
    public const string Knock = "block_hit";
    public const string Crash = "tower_crash";
    public const string Tick = "count_tick";
    public const string Win = "sting_win";
    public const string Lose = "sting_lose";

    public const string LobbyMusic = "sounds/lobby/lobby_music";
    public const string MatchMusic = "sounds/match/match_music";

    /// <summary>The music volume a track is started with, under the music volume setting.</summary>
    public const float MusicLevel = 0.6f;

    /// <summary>Every effect and the asset path of its clip.</summary>
    public static readonly IReadOnlyList<(string Name, string Path)> Effects =
    [
        (Click, "sounds/ui/ui_click"),
        (Toggle, "sounds/ui/ui_toggle"),
        (Focus, "sounds/ui/ui_focus"),
        (Pick, "sounds/match/block_pick"),
        (Grab, "sounds/match/block_grab"),
        (Slide, "sounds/match/block_slide"),
        (Knock, "sounds/match/block_hit"),
        (Crash, "sounds/match/tower_crash"),
        (Tick, "sounds/match/count_tick"),
        (Win, "sounds/match/sting_win"),
        (Lose, "sounds/match/sting_lose"),
    ];

    /// <summary>Plays a registered effect on game time, if the service is there.</summary>
    public static void Play(string effect, float volume = 1f)
    {
        if (SoundPlayer.Instance is { } player && player.GetSoundClip(effect) is { } clip)
            player.PlaySound(clip, Math.Clamp(volume, 0f, 1f), null);
    }

    /// <summary>Plays a registered effect on real time (it sounds while a popup stops the game), if the service is there.</summary>
    public static void PlayUi(string effect, float volume = 1f)
    {
        if (SoundPlayer.Instance is { } player && player.GetSoundClip(effect) is { } clip)
            player.PlayUiSound(clip, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>A handle on a registered effect started now, or a handle on nothing.</summary>
    public static SoundHandle PlayHandled(string effect, float volume, float pitch = 1f, bool loop = false) =>
        SoundPlayer.Instance is { } player && player.GetSoundClip(effect) is { } clip
            ? player.PlayHandled(clip, Math.Clamp(volume, 0f, 1f), pitch, loop)
            : SoundHandle.None;

    /// <summary>Starts a music track, unless it is the one playing already (the lobby's track goes on into the tower choice).</summary>
    public static void PlayMusic(Runtime runtime, string path)
    {
        if (SoundPlayer.Instance is not { } player)
            return;
        var clip = runtime.Audio.LoadClip(path);
        if (clip is not null && player.IsBgmPlaying && ReferenceEquals(player.audio_bgm?.Clip, clip))
            return;
        player.PlayBGM(clip, MusicLevel);
    }
}
