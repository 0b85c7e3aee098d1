using Engine;
using Velkor.Popup;

/// <summary>
/// Leaving an online match under way (home or quit from the match menu) gives it up: the player is asked first, and
/// on yes the match is lost here, the other player is told and wins, and the leave goes ahead.
/// </summary>
public static class OnlineLeave
{
    /// <summary>True when an online match is under way and the question was asked (<paramref name="leave"/> runs on yes); false: leave at once.</summary>
    public static bool Ask(Component from, Action leave)
    {
        if (WOnlineSession.Find(from.Runtime) is not { State: OnlineState.Playing, Match: { IsOver: false } } session)
            return false;
        if (PopupManager.Instance is not { } popups)
        {
            session.Forfeit();
            leave();
            return true;
        }
        popups.ShowPopup(new PopupInfo.Builder()
            .SetTitle(OnlineTexts.Show(OnlineTexts.LeaveTitle))
            .SetContent(OnlineTexts.Show(OnlineTexts.LeaveQuestion))
            .SetButtons([PopupButtonType.Yes, PopupButtonType.No])
            .SetListener(answer =>
            {
                if (answer != PopupButtonType.Yes)
                    return;
                session.Forfeit();
                leave();
            })
            .Build());
        return true;
    }
}
