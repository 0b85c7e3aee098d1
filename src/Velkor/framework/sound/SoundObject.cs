using System.Collections;
using Engine;
using Engine.Audio;

namespace Velkor.Sound;

/// <summary>
/// Plays one clip on its own audio source as a frame task on scaled game time: it counts as playing from the start of
/// its delay until one clip length after the sound started, then reports the end and, unless it loops, goes.
/// </summary>
public class SoundObject : Component
{
    public const string MissingSourceLine = "Audio Source is Null";

    /// <summary>The source it plays on; on creation, the audio source of its own object when there is one.</summary>
    public AudioSource? audio_Source;

    public AudioClip? audio_Clip;

    /// <summary>The playback task last started by <see cref="play"/>.</summary>
    public FrameTask? obj_CurrentRotine;

    /// <summary>Called when the playback task ends normally (not when the sound is stopped).</summary>
    public Action? action_FinishListener;

    /// <summary>Set by every <see cref="play"/>; while false, <see cref="stop"/> does nothing.</summary>
    public bool isStopEnable = true;

    public bool isPlaying;

    /// <summary>Destroy the own object when the sound ends without looping, or is stopped.</summary>
    public bool isDestroyWhenPlayEnd = true;

    /// <summary>
    /// The playback waits on real time instead of game time: a UI sound (a click) sounds and ends while a popup
    /// stops time. Read when a playback starts.
    /// </summary>
    public bool isUnscaledTime;

    // An object created inside a batch (a scene's set-up) wakes only when the batch ends, and a frame task cannot
    // start before: a play asked for until then is held here and starts on waking.
    private bool awake;
    private float? heldDelay;

    public AudioSource? Audio
    {
        get => audio_Source;
        set => audio_Source = value;
    }

    public AudioClip? Clip
    {
        get => audio_Clip;
        set => audio_Clip = value;
    }

    public bool IsPlaying => isPlaying;

    public void play(float volume, float delaySeconds, bool isLoop, bool isStopEnable, Action? finishLisener)
    {
        if (!Alive(audio_Source))
        {
            Log.Info(MissingSourceLine);
            return;
        }
        this.isStopEnable = isStopEnable;
        audio_Source.Clip = audio_Clip;
        audio_Source.Volume = volume;
        audio_Source.Loop = isLoop;
        action_FinishListener = finishLisener;
        if (!awake)
        {
            isPlaying = true;
            heldDelay = delaySeconds;
            return;
        }
        // A playback started earlier keeps running: that is how a looping sound outlives its report.
        obj_CurrentRotine = StartTask(coPlaySound(delaySeconds));
    }

    public void pause() => audio_Source?.Pause();

    public void unPause() => audio_Source?.UnPause();

    public void stop()
    {
        if (!isStopEnable)
            return;
        audio_Source?.Stop();
        heldDelay = null;
        StopTask(obj_CurrentRotine);
        isPlaying = false;
        destroySound();
    }

    protected override void RequireComponents(RequiredComponents required) => required.Add<AudioSource>();

    protected override void Awake()
    {
        if (GetComponent<AudioSource>() is { } own)
            audio_Source = own;
        awake = true;
    }

    protected override void OnEnable()
    {
        if (heldDelay is not { } delay)
            return;
        heldDelay = null;
        obj_CurrentRotine = StartTask(coPlaySound(delay));
    }

    protected virtual IEnumerator coPlaySound(float delay)
    {
        isPlaying = true;
        yield return Wait(delay);
        audio_Source!.Play();
        yield return Wait(audio_Source.ClipLength / audio_Source.Pitch);
        isPlaying = false;
        action_FinishListener?.Invoke();
        if (!audio_Source.Loop)
            destroySound();
    }

    protected virtual void destroySound()
    {
        if (!isDestroyWhenPlayEnd)
            return;
        try
        {
            Destroy(SceneObject);
        }
        catch (Exception ex)
        {
            Log.Info(ex.Message);
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        audio_Source = map.Map(audio_Source);
        obj_CurrentRotine = null;
        action_FinishListener = null;
        isPlaying = false;
        awake = false;
        heldDelay = null;
    }

    private IEnumerator Wait(float seconds) => isUnscaledTime ? WaitReal(seconds) : WaitScaled(seconds);

    /// <summary>Seconds of real time; no delay starts the sound in the frame it was asked for.</summary>
    private static IEnumerator WaitReal(float seconds)
    {
        if (seconds > 0f)
            yield return new WaitUnscaledSeconds(seconds);
    }

    /// <summary>Seconds of scaled game time; while time stands still nothing elapses, and even a zero wait holds.</summary>
    private IEnumerator WaitScaled(float seconds)
    {
        yield return new WaitSeconds(seconds);
        while (Time.TimeScale <= 0f)
            yield return null;
    }
}
