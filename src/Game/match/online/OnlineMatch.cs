using Engine;

/// <summary>Sets a match scene up for online play when a session is open: the host's or the guest's side on the match controller's object.</summary>
public static class OnlineMatch
{
    public static void Attach(Runtime runtime, SceneObject managerObj, WGameManager manager, SceneObject player1, SceneObject player2, WCollisionCheck floor)
    {
        if (WOnlineSession.Find(runtime) is not { State: OnlineState.Playing } session)
            return;
        if (session.Role == OnlineRole.Host)
        {
            session.Match = managerObj.AddComponent<WOnlineHost>(h =>
            {
                h.session = session;
                h.manager = manager;
                h.player1 = player1;
                h.player2 = player2;
            });
        }
        else
        {
            session.Match = managerObj.AddComponent<WOnlineGuest>(g =>
            {
                g.session = session;
                g.manager = manager;
                g.player1 = player1;
                g.player2 = player2;
                g.floor = floor;
            });
        }
    }
}
