using Engine;
using Engine.Audio;

namespace Velkor.Sound;

/// <summary>
/// The ready-made sound service: the service object with its music source and its basic sound object as children,
/// and the framework's effect clips (sounds/framework among the framework's own files, <see cref="VelkorFiles"/>; made
/// by tools/FrameworkAssets), with the
/// <see cref="UiSoundCues"/> that play a game's registered UI sounds for every control.
/// </summary>
public static class SoundView
{
    /// <summary>Where the effect clips are, one per <see cref="SoundType"/> member but <see cref="SoundType.None"/>.</summary>
    public const string EffectFolder = "sounds/framework/";

    /// <summary>Builds the service under <paramref name="parent"/> (or as a root of the scene being built).</summary>
    public static SoundPlayer Build(Runtime runtime, Transform? parent = null)
    {
        VelkorFiles.Mount(runtime);
        var clips = Enum.GetValues<SoundType>()
            .Where(t => t != SoundType.None)
            .Select(t => runtime.Audio.LoadClip(EffectFolder + t))
            .ToArray();
        return Build(runtime, clips, parent);
    }

    /// <summary>As <see cref="Build(Runtime, Transform?)"/> with the given effect clips.</summary>
    public static SoundPlayer Build(Runtime runtime, AudioClip?[] effectClips, Transform? parent = null)
    {
        // One batch, so that the service wakes with its music source and basic object set.
        using (runtime.Batch())
        {
            var root = runtime.CreateObject("SoundPlayer", parent);
            var bgm = runtime.CreateObject("BGM", root.Transform).AddComponent<AudioSource>();
            var basic = runtime.CreateObject("BasicSound", root.Transform).AddComponent<SoundObject>(s => s.isDestroyWhenPlayEnd = false);
            root.AddComponent<UiSoundCues>();
            return root.AddComponent<SoundPlayer>(p =>
            {
                p.audio_bgm = bgm;
                p.audio_basic = basic;
                p.arr_AudioEffectClip = effectClips;
            });
        }
    }
}
