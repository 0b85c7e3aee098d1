using Engine;

/// <summary>The game's sound switch made audible: off silences every source, music and effects alike.</summary>
public static class WSoundSwitch
{
    public static void Apply(Runtime runtime, bool on) => runtime.Audio.MasterVolume = on ? 1f : 0f;
}
