/*
 * Checks what a caller can do with the handle that PlayHandled returns, and how sounds respond to
 * the time scale and the channel volumes. The tests start from a SoundWorld, where a clip lasts
 * five frames, and find the object behind a sound as the last entry of list_Sound. Reading volume
 * and pitch back from that object's audio shows that the handle reached the right sound and left
 * the basic object alone.
 */
using Engine.Audio;
using Velkor.Sound;

namespace Velkor.Tests.Sound;

/// <summary>A handle on a playing effect, UI sounds on real time, and the music and effects volumes.</summary>
public class SoundHandleTests
{
    [Fact]
    public void A_handle_changes_its_own_effects_volume_and_pitch_and_stops_it_without_touching_others()
    {
        using var s = new SoundWorld();
        s.Player.PlaySound(s.A);
        // A already occupies the basic object, so B gets an object of its own and the two can be
        // compared.
        var slide = s.Player.PlayHandled(s.B, volume: 0.2f, isLoop: true);
        s.World.Step();
        var created = s.Player.list_Sound[^1];
        Assert.NotSame(s.Basic, created);
        Assert.True(slide.IsPlaying);
        Assert.Equal(0.2f, slide.Volume);

        slide.Volume = 0.7f;
        slide.Pitch = 1.3f;
        Assert.Equal(0.7f, created.Audio!.Volume);
        Assert.Equal(1.3f, created.Audio.Pitch);
        Assert.Equal(1f, s.Basic.Audio!.Pitch);

        // A loop reports its end after one round but goes on sounding; the handle still reaches it.
        s.World.Step(10);
        // Eleven frames are 1.1 s, more than two rounds of the half-second clip.
        Assert.True(slide.IsPlaying);
        slide.Volume = 0.1f;
        Assert.Equal(0.1f, created.Audio.Volume);

        slide.Stop();
        s.World.Step();
        Assert.False(slide.IsPlaying);
        Assert.False(created.SceneObject.IsAlive);
        Assert.DoesNotContain(created, s.Player.list_Sound);
        // Using a stopped handle must not throw, even though its object is already destroyed.
        slide.Volume = 1f;
        slide.Stop();
    }

    [Fact]
    public void A_handled_effect_that_is_not_registered_or_has_no_clip_gives_a_handle_on_nothing()
    {
        using var s = new SoundWorld();
        var none = s.Player.PlayHandled("eff_none");
        Assert.Same(SoundHandle.None, none);
        Assert.False(none.IsPlaying);
        none.Pitch = 2f;
        none.Stop();
        Assert.Contains(s.World.Log, l => l.StartsWith(SoundPlayer.UnknownEffectLine, StringComparison.Ordinal));
        // The cast picks the clip overload, since a bare null would fit the string one as well.
        Assert.Same(SoundHandle.None, s.Player.PlayHandled((AudioClip?)null));
        Assert.Contains(SoundPlayer.MissingClipLine, s.World.Log);
    }

    [Fact]
    public void A_UI_sound_plays_and_ends_on_real_time_while_time_stands_still_where_an_effect_waits()
    {
        using var s = new SoundWorld();
        s.Runtime.Time.TimeScale = 0f;
        s.Player.PlaySound(s.A);
        var waiting = s.Player.list_Sound[^1];
        s.Player.PlayUiSound("eff_hit");
        var click = s.Player.list_Sound[^1];
        Assert.NotSame(waiting, click);

        s.World.Step(2);
        Assert.True(click.Audio!.IsPlaying);
        Assert.False(waiting.Audio!.IsPlaying);
        // Half a second of real time: the click is over and gone, the effect has not started.
        s.World.Step(5);
        Assert.False(click.SceneObject.IsAlive);
        // isPlaying covers the wait before the sound, so it is true while the audio source is
        // still silent.
        Assert.True(waiting.isPlaying);
        Assert.False(waiting.Audio.IsPlaying);

        s.Runtime.Time.TimeScale = 1f;
        s.StepUntil(() => waiting.Audio.IsPlaying, 3);
    }

    [Fact]
    public void Music_follows_the_music_volume_and_effects_the_effects_volume()
    {
        using var s = new SoundWorld();
        s.Player.PlayBGM(s.A);
        s.Player.MusicVolume = 0.4f;
        s.Player.EffectsVolume = 0.9f;
        Assert.Equal(AudioChannel.Music, s.Player.audio_bgm!.Channel);
        Assert.Equal(AudioChannel.Effects, s.Basic.Audio!.Channel);
        Assert.Equal(0.4f, s.Runtime.Audio.MusicVolume);
        Assert.Equal(0.9f, s.Runtime.Audio.EffectsVolume);
        Assert.Equal(0.4f, s.Runtime.Audio.ChannelGain(AudioChannel.Music), 5);
    }
}
