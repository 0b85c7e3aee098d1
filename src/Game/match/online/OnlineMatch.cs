using Engine;

/// <summary>Sets a match scene up for online play when a session is open: the host's or the guest's side on the match controller's object.</summary>
public static class OnlineMatch
{
    /// <summary>How far the turn banner moves down in an online match, out of the way of the turn and ping line above it.</summary>
    public const float BannerDrop = 44f;

    public static void Attach(Runtime runtime, SceneObject managerObj, WGameManager manager, SceneObject player1, SceneObject player2, WCollisionCheck floor)
    {
        if (WOnlineSession.Find(runtime) is not { State: OnlineState.Playing } session)
            return;
        session.MatchBegan();
        // Started from the command line (--host, --join) the lobby never set the sound switch: the stored choice
        // holds, as it would have there.
        WState.Instance.SoundOn = runtime.Prefs.GetString(WPrefKeys.Sound) != WPrefKeys.SoundOffValue;
        manager.LocalSeat = session.Role == OnlineRole.Host ? 0 : 1;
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
            manager.towerTemplate = session.HostTower;
            session.Match = managerObj.AddComponent<WOnlineGuest>(g =>
            {
                g.session = session;
                g.manager = manager;
                g.player1 = player1;
                g.player2 = player2;
                g.floor = floor;
            });
        }
        var canvas = ScreenKit.Canvas(runtime, "OnlineCanvas");
        // A dark pill behind the line: the camera's grab view brings the tower's top under it, and white text on
        // pale blocks could not be read.
        var pill = ScreenKit.Node(canvas.Transform, "Img_OnlineTurn", ScreenKit.Anchor.Top, new System.Numerics.Vector2(0, -150), new System.Numerics.Vector2(420, 44));
        pill.AddComponent<Engine.UI.Image>(i =>
        {
            i.Color = new Engine.Color(0.08f, 0.09f, 0.14f, 0.7f);
            i.CornerRadius = 22f;
            i.RaycastTarget = false;
        });
        var line = ScreenKit.Node(canvas.Transform, "Txt_OnlineTurn", ScreenKit.Anchor.Top, new System.Numerics.Vector2(0, -150), new System.Numerics.Vector2(700, 44));
        var text = line.AddComponent<Engine.UI.Text>(t =>
        {
            t.FontSize = 30f;
            t.Color = ScreenKit.Paper;
            t.Alignment = Engine.UI.TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
        // The turn banner comes down a little, clear of this line.
        if (manager.turnBanner?.GetComponent<Engine.UI.RectTransform>() is { } banner)
            banner.AnchoredPosition = banner.AnchoredPosition with { Y = banner.AnchoredPosition.Y - BannerDrop };
        canvas.AddComponent<WOnlineBanner>(b =>
        {
            b.session = session;
            b.manager = manager;
            b.text = text;
            b.localSeat = session.Role == OnlineRole.Host ? 0 : 1;
        });
    }
}
