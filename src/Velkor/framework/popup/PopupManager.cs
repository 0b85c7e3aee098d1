using Engine;
using Engine.Input;
using Engine.UI;

namespace Velkor.Popup;

/// <summary>
/// Shows one modal message box at a time over a dimming layer, optionally with the game's time stopped. The caller
/// learns which button was pressed only through the listener in its <see cref="PopupInfo"/>.
/// </summary>
/// <remarks>
/// Registration is last-wins: the newest service is <see cref="Instance"/> and a service that goes clears it,
/// whichever service was registered. A screen that builds a popup service of its own therefore takes the
/// registration from the manager scene's, and when that screen unloads <see cref="Instance"/> is none although the
/// manager scene's service still lives: such a screen keeps a reference to its own service (or the manager scene's)
/// instead of asking <see cref="Instance"/>.
/// </remarks>
public class PopupManager : Component
{
    private static readonly Velkor.Util.ServiceRegistry<PopupManager> instance = new();

    /// <summary>Dimming layer shown behind the popup while it is open.</summary>
    public SceneObject? dim;

    /// <summary>The popup view; when not set, the first one below the service.</summary>
    public Popup? popup;

    public PopupAnimator? obj_Animator;

    /// <summary>The listener of the popup now open.</summary>
    public Action<PopupButtonType>? OnClosedPopupListener;

    private long escapeAt = -1;

    /// <summary>The registered service, or none.</summary>
    public static PopupManager? Instance => instance.Current;

    public void ShowPopup(string contents) => ShowPopup("", contents);

    public void ShowPopup(string title, string contents) =>
        ShowPopup(new PopupInfo.Builder().SetTitle(title).SetContent(contents).SetButtons([PopupButtonType.Confirm]).Build());

    public void ShowPopup(PopupInfo info)
    {
        if (popup!.IsShow)
            return;
        if (info.PauseScene)
            Time.TimeScale = 0;
        popup.OnInitialize(info);
        OnClosedPopupListener = info.Listener;
        dim!.SetActive(true);
        popup.Show();
        obj_Animator!.startAnimation(info.Animation);
    }

    /// <summary>Closes the popup at once (there is no exit animation) and lets time run again.</summary>
    public void HidePopup()
    {
        Time.TimeScale = 1;
        dim!.SetActive(false);
        popup!.Hide();
    }

    /// <summary>Popup buttons call this when pressed: the listener hears the kind first, then the popup closes.</summary>
    public virtual void OnClosePopup(PopupButtonType type)
    {
        if (OnClosedPopupListener is { } listener)
        {
            listener(type);
            OnClosedPopupListener = null;
        }
        HidePopup();
    }

    /// <summary>A click on the dimming layer: closes a popup that has no button to close it, answering <see cref="PopupButtonType.None"/>.</summary>
    public virtual void OnDimClicked()
    {
        if (IsOpenWithoutButtons)
            OnClosePopup(PopupButtonType.None);
    }

    protected override void Awake()
    {
        instance.Set(this);
        if (!Alive(popup))
            popup = GetComponentInChildren<Popup>(includeInactive: true);
        obj_Animator = popup?.GetComponent<PopupAnimator>();
    }

    /// <summary>
    /// Whether the back key belongs to the popup this frame: a popup is open, or this frame's Escape closed one. A
    /// screen that reads Escape itself asks first, so the Escape that answers a popup does nothing else.
    /// </summary>
    public bool EscapeTaken => (Alive(popup) && popup.IsShow) || escapeAt == Time.FrameCount;

    /// <summary>
    /// The answer the back key gives an open popup: "No", else "Close", else "Confirm" when it is the row's only
    /// button (an acknowledgement); none for any other row, which the back key leaves open (a lone "Yes" is a choice,
    /// not a way back); <see cref="PopupButtonType.None"/> for an empty row, as the dimming layer does.
    /// </summary>
    public PopupButtonType? BackAnswer
    {
        get
        {
            if (!Alive(popup) || !popup.IsShow)
                return null;
            var buttons = popup.Buttons;
            if (buttons.Count == 0)
                return PopupButtonType.None;
            foreach (var wanted in (ReadOnlySpan<PopupButtonType>)[PopupButtonType.No, PopupButtonType.Close])
            {
                foreach (var button in buttons)
                {
                    if (button.Type == wanted)
                        return wanted;
                }
            }
            return buttons.Count == 1 && buttons[0].Type == PopupButtonType.Confirm ? PopupButtonType.Confirm : null;
        }
    }

    protected override void Update()
    {
        // The back key answers the popup on its release, as the screens act on theirs.
        if (!Input.GetKeyUp(Key.Escape) || BackAnswer is not { } answer)
            return;
        escapeAt = Time.FrameCount;
        OnClosePopup(answer);
    }

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>A copy drives the copied view and dimming layer, never the original's, and has no popup open.</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        dim = map.Map(dim);
        popup = map.Map(popup);
        obj_Animator = map.Map(obj_Animator);
        OnClosedPopupListener = null;
    }

    private bool IsOpenWithoutButtons => Alive(popup) && popup.IsShow && popup.Buttons.Count == 0;
}

/// <summary>The dimming layer's click, handed to the popup service it belongs to.</summary>
public class PopupDim : Component, IPointerClickHandler
{
    public PopupManager? obj_manager;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 0 && Alive(obj_manager))
            obj_manager.OnDimClicked();
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        obj_manager = map.Map(obj_manager);
    }
}
