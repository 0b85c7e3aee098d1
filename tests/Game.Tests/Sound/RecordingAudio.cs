using Engine.Audio;

namespace Game.Tests.Sound;

/// <summary>A sound device that plays nothing and writes down every voice: its clip, each start, and the volume and pitch it was last given.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public List<Voice> Voices { get; } = new();

    public bool IsAvailable => true;

    /// <summary>The clip names of every start, in order.</summary>
    public List<string> Starts { get; } = new();

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        var v = new Voice(this, clip.Name);
        Voices.Add(v);
        return v;
    }

    public int StartsOf(string clip) => Starts.Count(s => s == clip);

    public void Dispose()
    {
    }

    public sealed class Voice(RecordingAudio device, string clip) : IAudioVoice
    {
        public string Clip => clip;

        public bool IsPlaying { get; private set; }

        public float Volume { get; private set; } = 1f;

        public float Pitch { get; private set; } = 1f;

        /// <summary>Every volume it was given, in order.</summary>
        public List<float> Volumes { get; } = new();

        public void Play()
        {
            IsPlaying = true;
            device.Starts.Add(clip);
        }

        public void Pause() => IsPlaying = false;

        public void Resume() => IsPlaying = true;

        public void Stop() => IsPlaying = false;

        public void SetVolume(float volume)
        {
            Volume = volume;
            Volumes.Add(volume);
        }

        public void SetPitch(float pitch) => Pitch = pitch;

        public void Dispose() => IsPlaying = false;
    }
}
