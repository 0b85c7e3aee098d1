using Engine;
using Engine.Scenes;
using Velkor.SceneManageMent;

namespace Tovik;

/// <summary>The development start of an online match: --host [PORT] or --join ADDRESS:PORT, with or without --auto-play.</summary>
public static class OnlineStart
{
    /// <summary>Loads the manager scene and opens the session; the match scene follows once both players are in. Returns a fault to print, or null.</summary>
    public static string? Open(Runtime runtime, AppSettings settings)
    {
        var handshake = WOnlineSession.Handshake(runtime.Net?.ConnectionKey);
        runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        string? error;
        WOnlineSession? session;
        if (settings.HostPort is { } port)
            session = WOnlineSession.Host(runtime, handshake, port, out error, settings.Bind is { } bind ? System.Net.IPAddress.Parse(bind) : null);
        else
        {
            var (address, joinPort) = OnlineAddress.ParseEndpoint(settings.Join!, out error)!.Value;
            session = WOnlineSession.Join(runtime, handshake, address, joinPort, out error);
        }
        if (session is null)
            return $"online: {error}";
        session.AutoPlay = settings.AutoPlay || settings.AutoPlayKeys;
        session.AutoPlayKeys = settings.AutoPlayKeys;
        session.QuitWhenOver = session.AutoPlay;
        session.Matches = settings.Matches ?? 1;
        if (settings.ThinkSeconds is { } think)
            session.ThinkSeconds = think;
        return null;
    }
}
