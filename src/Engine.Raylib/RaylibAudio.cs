using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>raylib's audio device. Each voice is an alias of one decoded sound per file, so sources can overlap.</summary>
public sealed class RaylibAudio : IAudioBackend
{
    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    // Clips that failed to decode: reported once, not decoded again on every play.
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    private readonly List<Voice> voices = new();
    private readonly DevLog log;
    private bool open;

    public RaylibAudio(DevLog log)
    {
        this.log = log;
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
    }

    public bool IsAvailable => open;

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!open)
            return null;
        if (!sounds.TryGetValue(clip.FilePath, out var sound))
        {
            if (failed.Contains(clip.FilePath))
                return null;
            sound = Raylib.LoadSound(clip.FilePath);
            if (!Raylib.IsSoundValid(sound))
            {
                failed.Add(clip.FilePath);
                log.Error($"Audio clip could not be decoded: {clip.FilePath}");
                return null;
            }
            sounds[clip.FilePath] = sound;
        }
        var voice = new Voice(this, clip.FilePath, Raylib.LoadSoundAlias(sound));
        voices.Add(voice);
        return voice;
    }

    /// <summary>Decoded sounds held in memory.</summary>
    public int SoundCount => sounds.Count;

    /// <summary>
    /// Frees decoded sounds whose file is not in <paramref name="keepFiles"/> and that no voice still plays from
    /// (a voice aliases the sound's buffer); a later voice decodes the file again. Returns how many were freed.
    /// </summary>
    public int Release(IReadOnlySet<string> keepFiles)
    {
        if (!open)
            return 0;
        var voiced = voices.Select(v => v.File).ToHashSet(StringComparer.Ordinal);
        var freed = 0;
        foreach (var (file, sound) in sounds.ToArray())
        {
            if (keepFiles.Contains(file) || voiced.Contains(file))
                continue;
            Raylib.UnloadSound(sound);
            sounds.Remove(file);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        if (!open)
            return;
        // Aliases first: they point into the sounds' buffers.
        foreach (var v in voices.ToArray())
            v.Dispose();
        foreach (var s in sounds.Values)
            Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }

    private sealed class Voice(RaylibAudio owner, string file, Sound sound) : IAudioVoice
    {
        private bool disposed;

        public string File => file;

        public bool IsPlaying => !disposed && Raylib.IsSoundPlaying(sound);

        public void Play()
        {
            if (!disposed)
                Raylib.PlaySound(sound);
        }

        public void Pause()
        {
            if (!disposed)
                Raylib.PauseSound(sound);
        }

        public void Resume()
        {
            if (!disposed)
                Raylib.ResumeSound(sound);
        }

        public void Stop()
        {
            if (!disposed)
                Raylib.StopSound(sound);
        }

        public void SetVolume(float volume)
        {
            if (!disposed)
                Raylib.SetSoundVolume(sound, volume);
        }

        public void SetPitch(float pitch)
        {
            if (!disposed)
                Raylib.SetSoundPitch(sound, pitch);
        }

        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            owner.voices.Remove(this);
            if (owner.open)
                Raylib.UnloadSoundAlias(sound);
        }
    }
}
