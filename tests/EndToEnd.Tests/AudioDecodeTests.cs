using Engine;
using Engine.Audio;
using Engine.Desktop;

namespace EndToEnd.Tests;

/// <summary>
/// raylib's sound device with the game's own files: a long clip (music) decodes on a worker, and what its voice is told
/// meanwhile holds once the decode is in; a short clip plays at once. Needs a sound device (ALSA's null device does).
/// </summary>
public sealed class AudioDecodeTests
{
    private static string Sound(string path) => Path.Combine(AppContext.BaseDirectory, "assets", "sounds", path);

    [Theory]
    [InlineData("play", true)]
    [InlineData("play, stop", false)]
    [InlineData("play, pause", false)]
    [InlineData("play, pause, resume", true)]
    [InlineData("", false)]
    public void A_long_clip_decoded_aside_sounds_as_its_voice_was_told_meanwhile(string told, bool sounding)
    {
        var log = new DevLog { Capture = true };
        using var audio = new RaylibAudio(log);
        Assert.True(audio.IsAvailable, "no sound device (ALSA's null device gives one: pcm.!default { type null })");
        var clip = AudioClip.FromFile(Sound("lobby/lobby_music.wav"));
        Assert.True(clip.Length > RaylibAudio.DecodeAsideSeconds);

        var voice = audio.CreateVoice(clip)!;
        Assert.NotNull(voice);
        Assert.Equal(0, audio.SoundCount);
        voice.SetVolume(0.25f);
        // ALSA's null device takes samples as fast as they come: slowed a thousandfold, the clip still plays when
        // asked about (and the pitch, told before the decode, must reach the device for that).
        voice.SetPitch(0.001f);
        foreach (var step in told.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "play": voice.Play(); break;
                case "stop": voice.Stop(); break;
                case "pause": voice.Pause(); break;
                case "resume": voice.Resume(); break;
            }
        }
        Assert.Equal(sounding, voice.IsPlaying);

        for (var i = 0; i < 1000 && audio.SoundCount == 0; i++)
        {
            audio.WaitForDecodes(TimeSpan.FromSeconds(10));
            audio.Update();
        }
        Assert.Equal(1, audio.SoundCount);
        // Now the device's own answer.
        Assert.Equal(sounding, voice.IsPlaying);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        voice.Dispose();
    }

    [Fact]
    public void A_short_clip_is_decoded_at_once()
    {
        using var audio = new RaylibAudio(new DevLog());
        Assert.True(audio.IsAvailable, "no sound device");
        var clip = AudioClip.FromFile(Sound("ui/ui_click.wav"));
        Assert.True(clip.Length <= RaylibAudio.DecodeAsideSeconds);
        using var voice = audio.CreateVoice(clip)!;
        Assert.Equal(1, audio.SoundCount);
    }
}
