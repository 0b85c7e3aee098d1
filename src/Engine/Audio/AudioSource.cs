namespace Engine.Audio;

/// <summary>Which of the audio system's volumes a source follows.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// Plays a clip: play, pause, unpause, stop, volume, pitch and loop. Playback time advances with real (unscaled) time
/// (times the pitch) whether or not a device is present, so <see cref="IsPlaying"/> turns false when the clip would
/// have ended. Its volume is multiplied by its channel's (<see cref="Channel"/>) and the master volume. Disabling the
/// component stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private List<(IAudioVoice? Voice, float Remaining)> oneShots = new();
    private AudioClip? clip;
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private float volume = 1f;
    private float pitch = 1f;
    private AudioChannel channel;
    private bool playing;
    private bool paused;

    /// <summary>The copy has the original's clip and settings but no voice of its own yet and plays nothing.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        oneShots = new List<(IAudioVoice? Voice, float Remaining)>();
        voice = null;
        voiceClip = null;
        playing = false;
        paused = false;
        PlaybackTime = 0f;
    }

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            Stop();
            clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed and pitch together, 1 as recorded; 0.25 to 4.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 4f);
            voice?.SetPitch(pitch);
        }
    }

    /// <summary>The volume it follows besides its own: effects (the default) or music.</summary>
    public AudioChannel Channel
    {
        get => channel;
        set
        {
            channel = value;
            ApplyVolume();
        }
    }

    public bool Loop { get; set; }

    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    public float ClipLength => clip?.Length ?? 0f;

    public void Play()
    {
        if (clip is null)
            return;
        PlaybackTime = 0f;
        playing = true;
        paused = false;
        var v = EnsureVoice();
        v?.Stop();
        v?.Play();
    }

    public void Pause()
    {
        if (!playing || paused)
            return;
        paused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (!playing || !paused)
            return;
        paused = false;
        voice?.Resume();
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        PlaybackTime = 0f;
        voice?.Stop();
    }

    /// <summary>Plays <paramref name="shot"/> once alongside whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null)
            return;
        var v = Runtime.Audio.CreateVoice(shot);
        v?.SetVolume(Math.Clamp(volume * volumeScale, 0f, 1f) * Runtime.Audio.ChannelGain(channel));
        v?.SetPitch(pitch);
        v?.Play();
        oneShots.Add((v, shot.Length / pitch));
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    protected internal override void Awake()
    {
        Runtime.Audio.VolumeChanged += ApplyVolume;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void Update()
    {
        var dt = Runtime.Time.UnscaledDeltaTime;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var (v, remaining) = oneShots[i];
            remaining -= dt;
            if (remaining <= 0f)
            {
                v?.Dispose();
                oneShots.RemoveAt(i);
            }
            else
            {
                oneShots[i] = (v, remaining);
            }
        }

        if (!playing || paused || clip is null)
            return;
        PlaybackTime += dt * pitch;
        if (PlaybackTime < clip.Length)
            return;
        if (Loop && clip.Length > 0f)
        {
            PlaybackTime %= clip.Length;
            voice?.Stop();
            voice?.Play();
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
    }

    protected internal override void OnDestroy()
    {
        Runtime.Audio.VolumeChanged -= ApplyVolume;
        voice?.Dispose();
        voice = null;
        foreach (var (v, _) in oneShots)
            v?.Dispose();
        oneShots.Clear();
    }

    private IAudioVoice? EnsureVoice()
    {
        if (voice is not null && ReferenceEquals(voiceClip, clip))
            return voice;
        voice?.Dispose();
        voice = clip is null ? null : Runtime.Audio.CreateVoice(clip);
        voiceClip = clip;
        ApplyVolume();
        voice?.SetPitch(pitch);
        return voice;
    }

    private void ApplyVolume()
    {
        voice?.SetVolume(volume * Runtime.Audio.ChannelGain(channel));
    }
}
