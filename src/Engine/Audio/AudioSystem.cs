namespace Engine.Audio;

/// <summary>
/// The runtime's audio device and clip cache. Without a device (headless, or none found) it says so once in the
/// log and every sound is a silent no-op; sources still keep time as if they played.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg"];
    private readonly Runtime runtime;
    private IAudioBackend? backend;
    private bool toldSilent;
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    internal AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Assets.RegisterLoader(Extensions, LoadAndTell);
    }

    /// <summary>Sounds can be heard.</summary>
    public bool IsDeviceReady => backend?.IsAvailable == true;

    /// <summary>Multiplies every source's volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            VolumeChanged?.Invoke();
        }
    }

    /// <summary>Multiplies the volume of every source on <see cref="AudioChannel.Music"/>, 0 to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            VolumeChanged?.Invoke();
        }
    }

    /// <summary>Multiplies the volume of every source on <see cref="AudioChannel.Effects"/>, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = Math.Clamp(value, 0f, 1f);
            VolumeChanged?.Invoke();
        }
    }

    /// <summary>What a source's own volume is multiplied by on its way to the device: its channel's volume and the master volume.</summary>
    public float ChannelGain(AudioChannel channel) => (channel == AudioChannel.Music ? musicVolume : effectsVolume) * masterVolume;

    internal event Action? VolumeChanged;

    /// <summary>Hands the device to the engine (the window host does this before the first frame).</summary>
    public void AttachBackend(IAudioBackend device)
    {
        backend?.Dispose();
        backend = device;
        if (!device.IsAvailable)
            TellSilent();
        else
            runtime.Log.Info("Audio device ready: sounds play.");
    }

    /// <summary>
    /// A clip by path under the assets folder without extension ("sounds/Click"), WAV or OGG, through the asset
    /// store (cached there). A missing or unreadable file is logged with its name and gives null.
    /// </summary>
    public AudioClip? LoadClip(string path) => runtime.Assets.Load<AudioClip>(path);

    public void Dispose()
    {
        backend?.Dispose();
        backend = null;
    }

    internal IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (backend is null || !backend.IsAvailable)
        {
            TellSilent();
            return null;
        }
        return backend.CreateVoice(clip);
    }

    // The asset store caches clips, so each sound is reported once, when it is first loaded.
    private AudioClip LoadAndTell(string filePath)
    {
        var clip = AudioClip.FromFile(filePath);
        runtime.Log.Info($"Sound loaded: {clip.Name} ({clip.Length:0.0} s)");
        return clip;
    }

    private void TellSilent()
    {
        if (toldSilent)
            return;
        toldSilent = true;
        runtime.Log.Info("No audio device: sounds are silent.");
    }
}
