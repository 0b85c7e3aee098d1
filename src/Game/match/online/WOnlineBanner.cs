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
        var korean = Device.SystemLanguage == WBlockSet.KoreanLanguage;
        if (session is null || !Alive(session) || session.State == OnlineState.Ended)
        {
            text.Value = manager is { IsOver: true } && session is { State: not OnlineState.Ended } ? "" : korean ? "연결이 끊어졌습니다" : "Connection lost";
            return;
        }
        if (manager is { IsOver: true })
        {
            text.Value = (session.WantsRematch, session.OtherWantsRematch) switch
            {
                (true, _) => korean ? "다시 하기: 상대를 기다리는 중" : "Rematch: waiting for the other player",
                (_, true) => korean ? "상대가 다시 하기를 원합니다" : "The other player wants a rematch",
                _ => "",
            };
            return;
        }
        if (session.IsQuiet)
        {
            var quiet = (int)session.QuietSeconds;
            text.Value = korean ? $"다시 연결하는 중... 상대의 응답이 {quiet}초째 없습니다" : $"Reconnecting... nothing from the other player for {quiet} s";
            return;
        }
        var mine = (localSeat == 0 ? WState.PlayerAutority.eShot_1p : WState.PlayerAutority.eShot_2p) == WState.playerAutority;
        var turn = korean ? (mine ? "내 차례" : "상대 차례") : (mine ? "Your turn" : "Their turn");
        var ping = session.RoundTripMs;
        text.Value = ping >= 0 ? $"{turn}   ·   {(korean ? "핑" : "ping")} {ping} ms" : turn;
    }
}
