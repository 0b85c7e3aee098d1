using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>raylib's audio device. Each voice is an alias of one decoded sound per file, so sources can overlap.</summary>
/// <remarks>
/// A long clip (music) is decoded on a worker: decoding and converting it to the device's format takes a hundredth of
/// a second or more, which would stall the frame that first plays it (the lobby's first frame at start-up). Its voice
/// keeps what it was told meanwhile and starts sounding at the first <see cref="Update"/> after the decode, a frame
/// or so late. Short clips decode at once, so an effect is never late.
/// </remarks>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>Clips longer than this (seconds) decode on a worker.</summary>
    public const float DecodeAsideSeconds = 3f;

    private readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    // Decodes under way on workers, by file; only the frame loop reads or changes the dictionary.
    private readonly Dictionary<string, Task<Sound>> decoding = new(StringComparer.Ordinal);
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
        var file = clip.FilePath;
        if (failed.Contains(file))
            return null;
        if (!sounds.ContainsKey(file) && !decoding.ContainsKey(file))
        {
            if (clip.Length > DecodeAsideSeconds)
            {
                // raylib guards its list of audio buffers with the device's lock, so a sound can be made on a worker.
                decoding[file] = Task.Run(() => Raylib.LoadSound(file));
            }
            else if (!Keep(file, Raylib.LoadSound(file)))
            {
                return null;
            }
        }
        var voice = new Voice(this, file);
        if (sounds.TryGetValue(file, out var sound))
            voice.Attach(Raylib.LoadSoundAlias(sound));
        voices.Add(voice);
        return voice;
    }

    /// <summary>Long clips decoded since the last call start sounding; call once a frame on the frame loop.</summary>
    public void Update()
    {
        if (decoding.Count == 0)
            return;
        List<string>? done = null;
        foreach (var (file, task) in decoding)
        {
            if (task.IsCompleted)
                (done ??= new()).Add(file);
        }
        if (done is null)
            return;
        foreach (var file in done)
        {
            var decoded = decoding[file].Result;
            decoding.Remove(file);
            var kept = Keep(file, decoded);
            foreach (var v in voices.ToArray())
            {
                if (v.File != file || v.Attached)
                    continue;
                if (kept)
                    v.Attach(Raylib.LoadSoundAlias(sounds[file]));
                else
                    v.Dispose();
            }
        }
    }

    /// <summary>Waits until every decode under way is done (tests: the next <see cref="Update"/> takes them in).</summary>
    internal void WaitForDecodes(TimeSpan timeout) => Task.WaitAll(decoding.Values.ToArray(), timeout);

    /// <summary>Keeps a decoded sound for its file; false (reported once) when it could not be decoded.</summary>
    private bool Keep(string file, Sound sound)
    {
        if (!Raylib.IsSoundValid(sound))
        {
            failed.Add(file);
            log.Error($"Audio clip could not be decoded: {file}");
            return false;
        }
        sounds[file] = sound;
        return true;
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
        // A decode under way has a voice waiting for it, or is done at the next Update and freed by a later pass.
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
        foreach (var task in decoding.Values)
        {
            if (Raylib.IsSoundValid(task.Result))
                Raylib.UnloadSound(task.Result);
        }
        decoding.Clear();
        foreach (var s in sounds.Values)
            Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }

    /// <summary>
    /// One alias of a decoded sound; until its long clip is decoded, none, and what it is told is kept and applied
    /// when the alias comes (<see cref="Attach"/>).
    /// </summary>
    private sealed class Voice(RaylibAudio owner, string file) : IAudioVoice
    {
        private Sound sound;
        private bool disposed;
        private bool playing;
        private bool paused;
        private float volume = 1f;
        private float pitch = 1f;

        public string File => file;

        public bool Attached { get; private set; }

        /// <summary>Playing as far as the game is told: a voice whose clip is still decoding plays once it is in.</summary>
        public bool IsPlaying => !disposed && (Attached ? (bool)Raylib.IsSoundPlaying(sound) : playing && !paused);

        public void Attach(Sound alias)
        {
            sound = alias;
            Attached = true;
            if (volume != 1f)
                Raylib.SetSoundVolume(sound, volume);
            if (pitch != 1f)
                Raylib.SetSoundPitch(sound, pitch);
            if (playing)
            {
                Raylib.PlaySound(sound);
                if (paused)
                    Raylib.PauseSound(sound);
            }
        }

        public void Play()
        {
            if (disposed)
                return;
            playing = true;
            paused = false;
            if (Attached)
                Raylib.PlaySound(sound);
        }

        public void Pause()
        {
            if (disposed)
                return;
            paused = playing;
            if (Attached)
                Raylib.PauseSound(sound);
        }

        public void Resume()
        {
            if (disposed)
                return;
            paused = false;
            if (Attached)
                Raylib.ResumeSound(sound);
        }

        public void Stop()
        {
            if (disposed)
                return;
            playing = false;
            paused = false;
            if (Attached)
                Raylib.StopSound(sound);
        }

        public void SetVolume(float volume)
        {
            if (disposed)
                return;
            this.volume = volume;
            if (Attached)
                Raylib.SetSoundVolume(sound, volume);
        }

        public void SetPitch(float pitch)
        {
            if (disposed)
                return;
            this.pitch = pitch;
            if (Attached)
                Raylib.SetSoundPitch(sound, pitch);
        }

        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            owner.voices.Remove(this);
            if (owner.open && Attached)
                Raylib.UnloadSoundAlias(sound);
        }
    }
}
