using Engine;

namespace Velkor.Sound;

/// <summary>
/// A hold on one effect that <see cref="SoundPlayer.PlayHandled(Engine.Audio.AudioClip?, float, float, bool, bool)"/>
/// started on a sound object of its own: its volume and pitch change while it sounds, and it stops on request. Once
/// the sound has ended or was stopped every call does nothing.
/// </summary>
public sealed class SoundHandle
{
    private readonly SoundPlayer? player;
    private readonly SoundObject? sound;

    internal SoundHandle(SoundPlayer player, SoundObject sound)
    {
        this.player = player;
        this.sound = sound;
    }

    private SoundHandle()
    {
    }

    /// <summary>A handle on nothing: what a missing clip gives.</summary>
    public static SoundHandle None { get; } = new();

    /// <summary>Its sound is sounding (a loop goes on after its first round), or waits to start.</summary>
    public bool IsPlaying => EngineObject.Alive(sound) && (sound.isPlaying || sound.Audio is { IsPlaying: true });

    /// <summary>The sound's own volume, 0 to 1, under the effects and master volumes.</summary>
    public float Volume
    {
        get => Source?.Volume ?? 0f;
        set
        {
            if (Source is { } s)
                s.Volume = value;
        }
    }

    /// <summary>Playback speed and pitch together, 1 as recorded.</summary>
    public float Pitch
    {
        get => Source?.Pitch ?? 1f;
        set
        {
            if (Source is { } s)
                s.Pitch = value;
        }
    }

    /// <summary>Stops the sound and lets its object go; the finish listener is not called.</summary>
    public void Stop()
    {
        if (!EngineObject.Alive(sound))
            return;
        if (EngineObject.Alive(player))
            player.Forget(sound);
        sound.stop();
    }

    private Engine.Audio.AudioSource? Source => EngineObject.Alive(sound) && EngineObject.Alive(sound.Audio) ? sound.Audio : null;
}
