using System.Text.Json;
using Engine;

namespace Tovik;

/// <summary>
/// Record settings from the "records" object of settings.json in the data folder: how many recent matches keep
/// their replay. A file or value that cannot be used is reported by name and the default is used.
/// </summary>
public sealed class RecordSettings
{
    public const int MaxReplaysKept = 10_000;

    public int ReplaysKept { get; set; } = Records.RecordStoreOptions.DefaultReplaysKept;

    public static RecordSettings Load(string dataDir, DevLog log)
    {
        var path = Path.Combine(dataDir, SettingsFile.FileName);
        try
        {
            if (SettingsFile.Section(path, "records") is not { } records)
                return new RecordSettings();
            if (records.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("\"records\" is not an object");
            var settings = new RecordSettings();
            if (records.TryGetProperty("replaysKept", out var kept))
            {
                if (kept.ValueKind != JsonValueKind.Number || !kept.TryGetInt32(out var n) || n < 1 || n > MaxReplaysKept)
                    throw new InvalidDataException($"\"records\": replaysKept must be a whole number from 1 to {MaxReplaysKept}");
                settings.ReplaysKept = n;
            }
            return settings;
        }
        catch (Exception ex) when (SettingsFile.IsFault(ex))
        {
            log.Warning($"Settings file {path}: record settings ignored: {ex.Message}");
            return new RecordSettings();
        }
    }
}
