using Engine;
using Engine.UI;

/// <summary>
/// The online match's line at the top of the screen: "Your turn" or "Their turn" (in the player's language), the
/// round trip to the other player, "Reconnecting..." while nothing comes from the other side, and "Connection lost"
/// once it is.
/// </summary>
public class WOnlineBanner : Component
{
    public WOnlineSession? session;
    public WGameManager? manager;
    public Text? text;

    /// <summary>The seat this machine plays: 0 on the host, 1 on the guest.</summary>
    public int localSeat;

    private float refresh;

    protected override void Update()
    {
        refresh -= Time.UnscaledDeltaTime;
        if (text is null || refresh > 0f)
            return;
        refresh = 0.25f;
        if (session is null || !Alive(session) || session.State == OnlineState.Ended)
        {
            text.Value = manager is { IsOver: true } && session is { State: not OnlineState.Ended } ? "" : Lost();
            return;
        }
        if (manager is { IsOver: true })
        {
            text.Value = (session.WantsRematch, session.OtherWantsRematch) switch
            {
                (true, _) => OnlineTexts.Show(OnlineTexts.RematchWaiting),
                (_, true) => OnlineTexts.Show(OnlineTexts.RematchWanted),
                _ => "",
            };
            return;
        }
        if (session.IsQuiet)
        {
            var quiet = (int)session.QuietSeconds;
            text.Value = OnlineTexts.Show(OnlineTexts.Reconnecting, quiet.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var mine = (localSeat == 0 ? WState.PlayerAutority.eShot_1p : WState.PlayerAutority.eShot_2p) == WState.playerAutority;
        var turn = OnlineTexts.Show(mine ? OnlineTexts.YourTurn : OnlineTexts.TheirTurn);
        var ping = session.RoundTripMs;
        text.Value = ping >= 0 ? OnlineTexts.Show(OnlineTexts.TurnAndPing, turn, ping.ToString(System.Globalization.CultureInfo.InvariantCulture)) : turn;
    }

    /// <summary>"Connection lost", with the other side's reason when it gave one (in this player's language).</summary>
    private string Lost() =>
        session?.End is { Kind: not Engine.Net.NetDisconnectKind.Closed, Reason.IsEmpty: false } end
            ? OnlineTexts.Show(new OnlineLine(new Engine.Net.NetReason(OnlineTexts.LostBecause), end.Reason))
            : OnlineTexts.Show(OnlineTexts.Lost);
}
