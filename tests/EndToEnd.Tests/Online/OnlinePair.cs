using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests.Online;

/// <summary>
/// Two real app processes for an online match on 127.0.0.1: a host on a free port and, when asked, a guest. Both
/// play the 6-floor tower with short thinking pauses; every wait is bounded and disposing kills what still runs.
/// </summary>
public sealed class OnlinePair : IDisposable
{
    /// <summary>The hard bound on a whole test's processes.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public const string Think = "0.3";

    private readonly DateTime deadline = DateTime.UtcNow + Limit;

    /// <param name="prepare">Fills the host's and the guest's data folders before the host starts (towers of their own).</param>
    public OnlinePair(bool hostAutoPlay = true, string[]? hostExtra = null, int tower = 1, Action<TempFolder, TempFolder>? prepare = null)
    {
        Port = FreePort();
        HostData = new TempFolder();
        GuestData = new TempFolder();
        prepare?.Invoke(HostData, GuestData);
        var args = new List<string> { "--headless", "--data-dir", HostData.Path, "--host", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--tower", tower.ToString(CultureInfo.InvariantCulture), "--think-seconds", Think };
        if (hostAutoPlay)
            args.Add("--auto-play");
        args.AddRange(hostExtra ?? []);
        Host = AppProcess.Start(args);
        Host.WaitForLine(l => l.Contains("Online: Waiting for the other player", StringComparison.Ordinal), Left);
    }

    public int Port { get; }

    public TempFolder HostData { get; }

    public TempFolder GuestData { get; }

    public AppProcess Host { get; }

    public AppProcess? Guest { get; private set; }

    /// <summary>What is left of the hard bound.</summary>
    public TimeSpan Left => deadline - DateTime.UtcNow is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero;

    /// <summary>Starts the guest, joining <paramref name="port"/> (default: the host's).</summary>
    public AppProcess Join(int? port = null, bool autoPlay = true, string[]? extra = null)
    {
        var args = new List<string> { "--headless", "--data-dir", GuestData.Path, "--join", $"127.0.0.1:{port ?? Port}", "--think-seconds", Think };
        if (autoPlay)
            args.Add("--auto-play");
        args.AddRange(extra ?? []);
        Guest = AppProcess.Start(args);
        return Guest;
    }

    /// <summary>Waits for both to exit within the bound; false when one is still running.</summary>
    public bool WaitForBoth() => Host.WaitForExit(Left) && (Guest is null || Guest.WaitForExit(Left));

    public static string? Result(AppProcess app) =>
        app.Lines.LastOrDefault(l => l.Contains("Match over: ", StringComparison.Ordinal)) is { } line ? line[(line.IndexOf("Match over: ", StringComparison.Ordinal) + 12)..] : null;

    /// <summary>The tower as a process left it at the end of an unattended run.</summary>
    public static TowerSnapshot? Tower(TempFolder data)
    {
        var path = data.File(WOnlineSession.TowerFile);
        return File.Exists(path) && SnapshotCodec.TryRead(File.ReadAllBytes(path), null, out var tower, out _) ? tower : null;
    }

    public string Logs() => "host:\n" + string.Join('\n', Host.Lines) + "\nguest:\n" + string.Join('\n', Guest?.Lines ?? []);

    public static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        Guest?.Dispose();
        Host.Dispose();
        GuestData.Dispose();
        HostData.Dispose();
    }
}
