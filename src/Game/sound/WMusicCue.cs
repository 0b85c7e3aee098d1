using Engine;
using Velkor.Sound;

/// <summary>
/// A screen's music through the sound service: on start it plays <see cref="track"/> (left playing when it is the
/// track already on, so the lobby's music goes on into the tower choice), or with no track stops the service's music
/// for a screen that plays its own.
/// </summary>
public class WMusicCue : Component
{
    /// <summary>Asset path of the track, or none to stop the service's music.</summary>
    public string? track;

    protected override void Start()
    {
        if (track is null)
            SoundPlayer.Instance?.StopBGM();
        else
            WSounds.PlayMusic(Runtime, track);
    }
}
