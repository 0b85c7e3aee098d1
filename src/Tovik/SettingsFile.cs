using System.Text.Json;
using Engine.Storage;

namespace Tovik;

/// <summary>
/// settings.json in the data folder, read one section at a time: each section stands or falls alone, so a fault in
/// one (a value out of range, text that is not UTF-8) leaves the others in force. The file is read the way stored
/// files are (a FIFO or a device is refused, never opened; at most <see cref="MaxFileBytes"/>), and every string
/// of the section is checked as text before it is used.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Largest settings file read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The section <paramref name="name"/> (a copy that outlives the file), or null when the file or the section is
    /// absent. Throws <see cref="JsonException"/>, <see cref="InvalidDataException"/>, <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> with a message that says what is wrong and where.
    /// </summary>
    public static JsonElement? Section(string path, string name)
    {
        if (RegularFile.KindOf(path) is null)
            return null;
        using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(path, MaxFileBytes));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the top level is not an object");
        JsonElement? section = null;
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            string key;
            try
            {
                key = property.Name;
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate in a name: even looking a section up by name would throw on it.
                throw new InvalidDataException("a name at the top level is not UTF-8 text or holds a lone surrogate");
            }
            if (key == name)
                section = property.Value;
        }
        if (section is not { } found)
            return null;
        StoredText.CheckJson(found, "$." + name);
        return found.Clone();
    }

    /// <summary>Whether <paramref name="ex"/> is one of the faults <see cref="Section"/> reports.</summary>
    public static bool IsFault(Exception ex) => ex is JsonException or IOException or UnauthorizedAccessException or InvalidDataException;

    /// <summary>Null when <paramref name="value"/> is absent or a finite number within the range, else the fault naming <paramref name="what"/>.</summary>
    public static string? OutOfRange(string what, double? value, double min, double max) => value switch
    {
        null => null,
        { } v when !double.IsFinite(v) => $"{what} must be a finite number from {Shown(min)} to {Shown(max)} (it is too large to hold)",
        { } v when v < min || v > max => $"{what} must be from {Shown(min)} to {Shown(max)}, not {Shown(v)}",
        _ => null,
    };

    private static string Shown(double v) => v.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
}
