using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;
using Engine.UI;
using Velkor.SceneManageMent;

/// <summary>
/// The "Online" screen's logic: opens the session for Host or Join and says, in the player's language, what the
/// connection is doing; Cancel closes the session and goes back to the choice, Back goes to the lobby. Once both
/// players are in, the session loads the match.
/// </summary>
public class WOnlineScreen : Component
{
    public SceneObject? menu;
    public SceneObject? joinForm;
    public WTextField? field;
    public Text? status;
    public SceneObject? cancel;

    private WOnlineSession? session;
    private string idle = "";

    public void Host()
    {
        session = WOnlineSession.Host(Runtime, WOnlineSession.Handshake(Runtime.Net?.ConnectionKey), Runtime.Net?.DefaultPort ?? WOnlineSession.DefaultPort, out var error);
        if (session is null)
            Say(OnlineTexts.Show(OnlineTexts.CannotHost, error ?? ""));
        Layout();
    }

    public void ShowJoin()
    {
        joinForm?.SetActive(true);
        menu?.SetActive(false);
        if (field is not null)
            field.Value = Prefs.GetString(WOnlineSession.LastAddressKey) is { Length: > 0 } last ? last : $"127.0.0.1:{WOnlineSession.DefaultPort}";
        Say(OnlineTexts.Show(OnlineTexts.TypeAddress));
        cancel?.SetActive(true);
    }

    public void Join()
    {
        if (session is not null || field is null)
            return;
        var text = field.Value;
        if (OnlineAddress.ParseEndpoint(text, out var fault) is not { } endpoint)
        {
            Say(OnlineTexts.Show(OnlineTexts.NotAnAddress, fault ?? ""));
            return;
        }
        Prefs.SetString(WOnlineSession.LastAddressKey, text);
        session = WOnlineSession.Join(Runtime, WOnlineSession.Handshake(Runtime.Net?.ConnectionKey), endpoint.Address, endpoint.Port, out var error);
        if (session is null)
            Say(OnlineTexts.Show(OnlineTexts.CannotConnect, error ?? ""));
        Layout();
    }

    public void Cancel()
    {
        if (session is not null && Alive(session))
            session.Close(new Engine.Net.NetReason(OnlineTexts.Cancelled));
        session = null;
        idle = "";
        Layout();
    }

    public void Back()
    {
        Cancel();
        WSceneRequest.Load(this, SceneType.Robby);
    }

    protected override void Start() => Layout();

    protected override void Update()
    {
        if (Input.GetKeyUp(Engine.Input.Key.Escape, SceneObject.Scene) && !WCard.EscapeTaken(Runtime))
        {
            if (session is not null || joinForm is { ActiveSelf: true })
                Cancel();
            else
                Back();
            return;
        }
        if (session is null)
            return;
        if (!Alive(session))
        {
            // The session ended by itself (refused, no answer): its last word stays on the screen.
            idle = OnlineTexts.Show(session.StatusLine);
            session = null;
            Layout();
            return;
        }
        Say(Describe(session));
    }

    private void Layout()
    {
        var busy = session is not null;
        menu?.SetActive(!busy && joinForm is not { ActiveSelf: true });
        if (busy && session!.Role == OnlineRole.Host)
            joinForm?.SetActive(false);
        cancel?.SetActive(busy || joinForm is { ActiveSelf: true });
        if (!busy && idle.Length > 0)
            Say(idle);
        else if (!busy && joinForm is not { ActiveSelf: true })
            Say("");
    }

    private string Describe(WOnlineSession s)
    {
        var text = s.State switch
        {
            OnlineState.Waiting => OnlineTexts.Show(OnlineTexts.WaitingHere, s.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), Addresses()),
            OnlineState.Playing when !s.ReceivingTower => OnlineTexts.Show(OnlineTexts.MatchStarts),
            _ => OnlineTexts.Show(s.StatusLine),
        };
        if (s.State == OnlineState.Ended)
            idle = text;
        return text;
    }

    private void Say(string text)
    {
        if (status is not null)
            status.Value = text;
    }

    /// <summary>This machine's IPv4 addresses on the networks that are up, loopback left out.</summary>
    private static string Addresses()
    {
        try
        {
            var found = NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Select(a => a.Address)
                .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a))
                .Select(a => a.ToString())
                .Distinct()
                .Take(4)
                .ToList();
            return found.Count > 0 ? string.Join(", ", found) : "127.0.0.1";
        }
        catch (NetworkInformationException)
        {
            return "127.0.0.1";
        }
    }
}
