using Engine;
using Engine.UI;

namespace Velkor.Sound;

/// <summary>
/// Gives every control its sound: a click, Enter or the pad's A on a button plays the effect registered as
/// <see cref="Click"/>, on a toggle <see cref="Toggle"/> (the click when that is not registered), and a focus moved by
/// keys or the pad <see cref="Focus"/>. UI sounds keep real time, so they sound while a popup stops the game. An effect
/// the game has not registered is simply not played.
/// </summary>
public class UiSoundCues : Component
{
    public const string Click = "ui_click";
    public const string Toggle = "ui_toggle";
    public const string Focus = "ui_focus";

    /// <summary>The focus tick sits under the clicks.</summary>
    public float focusVolume = 0.5f;

    private Action<Selectable>? onActivated;
    private Action<Selectable>? onFocus;

    protected override void OnEnable()
    {
        onActivated ??= Activated;
        onFocus ??= FocusMoved;
        Runtime.UI.Activated.AddListener(onActivated);
        Runtime.UI.Navigation.FocusMoved.AddListener(onFocus);
    }

    protected override void OnDisable()
    {
        Runtime.UI.Activated.RemoveListener(onActivated!);
        Runtime.UI.Navigation.FocusMoved.RemoveListener(onFocus!);
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        onActivated = null;
        onFocus = null;
    }

    private void Activated(Selectable control)
    {
        if (control is Engine.UI.Toggle && Play(Toggle, 1f))
            return;
        Play(Click, 1f);
    }

    private void FocusMoved(Selectable control) => Play(Focus, focusVolume);

    private bool Play(string effect, float volume)
    {
        if (SoundPlayer.Instance is not { } player || player.GetSoundClip(effect) is not { } clip)
            return false;
        player.PlayUiSound(clip, volume);
        return true;
    }
}
