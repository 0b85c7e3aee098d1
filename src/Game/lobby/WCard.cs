using Engine;
using Engine.Input;

/// <summary>
/// A card laid over a screen (settings, controls): shown and closed by its screen, and closed by Escape when it
/// is the card on top. A screen that reads Escape itself asks <see cref="EscapeTaken"/> first, so the Escape that
/// closes a card or answers a popup does nothing else.
/// </summary>
public class WCard : Component
{
    private long openedAt = -1;
    private long closedByEscapeAt = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Raised when the card closes, by its button or by Escape.</summary>
    public event Action? Closed;

    public virtual void Show()
    {
        openedAt = Time.FrameCount;
        SceneObject.SetActive(true);
        SceneObject.Transform.SetAsLastSibling();
    }

    public virtual void Close()
    {
        if (!IsOpen)
            return;
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>
    /// Whether this frame's Escape belongs to a card or a popup: some card of <paramref name="runtime"/> is open or was
    /// closed by it, or the popup service took it (<see cref="Velkor.Popup.PopupManager.EscapeTaken"/>).
    /// </summary>
    public static bool EscapeTaken(Runtime runtime)
    {
        if (Velkor.Popup.PopupManager.Instance?.EscapeTaken == true)
            return true;
        foreach (var card in runtime.FindObjectsOfType<WCard>(includeInactive: true))
        {
            if (card.IsOpen || card.closedByEscapeAt == card.Time.FrameCount)
                return true;
        }
        return false;
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(Key.Escape) || !IsTop())
            return;
        closedByEscapeAt = Time.FrameCount;
        Close();
    }

    private bool IsTop()
    {
        // One Escape closes one card: the one opened last, and none once another closed on this frame.
        foreach (var card in Runtime.FindObjectsOfType<WCard>(includeInactive: true))
        {
            if (card == this)
                continue;
            if ((card.IsOpen && card.openedAt > openedAt) || card.closedByEscapeAt == Time.FrameCount)
                return false;
        }
        return true;
    }
}
