using System.Text.Json;
using Engine.Ads;

namespace Tovik;

/// <summary>
/// The "ads" object of settings.json in the data folder: whether the banner is up, the three ad unit identifiers,
/// and how the desktop ad network behaves (failure rate, load delay, video length). Each entry is optional; a
/// section that cannot be read is reported by file name and the defaults are used.
/// </summary>
public static class AdSettingsFile
{
    public static AdNetworkSettings Load(string dataDir, out string? warning)
    {
        warning = null;
        var path = Path.Combine(dataDir, SettingsFile.FileName);
        try
        {
            if (SettingsFile.Section(path, "ads") is not { } ads)
                return new AdNetworkSettings();
            if (ads.ValueKind != JsonValueKind.Object)
                throw new JsonException("\"ads\" is not an object");
            var settings = ads.Deserialize<AdNetworkSettings>(new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                ?? throw new JsonException("\"ads\" is null");
            if (settings.Problem() is { } problem)
                throw new InvalidDataException("\"ads\": " + problem);
            return settings;
        }
        catch (Exception ex) when (SettingsFile.IsFault(ex))
        {
            warning = $"Ad settings in {path} ignored: {ex.Message}";
            return new AdNetworkSettings();
        }
    }
}
