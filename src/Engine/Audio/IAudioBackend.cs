namespace Engine.Audio;

/// <summary>A sound device as the window host supplies it. The headless host has none.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A device is open and sounds can be heard.</summary>
    bool IsAvailable { get; }

    /// <summary>A playable instance of a clip; null when the file cannot be played.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);
}

/// <summary>One playing instance of a clip on the device.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    void Play();

    void Pause();

    void Resume();

    void Stop();

    void SetVolume(float volume);

    /// <summary>Playback speed and pitch together, 1 as recorded; a device that cannot change it ignores it.</summary>
    void SetPitch(float pitch)
    {
    }
}
