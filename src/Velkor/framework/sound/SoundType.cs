using Engine.Audio;

namespace Velkor.Sound;

/// <summary>
/// The framework's own effects, by the names their clips are filed under. A game's effects need no member here: it
/// registers them by name (<see cref="SoundPlayer.RegisterEffect(string, AudioClip?)"/>) and plays them with
/// <see cref="SoundPlayer.PlayEffect"/>.
/// </summary>
public enum SoundType
{
    None = 0,
    eff_move = 1,
    eff_hit = 2,
}
