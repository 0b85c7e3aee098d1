using System.Text.Json;
using Engine;

namespace Tovik;

/// <summary>
/// The localisation settings: the "localization" object of settings.json in the data folder, e.g.
/// <c>{ "localization": { "langURL": "https://host/sheet/export?format=tsv" } }</c>. The command line overrides it.
/// </summary>
public sealed class LocalizationSettings
{
    public const string Section = "localization";

    /// <summary>Where the localisation table is fetched from; none keeps the framework's default.</summary>
    public string? LangUrl { get; set; }

    /// <summary>
    /// Reads the section from <paramref name="dataDir"/>/settings.json. An absent file or section gives empty settings;
    /// an unreadable file or an address that is not absolute http(s) is named in a warning and left out.
    /// </summary>
    public static LocalizationSettings Load(string dataDir, DevLog log)
    {
        var path = Path.Combine(dataDir, SettingsFile.FileName);
        try
        {
            if (SettingsFile.Section(path, Section) is not { } section)
                return new LocalizationSettings();
            if (section.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"\"{Section}\" is not an object");
            if (!section.TryGetProperty("langURL", out var url))
                return new LocalizationSettings();
            if (url.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"\"{Section}\".\"langURL\" is not a string");
            if (CheckUrl(url.GetString()) is { } fault)
                throw new InvalidDataException($"\"{Section}\".\"langURL\": {fault}");
            return new LocalizationSettings { LangUrl = url.GetString() };
        }
        catch (Exception ex) when (SettingsFile.IsFault(ex))
        {
            log.Warning($"Settings file {path}: localisation settings ignored: {ex.Message}");
            return new LocalizationSettings();
        }
    }

    /// <summary>What is wrong with <paramref name="url"/> as a table address, or none.</summary>
    public static string? CheckUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? null
            : $"'{url}' is not an absolute http or https address";
}
