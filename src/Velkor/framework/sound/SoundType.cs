namespace Velkor.Sound;

/// <summary>The named effects; an effect clip's asset name must be one of these names.</summary>
public enum SoundType
{
    None = 0,
    eff_move = 1,
    eff_hit = 2,
}
