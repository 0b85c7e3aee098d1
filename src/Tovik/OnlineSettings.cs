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
            if (!section.TryGetProperty("connectionKey", out var key))
                return new OnlineSettings();
            if (key.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(key.GetString()) || System.Text.Encoding.UTF8.GetByteCount(key.GetString()!) > Engine.Net.NetHandshake.MaxKeyBytes)
                throw new InvalidDataException($"\"{Section}\".\"connectionKey\" is not a text of 1 to {Engine.Net.NetHandshake.MaxKeyBytes} bytes");
            return new OnlineSettings { ConnectionKey = key.GetString()! };
        }
        catch (Exception ex) when (SettingsFile.IsFault(ex))
        {
            log.Warning($"Settings file {path}: online settings ignored: {ex.Message}");
            return new OnlineSettings();
        }
    }
}
