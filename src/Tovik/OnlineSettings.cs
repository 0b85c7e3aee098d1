using System.Text.Json;
using Engine;

namespace Tovik;

/// <summary>
/// The online settings: the "online" object of settings.json, e.g. <c>{ "online": { "connectionKey": "..." } }</c>.
/// The connection key tells this game's matches from other programs' traffic (an identifier, not a secret); both
/// players need the same one. An unreadable section is named in a warning and the default is used.
/// </summary>
public sealed class OnlineSettings
{
    public const string Section = "online";

    public string ConnectionKey { get; init; } = WOnlineSession.DefaultConnectionKey;

    /// <summary>The port the Host button listens on ("port", default 7777).</summary>
    public int Port { get; init; } = WOnlineSession.DefaultPort;

    /// <summary>The one local address the Host button listens on ("bindAddress", an IPv4 address; default every address).</summary>
    public System.Net.IPAddress? BindAddress { get; init; }

    public static OnlineSettings Load(string dataDir, DevLog log)
    {
        var path = Path.Combine(dataDir, SettingsFile.FileName);
        try
        {
            // Read like the other sections: the file's kind and size checked, the section's strings checked as text.
            if (SettingsFile.Section(path, Section) is not { } section)
                return new OnlineSettings();
            if (section.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"\"{Section}\" is not an object");
            var connectionKey = WOnlineSession.DefaultConnectionKey;
            if (section.TryGetProperty("connectionKey", out var key))
            {
                if (key.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(key.GetString()) || System.Text.Encoding.UTF8.GetByteCount(key.GetString()!) > Engine.Net.NetHandshake.MaxKeyBytes)
                    throw new InvalidDataException($"\"{Section}\".\"connectionKey\" is not a text of 1 to {Engine.Net.NetHandshake.MaxKeyBytes} bytes");
                connectionKey = key.GetString()!;
            }
            var port = WOnlineSession.DefaultPort;
            if (section.TryGetProperty("port", out var p) && (p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out port) || port is < 1 or > 65535))
                throw new InvalidDataException($"\"{Section}\".\"port\" must be a whole number from 1 to 65535");
            System.Net.IPAddress? bind = null;
            if (section.TryGetProperty("bindAddress", out var b)
                && (b.ValueKind != JsonValueKind.String || !System.Net.IPAddress.TryParse(b.GetString(), out bind) || bind.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork))
                throw new InvalidDataException($"\"{Section}\".\"bindAddress\" must be an IPv4 address");
            return new OnlineSettings { ConnectionKey = connectionKey, Port = port, BindAddress = bind };
        }
        catch (Exception ex) when (SettingsFile.IsFault(ex))
        {
            log.Warning($"Settings file {path}: online settings ignored: {ex.Message}");
            return new OnlineSettings();
        }
    }
}
