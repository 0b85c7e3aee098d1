using System.Net;

/// <summary>The address a guest joins, as typed: "ADDRESS:PORT".</summary>
public static class OnlineAddress
{
    /// <summary>Reads "ADDRESS:PORT" (an IPv4 address or "localhost", a port 1 to 65535); null with the fault otherwise.</summary>
    public static (IPAddress Address, int Port)? ParseEndpoint(string text, out string? fault)
    {
        fault = null;
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            fault = $"'{text}' is not ADDRESS:PORT with a port from 1 to 65535";
            return null;
        }
        var host = text[..colon];
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return (IPAddress.Loopback, port);
        if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            fault = $"'{host}' is not an IPv4 address (such as 192.168.1.20) or localhost";
            return null;
        }
        return (address, port);
    }
}
