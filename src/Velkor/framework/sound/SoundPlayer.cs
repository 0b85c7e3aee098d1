using System.Collections;
using Engine;
using Engine.Audio;

namespace Velkor.Sound;

/// <summary>
/// The sound service: one music source, and effects on sound objects. The basic sound object is reused while nothing
/// plays; every sound that overlaps another, or starts while time stands still, gets a created "_Sound" object that
/// goes when its sound ends.
/// </summary>
/// <remarks>
/// Effects are filed by name: every clip of <see cref="arr_AudioEffectClip"/> under its asset name, and whatever a
/// game adds with <see cref="RegisterEffect(string, AudioClip?)"/>; <see cref="PlayEffect"/> plays one by name. The
/// <see cref="SoundType"/> members are the framework's own names in that one table (<c>PlaySound(SoundType.eff_hit)</c>
/// and <c>PlayEffect("eff_hit")</c> play the same clip), so a game that registers "eff_hit" replaces the framework's.
/// </remarks>
public class SoundPlayer : Component
{
    public const string SOUND_NAME = "_Sound";
    public const float BGM_VOLUME = 0.5f;
    public const string MissingClipLine = "Sound Clip is Null";
    public const string MissingBgmLine = "BGM clip is null";
    public const string PauseAllLine = "Pause All Sound";

    private static readonly Velkor.Util.ServiceRegistry<SoundPlayer> instance = new();

    /// <summary>Plays the background music. Not part of <see cref="list_Sound"/>.</summary>
    public AudioSource? audio_bgm;

    /// <summary>The reusable basic sound object, always entry 0 of <see cref="list_Sound"/>.</summary>
    public SoundObject? audio_basic;

    public const string UnknownEffectLine = "Sound effect is not registered";

    /// <summary>The effect clips filed on creation, each under its asset name.</summary>
    public AudioClip?[] arr_AudioEffectClip = [];

    public List<SoundObject> list_Sound = new();

    /// <summary>The clips of the <see cref="SoundType"/> members; kept in step with <see cref="dic_NamedEffect"/>.</summary>
    public Dictionary<SoundType, AudioClip> dic_EffectSound = new();

    /// <summary>Every effect clip by name, the framework's and the game's.</summary>
    public Dictionary<string, AudioClip> dic_NamedEffect = new(StringComparer.Ordinal);

    /// <summary>The registered service, or none.</summary>
    public static SoundPlayer? Instance => instance.Current;

    public bool IsBgmPlaying => audio_bgm?.IsPlaying ?? false;

    // Background music.
    public void PlayBGM(AudioClip? clip) => PlayBGM(clip, BGM_VOLUME, true);

    public void PlayBGM(AudioClip? clip, float volume) => PlayBGM(clip, volume, true);

    public void PlayBGM(AudioClip? clip, float volume, bool isloop)
    {
        if (clip is null)
        {
            Log.Info(MissingBgmLine);
            return;
        }
        var bgm = Bgm();
        if (bgm.IsPlaying)
            bgm.Stop();
        bgm.Clip = clip;
        bgm.Volume = volume;
        bgm.Loop = isloop;
        bgm.Play();
    }

    public void StopBGM() => Bgm().Stop();

    public void PauseBGM()
    {
        if (Bgm().IsPlaying)
            Bgm().Pause();
    }

    public void UnpausBGM() => Bgm().UnPause();

    // Effects by name.
    public void PlaySound(SoundType soundType) => PlayNamed(soundType, 1f, true);

    public void PlaySound(SoundType soundType, bool isStopEnable) => PlayNamed(soundType, 1f, isStopEnable);

    public void PlaySound(SoundType soundType, float volume) => PlayNamed(soundType, volume, true);

    // Effects by clip.
    public void PlaySound(AudioClip? clip) => PlaySound(clip, 1f, 0f, false, true, null);

    public void PlaySound(AudioClip? clip, Action? finishListener) => PlaySound(clip, 1f, 0f, false, true, finishListener);

    public void PlaySound(AudioClip? clip, float volume, Action? finishListener) => PlaySound(clip, volume, 0f, false, true, finishListener);

    public void PlaySound(AudioClip? clip, float volume, float delaySeonds, Action? finishListener) =>
        PlaySound(clip, volume, delaySeonds, false, true, finishListener);

    public void PlaySound(AudioClip? clip, float volume, float delaySeonds, bool isLoop, Action? finishListener) =>
        PlaySound(clip, volume, delaySeonds, isLoop, true, finishListener);

    public void PlaySound(AudioClip? clip, float volume, float delaySeconds, bool isLoop, bool isStopEnable, Action? finishListener) =>
        Play(clip, volume, 1f, delaySeconds, isLoop, isStopEnable, finishListener, unscaledTime: false, ownObject: false);

    /// <summary>
    /// Plays a UI sound (a click, a focus move): as the one-clip form, but on real time, so it sounds at once and ends
    /// on time while a popup stops game time.
    /// </summary>
    public void PlayUiSound(AudioClip? clip, float volume = 1f) =>
        Play(clip, volume, 1f, 0f, false, true, null, unscaledTime: true, ownObject: false);

    /// <summary>The UI sound registered under <paramref name="effectName"/>; see <see cref="PlayUiSound(AudioClip?, float)"/>.</summary>
    public void PlayUiSound(string effectName, float volume = 1f)
    {
        if (Registered(effectName) is { } clip)
            PlayUiSound(clip, volume);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on a sound object of its own and hands back a handle on it, to change its volume
    /// and pitch while it sounds and to stop it (a slide that follows a block's speed, a loop that ends with an act).
    /// A missing clip is logged as for every effect and gives a handle on nothing.
    /// </summary>
    public SoundHandle PlayHandled(AudioClip? clip, float volume = 1f, float pitch = 1f, bool isLoop = false, bool unscaledTime = false)
    {
        var obj = Play(clip, volume, pitch, 0f, isLoop, true, null, unscaledTime, ownObject: true);
        return obj is null ? SoundHandle.None : new SoundHandle(this, obj);
    }

    /// <summary>The effect registered under <paramref name="effectName"/>; see <see cref="PlayHandled(AudioClip?, float, float, bool, bool)"/>.</summary>
    public SoundHandle PlayHandled(string effectName, float volume = 1f, float pitch = 1f, bool isLoop = false, bool unscaledTime = false) =>
        Registered(effectName) is { } clip ? PlayHandled(clip, volume, pitch, isLoop, unscaledTime) : SoundHandle.None;

    /// <summary>Volume of the music (0 to 1), over the volume each track is started with.</summary>
    public float MusicVolume
    {
        get => Runtime.Audio.MusicVolume;
        set => Runtime.Audio.MusicVolume = value;
    }

    /// <summary>Volume of every effect (0 to 1), over the volume each is played with.</summary>
    public float EffectsVolume
    {
        get => Runtime.Audio.EffectsVolume;
        set => Runtime.Audio.EffectsVolume = value;
    }

    /// <summary>Takes a handled sound's object out of the service's list when its handle stops it.</summary>
    internal void Forget(SoundObject obj)
    {
        if (obj != audio_basic)
            list_Sound.Remove(obj);
    }

    private SoundObject? Play(AudioClip? clip, float volume, float pitch, float delaySeconds, bool isLoop, bool isStopEnable, Action? finishListener, bool unscaledTime, bool ownObject)
    {
        if (clip is null)
        {
            Log.Info(MissingClipLine);
            return null;
        }
        SoundObject target;
        Action callback;
        // A sound played while time stands still needs an object of its own, unless it keeps real time: a click
        // under a popup can reuse the basic object.
        if (ownObject || IsPlaying() || (IsPause() && !unscaledTime))
        {
            var created = CreateSoundObject(clip);
            list_Sound.Add(created);
            target = created;
            callback = () =>
            {
                list_Sound.Remove(created);
                finishListener?.Invoke();
            };
        }
        else
        {
            target = Basic();
            target.Clip = clip;
            callback = () => finishListener?.Invoke();
        }
        target.isUnscaledTime = unscaledTime;
        if (target.Audio is { } source)
            source.Pitch = pitch;
        target.play(volume, delaySeconds, isLoop, isStopEnable, callback);
        return target;
    }

    private AudioClip? Registered(string effectName)
    {
        if (dic_NamedEffect.TryGetValue(effectName, out var clip))
            return clip;
        Log.Info($"{UnknownEffectLine}: \"{effectName}\" (registered: {string.Join(", ", dic_NamedEffect.Keys.Order(StringComparer.Ordinal))})");
        return null;
    }

    /// <summary>A frame task for the caller to start: plays <paramref name="clip"/> and lasts its length, or <paramref name="minWaitSec"/> if that is longer.</summary>
    public IEnumerator CoPlaySound(AudioClip? clip, float minWaitSec)
    {
        var wait = clip is not null && clip.Length > minWaitSec ? clip.Length : minWaitSec;
        PlaySound(clip);
        yield return new WaitSeconds(wait);
    }

    public bool IsPlaying()
    {
        foreach (var sound in list_Sound)
        {
            if (sound.isPlaying)
                return true;
        }
        return false;
    }

    public bool IsPlaying(AudioClip? clip)
    {
        foreach (var sound in list_Sound)
        {
            if (ReferenceEquals(sound.Clip, clip) && sound.isPlaying)
                return true;
        }
        return false;
    }

    public bool IsPause() => Time.TimeScale <= 0f;

    public AudioClip? GetSoundClip(SoundType type) => dic_EffectSound.GetValueOrDefault(type);

    /// <summary>The clip registered under <paramref name="effectName"/>, or none.</summary>
    public AudioClip? GetSoundClip(string effectName) => dic_NamedEffect.GetValueOrDefault(effectName);

    /// <summary>The names of every registered effect, in no particular order.</summary>
    public IReadOnlyCollection<string> EffectNames => dic_NamedEffect.Keys;

    /// <summary>
    /// Files <paramref name="clip"/> under <paramref name="effectName"/>, replacing what was filed there (a
    /// <see cref="SoundType"/> member's name replaces that member's clip too). False, and a warning, for an empty name
    /// or a missing clip.
    /// </summary>
    public bool RegisterEffect(string effectName, AudioClip? clip)
    {
        if (string.IsNullOrEmpty(effectName) || clip is null)
        {
            Log.Warning($"Sound effect \"{effectName}\" not registered: {(clip is null ? "its clip is missing" : "it has no name")}");
            return false;
        }
        dic_NamedEffect[effectName] = clip;
        // Exact member names only: TryParse alone would also take "1" or "EFF_HIT".
        if (Enum.TryParse<SoundType>(effectName, out var type) && type != SoundType.None && type.ToString() == effectName)
            dic_EffectSound[type] = clip;
        return true;
    }

    /// <summary>Files <paramref name="clip"/> under its asset name.</summary>
    public bool RegisterEffect(AudioClip? clip) => RegisterEffect(clip?.Name ?? "", clip);

    /// <summary>
    /// Plays the effect registered under <paramref name="effectName"/> through the full <c>PlaySound</c> form; a name
    /// nothing is registered under is logged with the names there are, and nothing plays.
    /// </summary>
    public void PlayEffect(string effectName, float volume = 1f, float delaySeconds = 0f, bool isLoop = false, bool isStopEnable = true, Action? finishListener = null)
    {
        if (!dic_NamedEffect.TryGetValue(effectName, out var clip))
        {
            Log.Info($"{UnknownEffectLine}: \"{effectName}\" (registered: {string.Join(", ", dic_NamedEffect.Keys.Order(StringComparer.Ordinal))})");
            return;
        }
        PlaySound(clip, volume, delaySeconds, isLoop, isStopEnable, finishListener);
    }

    public void PauseAllSound(bool includeBGM)
    {
        Log.Info(PauseAllLine);
        foreach (var sound in list_Sound)
            sound.pause();
        if (includeBGM)
            audio_bgm?.Pause();
    }

    public void UnpauseAllSound(bool includeBGM)
    {
        foreach (var sound in list_Sound)
            sound.unPause();
        if (includeBGM)
            audio_bgm?.UnPause();
    }

    /// <summary>Stops the first listed object holding <paramref name="clip"/>, playing or not; false when none holds it.</summary>
    public bool StopSound(AudioClip? clip)
    {
        for (var i = 0; i < list_Sound.Count; i++)
        {
            if (!ReferenceEquals(list_Sound[i].Clip, clip))
                continue;
            list_Sound[i].stop();
            if (i != 0)
                list_Sound.RemoveAt(i);
            return true;
        }
        return false;
    }

    public bool StopAllSound() => StopAllSound(false);

    public bool StopAllSound(bool includeBGM)
    {
        foreach (var sound in list_Sound.ToArray())
            sound.stop();
        if (includeBGM)
            audio_bgm?.Stop();
        ClearAllSound();
        return true;
    }

    protected virtual void ClearAllSound()
    {
        list_Sound.Clear();
        if (audio_basic is not null)
            list_Sound.Add(audio_basic);
    }

    protected virtual SoundObject CreateSoundObject(AudioClip clip)
    {
        var obj = Runtime.CreateObject(SOUND_NAME, null, SceneObject.Scene);
        obj.Transform.SetParent(Basic().Transform, worldPositionStays: true);
        var sound = obj.AddComponent<SoundObject>();
        // Its own source, now: inside a batch the object wakes (and would take it) only when the batch ends.
        sound.audio_Source = obj.GetComponent<AudioSource>();
        sound.Clip = clip;
        return sound;
    }

    protected override void Awake()
    {
        instance.Set(this);
        if (audio_bgm is not null)
            audio_bgm.Channel = AudioChannel.Music;
        // Effects a scene's set-up registered before the service woke are filed again after the authored clips,
        // so they stay and, like any later registration, replace an authored clip of the same name.
        var registered = dic_NamedEffect.ToList();
        dic_EffectSound.Clear();
        dic_NamedEffect.Clear();
        if (audio_basic is not null)
            list_Sound.Add(audio_basic);
        else
            Log.Error($"{this}: audio_basic is not set; effects cannot play");
        BuildEffectTable();
        foreach (var (name, clip) in registered)
            RegisterEffect(name, clip);
    }

    protected override void OnDestroy() => instance.Clear(this);

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        audio_bgm = map.Map(audio_bgm);
        audio_basic = map.Map(audio_basic);
        arr_AudioEffectClip = (AudioClip?[])arr_AudioEffectClip.Clone();
        list_Sound = new List<SoundObject>();
        dic_EffectSound = new Dictionary<SoundType, AudioClip>();
        dic_NamedEffect = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Files each clip under its asset name. A missing clip, or a second clip of a name already filed, is reported and
    /// skipped, and the table goes on with the next clip.
    /// </summary>
    protected virtual void BuildEffectTable()
    {
        for (var i = 0; i < arr_AudioEffectClip.Length; i++)
        {
            var clip = arr_AudioEffectClip[i];
            if (clip is null)
            {
                Log.Warning($"Effect clip {i} is missing; skipped");
                continue;
            }
            if (dic_NamedEffect.ContainsKey(clip.Name))
            {
                Log.Warning($"Effect clip \"{clip.Name}\" skipped: a clip of that name is already in the table");
                continue;
            }
            RegisterEffect(clip);
        }
    }

    private void PlayNamed(SoundType soundType, float volume, bool isStopEnable)
    {
        if (soundType == SoundType.None)
            return;
        PlaySound(GetSoundClip(soundType), volume, 0f, false, isStopEnable, null);
    }

    private AudioSource Bgm() => audio_bgm ?? throw new InvalidOperationException($"{this}: audio_bgm is not set");

    private SoundObject Basic() => audio_basic ?? throw new InvalidOperationException($"{this}: audio_basic is not set");
}
