using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class RecordingDevice : IAudioBackend
    {
        public List<string> Calls { get; } = new();

        public bool IsAvailable { get; init; } = true;

        /// <summary>Also write down pitch changes (left out of the older call lists).</summary>
        public bool RecordPitch { get; init; }

        public IAudioVoice? CreateVoice(AudioClip clip)
        {
            Calls.Add("create " + clip.Name);
            return new Voice(this, clip.Name);
        }

        public void Dispose() => Calls.Add("close");

        private sealed class Voice(RecordingDevice device, string name) : IAudioVoice
        {
            public bool IsPlaying { get; private set; }

            public void Play()
            {
                IsPlaying = true;
                device.Calls.Add("play " + name);
            }

            public void Pause() => device.Calls.Add("pause " + name);

            public void Resume() => device.Calls.Add("resume " + name);

            public void Stop()
            {
                IsPlaying = false;
                device.Calls.Add("stop " + name);
            }

            public void SetVolume(float volume) => device.Calls.Add($"volume {name} {volume:0.00}");

            public void SetPitch(float pitch)
            {
                if (device.RecordPitch)
                    device.Calls.Add($"pitch {name} {pitch:0.00}");
            }

            public void Dispose() => device.Calls.Add("dispose " + name);
        }
    }

    private static (TestWorld World, AudioClip Clip) WorldWithClip(float seconds)
    {
        var data = Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(data, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "sounds"));
        SoundFiles.Wav(Path.Combine(assets, "sounds", "Tick.wav"), seconds);
        var w = new TestWorld(dataDir: data, assetsDir: assets);
        return (w, w.Runtime.Audio.LoadClip("sounds/Tick")!);
    }

    private static AudioSource Source(TestWorld w, AudioClip clip, Action<AudioSource>? configure = null) =>
        w.Runtime.CreateObject("Speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            configure?.Invoke(s);
        });

    [Fact]
    public void Without_a_device_playing_follows_time_and_says_so_once()
    {
        var (w, clip) = WorldWithClip(0.5f);
        using (w)
        {
            var s = Source(w, clip);
            w.Step();
            s.Play();
            Assert.True(s.IsPlaying);
            w.Step(20); // 0.33 s
            Assert.True(s.IsPlaying);
            w.Step(12); // past 0.5 s
            Assert.False(s.IsPlaying);
            s.Play();
            s.PlayOneShot(clip);
            Assert.Single(w.Log, l => l == "No audio device: sounds are silent.");
        }
    }

    [Fact]
    public void Pause_holds_the_position_unpause_continues_and_stop_rewinds()
    {
        var (w, clip) = WorldWithClip(1f);
        using (w)
        {
            var s = Source(w, clip);
            w.Step();
            s.Play();
            w.Step(30);
            s.Pause();
            Assert.False(s.IsPlaying);
            Assert.True(s.IsPaused);
            var at = s.PlaybackTime;
            w.Step(120);
            Assert.Equal(at, s.PlaybackTime);
            s.UnPause();
            w.Step(20);
            Assert.True(s.IsPlaying);
            w.Step(15);
            Assert.False(s.IsPlaying);
            s.Play();
            w.Step(10);
            s.Stop();
            Assert.Equal(0f, s.PlaybackTime);
            Assert.False(s.IsPlaying);
            s.UnPause(); // not paused: nothing to continue
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_plays_through_a_frozen_game()
    {
        var (w, clip) = WorldWithClip(0.25f);
        using (w)
        {
            var s = Source(w, clip, x => x.Loop = true);
            w.Step();
            s.Play();
            w.Runtime.Time.TimeScale = 0f; // a pausing popup: music goes on
            w.Step(100);
            Assert.True(s.IsPlaying);
            Assert.InRange(s.PlaybackTime, 0f, 0.25f);
            Assert.Equal(0.25f, s.ClipLength, 3);
        }
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var (w, clip) = WorldWithClip(5f);
        using (w)
        {
            var s = Source(w, clip, x => x.PlayOnAwake = true);
            Assert.True(s.IsPlaying);
            s.SceneObject.SetActive(false);
            Assert.False(s.IsPlaying);
            Source(w, clip).Play();
            var silent = Source(w, clip);
            silent.Clip = null;
            silent.Play();
            Assert.False(silent.IsPlaying);
        }
    }

    [Fact]
    public void With_a_device_commands_reach_the_voice_at_the_set_volume()
    {
        var (w, clip) = WorldWithClip(0.5f);
        using (w)
        {
            var device = new RecordingDevice();
            w.Runtime.Audio.AttachBackend(device);
            var s = Source(w, clip, x => x.Volume = 0.5f);
            w.Step();
            s.Play();
            s.Pause();
            s.UnPause();
            w.Runtime.Audio.MasterVolume = 0.5f;
            s.Stop();
            s.PlayOneShot(clip, 0.5f);
            w.Step(60); // the one-shot ends and its voice is let go
            w.Runtime.DestroyImmediate(s.SceneObject);
            Assert.Equal(
                [
                    "create Tick", "volume Tick 0.50", "stop Tick", "play Tick", "pause Tick", "resume Tick",
                    "volume Tick 0.25", "stop Tick", "create Tick", "volume Tick 0.13", "play Tick", "dispose Tick", "stop Tick", "dispose Tick",
                ],
                device.Calls);
            Assert.Equal(0, s.OneShotCount);
            Assert.DoesNotContain(w.Log, l => l.StartsWith("No audio device", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volumes_under_the_master_volume()
    {
        var (w, clip) = WorldWithClip(0.5f);
        using (w)
        {
            var device = new RecordingDevice();
            w.Runtime.Audio.AttachBackend(device);
            var music = Source(w, clip, x =>
            {
                x.Channel = AudioChannel.Music;
                x.Volume = 0.8f;
            });
            var effect = Source(w, clip, x => x.Volume = 0.8f);
            w.Step();
            music.Play();
            effect.Play();
            device.Calls.Clear();

            w.Runtime.Audio.MusicVolume = 0.5f;
            Assert.Equal(["volume Tick 0.40", "volume Tick 0.80"], device.Calls);
            device.Calls.Clear();
            w.Runtime.Audio.EffectsVolume = 0.25f;
            Assert.Equal(["volume Tick 0.40", "volume Tick 0.20"], device.Calls);
            device.Calls.Clear();
            // The sound switch silences both.
            w.Runtime.Audio.MasterVolume = 0f;
            Assert.Equal(["volume Tick 0.00", "volume Tick 0.00"], device.Calls);
            Assert.Equal(0.25f * 0f, w.Runtime.Audio.ChannelGain(AudioChannel.Effects));
            w.Runtime.Audio.MasterVolume = 1f;
            w.Runtime.Audio.MusicVolume = 7f;
            Assert.Equal(1f, w.Runtime.Audio.ChannelGain(AudioChannel.Music));
        }
    }

    [Fact]
    public void Pitch_reaches_the_voice_and_a_higher_pitch_ends_the_clip_sooner()
    {
        var (w, clip) = WorldWithClip(0.5f);
        using (w)
        {
            var device = new RecordingDevice { RecordPitch = true };
            w.Runtime.Audio.AttachBackend(device);
            var s = Source(w, clip);
            w.Step();
            s.Pitch = 2f;
            s.Play();
            Assert.Contains("pitch Tick 2.00", device.Calls);
            s.Pitch = 1.5f;
            Assert.Equal("pitch Tick 1.50", device.Calls[^1]);
            s.Pitch = 2f;
            // 0.5 s of clip at twice the speed: gone after about 0.25 s of real time.
            w.Step(13);
            Assert.True(s.IsPlaying);
            w.Step(3);
            Assert.False(s.IsPlaying);
            s.Pitch = float.NaN;
            Assert.Equal(1f, s.Pitch);
            s.Pitch = 100f;
            Assert.Equal(4f, s.Pitch);
        }
    }

    [Fact]
    public void A_device_that_failed_to_open_is_reported_once_and_stays_silent()
    {
        var (w, clip) = WorldWithClip(0.5f);
        using (w)
        {
            var device = new RecordingDevice { IsAvailable = false };
            w.Runtime.Audio.AttachBackend(device);
            var s = Source(w, clip);
            s.Play();
            Assert.True(s.IsPlaying);
            Assert.DoesNotContain(device.Calls, c => c.StartsWith("create", StringComparison.Ordinal));
            Assert.Single(w.Log, l => l == "No audio device: sounds are silent.");
        }
    }
}
