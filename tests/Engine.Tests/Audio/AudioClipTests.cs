namespace Engine.Tests.Audio;

public class AudioClipTests
{
    private static TestWorld WorldWithSounds(out string sounds)
    {
        // Assets inside the data folder, so the world's clean-up removes them too.
        var data = Path.Combine(Path.GetTempPath(), "tovik-test-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(data, "assets");
        sounds = Path.Combine(assets, "sounds");
        Directory.CreateDirectory(sounds);
        return new TestWorld(dataDir: data, assetsDir: assets);
    }

    [Theory]
    [InlineData(1.5f, 22050, 1, 16, false)]
    [InlineData(0.25f, 44100, 2, 16, true)]
    [InlineData(2f, 8000, 1, 8, false)]
    public void Wav_length_comes_from_the_file(float seconds, int rate, int channels, int bits, bool extraChunk)
    {
        using var w = WorldWithSounds(out var sounds);
        SoundFiles.Wav(Path.Combine(sounds, "Click.wav"), seconds, rate, channels, bits, extraChunk);
        var clip = w.Runtime.Audio.LoadClip("sounds/Click");
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal((channels, rate, "Click"), (clip.Channels, clip.Frequency, clip.Name));
        Assert.Same(clip, w.Runtime.Audio.LoadClip("sounds/Click"));
    }

    [Fact]
    public void Ogg_length_is_the_last_page_position_over_the_rate()
    {
        using var w = WorldWithSounds(out var sounds);
        SoundFiles.Ogg(Path.Combine(sounds, "Music.ogg"), totalSamples: 44100 * 3 + 22050);
        var clip = w.Runtime.Audio.LoadClip("sounds/Music");
        Assert.NotNull(clip);
        Assert.Equal(3.5f, clip.Length, 3);
        Assert.Equal(2, clip.Channels);
    }

    [Theory]
    [InlineData("Broken.wav", "RIFF????JUNK")]
    [InlineData("Broken.ogg", "OggS but nothing else")]
    [InlineData("Broken.wav", "ID3 an mp3 in disguise")]
    public void An_unreadable_file_is_logged_by_name_and_gives_no_clip(string file, string content)
    {
        using var w = WorldWithSounds(out var sounds);
        File.WriteAllText(Path.Combine(sounds, file), content);
        Assert.Null(w.Runtime.Audio.LoadClip("sounds/Broken"));
        Assert.Contains(w.Log, l => l.StartsWith("Asset sounds/" + file + " could not be read: InvalidDataException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_clip_is_logged_and_gives_none()
    {
        using var w = WorldWithSounds(out _);
        Assert.Null(w.Runtime.Audio.LoadClip("sounds/Nope"));
        Assert.Contains(w.Log, l => l.StartsWith("Asset not found: sounds/Nope (AudioClip", StringComparison.Ordinal));
    }

    [Fact]
    public void Clips_load_through_the_asset_store_too()
    {
        using var w = WorldWithSounds(out var sounds);
        SoundFiles.Wav(Path.Combine(sounds, "Pop.wav"), 0.1f);
        Assert.Same(w.Runtime.Assets.Load<Engine.Audio.AudioClip>("sounds/Pop"), w.Runtime.Audio.LoadClip("sounds/Pop"));
    }
}
