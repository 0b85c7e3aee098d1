using System.Text.Json;
using Engine;

namespace Tovik;

/// <summary>
/// Window settings from the "window" object of settings.json in the data folder; each is optional and the
/// command line overrides it. A file that cannot be read is reported by name and the defaults are used.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "settings.json";

    public const int MinWidth = 320;

    public const int MinHeight = 240;

    /// <summary>Largest window side accepted at all; the window is clamped to the display as well.</summary>
    public const int MaxSide = 16_384;

    /// <summary>Largest settings file read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public int? Width { get; set; }

    public int? Height { get; set; }

    public bool? Fullscreen { get; set; }

    public bool? VSync { get; set; }

    public bool? Msaa { get; set; }

    public int? Fps { get; set; }

    public float? PinchPixelsPerStep { get; set; }

    /// <summary>Reads <paramref name="dataDir"/>/settings.json; absent file or section gives empty settings.</summary>
    public static WindowSettings Load(string dataDir, DevLog log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (Engine.Storage.RegularFile.KindOf(path) is null)
            return new WindowSettings();
        try
        {
            using var doc = JsonDocument.Parse(Engine.Storage.RegularFile.ReadAllText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            if (!doc.RootElement.TryGetProperty("window", out var window))
                return new WindowSettings();
            var settings = window.Deserialize<WindowSettings>(new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                ?? throw new JsonException("\"window\" is null");
            settings.Validate();
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"Settings file {path} ignored: {ex.Message}");
            return new WindowSettings();
        }
    }

    private void Validate()
    {
        if (Width is < MinWidth or > MaxSide || Height is < MinHeight or > MaxSide)
            throw new InvalidDataException($"\"window\": width must be from {MinWidth} to {MaxSide} and height from {MinHeight} to {MaxSide}");
        if (Fps is < 0)
            throw new InvalidDataException("\"window\": fps must not be negative");
        if (PinchPixelsPerStep is <= 0f)
            throw new InvalidDataException("\"window\": pinchPixelsPerStep must be positive");
    }
}
